using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The power station's charging crank. Held by the level between two limits it only rocks; released, spinning it
/// fast charges a battery, which a gauge needle, sparks, a flickering spark light and a humming loop show. Let go
/// at full charge it is solved. A full charge holds until <see cref="Discharge"/> drains it; any other charge
/// drains by itself once the crank is no longer charging.
/// </summary>
public class PuzzleItemCrank : PuzzleItemRotateBase
{
    private const float MinSparkLight = 3f;
    private const float MaxSparkLight = 8f;

    /// <summary>Designer-set: the fraction of turn speed lost per second while no finger holds the crank.</summary>
    public float Damping = 0.99f;

    /// <summary>Designer-set: the lower limit, degrees, while the crank is restricted.</summary>
    public float MinAngleWhenLocked = -30f;

    /// <summary>Designer-set: the upper limit, degrees, while the crank is restricted.</summary>
    public float MaxAngleWhenLocked = 30f;

    /// <summary>Designer-set: the sparks' animation; the renderer on its object is shown and hidden with the sparks.</summary>
    public Animation? SparkAnim;

    /// <summary>Designer-set: glow sprites shown with the sparks.</summary>
    public List<Renderer?> SparkGlows = new();

    /// <summary>Designer-set: the light that flickers with the sparks.</summary>
    public Light? SparkLight;

    /// <summary>Designer-set: the gauge that shows the charge.</summary>
    public GuageNeedle? Needle;

    /// <summary>Designer-set: charge gained per second at full speed (a full charge is 1).</summary>
    public float MaxChargeRate = 0.2f;

    /// <summary>Designer-set: charge lost per second while the crank does not charge.</summary>
    public float ChargeDropRate = 1f;

    /// <summary>Designer-set: the crank speed, degrees per second, that charges at the full rate.</summary>
    public float SpeedForMaxCharge = 1080f;

    /// <summary>Designer-set: the crank speed, degrees per second, below which nothing is charged.</summary>
    public float SpeedForMinCharge = 360f;

    /// <summary>Designer-set: spark crackles, one picked at random each time.</summary>
    public List<AudioClip?> SparkClips = new();

    /// <summary>Designer-set: the least seconds between two crackles.</summary>
    public float MinTimeBetweenSparkClips = 0.2f;

    /// <summary>Designer-set: the humming loop while there is charge.</summary>
    public AudioClip? ChargingClip;

    /// <summary>Designer-set at first, then set by the level: held between the two limits and unable to charge.</summary>
    public bool Restricted = true;

    /// <summary>The charge, 0 to 1.</summary>
    public float CurrentOutput;

    /// <summary>Game time before which no new crackle starts.</summary>
    public float EarliestTimeForNextClip;

    /// <summary>Set by <see cref="Discharge"/>; cleared when the charge has drained to 0.</summary>
    public bool Discharging;

    public AudioSource? SparkSource { get; private set; }

    public AudioSource? ChargeSource { get; private set; }

    /// <summary>Holds or releases the crank, and marks it unsolved either way.</summary>
    public void SetRestricted(bool restrict)
    {
        Restricted = restrict;
        ItemUnsolved();
    }

    /// <summary>Drains the charge, even a full one; nothing charges until it is empty.</summary>
    public void Discharge() => Discharging = true;

    protected override void Start()
    {
        base.Start();
        CurrentOutput = 0f;
        SetSparkRendererEnabled(false);
        if (SparkLight.Live() is { } light) light.Intensity = 0f;
        SetGlowsEnabled(false);
        var sparks = SceneObject.AddComponent<AudioSource>();
        sparks.PlayOnAwake = false;
        SparkSource = sparks;
        var hum = SceneObject.AddComponent<AudioSource>();
        hum.Clip = ChargingClip;
        hum.Loop = true;
        hum.PlayOnAwake = false;
        ChargeSource = hum;
    }

    protected override float GetPositionCorrectionVelocity()
    {
        if (!Restricted) return 0f;
        var lower = GetMinLimitCorrection(MinAngleWhenLocked);
        return lower != 0f ? lower : GetMaxLimitCorrection(MaxAngleWhenLocked);
    }

    protected override void UpdateVelocity() => DampVelocity(Damping);

    protected override bool CanSleep() => CurrentOutput == 0f;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var dt = World.Time.DeltaTime;
        var speed = MathF.Abs(AngularVelocity);
        if (speed > SpeedForMinCharge && IsTouched() && !Restricted && !Discharging)
        {
            var rate = (speed - SpeedForMinCharge) / (SpeedForMaxCharge - SpeedForMinCharge);
            CurrentOutput = MathF.Min(1f, CurrentOutput + rate * dt * MaxChargeRate);
        }
        else if (CurrentOutput < 1f || Discharging)
        {
            CurrentOutput -= dt * ChargeDropRate;
            if (CurrentOutput < 0f)
            {
                CurrentOutput = 0f;
                Discharging = false;
            }
        }
        Needle.Live()?.SetValue(CurrentOutput);
        if (CurrentOutput > 0f) ShowSparks();
        else StopSparks();
    }

    /// <summary>Let go at full charge, the crank is solved.</summary>
    public override void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        base.TouchEnd(touch);
        if (CurrentOutput >= 1f) ItemSolved();
    }

    private void ShowSparks()
    {
        var animation = SparkAnim.Live();
        if (animation is not null && !animation.IsAnyPlaying) animation.Play();
        if (ChargeSource.Live() is { IsPlaying: false } hum) hum.Play();
        var on = World.Random.Value < CurrentOutput;
        SetSparkRendererEnabled(on);
        SetGlowsEnabled(on);
        if (on)
        {
            if (SparkLight.Live() is { } light) light.Intensity = World.Random.Range(MinSparkLight, MaxSparkLight);
            if (SparkSource.Live() is { IsPlaying: false } crackle && World.Time.Time > EarliestTimeForNextClip)
            {
                crackle.Clip = Utils.PickRandomFromList(SparkClips);
                crackle.Play();
                EarliestTimeForNextClip = World.Time.Time + World.Random.Range(MinTimeBetweenSparkClips, 2f * MinTimeBetweenSparkClips);
            }
        }
        else if (SparkLight.Live() is { } light)
        {
            light.Intensity = 0f;
        }
        if (ChargeSource.Live() is { } loop) loop.Pitch = loop.Volume = CurrentOutput;
    }

    private void StopSparks()
    {
        ChargeSource.Live()?.Stop();
        SparkAnim.Live()?.Stop();
        SetSparkRendererEnabled(false);
        if (SparkLight.Live() is { } light) light.Intensity = 0f;
        SetGlowsEnabled(false);
    }

    private void SetSparkRendererEnabled(bool enabled)
    {
        if (SparkAnim.Live()?.GetComponent<Renderer>() is { } sparks) sparks.Enabled = enabled;
    }

    private void SetGlowsEnabled(bool enabled)
    {
        foreach (var glow in SparkGlows)
        {
            if (glow.Live() is { } sprite) sprite.Enabled = enabled;
        }
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemCrankData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemCrankData data) return;
        data.Restricted = Restricted;
        data.IsCharged = CurrentOutput == 1f;
    }

    /// <summary>A crank saved at full charge comes back full with its sparks going; any other charge comes back empty.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemCrankData data) return;
        Restricted = data.Restricted;
        if (!data.IsCharged) return;
        CurrentOutput = 1f;
        SparkAnim.Live()?.Play();
        SetSparkRendererEnabled(true);
        Needle.Live()?.SetValue(1f);
    }

    /// <summary>The rotor's angle, whether the crank is held, and whether it was full.</summary>
    public class PuzzleItemCrankData : PuzzleItemRotateSaveData
    {
        public bool Restricted;

        public bool IsCharged;
    }
}
