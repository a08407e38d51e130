namespace Corvel.Engine;

/// <summary>
/// Base of the tweens: moves a value from its start to its end over <see cref="Duration"/> seconds after
/// <see cref="Delay"/>, while enabled, in scaled time unless <see cref="IgnoreTimeScale"/> is set. A tween that
/// plays once reaches its end value exactly in the frame its time is up, then switches itself off.
/// </summary>
public abstract class UiTweener : SceneComponent
{
    // Progress is kept in double so that n frames of 1/n of the duration end exactly at 1.
    private double position;
    private double delayLeft;
    private bool delayStarted;

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public UiTweenMethod Method { get; set; }

    public UiTweenStyle Style { get; set; }

    public bool IgnoreTimeScale { get; set; }

    /// <summary>Plays towards the end (true) or back towards the start.</summary>
    public bool Forward { get; private set; } = true;

    /// <summary>Progress from start (0) to end (1), before the easing.</summary>
    public float Factor => (float)position;

    /// <summary>Raised when a tween that plays once reaches its end.</summary>
    public event Action<UiTweener>? Finished;

    /// <summary>Plays on from where it stands, towards the end or back towards the start.</summary>
    public void Play(bool forward = true)
    {
        Forward = forward;
        Enabled = true;
    }

    /// <summary>Goes back to the start of the current direction, delay included, and shows that value.</summary>
    public void ResetToBeginning()
    {
        position = Forward ? 0.0 : 1.0;
        delayStarted = false;
        Sample((float)position);
    }

    protected override void Update()
    {
        var dt = IgnoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        if (!delayStarted)
        {
            delayStarted = true;
            delayLeft = Delay;
        }
        if (delayLeft > 0.0)
        {
            delayLeft -= dt;
            if (delayLeft > 0.0) return;
            dt = (float)-delayLeft;
            delayLeft = 0.0;
        }
        var step = Duration > 0f ? dt / (double)Duration : 1.0;
        position += Forward ? step : -step;
        var finished = false;
        const double end = 1e-6;
        switch (Style)
        {
            case UiTweenStyle.Once:
                if (Forward ? position >= 1.0 - end : position <= end)
                {
                    position = Forward ? 1.0 : 0.0;
                    finished = true;
                }
                break;
            case UiTweenStyle.Loop:
                if (position > 1.0) position -= Math.Floor(position);
                else if (position < 0.0) position += Math.Ceiling(-position);
                break;
            case UiTweenStyle.PingPong:
                if (position > 1.0)
                {
                    position = 2.0 - position;
                    Forward = false;
                }
                else if (position < 0.0)
                {
                    position = -position;
                    Forward = true;
                }
                break;
        }
        Sample((float)position);
        if (!finished) return;
        Enabled = false;
        delayStarted = false;
        Finished?.Invoke(this);
    }

    /// <summary>Shows the value at eased progress <paramref name="t"/>; 0 and 1 give the start and end values exactly.</summary>
    protected abstract void Apply(float t);

    private void Sample(float factor) => Apply(Method switch
    {
        UiTweenMethod.EaseIn => factor * factor,
        UiTweenMethod.EaseOut => 1f - (1f - factor) * (1f - factor),
        UiTweenMethod.EaseInOut => factor * factor * (3f - 2f * factor),
        _ => factor,
    });
}
