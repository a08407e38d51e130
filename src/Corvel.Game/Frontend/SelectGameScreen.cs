using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The game selection for the open profile: continue or new game, the chapter list once the game is complete,
/// the profile and the options. The buttons shown stack upwards at one spacing from the options button: options,
/// profile, chapters (for a completed game), then continue or new game.
/// </summary>
public class SelectGameScreen : SceneComponent
{
    /// <summary>Designer-set: continue the story; shown once a game has started.</summary>
    public SceneObject? ContinueGameButton;

    /// <summary>Designer-set: start the story; shown before the first game.</summary>
    public SceneObject? NewGameButton;

    /// <summary>Designer-set: the chapter list; shown once the last chapter is complete.</summary>
    public SceneObject? LevelSelectButton;

    /// <summary>Designer-set: the profile's options; the second place of the stack.</summary>
    public SceneObject? ProfileButton;

    /// <summary>Designer-set: the options; the stack's first place.</summary>
    public SceneObject? OptionsButton;

    /// <summary>Designer-set: shows the profile's name; optional.</summary>
    public UiLabel? ProfileName;

    /// <summary>Designer-set: seconds (scaled time) of the fade-in the first time the screen shows in a visit of the menu.</summary>
    public float FirstTimeFadeTime = 1f;

    /// <summary>Designer-set: the buttons' intro for the first showing.</summary>
    public ScreenButtonsIntroController? FirstTimeButtonsController;

    /// <summary>Designer-set: the buttons' intro for later showings.</summary>
    public ScreenButtonsIntroController? NormalButtonsController;

    public int NumTimesScreenShown;

    public void SetupScreen()
    {
        NumTimesScreenShown++;
        var first = NumTimesScreenShown == 1;
        FirstTimeButtonsController.Live()?.Enabled = first;
        NormalButtonsController.Live()?.Enabled = !first;
        SceneObject.SetActive(true);

        var slots = SlotManager.Instance.Live();
        var current = slots?.GetActiveSlotCurrentLevel() ?? -1;
        var completed = slots?.GetActiveSlotMaxLevelCompleted() ?? -1;
        var last = CorvelStateManager.Instance.Live()?.GetMaxLevelIndex() ?? 0;

        if (ProfileButton.Live() is { } profile && OptionsButton.Live() is { } options)
        {
            var step = profile.Transform.Position - options.Transform.Position;
            var next = profile.Transform.Position + step;
            options.SetActive(true);
            profile.SetActive(true);
            if (LevelSelectButton.Live() is { } levels)
            {
                if (completed >= last)
                {
                    levels.Transform.Position = next;
                    next += step;
                    levels.SetActive(true);
                }
                else
                {
                    levels.SetActive(false);
                }
            }
            ContinueGameButton.Live()?.Transform.Position = next;
            NewGameButton.Live()?.Transform.Position = next;
        }
        NewGameButton.Live()?.SetActive(current < 0);
        ContinueGameButton.Live()?.SetActive(current >= 0);
        if (ProfileName.Live() is { } name && slots is { ActiveSlotIndex: >= 0 }) name.Text = slots.GetActiveSlotName();
        GetComponent<ScreenButtonsIntroController>()?.Setup();
    }

    /// <summary>The first showing in a visit of the menu fades in over <see cref="FirstTimeFadeTime"/>.</summary>
    public void OverrideFadeInTime(ref float fadeTime)
    {
        if (NumTimesScreenShown == 1) fadeTime = FirstTimeFadeTime;
    }
}
