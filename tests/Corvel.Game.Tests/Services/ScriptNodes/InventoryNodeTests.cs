/*
 * Runs the inventory script nodes against a loaded inventory level and checks what they leave
 * behind. Each test calls a node's In, then reads the held items, the slots, the node's events or
 * readings, and the messages logged in Tw. The constructor loads the level again for each test
 * case, so held items, item states and logged errors do not carry over. Error lists are compared
 * whole and in order, so an extra message from a node fails a test as surely as a missing one.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class InventoryNodeTests : WorldTest
{
    private readonly InventoryLevel level;
    private readonly AudioClip success = new("KeyTurns", 0.4f);
    private readonly SceneObject door;

    public InventoryNodeTests()
    {
        // The door starts hidden behind its saver, so a visible door later can be put down to the
        // node. "Plain" carries no component and drives the paths for an object without an
        // InventoryItem.
        level = InventoryLevel.Load(Tw, configure: (_, b) =>
        {
            var open = b.Object("OpenDoor");
            b.Add<MeshRenderer>(open);
            b.Add<VisibilitySaver>(open, v => v.VisibleAtStart = false);
            b.Object("Plain");
        });
        level.Item("Key").AppliedSuccessNoise = success;
        door = Tw.World.Find("OpenDoor")!;
    }

    /// <summary>
    /// Find gives null for an unknown name and the null is passed on, so a misspelt name would
    /// reach a node as a missing target rather than fail here.
    /// </summary>
    private SceneObject Obj(string name) => Tw.World.Find(name)!;

    /// <summary>
    /// Counts over the whole audio log of the world, so the result is a running total for the test,
    /// not the plays since the last call.
    /// </summary>
    private int SuccessPlays() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == success);

    [Theory]
    [InlineData("Key", "Key", "", "", "Correct")]
    [InlineData("Key", "Key", "Oiled", "Oiled", "Correct")]
    [InlineData("Key", "Key", "Oiled", "Rusty", "IncorrectState")]
    [InlineData("Coin", "Key", "", "", "IncorrectObject")]
    [InlineData("Coin", "Key", "Oiled", "Oiled", "IncorrectObject")]
    public void Place_if_correct_judges_the_dropped_item_by_object_then_state(string dropped, string wanted, string state, string itemState, string outcome)
    {
        // Both items are held beforehand, so the asserts can tell the removal of the placed Key
        // from an emptied inventory.
        level.Item("Key").AddToInventory(null, SuppressMessage: true);
        level.Item("Coin").AddToInventory(null, SuppressMessage: true);
        // The state goes on the dropped item. In the last row Coin has the very state asked for
        // and still gives IncorrectObject, which shows the object is judged before the state.
        level.Item(dropped).CurrentState = itemState;
        var node = new PlaceInventoryItemIfCorrectAction();
        var heard = new List<string>();
        // The handler reads the world while the event is being raised. The expected string
        // therefore also fixes the order: the item is gone, the door shown and the sound played
        // before Correct is heard.
        node.Correct += (_, _) => heard.Add($"Correct held={level.Inventory.IsHeld(level.Item("Key"))} shown={door.GetComponent<VisibilitySaver>()!.Visible} sound={SuccessPlays()}");
        node.IncorrectState += (_, _) => heard.Add("IncorrectState");
        node.IncorrectObject += (_, _) => heard.Add("IncorrectObject");

        node.In(Obj(dropped), Obj(wanted), true, door, state);
        heard.Add("Out " + node.Out);

        var expected = outcome == "Correct" ? "Correct held=False shown=True sound=1" : outcome;
        Assert.Equal([expected, "Out True"], heard);
        // Key leaves the inventory on the Correct outcome alone; a wrong object or state must
        // leave both items held, the door hidden and the sound unplayed.
        Assert.Equal(outcome != "Correct", level.Inventory.IsHeld(level.Item("Key")));
        Assert.True(level.Inventory.IsHeld(level.Item("Coin")));
        if (outcome != "Correct") Assert.Equal((false, 0), (door.GetComponent<VisibilitySaver>()!.Visible, SuccessPlays()));
        level.AssertQuiet();
    }

    [Fact]
    public void Place_if_correct_with_nothing_to_judge_reports_and_raises_nothing_and_without_a_saver_only_warns()
    {
        var node = new PlaceInventoryItemIfCorrectAction();
        var heard = 0;
        node.Correct += (_, _) => heard++;
        node.IncorrectState += (_, _) => heard++;
        node.IncorrectObject += (_, _) => heard++;

        // With both objects null the node logs three messages: dropped missing, correct missing,
        // and no item on "(none)". The Plain call adds the fourth, since its objects exist but
        // hold no item.
        node.In(null, null, true, null, "");
        node.In(Obj("Plain"), Obj("Plain"), true, null, "");
        Assert.Equal(0, heard);
        Assert.Equal(["Dropped object missing from PlaceInventoryItemIfCorrectAction", "Correct object missing from PlaceInventoryItemIfCorrectAction",
            "No InventoryItem on the object dropped in PlaceInventoryItemIfCorrectAction (none)",
            "No InventoryItem on the object dropped in PlaceInventoryItemIfCorrectAction (Plain)"], Tw.Errors);

        // Key was never added to the inventory here, yet it still matches and raises one event.
        // The object to show has no saver, which gives a warning and does not stop the event.
        node.In(Obj("Key"), Obj("Key"), false, Obj("Plain"), "");
        Assert.Equal(1, heard);
        Assert.Contains("Setting visiblity but no visibility saver attached: Plain", Tw.Warnings);
    }

    [Fact]
    public void Adding_suppressed_shows_no_dialog_and_never_dismisses_while_an_add_with_dialogs_dismisses_once_per_item()
    {
        var add = new AddToInventoryAction();
        var dismissed = 0;
        add.OnDismissed += (_, _) => dismissed++;

        // The null entry is passed over silently and Plain is reported, and Coin after them is
        // still added, so a bad entry does not end the walk.
        add.In([Obj("Key"), null, Obj("Plain"), Obj("Coin")], true);
        Assert.Equal(["Key", "Coin"], level.SlotShows());
        Assert.False(level.Dialog.IsShowing);
        Assert.Equal(["No InventoryItem in target of AddToInventoryAction (Plain)"], Tw.Errors);

        // Key is already held, so Gem is the one new item in this list: the slots grow by Gem
        // alone, and one dismissed dialog brings the count to 1.
        add.In([Obj("Key"), Obj("Gem")], false);
        Tw.Step();
        level.DismissDialog();
        Assert.False(level.Dialog.IsShowing);
        // The count is read after this wait, and it spans both calls, the suppressed one included.
        Tw.StepSeconds(1.5f);
        Assert.Equal(1, dismissed);
        Assert.Equal(["Key", "Coin", "Gem"], level.SlotShows());
    }

    [Fact]
    public void Removing_and_setting_states_walk_their_targets_skipping_missing_ones_and_reporting_objects_without_an_item()
    {
        new AddToInventoryAction().In([Obj("Key"), Obj("Coin")], true);

        // Gem is not held, yet its state changes. Removing it below is no error either: the
        // reports name Plain alone, once for each node.
        new SetInventoryItemStateAction().In([Obj("Key"), null, Obj("Plain"), Obj("Gem")], "Oiled");
        new RemoveFromInventoryAction().In([Obj("Coin"), null, Obj("Plain"), Obj("Gem")]);

        Assert.Equal(("Oiled", "", "Oiled"), (level.Item("Key").CurrentState, level.Item("Coin").CurrentState, level.Item("Gem").CurrentState));
        Assert.Equal(["Key"], level.SlotShows());
        Assert.Equal(["No InventoryItem in target of SetInventoryItemStateAction (Plain)", "No InventoryItem in target of RemoveFromInventoryAction (Plain)"], Tw.Errors);
    }

    [Theory]
    [InlineData("Key", "Key", "", "", true, false, false, 1)]
    [InlineData("Key", "Key", "Oiled", "Oiled", true, false, false, 1)]
    [InlineData("Key", "Key", "Oiled", "", false, true, false, 0)]
    [InlineData("Key", "Coin", "", "", false, false, true, 0)]
    [InlineData("Plain", "Plain", "", "", false, false, true, 0)]
    public void Compare_reads_all_ok_wrong_state_or_wrong_object_and_plays_the_success_sound_on_a_match(
        string item, string wanted, string state, string itemState, bool allOk, bool wrongState, bool wrongObject, int plays)
    {
        // Plain has no item to give a state to, so the state is set for the Key rows only.
        if (item == "Key") level.Item("Key").CurrentState = itemState;
        var node = new CompareInventoryItemAndState();

        node.In(Obj(item), Obj(wanted), state);

        // One reading is true in each row. Plain compared with itself reads as the wrong object,
        // because it has no inventory item, and the sound plays just for AllOK.
        Assert.Equal((allOk, wrongState, wrongObject, plays), (node.AllOK, node.WrongState, node.WrongObject, SuccessPlays()));
    }

    [Fact]
    public void Adding_to_the_eyepiece_gives_it_or_fits_a_lens_and_the_state_node_reads_whether_it_is_on()
    {
        var goggles = level.Goggles;
        goggles.Lenses.Add(new Goggles.LensProperties { name = "Red" });
        var add = new AddToGogglesAction();
        var dismissed = 0;
        add.OnDismissed += (_, _) => dismissed++;
        var state = new GogglesState();

        // An empty lens name gives the goggles themselves, and asking again logs no error. "Red"
        // makes the lens at index 0 available and current, while the unknown "Blue" is reported.
        add.In("");
        Assert.True(goggles.HasGoggles);
        add.In("");
        add.In("Red");
        Assert.Equal((0, true), (goggles.CurrentLens, goggles.Lenses[0].available));
        add.In("Blue");
        Assert.Equal(["No lens found with name Blue"], Tw.Errors);

        state.In();
        Assert.Equal((false, true), (state.GogglesOn, state.GogglesOff));
        // The node's readings are a snapshot taken by In: after the click GogglesOn stays false
        // until In runs again.
        goggles.GogglesButtonClicked();
        Assert.False(state.GogglesOn);
        state.In();
        Assert.Equal((true, false), (state.GogglesOn, state.GogglesOff));
        Assert.Equal(0, dismissed);
    }
}
