using System.Collections.Concurrent;
using System.Reflection;
using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// One public event of a class, found once per class, with the means to add and remove a graph listener. Graphs
/// hear events of the engine's event shape, (sender, event-argument record).
/// </summary>
internal sealed class EventHook
{
    private const BindingFlags DeclaredEvents = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, EventHook[]> NodeEvents = new();
    private static readonly ConcurrentDictionary<Type, EventHook[]> SourceEvents = new();
    private static readonly MethodInfo FireMethod =
        typeof(GraphListener).GetMethod(nameof(GraphListener.Fire), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly MethodInfo add;
    private readonly MethodInfo remove;

    private EventHook(EventInfo info)
    {
        Name = info.Name;
        HandlerType = info.EventHandlerType!;
        add = info.GetAddMethod()!;
        remove = info.GetRemoveMethod()!;
    }

    public string Name { get; }

    public Type HandlerType { get; }

    /// <summary>Every output event of a node class, base classes first, each class in declaration order.</summary>
    public static EventHook[] OfNode(Type type) => NodeEvents.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        return chain.SelectMany(c => c.GetEvents(DeclaredEvents).OrderBy(e => e.MetadataToken))
            .Select(e => IsGraphShaped(e) ? new EventHook(e)
                : throw new ArgumentException($"{t.Name}.{e.Name} is not an event of the shape (sender, event arguments) that graphs can hear."))
            .ToArray();
    });

    /// <summary>
    /// The events an event node on a component class covers: every event of the graphs' shape that the class
    /// declares, its own first and then those of each base class in turn, each class in declaration order.
    /// </summary>
    public static EventHook[] OfSource(Type type) => SourceEvents.GetOrAdd(type, static t =>
    {
        var hooks = new List<EventHook>();
        for (var c = t; c is not null && c != typeof(SceneComponent) && c != typeof(object); c = c.BaseType)
            hooks.AddRange(c.GetEvents(DeclaredEvents).OrderBy(e => e.MetadataToken).Where(IsGraphShaped).Select(e => new EventHook(e)));
        return hooks.ToArray();
    });

    public Delegate CreateHandler(GraphListener listener) => Delegate.CreateDelegate(HandlerType, listener, FireMethod);

    public void Add(object source, Delegate handler) => add.Invoke(source, [handler]);

    public void Remove(object source, Delegate handler) => remove.Invoke(source, [handler]);

    private static bool IsGraphShaped(EventInfo info)
    {
        var invoke = info.EventHandlerType?.GetMethod("Invoke");
        var parameters = invoke?.GetParameters();
        return invoke is not null && invoke.ReturnType == typeof(void) && parameters!.Length == 2
            && !parameters[0].ParameterType.IsValueType && typeof(EventArgs).IsAssignableFrom(parameters[1].ParameterType)
            && info.GetAddMethod() is not null && info.GetRemoveMethod() is not null;
    }
}
