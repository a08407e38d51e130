/*
 * Exercises a PuzzleItemReceiveInventory in the shared test level: plain touches, item drops, the
 * state filter, messages, locked touches and the errors raised at start. Open loads the level,
 * hangs a TouchRecorder on the camera rig so that touches the receiver lets through are recorded,
 * and then applies a test's settings. Over and Drop read the level that Open stores, so Open has
 * to come first. The start-up test goes round Open, because it has to spoil the item lists before
 * the first step.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle;

/// <summary>The shared test level's receiver, which takes the inventory item "Key"; assertions with a context show, as in the editor.</summary>
public sealed class ReceiverTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private TestLevel level = null!;
    private TouchRecorder camera = null!;

    private PuzzleItemReceiveInventory Open(Action<PuzzleItemReceiveInventory>? configure = null)
    {
        level = TestLevel.Open(Tw, PointerKind.Mouse);
        camera = level.Rig.SceneObject.AddComponent<TouchRecorder>();
        configure?.Invoke(level.Receiver);
        return level.Receiver;
    }

    private Vector2 Over(PuzzleItemReceiveInventory receiver) => level.PointOf(receiver);

    /// <summary>The inventory's drop: the item released over the receiver the level's hit test finds there.</summary>
    private bool Drop(InventoryItem item, Vector2 point)
    {
        // The hit test yields null when no receiver lies under the point, and then nothing is
        // received. The result therefore says that a receiver was found, not that it wanted the
        // item.
        var found = level.Controller.GetPuzzleItemTouched<PuzzleItemReceiveInventory>(point, PuzzleItemBase.TouchType.Dragged);
        found?.ReceiveItem(item.SceneObject, point);
        return found is not null;
    }

    [Fact]
    public void A_plain_receiver_lets_ordinary_touches_through_to_the_camera_and_is_still_found_for_drops()
    {
        var receiver = Open();
        var received = new List<SceneObject>();
        receiver.OnItemReceived += received.Add;
        // The receiver does not list this item. It is still handed over by a drop below, which
        // shows that ReceiveItem itself does not filter by the valid items; TakesItem is where the
        // list is consulted.
        var stranger = Tw.Create<InventoryItem>("Stranger");
        stranger.Viewer = ItemViewerSet.Add((n, p) => Tw.Create(n, p), "StrangerViewer", new Vector3(0f, 50f, 0f));

        Tw.Tap(Over(receiver), pointer: PointerKind.Mouse);
        // TouchMove entries are left out, so only the start and the end, in that order, are
        // compared.
        Assert.Equal(["TouchStart", "TouchEnd"], camera.Names.Where(n => n != "TouchMove"));
        Assert.NotNull(level.Controller.GetPuzzleItemTouched<PuzzleItemReceiveInventory>(Over(receiver), PuzzleItemBase.TouchType.Drop));

        Assert.True(Drop(level.Key, Over(receiver)));
        Assert.True(Drop(stranger, Over(receiver)));
        // The point (512, 700) lies off the receiver, so the key is not added to the received list
        // a second time.
        Assert.False(Drop(level.Key, new Vector2(512f, 700f)));
        Assert.Equal([level.Key.SceneObject, stranger.SceneObject], received);
        // Receiving items leaves the puzzle unsolved; only the explicit SetSolved call changes
        // that here.
        Assert.False(receiver.IsSolved());
        receiver.SetSolved();
        Assert.True(receiver.IsSolved());
        level.AssertQuiet();
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("OPEN", false)]
    [InlineData("SHUT", true)]
    public void An_item_is_a_valid_drop_when_the_receiver_lists_it_in_the_state_it_asks_for(string itemState, bool takes)
    {
        var receiver = Open(r => r.ValidItemState = "SHUT");
        level.Key.CurrentState = itemState == "" ? "SHUT" : itemState;

        // The key is listed in each row, so the state alone decides: with "SHUT" asked for, a key
        // in "OPEN" is refused.
        Assert.Equal(takes, receiver.TakesItem(level.Key));
        Assert.False(receiver.TakesItem(Tw.Create<InventoryItem>("Stranger")));
        receiver.ValidItemState = "";
        Assert.True(receiver.TakesItem(level.Key));
    }

    /// <summary>
    /// Sliding off hands the touch over: the camera then gets both TouchStart and TouchEnd and no
    /// message shows. A tap that stays on the receiver gives the camera neither.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_receiver_with_a_message_keeps_a_touch_that_stays_on_it_and_shows_the_message_at_its_end(bool slideOff, bool shows)
    {
        var receiver = Open(r => r.TouchMessage = "MSG_LOCKED");
        var touched = 0;
        receiver.TouchEvent += (_, _) => touched++;
        var point = Over(receiver);

        if (slideOff) Tw.Drag(point, new Vector2(512f, 700f), frames: 6, PointerKind.Mouse);
        else Tw.Tap(point, frames: 3, PointerKind.Mouse);

        // TouchEvent is raised once in both rows, so it does not depend on the touch ending on the
        // receiver.
        Assert.Equal(1, touched);
        Assert.Equal(shows, level.Box.IsShowing());
        Assert.Equal(slideOff ? ["TouchStart", "TouchEnd"] : [], camera.Names.Where(n => n != "TouchMove"));
        if (shows)
        {
            // The box has been open for 0.3 seconds when the second tap closes it.
            Tw.StepSeconds(0.3f);
            Tw.Tap(point, pointer: PointerKind.Mouse);
            Assert.False(level.Box.IsShowing());
        }
        level.AssertQuiet();
    }

    [Fact]
    public void An_inactive_receiver_with_a_locked_touch_listener_hears_a_tap_as_a_locked_touch()
    {
        var receiver = Open(r => r.PuzzleState = PuzzleItemBase.PuzzleStates.Inactive);
        Tw.Step();
        var locked = 0;
        receiver.LockedTouchEventHandler += (_, _) => locked++;

        Tw.Tap(Over(receiver), pointer: PointerKind.Mouse);

        Assert.Equal(1, locked);
        // The whole message list is checked here, TouchMove included: a locked touch passes
        // nothing on to the camera.
        Assert.Empty(camera.Messages);
        level.AssertQuiet();
    }

    [Fact]
    public void A_receiver_that_lists_no_item_or_an_empty_entry_is_reported_on_start()
    {
        // Prepare and a bare scene load replace Open, so both lists can be broken before the step
        // that reports them.
        TestLevel.Prepare(Tw, PointerKind.Mouse);
        Tw.World.Scenes.Load(TestLevel.SceneName);
        var receiver = Tw.World.Find("Receiver")!.GetComponent<PuzzleItemReceiveInventory>()!;
        receiver.ValidItems.Clear();
        var other = Tw.Create("Other");
        other.AddComponent<PuzzleItemReceiveInventory>().ValidItems.Add(null);
        Tw.Step();

        // The comparison is exact, so each receiver reports once, the scene's own before the one
        // added later.
        Assert.Equal(["PuzzleItemReceiveInventory - Valid items is empty on: Receiver",
            "PuzzleItemReceiveInventory - Valid items contains null element on: Other"], Tw.Errors);
    }
}
