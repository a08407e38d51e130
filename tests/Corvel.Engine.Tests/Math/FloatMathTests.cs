/*
 * Pins down the scalar helpers of FloatMath, mostly at the edges where a plain formula would go
 * wrong: equal ends, negative input, halves, wrapped angles and zero time. The tests are
 * independent tables of input and expected value. The SmoothDamp tests are the exception in shape,
 * since that function carries a velocity from call to call through a ref argument.
 */
namespace Corvel.Engine.Tests.Math;

public class FloatMathTests
{
    [Fact]
    public void Epsilon_is_the_smallest_positive_float_not_machine_epsilon()
    {
        Assert.Equal(float.Epsilon, FloatMath.Epsilon);
        Assert.True(FloatMath.Epsilon > 0f);
        // Half of the smallest positive float underflows to zero, which machine epsilon would not
        // do.
        Assert.Equal(0f, FloatMath.Epsilon / 2f);
    }

    [Theory]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(4f, 0f, 10f, 4f)]
    public void Clamp_limits_to_range(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, FloatMath.Clamp(value, min, max));
        // Runs the int overload on the same rows, which are all whole numbers.
        Assert.Equal((int)expected, FloatMath.Clamp((int)value, (int)min, (int)max));
    }

    /// <summary>
    /// The ends may be in falling order: from 4 to 2, the value 3.5 gives -0.5 / -2 = 0.25. Equal
    /// ends give 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 5f, 1f)]
    [InlineData(2f, 4f, 1f, 0f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 10f, 0f)]
    public void InverseLerp_is_clamped_and_zero_for_equal_ends(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, FloatMath.InverseLerp(a, b, value));
    }

    [Fact]
    public void Lerp_clamps_t_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(10f, FloatMath.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, FloatMath.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, FloatMath.LerpUnclamped(0f, 10f, 2f));
    }

    /// <summary>
    /// The result lies above -180 and up to 180 inclusive, so a half turn stays positive. From 10
    /// to 350 is 340, less a full turn -20. Whole turns in the input drop out, as the row with -720
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(30f, 30f, 0f)]
    [InlineData(0f, -181f, 179f)]
    public void DeltaAngle_is_shortest_signed_difference(float current, float target, float expected)
    {
        MathAssert.Near(expected, FloatMath.DeltaAngle(current, target), 1e-4f);
    }

    /// <summary>
    /// The result is the start plus a share of the short difference and is not wrapped: 350 plus
    /// half of 20 is 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_goes_the_short_way_round(float a, float b, float t, float expected)
    {
        MathAssert.Near(expected, FloatMath.LerpAngle(a, b, t), 1e-4f);
    }

    /// <summary>
    /// A step short of the target is left unwrapped, 350 + 15 = 365, but one that reaches it
    /// returns the target as given, 20 and not 380. A negative step moves away from the target.
    /// </summary>
    [Theory]
    [InlineData(350f, 20f, 15f, 365f)]
    [InlineData(350f, 20f, 90f, 20f)]
    [InlineData(0f, 10f, -5f, -5f)]
    public void MoveTowardsAngle_steps_the_short_way_and_stops_at_target(float current, float target, float step, float expected)
    {
        MathAssert.Near(expected, FloatMath.MoveTowardsAngle(current, target, step), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    public void MoveTowards_does_not_overshoot(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, FloatMath.MoveTowards(current, target, step));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999998f, 2)]
    [InlineData(-2.6f, -3)]
    public void RoundToInt_rounds_halves_to_even(float value, int expected)
    {
        Assert.Equal(expected, FloatMath.RoundToInt(value));
        Assert.Equal(expected, FloatMath.Round(value));
    }

    /// <summary>
    /// -1.5 must floor to -2, where a cast to int would give -1.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(1.5f, 1, 2)]
    [InlineData(2f, 2, 2)]
    public void FloorToInt_and_CeilToInt(float value, int floor, int ceil)
    {
        Assert.Equal(floor, FloatMath.FloorToInt(value));
        Assert.Equal(ceil, FloatMath.CeilToInt(value));
    }

    /// <summary>
    /// Differs from MathF.Sign, which returns 0 for zero.
    /// </summary>
    [Fact]
    public void Sign_of_zero_is_positive()
    {
        Assert.Equal(1f, FloatMath.Sign(0f));
        Assert.Equal(1f, FloatMath.Sign(-0f));
        Assert.Equal(1f, FloatMath.Sign(3f));
        Assert.Equal(-1f, FloatMath.Sign(-0.001f));
    }

    /// <summary>
    /// The tolerance grows with the values: 0.5 apart is equal at a million, while 0.00001 apart is
    /// not at 1. Near zero only a minute difference passes. Both argument orders must agree.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_is_relative_with_a_tiny_floor(float a, float b, bool expected)
    {
        Assert.Equal(expected, FloatMath.Approximately(a, b));
        Assert.Equal(expected, FloatMath.Approximately(b, a));
    }

    /// <summary>
    /// Unlike the % operator, a negative input wraps to a positive result, -1 to 4. The length
    /// itself wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f)]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(10f, 5f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        MathAssert.Near(expected, FloatMath.Repeat(t, length));
    }

    /// <summary>
    /// One full cycle is twice the length: with length 3, 4 comes back to 2 and 7 starts again at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f)]
    [InlineData(4f, 3f, 2f)]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
    {
        MathAssert.Near(expected, FloatMath.PingPong(t, length));
    }

    [Fact]
    public void SmoothStep_eases_between_the_ends()
    {
        Assert.Equal(2f, FloatMath.SmoothStep(2f, 4f, -1f));
        Assert.Equal(4f, FloatMath.SmoothStep(2f, 4f, 2f));
        Assert.Equal(3f, FloatMath.SmoothStep(2f, 4f, 0.5f));
        // The curve is 3t² - 2t³, and at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        MathAssert.Near(2f + 2f * 0.15625f, FloatMath.SmoothStep(2f, 4f, 0.25f));
    }

    [Fact]
    public void SmoothDamp_settles_on_target_without_overshoot()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = value;
        // 120 frames of 1/30 s make 4 s, eight times the smoothing time. The same velocity
        // variable must go into each call, as it holds the motion's state.
        for (var frame = 0; frame < 120; frame++)
        {
            value = FloatMath.SmoothDamp(value, 10f, ref velocity, 0.5f, float.PositiveInfinity, 1f / 30f);
            Assert.True(value <= 10f, $"overshot to {value} at frame {frame}");
            Assert.True(value >= previous, $"moved backwards at frame {frame}");
            previous = value;
        }

        MathAssert.Near(10f, value, 1e-2f);
        Assert.True(MathF.Abs(velocity) < 0.1f);
    }

    [Fact]
    public void SmoothDamp_from_rest_matches_the_critically_damped_spring()
    {
        // From rest the spring follows target + change·(1 + ωt)·e^(−ωt), ω = 2 / smoothTime.
        var velocity = 0f;
        var value = FloatMath.SmoothDamp(0f, 10f, ref velocity, 1f, float.PositiveInfinity, 0.5f);
        MathAssert.Near(10f - 10f * 2f * MathF.Exp(-1f), value, 1e-4f);
        // The slope of that curve is change·ω²·t·e^(−ωt), about 7.36.
        MathAssert.Near(10f * 4f * 0.5f * MathF.Exp(-1f), velocity, 1e-4f);
    }

    [Fact]
    public void SmoothDamp_respects_max_speed()
    {
        var value = 0f;
        var velocity = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            var next = FloatMath.SmoothDamp(value, 1000f, ref velocity, 0.1f, 5f, 0.1f);
            // The target is far enough off that the limit matters on each step: 5 a second for 0.1
            // s is 0.5, plus a little for rounding.
            Assert.True(next - value <= 5f * 0.1f + 1e-4f, $"moved {next - value} in one step");
            value = next;
        }
    }

    /// <summary>
    /// A zero time step must not divide its way to NaN, and must leave the velocity alone.
    /// </summary>
    [Fact]
    public void SmoothDamp_with_no_time_changes_nothing()
    {
        var velocity = 3f;
        Assert.Equal(1f, FloatMath.SmoothDamp(1f, 5f, ref velocity, 0.3f, 10f, 0f));
        Assert.Equal(3f, velocity);
    }
}
