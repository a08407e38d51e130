using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// A reference to a component of a named object (a camera, an audio source, a face). It has no twin and carries no
/// listeners. The start pass looks it up while it is none or the graph is not registered; when no object has the
/// name it keeps its value.
/// </summary>
public sealed class ComponentVariable<T> : IVariableBinding where T : class
{
    private readonly LevelGraph graph;
    private T? value;

    internal ComponentVariable(LevelGraph graph, int id, string name)
    {
        this.graph = graph;
        Id = id;
        BoundName = name;
    }

    public int Id { get; }

    public string BoundName { get; }

    public T? Value
    {
        get => value is EngineObject { IsDestroyed: true } ? null : value;
        set => this.value = value;
    }

    void IVariableBinding.Bind()
    {
        if (Value is not null && graph.IsRegisteredForEvents) return;
        var obj = graph.FindObject(BoundName);
        if (obj is not null) value = obj.GetComponent<T>();
    }

    void IVariableBinding.Sync()
    {
    }
}
