/*
 * Holds a colour as four floats and does component-wise arithmetic on them, alpha included. Only
 * Lerp limits an input, its t, before handing over to LerpUnclamped; component values are never
 * clamped here. Equality comes in two forms, the operators and Equals, which differ on NaN. The
 * shorter ToString overloads all end in the one that takes a format and a provider.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>A linear RGBA colour with float components, nominally 0..1. The public fields are the saved form.</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    /// <summary>
    /// Values outside 0..1 are kept as they are, so intermediate results can overshoot and come
    /// back without loss. Converting to Color32 is what cuts them to the range.
    /// </summary>
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Without an alpha the colour is opaque.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color(float r, float g, float b)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        a = 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>
    /// Each read builds a new value, so changing a copy of a named colour never affects later
    /// reads.
    /// </summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;
    /// <summary>
    /// Its colour part is black, so fading from Clear to White passes through (0.5, 0.5, 0.5, 0.5),
    /// a grey, and not through a half-transparent white.
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness with Rec. 601 luma weights; alpha is ignored.</summary>
    public readonly float Grayscale
    {
        // The weights add up to 1, so White gives 1 and Green 0.587. Components above 1 give a
        // result above 1.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => 0.299f * r + 0.587f * g + 0.114f * b;
    }

    /// <summary>
    /// The order r, g, b, a matches x, y, z, w in the Vector4 conversions. Reading and writing both
    /// throw for an index outside 0 to 3.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Color index must be 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Color index must be 0 to 3.");
            }
        }
    }

    /// <summary>Interpolates all four components; t is clamped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, FloatMath.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6 at t = 1.5 gives 0.8. At t = 1 rounding may
    /// leave the result a last bit away from b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Alpha is summed too: Red + Green is (1, 1, 0, 2).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>
    /// Alpha is subtracted too, so the difference of two opaque colours has alpha 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    /// <summary>
    /// Multiplying by White changes nothing, which makes this the operator for tinting.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales alpha along with the colour; to dim a colour but keep it opaque, set a again
    /// afterwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(float f, Color c) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    /// <summary>
    /// Dividing by zero does not throw: it gives infinities, or NaN for components that are 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator /(Color c, float f) => new(c.r / f, c.g / f, c.b / f, c.a / f);

    /// <summary>
    /// Exact comparison without tolerance, so two colours reached by different arithmetic may
    /// differ by a rounding error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Color x, Color y) => !(x == y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Component-wise <see cref="float.Equals(float)"/>, so NaN equals NaN as hashing requires; <c>==</c> follows IEEE.</summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <summary>
    /// HashCode is seeded anew in each process, so the value must not be saved or compared between
    /// runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Two decimals by default, so nearby colours can print alike: 0.5 and 0.501 both read
        // 0.50.
        format = string.IsNullOrEmpty(format) ? "F2" : format;
        // The invariant culture keeps the decimal point from turning into a comma, which would
        // blur with the separators.
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({r.ToString(format, formatProvider)}, {g.ToString(format, formatProvider)}, {b.ToString(format, formatProvider)}, {a.ToString(format, formatProvider)})";
    }
}
