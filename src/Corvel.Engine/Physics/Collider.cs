namespace Corvel.Engine;

/// <summary>
/// A shape that physics queries can hit, set on a scene object in the object's local space. Only colliders that
/// are switched on, on active objects, take part in any query or trigger. A ray that starts inside a box, sphere
/// or capsule does not hit it; mesh colliders are hit from either side of their triangles.
/// </summary>
public abstract class Collider : SceneComponent
{
    private bool shapeChanged = true;
    private int boundsVersion;
    private Bounds worldBounds;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports the colliders that enter, stay in and leave it; queries hit it like any collider.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box that holds the whole shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshBounds();
            return worldBounds;
        }
    }

    /// <summary>The rigid body on this object or the nearest ancestor, which moves the collider; null when none.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>Where the registry keeps this collider while it takes part in queries; -1 otherwise.</summary>
    internal int RegistryIndex { get; set; } = -1;

    internal PhysicsWorld? Registry { get; set; }

    /// <summary>The point of the world bounds nearest to <paramref name="point"/>; the point itself inside them.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>Casts a ray against this collider alone, up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActiveAndEnabled || !PhysicsWorld.PrepareRay(ray, ref maxDistance, out var direction)) return false;
        return RaycastWorld(ray.origin, direction, maxDistance, out hit);
    }

    protected sealed override void OnEnable()
    {
        shapeChanged = true;
        World.Physics.Register(this);
    }

    protected sealed override void OnDisable() => Registry?.Unregister(this);

    /// <summary>Sets a field of the shape: the bounds and the registry's copy of them are then stale.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        MarkShapeChanged();
    }

    private protected void MarkShapeChanged()
    {
        shapeChanged = true;
        Registry?.MarkShapesChanged();
    }

    /// <summary>Recomputes the world bounds when the transform moved or the shape changed; true when they changed.</summary>
    internal bool RefreshBounds()
    {
        var t = Transform;
        if (!shapeChanged && boundsVersion == t.Version) return false;
        var localToWorld = t.LocalToWorldMatrix;
        worldBounds = ComputeWorldBounds(localToWorld);
        boundsVersion = t.Version;
        shapeChanged = false;
        return true;
    }

    /// <summary>The shape's test against a world ray with a unit direction, within <paramref name="maxDistance"/>.</summary>
    internal abstract bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    internal abstract Bounds ComputeWorldBounds(in Matrix4x4 localToWorld);

    /// <summary>The shape in world space in the simple form the overlap tests use.</summary>
    internal abstract ShapeProxy WorldShape();

    private protected RaycastHit MakeHit(Vector3 origin, Vector3 direction, float distance, Vector3 normal) => new()
    {
        Point = origin + direction * distance,
        Normal = normal,
        Distance = distance,
        Collider = this,
    };

    /// <summary>The axis-aligned box, in world space, of a local box given by its centre and half-size.</summary>
    private protected static Bounds TransformBox(in Matrix4x4 m, Vector3 localCenter, Vector3 localExtents)
    {
        var center = m.MultiplyPoint3x4(localCenter);
        var extents = new Vector3(
            MathF.Abs(m.m00) * localExtents.x + MathF.Abs(m.m01) * localExtents.y + MathF.Abs(m.m02) * localExtents.z,
            MathF.Abs(m.m10) * localExtents.x + MathF.Abs(m.m11) * localExtents.y + MathF.Abs(m.m12) * localExtents.z,
            MathF.Abs(m.m20) * localExtents.x + MathF.Abs(m.m21) * localExtents.y + MathF.Abs(m.m22) * localExtents.z);
        return new Bounds { center = center, extents = extents };
    }

    /// <summary>A normal given in the object's local space, in world space (scale taken into account).</summary>
    private protected static Vector3 LocalNormalToWorld(in Matrix4x4 worldToLocal, Vector3 n) => new Vector3(
        worldToLocal.m00 * n.x + worldToLocal.m10 * n.y + worldToLocal.m20 * n.z,
        worldToLocal.m01 * n.x + worldToLocal.m11 * n.y + worldToLocal.m21 * n.z,
        worldToLocal.m02 * n.x + worldToLocal.m12 * n.y + worldToLocal.m22 * n.z).Normalized;
}
