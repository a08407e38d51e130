namespace Corvel.Engine;

/// <summary>Finding objects and components in the loaded scenes.</summary>
public sealed partial class World
{
    /// <summary>The first active object with exactly this name in the loaded scenes (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindActive(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>The active object at a full path such as "/Level/Door/Hinge", or null.</summary>
    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy || root.Name != parts[0]) continue;
                var t = root.Transform;
                var ok = true;
                for (var i = 1; i < parts.Length && ok; i++)
                {
                    Transform? next = null;
                    foreach (var c in t.Children)
                    {
                        if (c.SceneObject.ActiveInHierarchy && c.SceneObject.Name == parts[i])
                        {
                            next = c;
                            break;
                        }
                    }
                    if (next is null) ok = false;
                    else t = next;
                }
                if (ok) return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on an active object (or any object, when asked), in scene order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T (derived types included) in the loaded scenes, in a stable order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Everything of type T in memory: inactive objects and templates included.</summary>
    public List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var result = FindObjectsOfType<T>(includeInactive: true);
        foreach (var root in Scenes.Templates.RootObjects) root.GetComponentsInChildren(result, includeInactive: true);
        return result;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
