using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stand-in for a level's level-complete menu until the front end is built: in free play it quits the level at
/// once; in story mode it fades the screen back in and counts as shown until its continue is pressed. The panels,
/// rating and achievement come with the real menu.
/// </summary>
public class LevelCompleteMenu : SceneComponent
{
    private const float FadeInTime = 1f;

    public bool Shown;

    public void OnLevelComplete()
    {
        if (CorvelStateManager.Instance.Live() is { GameMode: CorvelStateManager.eGameMode.GameModeFreeplay } flow)
        {
            flow.QuitLevel();
            return;
        }
        FadeManager.Instance.Live()?.FadeIn(FadeInTime, null, false);
        Shown = true;
    }

    /// <summary>The menu's continue button.</summary>
    public void ContinuePressed()
    {
        Shown = false;
        Corvel.Instance.Live()?.OnContinuePressed();
    }
}
