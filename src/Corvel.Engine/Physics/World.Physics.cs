namespace Corvel.Engine;

public sealed partial class World
{
    private PhysicsWorld? physics;
    private LayerTable? layers;

    /// <summary>Ray and line casts, trigger contacts and rigid-body motion.</summary>
    public PhysicsWorld Physics => physics ??= AddSystem(new PhysicsWorld(this));

    /// <summary>The named layers of this world.</summary>
    public LayerTable Layers => layers ??= new LayerTable();
}
