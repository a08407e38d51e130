using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>The listeners a graph keeps on one component type of one bound object, in subscription order.</summary>
internal sealed class ListenerGroup(Type componentType)
{
    private readonly bool addWhenMissing = typeof(EventNode).IsAssignableFrom(componentType) && !componentType.IsAbstract;
    private readonly List<GraphListener> listeners = new();

    public Type ComponentType => componentType;

    /// <summary>Adds a listener to the group of its component type, made at the end of the list when missing.</summary>
    public static void Add(List<ListenerGroup> groups, Type componentType, GraphListener listener)
    {
        var group = groups.Find(g => g.ComponentType == componentType);
        if (group is null)
        {
            group = new ListenerGroup(componentType);
            groups.Add(group);
        }
        group.listeners.Add(listener);
    }

    /// <summary>Gets the component (an event component is added when missing) and subscribes every listener.</summary>
    public void Install(SceneObject obj)
    {
        var component = obj.GetComponent(componentType);
        if (component is null && addWhenMissing) component = obj.AddComponent(componentType);
        if (component is null) return;
        foreach (var listener in listeners) listener.Subscribe(component);
    }

    /// <summary>Gets the component, never adding it, and unsubscribes every listener.</summary>
    public void Remove(SceneObject obj)
    {
        var component = obj.GetComponent(componentType);
        if (component is null) return;
        foreach (var listener in listeners) listener.Unsubscribe(component);
    }
}
