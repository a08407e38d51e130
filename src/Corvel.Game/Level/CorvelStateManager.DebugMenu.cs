using Corvel.Engine;

namespace Corvel.Game;

// The manager's developer pages: load any level in free play, jump the story to a level, quit the level.
public partial class CorvelStateManager
{
    public DebugMenuPage? LoadLevelDebugPage;

    public DebugMenuPage? SkipToLevelDebugPage;

    private void PopulateDebugMenu()
    {
        if (!DebugMenuManager.IsMenuEnabled() || DebugMenuPage.GetRootPage() is not { } root) return;
        LoadLevelDebugPage = root.AddPage("Load level");
        SkipToLevelDebugPage = root.AddPage("Skip To Level In Story Mode");
        foreach (var entry in LevelList)
        {
            LoadLevelDebugPage.AddWidget(new DebugMenuCallbackButton(entry.LevelName, button => WithLevelNamed(button.Name, LoadLevel)));
            SkipToLevelDebugPage.AddWidget(new DebugMenuCallbackButton(entry.LevelName, button => WithLevelNamed(button.Name, SkipStoryTo)));
        }
        root.AddWidget(new DebugMenuCallbackButton("Quit Level", _ =>
        {
            QuitLevel();
            return DebugMenuWidget.WidgetAction.CloseDebugMenu;
        }));
        Languages.PopulateDebugMenu();
    }

    /// <summary>Runs the change for the first level of that name and closes the menu; an unknown name stays on the page.</summary>
    private DebugMenuWidget.WidgetAction WithLevelNamed(string levelName, Action<int> change)
    {
        var index = LevelList.FindIndex(entry => entry.LevelName == levelName);
        if (index < 0)
        {
            World.Log.Error("Failed to find level " + levelName + " in level list");
            return DebugMenuWidget.WidgetAction.None;
        }
        change(index);
        return DebugMenuWidget.WidgetAction.CloseDebugMenu;
    }

    /// <summary>The story as if every level before this one were done.</summary>
    private void SkipStoryTo(int index)
    {
        GameMode = eGameMode.GameModeStory;
        LevelPlayed = index;
        if (SlotManager.Instance.Live() is { } slots)
        {
            // Set directly: before the first level, nothing is completed (-1).
            if (slots.GetActiveSlot() is { } slot) slot.MaxLevelCompleted = index - 1;
            slots.SetActiveSlotCurrentLevel(index);
            slots.SaveActiveSlotOptions(false);
        }
        ContinueGame();
    }
}
