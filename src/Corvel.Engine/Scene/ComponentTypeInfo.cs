using System.Collections.Concurrent;
using System.Reflection;

namespace Corvel.Engine;

/// <summary>The lifecycle steps a component class overrides; only overriders are called each frame.</summary>
[Flags]
internal enum LifecycleStep
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    OnGui = 1 << 3,
}

/// <summary>What the engine knows about a component class, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    // The message names some class has received so far: a class met later has its receivers for them made with it,
    // at its scene's load, instead of at the first such message in play.
    private static readonly ConcurrentDictionary<string, byte> ReceivedNames = new(StringComparer.Ordinal);

    // Worlds on other threads (tests run in parallel) share these tables. Read only once made.
    private readonly Dictionary<string, (MethodInfo? Zero, MethodInfo? One)> handlers;
    private readonly ConcurrentDictionary<string, MessageDispatcher.Receiver?> receivers = new(StringComparer.Ordinal);
    private readonly Func<string, MessageDispatcher.Receiver?> build;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        handlers = MessageDispatcher.Receiver.Candidates(type);
        build = Build;
        foreach (var name in ReceivedNames.Keys) Prepare(name);
        if (type != typeof(Transform))
        {
            if (Overrides(type, "Update")) Steps |= LifecycleStep.Update;
            if (Overrides(type, "FixedUpdate")) Steps |= LifecycleStep.FixedUpdate;
            if (Overrides(type, "LateUpdate")) Steps |= LifecycleStep.LateUpdate;
            if (Overrides(type, "OnGui")) Steps |= LifecycleStep.OnGui;
        }
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        Requires = type.GetCustomAttributes<RequiresComponentAttribute>(inherit: true)
            .SelectMany(a => a.Types).Distinct().ToArray();
    }

    public Type Type { get; }

    public LifecycleStep Steps { get; }

    /// <summary>The class's default place in the per-frame order; tests and the world may override it.</summary>
    public int ExecutionOrder { get; set; }

    public Type[] Requires { get; }

    /// <summary>The class's receiver for a message name, or null when it has none; made once per name.</summary>
    public MessageDispatcher.Receiver? Receiver(string method)
    {
        if (!handlers.ContainsKey(method)) return null;
        return receivers.TryGetValue(method, out var receiver) ? receiver : FirstReceived(method);
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>A name this class receives is met for the first time: every other class known that takes it makes its receiver now too.</summary>
    private MessageDispatcher.Receiver? FirstReceived(string method)
    {
        var receiver = receivers.GetOrAdd(method, build);
        if (ReceivedNames.TryAdd(method, 0))
        {
            foreach (var (_, info) in Cache) info.Prepare(method);
        }
        return receiver;
    }

    /// <summary>A name to be sent in play: every class known that takes it makes its receiver now, and every class met later with it.</summary>
    public static void PrepareForAll(string method)
    {
        if (!ReceivedNames.TryAdd(method, 0)) return;
        foreach (var (_, info) in Cache) info.Prepare(method);
    }

    private void Prepare(string method)
    {
        if (handlers.ContainsKey(method)) receivers.GetOrAdd(method, build);
    }

    private MessageDispatcher.Receiver? Build(string method) =>
        handlers.TryGetValue(method, out var methods) ? MessageDispatcher.Receiver.Build(methods.Zero, methods.One) : null;

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneComponent);
    }
}
