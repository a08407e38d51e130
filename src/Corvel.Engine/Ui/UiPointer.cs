namespace Corvel.Engine;

/// <summary>One finger or the mouse as the toolkit follows it from press to release, in screen pixels.</summary>
public sealed class UiPointer
{
    /// <summary>The finger id, or -1 for the mouse.</summary>
    public int Id { get; private set; }

    /// <summary>The input camera the press went through.</summary>
    public UiCamera? Camera { get; internal set; }

    /// <summary>The object whose collider the press hit; it gets every event of this pointer.</summary>
    public SceneObject? Pressed { get; internal set; }

    public Vector2 StartPosition { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PreviousPosition { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>This frame's movement in world units on the UI camera's view plane.</summary>
    public Vector3 WorldDelta { get; internal set; }

    /// <summary>Makes the pointer a new press's, as fresh as a new one.</summary>
    internal void Begin(int id, UiCamera camera, SceneObject pressed, Vector2 position)
    {
        Id = id;
        Camera = camera;
        Pressed = pressed;
        StartPosition = Position = PreviousPosition = position;
        IsDragging = false;
        WorldDelta = Vector3.Zero;
    }

    /// <summary>Lets go of what the press held.</summary>
    internal void Clear()
    {
        Camera = null;
        Pressed = null;
    }
}
