using System.Security.Cryptography;

namespace Corvel.Engine.Tests.Math;

public class PerlinNoiseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-5f, 12f)]
    [InlineData(255f, 256f)]
    [InlineData(-1000f, -3f)]
    public void Is_one_half_at_lattice_points(float x, float y)
    {
        Assert.Equal(0.5f, FloatMath.PerlinNoise(x, y));
    }

    [Fact]
    public void Stays_within_zero_to_one_and_uses_most_of_it()
    {
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 400; i++)
        {
            for (var j = 0; j < 400; j++)
            {
                var value = FloatMath.PerlinNoise(i * 0.173f - 31.7f, j * 0.129f + 5.3f);
                Assert.InRange(value, 0f, 1f);
                min = MathF.Min(min, value);
                max = MathF.Max(max, value);
            }
        }

        // A remap that squeezes the noise into a narrow band would make shakes and flickers feeble.
        Assert.True(min < 0.15f, $"minimum {min}");
        Assert.True(max > 0.85f, $"maximum {max}");
    }

    [Fact]
    public void Is_continuous_across_cell_edges()
    {
        // Steps straddle lattice lines, where a wrong corner hash or fade would jump.
        const float step = 1e-3f;
        for (var i = 0; i < 2000; i++)
        {
            var x = -10f + i * 0.0107f;
            var y = 3.5f - i * 0.0071f;
            var here = FloatMath.PerlinNoise(x, y);
            Assert.True(MathF.Abs(FloatMath.PerlinNoise(x + step, y) - here) < 0.01f, $"jump in x at ({x}, {y})");
            Assert.True(MathF.Abs(FloatMath.PerlinNoise(x, y + step) - here) < 0.01f, $"jump in y at ({x}, {y})");
        }
    }

    [Fact]
    public void Is_one_fixed_function()
    {
        // Pinned so that a change to the table or the gradients, which would alter every level's look, is noticed.
        Assert.Equal(FloatMath.PerlinNoise(1.25f, 2.75f), FloatMath.PerlinNoise(1.25f, 2.75f));
        MathAssert.Near(PinnedA, FloatMath.PerlinNoise(1.25f, 2.75f), 1e-6f);
        MathAssert.Near(PinnedB, FloatMath.PerlinNoise(-17.3f, 0.41f), 1e-6f);
    }

    // The exact bits, where the callers sample: along a line (x, 0) or (0, y) as shakes and flickers do, and
    // across the plane, near lattice lines, far out and at the edges of floats. A NaN counts as one value: which
    // sign and payload a NaN carries through arithmetic is left to the JIT.
    [Theory]
    [InlineData("line x", "16FD90288AD16D57")]
    [InlineData("line y", "237C6A777ADF8A07")]
    [InlineData("plane", "6D9AC005661F7AC9")]
    public void Keeps_its_exact_bits(string where, string hash)
    {
        float[] special = [0f, -0f, 1e-30f, -1e-30f, 0.99999994f, -0.99999994f, 255.99998f, 256f, -256f, 1e7f, -1e7f, 3e9f, float.PositiveInfinity, float.NaN];
        var along = Enumerable.Range(0, 20000).Select(i => i * 0.0371f - 370f).Concat(special).ToArray();
        var values = where switch
        {
            "line x" => along.Select(t => FloatMath.PerlinNoise(t, 0f)),
            "line y" => along.Select(t => FloatMath.PerlinNoise(0f, t)),
            _ => along.Where((_, i) => i % 40 == 0).SelectMany(x => along.Where((_, i) => i % 37 == 0).Select(y => FloatMath.PerlinNoise(x, y))),
        };
        var bits = values.SelectMany(v => BitConverter.GetBytes(float.IsNaN(v) ? -1 : BitConverter.SingleToInt32Bits(v))).ToArray();
        Assert.Equal(hash, Convert.ToHexString(SHA256.HashData(bits))[..16]);
    }

    private const float PinnedA = 0.45359993f;
    private const float PinnedB = 0.2343291f;
}
