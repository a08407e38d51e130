using Corvel.Engine;

namespace Corvel.Game;

public abstract partial class SaveableComponent
{
    /// <summary>What saved data writes for no object or component.</summary>
    public const string NullPath = "(null)";

    /// <summary>"/" and each name from the scene root down ("/Chest/Box/Lid"), or "(null)".</summary>
    public static string GetSceneObjectPath(SceneObject? obj) => obj.IsAlive() ? obj.FullPath : NullPath;

    /// <summary>The object's path, "#" and the component's class name ("/Chest/Box/Lid#SymbolSlot"), or "(null)".</summary>
    public static string GetComponentPath(SceneComponent? component) =>
        component.IsAlive() ? component.SceneObject.FullPath + "#" + component.GetType().Name : NullPath;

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
}
