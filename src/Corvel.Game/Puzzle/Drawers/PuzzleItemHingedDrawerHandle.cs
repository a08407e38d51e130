using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A drawer with a hinged handle: the finger swings the handle about its hinge and, once the drawer may move, pulls
/// the drawer out along its slide. Both have simple physics of their own: velocities set by the finger, damping,
/// gravity on the handle, a limited hinge with a bounce, a limited slide, and sleep after a second at rest. The
/// item is solved while the drawer is out far enough; a level graph can close the drawer by itself. The component
/// sits on the handle.
/// </summary>
public class PuzzleItemHingedDrawerHandle : PuzzleItemBase
{
    public delegate void AutoCloseFinishedDelegate(object sender, EventArgs e);

    /// <summary>Seconds at rest before the item sleeps.</summary>
    public const float SleepTime = 1f;

    /// <summary>Slower than this (degrees or units per second) counts as at rest.</summary>
    public const float MinAwakeVelocity = 1f;

    private const float GravityScale = 20f;
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>Designer-set: the sliding drawer.</summary>
    public Transform? Drawer;

    /// <summary>Designer-set: the handle's centre of mass for gravity; without it the handle feels none.</summary>
    public Transform? HandleCom;

    /// <summary>Designer-set: the hinge axis in the handle's local axes.</summary>
    public Vector3 HandleRotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: the slide axis in the drawer's local axes (a world axis when the drawer has no parent).</summary>
    public Vector3 DrawerMoveAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: the longest slide, in world units.</summary>
    public float DrawerMoveLimit = 1f;

    /// <summary>Designer-set: the slide, in world units, from which the item counts as solved.</summary>
    public float DrawerMinSolvedPosition = 0.8f;

    /// <summary>Designer-set: the drawer may slide; otherwise only the handle swings.</summary>
    public bool DrawerMoveable;

    /// <summary>Designer-set: share of the handle's speed lost per second when untouched.</summary>
    public float AngularDamping = 0.99f;

    /// <summary>Designer-set: share of the drawer's speed lost per second when untouched.</summary>
    public float LinearDamping = 0.99f;

    /// <summary>Designer-set: the handle's greatest speed, degrees per second.</summary>
    public float MaxAngularVelocity = 720f;

    /// <summary>Designer-set: the hinge angle stays between this (degrees) and 0.</summary>
    public float AngularRotationLimitDegrees = -180f;

    /// <summary>Designer-set: degrees per second needed to bounce off a hinge limit.</summary>
    public float MinBounceVelocity = 20f;

    /// <summary>Designer-set: share of the speed kept in a bounce.</summary>
    public float BounceDamp = 0.5f;

    /// <summary>Designer-set: looping swing sound.</summary>
    public AudioClip? RotateAudioClip;

    /// <summary>Designer-set: looping slide sound.</summary>
    public AudioClip? SlideAudioClip;

    /// <summary>Designer-set: degrees per second at full swing volume.</summary>
    public float AngVelocityForMaxAudio = 180f;

    /// <summary>Designer-set: units per second at full slide volume.</summary>
    public float LinVelocityForMaxAudio = 0.5f;

    /// <summary>Designer-set: the closing speed of an automatic close, units per second.</summary>
    public float AutoCloseMaxSpeed = 1f;

    /// <summary>Designer-set: the acceleration of an automatic close, units per second squared.</summary>
    public float AutoCloseAcceleration = 1f;

    /// <summary>Designer-set: text key shown when a touch ends while the drawer may not move.</summary>
    [TextKey]
    public string LockedMessage = "";

    /// <summary>Designer-set: pushing the drawer back in does not unsolve it.</summary>
    public bool ForcePreventUnsolve;

    /// <summary>Degrees per second about the hinge.</summary>
    public float AngularVelocity;

    /// <summary>Units per second along the slide.</summary>
    public float LinearVelocity;

    /// <summary>The hinge angle in degrees, 0 at the start.</summary>
    public float TotalRotation;

    /// <summary>The slide in units, 0 closed.</summary>
    public float TotalLinearMovement;

    public Vector3 InitialDrawerLocalPos;

    /// <summary>The grabbed point in the handle's local space.</summary>
    public Vector3 InitialGrabPosition;

    public Plane TouchPlane;

    public Vector3 TouchPlaneRotateCenter;

    public float SleepTimer;

    public bool IsAutoClosing;

    public AudioSource? RotateSource;

    public AudioSource? SlideSource;

    public TouchInterface? TouchInt;

    private int reportedBadDrag;

    public event AutoCloseFinishedDelegate? OnAutoCloseFinished;

    private bool IsHeld => TouchInt.Live() is { } receiver && receiver.GetNumTouches() > 0;

    public Vector3 GetWorldRotateAxis() => Transform.Rotation * HandleRotateAxis;

    public Vector3 GetWorldSpaceLinearAxis() => Drawer.Live() is { Parent: not null } drawer ? drawer.Rotation * DrawerMoveAxis : DrawerMoveAxis;

    public void SetDrawerMoveable(bool moveable) => DrawerMoveable = moveable;

    protected override void Start()
    {
        base.Start();
        TouchInt = GetComponent<TouchInterface>();
        Enabled = false;
        KLDebug.Assert(Drawer is not null, "PuzzleItemHingedDrawerHandle - no Drawer on " + Name + ", so only the handle swings");
        if (Drawer.Live() is { } drawer) InitialDrawerLocalPos = drawer.LocalPosition;
        RotateSource = LoopingSource(RotateAudioClip);
        SlideSource = LoopingSource(SlideAudioClip);
    }

    private AudioSource? LoopingSource(AudioClip? clip)
    {
        if (clip is null) return null;
        var source = SceneObject.AddComponent<AudioSource>();
        (source.Clip, source.Loop, source.PlayOnAwake) = (clip, true, false);
        return source;
    }

    /// <summary>Closes the drawer by itself, keeping the player's touches out until it is shut.</summary>
    public void StartAutoClose()
    {
        IsAutoClosing = true;
        Enabled = true;
        Corvel.Instance.Live()?.BlockPhysicalInput();
        StartSound(SlideSource);
    }

    private static void StartSound(AudioSource? source)
    {
        if (source.Live() is not { } s) return;
        s.Volume = 0f;
        s.Play();
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (IsAutoClosing) TouchInt.Live()?.InvalidateTouch(touch);
        Enabled = true;
        SleepTimer = 0f;
        var axis = GetWorldRotateAxis();
        var position = Transform.Position;
        if (World.Cameras.Main is { } camera && GetComponent<Collider>() is { } collider
            && collider.Raycast(camera.ScreenPointToRay(touch.pixelPosition), out var hit))
        {
            TouchPlaneRotateCenter = position + axis * Vector3.Dot(axis, hit.Point - position);
            InitialGrabPosition = Transform.InverseTransformPoint(hit.Point);
        }
        else
        {
            // A finger already off the handle swings it about its own position.
            TouchPlaneRotateCenter = position;
        }
        TouchPlane = new Plane(axis, TouchPlaneRotateCenter);
        StartSound(RotateSource);
        if (DrawerMoveable) StartSound(SlideSource);
    }

    /// <summary>Sets the velocities that bring the handle to the finger and the drawer after it in one frame.</summary>
    public void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(touch.pixelPosition);
        if (!TouchPlane.Raycast(ray, out var enter))
        {
            AngularVelocity = 0f;
            return;
        }
        var dt = World.Time.DeltaTime;
        var finger = ray.GetPoint(enter);
        var centre = TouchPlaneRotateCenter;
        var normal = TouchPlane.normal;
        var a = (finger - centre).Normalized;
        var grab = Transform.TransformPoint(InitialGrabPosition);
        grab -= normal * Vector3.Dot(grab - centre, normal);
        var radius = (grab - centre).Magnitude;
        var b = (grab - centre) / radius;
        var angle = KLMath.ACosSafe(FloatMath.Clamp(Vector3.Dot(a, b), 0f, 1f)) * RadiansToDegrees / dt;
        if (Vector3.Dot(GetWorldRotateAxis(), Vector3.Cross(a, b)) > 0f) angle = -angle;
        var linear = DrawerMoveable ? Vector3.Dot(finger - (centre + b * radius), GetWorldSpaceLinearAxis()) / dt : 0f;
        if (!float.IsFinite(angle) || !float.IsFinite(linear))
        {
            if (reportedBadDrag != touch.serial) World.Log.Warning("Drag on drawer handle " + Name + " gave no finite speed; the handle and drawer hold still");
            reportedBadDrag = touch.serial;
            (angle, linear) = (0f, 0f);
        }
        AngularVelocity = angle;
        LinearVelocity = linear;
    }

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        if (!DrawerMoveable && !string.IsNullOrEmpty(LockedMessage))
        {
            HudManager.Instance.Live()?.DoMessageBox(LockedMessage, null, 0f, MessageBox.BoxPosition.Bottom);
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        AngularVelocity = FloatMath.Clamp(AngularVelocity, -MaxAngularVelocity, MaxAngularVelocity);
        if (IsAutoClosing) LinearVelocity = MathF.Max(LinearVelocity - AutoCloseAcceleration * dt, -AutoCloseMaxSpeed);
        ApplyLimits();
        TurnHandle(AngularVelocity * dt);
        MoveDrawer(LinearVelocity * dt);

        if (LinearVelocity >= 0f && TotalLinearMovement >= DrawerMinSolvedPosition) ItemSolved();
        else if (LinearVelocity < 0f && TotalLinearMovement < DrawerMinSolvedPosition && !ForcePreventUnsolve) ItemUnsolved();

        var held = IsHeld;
        if (!held)
        {
            if (HandleCom.Live() is { } com) SimGravity(GravityScale, com.Position);
            ApplyLimits();
            AngularVelocity *= MathF.Pow(1f - AngularDamping, dt);
            LinearVelocity *= MathF.Pow(1f - LinearDamping, dt);
        }
        if (RotateSource.Live() is { } swing) swing.Volume = FloatMath.Clamp01(MathF.Abs(AngularVelocity) / AngVelocityForMaxAudio);
        if (SlideSource.Live() is { } slide) slide.Volume = FloatMath.Clamp01(MathF.Abs(LinearVelocity) / LinVelocityForMaxAudio);
        UpdateSleeping(held);
    }

    private void TurnHandle(float degrees)
    {
        if (degrees == 0f) return;
        Transform.RotateAround(Transform.Position, GetWorldRotateAxis(), degrees);
        TotalRotation += degrees;
    }

    private void MoveDrawer(float distance)
    {
        if (distance == 0f) return;
        if (Drawer.Live() is { } drawer) drawer.Position += GetWorldSpaceLinearAxis() * distance;
        TotalLinearMovement += distance;
    }

    /// <summary>Keeps this frame's predicted hinge angle and slide inside their ranges; the hinge may bounce, the slide stops.</summary>
    public void ApplyLimits()
    {
        var dt = World.Time.DeltaTime;
        var predicted = TotalRotation + AngularVelocity * dt;
        var correction = predicted > 0f ? -predicted : predicted < AngularRotationLimitDegrees ? AngularRotationLimitDegrees - predicted : 0f;
        if (correction != 0f)
        {
            TurnHandle(correction + AngularVelocity * dt);
            AngularVelocity = !IsHeld && MathF.Abs(AngularVelocity) > MinBounceVelocity ? -AngularVelocity * BounceDamp : 0f;
        }

        var predictedSlide = TotalLinearMovement + LinearVelocity * dt;
        var slideCorrection = 0f;
        if (predictedSlide < 0f)
        {
            slideCorrection = -predictedSlide;
            if (IsAutoClosing)
            {
                IsAutoClosing = false;
                Corvel.Instance.Live()?.RemovePhysicalInputBlock();
                OnAutoCloseFinished?.Invoke(this, EventArgs.Empty);
            }
        }
        else if (predictedSlide > DrawerMoveLimit)
        {
            slideCorrection = -(predictedSlide - DrawerMoveLimit);
        }
        if (slideCorrection != 0f)
        {
            MoveDrawer(slideCorrection + LinearVelocity * dt);
            LinearVelocity = 0f;
        }
    }

    public void SimGravity(float scale, Vector3 centreOfMass)
    {
        var r = Transform.Position - centreOfMass;
        r.y = 0f;
        var sense = Vector3.Dot(Vector3.Cross(r, GetWorldRotateAxis()), Vector3.Up) > 0f ? -1f : 1f;
        AngularVelocity += World.Time.DeltaTime * sense * r.Magnitude * scale * 1000f;
    }

    public void UpdateSleeping() => UpdateSleeping(IsHeld);

    private void UpdateSleeping(bool held)
    {
        if (MathF.Abs(AngularVelocity) < MinAwakeVelocity && MathF.Abs(LinearVelocity) < MinAwakeVelocity && !held && !IsAutoClosing)
        {
            SleepTimer += World.Time.DeltaTime;
            if (SleepTimer <= SleepTime) return;
            Enabled = false;
            RotateSource.Live()?.Stop();
            SlideSource.Live()?.Stop();
            return;
        }
        SleepTimer = 0f;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemHingedDrawerHandleSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemHingedDrawerHandleSaveData data) return;
        data.DrawerPosition = TotalLinearMovement;
        data.DrawerMoveable = DrawerMoveable;
    }

    /// <summary>Puts the drawer back at its saved slide; the handle keeps its scene pose.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemHingedDrawerHandleSaveData data) return;
        TotalLinearMovement = data.DrawerPosition;
        DrawerMoveable = data.DrawerMoveable;
        if (Drawer.Live() is not { } drawer) return;
        drawer.LocalPosition = InitialDrawerLocalPos;
        drawer.Position += GetWorldSpaceLinearAxis() * TotalLinearMovement;
    }

    public class PuzzleItemHingedDrawerHandleSaveData : PuzzleItemSaveData
    {
        public float DrawerPosition;

        public bool DrawerMoveable;
    }
}
