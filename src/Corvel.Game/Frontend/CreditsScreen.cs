using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The scrolling credits: when their animation ends, or at a touch, the menu hears "CreditsFinished".</summary>
public class CreditsScreen : SceneComponent
{
    public const string FinishedMessage = "CreditsFinished";

    /// <summary>Designer-set: the object whose default animation scrolls the credits.</summary>
    public SceneObject? ScrollingText;

    /// <summary>Designer-set: the object that receives "CreditsFinished" (the main menu's).</summary>
    public SceneObject? MainMenuObject;

    public void SetupScreen()
    {
        SceneObject.SetActive(true);
        ScrollingText.Live()?.GetComponent<Animation>()?.Play();
    }

    protected override void Update()
    {
        if (ScrollingText.Live()?.GetComponent<Animation>() is { IsAnyPlaying: true }) return;
        Finish();
    }

    /// <summary>A touch on the credits ends them at once.</summary>
    public void OnTouch() => Finish();

    private void Finish() => MainMenuObject.Live()?.SendMessage(FinishedMessage);
}
