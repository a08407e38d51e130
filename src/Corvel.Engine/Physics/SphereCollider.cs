namespace Corvel.Engine;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/>, in the object's local space; in the world the
/// radius grows with the largest of the object's scale factors.
/// </summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>The radius as set, before the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    internal override bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        WorldSphere(Transform.LocalToWorldMatrix, out var c, out var r);
        if (!ShapeMath.RaySphere(origin, direction, c, r, maxDistance, out var t)) return false;
        var p = origin + direction * t;
        hit = MakeHit(origin, direction, t, (p - c).Normalized);
        return true;
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        WorldSphere(localToWorld, out var c, out var r);
        return new Bounds { center = c, extents = new Vector3(r, r, r) };
    }

    internal override ShapeProxy WorldShape()
    {
        WorldSphere(Transform.LocalToWorldMatrix, out var c, out var r);
        return ShapeProxy.Capsule(c, c, r);
    }

    private void WorldSphere(in Matrix4x4 m, out Vector3 c, out float r)
    {
        c = m.MultiplyPoint3x4(center);
        var s = m.LossyScale;
        r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
    }
}
