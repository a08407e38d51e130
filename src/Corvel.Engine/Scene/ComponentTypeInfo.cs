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

    // Worlds on other threads (tests run in parallel) share these tables.
    private readonly ConcurrentDictionary<string, MessageDispatcher.Receiver?> receivers = new(StringComparer.Ordinal);

    private ComponentTypeInfo(Type type)
    {
        Type = type;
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

    /// <summary>The class's receiver for a message name, or null when it has none; found once per name.</summary>
    public MessageDispatcher.Receiver? Receiver(string method) =>
        receivers.TryGetValue(method, out var receiver) ? receiver : receivers.GetOrAdd(method, FindReceiver);

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private MessageDispatcher.Receiver? FindReceiver(string method) => MessageDispatcher.Receiver.Find(Type, method);

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneComponent);
    }
}
