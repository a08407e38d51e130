/*
 * Checks camera limits on their own, without a camera controller: how they correct a view angle,
 * choose an exit point for a transition and place a rig. Limits builds a focus with one camera on
 * its orbit, configures the requested variant before it starts and returns it after a step. The
 * tests then call its methods directly and measure the resulting rotations with PitchDown, PitchUp
 * and Heading, in degrees.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>Each limits object sits on a camera 5 units from its focus (its parent, at the origin), pitched as the case says.</summary>
public sealed class CameraLimitsTests : WorldTest
{
    private T Limits<T>(float pitchDown = 0f, Action<T>? configure = null, bool facingAway = false) where T : CameraLimits
    {
        T limits = null!;
        Tw.LoadScene(b =>
        {
            var focus = b.Object("Focus");
            var rotation = Quaternion.Euler(pitchDown, 0f, 0f);
            var cam = b.Object("Camera", focus);
            var facing = facingAway ? Quaternion.Euler(0f, 180f, 0f) * rotation : rotation;
            // The offset is turned with the camera, so it stays 5 units out and looks at the
            // focus: at 30 degrees down it sits at about (0, 2.5, -4.33). With facingAway the
            // place is the same but the heading is reversed.
            cam.Transform.SetLocalPositionAndRotation(rotation * new Vector3(0f, 0f, -5f), facing);
            b.Add<Camera>(cam, c => c.Enabled = false);
            limits = b.Add<T>(cam, configure);
        });
        // Lets the component start with its configured values, which is also when faulty limits
        // are reported.
        Tw.World.Step(0.1f);
        return limits;
    }

    /// <summary>
    /// Positive means looking down: 30 degrees gives a forward y of -0.5 and asin(0.5) = 30. The
    /// clamp keeps a rounding error just past 1 from turning the result into NaN.
    /// </summary>
    private static float PitchDown(Quaternion q) => MathF.Asin(FloatMath.Clamp(-(q * Vector3.Forward).y, -1f, 1f)) * FloatMath.Rad2Deg;

    private static float PitchUp(Quaternion q) => -PitchDown(q);

    /// <summary>
    /// Measured from +z towards +x, so a view along +x reads 90.
    /// </summary>
    private static float Heading(Quaternion q)
    {
        var f = q * Vector3.Forward;
        return MathF.Atan2(f.x, f.z) * FloatMath.Rad2Deg;
    }

    /// <summary>
    /// The camera is pitched 30 down, so limits of -10 to 10 allow 20 to 40 and a view of 50 comes
    /// back as 40. Taken as absolute, the same limits allow -10 to 10 and give 10. The heading of
    /// 25 must survive the correction, and the return value tells whether anything was changed.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 20f)]
    [InlineData(false, 50f, 40f)]
    [InlineData(false, 30f, 30f)]
    [InlineData(false, -20f, 20f)]
    [InlineData(true, 50f, 10f)]
    [InlineData(true, -30f, -10f)]
    public void Pitch_limits_count_from_the_cameras_own_pitch_unless_absolute(bool absolute, float viewDown, float expectedDown)
    {
        var limits = Limits<CameraLimitsPitch>(30f, l => (l.MinAngle, l.MaxAngle, l.AbsoluteLimit) = (-10f, 10f, absolute));
        var view = Quaternion.Euler(viewDown, 25f, 0f);
        var changed = limits.GetCorrectedAngle(ref view);

        Assert.Equal(expectedDown != viewDown, changed);
        Assert.Equal(expectedDown, PitchDown(view), 2);
        Assert.Equal(25f, Heading(view), 2);
    }

    /// <summary>
    /// An AngleLimit of 0 switches the cone off, so a yaw of 120 passes untouched; with 20, a yaw
    /// of -35 stops at -20.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f, 120f)]
    [InlineData(20f, 30f, 20f)]
    [InlineData(20f, -35f, -20f)]
    [InlineData(20f, 15f, 15f)]
    public void A_radial_limit_holds_the_view_inside_its_cone_and_none_leaves_it_free(float angleLimit, float yaw, float expectedYaw)
    {
        var limits = Limits<CameraLimitsRadial>(configure: l => l.AngleLimit = angleLimit);
        var view = Quaternion.Euler(0f, yaw, 0f);
        var changed = limits.GetCorrectedAngle(ref view);

        Assert.Equal(expectedYaw != yaw, changed);
        Assert.Equal(expectedYaw, Heading(view), 2);
    }

    /// <summary>
    /// Pitch is counted from the horizon although the camera itself looks 40 down: counted from the
    /// camera, the range would be -85 to 5 up, and the 10 of the third case could not stay. The yaw
    /// limits are the component's defaults and stop 100 at 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(100f, 0f, 90f, 0f)]
    [InlineData(-120f, 10f, -90f, 10f)]
    [InlineData(30f, 60f, 30f, 45f)]
    public void An_outward_view_keeps_its_pitch_and_its_yaw_from_the_cameras_heading_within_their_limits(float yaw, float up, float expectedYaw, float expectedUp)
    {
        var limits = Limits<CameraLimitsOutwardPitchAndYaw>(40f, l => (l.MinPitchAngle, l.MaxPitchAngle) = (-45f, 45f));
        var view = Quaternion.Euler(-up, yaw, 0f);
        limits.GetCorrectedAngle(ref view);

        Assert.Equal(expectedYaw, Heading(view), 2);
        Assert.Equal(expectedUp, PitchUp(view), 2);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Yaw_limits_that_wrap_around_are_reported_on_start()
    {
        Limits<CameraLimitsOutwardPitchAndYaw>(configure: l => (l.MinYawAngle, l.MaxYawAngle) = (-200f, 180f));

        Assert.Equal(["Yaw limits mustn't wrap around", "Yaw limits mustn't wrap around"], Tw.Errors);
    }

    /// <summary>
    /// The rig starts at the origin and flies to (0, 0, 10). A point at z = 5 is on the way, 15
    /// lies past the goal and -3 behind the rig, yet the always flag accepts even 15. The point (5,
    /// 0, 5) is 45 degrees off the course, so a maximum of 30 refuses it and 50 lets it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, false, 180f, true)]
    [InlineData(0f, 0f, 15f, false, 180f, false)]
    [InlineData(0f, 0f, -3f, false, 180f, false)]
    [InlineData(0f, 0f, 15f, true, 180f, true)]
    [InlineData(5f, 0f, 5f, false, 30f, false)]
    [InlineData(5f, 0f, 5f, false, 50f, true)]
    public void A_transition_leaving_a_face_passes_its_safe_exit_point_only_when_it_lies_nearer_and_ahead(
        float x, float y, float z, bool always, float maxAngle, bool used)
    {
        var limits = Limits<CameraLimitsPitch>(configure: l => (l.AlwaysUseSafeExitpoint, l.SafeExitMaxAngle) = (always, maxAngle));
        var exit = Tw.Create("Exit");
        exit.Transform.Position = new Vector3(x, y, z);
        limits.SafeExitPoint = exit.Transform;
        var camera = Tw.Create("Rig").Transform;

        Assert.Equal(used, limits.GetSafePointForTransition(camera, new Vector3(0f, 0f, 10f), Quaternion.Identity, out var safe));
        if (used) Assert.Equal(exit.Transform.Position, safe);
        // Without an exit point the answer is no, even in the case where the always flag is set.
        limits.SafeExitPoint = null;
        Assert.False(limits.GetSafePointForTransition(camera, new Vector3(0f, 0f, 10f), Quaternion.Identity, out _));
    }

    [Fact]
    public void An_outward_face_that_always_uses_its_default_pose_receives_a_rig_facing_its_own_way()
    {
        var limits = Limits<CameraLimitsOutwardPitch>(facingAway: true);
        var position = new Vector3(30f, 4f, 2f);
        var orientation = Quaternion.Euler(0f, 90f, 0f);
        limits.GetClosestValidTransform(ref position, ref orientation);

        Assert.True(Vector3.Dot(orientation * Vector3.Forward, limits.Transform.Forward) > 0.9999f);
        Assert.True(Vector3.Distance(position, limits.Transform.Position) < 1e-4f, "the rig stands the radius off the focus, looking away");
    }

    [Fact]
    public void A_fixed_camera_without_blending_holds_the_rig_at_its_pose_and_eases_it_in_only_after_an_arrival()
    {
        var limits = Limits<CameraLimitsFixed>(configure: l => l.AllowLerp = false);
        var dynamics = limits.CreateCameraDynamics();
        var rig = Tw.Create("Rig").Transform;
        rig.Position = new Vector3(0f, 3f, -9f);
        // Before any arrival is announced, a single update puts the rig exactly on the camera.
        limits.UpdateCameraTransform(dynamics, rig, 2f);
        Assert.Equal(limits.Transform.Position, rig.Position);

        rig.Position = new Vector3(0f, 3f, -9f);
        // Announcing the arrival starts the ease-in: the next update covers just part of the way,
        // and four more finish it and clear the flag.
        limits.OnBecameCurrent();
        limits.UpdateCameraTransform(dynamics, rig, 2f);
        Assert.True(limits.IsTransitioningIn);
        Assert.NotEqual(limits.Transform.Position, rig.Position);
        for (var i = 0; i < 4; i++) limits.UpdateCameraTransform(dynamics, rig, 2f);

        Assert.False(limits.IsTransitioningIn);
        Assert.Equal(limits.Transform.Position, rig.Position);
    }

    [Fact]
    public void Dynamics_of_another_variant_are_reported_and_move_nothing()
    {
        var limits = Limits<CameraLimitsPitch>();
        var rig = Tw.Create("Rig").Transform;
        rig.Position = new Vector3(1f, 2f, 3f);
        // The mismatch is logged, not thrown, and the pan speed of 50 must leave no trace on the
        // rig.
        limits.UpdateCameraTransform(new CameraLimitsRadial.CameraRadialDynamics { PanVelocity = 50f }, rig, 2f);

        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Position);
        Assert.Equal(["CameraDynamics are the wrong type!"], Tw.Errors);
    }
}
