/*
 * Checks the dialog that announces a found item: how it queues items and calls back, and how its
 * wait behaves during a pause. Each test loads the inventory level, brings an item in, then
 * dismisses the dialog and checks that no input block or hijack is left behind.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

public sealed class FoundInventoryHudTests : WorldTest
{
    [Fact]
    public void An_item_found_while_the_dialog_shows_waits_its_turn_and_each_caller_hears_its_own_dismissal_once()
    {
        var level = InventoryLevel.Load(Tw);
        var dismissed = new List<string>();
        // Both items are added before a frame runs, so "Key" takes the dialog and "Coin" has to
        // wait.
        level.Item("Key").AddToInventory(() => dismissed.Add("Key"), SuppressMessage: false);
        level.Item("Coin").AddToInventory(() => dismissed.Add("Coin"), SuppressMessage: false);
        Tw.Step();

        Assert.Same(level.Item("Key"), level.Dialog.Item);
        Assert.Empty(Tw.Errors);
        level.DismissDialog();
        Assert.Equal(["Key"], dismissed);
        Assert.Same(level.Item("Coin"), level.Dialog.Item);
        Assert.Equal("An old coin.", level.Dialog.MainText!.Text);
        Assert.True(level.Manager.IsHijacked());
        // "Coin" has only just appeared, so this early tap must neither dismiss it nor call the
        // callback of "Key" again.
        Tw.Tap(new Vector2(512f, 600f));
        Assert.Equal(["Key"], dismissed);

        level.DismissDialog();
        Assert.Equal(["Key", "Coin"], dismissed);
        Assert.False(level.Dialog.IsShowing);
        Assert.Equal(["Key", "Coin"], level.SlotShows());
        level.AssertQuiet();
    }

    [Fact]
    public void While_the_game_is_paused_the_dialogs_wait_does_not_run_out()
    {
        var level = InventoryLevel.Load(Tw);
        var pause = Tw.Create<PauseManager>("PauseManager");
        level.TapPickup("Key");

        pause.Paused = true;
        Tw.StepSeconds(3f);
        // Three seconds of pause may take no more than 0.1 off the timer, and the continue text
        // stays hidden.
        Assert.InRange(level.Dialog.TapToContinueTimer, 0.9f, 1f);
        Assert.False(level.Dialog.ContinueText!.SceneObject.ActiveSelf);

        pause.Paused = false;
        level.DismissDialog();
        Assert.False(level.Dialog.IsShowing);
        level.AssertQuiet();
    }
}
