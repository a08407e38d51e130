using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Game;

/// <summary>
/// The temple crossbow's string with the bolt's nock, a slider from rest (0) to fully drawn (1). The player draws
/// it by hand until the latch catches it; released, it springs back. When it passes its rest fast enough shortly
/// after the trigger let the latch go, it launches the bolt and tells its listeners which target the crossbow was
/// aimed at; while the bolt flies the string vibrates at rest. Its blend-shape mesh and its hook follow the draw.
/// </summary>
public class PuzzleItemCrossbowBoltAttachPoint : PuzzleItemSlider
{
    public delegate void LatchEngagedDelegate(object sender, EventArgs e);

    /// <summary>Designer-set: the bolt this string launches.</summary>
    public CrossbowBolt? CrossbowBolt;

    /// <summary>Designer-set: the receiver the bolt item is dropped on to load the crossbow; whether it is Active is saved.</summary>
    public PuzzleItemReceiveInventory? CrossbowBoltReceiveItem;

    /// <summary>Designer-set: the string mesh, whose first blend weight follows the draw.</summary>
    public MorphTargets? String;

    /// <summary>Designer-set: the spring's pull, added to the speed each frame per unit of draw.</summary>
    public float StringStrength;

    /// <summary>Designer-set: the draw (0..1) beyond which the latch catches the string.</summary>
    public float LatchEngageDistance = 0.97f;

    /// <summary>Designer-set: the draw (0..1) at which the caught string is held.</summary>
    public float LatchDistance = 0.95f;

    /// <summary>Designer-set: the cap on the drawing speed at rest, in parent units per second.</summary>
    public float MaxSlideSpeedNotDrawn = 1f;

    /// <summary>Designer-set: the cap on the drawing speed fully drawn, in parent units per second.</summary>
    public float MaxSlideSpeedDrawn = 1f;

    /// <summary>Designer-set: the share of the reversed speed kept at each vibration bounce.</summary>
    public float StringVibrateAmount = 0.9f;

    /// <summary>Designer-set: the speed, in parent units per second, below which the vibration stops.</summary>
    public float MinStringVibrateVelocity = 0.1f;

    /// <summary>Designer-set: the cap on the vibration speed, in parent units per second.</summary>
    public float MaxStringVibrateVelocity = 5f;

    /// <summary>Designer-set: the hook part that follows the string and pops out while the latch holds it; optional.</summary>
    public Transform? StringHook;

    /// <summary>Designer-set: the slowest string speed, in parent units per second, that launches the bolt.</summary>
    public float MinSpeedToFire = 1f;

    /// <summary>Designer-set: the hook's offset back along its forward axis, in world units, while the latch is open.</summary>
    public float StringHookHiddenHeight = -0.2f;

    /// <summary>Designer-set: how fast, in world units per second, the hook's offset grows while the latch holds the string.</summary>
    public float StringHookAnimSpeed = 0.3f;

    /// <summary>Designer-set: one of these is played at each shot.</summary>
    public List<AudioClip?> FireClips = new();

    /// <summary>Designer-set: played when the latch catches the string.</summary>
    public AudioClip? LatchClip;

    /// <summary>Designer-set: seconds after the latch is let go within which the string may launch the bolt.</summary>
    public float TriggerPullFireMaxTime = 0.2f;

    /// <summary>Seconds since the latch was last let go.</summary>
    public float TriggerPulledTimer;

    /// <summary>The latch holds the string.</summary>
    public bool IsLatchEngaged;

    public Vector3 StringHookLocalStartPosition;

    public float StringHookHeight;

    // Kept for the target search at each shot.
    private readonly List<PuzzleItemCrossbowTarget> targets = new();

    /// <summary>Raised when the bolt is launched, with the target aimed at.</summary>
    public event TempleCrossbowFiredEvent.TempleCrossbowFiredEventHandler? FiredEventHandler;

    /// <summary>Raised when the latch catches the string.</summary>
    public event LatchEngagedDelegate? OnLatchEngaged;

    protected override void Start()
    {
        base.Start();
        if (StringHook.Live() is { } hook) StringHookLocalStartPosition = hook.LocalPosition;
    }

    /// <summary>Lets the latch go, which opens the window in which the string may launch the bolt.</summary>
    public void ReleaseBolt()
    {
        IsLatchEngaged = false;
        TriggerPulledTimer = 0f;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var r = GetRelativePosition();
        TriggerPulledTimer += dt;

        if (r > LatchEngageDistance && !IsLatchEngaged)
        {
            OnLatchEngaged?.Invoke(this, EventArgs.Empty);
            Utils.PlayAudioClip2D(LatchClip, 1f);
            IsLatchEngaged = true;
        }

        if (IsHeld)
        {
            if (Vector3.Dot(Velocity, ParentSpaceSlideAxis) > 0f)
            {
                Velocity = Vector3.ClampMagnitude(Velocity, FloatMath.Lerp(MaxSlideSpeedNotDrawn, MaxSlideSpeedDrawn, r));
            }
            base.Update();
        }
        else
        {
            // The spring's pull is per frame by design, not scaled by the frame time.
            Velocity -= ParentSpaceSlideAxis * (StringStrength * r);
            if (GetFutureRelativePosition() < 0f) PassRest();
            else base.Update();
        }

        if (IsLatchEngaged && GetRelativePosition() < LatchDistance)
        {
            Velocity = Vector3.Zero;
            Transform.LocalPosition = LowerLimit + ParentSpaceSlideAxis * (LatchDistance * SlideLimit);
            StopSlidingSound();
        }

        if (String.Live() is { } mesh)
        {
            mesh.SetWeight(0, GetRelativePosition());
            mesh.SetBlend();
        }
        UpdateHook(dt);
    }

    /// <summary>The string is about to cross its rest: it fires when it may, and vibrates there while a bolt flies.</summary>
    private void PassRest()
    {
        var bolt = CrossbowBolt.Live();
        if (bolt is not null && !bolt.IsInFlight && !IsLatchEngaged && Velocity.Magnitude > MinSpeedToFire
            && TriggerPulledTimer < TriggerPullFireMaxTime)
        {
            Fire(bolt);
        }

        if (bolt is { IsInFlight: true })
        {
            Transform.LocalPosition = LowerLimit;
            var speed = Velocity.Magnitude;
            Velocity = speed < MinStringVibrateVelocity ? Vector3.Zero : Vector3.ClampMagnitude(-Velocity * StringVibrateAmount, MaxStringVibrateVelocity);
            base.Update();
            Transform.LocalPosition = LowerLimit;
        }
        else
        {
            base.Update();
        }
    }

    private void Fire(CrossbowBolt bolt)
    {
        bolt.IsInFlight = true;
        bolt.CrossbowBoltVelocity = Transform.Parent is { } parent ? parent.TransformDirection(Velocity) : Velocity;
        if (FireClips.Count > 0) Utils.PlayAudioClip2D(Utils.PickRandomFromList(FireClips), 1f);
        if (FiredEventHandler is { } fired) fired(this, new TempleCrossbowFiredEvent.CrossbowFiredEventArgs(AimedTarget(bolt.CrossbowBoltVelocity)));
    }

    /// <summary>The last active target in scene order whose direction from the string lies within its aiming angle of the shot.</summary>
    private SceneObject? AimedTarget(Vector3 shot)
    {
        var along = shot.Normalized;
        SceneObject? aimed = null;
        World.FindObjectsOfType(targets);
        foreach (var target in targets)
        {
            if (!target.IsActive()) continue;
            var towards = (target.Transform.Position - Transform.Position).Normalized;
            if (Vector3.Dot(towards, along) > MathF.Cos(target.AngleThresholdForAimingAtTarget * FloatMath.Deg2Rad)) aimed = target.SceneObject;
        }
        targets.Clear();
        return aimed;
    }

    private void UpdateHook(float dt)
    {
        if (StringHook.Live() is not { } hook) return;
        hook.LocalPosition = StringHookLocalStartPosition + (Transform.LocalPosition - LowerLimit);
        StringHookHeight = IsLatchEngaged ? MathF.Max(StringHookHeight + StringHookAnimSpeed * dt, 0f) : StringHookHiddenHeight;
        hook.Position -= hook.Forward * StringHookHeight;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemCrossbowBoltAttachPointSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemCrossbowBoltAttachPointSaveData data) return;
        data.IsLatchEngaged = IsLatchEngaged;
        data.CrossbowBoltReceiveItemActive = CrossbowBoltReceiveItem.Live()?.IsActive() ?? false;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemCrossbowBoltAttachPointSaveData data) return;
        IsLatchEngaged = data.IsLatchEngaged;
        CrossbowBoltReceiveItem.Live()?.SetState(data.CrossbowBoltReceiveItemActive ? PuzzleStates.Active : PuzzleStates.Hidden);
    }

    public class PuzzleItemCrossbowBoltAttachPointSaveData : PuzzleItemSliderSaveData
    {
        public bool IsLatchEngaged;

        public bool CrossbowBoltReceiveItemActive;
    }
}
