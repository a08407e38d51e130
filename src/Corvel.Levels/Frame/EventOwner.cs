using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// The owner of event nodes that no variable carries: the master object, or an object found by name. It has no
/// twin. While it is none, or the graph is not registered, every frame looks it up again and, once found,
/// installs its listeners without removing any first.
/// </summary>
public sealed class EventOwner
{
    private readonly LevelGraph graph;
    private readonly List<ListenerGroup> groups = new();
    private SceneObject? owner;

    internal EventOwner(LevelGraph graph, int id, string? name)
    {
        this.graph = graph;
        Id = id;
        BoundName = name;
    }

    public int Id { get; }

    /// <summary>The owner's name, or none for the master object.</summary>
    public string? BoundName { get; }

    public SceneObject? Value => owner.Live();

    internal void Sync()
    {
        if (graph.IsRegisteredForEvents && owner.IsAlive()) return;
        owner = BoundName is null ? GraphMaster.MasterObject : graph.FindObject(BoundName);
        if (owner is null) return;
        foreach (var group in groups) group.Install(owner);
    }

    internal void RemoveListeners()
    {
        var current = Value;
        if (current is null) return;
        foreach (var group in groups) group.Remove(current);
    }

    internal void AddListener(Type componentType, GraphListener listener) => ListenerGroup.Add(groups, componentType, listener);
}
