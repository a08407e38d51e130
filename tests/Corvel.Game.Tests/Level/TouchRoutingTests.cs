/*
 * Checks which receiver gets a finger put down in the shared test level: an item, the camera rig,
 * the controller itself or nobody. A test opens the level first, then presses, steps frames and
 * releases through the input feed. `TouchRecorder` components on the rig and on added items log
 * what each hears, and the touch manager's `mTouchArray` shows who holds a live touch. A touch is
 * not handed on in its first frame, so tests that need a settled target step several frames before
 * asserting. The tests finish with `AssertQuiet`, after undoing a pause or input block they
 * caused.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// Where a touch in the shared test level ends up: items added in front of the overview (usable there), the
/// camera, or nobody. Fingers go down through the input feed and reach items through the touch manager, the
/// routing and the ray casts.
/// </summary>
public sealed class TouchRoutingTests : WorldTest
{
    /// <summary>
    /// A pixel point that no added item covers, so a touch here falls to the camera while its
    /// controls are on.
    /// </summary>
    private static readonly Vector2 Empty = new(512f, 700f);

    private TestLevel level = null!;
    private TouchRecorder camera = null!;

    /// <summary>
    /// Must run before `AddItem` or any use of `camera`, since both fields are null until then. The
    /// recorder sits on the rig's own object, so it hears what is sent to the rig.
    /// </summary>
    private void Open(PointerKind pointer = PointerKind.Touch)
    {
        level = TestLevel.Open(Tw, pointer);
        camera = level.Rig.SceneObject.AddComponent<TouchRecorder>();
    }

    /// <summary>An active item in front of the overview, usable there, with a recorder of what it hears.</summary>
    private (PlainItem Item, TouchRecorder Heard) AddItem(string name, Vector3 position, Action<PlainItem>? configure = null)
    {
        var item = level.AddItem(name, position, configure);
        var heard = item.SceneObject.AddComponent<TouchRecorder>();
        // A frame passes before the caller can touch the item, so the finger never lands in the
        // frame the components were added.
        Tw.Step();
        return (item, heard);
    }

    /// <summary>
    /// Moves are dropped because their number depends on how many frames a finger is held. What is
    /// left is the order of the other messages, or an empty string if nothing else was heard.
    /// </summary>
    private static string Names(TouchRecorder recorder) => string.Join(" ", recorder.Names.Where(n => n != TouchInterface.TouchMoveMessage));

    /// <summary>
    /// At 2000 by 1000 the band is 1000 * 16 / 9 = 1777.8 pixels wide, which leaves 111.1 on either
    /// side: 111 is outside and 112 inside, 1888 inside and 1889 outside. 1920 by 1080 is exactly
    /// 16:9 and 1024 by 768 is narrower, so neither has side margins and their outermost columns
    /// still count.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 111f, true)]
    [InlineData(2000, 1000, 112f, false)]
    [InlineData(2000, 1000, 1888f, false)]
    [InlineData(2000, 1000, 1889f, true)]
    [InlineData(1920, 1080, 0f, false)]
    [InlineData(1024, 768, 1023f, false)]
    public void Only_the_centred_16_by_9_band_of_a_wider_screen_takes_touches(int width, int height, float x, bool ignored)
    {
        Open();
        Tw.World.Screen.Width = width;
        Tw.World.Screen.Height = height;

        // The rule is asked directly, then the same point goes through the feed, which shows that
        // the manager obeys it: an ignored finger gets no record at all.
        Assert.Equal(ignored, level.Controller.ShouldIgnoreTouchCallback(new Vector2(x, 200f)));
        Tw.InputFeed.TouchDown(0, new Vector2(x, 200f));
        Tw.Step();
        Assert.Equal(ignored ? 0 : 1, level.Manager.mTouchArray.Count);
        Tw.InputFeed.TouchUp(0, new Vector2(x, 200f));
        Tw.Step();
        level.AssertQuiet();
    }

    [Fact]
    public void A_tap_on_a_hud_button_is_the_huds_alone()
    {
        Open();
        var point = Tw.ScreenPointOf(level.PauseButton, level.HudCamera);
        // The controller disclaims the point under the button, which is why the manager records
        // nothing below although the HUD reacts to the same finger.
        Assert.True(level.Controller.ShouldIgnoreTouchCallback(point));

        Tw.InputFeed.TouchDown(0, point);
        Tw.Step();
        Assert.Empty(level.Manager.mTouchArray);
        Tw.InputFeed.TouchUp(0, point);
        Tw.Step();

        Assert.True(level.Hud.PausePanel!.IsOpen);
        Assert.True(PauseManager.Instance!.Paused);
        Assert.Empty(camera.Messages);
        // The tap really paused the game, so the pause is lifted before the closing check.
        PauseManager.Instance.SetPaused(false, true);
        level.AssertQuiet();
    }

    /// <summary>
    /// A short tap is over before the touch is old enough to hand on, so the release delivers start
    /// and end together. The recorder's frame numbers prove it.
    /// </summary>
    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_tap_reaches_the_item_as_start_and_end_in_one_frame_and_a_touch_that_slides_off_stays_with_it(PointerKind pointer)
    {
        Open(pointer);
        var (item, heard) = AddItem("Lever", new Vector3(0f, 1f, -1f));

        Tw.TapObject(item.SceneObject, pointer: pointer);
        Assert.Equal("TouchStart TouchEnd", Names(heard));
        Assert.Equal(heard.Messages.First().Frame, heard.Messages.Last().Frame);

        // Cleared so that the drag is judged by its own messages. Its end carries the release
        // point `Empty`, yet goes to the item: the target chosen at the start is kept wherever the
        // finger slides.
        heard.Messages.Clear();
        Tw.DragObject(item.SceneObject, Empty, frames: 10, pointer: pointer);
        Assert.Equal("TouchStart TouchEnd", Names(heard));
        Assert.Equal(Empty, heard.Messages.Last().PixelPosition);
        Assert.Empty(camera.Messages);
        level.AssertQuiet();
    }

    [Fact]
    public void A_touch_on_empty_space_turns_the_camera_and_with_camera_controls_off_stays_with_the_controller()
    {
        Open();
        Tw.Drag(Empty, Empty + new Vector2(80f, 0f), frames: 5);
        Assert.Equal("TouchStart TouchEnd", Names(camera));

        camera.Messages.Clear();
        level.Controller.SetCameraControlsEnabled(false);
        Tw.InputFeed.TouchDown(0, Empty);
        // Four frames take the touch past its first, when no hand-over is tried. That the
        // controller's own `TouchInt` still holds it is therefore a decision and not a delay.
        Tw.Step(4);
        Assert.Same(level.Controller.TouchInt, level.Manager.mTouchArray.Single().target);
        Tw.InputFeed.TouchUp(0, Empty);
        Tw.Step();
        Assert.Empty(camera.Messages);
        level.AssertQuiet();
    }

    /// <summary>
    /// In the first row the item loses its finger and the rig holds both. In the second the item
    /// hears two starts and two ends, and the rig holds none. The item's text alone could not show
    /// the move in the first row, since a plain release reads the same, hence the count taken while
    /// both fingers are down.
    /// </summary>
    [Theory]
    [InlineData(false, "TouchStart TouchEnd", 2)]
    [InlineData(true, "TouchStart TouchStart TouchEnd TouchEnd", 0)]
    public void A_second_finger_gives_both_to_the_camera_unless_the_first_lies_on_an_item_that_wants_two(bool wantsTwo, string itemHears, int cameraTouches)
    {
        Open();
        var (item, heard) = AddItem("Wheel", new Vector3(0f, 1f, -1f), i => i.RequiresMultiTouch = wantsTwo);
        var feed = Tw.InputFeed;
        var onItem = level.PointOf(item);
        var second = onItem + new Vector2(10f, 0f);
        feed.TouchDown(0, onItem);
        // The first finger must already belong to the item when the second lands; fingers landing
        // together are a separate case below.
        Tw.Step(3);
        feed.TouchDown(1, second);
        Tw.Step(3);

        Assert.Equal(cameraTouches, level.Rig.TouchInter!.GetNumTouches());
        feed.TouchUp(0, onItem);
        feed.TouchUp(1, second);
        Tw.Step();
        Assert.Equal(itemHears, Names(heard));
        level.AssertQuiet();
    }

    [Fact]
    public void A_second_finger_that_lands_while_input_is_blocked_is_dead_but_the_first_still_moves_to_the_camera()
    {
        Open();
        var (item, heard) = AddItem("Wheel", new Vector3(0f, 1f, -1f));
        var feed = Tw.InputFeed;
        feed.TouchDown(0, level.PointOf(item));
        Tw.Step(3);
        level.Controller.BlockPhysicalInput();
        feed.TouchDown(1, Empty);
        Tw.Step(2);

        // A dead touch keeps its place in the array, marked `invalid`, while its finger is down.
        // It still makes the first finger one of two, which sends that one to the rig.
        Assert.Equal(2, level.Manager.mTouchArray.Count);
        Assert.True(level.Manager.mTouchArray[1].invalid);
        Assert.Same(level.Rig.TouchInter, level.Manager.mTouchArray[0].target);
        // Asserted before the release, so the end heard here comes from the item losing the finger
        // to the camera.
        Assert.Equal("TouchStart TouchEnd", Names(heard));
        feed.TouchUp(0, level.PointOf(item));
        feed.TouchUp(1, Empty);
        Tw.Step();
        // One start and one end only: the dead finger passes nothing on.
        Assert.Equal("TouchStart TouchEnd", Names(camera));
        level.Controller.RemovePhysicalInputBlock();
        level.AssertQuiet();
    }

    /// <summary>
    /// With no earlier owner, an ordinary item hears nothing at all, not even a start that is then
    /// taken back. An item that wants two keeps its own finger, and the one on empty space goes to
    /// the camera, one each.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Two_fingers_landing_together_go_to_the_camera_unless_one_lies_on_an_item_that_wants_two(bool wantsTwo, int cameraTouches)
    {
        Open();
        var (item, heard) = AddItem("Wheel", new Vector3(0f, 1f, -1f), i => i.RequiresMultiTouch = wantsTwo);
        var feed = Tw.InputFeed;
        feed.TouchDown(0, Empty);
        feed.TouchDown(1, level.PointOf(item));
        Tw.Step(3);

        Assert.Equal(cameraTouches, level.Rig.TouchInter!.GetNumTouches());
        Assert.Equal(wantsTwo ? 1 : 0, item.GetComponent<TouchInterface>()!.GetNumTouches());
        feed.TouchUp(0, Empty);
        feed.TouchUp(1, level.PointOf(item));
        Tw.Step();
        Assert.Equal(wantsTwo ? "TouchStart TouchEnd" : "", Names(heard));
        level.AssertQuiet();
    }

    [Theory]
    [InlineData("a blocking collider", false)]
    [InlineData("a collider that lets items through", true)]
    [InlineData("a hidden item", true)]
    [InlineData("an item the face does not list", true)]
    public void What_stands_in_front_of_an_item_decides_whether_a_tap_reaches_it(string front, bool reaches)
    {
        Open();
        var (item, heard) = AddItem("Lever", new Vector3(0f, 1f, -1f));
        var screen = Tw.Create("Screen");
        screen.Layer = LayerTable.MainObject;
        // Smaller z is nearer the camera here, so the screen at -2 covers the item at -1 and the
        // ray meets it first.
        screen.Transform.Position = new Vector3(0f, 1f, -2f);
        screen.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
        switch (front)
        {
            case "a blocking collider":
                // Left as created, the component blocks items; the next case has to switch that
                // off.
                screen.AddComponent<BlockPuzzleCollision>();
                break;
            case "a collider that lets items through":
                screen.AddComponent<BlockPuzzleCollision>().SetShouldBlockPuzzleItems(false);
                break;
            case "a hidden item":
                // Its collider stays on, so the ray meets it and must pass over it.
                screen.AddComponent<PlainItem>();
                level.Overview.InteractiveObjects.Add(screen.Transform);
                break;
            default:
                // Active and able to take touches, but missing from the overview's
                // `InteractiveObjects`, so it neither takes the tap nor stops it.
                screen.AddComponent<TouchInterface>();
                screen.AddComponent<PlainItem>().PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                break;
        }
        Tw.Step();
        // Switched on after the frame in which the components started, so that whatever they did
        // to the collider, the ray has something to hit in each case.
        screen.GetComponent<BoxCollider>()!.Enabled = true;

        Tw.TapObject(item.SceneObject);

        Assert.Equal(reaches ? "TouchStart TouchEnd" : "", Names(heard));
        // A tap the item does not get is not lost: it goes to the camera, so the two expectations
        // mirror each other.
        Assert.Equal(reaches ? "" : "TouchStart TouchEnd", Names(camera));
        level.AssertQuiet();
    }

    /// <summary>
    /// Held for one frame, the touch is tried only on release: 1. Held for four, it is tried in
    /// frames two to four and on release: 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void A_finger_on_an_inactive_item_stays_with_the_controller_and_raises_the_locked_touch_each_frame_and_on_release(int heldFrames, int lockedTouches)
    {
        Open();
        var (item, heard) = AddItem("Lever", new Vector3(0f, 1f, -1f), i => i.PuzzleState = PuzzleItemBase.PuzzleStates.Inactive);
        var locked = 0;
        item.LockedTouchEventHandler += (_, _) => locked++;

        Tw.TapObject(item.SceneObject, frames: heldFrames);

        // The first frame of a touch is too young to hand on; each later frame and the release try again.
        Assert.Equal(lockedTouches, locked);
        Assert.Empty(heard.Messages);
        Assert.Empty(camera.Messages);
        level.AssertQuiet();
    }

    [Fact]
    public void While_input_is_blocked_a_new_touch_is_dead_and_the_right_button_does_not_zoom_out()
    {
        // Set before the level opens, so the level starts up as on a desktop, where the right
        // button matters.
        Tw.World.App.Platform = RuntimePlatform.WindowsPlayer;
        Open(PointerKind.Mouse);
        var (item, heard) = AddItem("Lever", new Vector3(0f, 1f, -1f));
        level.Controller.FocusOnFaceInstant(level.LeftFace.SceneObject);
        // The current face decides what is usable, so the item is listed on the left face too.
        // Without this the tap would fail for want of a listing and prove nothing about the block.
        level.LeftFace.InteractiveObjects.Add(item.Transform);
        level.Controller.BlockPhysicalInput();

        Tw.TapObject(item.SceneObject, pointer: PointerKind.Mouse);
        Tw.InputFeed.MouseButtonDown(1);
        Tw.Step();
        Tw.InputFeed.MouseButtonUp(1);
        Tw.Step();

        Assert.Empty(heard.Messages);
        Assert.Empty(camera.Messages);
        Assert.Same(level.LeftFace, level.Controller.CurrentFace);
        level.Controller.RemovePhysicalInputBlock();
        level.AssertQuiet();
    }

    /// <summary>
    /// Facing away forbids the focus only while `AllowSelectionFromAnyAngle` is off, as the second
    /// and third rows show. The last row's collider stands in the same place as the blocking one
    /// but lets faces through.
    /// </summary>
    [Theory]
    [InlineData("nothing", false, false, true)]
    [InlineData("nothing", true, false, false)]
    [InlineData("nothing", true, true, true)]
    [InlineData("a collider that blocks faces", false, false, false)]
    [InlineData("a collider that blocks items only", false, false, true)]
    public void Spreading_two_fingers_over_a_face_focuses_it_unless_it_is_blocked_or_its_camera_looks_away(
        string front, bool facesAway, bool anyAngle, bool focuses)
    {
        Open();
        // Half a turn about the vertical axis points the face's own limits camera the opposite
        // way.
        if (facesAway) level.LeftFace.GetCameraLimitsCamera()!.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        level.LeftFace.AllowSelectionFromAnyAngle = anyAngle;
        if (front != "nothing")
        {
            var screen = Tw.Create("Screen");
            screen.Layer = LayerTable.MainObject;
            screen.Transform.Position = new Vector3(-2f, 0f, -1f);
            screen.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.1f);
            screen.AddComponent<BlockPuzzleCollision>().SetShouldBlockFaces(front == "a collider that blocks faces");
        }
        Tw.Step();

        Tw.PinchObject(level.LeftFace.SceneObject, 40f, 200f, frames: 10);

        Assert.Same(focuses ? level.LeftFace : level.Overview, level.Controller.CurrentFace);
        level.AssertQuiet();
    }

    [Fact]
    public void Pinching_zooms_out_and_a_double_tap_on_one_face_focuses_it()
    {
        Open();
        var left = level.PointOf(level.LeftFace);
        // A tap counts as the second of a double tap within 0.4 s of start-up; wait past that.
        Tw.StepSeconds(0.5f);
        Tw.Tap(left);
        Tw.Tap(left);
        Assert.Same(level.LeftFace, level.Controller.CurrentFace);
        // The pinch waits for the flight to end, so that it acts on a face that is fully in focus.
        Tw.Until("the camera arrives", () => level.LeftFace.FocusHasFinished, 3f);

        // The gap closes from 300 to 60 pixels, the reverse of the spread that focuses a face, and
        // leads back to the overview.
        Tw.Pinch(new Vector2(512f, 384f), 300f, 60f, frames: 10);
        Assert.Same(level.Overview, level.Controller.CurrentFace);
        level.AssertQuiet();
    }

    [Fact]
    public void A_double_tap_that_ends_after_a_cutscene_has_blocked_input_focuses_nothing_and_the_cutscene_still_hands_back()
    {
        Open();
        var left = level.PointOf(level.LeftFace);
        var cutscene = Tw.Create<Cutscene>("Intro");
        var shot = Tw.Create<Camera>("Intro Camera");
        shot.Enabled = false;
        var ended = 0;
        Tw.StepSeconds(0.5f);
        Tw.Tap(left);

        // The second tap's finger is down, and already the camera's, when the cutscene starts.
        Tw.PointerDown(left);
        // Two frames, because the first is too early for the camera to be given the touch.
        Tw.Step(2);
        level.Controller.DoCutscene(cutscene, shot, level.Overview, _ => ended++, true, 1f, 1f, 0f);
        Tw.PointerUp(left);
        Tw.Step();
        // Ends the cutscene by hand; the callback must then come within a second, even though a
        // touch was released during the block.
        cutscene.playing = false;
        Tw.Until("the cutscene hands back", () => ended == 1, 1f);

        Assert.Same(level.Overview, level.Controller.CurrentFace);
        level.AssertQuiet();
    }

    [Fact]
    public void While_an_item_is_viewed_only_items_on_the_inventory_layers_can_be_touched()
    {
        Open();
        var (sceneItem, sceneHeard) = AddItem("Lever", new Vector3(0f, 1f, -1f));
        // The gear is nearer the camera at the same x and y, so a tap aimed at the lever meets the
        // gear first.
        var (viewed, viewedHeard) = AddItem("Gear", new Vector3(0f, 1f, -1.5f), i => i.SceneObject.Layer = LayerTable.Inventory);
        level.Controller.IsViewingInventoryItem = true;

        Tw.TapObject(sceneItem.SceneObject);
        Assert.Equal("TouchStart TouchEnd", Names(viewedHeard));
        // With the gear gone the ray reaches the lever, which is not on an inventory layer, so the
        // tap goes to the camera instead.
        viewed.SceneObject.SetActive(false);
        Tw.TapObject(sceneItem.SceneObject);
        Assert.Equal(("", "TouchStart TouchEnd"), (Names(sceneHeard), Names(camera)));

        level.Controller.IsViewingInventoryItem = false;
        // The same tap with the flag off reaches the lever, so the flag alone had kept it out.
        Tw.TapObject(sceneItem.SceneObject);
        Assert.Equal("TouchStart TouchEnd", Names(sceneHeard));
        level.AssertQuiet();
    }

    /// <summary>An item that only hears its touches.</summary>
    public sealed class PlainItem : PuzzleItemBase
    {
    }
}
