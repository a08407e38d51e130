/*
 * Checks the inventory strip by feeding it touches frame by frame: icons dragged onto a receiver,
 * arrows that scroll, slots that flash. A test first calls Load, which stores the level the other
 * helpers read, and then Hold, which fills the strip in the order of the names. PressAndMove
 * leaves finger 0 down, so PressAndMoveOn can carry the same drag further and Release can end it.
 * Received has to be called before the drop, because it hears only items handed over after it
 * subscribes.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

public sealed class InventoryPanelTests : WorldTest
{
    private InventoryLevel level = null!;

    /// <summary>
    /// Sets the shared field as well as returning the level, so callers may ignore the result. The
    /// configure callback gets the scene builder and can add objects before the level runs.
    /// </summary>
    private InventoryLevel Load(int slotCount = 4, string[]? items = null, Action<InventoryLevel, SceneBuilder>? configure = null) =>
        level = InventoryLevel.Load(Tw, slotCount: slotCount, items: items, configure: configure);

    private void Hold(params string[] names)
    {
        foreach (var name in names) level.Item(name).AddToInventory(null, SuppressMessage: true);
    }

    /// <summary>A finger on a strip slot, moved in steps through the points and held at the last.</summary>
    private void PressAndMove(UiWidget slot, params Vector2[] points)
    {
        // The finger goes down at the slot's own screen point and gets one frame there before it
        // moves, so the press is seen on the slot.
        var at = level.PointOf(slot);
        Tw.InputFeed.TouchDown(0, at);
        Tw.Step();
        foreach (var point in points)
        {
            // Four moves of one frame each, at 0.25, 0.5, 0.75 and 1 of the leg, so the last one
            // lands exactly on the point.
            for (var i = 1; i <= 4; i++)
            {
                Tw.InputFeed.TouchMove(0, Vector2.Lerp(at, point, i / 4f));
                Tw.Step();
            }
            // The next leg starts where this one ended; otherwise it would be interpolated from
            // the slot again.
            at = point;
        }
    }

    private void Release(Vector2 at)
    {
        Tw.InputFeed.TouchUp(0, at);
        Tw.Step();
    }

    /// <summary>
    /// Counts over the whole audio log, so the totals keep growing within a test: 1 after the first
    /// time over the receiver, 2 after the second.
    /// </summary>
    private int ValidClipPlays() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == level.ValidClip);

    /// <summary>
    /// The returned list is live: it is empty now and fills as the lock raises its event.
    /// </summary>
    private List<string> Received()
    {
        var received = new List<string>();
        level.Lock.OnItemReceived += item => received.Add(item.Name);
        return received;
    }

    [Fact]
    public void A_dragged_icon_shows_over_an_accepting_receiver_by_its_opacity_and_a_sound_each_time_it_comes_on_and_drops_the_item_there()
    {
        Load();
        Hold("Key");
        var received = Received();
        var lockPoint = level.PointOf(level.Lock);
        var aside = lockPoint + new Vector2(-250f, 0f);

        PressAndMove(level.Slots[0], aside);
        Assert.True(level.DragImage.SceneObject.ActiveSelf);
        Assert.Same(level.Viewers[0].IconTexture, level.DragImage.MainTexture);
        Assert.Equal(new Vector3(128f, 128f, 1f), level.DragImage.Transform.LocalScale);
        // An opacity of 0.35 means that no accepting receiver is under the finger; over one it
        // becomes 1.
        Assert.Equal(0.35f, level.DragImage.Alpha);
        PressAndMoveOn(lockPoint);
        Assert.Equal((1f, 1), (level.DragImage.Alpha, ValidClipPlays()));
        // Resting on the receiver for three more frames must not play the sound again; only coming
        // on from outside does.
        Tw.Step(3);
        Assert.Equal(1, ValidClipPlays());
        PressAndMoveOn(aside);
        Assert.Equal(0.35f, level.DragImage.Alpha);
        PressAndMoveOn(lockPoint);
        Assert.Equal((1f, 2), (level.DragImage.Alpha, ValidClipPlays()));
        Release(lockPoint);

        Assert.Equal(["Key"], received);
        Assert.Null(level.Strip.ItemBeingDragged);
        // The drag ends with the release, but the image is checked one frame later, when it has to
        // be hidden.
        Tw.Step();
        Assert.False(level.DragImage.SceneObject.ActiveSelf);
        // A drop only offers the item to the receiver, so the strip still shows it.
        Assert.Equal(["Key"], level.SlotShows());
        level.AssertQuiet();
    }

    /// <summary>
    /// Continues a drag from wherever finger 0 is now, so that finger must already be down.
    /// </summary>
    private void PressAndMoveOn(Vector2 point)
    {
        var from = Tw.World.Input.GetTouch(0).Position;
        for (var i = 1; i <= 4; i++)
        {
            Tw.InputFeed.TouchMove(0, Vector2.Lerp(from, point, i / 4f));
            Tw.Step();
        }
    }

    [Theory]
    [InlineData("Coin", true, "Coin")]
    [InlineData("Key", false, "")]
    public void A_release_delivers_any_item_to_the_receiver_under_it_and_over_nothing_does_nothing(string item, bool overLock, string delivered)
    {
        Load();
        Hold("Key", "Coin");
        var received = Received();
        // The slot is looked up by the name it shows; an item out of view would give index -1 and
        // fail here.
        var slot = level.Slots[Array.IndexOf(level.SlotShows(), item)];
        var target = overLock ? level.PointOf(level.Lock) : level.PointOf(level.Lock) + new Vector2(150f, 0f);

        PressAndMove(slot, target);
        // Holds for both rows: the coin is over the lock, yet the lock does not light the icon for
        // it. The release below still delivers the coin, so the opacity is a hint and not a
        // condition for the drop.
        Assert.Equal(0.35f, level.DragImage.Alpha);
        Release(target);

        Assert.Equal(delivered, string.Join(",", received));
        Assert.Equal(["Key", "Coin"], level.SlotShows());
        level.AssertQuiet();
    }

    [Theory]
    [InlineData("input is blocked")]
    [InlineData("a message box holds the touches")]
    [InlineData("an item is examined")]
    [InlineData("the camera flies without a target")]
    public void A_drag_starts_nothing_while(string reason)
    {
        Load();
        Hold("Key");
        var received = Received();
        // The message box case has nothing to undo and keeps this empty action.
        Action undo = () => { };
        switch (reason)
        {
            case "input is blocked":
                level.Controller.BlockPhysicalInput();
                undo = level.Controller.RemovePhysicalInputBlock;
                break;
            case "a message box holds the touches":
                level.Hud.DoMessageBox(InventoryLevel.HeldMessage, null, 0f, MessageBox.BoxPosition.Bottom);
                break;
            case "an item is examined":
                level.Inventory.ViewInventoryItem(level.Item("Key"));
                undo = level.Inventory.InventoryBackClicked;
                break;
            case "the camera flies without a target":
                // The target is kept so that the rig can be given it back after the checks.
                var target = level.Rig.CurrentTarget;
                level.Rig.CurrentTarget = null;
                undo = () => level.Rig.CurrentTarget = target;
                break;
        }

        var lockPoint = level.PointOf(level.Lock);
        PressAndMove(level.Slots[0], lockPoint);

        Assert.Null(level.Strip.ItemBeingDragged);
        Assert.False(level.DragImage.SceneObject.ActiveSelf);
        Release(lockPoint);
        Assert.Empty(received);
        // Runs last, so the obstacle also covers the release and not just the start of the drag.
        undo();
    }

    [Theory]
    [InlineData("in front of a collider that blocks items", false)]
    [InlineData("while its face is still being flown to", false)]
    [InlineData("while it is Inactive", true)]
    public void A_receiver_counts_and_takes_a_drop(string when, bool takes)
    {
        // The wall has to be put in while the scene is built; the other two cases change the level
        // once it is loaded.
        Load(configure: (l, b) =>
        {
            if (when != "in front of a collider that blocks items") return;
            var wall = b.Object("Glass", new Vector3(1.5f, -1f, -0.8f));
            wall.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(wall, c => c.Size = new Vector3(1f, 1f, 0.1f));
            b.Add<BlockPuzzleCollision>(wall);
        });
        Hold("Key");
        var received = Received();
        if (when == "while it is Inactive") level.Lock.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        if (when == "while its face is still being flown to") level.Table.FocusHasFinished = false;
        var lockPoint = level.PointOf(level.Lock);

        PressAndMove(level.Slots[0], lockPoint);
        // The same flag decides the opacity and the delivery, so the hint and the result must
        // agree in these cases.
        Assert.Equal(takes ? 1f : 0.35f, level.DragImage.Alpha);
        Release(lockPoint);

        Assert.Equal(takes ? ["Key"] : [], received);
    }

    /// <summary>
    /// With 7 entries and 5 slots the top index can reach 2. Three downs therefore stop at 2 and
    /// show C to G, and one up after them gives 1 and shows B to F; an overshoot that was
    /// remembered would still show C to G. With 3 entries in 5 slots nothing scrolls.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0, 0, new[] { "A", "B", "C" })]
    [InlineData(5, 7, 2, 0, new[] { "C", "D", "E", "F", "G" })]
    [InlineData(5, 7, 3, 0, new[] { "C", "D", "E", "F", "G" })]
    [InlineData(5, 7, 3, 1, new[] { "B", "C", "D", "E", "F" })]
    [InlineData(5, 7, 1, 0, new[] { "B", "C", "D", "E", "F" })]
    [InlineData(3, 7, 0, 2, new[] { "A", "B", "C" })]
    public void The_arrows_scroll_the_strip_one_entry_at_a_time_within_its_ends(int slotCount, int entries, int downs, int ups, string[] shown)
    {
        var names = Enumerable.Range(0, entries).Select(i => ((char)('A' + i)).ToString()).ToArray();
        Load(slotCount, names);
        Hold(names);

        for (var i = 0; i < downs; i++) Tw.TapObject(level.DownArrow.SceneObject, level.HudCamera);
        for (var i = 0; i < ups; i++) Tw.TapObject(level.UpArrow.SceneObject, level.HudCamera);

        Assert.Equal(shown, level.SlotShows());
        // Slots without an entry are switched off: 5 slots and 3 entries leave 2 inactive.
        Assert.Equal(slotCount - shown.Length, level.Slots.Count(s => !s.SceneObject.ActiveSelf));
        Assert.InRange(level.Strip.TopItemIndex, 0, Math.Max(entries - slotCount, 0));
        level.AssertQuiet();
    }

    [Fact]
    public void Removing_an_entry_while_scrolled_to_the_end_keeps_the_last_slot_filled()
    {
        string[] names = ["A", "B", "C", "D", "E", "F"];
        Load(4, names);
        Hold(names);
        // Calls the arrow's handler directly, without a tap. Six entries in four slots allow a top
        // index of 2, which two presses reach.
        level.Strip.InvDownPressed(level.DownArrow.SceneObject);
        level.Strip.InvDownPressed(level.DownArrow.SceneObject);
        Assert.Equal(["C", "D", "E", "F"], level.SlotShows());

        level.Item("D").RemoveFromInventory();

        // Five entries are left, so the top index has to drop from 2 to 1, which brings B back
        // into view.
        Assert.Equal(["B", "C", "E", "F"], level.SlotShows());
        // Iterates over a copy, because removing an item changes the collection being read.
        level.Inventory.Items.ToList().ForEach(i => i!.RemoveFromInventory());
        Assert.Equal(0, level.Strip.TopItemIndex);
        Assert.Empty(level.SlotShows());
    }

    [Fact]
    public void Flashing_an_item_lights_its_slot_while_in_view_and_clearing_stops_every_slot()
    {
        string[] names = ["A", "B", "C", "D", "E"];
        Load(4, names);
        Hold(names);
        var flashes = level.Slots.Select(s => s.GetComponent<Flash>()!).ToArray();

        // E is the fifth entry and the strip has four slots, so no slot may light up.
        level.Hud.FlashInventoryItem("E");
        Assert.All(flashes, f => Assert.False(f.Enabled));
        level.Hud.FlashInventoryItem("B");
        level.Hud.FlashInventoryItem("C");
        // Flashes add up: lighting C leaves B lit, until a null name clears them all.
        Assert.Equal([false, true, true, false], flashes.Select(f => f.Enabled));
        level.Hud.FlashInventoryItem(null);
        Assert.All(flashes, f => Assert.False(f.Enabled));
    }
}
