/*
 * Checks the angle sign and the basic arithmetic of Vector2, mostly on a 3-4-5 vector whose
 * results are easy to verify by hand.
 */
namespace Corvel.Engine.Tests.Math;

public class Vector2Tests
{
    /// <summary>
    /// The sign follows ax * by - ay * bx: (1, 0) to (-1, -1) gives -1, so its 135 degrees become
    /// -135. Angle drops the sign.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, -1f, -135f)]
    [InlineData(1f, 0f, 3f, 0f, 0f)]
    public void SignedAngle_is_positive_counter_clockwise(float ax, float ay, float bx, float by, float expected)
    {
        var from = new Vector2(ax, ay);
        var to = new Vector2(bx, by);
        MathAssert.Near(expected, Vector2.SignedAngle(from, to), 1e-4f);
        MathAssert.Near(MathF.Abs(expected), Vector2.Angle(from, to), 1e-4f);
    }

    [Fact]
    public void Arithmetic_and_lengths()
    {
        var a = new Vector2(3f, 4f);
        Assert.Equal(5f, a.Magnitude);
        Assert.Equal(25f, a.SqrMagnitude);
        MathAssert.Near(new Vector2(0.6f, 0.8f), a.Normalized);
        // A vector this short is treated as having no direction, so zero is returned.
        Assert.Equal(Vector2.Zero, new Vector2(1e-6f, 0f).Normalized);
        Assert.Equal(new Vector2(6f, -4f), a * new Vector2(2f, -1f));
        Assert.Equal(new Vector2(1.5f, 2f), a / 2f);
        Assert.Equal(11f, Vector2.Dot(a, new Vector2(1f, 2f)));
        Assert.Equal(new Vector2(3f, 4f), Vector2.Lerp(Vector2.Zero, a, 1.5f));
        // Scaled from length 5 to 3: 3 * (0.6, 0.8).
        MathAssert.Near(new Vector2(1.8f, 2.4f), Vector2.ClampMagnitude(a, 3f));
        MathAssert.Near(new Vector2(0.6f, 0.8f), Vector2.MoveTowards(Vector2.Zero, a, 1f));
        Assert.Equal("(3.00, 4.00)", a.ToString());
    }
}
