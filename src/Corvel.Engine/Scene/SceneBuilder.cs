namespace Corvel.Engine;

/// <summary>
/// Builds one scene's objects. Everything created while a scene is built belongs to it, and no component gets a
/// lifecycle call until the whole scene is built; then all are created and enabled, parents first, and started
/// before the scene's first frame. Scene documents and code-built test scenes both come through here.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }

    public Scene Scene { get; }

    public SceneObject Object(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, name, Scene);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public SceneObject Object(string name, Vector3 localPosition, SceneObject? parent = null)
    {
        var obj = Object(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    public T Add<T>(SceneObject obj, Action<T>? configure = null) where T : SceneComponent
    {
        var c = obj.AddComponent<T>();
        configure?.Invoke(c);
        return c;
    }
}
