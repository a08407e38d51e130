/*
 * Checks the conversions between float Color and byte Color32, and the arithmetic, blending and
 * text of both. Bytes map to fractions of 255, and going back clamps and rounds to the nearest
 * byte. Float arithmetic is not clamped, so sums may leave the range 0 to 1.
 */
namespace Corvel.Engine.Tests.Math;

public class ColorTests
{
    [Fact]
    public void Every_byte_survives_a_round_trip_through_Color()
    {
        for (var value = 0; value <= 255; value++)
        {
            var b = (byte)value;
            // The second component runs backwards and the fourth at half speed, so a mix-up
            // between those and the others would show.
            var original = new Color32(b, (byte)(255 - value), b, (byte)(value / 2));
            Color asFloat = original;
            Color32 back = asFloat;
            Assert.Equal(original, back);
        }
    }

    /// <summary>
    /// Scaled by 255, 0.5 is 127.5 and becomes 128, while 0.001 is 0.255 and becomes 0, and 0.003
    /// is 0.765 and becomes 1. Cutting off the fraction would fail the first and last of these.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.001f, 0)]
    [InlineData(0.003f, 1)]
    public void Color_to_Color32_clamps_and_rounds_to_nearest(float component, byte expected)
    {
        Color32 c = new Color(component, component, component, component);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Color32_converts_to_fractions_of_255()
    {
        Color c = new Color32(255, 0, 51, 102);
        Assert.Equal(new Color(1f, 0f, 0.2f, 0.4f), c);
    }

    [Fact]
    public void Color32_Lerp_clamps_and_rounds()
    {
        var a = new Color32(0, 100, 255, 10);
        var b = new Color32(255, 100, 0, 11);
        // Halves go to the even byte: 127.5 becomes 128, but 10.5 becomes 10.
        Assert.Equal(new Color32(128, 100, 128, 10), Color32.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color32.Lerp(a, b, 4f));
        Assert.Equal(a, Color32.Lerp(a, b, -4f));
    }

    [Fact]
    public void Arithmetic_acts_on_all_four_components()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var b = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), a * b);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), a * 0.5f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), a / 2f);
        // Color converts implicitly to Vector4, which lets the Vector4 overload of Near compare
        // it.
        MathAssert.Near(new Vector4(0.7f, 0.9f, 1.1f, 1.3f), a + b);
        MathAssert.Near(new Vector4(-0.3f, -0.1f, 0.1f, 0.3f), a - b);
        Assert.Equal(b, Color.Lerp(a, b, 7f));
        MathAssert.Near(new Vector4(0.35f, 0.45f, 0.55f, 0.65f), Color.Lerp(a, b, 0.5f));
        // At t = 2 the result is 2b - a, here 1 - a for each component.
        MathAssert.Near(new Vector4(0.8f, 0.6f, 0.4f, 0.2f), Color.LerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void Named_colours_grayscale_and_conversions()
    {
        // Alpha is 1 when the constructor is given three components.
        Assert.Equal(1f, new Color(1f, 0f, 0f).a);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), Color.Clear);
        Assert.Equal(Color.Gray, Color.Grey);
        MathAssert.Near(1f, Color.White.Grayscale, 1e-6f);
        MathAssert.Near(0.587f, Color.Green.Grayscale, 1e-6f);
        Vector4 v = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), v);
        Color back = v;
        Assert.Equal(0.4f, back[3]);
        Assert.Equal("(0.10, 0.20, 0.30, 0.40)", back.ToString());
        Assert.Equal("(1, 2, 3, 4)", new Color32(1, 2, 3, 4).ToString());
    }
}
