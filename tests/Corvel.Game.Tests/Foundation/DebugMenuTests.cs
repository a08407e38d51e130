/*
 * Drives the debug menu as a user would, by key presses and clicks on drawn controls, and checks
 * the current page, the pause state and the text on screen. The constructor sets up a menu and a
 * pause manager in the test world; each test then adds its own pages and widgets under the static
 * root page before opening the menu with F1. A widget's callback returns an action that decides
 * which page comes next, and closing the menu also ends the pause.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Frontend;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class DebugMenuTests : WorldTest
{
    private readonly DebugMenuManager menu;
    private readonly PauseManager pause;
    private readonly List<string> events = new();

    public DebugMenuTests() : base(ShippedContent.Use)
    {
        // On the level-flow manager's object, which outlives the scenes.
        var keeper = Tw.Create("StateManager");
        // The language test loads a scene after this, and the menu has to survive it.
        Tw.World.DontDestroyOnLoad(keeper);
        menu = DebugMenuManager.Create(keeper)!;
        pause = Tw.Create<PauseManager>("PauseManager");
        // Gives the new components a first frame before any test sends input.
        Tw.Step();
    }

    private static DebugMenuPage Root => DebugMenuPage.RootPage!;

    private void PressF1() => Tw.PressKey(KeyCode.F1);

    private void Type(params KeyCode[] keys)
    {
        foreach (var key in keys) Tw.PressKey(key);
    }

    /// <summary>
    /// Records both events in one shared list, so the order between pages can be checked as well as
    /// the events of each page.
    /// </summary>
    private void Watch(DebugMenuPage page)
    {
        page.OnPageEntered += p => events.Add("entered " + p.Title);
        page.OnPageExited += p => events.Add("exited " + p.Title);
    }

    [Fact]
    public void F1_opens_the_menu_paused_on_the_root_and_the_pages_are_walked_by_their_links()
    {
        var utils = Root.AddPage("Utils");
        var hints = utils.AddPage("Hints");
        Watch(Root);
        Watch(utils);
        Watch(hints);

        Tw.Step("open with F1", PressF1);
        Assert.Same(Root, menu.CurrentPage);
        // Opening the menu stops game time as well as setting the pause flag; the scale has to
        // return to 1 on closing.
        Assert.Equal((true, 0f), (pause.Paused, Tw.Time.TimeScale));
        Assert.True(Tw.GuiShows("Root", GuiDrawKind.Box));
        Assert.True(Tw.GuiShows("Close"));

        Tw.Step("into Utils", () => Tw.ClickGui("< Utils >"));
        Tw.Step("into Hints", () => Tw.ClickGui("< Hints >"));
        Assert.Same(hints, menu.CurrentPage);
        Assert.True(Tw.GuiShows("Hints", GuiDrawKind.Box));
        Tw.Step("back to Utils", () => Tw.ClickGui("Back"));
        Tw.Step("back to the root", () => Tw.ClickGui("Back"));
        Tw.Step("close", () => Tw.ClickGui("Close"));

        Assert.Null(menu.CurrentPage);
        Assert.Equal((false, 1f), (pause.Paused, Tw.Time.TimeScale));
        // Each page is left before the next is entered, on the way down and on the way back.
        Assert.Equal(["entered Root", "exited Root", "entered Utils", "exited Utils", "entered Hints", "exited Hints",
            "entered Utils", "exited Utils", "entered Root", "exited Root"], events);
        // One more frame is drawn without the menu, so the command list no longer holds what the
        // closing frame drew.
        Tw.Step();
        Assert.Empty(Tw.World.Gui.DrawList.Commands);

        // Both presses fall within one step, and each has to be counted: the first opens the menu
        // and the second closes it.
        Tw.Step("F1 again opens, and F1 closes", () =>
        {
            PressF1();
            PressF1();
        });
        Assert.Null(menu.CurrentPage);
        Assert.False(pause.Paused);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Menu_Size_changes_the_font_at_once_and_is_kept_across_a_restart_of_the_settings()
    {
        // A folder with a unique name lets two worlds share settings without touching those of
        // other tests.
        var data = Path.Combine(Path.GetTempPath(), "corvel-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first world before the second is made, so the size of
            // 31 can reach the second only through the stored data.
            using (var first = new TestWorld(o => o.DataRoot = data))
            {
                var firstMenu = DebugMenuManager.Create(first.Create("StateManager"))!;
                first.Step();
                first.InputFeed.KeyDown(KeyCode.F1);
                first.Step();
                Assert.Equal(30, first.GuiControl("Root", GuiDrawKind.Box).FontSize);
                first.ClickGui("+");
                Assert.Equal(31, firstMenu.TextSize);
                // No step follows the click, so the new size must already apply to the whole menu,
                // including controls drawn before the button.
                Assert.All(first.World.Gui.DrawList.Commands, c => Assert.Equal(31, c.FontSize));
                Assert.Equal("31", first.GuiControl("31", GuiDrawKind.TextField).Text);
            }
            using var second = new TestWorld(o => o.DataRoot = data);
            var secondMenu = DebugMenuManager.Create(second.Create("StateManager"))!;
            Assert.Equal(31, secondMenu.TextSize);
            // The stepper has to start from the stored size too, or its first press would count
            // from the default of 30.
            Assert.Equal(31, ((DebugMenuSetInt)DebugMenuPage.RootPage!.FindWidget("Menu Size")!).Value);
        }
        finally
        {
            // The second world is disposed at the end of the try block, so the folder is no longer
            // in use when it is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_stepper_takes_typed_digits_and_keeps_its_value_for_text_that_is_no_number()
    {
        var changes = new List<int>();
        // Starts at 5 and moves by 10 for each press of a button; the callback records each value
        // it is given.
        Root.AddWidget(new DebugMenuSetInt("Speed", w =>
        {
            changes.Add(w.Value);
            return DebugMenuWidget.WidgetAction.None;
        }, 5, 10));
        PressF1();
        Tw.ClickGui("5", GuiDrawKind.TextField);
        Type(KeyCode.Alpha2);
        Assert.True(Tw.GuiShows("52", GuiDrawKind.TextField));
        Type(KeyCode.Backspace, KeyCode.Backspace);
        Assert.True(Tw.GuiShows("5", GuiDrawKind.TextField)); // an emptied field is no number
        Type(KeyCode.Alpha7);
        // The root's own stepper, "Menu Size", has a "+" too; this one is the row below it.
        Tw.Tap(Tw.ScreenPointOf(Tw.World.Gui.DrawList.Commands.Last(c => c.Text == "+")), pointer: PointerKind.Mouse);
        // Typing 2 after 5 gives 52, and the first backspace gives 5 again. The second empties the
        // field, which keeps 5 and reports nothing. Typing 7 then gives 57, and the button adds 10
        // for 67.
        Assert.Equal([52, 5, 57, 67], changes);
    }

    [Fact]
    public void A_widget_that_goes_to_the_parent_or_closes_decides_the_next_page()
    {
        var tools = Root.AddPage("Tools");
        // Up returns to the page above and leaves the game paused, while Done closes the menu from
        // a page below the root and has to unpause as well.
        tools.AddWidget(new DebugMenuCallbackButton("Up", _ => DebugMenuWidget.WidgetAction.GoToParent));
        tools.AddWidget(new DebugMenuCallbackButton("Done", _ => DebugMenuWidget.WidgetAction.CloseDebugMenu));
        PressF1();
        Tw.ClickGui("< Tools >");
        Tw.ClickGui("Up");
        Assert.Same(Root, menu.CurrentPage);
        Tw.ClickGui("< Tools >");
        Tw.ClickGui("Done");
        Assert.Null(menu.CurrentPage);
        Assert.False(pause.Paused);
    }

    [Fact]
    public void A_text_entrys_button_hands_over_the_text_typed_before_it()
    {
        var given = new List<string>();
        Root.AddWidget(new DebugMenuTextEntry("Save", "EnterName", e =>
        {
            given.Add(e.CurrentText);
            return DebugMenuWidget.WidgetAction.None;
        }));
        PressF1();
        Tw.ClickGui("EnterName", GuiDrawKind.TextField);
        // Shift is held for the B alone and released before the digit, so the field receives a
        // capital letter and a plain 1.
        Tw.InputFeed.KeyDown(KeyCode.LeftShift);
        Type(KeyCode.B);
        Tw.InputFeed.KeyUp(KeyCode.LeftShift);
        Type(KeyCode.Alpha1);
        Tw.ClickGui("Save");
        // Typing adds to the preset text instead of replacing it, and the click on the button must
        // not lose what was typed just before.
        Assert.Equal(["EnterNameB1"], given);
    }

    [Fact]
    public void Pages_are_found_by_title_widget_names_are_unique_and_the_root_stays()
    {
        var utils = Root.AddPage("Utils");
        // Adding a title that exists returns the existing page, so separate callers can add to one
        // page without checking for it first.
        Assert.Same(utils, Root.AddPage("Utils"));
        Assert.Same(utils, Root.FindPage("Utils"));
        var first = new DebugMenuCallbackButton("Go", null);
        utils.AddWidget(first);
        utils.AddWidget(new DebugMenuCallbackButton("Go", null));
        // A widget with a name already in use is refused with an error and the first one stays,
        // which keeps lookup by name unambiguous.
        Assert.Equal([first], utils.Widgets);
        Assert.Contains("Failed to add item to debug menu. Widget Go already exists", Tw.Errors);

        Root.RemovePage();
        Assert.Contains("Can't remove root page from the debug menu", Tw.Errors);
        Assert.Same(Root, DebugMenuPage.GetRootPage());
    }

    [Fact]
    public void Removing_the_page_shown_closes_the_menu_and_unpauses()
    {
        var level = Root.AddPage("Savegame");
        PressF1();
        Tw.ClickGui("< Savegame >");
        var removed = new List<string>();
        DebugMenuPage.OnPageRemoved += p => removed.Add(p.Title);
        level.RemovePage();
        // The menu closes instead of falling back to the parent page, and the game must not stay
        // paused with no menu to end it.
        Assert.Null(menu.CurrentPage);
        Assert.False(pause.Paused);
        Assert.Equal(["Savegame"], removed);
        Assert.Empty(Root.SubPages);
    }

    [Fact]
    public void The_language_page_sets_each_language_and_closes_the_menu()
    {
        ShippedContent.LoadStartUpScene(Tw);
        Languages.PopulateDebugMenu();
        // The label is translated through its key, so its text shows whether the choice reached
        // the interface and not just the setting.
        var label = ShippedContent.LocalisedLabel(Tw, Tw.Create<UiRoot>("UI Root").SceneObject, "NewProfile", "FE_NEW_PROFILE");
        Tw.Step();
        PressF1();
        Tw.ClickGui("< Utils >");
        Tw.ClickGui("< Language >");
        Assert.All(Languages.LanguageNames, name => Assert.True(Tw.GuiShows(name)));
        Tw.ClickGui("Korean");
        Assert.Equal(("새 프로필", "Korean"), (label.Text, Languages.GetCurrentLanguage()));
        // Choosing a language closes the menu, which is why the next choice walks down from the
        // root again.
        Assert.Null(menu.CurrentPage);

        PressF1();
        Tw.ClickGui("< Utils >");
        Tw.ClickGui("< Language >");
        Tw.ClickGui("Bloatish");
        Assert.Equal("Bloatish", Localization.instance.currentLanguage);
        Assert.Equal("New Profile", label.Text); // longer than any of its translations
        Tw.AssertNoErrors();
    }

    [Fact]
    public void With_the_switch_off_no_menu_or_page_is_made()
    {
        DebugMenuManager.SetEnabled(false);
        Assert.Null(DebugMenuManager.Create(Tw.Create("Another")));
        // The one found is the menu made in the constructor; turning the switch off does not
        // remove it.
        Assert.Single(Tw.World.FindObjectsOfType<DebugMenuManager>());
        var before = Root.SubPages.Count;
        // Two callers that would add pages are run with the switch off, and the count of root
        // pages must stay the same.
        Languages.PopulateDebugMenu();
        Tw.Create<SlotManager>("Slots");
        Tw.Step();
        Assert.Equal(before, Root.SubPages.Count);
        // Checked before the next call, because asking for the root with GetRootPage reports an
        // error while the switch is off, though it still returns the page. Reading the RootPage
        // property reports nothing.
        Assert.Empty(Tw.Errors);
        Assert.Same(Root, DebugMenuPage.GetRootPage());
        Assert.Equal(["Debug menu not enabled!"], Tw.Errors);
    }
}
