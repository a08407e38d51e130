using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stand-in for the last level's game-complete menu until the front end is built: in free play it goes on at
/// once; in story mode it counts as shown until its continue (on the thanks screen) is pressed.
/// </summary>
public class GameCompleteMenu : SceneComponent
{
    public bool Shown;

    public void OnGameComplete()
    {
        if (CorvelStateManager.Instance.Live() is { GameMode: CorvelStateManager.eGameMode.GameModeFreeplay })
        {
            Finish();
            return;
        }
        Shown = true;
    }

    /// <summary>The thanks screen's continue.</summary>
    public void ContinuePressed()
    {
        Shown = false;
        Finish();
    }

    private static void Finish()
    {
        Corvel.Instance.Live()?.OnContinuePressed();
        CorvelStateManager.Instance.Live()?.MarkLevelComplete();
    }
}
