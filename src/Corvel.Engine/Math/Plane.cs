using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>
/// The points p with dot(normal, p) + distance = 0, for a unit normal; distance is the plane's signed offset
/// from the origin against the normal. The public fields are the saved form.
/// </summary>
public struct Plane : IEquatable<Plane>, IFormattable
{
    // Rays closer to parallel than this (as the cosine to the plane's normal) are taken not to meet it.
    private const float ParallelThreshold = 1e-6f;

    public Vector3 normal;
    public float distance;

    /// <summary>The plane through <paramref name="inPoint"/> facing along <paramref name="inNormal"/> (normalised here).</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        normal = inNormal.Normalized;
        distance = -Vector3.Dot(normal, inPoint);
    }

    /// <summary>Normalises the normal and keeps d as given.</summary>
    public Plane(Vector3 inNormal, float d)
    {
        normal = inNormal.Normalized;
        distance = d;
    }

    /// <summary>The plane through three points, facing along cross(b − a, c − a).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        normal = Vector3.Cross(b - a, c - a).Normalized;
        distance = -Vector3.Dot(normal, a);
    }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane Flipped => new() { normal = -normal, distance = -distance };

    /// <summary>Signed distance, positive on the side the normal points to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normal, point) + distance;

    /// <summary>True when the point lies strictly on the side the normal points to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>Whether both points give the same <see cref="GetSide"/>; points on the plane count as behind it.</summary>
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects the ray's line with the plane. True when it meets the plane ahead of the origin;
    /// <paramref name="enter"/> is then the distance along the ray. A plane behind the ray gives false with the
    /// (negative) distance; a ray parallel to the plane gives false with 0.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var approach = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(approach) < ParallelThreshold)
        {
            enter = 0f;
            return false;
        }

        enter = -GetDistanceToPoint(ray.origin) / approach;
        return enter > 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Plane a, Plane b) => a.normal == b.normal && a.distance == b.distance;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Plane a, Plane b) => !(a == b);

    public readonly bool Equals(Plane other) => normal.Equals(other.normal) && distance.Equals(other.distance);

    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(normal, distance);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        var d = distance.ToString(string.IsNullOrEmpty(format) ? "F2" : format, formatProvider);
        return $"(normal:{normal.ToString(format, formatProvider)}, distance:{d})";
    }
}
