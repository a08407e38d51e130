using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A billboard: each frame its object turns to look at the main camera, world up kept up.</summary>
public class FaceCamera : SceneComponent
{
    protected override void Update()
    {
        if (World.Cameras.Main is { } main) Transform.LookAt(main.Transform.Position, Vector3.Up);
    }
}
