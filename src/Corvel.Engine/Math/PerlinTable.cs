using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>The single permutation table behind <see cref="FloatMath.PerlinNoise"/>.</summary>
internal static class PerlinTable
{
    // Doubled so that lookups of index + 1 never need wrapping.
    private static readonly byte[] Permutation = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        for (var i = 0; i < 256; i++)
            table[i] = (byte)i;

        // Fisher–Yates shuffle driven by a fixed-seed LCG, so the table never depends on the runtime.
        var state = 0x2545F491u;
        for (var i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            var j = (int)((state >> 8) % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }

        Array.Copy(table, 0, table, 256, 256);
        return table;
    }

    public static float Noise(float x, float y)
    {
        var floorX = MathF.Floor(x);
        var floorY = MathF.Floor(y);
        var xi = (int)floorX & 255;
        var yi = (int)floorY & 255;
        var fx = x - floorX;
        var fy = y - floorY;

        var p = Permutation;
        var a = p[xi] + yi;
        var b = p[xi + 1] + yi;

        // On a lattice line the fade across it is 0, so the corners beyond the line drop out; the result is the
        // full blend's to the bit (only the sign of a zero could differ, and 0.5 + 0.5 × ±0 is 0.5 either way).
        // Shakes and flickers sample along (t, 0) and (0, t).
        float raw;
        if (fy == 0f)
        {
            raw = Blend(Gradient(p[a], fx, fy), Gradient(p[b], fx - 1f, fy), Fade(fx));
        }
        else if (fx == 0f)
        {
            raw = Blend(Gradient(p[a], fx, fy), Gradient(p[a + 1], fx, fy - 1f), Fade(fy));
        }
        else
        {
            var u = Fade(fx);
            var nx0 = Blend(Gradient(p[a], fx, fy), Gradient(p[b], fx - 1f, fy), u);
            var nx1 = Blend(Gradient(p[a + 1], fx, fy - 1f), Gradient(p[b + 1], fx - 1f, fy - 1f), u);
            raw = Blend(nx0, nx1, Fade(fy));
        }

        // With these gradients the raw value lies in [-1, 1].
        return FloatMath.Clamp01(0.5f + 0.5f * raw);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blend(float from, float to, float t) => from + (to - from) * t;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // The eight gradients (1, 1), (−1, 1), (1, −1), (−1, −1), (1, 0), (−1, 0), (0, 1), (0, −1), read from a table
    // rather than chosen by a branch the hashes would mispredict.
    private static ReadOnlySpan<float> GradientX => [1f, -1f, 1f, -1f, 1f, -1f, 0f, 0f];

    private static ReadOnlySpan<float> GradientY => [1f, 1f, -1f, -1f, 0f, 0f, 1f, -1f];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Gradient(int hash, float x, float y) => GradientX[hash & 7] * x + GradientY[hash & 7] * y;
}
