using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// The owner of an event node that no variable carries: the master object, or an object found by name. It has no
/// twin. While it is none, or the graph is not registered, every frame looks it up again and, once found,
/// installs its listeners without removing any first.
/// </summary>
internal sealed class EventOwner(LevelGraph graph, GraphEvent node, string? name)
{
    public GraphEvent Node => node;

    /// <summary>The owner's name, or none for the master object.</summary>
    public string? BoundName => name;

    private SceneObject? owner;

    public void Sync()
    {
        if (graph.IsRegisteredForEvents && owner.IsAlive()) return;
        owner = name is null ? GraphMaster.MasterObject : graph.FindObject(name);
        if (owner is null) return;
        node.Install(owner);
    }

    public void RemoveListeners()
    {
        var current = owner.Live();
        if (current is not null) node.Remove(current);
    }
}
