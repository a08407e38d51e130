namespace Corvel.Engine;

/// <summary>
/// A keyframed value over time. Between two keys the value follows the cubic Hermite segment given by the keys'
/// values and their out and in slopes; before the first and after the last key the pre and post wrap modes
/// clamp, repeat or mirror the keyed span.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    private int count;

    public AnimationCurve()
    {
        keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = [];
        Keys = keys;
    }

    /// <summary>The number of keys.</summary>
    public int Length => count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return keys[index];
        }
    }

    /// <summary>A copy of the keys in time order; setting sorts the given keys by time.</summary>
    public Keyframe[] Keys
    {
        get => keys.AsSpan(0, count).ToArray();
        set
        {
            var copy = value.ToArray();
            // A stable sort keeps designer data with equal times in its own order.
            var sorted = copy.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
            keys = sorted;
            count = sorted.Length;
        }
    }

    public WrapMode PreWrapMode { get; set; }

    public WrapMode PostWrapMode { get; set; }

    /// <summary>The straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A curve that leaves (t0, v0) and arrives at (t1, v1) with zero slope.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Inserts a key in time order and returns its index; -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < count && keys[index].Time < key.Time) index++;
        if (index < count && keys[index].Time == key.Time) return -1;
        if (count == keys.Length) Array.Resize(ref keys, Math.Max(4, count * 2));
        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(keys, index + 1, keys, index, count - index - 1);
        count--;
    }

    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        if (count == 1) return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[count - 1].Time;
        var span = last - first;
        if (time < first)
        {
            if (span <= 0f || !Wraps(PreWrapMode)) return keys[0].Value;
            time = first + Wrap(PreWrapMode, time - first, span);
        }
        else if (time > last)
        {
            if (span <= 0f || !Wraps(PostWrapMode)) return keys[count - 1].Value;
            time = first + Wrap(PostWrapMode, time - first, span);
        }
        var i = SegmentAt(time);
        if (i >= count - 1) return keys[count - 1].Value;
        return Hermite(keys[i], keys[i + 1], time);
    }

    /// <summary>The value on the segment from <paramref name="a"/> to <paramref name="b"/> at <paramref name="time"/>.</summary>
    internal static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static bool Wraps(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;

    private static float Wrap(WrapMode mode, float t, float span) =>
        mode == WrapMode.Loop ? FloatMath.Repeat(t, span) : FloatMath.PingPong(t, span);

    // The last key at or before the time.
    private int SegmentAt(float time)
    {
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
