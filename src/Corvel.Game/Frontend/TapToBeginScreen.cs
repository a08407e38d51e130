using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A tap-to-begin screen with its one button; the menu does not show it.</summary>
public class TapToBeginScreen : SceneComponent
{
    /// <summary>Designer-set: the button to tap.</summary>
    public SceneObject? TapToBeginButton;

    public void SetupScreen()
    {
        SceneObject.SetActive(true);
        KLDebug.Assert(TapToBeginButton.IsAlive(), "TapToBeginScreen - TapToBeginButton is missing");
        TapToBeginButton.Live()?.SetActive(true);
    }
}
