/*
 * Builds the level's developer menu and takes it down again. PopulateDebugMenu hangs the pages and
 * buttons under the menu's root, and RemoveDebugMenu looks them up by the same names to remove
 * them. The load and delete lists are filled by handlers that run when their page is entered, not
 * when the menu is built. Button callbacks look up the live manager singletons when pressed, and
 * do nothing but steer the menu if none is live.
 */
using Corvel.Engine;

namespace Corvel.Game;

// The level's developer pages: named saves of the level, and level-wide utilities. Pages are found by title, so
// "Utils" and "Inventory Items" are shared with other parts of the game and later levels.
public partial class Corvel
{
    /// <summary>
    /// Each name serves both to add and to find its entry, so a literal used in only one place
    /// would leave the entry behind on removal.
    /// </summary>
    private const string SavegamePage = "Savegame";
    private const string UtilsPage = "Utils";
    private const string FakeLevelComplete = "Fake level complete";
    private const string ReloadWithCurrentSave = "Reload with current save";
    private const string ToggleAlternatingTimestep = "Toggle alternating timestep";

    public DebugMenuPage? LoadSaveDebugPage;

    private void PopulateDebugMenu()
    {
        if (DebugMenuManager.IsMenuEnabled() && DebugMenuPage.GetRootPage() is { } root)
        {
            LoadSaveDebugPage = root.AddPage(SavegamePage);
            var load = LoadSaveDebugPage.AddPage("Load");
            // Filled on entry, so a save created after the menu was built is still listed.
            load.OnPageEntered += FillLoadPage;
            LoadSaveDebugPage.AddPage("Save").AddWidget(new DebugMenuTextEntry("Save", "EnterName", entry =>
            {
                SaveManager.Instance.Live()?.CreateDevSave(entry.CurrentText);
                return DebugMenuWidget.WidgetAction.CloseDebugMenu;
            }));
            LoadSaveDebugPage.AddPage("Delete").OnPageEntered += FillDeletePage;

            var utils = root.AddPage(UtilsPage);
            utils.AddWidget(new DebugMenuCallbackButton(FakeLevelComplete, _ =>
            {
                MarkLevelComplete();
                return DebugMenuWidget.WidgetAction.CloseDebugMenu;
            }));
            utils.AddWidget(new DebugMenuCallbackButton(ReloadWithCurrentSave, _ =>
            {
                CorvelStateManager.Instance.Live()?.DEV_QuitLevelAndReloadWithCurrentSave();
                return DebugMenuWidget.WidgetAction.CloseDebugMenu;
            }));
            // This one stays when the level goes, so the next level finds it there.
            if (utils.FindWidget(ToggleAlternatingTimestep) is null)
            {
                utils.AddWidget(new DebugMenuCallbackButton(ToggleAlternatingTimestep, _ => DebugMenuWidget.WidgetAction.CloseDebugMenu));
            }
            root.AddPage("Inventory Items");
        }
    }

    /// <summary>
    /// Takes the whole savegame page but only two buttons from the utilities page, which other
    /// owners use too. The level-complete callback captures this controller, so leaving that button
    /// would let a later press reach a level that is gone.
    /// </summary>
    private void RemoveDebugMenu()
    {
        if (!DebugMenuManager.IsMenuEnabled() || DebugMenuPage.RootPage is not { } root) return;
        root.FindPage(SavegamePage)?.RemovePage();
        if (root.FindPage(UtilsPage) is not { } utils) return;
        foreach (var name in (ReadOnlySpan<string>)[FakeLevelComplete, ReloadWithCurrentSave])
        {
            if (utils.FindWidget(name) is { } widget) utils.RemoveWidget(widget);
        }
    }

    private static void FillLoadPage(DebugMenuPage page)
    {
        // The handler runs on each entry; without clearing, a second visit with two saves would
        // show four buttons.
        page.ClearWidgets();
        if (SaveManager.Instance.Live() is not { } saves) return;
        foreach (var name in saves.GetDevSaves())
        {
            page.AddWidget(new DebugMenuCallbackButton(name, button =>
            {
                SaveManager.Instance.Live()?.LoadDevSave(button.Name);
                return DebugMenuWidget.WidgetAction.CloseDebugMenu;
            }));
        }
    }

    /// <summary>
    /// Works like the load list, but its buttons go back to the parent page, so the list is rebuilt
    /// on the next entry and the deleted name is gone.
    /// </summary>
    private static void FillDeletePage(DebugMenuPage page)
    {
        page.ClearWidgets();
        if (SaveManager.Instance.Live() is not { } saves) return;
        var names = saves.GetDevSaves();
        foreach (var name in names)
        {
            page.AddWidget(new DebugMenuCallbackButton(name, button =>
            {
                SaveManager.Instance.Live()?.DeleteDevSave(button.Name);
                return DebugMenuWidget.WidgetAction.GoToParent;
            }));
        }
        page.AddWidget(new DebugMenuCallbackButton("Delete all", _ =>
        {
            if (SaveManager.Instance.Live() is { } live)
            {
                foreach (var name in live.GetDevSaves()) live.DeleteDevSave(name);
            }
            return DebugMenuWidget.WidgetAction.GoToParent;
        }));
    }
}
