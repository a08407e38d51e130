namespace Corvel.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    private Vector3 HalfSize => new(MathF.Abs(size.x) * 0.5f, MathF.Abs(size.y) * 0.5f, MathF.Abs(size.z) * 0.5f);

    internal override bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var worldToLocal = Transform.WorldToLocalMatrix;
        // The local direction keeps the world ray's parameter, so t is a world distance along the unit direction.
        var o = worldToLocal.MultiplyPoint3x4(origin) - center;
        var d = worldToLocal.MultiplyVector(direction);
        if (!ShapeMath.RayBox(o, d, HalfSize, maxDistance, out var t, out var axis, out var sign)) return false;
        var n = Vector3.Zero;
        n[axis] = sign;
        hit = MakeHit(origin, direction, t, LocalNormalToWorld(worldToLocal, n));
        return true;
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld) => TransformBox(localToWorld, center, HalfSize);

    internal override ShapeProxy WorldShape() => ShapeProxy.Box(Transform.LocalToWorldMatrix, center, HalfSize);
}
