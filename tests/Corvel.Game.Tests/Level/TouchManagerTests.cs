/*
 * Checks how the touch manager turns finger and mouse input into touch records, finds each one an
 * owner and sends that owner start, move and end messages. Load builds the scene and fills the
 * fields, so a test that uses them calls it first. The test then feeds input, steps frames so that
 * the manager reads it, and compares what the recorders heard with the records left in
 * mTouchArray. Positions appear both as pixels and as fractions of a 1024 by 768 screen. The last
 * tests cover the reuse of records, the accelerometer and the choice of manager by platform.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// A camera 10 units back from the origin, the touch manager with its receiver and a recorder on "GameController",
/// a "Lever" on the left whose receiver sits on it while its collider is on its child "Handle", and a "Rock" on
/// the right with a collider and no receiver.
/// </summary>
public sealed class TouchManagerTests : WorldTest
{
    /// <summary>
    /// Null until Load has run, as are the fields below; the initialisers only quiet the compiler.
    /// </summary>
    private ControlManagerBase manager = null!;
    private TouchRecorder controller = null!;
    private TouchRecorder lever = null!;
    private SceneObject handle = null!;
    private SceneObject rock = null!;

    /// <summary>
    /// The pointer kind picks the manager class. Without a receiver the "GameController" keeps its
    /// recorder but has no touch interface, so a touch that does not hit the lever finds no owner.
    /// The closing step runs one frame before a test feeds any input, and that frame also counts as
    /// an accelerometer sample.
    /// </summary>
    private void Load(PointerKind pointer = PointerKind.Touch, bool receiver = true)
    {
        Tw.LoadScene(b =>
        {
            var camera = b.Object("Main Camera", new Vector3(0f, 0f, -10f));
            camera.Tag = Camera.MainCameraTag;
            b.Add<Camera>(camera);
            var game = b.Object("GameController");
            if (receiver) b.Add<TouchInterface>(game);
            controller = b.Add<TouchRecorder>(game);
            manager = pointer == PointerKind.Mouse ? b.Add<ControlManagerPC>(game) : b.Add<ControlManagerIOS>(game);
            var leverObject = b.Object("Lever", new Vector3(-3f, 0f, 0f));
            b.Add<TouchInterface>(leverObject);
            lever = b.Add<TouchRecorder>(leverObject);
            handle = b.Object("Handle", leverObject);
            b.Add<BoxCollider>(handle);
            rock = b.Object("Rock", new Vector3(3f, 0f, 0f));
            b.Add<BoxCollider>(rock);
        });
        Tw.Step();
    }

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void A_drag_is_one_record_that_starts_and_moves_at_once_moves_every_frame_and_ends_released(PointerKind pointer)
    {
        Load(pointer);
        Tw.Drag(new Vector2(100f, 200f), new Vector2(300f, 200f), frames: 4, pointer);

        // Seven messages for a drag of four frames: the press frame gives a start and a move, each
        // drag frame a move, and the lift an end.
        Assert.Equal(["TouchStart", "TouchMove", "TouchMove", "TouchMove", "TouchMove", "TouchMove", "TouchEnd"], controller.Names);
        var heard = controller.Messages;
        Assert.Equal((0f, heard[0].Frame), (heard[1].TouchTime, heard[1].Frame));
        Assert.Equal(new Vector2(100f / 1024f, 200f / 768f), heard[0].Position);
        // The drag covers 200 pixels in 4 frames, 50 a frame, so the first move after the press
        // frame stands at 150.
        Assert.Equal(new Vector2(150f, 200f), heard[2].PixelPosition);
        // Velocity is in screen fractions per second: 50 / 1024 of the width per frame, times 30
        // frames, is about 1.465.
        Assert.Equal(50f / 1024f * 30f, heard[3].Velocity.x, 3);
        Assert.Equal(4f / 30f, heard[5].TouchTime, 4);
        var end = heard[^1];
        Assert.True(end.Released);
        Assert.Equal(new Vector2(300f / 1024f, 200f / 768f), end.Position);
        // The end comes one frame after the last move, hence 5 / 30 where that move had 4 / 30.
        Assert.Equal(5f / 30f, end.TouchTime, 4);
        Assert.Empty(manager.mTouchArray);
        Assert.Equal(0, controller.GetComponent<TouchInterface>()!.GetNumTouches());
        Assert.False(manager.AreAnyTouchesActive());
    }

    /// <summary>
    /// Each row gives the layer filter, the object tapped and the expected owner. With all layers
    /// on, the handle leads up to the lever, while the rock has no receiver above it and its touch
    /// falls to the controller. A filter of 0, or of MainObject alone, does not let the handle be
    /// hit, so that touch falls to the controller as well.
    /// </summary>
    [Theory]
    [InlineData(LayerTable.AllLayers, "Handle", "Lever")]
    [InlineData(LayerTable.AllLayers, "Rock", "GameController")]
    [InlineData(0, "Handle", "GameController")]
    [InlineData(1 << LayerTable.MainObject, "Handle", "GameController")]
    public void A_new_touch_belongs_to_the_nearest_receiver_up_from_what_it_hits_on_the_filters_layers(int filter, string touched, string owner)
    {
        Load();
        manager.SetTouchLayerFilter(filter);
        Tw.TapObject(touched == "Rock" ? rock : handle);

        // The controller is asked first, so a row that expects "Lever" also shows that the
        // controller heard nothing.
        Assert.Equal(owner, controller.Messages.Count > 0 ? "GameController" : lever.Messages.Count > 0 ? "Lever" : "nobody");
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_hijack_takes_a_new_touch_unprocessed_and_leaves_fingers_already_down_alone()
    {
        Load();
        var lens = Tw.World.Find("Main Camera")!.AddComponent<GogglesFX>();
        lens.Enabled = false;
        lens.Distortion = 0.5f;
        var goggles = Tw.Create<Goggles>("Goggles");
        goggles.Active = true;
        var hud = Tw.Create<TouchRecorder>("HUD");
        manager.SetHudDisableComponent(hud);
        Tw.Step();
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        var processed = manager.mTouchArray[0];
        Assert.Equal(goggles.ProcessTouchPosition(new Vector2(100f / 1024f, 100f / 768f)), processed.position);
        // Makes sure that the goggles really shift this point; if they left it alone, the equality
        // above would prove nothing. The start pixel below stays as it was fed.
        Assert.NotEqual(new Vector2(100f / 1024f, 100f / 768f), processed.position);
        Assert.Equal(new Vector2(100f, 100f), processed.startPixelPosition);

        var hijacked = new List<Vector2>();
        // Set while finger 0 is down, so that the next step holds both cases: a finger that
        // already has a record and a new one for the hijack. Setting it also disables the HUD
        // component at once, until ClearHijack enables it again.
        manager.SetHijack(p => hijacked.Add(p));
        Assert.False(hud.Enabled);
        feed.TouchDown(1, new Vector2(512f, 384f));
        feed.TouchMove(0, new Vector2(200f, 100f));
        Tw.Step();
        feed.TouchUp(1, new Vector2(512f, 384f));
        feed.TouchUp(0, new Vector2(200f, 100f));
        Tw.Step();

        // 512 / 1024 and 384 / 768 give (0.5, 0.5). The single entry shows that the move of finger
        // 0 was not handed to the hijack.
        Assert.Equal([new Vector2(0.5f, 0.5f)], hijacked);
        // These all belong to finger 0: start and move in its press frame, one move, one end. The
        // hijacked finger adds neither a message nor a record.
        Assert.Equal(["TouchStart", "TouchMove", "TouchMove", "TouchEnd"], controller.Names);
        manager.ClearHijack();
        Assert.True(hud.Enabled);
        Assert.Empty(manager.mTouchArray);
    }

    [Fact]
    public void The_ignore_filter_drops_a_touch_by_its_pixel_and_a_second_hijack_is_reported()
    {
        Load();
        Vector2? asked = null;
        manager.ShouldIgnoreTouch = p =>
        {
            asked = p;
            return true;
        };
        Tw.Tap(new Vector2(40f, 50f));
        // The filter is asked with the raw pixel, not the screen fraction, and its true keeps the
        // touch from the receivers.
        Assert.Equal(new Vector2(40f, 50f), asked);
        Assert.Empty(controller.Messages);

        var calls = 0;
        manager.SetHijack(_ => { });
        manager.SetHijack(_ => calls++);
        Tw.Tap(new Vector2(40f, 50f));
        Assert.Equal(["Overiding a hi-jack that's already in progress"], Tw.Errors);
        // The second hijack takes over in spite of the error. The ignore filter is still set and
        // still answers true, so the count also shows that it does not hold back a hijacked touch.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_finger_marks_both_touches_as_multi_touch_for_good()
    {
        Load();
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        var first = manager.mTouchArray[0];
        Assert.False(first.hasBeenMultiTouch);
        feed.TouchDown(1, new Vector2(200f, 100f));
        Tw.Step();
        // Kept by reference, since this record leaves the array when its finger lifts and could
        // not be looked up there for the checks below.
        var second = manager.mTouchArray[1];
        feed.TouchUp(1, new Vector2(200f, 100f));
        Tw.Step();

        Assert.True(first.hasBeenMultiTouch);
        Assert.True(second.hasBeenMultiTouch);
        Assert.Same(first, Assert.Single(manager.mTouchArray));
    }

    [Fact]
    public void Pausing_the_game_ends_the_live_touches_once_and_nothing_starts_while_paused()
    {
        Load();
        var pause = Tw.Create<PauseManager>("Pause");
        var hud = Tw.Create<TouchRecorder>("HUD");
        manager.HudDisableComponent = hud;
        Tw.InputFeed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        pause.SetPaused(true, pauseAudio: false);
        // Ends the live touch before it returns, with no step in between, and disables the HUD
        // component.
        manager.SetPaused(true);
        Assert.Equal(1, controller.Names.Count(n => n == "TouchEnd"));
        Assert.True(controller.Messages[^1].Released);
        Assert.False(hud.Enabled);

        Tw.InputFeed.TouchMove(0, new Vector2(150f, 100f));
        Tw.Tap(new Vector2(300f, 300f));
        pause.SetPaused(false, pauseAudio: false);
        // Only the PauseManager was told that the pause is over; one step is enough for the touch
        // manager to notice and enable the HUD component again.
        Tw.Step();
        Assert.True(hud.Enabled);
        // Start, move and end of the first finger. Its move during the pause and the whole tap at
        // (300, 300) add nothing.
        Assert.Equal(3, controller.Messages.Count);
        Assert.Empty(manager.mTouchArray);
    }

    [Fact]
    public void A_finger_that_starts_again_while_its_record_lives_replaces_it_with_a_warning()
    {
        Load();
        var feed = Tw.InputFeed;
        feed.TouchDown(3, new Vector2(100f, 100f));
        Tw.Step();
        var stale = manager.mTouchArray[0];
        // The same finger id goes down again with no lift in between, which would leave two
        // records for one id if the old one stayed.
        feed.TouchDown(3, new Vector2(500f, 100f));
        Tw.Step();

        Assert.Equal(["Found duplicate inputID in touch array - removing"], Tw.Warnings);
        var fresh = Assert.Single(manager.mTouchArray);
        Assert.NotSame(stale, fresh);
        Assert.Equal(new Vector2(500f, 100f), fresh.startPixelPosition);
        // The old record gets its end before the new one starts, so the receiver never has a start
        // left open.
        Assert.Equal(["TouchStart", "TouchMove", "TouchEnd", "TouchStart", "TouchMove"], controller.Names);
    }

    [Fact]
    public void A_touch_no_receiver_can_own_is_reported_and_dropped()
    {
        Load(receiver: false);
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        Assert.Equal(["Failed to find touch interface for touched object"], Tw.Errors);
        Assert.Empty(manager.mTouchArray);
        // The finger is still down although its record was dropped, so its move and lift must pass
        // without a message or an exception.
        feed.TouchMove(0, new Vector2(150f, 100f));
        Tw.Step();
        feed.TouchUp(0, new Vector2(150f, 100f));
        Tw.Step();

        Assert.Empty(manager.mTouchArray);
        Assert.Empty(controller.Messages);
        Assert.Equal(0, Tw.World.ExceptionCount);
    }

    [Theory]
    [InlineData(float.NaN, 100f)]
    [InlineData(100f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void A_touch_that_starts_at_no_finite_point_is_dropped_with_a_warning(float x, float y)
    {
        Load();
        Tw.Tap(new Vector2(x, y), frames: 3);

        Assert.Empty(controller.Messages);
        Assert.Empty(manager.mTouchArray);
        Assert.Equal(["Ignoring a touch at a point that is not a finite number: " + new Vector2(x, y)], Tw.Warnings);
        // An ordinary tap straight afterwards shows that the rejected touch left nothing behind to
        // disturb the next one.
        Tw.Tap(new Vector2(300f, 300f));
        Assert.Equal(["TouchStart", "TouchMove", "TouchEnd"], controller.Names);
    }

    [Fact]
    public void Moves_to_no_finite_point_leave_the_touch_where_it_was_and_are_reported_once()
    {
        Load();
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        feed.TouchMove(0, new Vector2(200f, 100f));
        Tw.Step();
        var touch = manager.mTouchArray[0];
        // Bad in x, bad in y and bad in both: one coordinate that is not finite rejects the whole
        // point, and the good one is not taken over either.
        foreach (var bad in new[] { new Vector2(float.NaN, 100f), new Vector2(200f, float.PositiveInfinity), new Vector2(float.NaN, float.NaN) })
        {
            feed.TouchMove(0, bad);
            Tw.Step();
        }
        Assert.Equal((new Vector2(200f, 100f), new Vector2(200f / 1024f, 100f / 768f)), (touch.pixelPosition, touch.position));
        // Arithmetic with a NaN gives NaN again, so a single bad point let into the velocity could
        // spoil the values that follow.
        Assert.True(float.IsFinite(touch.velocity.x) && float.IsFinite(touch.velocity.y));
        // Three bad moves, one warning: the touch is reported the first time and then passed over
        // in silence.
        Assert.Single(Tw.Warnings);
        feed.TouchMove(0, new Vector2(300f, 100f));
        Tw.Step();
        feed.TouchUp(0, new Vector2(300f, 100f));
        Tw.Step();

        Assert.Equal(new Vector2(300f, 100f), controller.Messages[^1].PixelPosition);
        Assert.Equal("TouchEnd", controller.Messages[^1].Message);
        Assert.Empty(manager.mTouchArray);
    }

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_release_without_a_press_does_nothing(PointerKind pointer)
    {
        Load(pointer);
        if (pointer == PointerKind.Touch) Tw.InputFeed.TouchUp(4, new Vector2(10f, 10f));
        else Tw.InputFeed.MouseButtonUp(0);
        Tw.Step();
        // Calls the manager directly as well, with an id that has no record, so the rule is tested
        // without the input feed in between.
        manager.EndTouch(new Vector2(10f, 10f), 4);
        manager.MoveTouch(new Vector2(10f, 10f), 4);
        Tw.Step();

        Assert.Empty(controller.Messages);
        Assert.Empty(manager.mTouchArray);
        Assert.DoesNotContain(Tw.Log, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Moving_every_touch_to_another_receiver_ends_it_at_its_owner_and_starts_it_there()
    {
        Load();
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(100f, 100f));
        feed.TouchDown(1, new Vector2(200f, 100f));
        Tw.Step();
        manager.ReassignAllTouchesTo(lever.GetComponent<TouchInterface>()!);

        Assert.Equal(["TouchStart", "TouchStart", "TouchMove", "TouchMove", "TouchEnd", "TouchEnd"], controller.Names);
        // The lever has its starts but no moves yet, because no frame has passed since the touches
        // were handed over.
        Assert.Equal(["TouchStart", "TouchStart"], lever.Names);
        // The old owner was sent an end, but the fingers are still down, so the records must not
        // be left marked as released.
        Assert.All(manager.mTouchArray, t => Assert.False(t.isBeingReleased));
        manager.EndAllTouches();
        Assert.Equal(["TouchStart", "TouchStart", "TouchEnd", "TouchEnd"], lever.Names);
        Assert.Empty(manager.mTouchArray);
    }

    [Fact]
    public void A_record_taken_again_by_a_later_touch_starts_it_exactly_as_a_record_never_used()
    {
        Load();
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        // The reference: all compared fields of a record at the end of its press frame, for a
        // touch at (100, 100). The later touch starts at the same point so that the two sets can
        // be equal.
        var pristine = Fields(manager.mTouchArray[0]);
        feed.TouchUp(0, new Vector2(100f, 100f));
        Tw.Step();

        // Two fingers that leave their records multi-touch, moving, released and warned about a bad point.
        feed.TouchDown(0, new Vector2(300f, 300f));
        feed.TouchDown(1, new Vector2(400f, 300f));
        Tw.Step();
        // Copies the list, which empties when the touches end, but not the records, so that a
        // reused one can be recognised.
        var used = manager.mTouchArray.ToList();
        feed.TouchMove(0, new Vector2(350f, 320f));
        feed.TouchMove(1, new Vector2(float.NaN, 300f));
        Tw.Step(3);
        feed.TouchUp(0, new Vector2(350f, 320f));
        feed.TouchUp(1, new Vector2(400f, 300f));
        Tw.Step();
        Assert.Single(Tw.Warnings);

        feed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        var again = Assert.Single(manager.mTouchArray);
        // Without this the comparison could pass on a newly made record and say nothing about
        // reuse.
        Assert.Contains(again, used);
        Assert.Equal(pristine, Fields(again));
        Assert.Equal(new Vector2(100f, 100f), controller.Messages[^1].PixelPosition);
        // The last two messages are this touch's start and move, so the second from the end is the
        // start: time 0, not released.
        Assert.Equal((0f, false), (controller.Messages[^2].TouchTime, controller.Messages[^2].Released));
    }

    [Fact]
    public void A_record_a_receiver_still_holds_when_its_touch_ends_is_never_given_to_another_touch()
    {
        Load();
        var receiver = controller.GetComponent<TouchInterface>()!;
        ControlManagerBase.TouchInfo? kept = null;
        controller.OnHeard = (message, touch) =>
        {
            if (message != "TouchEnd" || kept is not null) return;
            kept = touch;
            // Puts the ended touch back into the receiver's own array from inside the end handler,
            // so the receiver still holds it when the manager is done with it. Only the first end
            // does this.
            receiver.TouchArray.Add(touch);
        };
        Tw.Tap(new Vector2(100f, 100f));
        Assert.NotNull(kept);
        var startPixel = kept.startPixelPosition;

        var later = new List<ControlManagerBase.TouchInfo>();
        controller.OnHeard = (message, touch) =>
        {
            if (message == "TouchStart") later.Add(touch);
        };
        // Four taps in turn give ended records the chance to be taken again, and the two fingers
        // after them need two records at the same time. That makes the 6 starts counted below.
        for (var i = 0; i < 4; i++) Tw.Tap(new Vector2(200f + 50f * i, 100f));
        Tw.InputFeed.TouchDown(0, new Vector2(500f, 500f));
        Tw.InputFeed.TouchDown(1, new Vector2(600f, 500f));
        Tw.Step();

        Assert.Equal(6, later.Count);
        Assert.DoesNotContain(kept, later);
        // An unchanged start point shows that no later touch wrote into the kept record.
        Assert.Equal(startPixel, kept.startPixelPosition);
    }

    // Every field of a record but its serial and the frame of its last move, which differ from touch to touch.
    private static Dictionary<string, object?> Fields(ControlManagerBase.TouchInfo touch) =>
        typeof(ControlManagerBase.TouchInfo)
            .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Where(f => f.Name is not ("serial" or "lastMoveFrame"))
            .ToDictionary(f => f.Name, f => f.GetValue(touch));

    [Fact]
    public void The_touch_screen_manager_averages_the_last_ten_accelerometer_samples_and_keeps_the_last_landscape_orientation()
    {
        Load();
        var feed = Tw.InputFeed;
        feed.Acceleration = new Vector3(1f, -2f, 0.5f);
        feed.DeviceOrientation = DeviceOrientation.LandscapeRight;
        Tw.Step(4);
        feed.DeviceOrientation = DeviceOrientation.FaceUp;
        Tw.Step();

        // Five steps, 4 and 1, have read the new value and the other five of the ten samples are
        // still zero, so half of it comes out: 5 * 1 / 10 = 0.5 for x.
        Assert.Equal(new Vector3(0.5f, -1f, 0.25f), manager.GetFilteredAccelValue());
        // FaceUp is not a landscape orientation, so it does not replace the one seen before it.
        Assert.Equal(DeviceOrientation.LandscapeRight, manager.GetScreenOrientation());
        // Ten more steps push out the remaining zeros, and the average becomes the reading itself.
        Tw.Step(10);
        Assert.Equal(new Vector3(1f, -2f, 0.5f), manager.GetFilteredAccelValue());
    }

    [Fact]
    public void The_desktop_manager_reads_no_accelerometer_and_reports_mouse_moves()
    {
        Load(PointerKind.Mouse);
        var moved = 0;
        ((ControlManagerPC)manager).OnMouseControlUsed += () => moved++;
        Tw.InputFeed.Acceleration = new Vector3(1f, 1f, 1f);
        Tw.InputFeed.MousePosition = new Vector2(10f, 20f);
        Tw.Step(3);

        // The mouse changes place once and then rests, so three frames give one report.
        Assert.Equal(1, moved);
        Assert.Equal(Vector3.Zero, manager.GetFilteredAccelValue());
        Assert.Equal(DeviceOrientation.Unknown, manager.GetScreenOrientation());
        Assert.False(ControlManagerPC.HasTouchScreenBeenUsed());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, typeof(ControlManagerIOS))]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(ControlManagerIOS))]
    [InlineData(RuntimePlatform.WindowsPlayer, typeof(ControlManagerPC))]
    [InlineData(RuntimePlatform.OSXEditor, typeof(ControlManagerPC))]
    public void Phones_and_tablets_get_the_touch_screen_manager_and_everything_else_the_mouse(RuntimePlatform platform, Type expected)
    {
        // Set before the call below, which picks the manager class by it.
        Tw.World.App.Platform = platform;
        var added = ControlManagerBase.AddForPlatform(Tw.Create("GameController"));

        Assert.IsType(expected, added);
        // The new manager is the shared instance as soon as it is added, with no step in between.
        Assert.Same(added, ControlManagerBase.Instance);
    }
}
