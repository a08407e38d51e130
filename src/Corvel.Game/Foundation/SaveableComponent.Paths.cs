using Corvel.Engine;

namespace Corvel.Game;

public abstract partial class SaveableComponent
{
    /// <summary>What saved data writes for no object or component.</summary>
    public const string NullPath = "(null)";

    /// <summary>"/" and each name from the scene root down ("/Chest/Box/Lid"), or "(null)".</summary>
    public static string GetSceneObjectPath(SceneObject? obj)
    {
        if (!obj.IsAlive()) return NullPath;
        var paths = PathCache.For(obj.World);
        if (!paths.Objects.TryGetValue(obj, out var path)) paths.Objects.Add(obj, path = obj.FullPath);
        return path;
    }

    /// <summary>The object's path, "#" and the component's class name ("/Chest/Box/Lid#SymbolSlot"), or "(null)".</summary>
    public static string GetComponentPath(SceneComponent? component)
    {
        if (!component.IsAlive()) return NullPath;
        var paths = PathCache.For(component.World);
        if (!paths.Components.TryGetValue(component, out var path))
        {
            paths.Components.Add(component, path = GetSceneObjectPath(component.SceneObject) + "#" + component.GetType().Name);
        }
        return path;
    }

    /// <summary>The active object at the path in the loaded scenes, or none.</summary>
    public static SceneObject? GetSceneObjectFromPath(string? path)
    {
        if (path is null || path == NullPath) return null;
        return World.Current.FindByPath(path);
    }

    public static bool IsNullComponentPath(string? path) => string.IsNullOrEmpty(path) || path == NullPath;

    /// <summary>The first component of the path's class name on the path's object, or none.</summary>
    public static SceneComponent? GetComponentFromPath(string? path)
    {
        if (IsNullComponentPath(path)) return null;
        var hash = path!.LastIndexOf('#');
        if (hash < 0) return null;
        var className = path[(hash + 1)..];
        var dot = className.LastIndexOf('.');
        if (dot >= 0) className = className[(dot + 1)..];
        return GetSceneObjectFromPath(path[..hash])?.GetComponent(className);
    }

    /// <summary>
    /// The paths worked out since the hierarchy last changed (a rename, a re-parenting or a destruction), so that
    /// a save does not build the same paths again; one cache per thread.
    /// </summary>
    private sealed class PathCache
    {
        [ThreadStatic]
        private static PathCache? current;

        private World? world;
        private int version;

        public Dictionary<SceneObject, string> Objects { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<SceneComponent, string> Components { get; } = new(ReferenceEqualityComparer.Instance);

        public static PathCache For(World world)
        {
            var cache = current ??= new PathCache();
            if (cache.world != world || cache.version != world.HierarchyVersion)
            {
                cache.Objects.Clear();
                cache.Components.Clear();
                cache.world = world;
                cache.version = world.HierarchyVersion;
            }
            return cache;
        }
    }
}
