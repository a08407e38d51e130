using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// How the camera rig may move while a face is current: it sits on the face's target camera and decides what the
/// camera circles or looks out from, how far it may turn, how touches turn it, where a rig arriving from
/// elsewhere should come to rest, which point a transition leaving the face passes through, and the depth of
/// field. Each rig keeps its motion in a dynamics object the limits create for it.
/// </summary>
public abstract class CameraLimits : SceneComponent
{
    // The base screen the touch-to-turn gain is tuned for.
    private const float BaseScreenWidth = 1024f;
    private const float BaseScreenHeight = 768f;

    /// <summary>Designer-set: this is the variant for devices that use mobile cameras.</summary>
    public bool MobileCamera;

    /// <summary>Designer-set: the share (0..1) of the distance from here to the focus that the rig's pinch zoom may cover.</summary>
    public float ZoomPct = 0.3f;

    /// <summary>Designer-set: the focus point; none uses this object's parent.</summary>
    public Transform? FocusOverride;

    /// <summary>Designer-set: depth-of-field focus distance in world units, used when above 0.</summary>
    public float OverrideDofDistance = -1f;

    /// <summary>Designer-set: depth-of-field focus range in world units.</summary>
    public float DofRange = 1f;

    /// <summary>Designer-set: depth of field is used on this face on devices other than Metal ones.</summary>
    public bool EnabledForSlowDevices = true;

    /// <summary>Designer-set: touch-to-turn gain, degrees per second per base-screen pixel per second.</summary>
    public float PanTiltSpeed = 0.07f;

    /// <summary>Designer-set: share (0..1) of the turn speed lost per second.</summary>
    public float PanTiltDamping = 0.99f;

    /// <summary>Designer-set: a point that a transition leaving this face passes through.</summary>
    public Transform? SafeExitPoint;

    /// <summary>Designer-set: use the safe exit point without its distance and direction tests.</summary>
    public bool AlwaysUseSafeExitpoint;

    /// <summary>Designer-set: largest angle in degrees between the ways to the target and to the safe exit point.</summary>
    public float SafeExitMaxAngle = 180f;

    /// <summary>Designer-set: the rig blends the main camera's clip planes to this camera's.</summary>
    public bool OverrideClippingPlanes;

    public Transform? CameraFocus;

    public float CamRadius;

    /// <summary>Which way a finger's drag turns the camera: orbiting cameras follow it, outward ones oppose it, fixed ones do not turn.</summary>
    protected abstract float TouchTurnSense { get; }

    /// <summary>Whether this variant moves about the focus and so cannot work without one.</summary>
    protected virtual bool UsesFocus => true;

    protected override void Start()
    {
        CameraFocus = FocusOverride.Live() ?? Transform.Parent;
        KLDebug.Assert(!UsesFocus || CameraFocus is not null, "Camera limits have no focus: set FocusOverride or give the object a parent on " + Name);
        CamRadius = CameraFocus is null ? 0f : Vector3.Distance(Transform.Position, CameraFocus.Position);
    }

    /// <summary>Pulls the rotation back within the limits; true when it changed.</summary>
    protected abstract bool GetCorrectedAngleInternal(ref Quaternion rotation);

    public bool GetCorrectedAngle(ref Quaternion rotation) => GetCorrectedAngleInternal(ref rotation);

    public abstract CameraDynamics CreateCameraDynamics();

    public abstract void UpdateCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor);

    /// <summary>Where a rig arriving on this face should come to rest.</summary>
    public abstract void GetClosestValidTransform(ref Vector3 position, ref Quaternion orientation);

    /// <summary>Run in each physics step while the rig is interactive on this face.</summary>
    public virtual void FixedStepCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
    }

    /// <summary>The rig has arrived on this face at the end of a transition or a cutscene.</summary>
    public virtual void OnBecameCurrent()
    {
    }

    /// <summary>A finger on the camera stops it turning.</summary>
    public virtual void OnCamTouchStart(CameraDynamics dynamics, ControlManagerBase.TouchInfo touch)
    {
        dynamics.PanVelocity = 0f;
        dynamics.TiltVelocity = 0f;
    }

    /// <summary>Sets the turn from the finger's speed, scaled to the base screen.</summary>
    public virtual void OnCamTouchMove(CameraDynamics dynamics, ControlManagerBase.TouchInfo touch)
    {
        var aspect = World.Cameras.Main?.Aspect ?? World.Screen.Aspect;
        var gain = PanTiltSpeed * TouchTurnSense;
        dynamics.TiltVelocity = gain * -BaseScreenHeight * touch.velocity.y;
        dynamics.PanVelocity = gain * BaseScreenWidth * touch.velocity.x * aspect;
    }

    /// <summary>The safe exit point for a transition from the camera to the target, when it lies nearer and ahead.</summary>
    public virtual bool GetSafePointForTransition(Transform camera, Vector3 targetPosition, Quaternion targetOrientation, out Vector3 safePoint)
    {
        safePoint = default;
        if (SafeExitPoint.Live() is not { } exit) return false;
        var toTarget = targetPosition - camera.Position;
        var toSafe = exit.Position - camera.Position;
        if (!AlwaysUseSafeExitpoint && (toTarget.SqrMagnitude <= toSafe.SqrMagnitude || Vector3.Dot(toTarget, toSafe) <= 0f)) return false;
        if (!(Vector3.Angle(toTarget, toSafe) < SafeExitMaxAngle)) return false;
        safePoint = exit.Position;
        return true;
    }

    public float GetDofDistance()
    {
        if (OverrideDofDistance > 0f) return OverrideDofDistance;
        var focus = FocusOverride.Live() ?? Transform.Parent;
        return focus is null ? 0f : Vector3.Distance(Transform.Position, focus.Position);
    }

    public float GetDofRange() => DofRange;

    public bool IsDofEnabled() => World.App.GraphicsDeviceVersion.StartsWith("Metal", StringComparison.Ordinal) || EnabledForSlowDevices;

    public Transform? GetCameraFocus() => CameraFocus;

    /// <summary>Asserts and answers false when the rig passes dynamics these limits did not make.</summary>
    protected static bool IsOwn<T>(CameraDynamics dynamics) where T : CameraDynamics
    {
        var own = dynamics is T;
        KLDebug.Assert(own, "CameraDynamics are the wrong type!");
        return own;
    }

    /// <summary>Cancels the part of this frame's turn that would carry the camera past a limit, before it is applied.</summary>
    protected void ApplyLimits(CameraDynamics dynamics, Transform camera)
    {
        var dt = World.Time.DeltaTime;
        if (!(dt > 0f)) return;
        var predicted = PredictTurn(camera.Rotation, dynamics.PanVelocity, dynamics.TiltVelocity, dt);
        var corrected = predicted;
        if (!GetCorrectedAngleInternal(ref corrected)) return;
        CorrectTurn(ref dynamics.PanVelocity, ref dynamics.TiltVelocity, predicted, corrected, dt);
    }

    /// <summary>The rotation after a step of <paramref name="dt"/> of panning about world up and tilting about the panned right axis.</summary>
    internal static Quaternion PredictTurn(Quaternion rotation, float pan, float tilt, float dt)
    {
        var panned = Quaternion.AngleAxis(pan * dt, Vector3.Up) * rotation;
        return Quaternion.AngleAxis(tilt * dt, panned * Vector3.Right) * panned;
    }

    /// <summary>Changes the turn speeds so that the step lands on <paramref name="corrected"/> rather than <paramref name="predicted"/>.</summary>
    internal static void CorrectTurn(ref float pan, ref float tilt, Quaternion predicted, Quaternion corrected, float dt)
    {
        var d = Quaternion.Inverse(predicted) * corrected;
        pan += KLMath.GetRotationAroundAxis(d, d * Vector3.Up) / dt;
        tilt += KLMath.GetRotationAroundAxis(d, d * Vector3.Right) / dt;
    }

    /// <summary>Turns the camera about the focus by this frame's pan and tilt, then lets the turn die down.</summary>
    protected void TurnAboutFocus(CameraDynamics dynamics, Transform camera, Vector3 focus)
    {
        var dt = World.Time.DeltaTime;
        camera.RotateAround(focus, Vector3.Up, dynamics.PanVelocity * dt);
        camera.RotateAround(focus, camera.Right, dynamics.TiltVelocity * dt);
        var keep = MathF.Pow(FloatMath.Clamp01(1f - PanTiltDamping), dt);
        dynamics.PanVelocity *= keep;
        dynamics.TiltVelocity *= keep;
    }

    /// <summary>The direction with its height taken out, of unit length (zero for a vertical one).</summary>
    protected static Vector3 Flat(Vector3 v) => new Vector3(v.x, 0f, v.z).Normalized;

    /// <summary>How far in degrees a direction points above or below the horizontal.</summary>
    protected static float Elevation(Vector3 v) => KLMath.ACosSafe(Vector3.Dot(v, Flat(v))) * FloatMath.Rad2Deg;

    /// <summary>Pitch with looking up positive, past the vertical when the view is upside down.</summary>
    protected static float PitchUp(Quaternion q)
    {
        var forward = q * Vector3.Forward;
        var p = forward.y >= 0f ? Elevation(forward) : -Elevation(forward);
        return (q * Vector3.Up).y < 0f ? 180f - p : p;
    }

    /// <summary>Clamps an upward-positive pitch into min..max by turning about the rotation's own right axis.</summary>
    protected static bool ClampPitchUp(ref Quaternion q, float min, float max)
    {
        var p = PitchUp(q);
        float limit;
        if (p > max) limit = max;
        else if (p < min) limit = min;
        else return false;
        q = Quaternion.AngleAxis(p - limit, q * Vector3.Right) * q;
        return true;
    }

    /// <summary>The per-rig motion on a face: turn speeds in degrees per second.</summary>
    public abstract class CameraDynamics
    {
        /// <summary>About world up.</summary>
        public float PanVelocity;

        /// <summary>About the camera's right axis.</summary>
        public float TiltVelocity;
    }
}
