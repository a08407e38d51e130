/*
 * Drives the HUD with clicks at screen pixels and checks what reaches the pause manager, the
 * goggles, the inventory and the hint text, and what the HUD then shows. Load builds the two-faced
 * level first and the HUD on top of it, and keeps both in fields that the helpers use, so a test
 * has to call it before anything else. Some tests call the HUD manager's methods directly where
 * the question is only what it displays or passes on. Most end in a quiet check, so hijacks and
 * input blocks set along the way are removed first.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class HudManagerTests : WorldTest
{
    private TwoFaceLevel level = null!;
    private HudRig hud = null!;

    private HudRig Load(bool hasGoggles = false, PointerKind pointer = PointerKind.Mouse)
    {
        level = TwoFaceLevel.Load(Tw, pointer);
        return hud = HudRig.Build(Tw, hasGoggles);
    }

    /// <summary>
    /// Goes through the button's pixel instead of calling its handler, so a hidden or blocked
    /// button really can miss the click.
    /// </summary>
    private void Click(UiWidget button, PointerKind pointer = PointerKind.Mouse) => Tw.Tap(hud.PointOf(button), pointer: pointer);

    /// <summary>
    /// With describe false the item keeps its text but asks the examine view not to show it.
    /// </summary>
    private InventoryItem Key(bool describe = true)
    {
        var key = Tw.Create<InventoryItem>("Key");
        key.Viewer = ItemViewerSet.Add((n, p) => Tw.Create(n, p), "KeyViewer", new Vector3(0f, 50f, 0f));
        key.DisplayDescriptionInViewer = describe;
        key.TextDescription = HudRig.KeyDescription;
        return key;
    }

    private void AssertQuiet() => QuietPoint.Check(Tw);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_start_only_the_pause_button_shows_and_the_eyepiece_button_when_the_eyepiece_is_held(bool hasGoggles)
    {
        Load(hasGoggles);

        Assert.True(hud.PauseButton.SceneObject.ActiveSelf);
        Assert.Equal(hasGoggles, hud.GogglesButton.SceneObject.ActiveSelf);
        Assert.False(hud.HintButton.SceneObject.ActiveSelf);
        Assert.False(hud.BackButton.SceneObject.ActiveSelf);
        Assert.False(hud.BackgroundCamera.Enabled);
        Assert.False(hud.Description.ActiveSelf);
        Assert.NotNull(hud.HudCamera.GetComponent<CameraAspectLimit>());
        Assert.NotNull(hud.BackgroundCamera.GetComponent<CameraAspectLimit>());
        AssertQuiet();
    }

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void A_click_on_the_flashing_hint_button_shows_the_current_hint_under_its_title_and_stops_the_flash(PointerKind pointer)
    {
        Load(pointer: pointer);
        Click(hud.HintButton, pointer);
        Assert.Null(hud.Text.CurrentString); // hidden buttons take no clicks

        // The dial's hint comes due, which shows the button flashing.
        level.Hints.TimeUntilNextHint = 0.01f;
        // A few frames are enough for the hint to come due with the wait cut to 0.01 s.
        Tw.Step(5);
        var marker = hud.HintFlash.GetComponent<UiSprite>()!;
        Assert.True(marker.Enabled && hud.HintFlash.Enabled);
        // An alpha strictly between the ends shows the marker in the middle of a flash.
        Assert.InRange(marker.Alpha, 0.01f, 0.99f);
        Click(hud.HintButton, pointer);
        // Gives the text time to fade in; its opacity must have reached 1.
        Tw.StepSeconds(0.3f);

        Assert.Equal("Turn the dial.", hud.HelpLabel.Text);
        Assert.Equal("Hint 1/1", hud.HintTitleLabel.Text);
        Assert.True(hud.HintTitleRow.ActiveSelf);
        Assert.False(hud.TutorialTitleRow.ActiveSelf);
        Assert.Equal(1f, hud.Text.CurrentOpacity);
        Assert.False(marker.Enabled || hud.HintFlash.Enabled);
        // Stopping the flash also restores the marker's full alpha, so it is not left at a
        // half-faded value.
        Assert.Equal(1f, marker.Alpha);
        AssertQuiet();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_button_pauses_the_game_unless_the_screen_is_fading(bool fading)
    {
        Load();
        FadeManager.CreateInstance();
        // Five seconds is far longer than the click takes, so the fade is still running when the
        // click lands.
        if (fading) FadeManager.Instance!.FadeOut(Color.Black, 5f, null, fadeAudio: false);

        Click(hud.PauseButton);

        Assert.Equal(!fading, hud.Pause.Paused);
        // Pausing sets the time scale to 0 and turns the HUD's input off; a refused click leaves
        // both as they were.
        Assert.Equal(fading ? 1f : 0f, Tw.Time.TimeScale);
        Assert.Equal(fading, hud.Input.Enabled);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void The_eyepiece_and_lens_buttons_reach_the_eyepiece_and_the_button_shows_the_look_of_the_current_lens()
    {
        Load(hasGoggles: true);
        hud.Goggles.Lenses.Add(new Goggles.LensProperties { name = "Red" });
        Click(hud.GogglesButton);
        Assert.True(hud.Goggles.Active);
        Click(hud.LensButton);
        // The rig's goggles get one lens here, so one click on the lens button selects index 0.
        Assert.Equal(0, hud.Goggles.CurrentLens);

        hud.Hud.SetGogglesButtonEnabled(false);
        // The look's index is one above the lens index, so lens 0 lights the second look. The
        // looks are refreshed even by the call that hides the button.
        Assert.Equal([false, true, false], hud.GogglesLooks.Select(l => l.ActiveSelf));
        Assert.False(hud.GogglesButton.SceneObject.ActiveSelf);

        hud.Goggles.CurrentLens = 5; // no look for this lens: the looks stay as they are
        hud.Hud.SetGogglesButtonEnabled(true);
        Assert.Equal([false, true, false], hud.GogglesLooks.Select(l => l.ActiveSelf));
        Click(hud.GogglesButton);
        Assert.False(hud.Goggles.Active);
        AssertQuiet();
    }

    [Theory]
    [InlineData(false, false, "inventory")]
    [InlineData(false, true, "hijack")]
    [InlineData(true, true, "nobody")]
    [InlineData(true, false, "nobody")]
    public void The_back_button_goes_to_a_borrowing_device_else_the_inventory_and_to_nobody_while_input_is_blocked(bool blocked, bool hijacked, string expected)
    {
        Load();
        var key = Key();
        hud.Inventory.ViewInventoryItem(key);
        Assert.True(hud.BackButton.SceneObject.ActiveSelf);
        var borrowed = 0;
        if (hijacked) hud.Hud.SetInventoryBackHijack(() => borrowed++);
        var controller = Corvel.Instance!;
        if (blocked) controller.BlockPhysicalInput();

        Click(hud.BackButton);

        // The hijack is known by its counter and the inventory by the item no longer being viewed;
        // if neither changed, the click went nowhere.
        var went = borrowed > 0 ? "hijack" : hud.Inventory.ItemBeingViewed is null ? "inventory" : "nobody";
        Assert.Equal(expected, went);
        // Only the inventory's own handling closes the view, so with a hijack or a block the
        // description and the back button stay.
        Assert.Equal(expected == "inventory", !hud.Description.ActiveSelf && !hud.BackButton.SceneObject.ActiveSelf);
        // The block and the hijack are undone by hand so that the quiet check finds neither still
        // held.
        if (blocked) controller.RemovePhysicalInputBlock();
        hud.Hud.SetInventoryBackHijack(null);
        AssertQuiet();
    }

    [Fact]
    public void A_second_back_hijack_is_reported_and_replaces_the_first()
    {
        Load();
        var calls = new List<string>();
        hud.Hud.SetInventoryBackHijack(() => calls.Add("first"));
        hud.Hud.SetInventoryBackHijack(() => calls.Add("second"));
        Assert.Contains("Setting inventory hijack when already set", Tw.Errors);

        // Called directly, as only the handler chosen matters here; the first one must not run at
        // all.
        hud.Hud.InventoryBackPressed();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void The_examine_view_shows_the_items_description_in_the_current_language_and_its_back_button_when_asked()
    {
        Load();
        hud.Hud.EnableInventoryHud(Key(), backEnabled: false);
        Assert.True(hud.BackgroundCamera.Enabled);
        Assert.True(hud.DescriptionLabel.SceneObject.ActiveInHierarchy);
        Assert.Equal("A brass key.", hud.DescriptionLabel.Text);
        Assert.False(hud.BackButton.SceneObject.ActiveSelf);

        hud.Hud.DisableInventoryHud();
        Assert.False(hud.BackgroundCamera.Enabled || hud.Description.ActiveSelf);
        // The description and the back button are independent: this item hides its text while the
        // button is asked for, the reverse of the first view.
        hud.Hud.EnableInventoryHud(Key(describe: false), backEnabled: true);
        Assert.False(hud.Description.ActiveSelf);
        Assert.True(hud.BackButton.SceneObject.ActiveSelf);
        AssertQuiet();
    }

    [Theory]
    [InlineData("", false, "")]
    [InlineData("2/3", true, "Hint 2/3")]
    public void The_text_line_shows_the_hint_title_row_with_a_sub_text_and_the_tutorial_row_without(string subText, bool hintRow, string title)
    {
        Load();
        // The sub text alone decides the title row: "2/3" turns on the hint row and reads "Hint
        // 2/3", while an empty one turns on the tutorial row and leaves the hint title empty.
        hud.Hud.SetHelpText("TUT_DRAG", subText);

        Assert.True(hud.Hud.HelpText!.ActiveSelf);
        Assert.Equal("Drag to look around.", hud.HelpLabel.Text);
        Assert.Equal(hintRow, hud.HintTitleRow.ActiveSelf);
        Assert.Equal(!hintRow, hud.TutorialTitleRow.ActiveSelf);
        Assert.Equal(title, hud.HintTitleLabel.Text);

        // Alpha 0 switches the whole text object off and a higher value switches it on again.
        hud.Hud.SetHelpTextAlpha(0f);
        Assert.False(hud.Hud.HelpText.ActiveSelf);
        hud.Hud.SetHelpTextAlpha(0.5f);
        Assert.True(hud.Hud.HelpText.ActiveSelf);
        // Inactive widgets are included, so the title row not on show has to take the alpha too.
        Assert.All(hud.Hud.HelpText.GetComponentsInChildren<UiWidget>(includeInactive: true), w => Assert.Equal(0.5f, w.Alpha));
        AssertQuiet();
    }

    [Fact]
    public void A_HUD_switched_to_not_interactive_takes_no_clicks()
    {
        Load();
        hud.Hud.SetInteractive(false);
        Click(hud.PauseButton);
        Assert.False(hud.Pause.Paused);
        hud.Hud.SetInteractive(true);
        Click(hud.PauseButton);
        Assert.True(hud.Pause.Paused);
        AssertQuiet();
    }

    [Fact]
    public void The_strip_and_the_found_item_dialog_hear_what_the_HUD_is_asked()
    {
        Load();
        var key = Key();
        var strip = hud.Hud.InvPanel!;
        var flashes = new List<Flash>();
        for (var i = 0; i < 2; i++)
        {
            // The slots sit at x = -300 and -200, so at 80 wide they do not overlap.
            var slot = Tw.CreateWidget("Slot" + i, strip.SceneObject, new Vector2(-300f + 100f * i, -200f), new Vector2(80f, 80f));
            var flash = slot.SceneObject.AddComponent<Flash>();
            flash.Enabled = false;
            flashes.Add(flash);
            strip.Slots.Add(slot);
        }
        hud.Hud.AddInventoryItem("Key", null);
        hud.Hud.AddInventoryItem("Coin", null);
        // Items take slots in the order they were added, so Coin, the second, flashes slot 1.
        hud.Hud.FlashInventoryItem("Coin");
        Assert.Equal([false, true], flashes.Select(f => f.Enabled));
        // A null name matches no item and therefore stops the flash that is running.
        hud.Hud.FlashInventoryItem(null);
        Assert.Equal([false, false], flashes.Select(f => f.Enabled));
        hud.Hud.RemoveInventoryItem("Key");
        Assert.Equal(["Coin"], strip.Items.Select(s => s.name));
        hud.Hud.SetInventoryShown(false);
        Assert.False(strip.SceneObject.ActiveSelf);
        // Hiding the strip is separate from emptying it; the items are cleared here while it is
        // hidden.
        hud.Hud.ClearInventoryItems();
        Assert.Empty(strip.Items);

        // Kept in a variable so that the dialog can be checked for holding this very delegate.
        FoundInventoryHud.DismissedDelegate dismissed = () => { };
        hud.Hud.ShowFoundItemDialog(key, dismissed);
        Assert.Same(key, hud.Hud.ItemCollectedHud!.Item);
        Assert.Same(dismissed, hud.Hud.ItemCollectedHud.DismissedCallback);
        Tw.StepSeconds(1.1f);
        Tw.Tap(new Vector2(512f, 600f), pointer: PointerKind.Mouse);
        // The dialog lets go of its item when it is dismissed, so null here means the tap closed
        // it.
        Assert.Null(hud.Hud.ItemCollectedHud.Item);
        AssertQuiet();
    }
}
