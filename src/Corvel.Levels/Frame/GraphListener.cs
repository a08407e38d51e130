namespace Corvel.Levels.Frame;

/// <summary>
/// One listener of a graph: its entry point for one event of a scene component, of the master object or of one of
/// its own nodes. When the event comes it stores the arguments the graph uses (<see cref="Store{TArgs}"/>) and runs
/// its successors, inside the raise. A listener with no successors does nothing, but is still subscribed.
/// </summary>
public sealed class GraphListener : GraphLink
{
    private readonly LevelGraph graph;
    private readonly EventHook hook;
    private readonly StepList next = new();
    private Action<EventArgs>? store;
    private Delegate? handler;

    internal GraphListener(LevelGraph graph, EventHook hook, string name)
    {
        this.graph = graph;
        this.hook = hook;
        Name = name;
    }

    /// <summary>The listener's name in the graph, such as "Instance_SolvedEvent_8" or "TriggerCutsceneAction_Finished_6".</summary>
    public string Name { get; }

    internal string EventName => hook.Name;

    /// <summary>Copies arguments of the event into the graph's variables before the successors run.</summary>
    public GraphListener Store<TArgs>(Action<TArgs> copy) where TArgs : EventArgs
    {
        var before = store;
        store = e =>
        {
            before?.Invoke(e);
            if (e is TArgs args) copy(args);
        };
        return this;
    }

    public GraphListener Then(params GraphStep[] steps)
    {
        next.Add(steps);
        return this;
    }

    internal override void LinkMain(GraphStep next) => Then(next);

    internal override string Describe() => Name;

    internal void Subscribe(object source) => hook.Add(source, handler ??= hook.CreateHandler(this));

    internal void Unsubscribe(object source) => hook.Remove(source, handler ??= hook.CreateHandler(this));

    // Bound by reflection to the event's own delegate type.
    internal void Fire(object? sender, EventArgs e)
    {
        try
        {
            store?.Invoke(e);
            next.Run();
        }
        catch (Exception ex)
        {
            graph.ReportException(ex, Name);
        }
    }
}
