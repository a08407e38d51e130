/*
 * Stores a colour in four bytes and converts implicitly to and from the float Color. Going to
 * Color and back returns the same bytes, while going from Color loses whatever lies between two
 * levels or outside 0..1. Lerp and the conversion each clamp their input first, so that the casts
 * to byte stay in range.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>An RGBA colour with one byte per component, as textures and vertex colours store it. The public fields are the saved form.</summary>
public struct Color32 : IEquatable<Color32>, IFormattable
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Interpolates all four components, rounding to the nearest byte; t is clamped.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // LerpByte relies on this clamp: a t beyond 0..1 could push its result outside what a byte
        // holds.
        t = FloatMath.Clamp01(t);
        return new Color32(LerpByte(a.r, b.r, t), LerpByte(a.g, b.g, t), LerpByte(a.b, b.b, t), LerpByte(a.a, b.a, t));
    }

    /// <summary>
    /// The subtraction is done in int, so falling values work: from 200 to 100 at t = 0.25 gives
    /// 175. Exact halves round to the even number, so 127.5 becomes 128 but 0.5 becomes 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte LerpByte(byte from, byte to, float t) => (byte)MathF.Round(from + (to - from) * t);

    /// <summary>
    /// Scales by 255, not 256, so that 1 lands on the top byte: 0.5 gives 127.5 and rounds to 128,
    /// and 1.7 is cut to 255.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float component) => (byte)MathF.Round(FloatMath.Clamp01(component) * 255f);

    /// <summary>
    /// The float divisor avoids integer division, which would turn every level below 255 into 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Clamps each component to 0..1 and rounds it to the nearest of the 256 levels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Color32 x, Color32 y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Color32 x, Color32 y) => !(x == y);

    /// <summary>
    /// Bytes have no NaN, so Equals and the operator can share one comparison.
    /// </summary>
    public readonly bool Equals(Color32 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <summary>
    /// Each component fills its own eight bits, r lowest, so different colours never share a hash.
    /// An alpha of 128 or more makes the number negative.
    /// </summary>
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null format prints plain whole numbers, such as (255, 128, 0, 255).
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({r.ToString(format, formatProvider)}, {g.ToString(format, formatProvider)}, {b.ToString(format, formatProvider)}, {a.ToString(format, formatProvider)})";
    }
}
