/*
 * Plays an inventory level to a known state, saves it, then enters the same scene as a continued
 * game and compares what comes back. SaveWorld owns the test world and the save slot, and the
 * constructor activates that slot before any level is entered. LoadLevel is called twice in a
 * test: first as a new game, then with newGame false to read the save. SaveAndWait must come
 * between the two, since the second level has only the slot to restore from.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>The inventory and what the level saves beside it, written to a real slot file by the save thread and loaded into a fresh level.</summary>
public sealed class InventorySaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's slot
    /// or world.
    /// </summary>
    private readonly SaveWorld sw = new();

    public InventorySaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>The inventory level with a radio of random clips and a door; a new game, or continued from the slot's save.</summary>
    private InventoryLevel LoadLevel(bool newGame = true, string[]? items = null, Action<InventoryLevel, SceneBuilder>? configure = null)
    {
        // The level has to be entered before it is loaded, as this call settles whether it is a
        // new game or a continued one.
        sw.EnterLevel("Boat", newGame);
        return InventoryLevel.Load(Tw, sceneName: "Boat", items: items, configure: (level, b) =>
        {
            // Both loads build the same radio and door, so their saved state finds an owner in the
            // second level. The caller's configure runs after them.
            b.Add<RandomClipPlayer>(b.Object("Radio"), r => r.RandomClipsLevel3 = [new AudioClip("Storm", 3f)]);
            b.Add<AnimatedDoor>(b.Object("Door"), d => (d.OpenAngle, d.OpenTime, d.CloseTime) = (90f, 1f, 1f));
            configure?.Invoke(level, b);
        });
    }

    private static T Get<T>(InventoryLevel level, string name) where T : SceneComponent => level.Tw.World.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void Held_items_in_order_their_states_the_examine_camera_a_clip_level_and_a_door_come_back_from_the_slot_file_without_events()
    {
        var level = LoadLevel();
        Tw.Step("collect the gem, the key and the coin", () =>
        {
            // The order of collecting is the order of the slots, which makes the coin slot 2
            // below.
            level.Collect("Gem");
            level.Collect("Key");
            level.Collect("Coin");
        });
        Tw.Step("oil the key", () => new SetInventoryItemStateAction().In([level.Item("Key").SceneObject], "Oiled"));
        Tw.Step("turn the coin in the examine view", () =>
        {
            Tw.TapObject(level.Slots[2].SceneObject, level.HudCamera);
            Tw.Drag(new Vector2(400f, 400f), new Vector2(650f, 380f), frames: 8);
            Tw.StepSeconds(1f);
            Tw.TapObject(level.BackButton.SceneObject, level.HudCamera);
        });
        var saver = level.Item("Coin").Viewer!.GetComponent<InventoryCameraSaver>()!;
        // The examine camera's position as the player left it; the restored level is measured
        // against this value.
        var left = saver.SavedPosition;
        Assert.True(saver.SavedTransform);
        Tw.Step("the story moves on", () =>
        {
            Get<RandomClipPlayer>(level, "Radio").SetClipLevel(2);
            Get<AnimatedDoor>(level, "Door").Open();
        });
        // The door takes 1 second to open, so after 1.5 seconds the save holds an open door and
        // not a moving one.
        Tw.StepSeconds(1.5f);
        level.AssertQuiet();
        Tw.Step("save", () => sw.SaveAndWait(0));

        var events = new List<string>();
        var fresh = LoadLevel(newGame: false, configure: (next, _) =>
        {
            // The handlers are attached while the level is being built, early enough to catch an
            // event raised by restoring the items. The list must stay empty.
            foreach (var pickup in next.Pickups) pickup.SolvedEventHandler += (s, _) => events.Add("solved " + ((SceneComponent)s).Name);
            next.Inventory.OnItemExamined += (_, _) => events.Add("examined");
        });
        // Looks for the sounds of collecting an item and of closing the dialog; a restore that
        // went through the normal pickup would play them.
        var plays = Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && (e.Clip == fresh.CollectedClip || e.Clip == fresh.DismissClip));

        Assert.Equal(["Gem", "Key", "Coin"], fresh.Inventory.Items.Select(i => i!.Name));
        Assert.Equal(["Gem", "Key", "Coin"], fresh.SlotShows());
        // A strip entry shares the texture object of its item's viewer, and the next check makes
        // sure that something has been drawn into it.
        Assert.All(fresh.Strip.Items, entry => Assert.Same(fresh.Item(entry.name).Viewer!.IconTexture, entry.IconTexture));
        Assert.All(fresh.Inventory.Items, item => Assert.True(item!.Viewer!.IconTexture!.HasContent));
        Assert.Equal(("Oiled", ""), (fresh.Item("Key").CurrentState, fresh.Item("Coin").CurrentState));
        Assert.All(fresh.Pickups, p => Assert.True(p.IsSolved() && p.IsHidden() && !p.GetComponent<VisibilitySaver>()!.Visible));
        Assert.False(fresh.Dialog.IsShowing);
        Assert.Equal(0, plays);
        Assert.Empty(events);
        Assert.Equal(2, Get<RandomClipPlayer>(fresh, "Radio").CurrentClipLevel);
        var door = Get<AnimatedDoor>(fresh, "Door");
        Assert.Equal(AnimatedDoor.eState.Open, door.State);
        // The door opens by 90 degrees from its initial rotation; the tenth of a degree either way
        // allows for rounding.
        Assert.InRange(Quaternion.Angle(door.InitialRotation, door.Transform.LocalRotation), 89.9f, 90.1f);
        var freshSaver = fresh.Item("Coin").Viewer!.GetComponent<InventoryCameraSaver>()!;
        Assert.Equal((true, left), (freshSaver.SavedTransform, freshSaver.SavedPosition));

        Tw.Step("examine the coin again", () => Tw.TapObject(fresh.Slots[2].SceneObject, fresh.HudCamera));
        // The saved position has to be applied to the rig as well as stored, so the view is opened
        // again and the camera may be at most 0.02 units off.
        Assert.InRange(Vector3.Distance(left, fresh.Item("Coin").Viewer!.Rig().Transform.Position), 0f, 0.02f);
        Tw.TapObject(fresh.BackButton.SceneObject, fresh.HudCamera);
        fresh.AssertQuiet();
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("inactive")]
    public void A_saved_item_the_level_does_not_have_is_left_out_with_a_warning_and_the_others_keep_their_order(string how)
    {
        var level = LoadLevel(items: ["Key", "Gem", "Coin"]);
        // Collected in another order than the level lists them, so that Coin before Key in the
        // result can only come from the save.
        level.Collect("Coin");
        level.Collect("Gem");
        level.Collect("Key");
        sw.SaveAndWait(0);

        // In the missing case the gem is not built at all; in the inactive case it is built and
        // then switched off. Index 1 is the gem because the items are listed as Key, Gem, Coin.
        var fresh = LoadLevel(newGame: false, items: how == "missing" ? ["Key", "Coin"] : ["Key", "Gem", "Coin"], configure: (next, _) =>
        {
            if (how == "inactive") next.Pickups[1].SceneObject.SetActive(false);
        });

        Assert.Equal(["Coin", "Key"], fresh.SlotShows());
        Assert.Contains("Inventory: the save holds the item \"Gem\", which this level does not have; it is left out", Tw.Warnings);
        // The save manager reports the gem's own records, which find no owner either.
        Assert.All(Tw.Errors, e => Assert.StartsWith("Failed to find owner for saved data Gem", e));
        // The item left out must not stop the load halfway: no input block and no hijacked control
        // may remain.
        Assert.Equal(0, fresh.Controller.InputBlockCount);
        Assert.False(fresh.Manager.IsHijacked());
    }
}
