using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The crank of the temple hammer that smashes the plinth. Turning the crank winds the hammer up through a gear;
/// a ratchet wheel turning with the hammer is held tooth by tooth by the release lever's latch. Pulled, the lever
/// lifts the latch and the hammer falls under its own weight, uncapped once its head is fitted, and strikes the
/// crank's lower limit. A strike hard enough moves the plinth on one damage state (each shown by its own objects)
/// and saves the slot; the last state solves the hammer and lets it swing on through the broken plinth. The crank
/// angle is in crank degrees; the hammer turns <see cref="HammerGearRatio"/> of a degree for each.
/// </summary>
public class PuzzleItemHammer : PuzzleItemFreeRotateBetweenPoints
{
    // Seconds a fitted hammer rests slower than the latching speed before the latch may drop in again.
    private const float SettleTime = 0.2f;
    // Hammer degrees the ratchet leaves the hammer past the edge of the tooth it holds.
    private const float RatchetClearance = 0.01f;

    /// <summary>Designer-set: the hammer's pivot; the hammer turns about its local forward axis.</summary>
    public Transform? HammerCentreOfRotation;

    /// <summary>Designer-set: the hammer's centre of mass, which gravity pulls on.</summary>
    public Transform? HammerCOM;

    /// <summary>Designer-set: ratchet teeth per full turn of the hammer.</summary>
    public int NumTeeth = 16;

    /// <summary>Designer-set: hammer degrees per crank degree.</summary>
    public float HammerGearRatio = 0.1f;

    /// <summary>Designer-set: the release lever whose latch holds the ratchet.</summary>
    public PuzzleItemHammerLever? ReleaseLever;

    /// <summary>Designer-set: the plinth's damage states in order, the first the intact plinth; only the current one is shown.</summary>
    public List<VisibilitySaver?> DamageStates = new();

    /// <summary>Designer-set: the least strike, in crank degrees per second taken off at the limit, that damages.</summary>
    public float VelocityToDoDamage;

    /// <summary>Designer-set: the crank's lower limit, degrees, once the plinth is broken.</summary>
    public float MinAngleWhenSolved = -140f;

    /// <summary>Designer-set: crank degrees per second below which a settled hammer may be latched again.</summary>
    public float MaxAngularVelocityToLatch = 100f;

    /// <summary>Designer-set: clip i plays for a strike that leaves the plinth in state i.</summary>
    public List<AudioClip?> DamageClips = new();

    /// <summary>Designer-set: the sound of a strike too weak to damage.</summary>
    public AudioClip? ImpactClip;

    /// <summary>Designer-set: the least strike, in crank degrees per second, that plays <see cref="ImpactClip"/>.</summary>
    public float VelocityToPlayAudio;

    /// <summary>Designer-set: least seconds between two impact sounds.</summary>
    public float AudioRepeatDelay;

    /// <summary>Designer-set: played when the plinth reaches its last state.</summary>
    public Animation? BrokenChunksAnimation;

    /// <summary>Designer-set: played on each damaging strike.</summary>
    public ParticleSystem? HitVfx;

    /// <summary>The crank's speed cap from the scene, kept while the hammer falls uncapped.</summary>
    public float InitialMaxAngularVelocity;

    /// <summary>The hammer head has been fitted; only then do strikes damage.</summary>
    public bool IsHammerHeadAttached;

    /// <summary>Hammer degrees per ratchet tooth; -1 until start.</summary>
    public float AnglePerTooth = -1f;

    /// <summary>The pivot's local rotation on start, the hammer at angle 0.</summary>
    public Quaternion InitialHammerOrientation;

    /// <summary>The ratchet tooth the hammer was on at the end of the last step.</summary>
    public int LastToothIndex;

    /// <summary>The plinth's current damage state.</summary>
    public int DamageLevel;

    /// <summary>Seconds the fitted, released hammer has been slower than <see cref="MaxAngularVelocityToLatch"/>.</summary>
    public float SettleTimer;

    /// <summary>Seconds since the last strike sound.</summary>
    public float AudioRepeatTimer;

    private bool LatchHolds => ReleaseLever.Live()?.LatchEngaged ?? false;

    private int LastDamageState => DamageStates.Count - 1;

    /// <summary>The level graph fits the head when the hammer is placed.</summary>
    public void SetHammerHeadAttached() => IsHammerHeadAttached = true;

    public int GetToothIndex() => (int)MathF.Floor(GetHammerOrientation() / AnglePerTooth);

    public float GetHammerOrientation() => GetAbsoluteRotation() * HammerGearRatio;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(HammerCentreOfRotation.IsAlive(), "HammerCentreOfRotation not set");
        KLDebug.Assert(HammerCOM.IsAlive(), "HammerCOM not set");
        KLDebug.Assert(ReleaseLever.IsAlive(), "ReleaseLever not set");
        InitialMaxAngularVelocity = MaxAngularVelocity;
        AnglePerTooth = 360f / NumTeeth;
        InitialHammerOrientation = HammerCentreOfRotation.Live()?.LocalRotation ?? Quaternion.Identity;
        LastToothIndex = GetToothIndex();
    }

    /// <summary>The limits first; inside them, the ratchet stops a latched hammer just past the tooth it holds.</summary>
    protected override float GetPositionCorrectionVelocity()
    {
        var limit = base.GetPositionCorrectionVelocity();
        if (limit != 0f || !LatchHolds) return limit;
        var dt = World.Time.DeltaTime;
        var predicted = GetAbsoluteRotation() + AngularVelocity * dt;
        var tooth = (int)(HammerGearRatio * predicted / AnglePerTooth);
        if (tooth >= LastToothIndex) return 0f;
        return ((AnglePerTooth * LastToothIndex + RatchetClearance) / HammerGearRatio - predicted) / dt;
    }

    /// <summary>At a limit the bounce or stop, which is also the strike; inside them the ratchet's stop.</summary>
    protected override float GetVelocityCorrection()
    {
        if (base.GetPositionCorrectionVelocity() == 0f) return GetPositionCorrectionVelocity();
        var strike = base.GetVelocityCorrection();
        if (IsHammerHeadAttached) Strike(strike);
        return strike;
    }

    /// <summary>Gravity's pull on the released hammer: once per step, neither scaled by the step nor damped.</summary>
    protected override void UpdateVelocity()
    {
        if (HammerCentreOfRotation.Live() is not { } pivot || HammerCOM.Live() is not { } centreOfMass) return;
        var torque = Vector3.Cross(Vector3.Down * GravScale, centreOfMass.Position - pivot.Position);
        AngularVelocity += Vector3.Dot(torque, pivot.Forward);
    }

    /// <summary>Reaching the upper limit solves nothing: only the last damage state does.</summary>
    protected override void UpdateSolvedState()
    {
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var dt = World.Time.DeltaTime;
        AudioRepeatTimer += dt;
        var lever = ReleaseLever.Live();

        if (IsTouched())
        {
            MaxAngularVelocity = InitialMaxAngularVelocity;
            lever?.WakeUp();
            lever?.EngageLatch();
        }
        else if (IsHammerHeadAttached)
        {
            MaxAngularVelocity = float.MaxValue;
            if (MathF.Abs(AngularVelocity) < MaxAngularVelocityToLatch)
            {
                SettleTimer += dt;
                if (SettleTimer > SettleTime) lever?.EngageLatch();
            }
            else
            {
                SettleTimer = 0f;
            }
        }
        else
        {
            MaxAngularVelocity = InitialMaxAngularVelocity;
            lever?.EngageLatch();
        }

        var hammer = GetHammerOrientation();
        var tooth = GetToothIndex();
        lever?.SetToothParam((hammer - AnglePerTooth * tooth) / AnglePerTooth);
        if (HammerCentreOfRotation.Live() is { } pivot) pivot.LocalRotation = InitialHammerOrientation * Quaternion.AngleAxis(hammer, Vector3.Forward);
        if (tooth > LastToothIndex) lever?.PlayRachetClick();
        LastToothIndex = tooth;
    }

    /// <summary>The strike on a limit, <paramref name="strength"/> the speed the limit takes off (positive at the lower one).</summary>
    private void Strike(float strength)
    {
        if (strength > VelocityToDoDamage)
        {
            if (DamageLevel < LastDamageState)
            {
                SetDamageState(DamageLevel + 1);
                SlotManager.Instance.Live()?.SaveActiveSlot();
                if (DamageLevel == LastDamageState) BrokenChunksAnimation.Live()?.Play();
            }
            if (DamageLevel >= 0 && DamageLevel < DamageClips.Count)
            {
                Utils.PlayAudioClip2D(DamageClips[DamageLevel], 1f);
                AudioRepeatTimer = 0f;
            }
            HitVfx.Live()?.Play();
        }
        else if (strength > VelocityToPlayAudio && DamageLevel < LastDamageState && ImpactClip is not null && AudioRepeatTimer > AudioRepeatDelay)
        {
            Utils.PlayAudioClip2D(ImpactClip, 1f);
            AudioRepeatTimer = 0f;
        }
    }

    /// <summary>Shows the objects of state <paramref name="state"/> only; the last state solves the hammer and widens its swing.</summary>
    private void SetDamageState(int state)
    {
        DamageLevel = state;
        for (var i = 0; i < DamageStates.Count; i++) DamageStates[i].Live()?.SetVisibility(i == state);
        if (!IsSolved() && state == LastDamageState)
        {
            ItemSolved();
            MinAngle = MinAngleWhenSolved;
        }
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemHammerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemHammerSaveData data) return;
        data.IsHammerHeadAttached = IsHammerHeadAttached;
        data.LastToothIndex = LastToothIndex;
        data.DamageLevel = DamageLevel;
    }

    /// <summary>A saved damage state the plinth does not have is reported and taken as the nearest one it has.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemHammerSaveData data) return;
        IsHammerHeadAttached = data.IsHammerHeadAttached;
        LastToothIndex = data.LastToothIndex;
        var state = data.DamageLevel;
        if (state < 0 || state > Math.Max(0, LastDamageState))
        {
            state = Math.Clamp(state, 0, Math.Max(0, LastDamageState));
            World.Log.Warning("Hammer " + Name + " was saved at damage state " + data.DamageLevel + ", which its plinth does not have; it loads at state " + state);
        }
        SetDamageState(state);
        if (IsSolved()) MinAngle = MinAngleWhenSolved;
    }

    public class PuzzleItemHammerSaveData : PuzzleItemRotateSaveData
    {
        public bool IsHammerHeadAttached;

        public int LastToothIndex;

        public int DamageLevel;
    }
}
