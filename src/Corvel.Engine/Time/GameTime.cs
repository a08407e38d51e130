namespace Corvel.Engine;

/// <summary>
/// The world's simulated clock. Frames are stepped by the host with a set length; nothing here reads the wall
/// clock. Scaled time stops at time scale 0; unscaled ("real") time always runs.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private double scaledTime;
    private double unscaledTime;
    private double fixedTime;
    private double levelLoadTime;
    private float frameDelta;
    private float frameUnscaledDelta;

    /// <summary>Scaled seconds of this frame; inside a fixed step it is the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDelta;

    public float UnscaledDeltaTime => frameUnscaledDelta;

    /// <summary>0 pauses everything that counts scaled time; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>The most scaled time one frame may simulate in fixed steps, so a long hitch cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames completed since the world started; the current frame's number while it runs.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds since the world started; frozen while the time scale is 0.</summary>
    public float Time => (float)(InFixedStep ? fixedTime : scaledTime);

    public double TimeAsDouble => InFixedStep ? fixedTime : scaledTime;

    public float FixedTime => (float)fixedTime;

    /// <summary>Unscaled seconds since the world started.</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Unscaled seconds since start-up; in this engine the same simulated clock as <see cref="UnscaledTime"/>.</summary>
    public float RealtimeSinceStartup => (float)unscaledTime;

    public double RealtimeSinceStartupAsDouble => unscaledTime;

    /// <summary>Scaled seconds since the last scene was loaded (single mode).</summary>
    public float TimeSinceLevelLoad => (float)(scaledTime - levelLoadTime);

    /// <summary>Frames per second the game asks for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>0 = no vertical sync, 1 = every refresh, 2 = every second refresh.</summary>
    public int VSyncCount { get; set; }

    /// <summary>The length of one frame when the host steps without a given length.</summary>
    public float FrameLength => TargetFrameRate > 0 ? 1f / TargetFrameRate : 1f / 60f;

    public bool InFixedStep { get; internal set; }

    internal double ScaledTimeExact => scaledTime;

    internal double UnscaledTimeExact => unscaledTime;

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        frameUnscaledDelta = unscaledDelta;
        frameDelta = unscaledDelta * timeScale;
        unscaledTime += unscaledDelta;
        scaledTime += frameDelta;
    }

    /// <summary>How many fixed steps this frame runs; they catch fixed time up with scaled time.</summary>
    internal int FixedStepsDue()
    {
        var target = scaledTime;
        var earliest = scaledTime - MaximumDeltaTime;
        if (fixedTime < earliest) fixedTime = earliest;
        var steps = 0;
        // A tiny tolerance so that n frames of exactly n fixed steps' length do not lose a step to rounding.
        while (fixedTime + fixedDeltaTime <= target + 1e-9)
        {
            steps++;
            fixedTime += fixedDeltaTime;
        }
        // fixedTime now stands at the last step; rewind so each step reads its own time.
        fixedTime -= steps * (double)fixedDeltaTime;
        return steps;
    }

    internal void AdvanceFixedStep() => fixedTime += fixedDeltaTime;

    internal void MarkLevelLoaded() => levelLoadTime = scaledTime;
}
