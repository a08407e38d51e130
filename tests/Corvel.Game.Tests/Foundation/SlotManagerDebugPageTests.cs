/*
 * Drives the slot manager's debug page as a player would, by key presses and clicks, then checks
 * both the drawn labels and the slot data behind them. The constructor builds the menu and runs a
 * frame, so the page exists before the test body begins. Each click runs inside a step, since the
 * page handles input and redraws during a frame. The one test is a single sequence: each stage
 * starts from the active slot and names that the stage before it left.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class SlotManagerDebugPageTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public SlotManagerDebugPageTests()
    {
        // The level-flow manager adds the menu before the slot store, whose start adds its page.
        DebugMenuManager.Create(sw.Keeper);
        // The store adds its page when it starts, and that takes a frame; without this step
        // FindPage would have no page to return.
        Tw.Step();
    }

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Press(KeyCode key) => Tw.PressKey(key);

    private bool Shows(string label) => Tw.GuiShows(label, GuiDrawKind.Label);

    [Fact]
    public void The_slot_page_shows_the_active_slot_and_steps_renames_saves_and_clears_it()
    {
        Assert.Same(sw.Slots.DebugPage, DebugMenuPage.RootPage!.FindPage("Slot Manager"));
        sw.Slots.ReloadAllSlotData();
        Tw.Step();
        sw.Slots.CreateSlot("Ada");
        sw.Slots.Slots[0]!.MaxLevelCompleted = 2;
        sw.Slots.Slots[0]!.CurrentLevel = 3;

        Tw.Step("open the slot page", () =>
        {
            Press(KeyCode.F1);
            Tw.ClickGui("< Slot Manager >");
        });
        Assert.True(Shows("Active Slot: DevSlot") && Shows("Name: DevPlayer"));

        Tw.Step("increment to slot 0", () => Tw.ClickGui("Increment Active Slot"));
        Assert.True(Shows("Active Slot: 0") && Shows("Name: Ada") && Shows("MaxLevelCompleted: 2") && Shows("CurrentLevel: 3"));
        Tw.Step("increment to the empty slot 1", () => Tw.ClickGui("Increment Active Slot"));
        Assert.True(Shows("Active Slot: 1"));
        Assert.DoesNotContain(Tw.World.Gui.DrawList.Commands, c => c.Text?.StartsWith("Name: ") == true);
        // Index 8 is the last of the nine slots, so one more increment has to come round to 0.
        sw.Slots.SetActiveSlotIndex(8);
        Tw.Step("past the last slot wraps to 0", () => Tw.ClickGui("Increment Active Slot"));
        Assert.Equal(0, sw.Slots.ActiveSlotIndex);

        Tw.Step("rename to Bea", () =>
        {
            Tw.ClickGui("SlotName", GuiDrawKind.TextField);
            // The text field starts out holding "SlotName", so one backspace for each of its eight
            // characters empties it; otherwise the typed letters would join the old text.
            for (var i = 0; i < "SlotName".Length; i++) Press(KeyCode.Backspace);
            Tw.InputFeed.KeyDown(KeyCode.LeftShift);
            Press(KeyCode.B);
            Tw.InputFeed.KeyUp(KeyCode.LeftShift);
            Press(KeyCode.E);
            Press(KeyCode.A);
            Tw.ClickGui("Set Active Slot Name");
        });
        Assert.Equal("Bea", sw.Slots.Slots[0]!.SlotName);
        Assert.True(Shows("Name: Bea"));

        Tw.Step("save", () => Tw.ClickGui("Save Slot"));
        Assert.Equal((true, 0), (sw.Saves.SaveRequested, sw.Saves.RequestedSlotIndex));

        Tw.Step("clear", () => Tw.ClickGui("Clear Active Slot"));
        Assert.Equal((-1, -1), (sw.Slots.Slots[0]!.MaxLevelCompleted, sw.Slots.Slots[0]!.CurrentLevel));
        // The file is written on another thread, so its existence can be checked only after that
        // write ends.
        sw.Saves.Saver.WaitForSaveComplete();
        Assert.True(File.Exists(sw.LocalSlotPath(0)));
        Tw.AssertNoErrors();
    }
}
