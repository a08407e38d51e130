using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Turns a flame billboard to face the main camera each frame, keeping its own up direction from start.</summary>
public class MovingFlame : SceneComponent
{
    /// <summary>The up direction the flame keeps; its own up axis once started.</summary>
    public Vector3 UpDirection = Vector3.Up;

    protected override void Start() => UpDirection = Transform.Up;

    protected override void Update()
    {
        if (World.Cameras.Main is { } camera) Transform.LookAt(camera.Transform.Position, UpDirection);
    }
}
