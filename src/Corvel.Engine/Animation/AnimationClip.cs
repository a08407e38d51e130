namespace Corvel.Engine;

/// <summary>
/// Designer data: curves that drive properties of an object and its children by path (transforms, the active
/// flag, component fields, material properties) and events that call methods at set times. Clips are loaded by
/// name from the resources or built in code.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<CurveBinding> curves = new();
    private readonly List<AnimationEvent> events = new();
    private string name = "";
    private float? length;
    private SampleCache? sampleCache;

    public AnimationClip()
    {
    }

    public AnimationClip(string name)
    {
        Name = name;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Seconds; unless set, the time of the latest key of any curve.</summary>
    public float Length
    {
        get => length ?? ComputedLength();
        set => length = MathF.Max(0f, value);
    }

    public float FrameRate { get; set; } = 30f;

    /// <summary>The clip's own wrap mode, which states with the default mode take.</summary>
    public WrapMode WrapMode { get; set; }

    public IReadOnlyList<CurveBinding> Curves => curves;

    /// <summary>The events in time order (events at one time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped when the curves change, so that bound states bind again.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Sets the curve that drives <paramref name="propertyName"/> of the component class <paramref name="typeName"/>
    /// on the object at <paramref name="relativePath"/> ("" for the animated object itself); null removes it.
    /// Types and properties: "Transform" with "localPosition.x", "localRotation.w", "localEulerAngles.y",
    /// "localScale.z"; "SceneObject" with "active"; any component class with a field or property name, optionally
    /// followed by a component ("ColorValue.r"); a renderer class with "material." and a shader property name,
    /// optionally followed by a component ("material._Color.a").
    /// </summary>
    public void SetCurve(string relativePath, string typeName, string propertyName, AnimationCurve? curve)
    {
        relativePath ??= "";
        var index = curves.FindIndex(c => c.Path == relativePath && c.TypeName == typeName && c.PropertyName == propertyName);
        if (curve is null)
        {
            if (index >= 0) curves.RemoveAt(index);
        }
        else if (index >= 0)
        {
            curves[index] = new CurveBinding(relativePath, typeName, propertyName, curve);
        }
        else
        {
            curves.Add(new CurveBinding(relativePath, typeName, propertyName, curve));
        }
        Version++;
    }

    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve) =>
        SetCurve(relativePath, type.Name, propertyName, curve);

    public void ClearCurves()
    {
        curves.Clear();
        Version++;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        var index = events.Count;
        while (index > 0 && events[index - 1].Time > animationEvent.Time) index--;
        events.Insert(index, animationEvent);
    }

    public void ClearEvents() => events.Clear();

    /// <summary>Poses <paramref name="target"/> and its children as the clip has them at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(SceneObject target, float time)
    {
        if (!target.IsAlive()) return;
        var cache = sampleCache;
        if (cache is null || !ReferenceEquals(cache.Root, target) || cache.Version != Version)
            sampleCache = cache = new SampleCache(target, Version, this);
        var set = cache.Channels;
        set.Begin();
        for (var i = 0; i < curves.Count; i++)
        {
            var channel = cache.Bound[i];
            if (channel is null || !channel.IsAlive) continue;
            set.Add(channel, 0, curves[i].Curve.Evaluate(time), 1f, false, 0f);
        }
        set.Commit();
    }

    private float ComputedLength()
    {
        var latest = 0f;
        foreach (var c in curves)
        {
            var curve = c.Curve;
            if (curve.Length > 0) latest = MathF.Max(latest, curve[curve.Length - 1].Time);
        }
        return latest;
    }

    /// <summary>One curve of a clip and what it drives.</summary>
    public sealed record CurveBinding(string Path, string TypeName, string PropertyName, AnimationCurve Curve);

    private sealed class SampleCache
    {
        public SampleCache(SceneObject root, int version, AnimationClip clip)
        {
            Root = root;
            Version = version;
            Channels = new AnimationChannelSet(root.World);
            Bound = new AnimationChannel?[clip.curves.Count];
            for (var i = 0; i < Bound.Length; i++) Bound[i] = Channels.Bind(root, clip.curves[i], clip);
        }

        public SceneObject Root { get; }

        public int Version { get; }

        public AnimationChannelSet Channels { get; }

        public AnimationChannel?[] Bound { get; }
    }
}
