using System.Collections.Concurrent;
using System.Reflection;

namespace Corvel.Levels.Frame;

/// <summary>
/// One public event of a class, found by name once per class, with the means to add and remove a graph listener.
/// Events must have the engine's event shape, (sender, event-argument record).
/// </summary>
internal sealed class EventHook
{
    private static readonly ConcurrentDictionary<(Type, string), EventHook> Cache = new();
    private static readonly ConcurrentDictionary<Type, EventHook[]> ByType = new();
    private static readonly MethodInfo FireMethod =
        typeof(GraphListener).GetMethod(nameof(GraphListener.Fire), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly MethodInfo add;
    private readonly MethodInfo remove;

    private EventHook(Type owner, EventInfo info)
    {
        Name = info.Name;
        HandlerType = info.EventHandlerType!;
        add = info.GetAddMethod()!;
        remove = info.GetRemoveMethod()!;
        var invoke = HandlerType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        if (invoke.ReturnType != typeof(void) || parameters.Length != 2 || parameters[0].ParameterType.IsValueType
            || !typeof(EventArgs).IsAssignableFrom(parameters[1].ParameterType))
        {
            throw new ArgumentException(
                $"{owner.Name}.{Name} is not an event of the shape (sender, event arguments) that graphs can hear.");
        }
    }

    public string Name { get; }

    public Type HandlerType { get; }

    /// <summary>The public instance event of that name on the type or its bases.</summary>
    public static EventHook Of(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var info = key.Item1.GetEvent(key.Item2, BindingFlags.Instance | BindingFlags.Public)
            ?? throw new ArgumentException($"{key.Item1.Name} has no public event {key.Item2}.");
        return new EventHook(key.Item1, info);
    });

    /// <summary>Every public instance event of a node class, base classes first, each class in declaration order.</summary>
    public static EventHook[] AllOf(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        var hooks = new List<EventHook>();
        foreach (var c in chain)
        {
            var declared = c.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            foreach (var info in declared.OrderBy(e => e.MetadataToken)) hooks.Add(Of(t, info.Name));
        }
        return hooks.ToArray();
    });

    public Delegate CreateHandler(GraphListener listener) => Delegate.CreateDelegate(HandlerType, listener, FireMethod);

    public void Add(object source, Delegate handler) => add.Invoke(source, [handler]);

    public void Remove(object source, Delegate handler) => remove.Invoke(source, [handler]);
}
