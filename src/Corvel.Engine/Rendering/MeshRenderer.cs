namespace Corvel.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh's box placed in the world, or an empty box at the object when there is no mesh.</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : ToWorld(mesh.Bounds);
        }
    }
}
