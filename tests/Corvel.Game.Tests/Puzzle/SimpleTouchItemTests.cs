/*
 * Drives the simple touch items through simulated pointer input on a two-faced level: a touch
 * spot, a blocker, a message plaque, a journal page and an item linked to another's solved state.
 * Most tests call Load first, because AddItem hangs its items on the face of the level stored
 * there, then step a frame before touching anything. Events are counted by handlers, and recorders
 * on the camera rig or on an item show who received a touch. The last test uses a SaveWorld with
 * levels of its own instead.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle;

public sealed class SimpleTouchItemTests : WorldTest
{
    /// <summary>
    /// Set by Load, which has to run before AddItem or any other use of the level.
    /// </summary>
    private TwoFaceLevel level = null!;

    private TwoFaceLevel Load(PointerKind pointer = PointerKind.Touch)
    {
        level = TwoFaceLevel.Load(Tw, pointer);
        return level;
    }

    /// <summary>An active item on the face the camera shows, in front of it at (x, 0, z).</summary>
    private T AddItem<T>(string name, float x, float z = -0.5f) where T : PuzzleItemBase
    {
        // Smaller z is nearer the camera, so of two items at the same x the one with the lower z
        // takes the touch. The colliders are 0.8 wide, so items at x = -1 and x = 1 leave a gap of
        // 1.2 between them.
        var obj = Tw.Create(name, level.FaceA.SceneObject);
        obj.Transform.LocalPosition = new Vector3(x, 0f, z);
        obj.Layer = LayerTable.MainObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.2f);
        obj.AddComponent<TouchInterface>();
        var item = obj.AddComponent<T>();
        item.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
        level.FaceA.InteractiveObjects.Add(obj.Transform);
        return item;
    }

    private void AssertQuiet() => QuietPoint.Check(Tw);

    /// <summary>
    /// Runs once with a finger and once with a mouse; the pointer kind goes both to the level and
    /// to every gesture, and the two must agree.
    /// </summary>
    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_touch_spot_is_solved_when_the_finger_lifts_wherever_it_is_then_and_only_once(PointerKind pointer)
    {
        Load(pointer);
        var spot = AddItem<PuzzleItemTouch>("Spot", -1f);
        // Listens on the camera rig; an empty list at the end shows that neither the drag nor the
        // tap got through to the camera.
        var camera = level.Rig.SceneObject.AddComponent<TouchRecorder>();
        var solved = 0;
        // A wrong sender adds 100 instead of 1, so a total of 1 proves both a single event and the
        // right sender.
        spot.SolvedEventHandler += (sender, _) => solved += sender == spot ? 1 : 100;
        Tw.Step();
        var heading = level.RigHeading();

        Tw.Step("drag from the spot far off it", () =>
        {
            // The finger lifts at a screen point far from the spot, and the spot must still be
            // solved exactly once by then.
            Tw.DragObject(spot.SceneObject, new Vector2(900f, 700f), frames: 15, pointer: pointer);
            Assert.Equal(1, solved);
        });
        Tw.Step("tap it again", () => Tw.TapObject(spot.SceneObject, pointer: pointer));

        Assert.Equal(1, solved);
        Assert.True(spot.IsSolved());
        Assert.Empty(camera.Messages);
        Assert.Equal(heading, level.RigHeading());
        AssertQuiet();
    }

    [Fact]
    public void A_blocker_keeps_the_touches_that_reach_it_from_the_camera_and_from_the_spot_behind_it()
    {
        Load();
        var spot = AddItem<PuzzleItemTouch>("Spot", 0f, z: -0.5f);
        // Same x as the spot but one unit nearer the camera, so it covers the spot completely.
        var blocker = AddItem<PuzzleItemDoNothing>("Blocker", 0f, z: -1.5f);
        var camera = level.Rig.SceneObject.AddComponent<TouchRecorder>();
        var held = blocker.SceneObject.AddComponent<TouchRecorder>();
        Tw.Step();

        Tw.DragObject(blocker.SceneObject, new Vector2(800f, 384f), frames: 10);

        // The last message being the touch end shows that the blocker keeps the touch until the
        // finger lifts, though the drag has left it by then.
        Assert.Equal(TouchInterface.TouchEndMessage, held.Messages[^1].Message);
        Assert.Empty(camera.Messages);
        Assert.False(spot.IsSolved() || blocker.IsSolved());
        AssertQuiet();
    }

    [Fact]
    public void A_message_spot_opens_its_message_as_the_touch_reaches_it_and_the_box_closes_by_its_own_rules()
    {
        Load();
        var hud = HudRig.Build(Tw);
        var spot = AddItem<PuzzleItemNoInteractionMessage>("Plaque", 1f);
        spot.Message = HudRig.Locked;
        spot.Position = MessageBox.BoxPosition.Top;
        Tw.Step();
        // Worked out once, so that press and release land on the same pixel.
        var point = Tw.ScreenPointOf(spot.SceneObject);

        Tw.Step("press the plaque and hold it", () =>
        {
            Tw.InputFeed.TouchDown(0, point);
            Tw.Step(2);
            // Checked while the finger is still down: the message must open on the touch itself,
            // not on its release.
            Assert.Equal((HudRig.Locked, MessageBox.BoxPosition.Top), (hud.Box.Text, hud.Box.Position));
            Assert.True(level.Manager.IsHijacked());
            Tw.InputFeed.TouchUp(0, point);
            Tw.Step();
        });
        Tw.Step("a tap after the box has appeared closes it", () =>
        {
            // Gives the box time to appear, since the tap that closes it has to come after that.
            // The tap lands away from the plaque, so it cannot open the message anew.
            Tw.StepSeconds(0.3f);
            Assert.True(hud.BoxShown);
            Assert.Equal("The door is locked.", hud.Box.MainText!.Text);
            Tw.Tap(new Vector2(100f, 100f));
            Assert.Null(hud.Box.Text);
        });

        // Showing its message does not solve the plaque.
        Assert.False(spot.IsSolved());
        AssertQuiet();
    }

    [Fact]
    public void A_journal_page_opens_its_item_in_the_viewer_and_is_solved_and_says_when_the_page_is_dismissed()
    {
        Load();
        var hud = HudRig.Build(Tw);
        var page = AddItem<PuzzleItemJournalEntry>("Page", 0f);
        var item = page.SceneObject.AddComponent<InventoryItem>();
        item.Viewer = ItemViewerSet.Add((n, p) => Tw.Create(n, p), "PageViewer", new Vector3(0f, 50f, 0f));
        item.DisplayDescriptionInViewer = true;
        item.TextDescription = HudRig.KeyDescription;
        var solved = 0;
        // Keeps the sender of the dismissal event, so the check below covers both that it was
        // raised and by which item.
        object? dismissedBy = null;
        page.SolvedEventHandler += (_, _) => solved++;
        page.MessageDismissed += (sender, _) => dismissedBy = sender;
        Tw.Step();

        Tw.TapObject(page.SceneObject);

        Assert.Same(item, hud.Inventory.ItemBeingViewed);
        Assert.Equal("A brass key.", hud.DescriptionLabel.Text);
        // Solved once already, while the page is still open in the viewer; dismissal is a separate
        // event.
        Assert.Equal(1, solved);
        // Called directly in place of closing the viewer, so this covers the page's reaction and
        // not the route by which the viewer reports it.
        page.OnInventoryDismissed();
        Assert.Same(page, dismissedBy);
        AssertQuiet();
    }

    [Fact]
    public void A_linked_item_appears_when_the_other_is_solved_by_a_tap_and_hides_when_it_is_unsolved()
    {
        Load();
        var lever = AddItem<PuzzleItemTouch>("Lever", -1f);
        var door = AddItem<PuzzleItemTouch>("Door", 1f);
        // Hidden before the link is added, so the door starts in the state that suits an unsolved
        // lever.
        door.PuzzleState = PuzzleItemBase.PuzzleStates.Hidden;
        door.SceneObject.AddComponent<SetActiveWhenOtherSolved>().Other = lever;
        Tw.Step();
        Assert.False(door.GetComponent<Collider>()!.Enabled);

        Tw.TapObject(lever.SceneObject);
        Assert.True(door.IsActive());
        Assert.True(door.GetComponent<Collider>()!.Enabled);
        // Tapping the door proves more than its state: the touch has to find its collider, which
        // was off while it was hidden.
        Tw.TapObject(door.SceneObject);
        Assert.True(door.IsSolved());

        // The door is itself solved by now, and hiding must win over that state too.
        lever.ItemUnsolved();
        Assert.True(door.IsHidden());
        AssertQuiet();
    }

    [Fact]
    public void A_save_that_restores_the_other_item_as_solved_leaves_the_linked_items_own_saved_state()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        (PuzzleItemTouch Lever, PuzzleItemTouch Door) Build()
        {
            // Assigned inside the level callback; the pair is returned only after LoadLevel has
            // run it.
            PuzzleItemTouch lever = null!, door = null!;
            sw.LoadLevel("Boat", b =>
            {
                lever = b.Add<PuzzleItemTouch>(b.Object("Lever"), l => l.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
                var obj = b.Object("Door");
                door = b.Add<PuzzleItemTouch>(obj);
                b.Add<SetActiveWhenOtherSolved>(obj, link => link.Other = lever);
            });
            return (lever, door);
        }

        var (lever, door) = Build();
        lever.ItemSolved();
        Assert.True(door.IsActive());
        // Inactive is neither the state the link gives the door nor the one it starts in. If the
        // link reacted to the lever being restored as solved, the door would come back Active.
        door.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        sw.SaveAndWait(0);

        (lever, door) = Build();
        // Loads into the second pair, on which nothing has been solved or set by hand.
        sw.Saves.LoadMainSave();

        Assert.True(lever.IsSolved());
        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, door.GetState());
        QuietPoint.Check(sw.Tw);
    }
}
