using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's pause menu, as far as the HUD's pause button opens it: it pauses the game, except during a scene
/// change or a screen fade. Its screens and buttons come with the front end.
/// </summary>
public class PauseMenu : SceneComponent
{
    /// <summary>Whether the menu has been opened.</summary>
    public bool IsOpen;

    public void PausePressed()
    {
        if (LoadingScreen.Instance.Live()?.SceneObject.ActiveSelf == true) return;
        if (FadeManager.Instance.Live()?.SceneObject.ActiveSelf == true) return;
        IsOpen = true;
        PauseManager.Instance.Live()?.SetPaused(true, true);
    }
}
