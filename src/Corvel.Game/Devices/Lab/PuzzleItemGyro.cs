using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A lab gyro balanced by tilting the device: while its face has focus it leans with the accelerometer, seen from
/// the camera, and it is solved once the player holds it upright; solved, it rights itself the rest of the way and
/// stops. Everywhere but on the iPhone player a touch solves it at once, as the device may have no accelerometer.
/// </summary>
public class PuzzleItemGyro : PuzzleItemBase
{
    // Within this many degrees of upright the solved gyro stops righting itself.
    private const float UprightDegrees = 3f;
    // How fast the lean follows the device: the share of the way covered per second.
    private const float FollowRate = 2f;

    /// <summary>The world rotation found on start, from which the lean is measured.</summary>
    public Quaternion InitialRotation = Quaternion.Identity;

    /// <summary>Designer-set: the least cosine between the gyro's up and world up that counts as upright (0.97 is about 14 degrees).</summary>
    public float Tolerance = 0.97f;

    /// <summary>Designer-set: degrees of lean per radian of the accelerometer's tilt.</summary>
    public float RotateScale = 1f;

    /// <summary>Designer-set: whether holding the gyro upright solves it.</summary>
    public bool Solveable = true;

    /// <summary>Whether the gyro's face has the camera's focus.</summary>
    public bool FaceHasFocus;

    /// <summary>Still until its face has focus; the sensor is switched on for it.</summary>
    protected override void Start()
    {
        base.Start();
        InitialRotation = Transform.Rotation;
        World.Input.Gyro.Enabled = true;
        Enabled = false;
        FaceHasFocus = false;
    }

    protected override void OnSetState(PuzzleStates state)
    {
        if (state == PuzzleStates.Active && FaceHasFocus) Enabled = true;
    }

    public override void SetFaceHasFocus(bool hasFocus)
    {
        FaceHasFocus = hasFocus;
        Enabled = hasFocus && !IsSolved() && IsActive();
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (World.App.Platform != RuntimePlatform.IPhonePlayer) ItemSolved();
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (IsSolved()) RightItself(dt);
        else Lean(dt);
    }

    /// <summary>Turns towards upright by the angle still to go times the frame time, so it slows as it gets there.</summary>
    private void RightItself(float dt)
    {
        var up = Transform.Up;
        var angle = Vector3.Angle(up, Vector3.Up);
        if (angle > UprightDegrees) Transform.Rotate(Vector3.Cross(up, Vector3.Up).Normalized, angle * dt, Space.World);
        else Enabled = false;
    }

    /// <summary>Follows the lean the device's tilt gives, relative to the camera, and is solved once upright.</summary>
    private void Lean(float dt)
    {
        if (World.Cameras.Main is not { } camera) return;
        var forward = camera.Transform.Forward;
        forward.y = 0f;
        forward = forward.x == 0f && forward.z == 0f ? Vector3.Forward : forward.Normalized;
        var g = ControlManagerBase.Instance.Live()?.GetFilteredAccelValue() ?? Vector3.Zero;
        g = g == Vector3.Zero ? new Vector3(0f, 0f, -1f) : g.Normalized;
        if (ControlManagerBase.Instance.Live()?.LastNonFaceUpOrientation == DeviceOrientation.LandscapeRight)
        {
            g.x = -g.x;
            g.y = -g.y;
        }

        var from = Transform.Rotation;
        // The arc sines are radians, taken as degrees: the scene's scale sets the real range of the lean.
        Transform.Rotation = InitialRotation;
        Transform.Rotate(camera.Transform.Right * (MathF.Asin(g.x) * RotateScale), Space.Self);
        Transform.Rotate(forward * (MathF.Asin(g.y) * RotateScale), Space.Self);
        var to = Transform.Rotation;
        Transform.Rotation = Quaternion.Lerp(from, to, FollowRate * dt);

        if (Solveable && Vector3.Dot(Transform.Up, Vector3.Up) > Tolerance) ItemSolved();
    }
}
