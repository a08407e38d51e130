/*
 * Pins the behaviour of Vector3 that other math code builds on: products and their handedness,
 * angles, interpolation, limits, conversions and equality. Exact equality is asserted where float
 * arithmetic or an early return gives the precise value, and a tolerance is used where roots or
 * trigonometry round. Degenerate inputs such as zero, tiny and opposite vectors have defined
 * results, and these are checked beside the ordinary cases.
 */
namespace Corvel.Engine.Tests.Math;

public class Vector3Tests
{
    [Fact]
    public void Cross_follows_the_standard_formula()
    {
        // By component: 2 * 6 - 3 * 5 = -3, 3 * 4 - 1 * 6 = 6 and 1 * 5 - 2 * 4 = -3.
        Assert.Equal(new Vector3(-3f, 6f, -3f), Vector3.Cross(new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f)));
        Assert.Equal(Vector3.Forward, Vector3.Cross(Vector3.Right, Vector3.Up));
        Assert.Equal(Vector3.Right, Vector3.Cross(Vector3.Up, Vector3.Forward));
    }

    [Fact]
    public void Operators_work_component_wise()
    {
        var a = new Vector3(1f, -2f, 3f);
        var b = new Vector3(4f, 5f, -6f);
        Assert.Equal(new Vector3(5f, 3f, -3f), a + b);
        Assert.Equal(new Vector3(-3f, -7f, 9f), a - b);
        Assert.Equal(new Vector3(4f, -10f, -18f), a * b);
        Assert.Equal(new Vector3(2f, -4f, 6f), a * 2f);
        Assert.Equal(new Vector3(2f, -4f, 6f), 2f * a);
        Assert.Equal(new Vector3(0.5f, -1f, 1.5f), a / 2f);
        Assert.Equal(new Vector3(-1f, 2f, -3f), -a);
        // 1 * 4 + (-2) * 5 + 3 * (-6) = -24.
        Assert.Equal(-24f, Vector3.Dot(a, b));
    }

    [Fact]
    public void Indexer_reads_and_writes_components_and_rejects_others()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        Assert.Equal(new Vector3(1f, 2f, 9f), v);
        Assert.Equal(2f, v[1]);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        // Writing is checked apart from reading, as the setter needs its own rejection of bad
        // indexes.
        Assert.Throws<IndexOutOfRangeException>(() => v[-1] = 0f);
    }

    /// <summary>
    /// The cut-off lies between 9e-6 and 2e-5: the longer vector still becomes unit length, the
    /// shorter one becomes zero instead of magnifying noise. The property returns a new vector
    /// while Normalize changes v in place, and both must follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 0.6f, 0f, 0.8f)]
    [InlineData(2e-5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(9e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_gives_unit_length_or_zero_below_threshold(float x, float y, float z, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        MathAssert.Near(new Vector3(ex, ey, ez), v.Normalized);
        v.Normalize();
        MathAssert.Near(new Vector3(ex, ey, ez), v);
    }

    /// <summary>
    /// The fourth row is a tiny angle of about 1e-4 radians. Its cosine is 1 - 5e-9, which rounds
    /// to 1 in single precision, so an arccosine of a float dot product would return 0 and miss the
    /// tolerance. A zero vector has no direction, and its angle is defined as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(2f, 0f, 0f, 5f, 5f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 1f, 1e-4f, 0f, 0.005729578f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Near(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);
    }

    [Fact]
    public void SignedAngle_is_positive_for_a_positive_turn_about_the_axis()
    {
        // A positive turn about Up takes Forward to Right.
        MathAssert.Near(90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Right, Vector3.Up), 1e-4f);
        MathAssert.Near(-90f, Vector3.SignedAngle(Vector3.Right, Vector3.Forward, Vector3.Up), 1e-4f);
        // Reversing the axis reverses the sign, though the two directions are unchanged.
        MathAssert.Near(-90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Right, Vector3.Down), 1e-4f);
    }

    [Fact]
    public void Slerp_between_perpendicular_vectors_turns_the_direction_and_blends_the_length()
    {
        var from = new Vector3(2f, 0f, 0f);
        var to = new Vector3(0f, 4f, 0f);
        var half = Vector3.Slerp(from, to, 0.5f);
        // Halfway, the direction is at 45 degrees and the length is (2 + 4) / 2 = 3, so x and y
        // are both 3 * sqrt(0.5). A straight lerp would give (1, 2, 0), which is shorter and
        // points elsewhere.
        MathAssert.Near(new Vector3(3f * MathF.Sqrt(0.5f), 3f * MathF.Sqrt(0.5f), 0f), half);

        var third = Vector3.Slerp(from, to, 1f / 3f);
        // A third of the way is 30 of the 90 degrees, with length 2 + 2 / 3.
        MathAssert.Near(30f, Vector3.Angle(from, third), 1e-3f);
        MathAssert.Near(2f + 2f / 3f, third.Magnitude, 1e-5f);

        Assert.Equal(to, Vector3.Slerp(from, to, 5f));
        MathAssert.Near(from, Vector3.Slerp(from, to, -1f));
    }

    [Fact]
    public void SlerpUnclamped_keeps_turning_past_the_target()
    {
        // t = 2 doubles the quarter turn from Right to Up, which ends at Left.
        var result = Vector3.SlerpUnclamped(Vector3.Right, Vector3.Up, 2f);
        MathAssert.Near(Vector3.Left, result);
    }

    [Fact]
    public void Slerp_between_opposite_vectors_passes_through_a_perpendicular()
    {
        // Opposite vectors define no plane to turn in, so any perpendicular direction is
        // acceptable at the midpoint. The length still blends: (1 + 3) / 2 = 2.
        var half = Vector3.Slerp(Vector3.Right, Vector3.Left * 3f, 0.5f);
        MathAssert.Near(0f, Vector3.Dot(half, Vector3.Right), 1e-5f);
        MathAssert.Near(2f, half.Magnitude, 1e-5f);
    }

    [Fact]
    public void RotateTowards_limits_both_turn_and_length_change()
    {
        // The two limits act independently. The turn stops at 30 of 90 degrees, and the length
        // grows by 0.5 of the 2 that remain, giving 1.5.
        var result = Vector3.RotateTowards(Vector3.Right, Vector3.Up * 3f, 30f * FloatMath.Deg2Rad, 0.5f);
        MathAssert.Near(1.5f * new Vector3(MathF.Cos(FloatMath.PI / 6f), MathF.Sin(FloatMath.PI / 6f), 0f), result);

        // Both limits exceed what is left, a turn of pi / 2 radians and a length of 2, so the
        // target is reached without overshoot.
        var arrived = Vector3.RotateTowards(Vector3.Right, Vector3.Up * 3f, 10f, 10f);
        MathAssert.Near(Vector3.Up * 3f, arrived);

        // Turning away stops at the opposite direction.
        var away = Vector3.RotateTowards(Vector3.Right, Vector3.Up, -10f, 0f);
        // The target Up is a quarter turn one way, so its opposite, Down, is a quarter turn the
        // other way. The 10 radians asked for are cut to that, and a length limit of 0 leaves the
        // length at 1.
        MathAssert.Near(Vector3.Down, away);
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_stop_at_their_limits()
    {
        MathAssert.Near(new Vector3(0f, 0f, 2f), Vector3.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 10f), 2f));
        // Only 1 unit remains and the step is 2, so the target itself is returned.
        Assert.Equal(new Vector3(0f, 0f, 10f), Vector3.MoveTowards(new Vector3(0f, 0f, 9f), new Vector3(0f, 0f, 10f), 2f));
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 1f));
        // A length of 5 is under the limit of 6, so the vector is not rescaled and stays exact.
        Assert.Equal(new Vector3(3f, 4f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 6f));
    }

    [Fact]
    public void Project_ProjectOnPlane_and_Reflect()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The normal has length 10, so the projection must divide by its squared length: 40 / 100
        // * 10 = 4.
        MathAssert.Near(new Vector3(0f, 4f, 0f), Vector3.Project(v, new Vector3(0f, 10f, 0f)));
        MathAssert.Near(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(v, new Vector3(0f, 10f, 0f)));
        // Projecting onto a zero vector would divide by zero; the result is defined as zero.
        Assert.Equal(Vector3.Zero, Vector3.Project(v, Vector3.Zero));
        // v - 2 * dot(v, n) * n with a dot product of -1 adds 2 to y and leaves x alone.
        MathAssert.Near(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.Up));
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        var a = new Vector3(0f, 10f, 0f);
        var b = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(5f, 5f, 0f), Vector3.Lerp(a, b, 0.5f));
        Assert.Equal(b, Vector3.Lerp(a, b, 3f));
        // a + 2 * (b - a) = (0, 10, 0) + (20, -20, 0).
        Assert.Equal(new Vector3(20f, -10f, 0f), Vector3.LerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void Min_Max_Scale_and_Distance()
    {
        var a = new Vector3(1f, 5f, -2f);
        var b = new Vector3(3f, -1f, 0f);
        Assert.Equal(new Vector3(1f, -1f, -2f), Vector3.Min(a, b));
        Assert.Equal(new Vector3(3f, 5f, 0f), Vector3.Max(a, b));
        // z is -2 * 0, which is negative zero in floating point and must still equal 0.
        Assert.Equal(new Vector3(3f, -5f, 0f), Vector3.Scale(a, b));
        // The difference is (-2, 6, -2), and 4 + 36 + 4 = 44.
        Assert.Equal(MathF.Sqrt(44f), Vector3.Distance(a, b));
    }

    [Fact]
    public void Converts_to_and_from_Vector2_and_Vector4()
    {
        Vector3 fromV2 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), fromV2);
        Vector2 toV2 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), toV2);
        // w is filled with 0, not 1, so the result stands for a direction rather than a point in
        // homogeneous use.
        Vector4 toV4 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), toV4);
        // w is dropped and not divided by: x stays 1, not 1 / 4.
        Vector3 fromV4 = new Vector4(1f, 2f, 3f, 4f);
        Assert.Equal(new Vector3(1f, 2f, 3f), fromV4);
    }

    [Fact]
    public void Equality_is_exact_and_hash_agrees()
    {
        var a = new Vector3(0.1f, 0.2f, 0.3f);
        Assert.True(a == new Vector3(0.1f, 0.2f, 0.3f));
        // No tolerance is applied, so a difference of about 1e-7 already makes the vectors
        // unequal.
        Assert.True(a != new Vector3(0.1f, 0.2f, 0.3000001f));
        Assert.Equal(a.GetHashCode(), new Vector3(0.1f, 0.2f, 0.3f).GetHashCode());
        Assert.True(new Vector3(0f, 1f, 0f) == new Vector3(-0f, 1f, 0f));
        // 0 and -0 compare equal but have different bits, so a hash taken from raw bits would
        // break the rule that equal keys share a hash.
        Assert.Equal(new Vector3(0f, 1f, 0f).GetHashCode(), new Vector3(-0f, 1f, 0f).GetHashCode());

        // Equals must stay reflexive for NaN so vectors can be dictionary keys; == keeps IEEE semantics.
        var nan = new Vector3(float.NaN, 0f, 0f);
        var sameNan = nan;
        Assert.True(nan.Equals(sameNan));
        Assert.False(nan == sameNan);
    }

    [Fact]
    public void ToString_shows_two_decimals_unless_told_otherwise()
    {
        var v = new Vector3(1f, -2.5f, 1f / 3f);
        Assert.Equal("(1.00, -2.50, 0.33)", v.ToString());
        Assert.Equal("(1.00000, -2.50000, 0.33333)", v.ToString("F5"));
        // Interpolation without a format must give the same two decimals as plain ToString.
        Assert.Equal("(1.00, -2.50, 0.33)", $"{v}");
    }
}
