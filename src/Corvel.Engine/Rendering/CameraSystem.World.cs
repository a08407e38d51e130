namespace Corvel.Engine;

public sealed partial class World
{
    private CameraSystem? cameras;

    /// <summary>The cameras, the main camera and the render phase.</summary>
    public CameraSystem Cameras => cameras ??= AddSystem(new CameraSystem(this));
}
