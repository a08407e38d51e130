/*
 * Pins the four-component arithmetic of Vector4 with exact, hand-worked values: length,
 * normalisation, dot product, interpolation and default text format.
 */
namespace Corvel.Engine.Tests.Math;

public class Vector4Tests
{
    [Fact]
    public void Length_dot_lerp_and_normalisation_use_all_four_components()
    {
        var v = new Vector4(1f, 1f, 1f, 1f);
        Assert.Equal(2f, v.Magnitude);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), v.Normalized);
        // A length of 1e-6 normalises to exactly zero, not to (0, 0, 0, 1).
        Assert.Equal(Vector4.Zero, new Vector4(0f, 0f, 0f, 1e-6f).Normalized);
        Assert.Equal(10f, Vector4.Dot(new Vector4(1f, 2f, 3f, 4f), v));
        Assert.Equal(new Vector4(0.5f, 1f, 1.5f, 2f), Vector4.Lerp(Vector4.Zero, new Vector4(1f, 2f, 3f, 4f), 0.5f));
        // A factor of 7 is clamped to 1.
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), Vector4.Lerp(Vector4.Zero, new Vector4(1f, 2f, 3f, 4f), 7f));
        Assert.Equal("(1.00, 1.00, 1.00, 1.00)", v.ToString());
    }
}
