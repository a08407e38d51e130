using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A mirror that reflects a laser beam on to one of several targets, aimed in a full-screen view of its own:
/// focusing its face fades to black and switches to a camera looking along the reflected beam, with the eyepiece
/// and most of the HUD put away and the HUD's back button borrowed; a drag turns the mirror (yaw on its mount,
/// pitch on itself, each within limits) and a centre glow shows whether the beam sits on the chosen target.
/// Leaving fades back, and a powered beam that was on target then solves the mirror.
/// </summary>
public class PuzzleItemLaserMirror : PuzzleItemBase
{
    private const float FadeTime = 0.5f;
    private const float CastLength = 1000f;
    private const float GlowShare = 0.6f;

    /// <summary>Designer-set: the mirror's mount, turned for yaw.</summary>
    public Transform? ParentTransform;

    /// <summary>Designer-set: the mirror's local pitch axis.</summary>
    public Vector3 LocalPitchRotateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the mount's local yaw axis.</summary>
    public Vector3 ParentLocalYawRotateAxis = new(-1f, 0f, 0f);

    /// <summary>Designer-set: turn speed, in degrees per second, per pixel the finger moves in one move.</summary>
    public float Sensitivity = 4f;

    /// <summary>Designer-set: the fraction of turn speed lost per second.</summary>
    public float Damping = 0.98f;

    /// <summary>Designer-set: the cap, in degrees per second, on the length of the two-axis turn speed.</summary>
    public float MaxVelocity = 200f;

    /// <summary>Designer-set: degrees the pitch may turn either side of the start.</summary>
    public float MaxPitch = 45f;

    /// <summary>Designer-set: degrees the yaw may turn either side of the start.</summary>
    public float MaxYaw = 45f;

    /// <summary>Designer-set: the mirror does not yaw.</summary>
    public bool ConstrainYaw;

    /// <summary>Designer-set: the mirror does not pitch.</summary>
    public bool ConstrainPitch = true;

    /// <summary>Designer-set: the turning sound's loop.</summary>
    public AudioClip? RotateAudioClip;

    /// <summary>Designer-set: the turn speed, in degrees per second, at which the loop plays at full volume.</summary>
    public float VelocityForMaxAudio = 360f;

    /// <summary>Designer-set: the point where the beam is reflected.</summary>
    public Transform? MirrorCenter;

    /// <summary>Designer-set: a point in front of the mirror; the normal points from the centre to it.</summary>
    public Transform? NormalDir;

    /// <summary>Designer-set: where the incoming beam comes from.</summary>
    public Transform? BeamSource;

    /// <summary>Designer-set: the outgoing beam: its x axis is the beam's direction and its x scale half its length; the first renderer on or below it draws it.</summary>
    public Transform? BeamExit;

    /// <summary>Designer-set: the targets the beam may be sent to, on the layer "Collision".</summary>
    public Transform?[] BeamTargets = [];

    /// <summary>Designer-set: the camera of the aiming view.</summary>
    public Camera? AimCamera;

    /// <summary>Designer-set: the centre glow while the beam is off target.</summary>
    public Texture? LaserGlowTex;

    /// <summary>Designer-set: the centre glow while the beam is on target.</summary>
    public Texture? LaserGlowTexOnTarget;

    /// <summary>Designer-set: the glow's material; without it no glow is drawn.</summary>
    public Material? LaserGlow;

    /// <summary>Designer-set: an imposter told to leave the camera's culling alone while aiming.</summary>
    public GeometryImposter? ImposterToCripple;

    public Quaternion InitialRotation = Quaternion.Identity;
    public Quaternion InitialParentRotation = Quaternion.Identity;

    /// <summary>Turn speed in degrees per second: x drives the yaw, y the pitch.</summary>
    public Vector2 Velocity;

    /// <summary>The yaw (x) and pitch (y), in degrees, turned since the start.</summary>
    public Vector2 TotalRotation;

    public AudioSource? RotateAudio;
    public TouchInterface? TouchInt;
    public bool Powered;

    /// <summary>The index into <see cref="BeamTargets"/> of the target the beam must reach.</summary>
    public int CurrentTarget;

    public bool IsOnTarget;

    /// <summary>The main camera's culling mask, kept while the aiming view draws instead.</summary>
    public int oldMask;

    public bool IsEntering;
    public bool HasFocus;

    // Whether the aiming view is open, so that a fade the way in or out runs its step only once.
    private bool aiming;
    // The one input block a way in or out holds until its fade-in ends.
    private bool holdsBlock;
    private bool warnedNoMount;
    private FadeManager.FadeFinished? fadeHandler;
    private FadeManager.FadeFinished? fadeInFinished;
    private FadeManager.FadeSuperseded? fadeOutSuperseded;
    private FadeManager.FadeSuperseded? fadeInSuperseded;
    private HudManager.HijackInventoryBackDelegate? backButton;

    protected override void Start()
    {
        base.Start();
        InitialRotation = Transform.LocalRotation;
        InitialParentRotation = ParentTransform.Live()?.LocalRotation ?? Quaternion.Identity;
        if (RotateAudioClip is not null)
        {
            RotateAudio = SceneObject.AddComponent<AudioSource>();
            RotateAudio.Clip = RotateAudioClip;
            RotateAudio.Loop = true;
            RotateAudio.PlayOnAwake = false;
        }
        TouchInt = GetComponent<TouchInterface>();
        SetExitBeamEnabled(false);
        Enabled = false;
    }

    // ---- what the level graphs call -----------------------------------------------------------------------------

    /// <summary>Powers the mirror for good: the outgoing beam shows and is worked out at once.</summary>
    public void SetPowered()
    {
        Powered = true;
        SetExitBeamEnabled(true);
        UpdateBeam();
    }

    /// <summary>Chooses the target the beam must reach; the mirror is unsolved again. An index with no target is reported and ignored.</summary>
    public void SetTarget(int newTarget)
    {
        if (newTarget < 0 || newTarget >= BeamTargets.Length)
        {
            KLDebug.Assert(false, "Mirror target out of range");
            return;
        }
        CurrentTarget = newTarget;
        IsOnTarget = false;
        ResetToUnsolved();
    }

    public int GetCurrentTarget() => CurrentTarget;

    /// <summary>The mirror's present pose becomes the one it goes back to when left unpowered.</summary>
    public void SetCurrentRotationAsResetTarget() => InitialRotation = Transform.LocalRotation;

    public void SetExitBeamEnabled(bool enable)
    {
        if (BeamExit.Live()?.GetComponentInChildren<Renderer>(includeInactive: true) is { } beam) beam.Enabled = enable;
    }

    /// <summary>The HUD's back button while aiming: back to the parent face, which closes the view, and the button is handed back either way.</summary>
    public void BackButtonPressed()
    {
        Corvel.Instance.Live()?.OnZoomOut();
        HudManager.Instance.Live()?.SetInventoryBackHijack(null);
    }

    // ---- the way in and out ---------------------------------------------------------------------------------------

    /// <summary>Gaining or losing the face's focus fades the screen out with input blocked; the view opens or closes behind the fade.</summary>
    public override void SetFaceHasFocus(bool hasFocus)
    {
        if (!hasFocus && !HasFocus) return;
        HasFocus = hasFocus;
        IsEntering = hasFocus;
        Velocity = Vector2.Zero;
        if (!holdsBlock && Corvel.Instance.Live() is { } controller)
        {
            controller.BlockPhysicalInput();
            holdsBlock = true;
        }
        FadeManager.CreateInstance();
        // A newer fade that replaces ours still opens or closes the view and gives the block back.
        FadeManager.Instance.Live()?.FadeOut(Color.Black, FadeTime, fadeHandler ??= FadeHandler, false, fadeOutSuperseded ??= FadeHandler);
    }

    /// <summary>The screen is black: the view opens or closes, then the screen fades back in.</summary>
    public void FadeHandler()
    {
        if (IsEntering && !aiming) OpenView();
        else if (!IsEntering && aiming) CloseView();
        FadeManager.Instance.Live()?.FadeIn(FadeTime, fadeInFinished ??= FadeInFinished, false, fadeInSuperseded ??= FadeInFinished);
    }

    public void FadeInFinished()
    {
        if (!holdsBlock) return;
        holdsBlock = false;
        Corvel.Instance.Live()?.RemovePhysicalInputBlock();
    }

    private void OpenView()
    {
        aiming = true;
        if (World.Cameras.Main is { } main)
        {
            oldMask = main.CullingMask;
            main.CullingMask = 0;
            main.GetComponent<SimpleDofCircle>()?.SetEnabledByGoggles(false);
        }
        Goggles.Instance.Live()?.Deactivate();
        if (AimCamera.Live() is { } aim) aim.Enabled = true;
        if (HudManager.Instance.Live() is { } hud)
        {
            hud.SetGogglesButtonEnabled(false);
            hud.SetInventoryBackEnabled(true);
            hud.SetInventoryShown(false);
            hud.SetInventoryBackHijack(backButton ??= BackButtonPressed);
        }
        if (ImposterToCripple.Live() is { } imposter) imposter.TemporaryDisableCameraCullChanges = true;
        SetExitBeamEnabled(false);
        Enabled = true;
        UpdateBeam();
    }

    private void CloseView()
    {
        aiming = false;
        if (!Powered)
        {
            Transform.LocalRotation = InitialRotation;
            if (ParentTransform.Live() is { } mount) mount.LocalRotation = InitialParentRotation;
            TotalRotation = Vector2.Zero;
            Velocity = Vector2.Zero;
        }
        if (World.Cameras.Main is { } main)
        {
            main.CullingMask = oldMask;
            main.GetComponent<SimpleDofCircle>()?.SetEnabledByGoggles(true);
        }
        if (AimCamera.Live() is { } aim) aim.Enabled = false;
        if (HudManager.Instance.Live() is { } hud)
        {
            hud.SetGogglesButtonEnabled(true);
            hud.SetInventoryBackEnabled(false);
            hud.SetInventoryShown(true);
            hud.SetInventoryBackHijack(null);
        }
        if (ImposterToCripple.Live() is { } imposter) imposter.TemporaryDisableCameraCullChanges = false;
        SetExitBeamEnabled(Powered);
        Enabled = false;
        RotateAudio.Live()?.Stop();
        Velocity = Vector2.Zero;
        if (!IsOnTarget) return;
        ItemSolved();
        PointBeamAtTarget(resize: false);
    }

    // ---- touches and the aiming view's frame ---------------------------------------------------------------------

    public virtual void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (RotateAudio.Live() is not { } loop) return;
        loop.Volume = 0f;
        loop.Play();
    }

    /// <summary>The turn speed follows the finger's last move; a move that is no number is dropped.</summary>
    public virtual void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        var move = (touch.pixelPosition - touch.prevPixelPosition) * Sensitivity;
        if (float.IsFinite(move.x) && float.IsFinite(move.y)) Velocity = move;
    }

    /// <summary>The mirror stops at once when the finger lifts.</summary>
    public virtual void TouchEnd(ControlManagerBase.TouchInfo touch) => Velocity = Vector2.Zero;

    protected override void Update()
    {
        UpdateVelocity(World.Time.DeltaTime);
        UpdateBeam();
    }

    protected virtual void UpdateVelocity(float dt)
    {
        if (Velocity.Magnitude > MaxVelocity) Velocity = Velocity.Normalized * MaxVelocity;
        if (!ConstrainYaw)
        {
            if (ParentTransform.Live() is { } mount)
            {
                var delta = Turn(ref TotalRotation.x, -Velocity.x * dt, MaxYaw);
                mount.Rotate(ParentLocalYawRotateAxis, delta, Space.Self);
            }
            else if (!warnedNoMount)
            {
                warnedNoMount = true;
                World.Log.Warning($"{Name} has no ParentTransform, so its mirror cannot yaw; set its mount");
            }
        }
        if (!ConstrainPitch) Transform.Rotate(LocalPitchRotateAxis, Turn(ref TotalRotation.y, -Velocity.y * dt, MaxPitch), Space.Self);
        Velocity *= MathF.Pow(1f - Damping, dt);
        if (RotateAudio.Live() is { } loop) loop.Volume = FloatMath.Clamp01(Velocity.Magnitude / VelocityForMaxAudio);
    }

    // The step, cut short so that the total stays within the limit either side of the start.
    private static float Turn(ref float total, float delta, float limit)
    {
        var turned = FloatMath.Clamp(total + delta, -limit, limit) - total;
        total += turned;
        return turned;
    }

    /// <summary>Reflects the incoming beam, points the beam and the aiming camera along it and finds what it hits.</summary>
    protected virtual void UpdateBeam()
    {
        if (MirrorCenter.Live() is not { } centre || NormalDir.Live() is not { } normalPoint || BeamSource.Live() is not { } source)
        {
            IsOnTarget = false;
            return;
        }
        var d = (centre.Position - source.Position).Normalized;
        var n = (normalPoint.Position - centre.Position).Normalized;
        var r = d - 2f * Vector3.Dot(d, n) * n;
        var exit = BeamExit.Live();
        if (exit is not null) exit.Right = r;
        if (AimCamera.Live() is { } aim) aim.Transform.LookAt(aim.Transform.Position + r, Vector3.Down);
        var wasOnTarget = IsOnTarget;
        IsOnTarget = false;
        if (!World.Physics.Linecast(centre.Position, centre.Position + r * CastLength, out var hit, 1 << LayerTable.Collision)) return;
        SetBeamLength(exit, hit.Distance);
        if (Target() is not { } target || !ReferenceEquals(hit.Transform, target)) return;
        if (wasOnTarget && exit is not null) SetBeamLength(exit, Vector3.Distance(exit.Position, target.Position));
        IsOnTarget = Powered;
    }

    private Transform? Target() => CurrentTarget >= 0 && CurrentTarget < BeamTargets.Length ? BeamTargets[CurrentTarget].Live() : null;

    private static void SetBeamLength(Transform? exit, float length)
    {
        if (exit is null) return;
        var scale = exit.LocalScale;
        scale.x = length / 2f;
        exit.LocalScale = scale;
    }

    private void PointBeamAtTarget(bool resize)
    {
        if (BeamExit.Live() is not { } exit || Target() is not { } target) return;
        exit.Right = (target.Position - exit.Position).Normalized;
        if (resize) SetBeamLength(exit, Vector3.Distance(exit.Position, target.Position));
    }

    /// <summary>The centre glow, on or off target, over a square of 0.6 of the screen's width.</summary>
    protected override void OnGui()
    {
        var gui = World.Gui;
        if (gui.Event.Type != GuiEventType.Repaint || !Powered || LaserGlow is null) return;
        var width = World.Screen.Width;
        var size = GlowShare * width;
        var square = new Rect(width / 2f - size / 2f, World.Screen.Height / 2f - size / 2f, size, size);
        gui.DrawTexture(square, IsOnTarget ? LaserGlowTexOnTarget : LaserGlowTex, LaserGlow);
    }

    // ---- saving ---------------------------------------------------------------------------------------------------

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemLaserMirrorSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemLaserMirrorSaveData data) return;
        data.InitialRotation = InitialRotation;
        data.CurrentRotation = Transform.LocalRotation;
        data.ParentRotation = ParentTransform.Live()?.LocalRotation ?? Quaternion.Identity;
        data.TotalRotation = TotalRotation;
        data.Powered = Powered;
        data.CurrentTarget = CurrentTarget;
        data.IsOnTarget = IsOnTarget;
    }

    /// <summary>The pose and power come back, and a mirror saved on target shows its beam going into the target.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        // The base record's enabled flag is this mirror's per-frame step, which only the aiming view switches on.
        Enabled = aiming;
        Velocity = Vector2.Zero;
        if (record is not PuzzleItemLaserMirrorSaveData data) return;
        if (IsFinite(data.InitialRotation) && IsFinite(data.CurrentRotation) && IsFinite(data.ParentRotation)
            && float.IsFinite(data.TotalRotation.x) && float.IsFinite(data.TotalRotation.y))
        {
            InitialRotation = data.InitialRotation;
            Transform.LocalRotation = data.CurrentRotation;
            if (ParentTransform.Live() is { } mount) mount.LocalRotation = data.ParentRotation;
            TotalRotation = data.TotalRotation;
        }
        else
        {
            World.Log.Warning($"The saved pose of {Name} is not a number; the mirror keeps its start pose");
        }
        Powered = data.Powered;
        CurrentTarget = data.CurrentTarget;
        IsOnTarget = data.IsOnTarget;
        if (Target() is null) World.Log.Warning($"{Name} has no beam target {CurrentTarget} (it has {BeamTargets.Length}); its beam reaches no target");
        SetExitBeamEnabled(Powered);
        if (IsOnTarget) PointBeamAtTarget(resize: true);
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w);

    public class PuzzleItemLaserMirrorSaveData : PuzzleItemSaveData
    {
        public PuzzleItemLaserMirrorSaveData() => CurrentHintSet = -1;

        public Quaternion InitialRotation = Quaternion.Identity;

        public Quaternion CurrentRotation = Quaternion.Identity;

        public Quaternion ParentRotation = Quaternion.Identity;

        public Vector2 TotalRotation;

        public bool Powered;

        public int CurrentTarget;

        public bool IsOnTarget;
    }
}
