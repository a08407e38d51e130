namespace Corvel.Engine;

/// <summary>
/// Holds the mesh an object's mesh renderer draws. <see cref="SharedMesh"/> is the asset; <see cref="Mesh"/> is the
/// object's own copy, made on first use and named with " (Instance)", which it may then change alone.
/// </summary>
public sealed class MeshFilter : SceneComponent
{
    private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh.Live();
        set => sharedMesh = value;
    }

    /// <summary>The object's own mesh; setting assigns without copying.</summary>
    public Mesh? Mesh
    {
        get
        {
            var shared = SharedMesh;
            if (shared is null || shared.InstanceOwnerId == InstanceId) return shared;
            var own = new Mesh(shared) { Name = shared.Name + " (Instance)", InstanceOwnerId = InstanceId };
            sharedMesh = own;
            return own;
        }
        set => sharedMesh = value;
    }
}
