namespace Corvel.Engine;

/// <summary>
/// Finds the events a state's time crossed in one advance. Looping and ping-pong states are walked pass by pass,
/// so every crossed pass fires each of its events once, in the order the playhead meets them.
/// </summary>
internal static class AnimationEventScan
{
    // A hitch cannot make a very short looping clip fire without end.
    private const int MaxPasses = 64;

    public static void Collect(AnimationState state, float from, float to, bool includeFrom, List<(AnimationState, AnimationEvent)> into)
    {
        if (from == to && !includeFrom) return;
        var events = state.Clip.Events;
        var length = state.Length;
        var mode = state.EffectiveWrapMode;
        var forward = to >= from;
        var lo = MathF.Min(from, to);
        var hi = MathF.Max(from, to);
        if (mode == WrapMode.Once || length <= 0f)
        {
            // A play-once state ends at its length: events placed after it never fire.
            ScanPass(events, 0f, false, MathF.Max(lo, 0f), MathF.Min(hi, length), from, includeFrom, forward, state, into);
            return;
        }
        var first = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        if (Math.Abs(last - first) > MaxPasses) first = forward ? last - MaxPasses : last + MaxPasses;
        var step = forward ? 1 : -1;
        for (var pass = first; ; pass += step)
        {
            var pingPong = mode == WrapMode.PingPong;
            var mirrored = pingPong && (pass & 1) != 0;
            // At a ping-pong turn the same event ends one pass and starts the next; it fires with the pass it ends.
            var entry = pingPong && pass != first ? (forward ? pass : pass + 1) * length : float.NaN;
            ScanPass(events, pass * length, mirrored, lo, hi, from, includeFrom, forward, state, into, length, entry);
            if (pass == last) break;
        }
    }

    // Events of one pass, by where the playhead meets them: offset + time, or offset + length - time when mirrored.
    private static void ScanPass(IReadOnlyList<AnimationEvent> events, float offset, bool mirrored, float lo, float hi, float from,
        bool includeFrom, bool forward, AnimationState state, List<(AnimationState, AnimationEvent)> into, float length = 0f,
        float skip = float.NaN)
    {
        var n = events.Count;
        // The playhead meets the events in clip order when the pass runs the same way as the state.
        var ascending = forward != mirrored;
        for (var k = 0; k < n; k++)
        {
            var e = events[ascending ? k : n - 1 - k];
            var at = offset + (mirrored ? length - e.Time : e.Time);
            if (at < lo || at > hi) continue;
            if ((at == from && !includeFrom) || at == skip) continue;
            into.Add((state, e));
        }
    }
}
