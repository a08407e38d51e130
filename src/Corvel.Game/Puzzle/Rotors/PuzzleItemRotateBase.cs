using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The base of every puzzle item that turns about one axis. It owns one angular degree of freedom with a small
/// rigid-body life of its own: touches set its angular velocity, derived items damp, spring or snap it while it
/// is untouched and keep it inside a range through limit corrections, and the physics step integrates it into a
/// turn of the transform about a world axis through the rotation centre. The angle is kept as whole turns plus
/// a remainder in 0..360. A rotor at rest disables itself (sleeps) so that idle rotors cost nothing per step.
/// Angles are in degrees, velocities in degrees per second.
/// </summary>
[RequiresComponent(typeof(TouchInterface))]
public abstract class PuzzleItemRotateBase : PuzzleItemBase
{
    /// <summary>How a drag turns the item: chosen from the camera, always about the axis, or always scrolling.</summary>
    public enum eInteractMode
    {
        Both = 0,
        SideOn = 1,
        FaceOn = 2,
    }

    /// <summary>The way the current touch turns the item.</summary>
    public enum InteractionMode
    {
        Rotate = 0,
        Scroll = 1,
    }

    /// <summary>Below this |dot(camera forward, axis)| a touch of the Both mode scrolls.</summary>
    public const float MinDotForRotateInteraction = 0.4f;

    /// <summary>Seconds a rotor rests untouched before it sleeps.</summary>
    public const float SleepTime = 1f;

    /// <summary>Slower than this (degrees per second) a rotor counts as resting.</summary>
    public const float MinAwakeVelocity = 1f;

    private const float StopSpeed = 0.05f;
    // A limit sound needs the rotor to arrive from further than this, not to rest on the limit.
    private const float LimitArrivalDistance = 0.1f;
    private const float RadiansToDegrees = 57.29578f;
    // The most a single move asks for: a finger far ahead of the item turns it at its greatest speed, not faster.
    private const float MaxDragTurnPerMove = 90f;

    /// <summary>Designer-set: its world position is the rotation centre and its rotation turns the axis; the item itself when unset.</summary>
    public Transform? RotateAround;

    /// <summary>Designer-set: the rotation axis in the frame of <see cref="RotateAround"/> (or of the item).</summary>
    public Vector3 RotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: the greatest angular velocity, degrees per second, either way.</summary>
    public float MaxAngularVelocity = 360f;

    /// <summary>Designer-set: looping turning sound whose volume follows the speed.</summary>
    public AudioClip? RotateAudioClip;

    /// <summary>Designer-set: played when a limit stops the rotor.</summary>
    public AudioClip? HitLimitClip;

    /// <summary>Designer-set: least seconds between two limit sounds.</summary>
    public float HitLimitClipRepeatDelay;

    /// <summary>Designer-set: one of these plays when the rotor starts moving or reverses.</summary>
    public List<AudioClip?> StartMovingSounds = new();

    /// <summary>Designer-set: least speed, or change of velocity, in degrees per second that plays a start-moving sound.</summary>
    public float MinVelocityForStartMovingSound = 5f;

    /// <summary>Designer-set: speed in degrees per second at which the turning sound is at full volume.</summary>
    public float VelocityForMaxAudio = 360f;

    /// <summary>Designer-set: gain on the angle a scrolling drag sweeps.</summary>
    public float FaceOnMultiplier = 1f;

    /// <summary>Designer-set: how a drag turns the item.</summary>
    public eInteractMode InteractMode = eInteractMode.Both;

    /// <summary>Designer-set: a solved rotor is held still.</summary>
    public bool PreventMovementOnSolve;

    private Vector3 initialLocalPosition;
    private Vector3 initialGrabPosition;
    private Vector3 touchPlaneNormalLocal;
    private Vector3 touchPlaneRotateCenterLocal;
    // The angle from the grab point to the finger at the last turning move, counted on through whole turns.
    private float dragTurn;
    private bool suppressLimitSound;
    private bool reportedBadVelocity;
    private int reportedBadDrag;

    /// <summary>Degrees per second; positive turns towards cross(axis, u).</summary>
    public float AngularVelocity { get; protected set; }

    /// <summary>The velocity at the end of the previous step.</summary>
    public float PreviousAngularVelocity { get; private set; }

    /// <summary>The angle turned since start, kept in 0..360; whole turns are in <see cref="NumFullRotations"/>.</summary>
    public float TotalRotation { get; protected set; }

    /// <summary>Whole turns, negative for turns the other way.</summary>
    public int NumFullRotations { get; protected set; }

    /// <summary>The touch receiver on the item's object, found on start.</summary>
    public TouchInterface? TouchInt { get; private set; }

    /// <summary>The local rotation found on start: the pose at angle 0.</summary>
    public Quaternion InitialLocalRotation { get; protected set; }

    /// <summary>Degrees turned in the last step.</summary>
    public float ActualAngularVelocityAppliedThisFrame { get; private set; }

    /// <summary>The world point under the finger at the last turning drag.</summary>
    public Vector3 CurrentGrabPosition { get; private set; }

    public Vector3 TouchPlaneNormalWorld { get; private set; }

    public Vector3 TouchPlaneRotateCenterWorld { get; private set; }

    public InteractionMode Mode { get; private set; }

    /// <summary>Seconds spent resting.</summary>
    public float SleepTimer { get; private set; }

    /// <summary>Seconds since the limit sound last played; a rotor that never played it is ready to.</summary>
    public float HitLimitRepeatTimer { get; private set; } = float.MaxValue;

    public AudioSource? RotateAudio { get; private set; }

    public AudioSource? MovingAudioSource { get; private set; }

    /// <summary>The item's receiver holds at least one touch.</summary>
    public bool IsTouched() => TouchInt.Live() is { } receiver && receiver.GetNumTouches() > 0;

    public float GetAbsoluteRotation() => TotalRotation + 360f * NumFullRotations;

    public Vector3 GetRotationCenter() => (RotateAround.Live() ?? Transform).Position;

    public Vector3 GetWorldRotateAxis() => (RotateAround.Live() ?? Transform).Rotation * RotateAxis;

    /// <summary>Every rotor starts asleep, woken by a touch, a change to Active, a contact or a derived item.</summary>
    protected override void Start()
    {
        base.Start();
        TouchInt = GetComponent<TouchInterface>();
        if (RotateAudioClip is not null)
        {
            var audio = SceneObject.AddComponent<AudioSource>();
            audio.Loop = true;
            audio.PlayOnAwake = false;
            audio.Clip = RotateAudioClip;
            RotateAudio = audio;
        }
        InitialLocalRotation = Transform.LocalRotation;
        initialLocalPosition = Transform.LocalPosition;
        Enabled = false;
        if (StartMovingSounds.Count > 0)
        {
            var moving = SceneObject.AddComponent<AudioSource>();
            moving.PlayOnAwake = false;
            moving.Clip = StartMovingSounds[0];
            MovingAudioSource = moving;
        }
    }

    protected override void OnSetState(PuzzleStates state)
    {
        if (state == PuzzleStates.Active) WakeUp();
    }

    /// <summary>Extra angular velocity that keeps the item inside its range this step; none here.</summary>
    protected virtual float GetPositionCorrectionVelocity() => 0f;

    /// <summary>Change of velocity after a step whose position correction acted.</summary>
    protected virtual float GetVelocityCorrection() => GetPositionCorrectionVelocity();

    /// <summary>Runs each step while the item is untouched.</summary>
    protected virtual void UpdateVelocity()
    {
    }

    protected virtual void OnSleep()
    {
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual bool CanSleep() => true;

    /// <summary>Integrates the velocity. Derived items call it first, then add their own tests.</summary>
    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        HitLimitRepeatTimer += dt;
        if (dt <= float.Epsilon) return;

        if (!float.IsFinite(AngularVelocity))
        {
            if (!reportedBadVelocity) World.Log.Warning("Rotor " + Name + " was given an angular velocity that is not a finite number; it stops");
            reportedBadVelocity = true;
            AngularVelocity = 0f;
        }
        AngularVelocity = FloatMath.Clamp(AngularVelocity, -MaxAngularVelocity, MaxAngularVelocity);
        if (PreventMovementOnSolve && IsSolved()) AngularVelocity = 0f;

        // Both before anything moves. The second call is a query: the limit sound belongs to the first.
        var p = GetPositionCorrectionVelocity();
        suppressLimitSound = true;
        var q = GetVelocityCorrection();
        suppressLimitSound = false;

        ActualAngularVelocityAppliedThisFrame = 0f;
        if (p != 0f || AngularVelocity != 0f)
        {
            var applied = (p + AngularVelocity) * dt;
            ActualAngularVelocityAppliedThisFrame = applied;
            TurnBy(applied);
            TotalRotation += applied;
            if (p != 0f) AngularVelocity += q;
        }

        if (RotateAudio.Live() is { } turning) turning.Volume = FloatMath.Clamp01(MathF.Abs(AngularVelocity) / VelocityForMaxAudio);

        if (TotalRotation > 360f)
        {
            TotalRotation -= 360f;
            NumFullRotations++;
        }
        else if (TotalRotation < 0f)
        {
            TotalRotation += 360f;
            NumFullRotations--;
        }

        var touched = IsTouched();
        if (!touched)
        {
            UpdateVelocity();
            if (MathF.Abs(AngularVelocity) < StopSpeed)
            {
                AngularVelocity = 0f;
                StopAudio();
            }
        }

        PlayStartMovingSound();
        PreviousAngularVelocity = AngularVelocity;

        if (MathF.Abs(AngularVelocity) < MinAwakeVelocity && !touched && CanSleep())
        {
            SleepTimer += dt;
            if (SleepTimer > SleepTime)
            {
                Enabled = false;
                OnSleep();
            }
        }
        else
        {
            SleepTimer = 0f;
        }
    }

    private void PlayStartMovingSound()
    {
        if (MovingAudioSource.Live() is not { } moving) return;
        var v = AngularVelocity;
        var previous = PreviousAngularVelocity;
        var started = StartMovingSounds.Count > 0 && previous == 0f && v != 0f && MathF.Abs(v) >= MinVelocityForStartMovingSound;
        var reversed = FloatMath.Sign(v) != FloatMath.Sign(previous) && MathF.Abs(v - previous) >= MinVelocityForStartMovingSound;
        if ((started || reversed) && !moving.IsPlaying)
        {
            moving.Clip = Utils.PickRandomFromList(StartMovingSounds);
            moving.Play();
        }
        if (MathF.Abs(v) <= float.Epsilon)
        {
            moving.Stop();
            moving.Time = 0f;
        }
    }

    /// <summary>
    /// The snap's velocity towards a detent <paramref name="delta"/> degrees away, landing exactly on it within the
    /// step (<see cref="Detents.LandOn"/>). A landing slower than the stop speed would be zeroed by this step before
    /// it moved, leaving the rotor at rest a hair off its detent and never in place; the rest of the way is turned
    /// at once instead, and the rotor stands still on the detent.
    /// </summary>
    protected float LandOnDetent(float velocity, float delta)
    {
        var dt = World.Time.DeltaTime;
        var landing = Detents.LandOn(velocity, delta, dt);
        if (delta == 0f || MathF.Abs(landing) >= StopSpeed || landing != delta / dt) return landing;
        TurnBy(delta);
        TotalRotation += delta;
        return 0f;
    }

    /// <summary>Re-enables a sleeping rotor, running <see cref="OnAwake"/> only when it was asleep.</summary>
    public void WakeUp()
    {
        if (!Enabled) OnAwake();
        Enabled = true;
        SleepTimer = 0f;
    }

    /// <summary>Damping is the share of velocity lost per second, whatever the step length.</summary>
    public void DampVelocity(float damping) => AngularVelocity *= MathF.Pow(1f - damping, World.Time.DeltaTime);

    public void SimGravity(float gravScale, Vector3 centreOfMass)
    {
        var r = Transform.Position - centreOfMass;
        r.y = 0f;
        var force = new Vector3(0f, -1f, 0f) * (gravScale * 1000f);
        AngularVelocity += World.Time.DeltaTime * Vector3.Dot(Vector3.Cross(r, force), GetWorldRotateAxis());
    }

    /// <summary>The velocity that lands the rotor on a lower limit it would pass this step; 0 when it would not.</summary>
    public float GetMinLimitCorrection(float limit)
    {
        var dt = World.Time.DeltaTime;
        if (dt <= float.Epsilon) return 0f;
        var absolute = GetAbsoluteRotation();
        var predicted = absolute + AngularVelocity * dt;
        if (limit <= predicted) return 0f;
        if (absolute - limit > LimitArrivalDistance) PlayHitLimitSound();
        return (limit - predicted) / dt;
    }

    /// <summary>The velocity that lands the rotor on an upper limit it would pass this step; 0 when it would not.</summary>
    public float GetMaxLimitCorrection(float limit)
    {
        var dt = World.Time.DeltaTime;
        if (dt <= float.Epsilon) return 0f;
        var absolute = GetAbsoluteRotation();
        var predicted = absolute + AngularVelocity * dt;
        if (limit >= predicted) return 0f;
        if (limit - absolute > LimitArrivalDistance) PlayHitLimitSound();
        return (limit - predicted) / dt;
    }

    /// <summary>The lower limit's correction when it acts, else the upper limit's: the range every limited rotor keeps.</summary>
    protected float GetLimitCorrection(float min, float max)
    {
        var lower = GetMinLimitCorrection(min);
        return lower != 0f ? lower : GetMaxLimitCorrection(max);
    }

    private void PlayHitLimitSound()
    {
        if (HitLimitClip is null || suppressLimitSound || HitLimitRepeatTimer < HitLimitClipRepeatDelay) return;
        Utils.PlayAudioClip2D(HitLimitClip, 1f);
        HitLimitRepeatTimer = 0f;
    }

    public void StopAudio()
    {
        if (RotateAudio.Live() is { IsPlaying: true } turning) turning.Stop();
    }

    /// <summary>Back to the pose found on start, at angle 0.</summary>
    public void ResetRotation()
    {
        RestoreInitialPose();
        TotalRotation = 0f;
        NumFullRotations = 0;
    }

    /// <summary>Turns the item by <paramref name="degrees"/> about the world axis through the rotation centre; the angle is the caller's to keep.</summary>
    protected void TurnBy(float degrees)
    {
        var turn = Quaternion.AngleAxis(degrees, GetWorldRotateAxis());
        var pivot = RotateAround.Live();
        // Turning about the item's own origin leaves its position alone; writing it back would only add rounding.
        if (pivot is not null && pivot != Transform)
        {
            var centre = pivot.Position;
            Transform.Position = centre + turn * (Transform.Position - centre);
        }
        Transform.Rotation = turn * Transform.Rotation;
    }

    private void RestoreInitialPose()
    {
        Transform.SetLocalPositionAndRotation(initialLocalPosition, InitialLocalRotation);
    }

    /// <summary>The drag plane's centre in world space by the item's current transform (the item's origin before any touch).</summary>
    private Vector3 TouchCentreNow() => Transform.TransformPoint(touchPlaneRotateCenterLocal);

    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Vector3.Cross(GetWorldRotateAxis() * AngularVelocity, worldPoint - TouchCentreNow());

    /// <summary>Turns the item so that <paramref name="current"/> moves towards <paramref name="target"/> about the axis.</summary>
    public void RotatePointToPoint(Vector3 current, Vector3 target)
    {
        var c = TouchCentreNow();
        var u = (current - c).Normalized;
        var v = (target - c).Normalized;
        var theta = MathF.Acos(FloatMath.Clamp(Vector3.Dot(u, v), 0f, 1f)) * RadiansToDegrees;
        if (Vector3.Dot(GetWorldRotateAxis(), Vector3.Cross(v, u)) > 0f) theta = -theta;
        TurnBy(theta);
        TotalRotation += theta;
    }

    /// <summary>Wakes both rotors and turns each so that its contact point moves to the midpoint of the two.</summary>
    public void SolveContact(PuzzleItemRotateBase other, Vector3 pointOnThis, Vector3 pointOnOther, Vector3 normalFromOther)
    {
        WakeUp();
        other.WakeUp();
        var middle = (pointOnThis + pointOnOther) * 0.5f;
        RotatePointToPoint(pointOnThis, middle);
        other.RotatePointToPoint(pointOnOther, middle);
    }

    /// <summary>Wakes both rotors and exchanges the velocity that would close the contact along <paramref name="normal"/>.</summary>
    public void SolveContactVelocity(PuzzleItemRotateBase other, Vector3 pointOnThis, Vector3 pointOnOther, Vector3 normal)
    {
        WakeUp();
        other.WakeUp();
        var closing = Vector3.Dot(normal, other.GetPointVelocity(pointOnOther) - GetPointVelocity(pointOnThis));
        if (closing <= 0f) return;
        var jThis = Vector3.Cross(GetWorldRotateAxis(), pointOnThis - TouchCentreNow());
        var jOther = Vector3.Cross(other.GetWorldRotateAxis(), pointOnOther - other.TouchCentreNow());
        var exchange = closing / (-Vector3.Dot(normal, jThis) - Vector3.Dot(normal, jOther));
        // Contact points on the axes have no lever to exchange through.
        if (!float.IsFinite(exchange)) return;
        AngularVelocity -= exchange;
        other.AngularVelocity += exchange;
    }

    /// <summary>Builds the drag plane of the touch and starts the turning sound.</summary>
    public virtual void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        WakeUp();
        var camera = World.Cameras.Main;
        var axis = GetWorldRotateAxis();
        var centre = GetRotationCenter();
        Mode = InteractMode switch
        {
            eInteractMode.SideOn => InteractionMode.Rotate,
            eInteractMode.FaceOn => InteractionMode.Scroll,
            _ => camera is not null && MathF.Abs(Vector3.Dot(camera.Transform.Forward, axis)) < MinDotForRotateInteraction
                ? InteractionMode.Scroll
                : InteractionMode.Rotate,
        };

        var ray = default(Ray);
        var hitPoint = default(Vector3);
        var hit = false;
        if (camera is not null)
        {
            ray = camera.ScreenPointToRay(touch.startPixelPosition);
            if (GetComponent<Collider>() is { } collider && collider.Raycast(ray, out var rayHit))
            {
                hit = true;
                hitPoint = rayHit.Point;
            }
        }

        if (Mode == InteractionMode.Scroll)
        {
            if (hit)
            {
                var offset = hitPoint - centre;
                var radius = (offset - axis * Vector3.Dot(axis, offset)).Magnitude;
                SetTouchPlane(-ray.direction, centre - ray.direction * radius);
            }
            else
            {
                TouchInt.Live()?.InvalidateAllTouches();
            }
        }
        else
        {
            // The plane goes through the rotation centre, not the face the finger landed on: seen off the axis, a
            // plane in front of the centre lies round a point the screen shows beside the item's centre, and a
            // finger circling the item would turn it by far more or less than its own turn. The grab point is where
            // the finger went down on that plane (on the item when the ray runs along the plane), so that the first
            // move does not jump by the parallax between the face and the plane.
            SetTouchPlane(axis, centre);
            if (camera is not null && new Plane(axis, centre).Raycast(ray, out var enter)) initialGrabPosition = Transform.InverseTransformPoint(ray.GetPoint(enter));
            else if (hit) initialGrabPosition = Transform.InverseTransformPoint(hitPoint);
            dragTurn = 0f;
        }

        if (RotateAudio.Live() is { } turning)
        {
            turning.Volume = 0f;
            turning.Play();
        }
    }

    private void SetTouchPlane(Vector3 normal, Vector3 centre)
    {
        TouchPlaneNormalWorld = normal;
        TouchPlaneRotateCenterWorld = centre;
        touchPlaneNormalLocal = Transform.InverseTransformDirection(normal);
        touchPlaneRotateCenterLocal = Transform.InverseTransformPoint(centre);
    }

    /// <summary>Sets the velocity that carries the drag through the next physics steps.</summary>
    public virtual void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera)
        {
            AngularVelocity = 0f;
            return;
        }
        var degrees = Mode == InteractionMode.Rotate ? RotateDragAngle(camera, touch) : ScrollDragAngle(camera, touch);
        SetDragVelocity(touch, degrees);
    }

    public virtual void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
    }

    /// <summary>
    /// The angle that brings the grab point, which turns with the item, under the finger, asked for at most 90
    /// degrees a move. The angle is counted on from the last move's rather than taken afresh in −180..180: an item
    /// that lags its finger by more than half a turn (a fast flick, a detent or limit holding it) still turns the
    /// way the finger went, and a long arc leaves it where the finger's whole turn names.
    /// </summary>
    private float RotateDragAngle(Camera camera, ControlManagerBase.TouchInfo touch)
    {
        var centre = TouchCentreNow();
        var plane = new Plane(Transform.TransformDirection(touchPlaneNormalLocal), centre);
        var ray = camera.ScreenPointToRay(touch.pixelPosition);
        if (!plane.Raycast(ray, out var enter)) return 0f;
        var finger = ray.GetPoint(enter);
        var u = (finger - centre).Normalized;
        var grab = plane.ClosestPointOnPlane(Transform.TransformPoint(initialGrabPosition));
        var w = (grab - centre).Normalized;
        CurrentGrabPosition = finger;
        // A finger or grab point on the axis has no angle: nothing is asked and the count stands.
        if (u == Vector3.Zero || w == Vector3.Zero) return 0f;
        var theta = MathF.Acos(FloatMath.Clamp(Vector3.Dot(u, w), -1f, 1f)) * RadiansToDegrees;
        if (Vector3.Dot(GetWorldRotateAxis(), Vector3.Cross(u, w)) > 0f) theta = -theta;
        // A finger at no finite point gives no angle; the caller reports it and the count stands.
        if (!float.IsFinite(theta)) return theta;
        theta += 360f * MathF.Round((dragTurn - theta) / 360f);
        dragTurn = theta;
        return FloatMath.Clamp(theta, -MaxDragTurnPerMove, MaxDragTurnPerMove);
    }

    /// <summary>The finger's sweep across the plane facing the camera since the last frame, as an angle about the axis.</summary>
    private float ScrollDragAngle(Camera camera, ControlManagerBase.TouchInfo touch)
    {
        var plane = new Plane(TouchPlaneNormalWorld, TouchPlaneRotateCenterWorld);
        var current = camera.ScreenPointToRay(touch.pixelPosition);
        var previous = camera.ScreenPointToRay(touch.prevPixelPosition);
        if (!plane.Raycast(current, out var enterCurrent) || !plane.Raycast(previous, out var enterPrevious)) return 0f;
        var axis = GetWorldRotateAxis();
        var sweep = current.GetPoint(enterCurrent) - previous.GetPoint(enterPrevious);
        sweep -= axis * Vector3.Dot(axis, sweep);
        var theta = sweep.Magnitude / (TouchPlaneRotateCenterWorld - GetRotationCenter()).Magnitude * FaceOnMultiplier;
        if (Vector3.Dot(axis, Vector3.Cross(sweep, current.direction)) < 0f) theta = -theta;
        return theta * RadiansToDegrees;
    }

    /// <summary>A drag that yields no finite speed (a frame of no time, a grab on the axis) leaves the rotor still.</summary>
    private void SetDragVelocity(ControlManagerBase.TouchInfo touch, float degrees)
    {
        var velocity = degrees / World.Time.DeltaTime;
        if (!float.IsFinite(velocity))
        {
            if (reportedBadDrag != touch.serial) World.Log.Warning("Drag on rotor " + Name + " gave no finite turning speed; the rotor holds still");
            reportedBadDrag = touch.serial;
            velocity = 0f;
        }
        AngularVelocity = velocity;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemRotateSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemRotateSaveData data) return;
        if (float.IsNaN(TotalRotation))
        {
            KLDebug.Assert(false, "NaN TotalRotation when saving RotateItemBase");
            TotalRotation = 0f;
        }
        data.Rotation = TotalRotation;
        data.NumFullRotations = NumFullRotations;
    }

    /// <summary>Restores the angle and the pose it gives (whole turns leave the pose alone) and stops the rotor.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemRotateSaveData data)
        {
            var rotation = data.Rotation;
            if (float.IsNaN(rotation))
            {
                KLDebug.Assert(false, "NaN data.Rotation when Loading RotateItemBase");
                rotation = 0f;
            }
            TotalRotation = rotation;
            NumFullRotations = data.NumFullRotations;
        }
        AngularVelocity = 0f;
        RestoreInitialPose();
        TurnBy(TotalRotation);
    }

    /// <summary>The rotor's angle: the remainder and the whole turns.</summary>
    public class PuzzleItemRotateSaveData : PuzzleItemSaveData
    {
        public float Rotation;

        public int NumFullRotations;
    }
}
