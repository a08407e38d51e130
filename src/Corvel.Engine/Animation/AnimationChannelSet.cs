namespace Corvel.Engine;

/// <summary>
/// The channels one animated object drives, shared by all its states so that states touching one property blend.
/// A sample is <see cref="Begin"/>, contributions through <see cref="Add"/>, then <see cref="Commit"/>, which writes
/// every touched property once (a transform's position, rotation and scale each in one write).
/// </summary>
internal sealed class AnimationChannelSet
{
    private readonly World world;
    private readonly Dictionary<(EngineObject Target, string Property), AnimationChannel> channels = new();
    private readonly Dictionary<Transform, TransformPose> poses = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(EngineObject, string)> unbound = new();
    // Room for a small clip's channels from the start; Reserve makes room for more once the clips are bound.
    private readonly List<AnimationChannel> touched = new(8);
    private readonly List<TransformPose> dirtyPoses = new(4);

    public AnimationChannelSet(World world) => this.world = world;

    public void Begin() => touched.Clear();

    /// <summary>Makes room in the lists of a sample for every channel and pose bound so far.</summary>
    public void Reserve()
    {
        touched.EnsureCapacity(channels.Count);
        dirtyPoses.EnsureCapacity(poses.Count);
    }

    public void Add(AnimationChannel channel, int layer, float value, float weight, bool additive, float additiveBase)
    {
        if (!channel.Touched)
        {
            channel.Begin(layer);
            touched.Add(channel);
        }
        channel.Add(layer, value, weight, additive, additiveBase);
    }

    public void Commit()
    {
        for (var i = 0; i < touched.Count; i++) touched[i].Commit();
        touched.Clear();
        for (var i = 0; i < dirtyPoses.Count; i++) dirtyPoses[i].Flush();
        dirtyPoses.Clear();
    }

    internal void MarkDirty(TransformPose pose) => dirtyPoses.Add(pose);

    /// <summary>The channel for one curve of <paramref name="clip"/> on <paramref name="root"/>, or null when nothing there matches.</summary>
    /// <remarks>A <paramref name="quiet"/> bind says nothing of a curve that drives nothing; the next bind that is not quiet does.</remarks>
    public AnimationChannel? Bind(SceneObject root, AnimationClip.CurveBinding binding, AnimationClip clip, bool quiet = false)
    {
        var t = binding.Path.Length == 0 ? root.Transform : root.Transform.Find(binding.Path);
        if (t is null) return null;
        var obj = t.SceneObject;
        EngineObject? target;
        switch (binding.TypeName)
        {
            case nameof(Transform):
                target = t;
                break;
            case nameof(SceneObject):
                target = obj;
                break;
            default:
                target = FindComponent(obj, binding.TypeName);
                break;
        }
        if (target is null) return null;
        var key = (target, binding.PropertyName);
        if (channels.TryGetValue(key, out var existing)) return existing;
        var channel = Create(target, binding.PropertyName);
        if (channel is null)
        {
            // States bind again on every play; say it once.
            if (!quiet && unbound.Add(key)) world.Log.Warning($"Animation clip '{clip.Name}' drives {binding.TypeName}.{binding.PropertyName}, which '{obj.Name}' does not have", obj);
            return null;
        }
        channels[key] = channel;
        return channel;
    }

    private AnimationChannel? Create(EngineObject target, string property)
    {
        switch (target)
        {
            case Transform t:
                var slot = TransformPose.SlotOf(property);
                if (slot < 0) return null;
                if (!poses.TryGetValue(t, out var pose)) poses[t] = pose = new TransformPose(t, this);
                return new TransformChannel(pose, slot);
            case SceneObject o:
                return property is "active" ? new ActiveChannel(o) : null;
            case Renderer r when property.StartsWith(MaterialChannel.Prefix, StringComparison.Ordinal):
                return MaterialChannel.Create(r, property);
            case SceneComponent c:
                var setter = MemberSetters.Get(c.GetType(), property);
                return setter is null ? null : new MemberChannel(c, setter);
            default:
                return null;
        }
    }

    // By class name, base classes included, so "Renderer" finds a mesh renderer.
    private static SceneComponent? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed) continue;
            for (var type = c.GetType(); type is not null && type != typeof(SceneComponent); type = type.BaseType)
            {
                if (type.Name == typeName) return c;
            }
        }
        return null;
    }
}
