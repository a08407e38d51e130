namespace Corvel.Engine;

/// <summary>
/// A surface of triangles in the object's local space: vertex positions and three vertex indices per triangle.
/// Rays hit it from either side of a triangle; for trigger overlaps it counts as the box around its vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Bounds localBounds;

    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Takes a copy of the surface. A triangle list that is not whole triangles or names a missing vertex is refused and the collider left empty.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> newVertices, ReadOnlySpan<int> newTriangles)
    {
        var valid = newTriangles.Length % 3 == 0;
        foreach (var index in newTriangles)
        {
            if (index < 0 || index >= newVertices.Length) valid = false;
        }
        if (!valid)
        {
            World.Log.Error($"MeshCollider on '{Name}': the triangle list must hold whole triangles of vertex indices 0 to {newVertices.Length - 1}", this);
            newVertices = [];
            newTriangles = [];
        }
        vertices = newVertices.ToArray();
        triangles = newTriangles.ToArray();
        localBounds = default;
        if (vertices.Length > 0)
        {
            localBounds = new Bounds(vertices[0], Vector3.Zero);
            foreach (var v in vertices) localBounds.Encapsulate(v);
        }
        MarkShapeChanged();
    }

    internal override bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (triangles.Length == 0) return false;
        var worldToLocal = Transform.WorldToLocalMatrix;
        var o = worldToLocal.MultiplyPoint3x4(origin);
        var d = worldToLocal.MultiplyVector(direction);
        if (!localBounds.Contains(o) && !ShapeMath.RayBox(o - localBounds.center, d, localBounds.extents, maxDistance, out _, out _, out _))
            return false;
        var best = maxDistance;
        var bestTriangle = -1;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            if (ShapeMath.RayTriangle(o, d, vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], best, out var t)
                && (bestTriangle < 0 || t < best))
            {
                best = t;
                bestTriangle = i;
            }
        }
        if (bestTriangle < 0) return false;
        var v0 = vertices[triangles[bestTriangle]];
        var faceNormal = Vector3.Cross(vertices[triangles[bestTriangle + 1]] - v0, vertices[triangles[bestTriangle + 2]] - v0);
        var normal = LocalNormalToWorld(worldToLocal, faceNormal);
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        hit = MakeHit(origin, direction, best, normal);
        return true;
    }

    internal override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld) =>
        vertices.Length == 0 ? new Bounds(localToWorld.MultiplyPoint3x4(Vector3.Zero), Vector3.Zero) : TransformBox(localToWorld, localBounds.center, localBounds.extents);

    internal override ShapeProxy WorldShape() => ShapeProxy.Box(Transform.LocalToWorldMatrix, localBounds.center, localBounds.extents);
}
