using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// An event node: every event that its component type declares (<see cref="EventHook.OfSource"/>), heard on one
/// object, whether or not the graph links the event. An event component (an <see cref="EventNode"/>) is added to
/// the object when it is missing; any other component is only looked up, and without it nothing is heard.
/// </summary>
public sealed class GraphEvent : GraphLink
{
    private readonly Type componentType;
    private readonly bool addWhenMissing;
    private readonly GraphListener[] listeners;

    internal GraphEvent(LevelGraph graph, int id, Type componentType)
    {
        Id = id;
        this.componentType = componentType;
        addWhenMissing = typeof(EventNode).IsAssignableFrom(componentType) && !componentType.IsAbstract;
        var hooks = EventHook.OfSource(componentType);
        if (hooks.Length == 0) throw new ArgumentException($"{componentType.Name} has no event that graphs can hear.");
        listeners = hooks.Select(h => new GraphListener(graph, h, $"Instance_{h.Name}_{id}")).ToArray();
    }

    public int Id { get; }

    internal Type ComponentType => componentType;

    /// <summary>The listener of one of the events, by name (<c>nameof(PuzzleItemBase.UnSolvedEventHandler)</c>).</summary>
    public GraphListener Event(string eventName) =>
        Array.Find(listeners, l => l.EventName == eventName)
        ?? throw new ArgumentException($"{componentType.Name} has no event {eventName} that graphs can hear.");

    /// <summary>Copies arguments of every covered event that carries a <typeparamref name="TArgs"/> into the graph.</summary>
    public GraphEvent Store<TArgs>(Action<TArgs> copy) where TArgs : EventArgs
    {
        foreach (var listener in listeners) listener.Store(copy);
        return this;
    }

    /// <summary>The successors of the node's only event.</summary>
    public GraphEvent Then(params GraphStep[] next)
    {
        Single().Then(next);
        return this;
    }

    internal void Install(SceneObject obj)
    {
        var component = obj.GetComponent(componentType);
        if (component is null && addWhenMissing) component = obj.AddComponent(componentType);
        if (component is null) return;
        foreach (var listener in listeners) listener.Subscribe(component);
    }

    internal void Remove(SceneObject obj)
    {
        var component = obj.GetComponent(componentType);
        if (component is null) return;
        foreach (var listener in listeners) listener.Unsubscribe(component);
    }

    internal override void LinkMain(GraphStep next) => Then(next);

    internal override string Describe() => $"event node {Id} ({componentType.Name})";

    private GraphListener Single() => listeners.Length == 1 ? listeners[0]
        : throw new ArgumentException(
            $"{Describe()} covers {string.Join(", ", listeners.Select(l => l.EventName))}; link one of them with Event(name).");
}
