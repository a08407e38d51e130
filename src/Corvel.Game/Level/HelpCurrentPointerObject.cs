using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A developer aid: keeps the object under the mouse, as the main camera sees it, until the mouse finds another.</summary>
public class HelpCurrentPointerObject : SceneComponent
{
    private const float RayLength = 1000f;

    /// <summary>The object of the collider last found under the mouse.</summary>
    public SceneObject? hitObject;

    protected override void Update()
    {
        if (World.Cameras.Main is not { } camera) return;
        if (World.Physics.Raycast(camera.ScreenPointToRay(World.Input.MousePosition), out var hit, RayLength)) hitObject = hit.SceneObject;
    }
}
