using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>
/// An axis-aligned box given by its centre and half-size. The box is closed: points on its faces are inside.
/// The public fields are the saved form.
/// </summary>
public struct Bounds : IEquatable<Bounds>, IFormattable
{
    public Vector3 center;
    public Vector3 extents;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vector3 Size => extents * 2f;
    public readonly Vector3 Min => center - extents;
    public readonly Vector3 Max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>Grows the box just enough to hold the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box just enough to hold the other box.</summary>
    public void Encapsulate(Bounds bounds) => SetMinMax(Vector3.Min(Min, bounds.Min), Vector3.Max(Max, bounds.Max));

    /// <summary>Grows the size by <paramref name="amount"/> on every axis, half on each side.</summary>
    public void Expand(float amount)
    {
        var half = amount * 0.5f;
        extents = new Vector3(extents.x + half, extents.y + half, extents.z + half);
    }

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.x >= min.x && point.x <= max.x
            && point.y >= min.y && point.y <= max.y
            && point.z >= min.z && point.z <= max.z;
    }

    /// <summary>Whether the boxes share any point; boxes touching at a face intersect.</summary>
    public readonly bool Intersects(Bounds bounds)
    {
        var min = Min;
        var max = Max;
        var otherMin = bounds.Min;
        var otherMax = bounds.Max;
        return min.x <= otherMax.x && max.x >= otherMin.x
            && min.y <= otherMax.y && max.y >= otherMin.y
            && min.z <= otherMax.z && max.z >= otherMin.z;
    }

    /// <summary>
    /// Where the ray first enters the box, as a distance along it: 0 when the origin is already inside.
    /// False (with distance 0) when the ray misses or the box lies behind it.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // Slab method: the ray is inside the box while it is inside all three axis slabs.
        var min = Min;
        var max = Max;
        var near = 0f;
        var far = float.PositiveInfinity;
        if (ClipToSlab(ray.origin.x, ray.direction.x, min.x, max.x, ref near, ref far)
            && ClipToSlab(ray.origin.y, ray.direction.y, min.y, max.y, ref near, ref far)
            && ClipToSlab(ray.origin.z, ray.direction.z, min.z, max.z, ref near, ref far))
        {
            distance = near;
            return true;
        }

        distance = 0f;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ClipToSlab(float origin, float direction, float min, float max, ref float near, ref float far)
    {
        if (direction == 0f)
        {
            // Parallel to the slab: the ray is inside it for good or never.
            return origin >= min && origin <= max;
        }

        var inv = 1f / direction;
        var t0 = (min - origin) * inv;
        var t1 = (max - origin) * inv;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        return near <= far;
    }

    /// <summary>The point of the box nearest the given one; the point itself when it is inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Min(Vector3.Max(point, Min), Max);

    /// <summary>Squared distance from the point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).SqrMagnitude;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public readonly bool Equals(Bounds other) => center.Equals(other.center) && extents.Equals(other.extents);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(center:{center.ToString(format, formatProvider)}, extents:{extents.ToString(format, formatProvider)})";
    }
}
