namespace Corvel.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    // Cameras ask for the box every frame; it is worked out again only when the transform, the mesh filter,
    // the mesh or the mesh's box changed.
    private MeshFilter? filter;
    private int filterFor = -1;
    private Bounds bounds;
    private Mesh? boundsMesh;
    private int boundsMeshVersion;
    private int boundsTransformVersion = -1;

    /// <summary>The mesh's box placed in the world, or an empty box at the object when there is no mesh.</summary>
    public override Bounds Bounds
    {
        get
        {
            var obj = SceneObject;
            if (filterFor != obj.ComponentsVersion || filter is { IsDestroyed: true })
            {
                filter = obj.GetComponent<MeshFilter>();
                filterFor = obj.ComponentsVersion;
            }
            var mesh = filter?.SharedMesh;
            var t = Transform;
            var meshVersion = mesh?.BoundsVersion ?? 0;
            if (t.Version == boundsTransformVersion && ReferenceEquals(mesh, boundsMesh) && meshVersion == boundsMeshVersion)
                return bounds;
            // Reading the matrix refreshes the world pose: only a clean transform moves its version on the next move.
            _ = t.LocalToWorldMatrix;
            bounds = mesh is null ? new Bounds(t.Position, Vector3.Zero) : ToWorld(mesh.Bounds);
            boundsTransformVersion = t.Version;
            boundsMesh = mesh;
            boundsMeshVersion = meshVersion;
            return bounds;
        }
    }
}
