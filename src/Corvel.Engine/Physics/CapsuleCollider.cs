namespace Corvel.Engine;

/// <summary>
/// A capsule in the object's local space: a cylinder of <see cref="Radius"/> with a half-sphere at each end,
/// <see cref="Height"/> long from tip to tip, around <see cref="Center"/> along the local axis chosen by
/// <see cref="Direction"/> (0 x, 1 y, 2 z). A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int axisIndex = 1;

    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    public int Direction
    {
        get => axisIndex;
        set => SetShape(ref axisIndex, Math.Clamp(value, 0, 2));
    }

    internal override bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        WorldSegment(Transform.LocalToWorldMatrix, out var a, out var b, out var r);
        if (!ShapeMath.RayCapsule(origin, direction, a, b, r, maxDistance, out var t, out var normal)) return false;
        hit = MakeHit(origin, direction, t, normal);
        return true;
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        WorldSegment(localToWorld, out var a, out var b, out var r);
        var bounds = default(Bounds);
        var e = new Vector3(r, r, r);
        bounds.SetMinMax(Vector3.Min(a, b) - e, Vector3.Max(a, b) + e);
        return bounds;
    }

    internal override ShapeProxy WorldShape()
    {
        WorldSegment(Transform.LocalToWorldMatrix, out var a, out var b, out var r);
        return ShapeProxy.Capsule(a, b, r);
    }

    /// <summary>The capsule's core segment and radius in world space: the radius scales with the larger cross-axis scale.</summary>
    private void WorldSegment(in Matrix4x4 m, out Vector3 a, out Vector3 b, out float r)
    {
        var axis = m.MultiplyVector(axisIndex switch { 0 => Vector3.Right, 2 => Vector3.Forward, _ => Vector3.Up });
        var axisScale = axis.Magnitude;
        var s = m.LossyScale;
        float sx = MathF.Abs(s.x), sy = MathF.Abs(s.y), sz = MathF.Abs(s.z);
        var crossScale = axisIndex switch { 0 => MathF.Max(sy, sz), 2 => MathF.Max(sx, sy), _ => MathF.Max(sx, sz) };
        r = MathF.Abs(radius) * crossScale;
        var half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var c = m.MultiplyPoint3x4(center);
        var unit = axisScale > 0f ? axis / axisScale : Vector3.Up;
        a = c - unit * half;
        b = c + unit * half;
    }
}
