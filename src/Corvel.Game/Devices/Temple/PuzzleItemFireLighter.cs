using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple fire run's striker: a slider pushed along its forward axis. Pushed forward it throws sparks in
/// proportion to its speed; once the kindling effigy is in place, hard strikes adding up to a set time light it,
/// which drops the finger and solves the striker. Striking without the effigy shows a message now and then.
/// Speeds are in the slider's parent units per second. It saves the plain slider record; the lighting progress is
/// not saved. Its own solve rule stays the slider's, so the scene keeps the slider's solved position out of reach
/// and does not let it unsolve.
/// </summary>
public class PuzzleItemFireLighter : PuzzleItemSlider
{
    // Seconds between two no-kindling messages.
    private const float KindlingHintInterval = 5f;

    /// <summary>Designer-set: forward speed for full spark emission, and the forward speed that counts as a hard strike.</summary>
    public float VelocityForMaxEmmision = 1f;

    /// <summary>Designer-set: the effigy's visibility; shown means the kindling is in place.</summary>
    public VisibilitySaver? EffigyVisibility;

    /// <summary>Designer-set: the fire trail the striker lights; the scene's own events drive it.</summary>
    public FireTrail? FireTrail;

    /// <summary>Designer-set: seconds of hard strikes that light the effigy.</summary>
    public float TimeToCatchFire = 0.5f;

    /// <summary>Designer-set: one of these plays on a strike faster than <see cref="VelocityForMaxEmmision"/>.</summary>
    public List<AudioClip?> StrikeAudioClips = new();

    /// <summary>Designer-set: least seconds between two strike sounds.</summary>
    public float StrikeAudioRepeatDelay = 0.2f;

    /// <summary>Designer-set: the striker's sparks; optional.</summary>
    public ParticleSystem? Sparks;

    /// <summary>Designer-set: text key shown at the bottom when the striker is struck with no kindling in place.</summary>
    [TextKey]
    public string NoKindlingMessage = "";

    /// <summary>The sparks' emission rate from the scene, given at full emission.</summary>
    public float MaxParticleEmmisionRate;

    /// <summary>Seconds of hard strikes with the effigy in place so far.</summary>
    public float FireProgress;

    public bool FireLit;

    /// <summary>Seconds since the last strike sound.</summary>
    public float AudioRepeatTimer;

    /// <summary>Seconds since the no-kindling message last showed; the first strike shows it at once.</summary>
    public float TimeSinceLastKindlingHint = float.MaxValue;

    protected override void Start()
    {
        base.Start();
        if (Sparks.Live() is { } sparks) MaxParticleEmmisionRate = sparks.EmissionRate;
    }

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        TimeSinceLastKindlingHint += dt;
        AudioRepeatTimer += dt;
        var forward = Vector3.Dot(Velocity, Transform.LocalRotation * Vector3.Forward);
        if (Sparks.Live() is { } sparks) EmitSparks(sparks, forward > 0f);

        if (forward > VelocityForMaxEmmision)
        {
            if (EffigyVisibility.Live()?.Visible ?? false)
            {
                FireProgress += dt;
            }
            else if (TimeSinceLastKindlingHint > KindlingHintInterval)
            {
                HudManager.Instance.Live()?.DoMessageBox(NoKindlingMessage, null, 0f, MessageBox.BoxPosition.Bottom);
                TimeSinceLastKindlingHint = 0f;
            }
        }

        if (FireProgress > TimeToCatchFire && !FireLit)
        {
            TouchInter.Live()?.InvalidateAllTouches();
            ItemSolved();
            FireLit = true;
        }
    }

    /// <summary>Sparks fly only while the striker moves forward, the more the faster; each fast enough stroke is heard.</summary>
    private void EmitSparks(ParticleSystem sparks, bool forward)
    {
        sparks.EmissionEnabled = forward;
        if (!forward) return;
        var speed = Velocity.Magnitude;
        var emission = FloatMath.Clamp01(speed / VelocityForMaxEmmision);
        sparks.EmissionRate = emission * MaxParticleEmmisionRate;
        if (emission > 0f && !sparks.IsPlaying) sparks.Play();
        else if (sparks.IsPlaying && KLMath.IsEqual(emission, 0f)) sparks.Stop();
        if (speed > VelocityForMaxEmmision && AudioRepeatTimer > StrikeAudioRepeatDelay && StrikeAudioClips.Count > 0)
        {
            Utils.PlayAudioClip2D(Utils.PickRandomFromList(StrikeAudioClips), 1f);
            AudioRepeatTimer = 0f;
        }
    }
}
