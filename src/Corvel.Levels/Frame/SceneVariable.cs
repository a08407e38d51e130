using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// A scene-object variable of a graph, with its twin: the object whose components carry this variable's listeners.
/// Bound by a name, to the master object, or not at all (filled by events and relays). A destroyed object reads as
/// none, and stays none: only the start pass looks names up. A scene object named inline in a node's links is a
/// variable of this kind without an id or listeners.
/// </summary>
public sealed class SceneVariable : IVariableBinding
{
    private readonly LevelGraph graph;
    private readonly Binding binding;
    private List<GraphEvent>? events;
    private SceneObject? value;
    private SceneObject? previous;

    internal SceneVariable(LevelGraph graph, int id, string? name, Binding binding)
    {
        this.graph = graph;
        Id = id;
        BoundName = name;
        this.binding = binding;
    }

    internal enum Binding
    {
        None,
        Name,
        Master,
    }

    /// <summary>The variable's node id, or -1 for an object named inline.</summary>
    public int Id { get; }

    /// <summary>The scene object's name this variable is found by, or none.</summary>
    public string? BoundName { get; }

    /// <summary>The object, without the move rule; assigning it moves nothing until the next sync.</summary>
    public SceneObject? Value
    {
        get => value.Live();
        set => this.value = value;
    }

    /// <summary>The twin: where this variable's listeners are installed now.</summary>
    public SceneObject? Previous => previous.Live();

    internal bool HasListeners => events is not null;

    /// <summary>The variable after the move rule: what a relay copies into a node's parameter.</summary>
    public SceneObject? Synced()
    {
        Sync();
        return Value;
    }

    /// <summary>Assigns the variable and applies the move rule at once (an event argument, an out-parameter).</summary>
    public void Set(SceneObject? obj)
    {
        value = obj;
        Sync();
    }

    /// <summary>
    /// The move rule: when the variable differs from its twin, or the graph is not registered, the listeners come
    /// off the twin's object, the twin takes the variable's object and the listeners go onto it, event node by
    /// event node in id order.
    /// </summary>
    internal void Sync()
    {
        var current = Value;
        var before = Previous;
        if (graph.IsRegisteredForEvents && ReferenceEquals(current, before)) return;
        if (events is not null && before is not null)
        {
            foreach (var e in events) e.Remove(before);
        }
        previous = current;
        if (events is not null && current is not null)
        {
            foreach (var e in events) e.Install(current);
        }
    }

    void IVariableBinding.Sync() => Sync();

    void IVariableBinding.Bind()
    {
        if (binding == Binding.None || (Value is not null && graph.IsRegisteredForEvents)) return;
        value = binding == Binding.Master ? GraphMaster.MasterObject : graph.FindObject(BoundName!);
    }

    internal void AddEvent(GraphEvent e)
    {
        events ??= new List<GraphEvent>();
        var at = events.FindIndex(other => other.Id > e.Id);
        events.Insert(at < 0 ? events.Count : at, e);
    }

    internal void RemoveListeners()
    {
        var current = Value;
        if (events is null || current is null) return;
        foreach (var e in events) e.Remove(current);
    }

    internal string Describe() => Id < 0 ? $"\"{BoundName}\"" : BoundName is null ? $"variable {Id}" : $"variable {Id} (\"{BoundName}\")";
}
