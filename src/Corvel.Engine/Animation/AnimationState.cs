namespace Corvel.Engine;

/// <summary>
/// One named clip on an <see cref="Animation"/> and how it plays there: its time, speed, weight, layer, wrap and
/// blend modes. A state plays while it is enabled; stopping it rewinds it.
/// </summary>
public sealed class AnimationState
{
    private float time;
    private float weight;
    private bool enabled;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        Clip = clip;
        Name = name;
        // The list the state binds its curves into, made with the state rather than at its first play.
        Bound = new AnimationChannel?[clip.Curves.Count];
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds since the start; it keeps counting past the length for looping and ping-pong states.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = value;
            // An event at the time jumped to fires on the next advance.
            StartPending = true;
        }
    }

    /// <summary>The time as a fraction of the length (1 = one whole pass).</summary>
    public float NormalizedTime
    {
        get
        {
            var length = Length;
            return length > 0f ? time / length : 0f;
        }
        set => Time = value * Length;
    }

    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    public float Length => Clip.Length;

    /// <summary>The state's share of the pose; setting it ends a fade.</summary>
    public float Weight
    {
        get => weight;
        set
        {
            weight = value;
            Fading = false;
            StopWhenFaded = false;
        }
    }

    /// <summary>True while the state plays.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value && !enabled) StartPending = true;
            enabled = value;
        }
    }

    /// <summary>States on higher layers take their weight before lower ones.</summary>
    public int Layer { get; set; }

    public AnimationBlendMode BlendMode { get; set; }

    /// <summary>Default takes the clip's own mode.</summary>
    public WrapMode WrapMode { get; set; }

    internal Animation Owner { get; }

    internal WrapMode EffectiveWrapMode =>
        WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode != WrapMode.Default ? Clip.WrapMode : WrapMode.Once;

    /// <summary>The clip time the state shows: the time clamped, repeated or mirrored by the wrap mode.</summary>
    internal float ClipTime
    {
        get
        {
            var length = Length;
            if (length <= 0f) return 0f;
            return EffectiveWrapMode switch
            {
                WrapMode.Loop => FloatMath.Repeat(time, length),
                WrapMode.PingPong => FloatMath.PingPong(time, length),
                _ => FloatMath.Clamp(time, 0f, length),
            };
        }
    }

    /// <summary>A play-once state that has run past its end in its direction.</summary>
    internal bool IsPastEnd => EffectiveWrapMode == WrapMode.Once && (Speed > 0f ? time >= Length : Speed < 0f && time <= 0f);

    internal bool StartPending { get; set; }

    internal bool Fading { get; set; }

    internal float FadeTarget { get; set; }

    internal float FadeRate { get; set; }

    internal bool StopWhenFaded { get; set; }

    internal AnimationChannel?[]? Bound { get; set; }

    internal int BoundVersion { get; set; } = -1;

    /// <summary>Moves the time on without counting it as a jump.</summary>
    internal void Advance(float delta) => time += delta;

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        FadeTarget = target;
        FadeRate = MathF.Abs(target - weight) / seconds;
        StopWhenFaded = stopAtZero;
        Fading = FadeRate > 0f && !float.IsInfinity(FadeRate);
        if (!Fading) weight = target;
    }

    /// <summary>True once a fade-out that stops the state has reached nothing.</summary>
    internal bool IsFadedOut => StopWhenFaded && !Fading && weight <= 0f;

    internal void StepFade(float delta)
    {
        if (!Fading) return;
        weight = FloatMath.MoveTowards(weight, FadeTarget, FadeRate * delta);
        if (weight == FadeTarget) Fading = false;
    }

    internal void Start()
    {
        Enabled = true;
        Weight = 1f;
    }

    internal void Stop()
    {
        enabled = false;
        time = 0f;
        weight = 0f;
        Fading = false;
        StopWhenFaded = false;
        StartPending = false;
    }

    internal AnimationState CopyFor(Animation owner) => new(owner, Clip, Name)
    {
        time = time,
        weight = weight,
        enabled = enabled,
        Speed = Speed,
        Layer = Layer,
        BlendMode = BlendMode,
        WrapMode = WrapMode,
        StartPending = StartPending,
        Fading = Fading,
        FadeTarget = FadeTarget,
        FadeRate = FadeRate,
        StopWhenFaded = StopWhenFaded,
    };

    public override string ToString() => Name;
}
