using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The beating heart in the heart box. Each beat swells the heart's mesh along a curve through its morph target
/// and thumps; between beats it rests for the pause of its current speed step. Every opened lock of the box steps
/// it to the next, usually shorter, pause.
/// </summary>
public class LabHeart : SceneComponent
{
    /// <summary>Designer-set: the swell of one beat over its seconds, 0 at rest to 1 at full swell.</summary>
    public AnimationCurve? BeatPattern;

    /// <summary>Designer-set: the thumps, one picked at random for each beat.</summary>
    public List<AudioClip?> BeatClips = new();

    /// <summary>Designer-set: seconds into a beat at which its thump plays.</summary>
    public float BeatClipTime;

    /// <summary>Designer-set: the pause between beats, in seconds, at each speed step; a 0 step starts nothing.</summary>
    public float[] BeatSpeeds = [];

    /// <summary>The morph target on the heart's own object, found on creation.</summary>
    public MorphTargets? Target;

    /// <summary>Seconds of pause left before the next beat.</summary>
    public float TimeTilNextBeat;

    /// <summary>Seconds into the current beat; −1 between beats.</summary>
    public float TimeInCurve = -1f;

    /// <summary>The current entry of <see cref="BeatSpeeds"/>; −1 before the first step.</summary>
    public int CurrentSpeedIndex = -1;

    /// <summary>Still until a speed step sets it beating.</summary>
    protected override void OnCreate()
    {
        Target = GetComponent<MorphTargets>();
        KLDebug.Assert(Target is not null, "Failed to find morph target");
        Enabled = false;
    }

    /// <summary>Steps to the next pause, round to the first after the last; a pause that is not 0 sets the heart beating no later than that.</summary>
    public void SetNextBeatSpeed()
    {
        if (BeatSpeeds.Length == 0)
        {
            World.Log.Warning("Heart " + Name + " has no beat speeds; it stays as it is");
            return;
        }
        CurrentSpeedIndex = (CurrentSpeedIndex + 1) % BeatSpeeds.Length;
        var pause = BeatSpeeds[CurrentSpeedIndex];
        if (pause == 0f) return;
        Enabled = true;
        TimeTilNextBeat = MathF.Min(TimeTilNextBeat, pause);
    }

    /// <summary>Stops the heart wherever it is in a beat.</summary>
    public void Stop() => Enabled = false;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (TimeInCurve < 0f)
        {
            TimeTilNextBeat -= dt;
            if (TimeTilNextBeat >= 0f) return;
            // The beat starts with the next frame.
            TimeTilNextBeat = -1f;
            TimeInCurve = 0f;
            return;
        }

        var swell = FloatMath.Clamp01(BeatPattern?.Evaluate(TimeInCurve) ?? 0f);
        if (Target.Live() is { } target) target.FirstAttribBlend = 1f - swell;
        if (TimeInCurve < BeatClipTime && BeatClipTime < TimeInCurve + dt && BeatClips.Count > 0) Utils.PlayAudioClip2D(Utils.PickRandomFromList(BeatClips), 1f);

        TimeInCurve += dt;
        if (TimeInCurve <= BeatLength()) return;
        TimeInCurve = -1f;
        TimeTilNextBeat = CurrentSpeedIndex >= 0 ? BeatSpeeds[CurrentSpeedIndex] : 0f;
    }

    /// <summary>The time of the curve's last key; a beat without a curve is over at once.</summary>
    private float BeatLength() => BeatPattern is { Length: > 0 } curve ? curve[curve.Length - 1].Time : 0f;
}
