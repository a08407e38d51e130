using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The camera rig, on the object of a real camera. It follows a target camera: while the target is current its
/// limits drive the rig (orbit, pan, tilt, clamp) with a pinch-zoom offset on top, and taps, double taps and
/// pinches go to the subscribers; a new target is flown to, and a cutscene camera is followed and then blended
/// back from. The level controller attaches one rig at a time and hands it the camera's touches.
/// </summary>
public partial class CameraController : SceneComponent
{
    public enum TransState
    {
        Interactive = 0,
        LerpToNewTarget = 1,
        PlayCutscene = 2,
    }

    public enum CutsceneMode
    {
        Lerp = 0,
        Clamp = 1,
    }

    public delegate void ZoomNotify(float distRatio, ControlManagerBase.TouchInfo touch1, ControlManagerBase.TouchInfo touch2);

    public delegate void DoubleTapNotify(ControlManagerBase.TouchInfo touch, Ray lastTapRay);

    public delegate void TransitionFinishedDelegate();

    public delegate void CutsceneEndCallback();

    // A touch that ends younger than this is a tap, and a tap this soon after the last one a double tap.
    private const float TapTime = 0.2f;
    private const float DoubleTapTime = 0.4f;
    private const float ShakeScale = 0.03f;
    // Fingers closer than this (pixels, or normalised units for the initial spread) give no usable pinch ratio.
    private const float MinPinchPixels = 1e-3f;
    private const float MinPinchSpread = 1e-6f;

    /// <summary>Shared by every rig: pinch zoom is off while set.</summary>
    public static bool DisableZoom;

    /// <summary>Designer-set: per-second blend factor of interactive viewing and of slow transitions.</summary>
    public float LerpFactor = 0.2f;

    /// <summary>Designer-set: per-second blend factor of fast transitions.</summary>
    public float LerpFactorFast = 12f;

    /// <summary>Designer-set: lowest per-second position factor in the first second of a slow transition.</summary>
    public float MaxInitialLerp = 0.2f;

    /// <summary>Designer-set: lowest per-second position factor in the first second of a fast transition.</summary>
    public float MaxInitialLerpFast = 0.4f;

    /// <summary>Designer-set: pinch-zoom gain, world units per unit of spread ratio.</summary>
    public float ZoomMult = 1f;

    /// <summary>Designer-set: how fast the zoom offset dies away once the fingers are off, per second.</summary>
    public float ZoomOutSpeed = 5f;

    /// <summary>Designer-set: played when a transition starts.</summary>
    public AudioClip? ZoomInNoise;

    /// <summary>Designer-set: shake noise frequency, per second.</summary>
    public float CameraShakeFrequency;

    /// <summary>Designer-set: shake amplitude, in hundredths of three world units (scaled by 0.03).</summary>
    public float CameraShakeMagnitude;

    /// <summary>Designer-set: every enable puts the rig back to its local pose at creation.</summary>
    public bool RestoreStartCameraTransformWhenEnabled;

    public Camera? theCamera;
    public TouchInterface? TouchInter;
    public SimpleDofCircle? DofComponent;

    public Camera? CurrentTarget;
    public CameraLimits? CurrentLimits;
    public CameraLimits.CameraDynamics? CurrentLimitDynamics;

    public TransState eTransState = TransState.Interactive;
    public float TimeInTransition;
    public bool UseFastTransition;
    public Vector3 TransitionTargetPos;
    public Quaternion TransitionTargetRot = Quaternion.Identity;
    public Vector3 TransitionSafePoint;
    public TransitionFinishedDelegate? OnTransitionFinished;

    /// <summary>Called instead of <see cref="OnTransitionFinished"/> when the running transition is taken over before it arrives.</summary>
    public TransitionFinishedDelegate? OnTransitionSuperseded;

    /// <summary>In the rig's local axes.</summary>
    public Vector3 CurrentZoomOffset;

    /// <summary>Normalised distance between the two fingers when the second landed.</summary>
    public float InitialMultiTouchDistance;

    /// <summary>Real time since start-up of the last tap that was not a double tap.</summary>
    public double LastTapTime;

    public Ray LastTapRay;

    /// <summary>Raised each interactive frame while two fingers are on the rig, with their spread over the initial spread.</summary>
    public ZoomNotify? ZoomDelegateList;

    /// <summary>Raised when a tap follows the last tap within the double-tap time, with the last tap's ray.</summary>
    public DoubleTapNotify? DoubleTapDelegateList;

    private Quaternion initialLocalRotation = Quaternion.Identity;
    private Vector3 initialLocalPosition;
    private float originalNearClipPlane;
    private float originalFarClipPlane;

    private bool shakeEnabled;
    private float currentShakeTime;
    private Vector3 positionBeforeCameraShake;
    private bool shouldRestorePreShakePosition;

    static CameraController() => EngineStatics.RegisterReset(() => DisableZoom = false);

    public static void SetZoomEnabled(bool enable) => DisableZoom = !enable;

    public static bool IsZoomEnabled() => !DisableZoom;

    public Camera? GetCurrentTarget() => CurrentTarget;

    public bool IsPlayingCutscene() => eTransState == TransState.PlayCutscene;

    protected override void OnCreate()
    {
        theCamera = GetComponent<Camera>();
        KLDebug.Assert(theCamera is not null, "Failed to find camera component on CameraController object");
        dynamicsByKind = new(5);
        DisableZoom = false;
        TouchInter = GetComponent<TouchInterface>();
        // The level controller switches the rig on when it attaches it.
        Enabled = false;
        CurrentZoomOffset = Vector3.Zero;
        eTransState = TransState.Interactive;
        initialLocalRotation = Transform.LocalRotation;
        initialLocalPosition = Transform.LocalPosition;
        originalNearClipPlane = theCamera?.NearClipPlane ?? 0f;
        originalFarClipPlane = theCamera?.FarClipPlane ?? 0f;
        if (GetComponent<CameraAspectLimit>() is null) SceneObject.AddComponent<CameraAspectLimit>();
    }

    protected override void Start()
    {
        PlatformSettings.ApplyRecommendedSettings();
        DofComponent.Live()?.SetEnabledByPerformanceSettings(PlatformSettings.GetRecommendedSettings().enableDepthOfField);
    }

    public void SetEnabled(bool enable)
    {
        Enabled = enable;
        if (theCamera.Live() is { } camera) camera.Enabled = enable;
        if (GetComponent<AudioListener>() is { } listener) listener.Enabled = enable;
        DofComponent = GetComponent<SimpleDofCircle>();
        if (DofComponent is { } dof)
        {
            if (enable && CurrentLimits.Live() is { } limits && limits.IsDofEnabled()) dof.SetEnabledByCamera(true);
            else dof.FadeOutByCamera();
        }
        if (enable && RestoreStartCameraTransformWhenEnabled) Transform.SetLocalPositionAndRotation(initialLocalPosition, initialLocalRotation);
    }

    public void SetCameraShakeEnabled(bool enabled)
    {
        currentShakeTime = 0f;
        shakeEnabled = enabled;
        shouldRestorePreShakePosition = false;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        // While paused the rig neither moves, shakes nor refocuses.
        if (PauseManager.Instance.Live() is { Paused: true } || !(dt > 0f)) return;
        if (shouldRestorePreShakePosition) Transform.Position = positionBeforeCameraShake;

        switch (eTransState)
        {
            case TransState.Interactive:
                UpdateInteractive(dt);
                break;
            case TransState.LerpToNewTarget:
                UpdateTransition(dt);
                break;
            case TransState.PlayCutscene:
                UpdateCutscene(dt);
                break;
        }

        if (eTransState != TransState.PlayCutscene) Transform.Rotation = Quaternion.LookRotation(Transform.Forward, Vector3.Up);

        if (DofComponent.Live() is { } dof && CurrentTarget.Live() is not null && CurrentLimits.Live() is { } limits)
        {
            dof.TargetFocusDist = limits.GetDofDistance();
            dof.TargetFocusRange = limits.DofRange;
        }

        if (shakeEnabled) Shake(dt);
    }

    protected override void FixedUpdate()
    {
        if (eTransState == TransState.Interactive && CurrentLimits.Live() is { } limits && CurrentLimitDynamics is { } dynamics)
        {
            limits.FixedStepCameraTransform(dynamics, Transform, LerpFactor);
        }
    }

    private void Shake(float dt)
    {
        positionBeforeCameraShake = Transform.Position;
        shouldRestorePreShakePosition = true;
        currentShakeTime += dt;
        var t = currentShakeTime * CameraShakeFrequency;
        var amount = CameraShakeMagnitude * ShakeScale;
        Transform.Position += new Vector3(FloatMath.PerlinNoise(t, 0f) * amount, FloatMath.PerlinNoise(0f, t) * amount, 0f);
    }

    private void UpdateInteractive(float dt)
    {
        UpdateZoom(dt);
        // The limits move the rig as if unzoomed; the offset rides on top along the rig's own axes.
        if (CurrentZoomOffset.Magnitude > float.Epsilon) Transform.Position -= Transform.Rotation * CurrentZoomOffset;
        if (CurrentTarget.Live() is { } target && World.Cameras.Main is { } main)
        {
            main.FieldOfView = FloatMath.Lerp(main.FieldOfView, target.FieldOfView, dt * LerpFactor);
            BlendClipPlanes(main, dt * LerpFactor);
        }
        if (CurrentLimits.Live() is { } limits && CurrentLimitDynamics is { } dynamics)
        {
            limits.UpdateCameraTransform(dynamics, Transform, LerpFactor);
        }
        if (CurrentZoomOffset.Magnitude > float.Epsilon) Transform.Position += Transform.Rotation * CurrentZoomOffset;

        if (ZoomDelegateList is { } zoom && TwoTouches(out var first, out var second) && InitialMultiTouchDistance > MinPinchSpread)
        {
            zoom(Vector2.Distance(first.position, second.position) / InitialMultiTouchDistance, first, second);
        }
    }

    private void UpdateZoom(float dt)
    {
        if (DisableZoom || !TwoTouches(out var first, out var second))
        {
            CurrentZoomOffset *= 1f - ZoomOutSpeed * dt;
        }
        else
        {
            var previous = Vector2.Distance(first.prevPixelPosition, second.prevPixelPosition);
            // Fingers that were on one point give no ratio; this frame does not zoom.
            if (previous < MinPinchPixels || World.Cameras.Main is not { } main) return;
            var ratio = Vector2.Distance(first.pixelPosition, second.pixelPosition) / previous;
            if (ratio >= 1f)
            {
                var midpoint = (first.pixelPosition + second.pixelPosition) * 0.5f;
                var along = Transform.InverseTransformDirection(main.ScreenPointToRay(midpoint).direction);
                CurrentZoomOffset += along * ZoomMult * (ratio - 1f);
            }
            else
            {
                var length = CurrentZoomOffset.Magnitude;
                CurrentZoomOffset = length > float.Epsilon
                    ? CurrentZoomOffset / length * MathF.Max(0f, length + (ratio - 1f) * ZoomMult)
                    : Vector3.Zero;
            }
        }
        if (CurrentLimits.Live() is { } limits && limits.CameraFocus.Live() is { } focus)
        {
            CurrentZoomOffset = Vector3.ClampMagnitude(CurrentZoomOffset, limits.ZoomPct * Vector3.Distance(focus.Position, limits.Transform.Position));
        }
    }

    /// <summary>Blends the main camera's clip planes toward the target's when its limits ask for it, else back to the rig's own.</summary>
    private void BlendClipPlanes(Camera main, float factor)
    {
        float near = originalNearClipPlane, far = originalFarClipPlane;
        if (CurrentLimits.Live() is { OverrideClippingPlanes: true } && CurrentTarget.Live() is { } target)
        {
            near = target.NearClipPlane;
            far = target.FarClipPlane;
        }
        main.NearClipPlane = FloatMath.Lerp(main.NearClipPlane, near, factor);
        main.FarClipPlane = FloatMath.Lerp(main.FarClipPlane, far, factor);
    }

    private bool TwoTouches(out ControlManagerBase.TouchInfo first, out ControlManagerBase.TouchInfo second)
    {
        first = second = null!;
        if (TouchInter is not { } receiver || receiver.GetNumTouches() != 2) return false;
        first = receiver.TouchArray[0];
        second = receiver.TouchArray[1];
        return true;
    }

    /// <summary>A pinch never survives a change of target or the start of a cutscene.</summary>
    private void DropPinch()
    {
        if (!TwoTouches(out var first, out var second)) return;
        TouchInter!.InvalidateTouch(second);
        TouchInter.InvalidateTouch(first);
        CurrentZoomOffset = Vector3.Zero;
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (CurrentLimits.Live() is { } limits && CurrentLimitDynamics is { } dynamics) limits.OnCamTouchStart(dynamics, touch);
        if (TwoTouches(out var first, out var second)) InitialMultiTouchDistance = Vector2.Distance(first.position, second.position);
    }

    public void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (touch.hasBeenMultiTouch || eTransState != TransState.Interactive) return;
        if (CurrentLimits.Live() is { } limits && CurrentLimitDynamics is { } dynamics) limits.OnCamTouchMove(dynamics, touch);
    }

    /// <summary>Taps ignore movement; a double tap keeps the first tap's time and ray, so a third quick tap is a double tap too.</summary>
    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        if (!(touch.touchTime < TapTime)) return;
        var now = World.Time.RealtimeSinceStartupAsDouble;
        if (now - LastTapTime < DoubleTapTime)
        {
            DoubleTapDelegateList?.Invoke(touch, LastTapRay);
            return;
        }
        if (World.Cameras.Main is { } main) LastTapRay = main.ScreenPointToRay(touch.pixelPosition);
        LastTapTime = now;
    }
}
