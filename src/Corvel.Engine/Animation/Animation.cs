using System.Collections;

namespace Corvel.Engine;

/// <summary>
/// The clip player of an object: named states, one per clip, played by name, cross-faded, stopped and sampled.
/// Playing states advance after the per-frame updates by scaled frame time × their speed, pose the object and its
/// children, and call their clips' events. A play-once state stops by itself at its end (the start, backwards),
/// leaving the end pose.
/// </summary>
public sealed class Animation : SceneComponent, IEnumerable<AnimationState>, IRegisteredComponent
{
    private List<AnimationState> states = null!;
    private AnimationChannelSet channels = null!;
    private List<int> layers = null!;
    private AnimationClip? clip;
    private int ownerId;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    /// <summary>The default clip, played by <see cref="Play(PlayMode)"/>; setting it adds its state when missing.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null && this[value.Name] is null) AddClip(value, value.Name);
        }
    }

    /// <summary>The clips of the states in order; setting adds a state for each clip not present by name.</summary>
    public AnimationClip[] Clips
    {
        get
        {
            Own();
            return states.Select(s => s.Clip).ToArray();
        }
        set
        {
            foreach (var c in value)
            {
                if (c is not null && this[c.Name] is null) AddClip(c, c.Name);
            }
        }
    }

    /// <summary>Plays the default clip when the component starts.</summary>
    public bool PlayAutomatically { get; set; }

    public int StateCount
    {
        get
        {
            Own();
            return states.Count;
        }
    }

    /// <summary>True while any state plays.</summary>
    public bool IsAnyPlaying
    {
        get
        {
            Own();
            foreach (var s in states)
            {
                if (s.Enabled) return true;
            }
            return false;
        }
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            Own();
            foreach (var s in states)
            {
                if (s.Name == name) return s;
            }
            return null;
        }
    }

    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Adds a state for <paramref name="animationClip"/> under <paramref name="name"/>; a state of that name takes the new clip in its place.</summary>
    public void AddClip(AnimationClip animationClip, string name)
    {
        ArgumentNullException.ThrowIfNull(animationClip);
        Own();
        var state = new AnimationState(this, animationClip, name);
        var index = states.FindIndex(s => s.Name == name);
        if (index >= 0) states[index] = state;
        else states.Add(state);
    }

    public void RemoveClip(string name)
    {
        Own();
        states.RemoveAll(s => s.Name == name);
    }

    /// <summary>Removes every state that plays this clip.</summary>
    public void RemoveClip(AnimationClip animationClip)
    {
        Own();
        states.RemoveAll(s => ReferenceEquals(s.Clip, animationClip));
        if (ReferenceEquals(clip, animationClip)) clip = null;
    }

    /// <summary>
    /// Plays the default clip. With <see cref="PlayMode.StopAll"/> every other state stops first, also when there is
    /// no default clip to play.
    /// </summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (clip is null)
        {
            if (mode == PlayMode.StopAll) Stop();
            return false;
        }
        return Play(clip.Name, mode);
    }

    /// <summary>
    /// Plays a state from its current time (a time set just before is kept; a stopped state stands at 0) and stops
    /// the other states of its layer, or all of them. Nothing plays while the component is off or its object is inactive.
    /// </summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = this[name];
        if (state is null)
        {
            World.Log.Warning($"Animation '{name}' not found on '{Name}'", this);
            return false;
        }
        if (!IsActiveAndEnabled) return false;
        StopOthers(state, mode);
        state.Start();
        Rebind(state);
        return true;
    }

    /// <summary>Fades a state in over <paramref name="fadeLength"/> seconds while the others of its layer (or all) fade out and stop.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = this[name];
        if (state is null)
        {
            World.Log.Warning($"Animation '{name}' not found on '{Name}'", this);
            return;
        }
        if (fadeLength <= 0f)
        {
            Play(name, mode);
            return;
        }
        if (!IsActiveAndEnabled) return;
        foreach (var s in states)
        {
            if (s != state && s.Enabled && (mode == PlayMode.StopAll || s.Layer == state.Layer)) s.FadeTo(0f, fadeLength, stopAtZero: true);
        }
        if (!state.Enabled) state.Enabled = true;
        state.FadeTo(1f, fadeLength, stopAtZero: false);
        Rebind(state);
    }

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        Own();
        foreach (var s in states) s.Stop();
    }

    public void Stop(string name) => this[name]?.Stop();

    public void Rewind()
    {
        Own();
        foreach (var s in states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s is not null) s.Time = 0f;
    }

    /// <summary>Poses the object now as its enabled states have it at their current times.</summary>
    public void Sample()
    {
        Own();
        layers.Clear();
        foreach (var s in states)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            var at = layers.Count;
            while (at > 0 && layers[at - 1] < s.Layer) at--;
            if (at == 0 || layers[at - 1] != s.Layer) layers.Insert(at, s.Layer);
        }
        if (layers.Count == 0) return;
        channels.Begin();
        foreach (var layer in layers)
        {
            foreach (var s in states)
            {
                if (s.Enabled && s.Weight > 0f && s.Layer == layer) AddState(s);
            }
        }
        channels.Commit();
    }

    public StateEnumerator GetEnumerator()
    {
        Own();
        return new StateEnumerator(states);
    }

    IEnumerator<AnimationState> IEnumerable<AnimationState>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected override void OnEnable() => World.Animations.Register(this);

    protected override void Start()
    {
        // Every clip's channels are found once now, with the scene, so that a play in the middle of the game
        // finds them made; each play still binds again, for objects added below this one meanwhile.
        Own();
        foreach (var s in states)
        {
            Rebind(s, quiet: true);
            AnimationEventDispatch.Prepare(this, s.Clip);
        }
        channels.Reserve();
        if (PlayAutomatically) Play();
    }

    protected override void OnDisable()
    {
        World.Animations.Unregister(this);
        Stop();
    }

    /// <summary>One frame: states advance, the pose is applied, crossed events fire, finished states stop.</summary>
    internal void Advance(float delta, List<(AnimationState State, AnimationEvent Event)> firing)
    {
        Own();
        var count = states.Count;
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            any = true;
            s.StepFade(delta);
            var from = s.Time;
            s.Advance(delta * s.Speed);
            if (s.Clip.Events.Count > 0) AnimationEventScan.Collect(s, from, s.Time, s.StartPending, firing);
            s.StartPending = false;
        }
        if (!any) return;
        Sample();
        for (var i = 0; i < firing.Count; i++)
        {
            if (IsDestroyed) break;
            AnimationEventDispatch.Fire(this, firing[i].State, firing[i].Event);
        }
        firing.Clear();
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            if (s.IsPastEnd || s.IsFadedOut) s.Stop();
        }
    }

    private void StopOthers(AnimationState state, PlayMode mode)
    {
        foreach (var s in states)
        {
            if (s != state && s.Enabled && (mode == PlayMode.StopAll || s.Layer == state.Layer)) s.Stop();
        }
    }

    private void AddState(AnimationState s)
    {
        var curves = s.Clip.Curves;
        if (s.Bound is null || s.BoundVersion != s.Clip.Version) Rebind(s);
        var bound = s.Bound!;
        var t = s.ClipTime;
        var additive = s.BlendMode == AnimationBlendMode.Additive;
        for (var i = 0; i < bound.Length; i++)
        {
            var channel = bound[i];
            if (channel is null || !channel.IsAlive) continue;
            var curve = curves[i].Curve;
            channels.Add(channel, s.Layer, curve.Evaluate(t), s.Weight, additive, additive ? curve.Evaluate(0f) : 0f);
        }
    }

    // Binds again on every play, so objects added below the animated one since the last play are found.
    private void Rebind(AnimationState s, bool quiet = false)
    {
        var curves = s.Clip.Curves;
        var bound = s.Bound is { } b && b.Length == curves.Count ? b : new AnimationChannel?[curves.Count];
        for (var i = 0; i < curves.Count; i++) bound[i] = channels.Bind(SceneObject, curves[i], s.Clip, quiet);
        s.Bound = bound;
        s.BoundVersion = s.Clip.Version;
    }

    // A copied object shares its template's containers until it first uses them; then it takes copies of its own.
    private void Own()
    {
        if (ownerId == InstanceId) return;
        ownerId = InstanceId;
        var inherited = states;
        states = new List<AnimationState>(inherited?.Count ?? 2);
        if (inherited is not null)
        {
            foreach (var s in inherited) states.Add(s.CopyFor(this));
        }
        channels = new AnimationChannelSet(World);
        layers = new List<int>(2);
    }

    /// <summary>Walks the states in order without allocating.</summary>
    public struct StateEnumerator : IEnumerator<AnimationState>
    {
        private readonly List<AnimationState> states;
        private int index;

        internal StateEnumerator(List<AnimationState> states)
        {
            this.states = states;
            index = -1;
        }

        public readonly AnimationState Current => states[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < states.Count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
