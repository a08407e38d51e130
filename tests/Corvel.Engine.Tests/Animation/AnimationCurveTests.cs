/*
 * Checks the value of an animation curve between its keys, outside them and at a key with an
 * infinite slope, and the order its keys are kept in. Each test builds its own curve and needs no
 * world.
 */
namespace Corvel.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    // Zero slopes: the smooth step 3s² − 2s³.
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 0.5f, 0.5f)]
    // Over 2 s, leaving at slope 2 and arriving at slope −1: at s = 0.5 the terms 0.5·0 + 0.125·2·2 + 0.5·1 − 0.125·2·(−1).
    [InlineData(0f, 0f, 2f, 2f, 1f, -1f, 1f, 1.25f)]
    // Slopes that match the chord give the straight line.
    [InlineData(0f, 1f, 3f, 2f, 7f, 3f, 1.5f, 5.5f)]
    [InlineData(1f, 10f, -4f, 3f, 2f, -4f, 2f, 6f)]
    public void Segments_follow_the_hermite_curve_of_their_keys(
        float t0, float v0, float out0, float t1, float v1, float in1, float at, float expected)
    {
        // Only the slopes that face the segment shape it, so the first key's in slope and the last
        // key's out slope are left at 0.
        var curve = new AnimationCurve(new Keyframe(t0, v0, 0f, out0), new Keyframe(t1, v1, in1, 0f));
        MathAssert.Near(expected, curve.Evaluate(at), 1e-5f);
    }

    [Theory]
    [InlineData(WrapMode.Default, 2.5f, 4f)]
    [InlineData(WrapMode.Once, -1f, 0f)]
    [InlineData(WrapMode.Loop, 2.5f, 1f)]
    [InlineData(WrapMode.Loop, -0.5f, 3f)]
    [InlineData(WrapMode.PingPong, 2.5f, 3f)]
    [InlineData(WrapMode.PingPong, 3.5f, 1f)]
    public void Outside_its_keys_a_curve_clamps_repeats_or_mirrors(WrapMode mode, float at, float expected)
    {
        // The value is twice the time over 0 to 2 s. At 2.5 s a loop reads 0.5 s and gives 1,
        // while a ping-pong reads 1.5 s on its way back and gives 3.
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        MathAssert.Near(expected, curve.Evaluate(at), 1e-5f);
    }

    [Fact]
    public void An_infinite_slope_holds_the_value_until_the_next_key()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_second_key_at_one_time_is_refused()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        // AddKey returns the index the key lands on, here between 0 and 2 s, or -1 when that time
        // is taken.
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(2f, curve[curve.Length - 1].Time);
        // A curve without keys gives 0 instead of failing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(7f, AnimationCurve.Constant(0f, 1f, 7f).Evaluate(0.3f));
    }
}
