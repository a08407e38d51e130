namespace Corvel.Engine;

/// <summary>One loaded scene: its root objects in order, its name and its index in the scene list.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, SceneKind kind = SceneKind.Normal)
    {
        Name = name;
        BuildIndex = buildIndex;
        Kind = kind;
    }

    public string Name { get; }

    /// <summary>The scene's place in the registered scene list, or -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    internal SceneKind Kind { get; }

    /// <summary>While a scene is being built its components get no lifecycle calls; they start all together.</summary>
    internal bool IsBuilding { get; set; }

    internal bool RunsLifecycle => IsLoaded && !IsBuilding && Kind != SceneKind.Templates;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public override string ToString() => Name;
}

internal enum SceneKind
{
    Normal,

    /// <summary>Holds the objects kept across scene loads.</summary>
    KeptAcrossLoads,

    /// <summary>Holds templates for copying; never active, never searched by the active-object look-ups.</summary>
    Templates,
}
