/*
 * Fixes the rotation conventions that callers of Quaternion depend on: the sense of a positive
 * angle, the order of products and Euler turns, and the ranges in which angles are read back.
 * Simple cases are compared with directions worked out by hand, while general ones are checked
 * through an identity such as a round trip or an equivalent product. A quaternion and its negation
 * describe the same rotation, so several tests compare rotations or rotated vectors instead of raw
 * components. Interpolation, inversion and the look and from-to builders are also driven into
 * their degenerate inputs.
 */
namespace Corvel.Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, which a Vector3 is not, so the theory
    /// rows carry names that are turned into vectors here. A misspelt name throws instead of
    /// testing the wrong direction.
    /// </summary>
    private static Vector3 Named(string name) => name switch
    {
        "Up" => Vector3.Up,
        "Down" => Vector3.Down,
        "Left" => Vector3.Left,
        "Right" => Vector3.Right,
        "Forward" => Vector3.Forward,
        "Back" => Vector3.Back,
        "Diagonal" => new Vector3(2f, 2f, 2f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// With the axis Up and the input Forward, the cross product is Right, so +90 degrees ends at
    /// Right and -90 at Left. 450 degrees acts like 90. The Diagonal axis has a length other than
    /// one, so these rows also need AngleAxis to normalize it; 120 degrees about it cycles x to y
    /// to z.
    /// </summary>
    [Theory]
    [InlineData("Up", 90f, "Forward", "Right")]
    [InlineData("Right", 90f, "Up", "Forward")]
    [InlineData("Forward", 90f, "Right", "Up")]
    [InlineData("Right", 90f, "Forward", "Down")]
    [InlineData("Forward", 90f, "Up", "Left")]
    [InlineData("Up", -90f, "Forward", "Left")]
    [InlineData("Up", 180f, "Forward", "Back")]
    [InlineData("Up", 450f, "Forward", "Right")]
    [InlineData("Diagonal", 120f, "Right", "Up")]
    [InlineData("Diagonal", 120f, "Up", "Forward")]
    public void Positive_angle_turns_towards_axis_cross_vector(string axis, float degrees, string input, string expected)
    {
        MathAssert.Near(Named(expected), Quaternion.AngleAxis(degrees, Named(axis)) * Named(input));
    }

    [Fact]
    public void AngleAxis_with_a_zero_axis_is_identity()
    {
        // A zero axis has no direction to normalize, so the angle of 45 is ignored and the exact
        // identity comes back, not NaN components.
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(45f, Vector3.Zero));
    }

    [Fact]
    public void Product_applies_the_right_operand_first()
    {
        var yaw = Quaternion.AngleAxis(90f, Vector3.Up);
        var pitch = Quaternion.AngleAxis(90f, Vector3.Right);
        // Pitch acts first and takes Up to Forward, then yaw takes Forward to Right.
        MathAssert.Near(Vector3.Right, yaw * pitch * Vector3.Up);
        MathAssert.Near(yaw * (pitch * Vector3.Up), (yaw * pitch) * Vector3.Up);
        // In the other order yaw leaves Up where it is, as Up is its axis, and pitch then takes it
        // to Forward. The two results differ, so swapping operands cannot go unnoticed.
        MathAssert.Near(Vector3.Forward, pitch * yaw * Vector3.Up);
    }

    [Fact]
    public void Euler_turns_about_z_then_x_then_y()
    {
        // The x turn takes Forward to Down, and the y turn leaves Down alone. If y came first,
        // Forward would go to Right and stay there.
        MathAssert.Near(Vector3.Down, Quaternion.Euler(90f, 90f, 0f) * Vector3.Forward);
        MathAssert.Near(Vector3.Right, Quaternion.Euler(90f, 90f, 0f) * Vector3.Up);
        // Right is the axis of the x turn and is unmoved by it; the y turn then carries it to
        // Back.
        MathAssert.Near(Vector3.Back, Quaternion.Euler(90f, 90f, 0f) * Vector3.Right);
        MathAssert.Near(Vector3.Up, Quaternion.Euler(0f, 0f, 90f) * Vector3.Right);
        MathAssert.Near(Vector3.Right, Quaternion.Euler(0f, 90f, 0f) * Vector3.Forward);
        // z first, then x: Right goes up, then the x turn carries Up to Forward.
        MathAssert.Near(Vector3.Forward, Quaternion.Euler(90f, 0f, 90f) * Vector3.Right);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, 95f)]
    [InlineData(90f, 10f, 20f)]
    [InlineData(400f, -35f, 0.5f)]
    public void Euler_equals_the_product_of_its_three_turns(float x, float y, float z)
    {
        // Products apply from right to left, so this reads z, then x, then y. The rows include
        // angles beyond a full turn and x = 90, where the equality must hold as well.
        var expected = Quaternion.AngleAxis(y, Vector3.Up) * Quaternion.AngleAxis(x, Vector3.Right) * Quaternion.AngleAxis(z, Vector3.Forward);
        MathAssert.SameRotation(expected, Quaternion.Euler(x, y, z), 1e-3f);
        MathAssert.SameRotation(expected, Quaternion.Euler(new Vector3(x, y, z)), 1e-3f);
    }

    /// <summary>
    /// The same triple can come back only if x is at most 90 or at least 270; other values of x
    /// have an equivalent triple inside that range. The rows at 85 and 275 come within 5 degrees of
    /// the poles, where y and z can still be told apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(300f, 10f, 350f)]
    [InlineData(85f, 120f, 170f)]
    [InlineData(275f, 359f, 1f)]
    [InlineData(0f, 180f, 180f)]
    public void EulerAngles_read_back_the_angles_away_from_the_poles(float x, float y, float z)
    {
        var angles = Quaternion.Euler(x, y, z).EulerAngles;
        // Compare as angles, so 359.9999 and 0 count as equal.
        MathAssert.Near(0f, FloatMath.DeltaAngle(x, angles.x), 2e-3f);
        MathAssert.Near(0f, FloatMath.DeltaAngle(y, angles.y), 2e-3f);
        MathAssert.Near(0f, FloatMath.DeltaAngle(z, angles.z), 2e-3f);
    }

    /// <summary>
    /// Here the angles themselves may change, so the rotation they rebuild is compared. For example
    /// (123, 234, 345) is the same rotation as (57, 54, 165): x becomes 180 - 123, while y and z
    /// each gain 180 and wrap. The rows close to 90 and 270 cross the switch to pole handling,
    /// where separate y and z values are poorly determined.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-30f, -45f, 400f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(89.5f, 30f, 20f)]
    [InlineData(89.99f, 45f, 10f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(90.01f, 200f, 30f)]
    [InlineData(270f, 30f, 20f)]
    [InlineData(-89.999f, 300f, 100f)]
    [InlineData(123f, 234f, 345f)]
    public void EulerAngles_round_trip_as_a_rotation_and_stay_in_range(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var angles = q.EulerAngles;
        // InRange includes both ends, so a reading that rounds up to 360 passes.
        Assert.InRange(angles.x, 0f, 360f);
        Assert.InRange(angles.y, 0f, 360f);
        Assert.InRange(angles.z, 0f, 360f);
        // x is kept to the quarter turn on either side of level, with negative pitch written as
        // 270 to 360. This makes the triple unique away from the poles.
        Assert.True(angles.x <= 90f || angles.x >= 270f, $"x read back as {angles.x}");
        MathAssert.SameRotation(q, Quaternion.Euler(angles), 2e-2f);
    }

    [Fact]
    public void EulerAngles_round_trip_for_random_rotations()
    {
        // The fixed seed makes a failure repeatable.
        var random = new RandomSource(2024);
        for (var i = 0; i < 2000; i++)
        {
            var q = random.Rotation;
            MathAssert.SameRotation(q, Quaternion.Euler(q.EulerAngles), 2e-2f);
        }
    }

    /// <summary>
    /// At a pole the z and y turns share one vertical axis, so only their combination can be
    /// recovered. With x = 90 the z turn ends up about Down and is subtracted: 30 - 20 = 10. With x
    /// = 270 it ends up about Up and is added: 30 + 20 = 50. The reading puts the whole turn into y
    /// and sets z to exactly 0.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f, 10f)]
    [InlineData(270f, 30f, 20f, 50f)]
    public void EulerAngles_at_a_pole_put_the_vertical_turn_into_y(float x, float y, float z, float expectedY)
    {
        var angles = Quaternion.Euler(x, y, z).EulerAngles;
        MathAssert.Near(x, angles.x, 1e-2f);
        MathAssert.Near(expectedY, angles.y, 1e-2f);
        Assert.Equal(0f, angles.z);
    }

    [Fact]
    public void EulerAngles_wrap_negative_and_large_angles_into_range()
    {
        var angles = Quaternion.Euler(-30f, -45f, 400f).EulerAngles;
        // Each angle wraps by a full turn: -30 + 360 = 330, -45 + 360 = 315 and 400 - 360 = 40. x
        // = 330 is already in the allowed range, so no equivalent triple replaces it.
        MathAssert.Near(new Vector3(330f, 315f, 40f), angles, 2e-3f);
        Assert.Equal(Vector3.Zero, Quaternion.Identity.EulerAngles);
    }

    [Fact]
    public void LookRotation_maps_forward_and_keeps_up_as_close_as_it_can()
    {
        // Without a second argument the up hint behaves as Up, so looking Forward needs no turn.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Forward));

        var right = Quaternion.LookRotation(new Vector3(5f, 0f, 0f));
        MathAssert.Near(Vector3.Right, right * Vector3.Forward);
        MathAssert.Near(Vector3.Up, right * Vector3.Up);

        var rolled = Quaternion.LookRotation(Vector3.Forward, Vector3.Right);
        MathAssert.Near(Vector3.Forward, rolled * Vector3.Forward);
        MathAssert.Near(Vector3.Right, rolled * Vector3.Up);
        // The local right is up x forward, here Right x Forward = Down.
        MathAssert.Near(Vector3.Down, rolled * Vector3.Right);

        // The hint need not be perpendicular to forward. Its part along Forward is dropped,
        // leaving (0, 1, 0).
        var skewedHint = Quaternion.LookRotation(Vector3.Forward, new Vector3(0f, 1f, 1f));
        MathAssert.Near(Vector3.Up, skewedHint * Vector3.Up);

        // Looking straight up works with a hint that is not parallel to it; Forward then becomes
        // the top of the view.
        var skyward = Quaternion.LookRotation(Vector3.Up, Vector3.Forward);
        MathAssert.Near(Vector3.Up, skyward * Vector3.Forward);
        MathAssert.Near(Vector3.Forward, skyward * Vector3.Up);
    }

    /// <summary>
    /// The last row looks straight back with Up as the hint, which is a half turn about Up. Its w
    /// is zero, so building the quaternion by dividing by w would fail there.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.8f, 0.52f, 0.1f, 0.9f, 0.2f)]
    [InlineData(-1f, -0.2f, -0.05f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    public void LookRotation_gives_a_right_handed_frame(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz).Normalized;
        var hint = new Vector3(ux, uy, uz);
        var q = Quaternion.LookRotation(forward, hint);
        MathAssert.Near(forward, q * Vector3.Forward);
        var up = q * Vector3.Up;
        MathAssert.Near(0f, Vector3.Dot(up, forward), 1e-5f);
        // Forward is matched exactly and the hint gives way: up is the hint with its forward part
        // removed, then normalized.
        MathAssert.Near(Vector3.ProjectOnPlane(hint, forward).Normalized, up, 1e-5f);
        // The order of the cross product matters. With forward x up the frame would be mirrored,
        // which no rotation can produce.
        MathAssert.Near(Vector3.Cross(up, forward), q * Vector3.Right, 1e-5f);
    }

    [Fact]
    public void LookRotation_with_a_degenerate_up_still_looks_along_forward()
    {
        // A zero forward gives no direction to look in, so the hint is ignored and identity is
        // returned.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero, Vector3.Up));
        // The default hint is parallel to this forward, so it leaves no roll to choose. The roll
        // is therefore not checked here, nor for the zero hint below; forward must still be met.
        MathAssert.Near(Vector3.Up, Quaternion.LookRotation(Vector3.Up) * Vector3.Forward);
        MathAssert.Near(Vector3.Left, Quaternion.LookRotation(Vector3.Left, Vector3.Zero) * Vector3.Forward);
    }

    [Fact]
    public void FromToRotation_turns_one_direction_onto_the_other()
    {
        // Input lengths of 3 and 0.5 must not affect the result, since only the directions count.
        MathAssert.Near(Vector3.Up, Quaternion.FromToRotation(Vector3.Right * 3f, Vector3.Up * 0.5f) * Vector3.Right);
        var from = new Vector3(1f, 2f, 3f).Normalized;
        var to = new Vector3(-2f, 0.5f, 1f).Normalized;
        MathAssert.Near(to, Quaternion.FromToRotation(from, to) * from);
        MathAssert.SameRotation(Quaternion.Identity, Quaternion.FromToRotation(Vector3.Up, Vector3.Up));

        // Opposite directions have a zero cross product, so it cannot supply the axis, and any
        // perpendicular one will do. The test therefore checks where Forward lands and that the
        // turn is 180 degrees, not which axis was picked.
        var halfTurn = Quaternion.FromToRotation(Vector3.Forward, Vector3.Back);
        MathAssert.Near(Vector3.Back, halfTurn * Vector3.Forward);
        MathAssert.Near(180f, Quaternion.Angle(Quaternion.Identity, halfTurn), 1e-3f);
    }

    [Fact]
    public void Slerp_halfway_is_the_mid_rotation()
    {
        var a = Quaternion.AngleAxis(20f, Vector3.Right);
        var b = Quaternion.AngleAxis(100f, Vector3.Right);
        MathAssert.SameRotation(Quaternion.AngleAxis(60f, Vector3.Right), Quaternion.Slerp(a, b, 0.5f), 1e-3f);

        var c = Quaternion.Euler(10f, 20f, 30f);
        var d = Quaternion.Euler(-40f, 120f, 5f);
        var mid = Quaternion.Slerp(c, d, 0.5f);
        // These two rotations share no simple axis, so the midpoint is checked by its distance:
        // half of the whole angle from each end.
        MathAssert.Near(Quaternion.Angle(c, d) / 2f, Quaternion.Angle(c, mid), 1e-2f);
        MathAssert.Near(Quaternion.Angle(c, d) / 2f, Quaternion.Angle(mid, d), 1e-2f);
    }

    [Fact]
    public void Slerp_clamps_t_and_SlerpUnclamped_extrapolates()
    {
        var b = Quaternion.AngleAxis(30f, Vector3.Up);
        // Slerp limits t to 0..1, so 2 stops at the target and -1 at the start. SlerpUnclamped
        // with the same t = 2 doubles the 30 degrees to 60.
        MathAssert.SameRotation(b, Quaternion.Slerp(Quaternion.Identity, b, 2f), 1e-3f);
        MathAssert.SameRotation(Quaternion.Identity, Quaternion.Slerp(Quaternion.Identity, b, -1f), 1e-3f);
        MathAssert.SameRotation(Quaternion.AngleAxis(60f, Vector3.Up), Quaternion.SlerpUnclamped(Quaternion.Identity, b, 2f), 1e-3f);
    }

    [Fact]
    public void Slerp_and_Lerp_take_the_short_way()
    {
        // 170 and -170 are 20 degrees apart through 180, so halfway is 180. Blending the long way
        // would pass through 0 instead.
        var a = Quaternion.AngleAxis(170f, Vector3.Up);
        var b = Quaternion.AngleAxis(-170f, Vector3.Up);
        MathAssert.SameRotation(Quaternion.AngleAxis(180f, Vector3.Up), Quaternion.Slerp(a, b, 0.5f), 1e-3f);
        MathAssert.SameRotation(Quaternion.AngleAxis(180f, Vector3.Up), Quaternion.Lerp(a, b, 0.5f), 1e-3f);

        // The same rotation written with opposite sign must not send the lerp the long way round.
        var quarter = Quaternion.AngleAxis(90f, Vector3.Up);
        var negated = new Quaternion(-quarter.x, -quarter.y, -quarter.z, -quarter.w);
        MathAssert.SameRotation(Quaternion.AngleAxis(45f, Vector3.Up), Quaternion.Lerp(Quaternion.Identity, negated, 0.5f), 1e-3f);
        MathAssert.SameRotation(Quaternion.AngleAxis(45f, Vector3.Up), Quaternion.Slerp(Quaternion.Identity, negated, 0.5f), 1e-3f);
        // Lerp clamps t as well: 3 ends at the quarter turn.
        MathAssert.SameRotation(quarter, Quaternion.Lerp(Quaternion.Identity, quarter, 3f), 1e-3f);
    }

    [Fact]
    public void Slerp_of_nearly_equal_rotations_stays_unit_and_between()
    {
        // The rotations are 0.01 degrees apart, where the sine that the slerp weights divide by is
        // almost zero. The result must remain a usable rotation and not become NaN.
        var a = Quaternion.AngleAxis(10f, Vector3.Forward);
        var b = Quaternion.AngleAxis(10.01f, Vector3.Forward);
        MathAssert.SameRotation(Quaternion.AngleAxis(10.005f, Vector3.Forward), Quaternion.Slerp(a, b, 0.5f), 1e-3f);
    }

    [Fact]
    public void Inverse_undoes_the_rotation_even_when_not_unit()
    {
        var q = Quaternion.Euler(25f, -60f, 140f);
        MathAssert.SameRotation(Quaternion.Identity, Quaternion.Inverse(q) * q, 1e-3f);
        MathAssert.SameRotation(Quaternion.Identity, q * Quaternion.Inverse(q), 1e-3f);
        var v = new Vector3(1f, -2f, 0.5f);
        MathAssert.Near(v, Quaternion.Inverse(q) * (q * v));

        // The squared length is 1 + 4 + 9 + 16 = 30, so the inverse is the conjugate divided by
        // 30. The conjugate alone would give w = 30 in the product, not 1. Components are compared
        // directly so that a wrong scale shows.
        var scaled = new Quaternion(1f, 2f, 3f, 4f);
        var product = Quaternion.Inverse(scaled) * scaled;
        MathAssert.Near(new Vector4(0f, 0f, 0f, 1f), new Vector4(product.x, product.y, product.z, product.w), 1e-6f);
    }

    /// <summary>
    /// Angles come back in 0 to 360, not reduced to the shortest turn: 270 about Right stays 270. A
    /// negative angle is returned as a positive one about the reversed axis. With no rotation the
    /// given axis is lost, and Right is reported in its place.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f, 90f, 0f, 1f, 0f)]
    [InlineData(30f, 1f, 2f, 3f, 30f, 1f, 2f, 3f)]
    [InlineData(270f, 1f, 0f, 0f, 270f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, 1f, 0f, 90f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void ToAngleAxis_reads_back_angle_and_unit_axis(float degrees, float ax, float ay, float az, float expectedDegrees, float ex, float ey, float ez)
    {
        Quaternion.AngleAxis(degrees, new Vector3(ax, ay, az)).ToAngleAxis(out var angle, out var axis);
        MathAssert.Near(expectedDegrees, angle, 1e-3f);
        MathAssert.Near(new Vector3(ex, ey, ez).Normalized, axis);
    }

    /// <summary>
    /// Turns that go past 180 are measured the other way: 0 to 270 is 90, and -170 to 170 is 20.
    /// The axis is not unit length, which AngleAxis must absorb.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f, 70f)]
    [InlineData(0f, 270f, 90f)]
    [InlineData(-170f, 170f, 20f)]
    [InlineData(45f, 45f, 0f)]
    public void Angle_is_the_smallest_turn_between(float a, float b, float expected)
    {
        var axis = new Vector3(0.3f, -1f, 0.2f);
        MathAssert.Near(expected, Quaternion.Angle(Quaternion.AngleAxis(a, axis), Quaternion.AngleAxis(b, axis)), 1e-3f);
    }

    [Fact]
    public void Angle_between_equal_rotations_is_exactly_zero()
    {
        var q = Quaternion.Euler(12f, 34f, 56f);
        // Rounding can leave the dot product of q with itself slightly off 1, and its arccosine
        // would then be a small nonzero angle or NaN. Exact zero is required, also for the negated
        // form, whose dot product is near -1.
        Assert.Equal(0f, Quaternion.Angle(q, q));
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)));
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_given_angle()
    {
        var target = Quaternion.AngleAxis(90f, Vector3.Up);
        MathAssert.SameRotation(Quaternion.AngleAxis(30f, Vector3.Up), Quaternion.RotateTowards(Quaternion.Identity, target, 30f), 1e-3f);
        // A step larger than the remaining 90 degrees returns the target itself, so exact equality
        // holds.
        Assert.Equal(target, Quaternion.RotateTowards(Quaternion.Identity, target, 120f));
        // A negative step turns away from the target and stops at the rotation opposite to it. The
        // target lies at +90, so its opposite is at 270, which is -90.
        MathAssert.SameRotation(Quaternion.AngleAxis(-90f, Vector3.Up), Quaternion.RotateTowards(Quaternion.Identity, target, -1000f), 1e-3f);
    }

    [Fact]
    public void Normalize_scales_to_unit_length_and_maps_zero_to_identity()
    {
        var q = new Quaternion(0f, 0f, 3f, 4f).Normalized;
        // The length is sqrt(9 + 16) = 5, giving 3 / 5 and 4 / 5.
        Assert.Equal(new Quaternion(0f, 0f, 0.6f, 0.8f), q);
        Assert.Equal(Quaternion.Identity, Quaternion.Normalize(default));
    }

    [Fact]
    public void ToString_shows_two_decimals()
    {
        Assert.Equal("(0.00, 0.00, 0.00, 1.00)", Quaternion.Identity.ToString());
    }
}
