/*
 * Builds a ray whose constructor normalises the direction through Vector3, so GetPoint can treat
 * its argument as a world distance. The fields are public and writable, so a direction assigned
 * directly, or left at default, skips that step and scales every distance.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>A half-line from an origin along a unit direction. The public fields are the saved form.</summary>
public struct Ray : IEquatable<Ray>, IFormattable
{
    public Vector3 origin;
    public Vector3 direction;

    /// <summary>Normalises <paramref name="direction"/>, so distances along the ray are world distances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A direction shorter than Vector3.NormalizeThreshold becomes zero, and GetPoint then
        // returns the origin for any finite distance.
        this.direction = direction.Normalized;
    }

    /// <summary>
    /// A negative distance gives a point behind the origin, as nothing is clamped here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Ray a, Ray b) => a.origin == b.origin && a.direction == b.direction;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Ray a, Ray b) => !(a == b);

    /// <summary>
    /// Delegates to Vector3.Equals, so NaN components match here although they fail under ==.
    /// </summary>
    public readonly bool Equals(Ray other) => origin.Equals(other.origin) && direction.Equals(other.direction);

    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(origin, direction);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        // A null or empty format is passed on as it is; Vector3.ToString turns it into "F2".
        return $"(origin:{origin.ToString(format, formatProvider)}, direction:{direction.ToString(format, formatProvider)})";
    }
}
