using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>An axis-aligned box as its two corners, in the form the casts' slab tests read fastest.</summary>
internal struct Aabb
{
    public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public Aabb(Bounds b)
    {
        MinX = b.center.x - b.extents.x;
        MinY = b.center.y - b.extents.y;
        MinZ = b.center.z - b.extents.z;
        MaxX = b.center.x + b.extents.x;
        MaxY = b.center.y + b.extents.y;
        MaxZ = b.center.z + b.extents.z;
    }

    public static Aabb Empty => new()
    {
        MinX = float.PositiveInfinity, MinY = float.PositiveInfinity, MinZ = float.PositiveInfinity,
        MaxX = float.NegativeInfinity, MaxY = float.NegativeInfinity, MaxZ = float.NegativeInfinity,
    };

    public readonly float Center(int axis) => axis switch
    {
        0 => MinX + MaxX,
        1 => MinY + MaxY,
        _ => MinZ + MaxZ,
    };

    public void Encapsulate(in Aabb o)
    {
        if (o.MinX < MinX) MinX = o.MinX;
        if (o.MinY < MinY) MinY = o.MinY;
        if (o.MinZ < MinZ) MinZ = o.MinZ;
        if (o.MaxX > MaxX) MaxX = o.MaxX;
        if (o.MaxY > MaxY) MaxY = o.MaxY;
        if (o.MaxZ > MaxZ) MaxZ = o.MaxZ;
    }

    public readonly bool Overlaps(in Aabb o) =>
        MinX <= o.MaxX && MaxX >= o.MinX && MinY <= o.MaxY && MaxY >= o.MinY && MinZ <= o.MaxZ && MaxZ >= o.MinZ;

    /// <summary>
    /// Slab test of a ray given by its origin and the inverse of its direction (no zero components): true when
    /// the ray passes through the box within <paramref name="maxT"/>; <paramref name="near"/> is where it enters.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Ray(Vector3 o, Vector3 inv, float maxT, out float near)
    {
        var t1 = (MinX - o.x) * inv.x;
        var t2 = (MaxX - o.x) * inv.x;
        near = t1 < t2 ? t1 : t2;
        var far = t1 < t2 ? t2 : t1;
        t1 = (MinY - o.y) * inv.y;
        t2 = (MaxY - o.y) * inv.y;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        t1 = (MinZ - o.z) * inv.z;
        t2 = (MaxZ - o.z) * inv.z;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return far >= 0f && near <= far && near <= maxT;
    }
}
