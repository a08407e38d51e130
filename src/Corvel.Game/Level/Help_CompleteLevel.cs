using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A developer button of test scenes: a click sends the level controller's object the message that completes the level.</summary>
public class Help_CompleteLevel : SceneComponent
{
    /// <summary>Designer-set: the button that completes the level.</summary>
    public UiButton? btnComplete;

    /// <summary>Designer-set: the message sent to "GameController".</summary>
    public string functionName = "MarkLevelComplete";

    protected override void Start()
    {
        if (btnComplete.Live() is { } button) button.Clicked += OnClicked;
    }

    private void OnClicked(UiButton button) => World.Find("GameController")?.SendMessage(functionName);
}
