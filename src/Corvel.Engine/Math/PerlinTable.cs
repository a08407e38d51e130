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

        var n00 = Gradient(p[a], fx, fy);
        var n10 = Gradient(p[b], fx - 1f, fy);
        var n01 = Gradient(p[a + 1], fx, fy - 1f);
        var n11 = Gradient(p[b + 1], fx - 1f, fy - 1f);

        var u = Fade(fx);
        var v = Fade(fy);
        var nx0 = n00 + (n10 - n00) * u;
        var nx1 = n01 + (n11 - n01) * u;
        var raw = nx0 + (nx1 - nx0) * v;

        // With these gradients the raw value lies in [-1, 1].
        return FloatMath.Clamp01(0.5f + 0.5f * raw);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
