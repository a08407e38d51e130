using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Gives the menu scene its touch manager: device touches on phones and tablets, the mouse elsewhere, hit-testing
/// objects of layer 0 only.
/// </summary>
public class FrontEndGameController : SceneComponent
{
    /// <summary>Layer mask of the menu's hit test: layer 0 alone.</summary>
    public const int MenuTouchLayers = 1;

    /// <summary>The touch manager added to this object.</summary>
    public ControlManagerBase? ControlManager;

    protected override void OnCreate()
    {
        ControlManager = ControlManagerBase.AddForPlatform(SceneObject);
        KLDebug.Assert(ControlManager.IsAlive(), "Failed to create control manager");
        ControlManager.Live()?.SetTouchLayerFilter(MenuTouchLayers);
    }
}
