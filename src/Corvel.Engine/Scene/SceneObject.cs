using System.Text;

namespace Corvel.Engine;

/// <summary>
/// An object of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and an ordered
/// list of components. Its full path ("/" before each name from the root down) identifies it in a scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private static readonly ComponentTypeInfo TransformInfo = ComponentTypeInfo.Of(typeof(Transform));

    private readonly List<SceneComponent> components = new(4);
    private string name;
    private int layer;
    // The last message none of the components handled, and the component list it was found for.
    private string? silentMessage;
    private int silentFor = -1;

    /// <summary>Creates an active object at the root of the current world's active scene.</summary>
    public SceneObject(string name = "Object") : this(World.Current, name)
    {
    }

    public SceneObject(World world, string name, Scene? scene = null)
    {
        World = world;
        this.name = name ?? "";
        Scene = scene ?? world.SceneForNewObjects;
        // Messages to the object ask every component, its transform too: its class is known from the start.
        Transform = new Transform { SceneObject = this, TypeInfoCache = TransformInfo };
        components.Add(Transform);
        Transform.CreationIndex = world.NextComponentIndex();
        ActiveInHierarchy = true;
        Scene.AddRoot(this);
    }

    public World World { get; }

    /// <summary>Set while the object is being torn down, so that nothing re-enables its components.</summary>
    internal bool Dying { get; set; }

    public Scene Scene { get; internal set; }

    public override string Name
    {
        get => name;
        set
        {
            name = value ?? "";
            World.NoteHierarchyChange();
        }
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>Changes whenever a component is added or removed; caches of what the components are key on it.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The components in order; the transform is always first.</summary>
    public ListView<SceneComponent> Components => new(components);

    /// <summary>"/" and each name from the scene root down to this object.</summary>
    public string FullPath
    {
        get
        {
            var chain = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject.Name);
            var sb = new StringBuilder();
            for (var i = chain.Count - 1; i >= 0; i--) sb.Append('/').Append(chain[i]);
            return sb.ToString();
        }
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        ActiveSelf = value;
        World.RefreshActivation(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : SceneComponent => (T)AddComponent(typeof(T));

    public SceneComponent AddComponent(Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component class.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'.");
        foreach (var required in ComponentTypeInfo.Of(type).Requires)
        {
            if (GetComponent(required) is null) AddComponent(required);
        }
        var component = (SceneComponent)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    /// <summary>The first component of the type (derived types included), added when there is none.</summary>
    public T GetOrAddComponent<T>() where T : SceneComponent => GetComponent<T>() ?? AddComponent<T>();

    internal void Attach(SceneComponent component)
    {
        component.SceneObject = this;
        component.CreationIndex = World.NextComponentIndex();
        components.Add(component);
        ComponentsVersion++;
        World.RefreshComponent(component);
    }

    internal void Detach(SceneComponent component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    // A component that dies stays on its object until it goes, and only takes a receiver away: a message found
    // silent stays silent until a component is added.
    internal bool HasNoReceiverFor(string method) =>
        silentFor == ComponentsVersion && silentMessage == method;

    internal void RememberNoReceiverFor(string method)
    {
        silentMessage = method;
        silentFor = ComponentsVersion;
    }

    /// <summary>The first live component that is a T (interfaces and derived types included).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public SceneComponent? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>The first component whose class name (without namespace) is exactly <paramref name="typeName"/>.</summary>
    public SceneComponent? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed && string.Equals(c.GetType().Name, typeName, StringComparison.Ordinal)) return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Appends this object's components of type T, in component order, to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls <paramref name="method"/> on every component of this object that has a method of that name taking no
    /// argument or one. No receiver is no error; disabled components receive it too; inactive objects do not.
    /// </summary>
    /// <summary>
    /// Readies every component class's receiver of a message that play sends, so that its first delivery makes no
    /// garbage; a class first used later makes its receiver then.
    /// </summary>
    public static void PrepareMessage(string method) => ComponentTypeInfo.PrepareForAll(method);

    public void SendMessage(string method, object? argument = null)
    {
        if (!ActiveInHierarchy || IsDestroyed) return;
        World.Messages.Send(this, method, argument);
    }

    /// <summary>The same with one float, which reaches a receiver that takes a float without being boxed.</summary>
    public void SendMessage(string method, float value)
    {
        if (!ActiveInHierarchy || IsDestroyed) return;
        World.Messages.Send(this, method, value);
    }

    /// <summary>Sends the message to this object and every active descendant, parents before children.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (!ActiveInHierarchy || IsDestroyed) return;
        World.Messages.Send(this, method, argument);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.BroadcastMessage(method, argument);
    }

    /// <summary>The active object with this exact name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);
}
