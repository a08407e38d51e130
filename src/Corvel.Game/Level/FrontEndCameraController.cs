using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The front-end menu's camera motion, on a child of the camera pivot: drags turn the pivot about the world
/// origin, the turn dies down by itself, and it never turns more than <see cref="AngleLimit"/> degrees from the
/// pose it started in. Drags are ignored while a menu background is shown.
/// </summary>
public class FrontEndCameraController : SceneComponent
{
    // The base screen the drag gain is tuned for.
    private const float BaseScreenWidth = 1024f;
    private const float BaseScreenHeight = 768f;

    /// <summary>Designer-set: degrees per second per base-screen pixel per second of drag.</summary>
    public float PanTiltSpeed = 0.07f;

    /// <summary>Designer-set: share (0..1) of the turn speed lost per second.</summary>
    public float PanTiltDamping = 0.99f;

    /// <summary>Designer-set: the most the pivot may turn from its starting pose, in degrees; 0 for no limit.</summary>
    public float AngleLimit = 12f;

    /// <summary>Designer-set: the menu background; drags are ignored while it is on.</summary>
    public BackgroundAlphaController? Background;

    /// <summary>Degrees per second about world up.</summary>
    public float PanVelocity;

    /// <summary>Degrees per second about the pivot's right axis.</summary>
    public float TiltVelocity;

    /// <summary>The pivot's starting pose.</summary>
    public Transform? NeutralTransform;

    protected override void Start()
    {
        var neutral = new SceneObject(World, "NeutralTransform").Transform;
        if (Transform.Parent is { } pivot) neutral.SetPositionAndRotation(pivot.Position, pivot.Rotation);
        NeutralTransform = neutral;
        PlatformSettings.ApplyRecommendedSettings();
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        PanVelocity = 0f;
        TiltVelocity = 0f;
    }

    public void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (Background.Live()?.BackgroundOn == true) return;
        var aspect = World.Cameras.Main?.Aspect ?? World.Screen.Aspect;
        TiltVelocity = PanTiltSpeed * BaseScreenHeight * touch.velocity.y;
        PanVelocity = PanTiltSpeed * BaseScreenWidth * touch.velocity.x * aspect;
    }

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
    }

    protected override void FixedUpdate()
    {
        if (Transform.Parent is not { } pivot || NeutralTransform.Live() is not { } neutral) return;
        var dt = World.Time.DeltaTime;
        if (!(dt > 0f)) return;
        var predicted = CameraLimits.PredictTurn(pivot.Rotation, PanVelocity, TiltVelocity, dt);
        var corrected = predicted;
        if (Limit(neutral.Rotation, ref corrected)) CameraLimits.CorrectTurn(ref PanVelocity, ref TiltVelocity, predicted, corrected, dt);
        pivot.RotateAround(Vector3.Zero, Vector3.Up, PanVelocity * dt);
        pivot.RotateAround(Vector3.Zero, pivot.Right, TiltVelocity * dt);
        var keep = MathF.Pow(FloatMath.Clamp01(1f - PanTiltDamping), dt);
        PanVelocity *= keep;
        TiltVelocity *= keep;
    }

    /// <summary>Pulls a rotation that turns further than the limit from the neutral pose back onto the limit.</summary>
    private bool Limit(Quaternion neutral, ref Quaternion q)
    {
        if (AngleLimit <= 0f) return false;
        (Quaternion.Inverse(neutral) * q).ToAngleAxis(out var angle, out var axis);
        if (angle > 180f) angle -= 360f;
        if (MathF.Abs(angle) <= AngleLimit) return false;
        q = neutral * Quaternion.AngleAxis(MathF.Sign(angle) * AngleLimit, axis.Normalized);
        return true;
    }
}
