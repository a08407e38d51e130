/*
 * Tests how reports from fingers, mouse, keys and sensors become the input state a component reads
 * each frame. A test puts reports in through the Tw gestures or straight into Tw.InputFeed, and
 * frames then run, either inside the gesture or through Tw.Step. The Watcher component writes down
 * what it sees in each Update, so a list of strings stands for a run of frames. Key and sensor
 * tests skip the Watcher and read Tw.World.Input after a step.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Input;

public sealed class InputSourceTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new test object for each test, so both of its lists start empty.
    /// </summary>
    private readonly Watcher watcher;

    public InputSourceTests() => watcher = Tw.Create<Watcher>("Watcher");

    /// <summary>
    /// The finger is down for three frames, one Began and two Stationary. Ended needs a fourth
    /// frame, and the "-" comes from the extra one.
    /// </summary>
    [Fact]
    public void A_tap_held_three_frames_begins_stays_and_ends_then_is_gone()
    {
        Tw.Tap(new Vector2(100, 50), frames: 3);
        Tw.Step();
        Assert.Equal(["0 Began (100, 50)", "0 Stationary (100, 50)", "0 Stationary (100, 50)", "0 Ended (100, 50)", "-"], watcher.Touches);
    }

    /// <summary>
    /// A third of (30, 60) is (10, 20) a frame. Began and Ended add no movement, so three moves
    /// give five entries.
    /// </summary>
    [Fact]
    public void A_drag_moves_in_equal_steps_with_deltas_and_ends_at_its_end()
    {
        Tw.Drag(new Vector2(0, 0), new Vector2(30, 60), frames: 3);
        Assert.Equal(["0 Began (0, 0)", "0 Moved (10, 20) d(10, 20)", "0 Moved (20, 40) d(10, 20)", "0 Moved (30, 60) d(10, 20)", "0 Ended (30, 60)"], watcher.Touches);
    }

    /// <summary>
    /// Phases that arrive together are spread over frames so that none is lost: finger 3 goes down
    /// and up before the first step, yet shows Began first and Ended a frame later. Its move to (2,
    /// 2) gets no entry of its own, and the Ended delta (4, 4) runs from (1, 1) straight to (5, 5).
    /// </summary>
    [Fact]
    public void Reports_between_two_frames_give_each_finger_one_phase_a_frame()
    {
        var feed = Tw.InputFeed;
        feed.TouchDown(3, new Vector2(1, 1));
        feed.TouchMove(3, new Vector2(2, 2)); // after its Began: next frame
        feed.TouchUp(3, new Vector2(5, 5));
        feed.TouchDown(4, new Vector2(9, 9));
        Tw.Step();
        feed.TouchCancel(4);
        Tw.Step();
        Tw.Step();
        Assert.Equal(["3 Began (1, 1)|4 Began (9, 9)", "3 Ended (5, 5) d(4, 4)|4 Canceled (9, 9)", "-"], watcher.Touches);
        feed.TouchMove(7, new Vector2(1, 1)); // no such finger: ignored
        feed.TouchUp(7, new Vector2(1, 1));
        Tw.Step();
        Assert.Equal("-", watcher.Touches[^1]);
    }

    /// <summary>
    /// The distances are between the fingers, so each starts 50 from the centre and ends 150 away,
    /// which is 50 a frame over two frames.
    /// </summary>
    [Fact]
    public void A_pinch_moves_two_fingers_apart_in_the_order_they_went_down()
    {
        Tw.Pinch(new Vector2(500, 400), 100, 300, frames: 2);
        Assert.Equal(
        [
            "0 Began (450, 400)|1 Began (550, 400)",
            "0 Moved (400, 400) d(-50, 0)|1 Moved (600, 400) d(50, 0)",
            "0 Moved (350, 400) d(-50, 0)|1 Moved (650, 400) d(50, 0)",
            "0 Ended (350, 400)|1 Ended (650, 400)",
        ], watcher.Touches);
    }

    [Fact]
    public void A_hold_keeps_the_finger_down_for_its_time()
    {
        Tw.Hold(new Vector2(10, 10), 0.5f);
        // The count depends on the length of a test frame: 0.5 s over 15 entries is 1/30 s each.
        Assert.Equal(15, watcher.Touches.Count(t => t.Contains("Stationary")));
        Assert.EndsWith("Ended (10, 10)", watcher.Touches[^1]);
    }

    [Fact]
    public void Mouse_presses_and_releases_show_for_exactly_one_frame_and_a_quick_click_spans_two()
    {
        Tw.Drag(new Vector2(5, 6), new Vector2(25, 6), frames: 2, PointerKind.Mouse);
        Assert.Equal(["(5, 6, 0) down held", "(15, 6, 0) held", "(25, 6, 0) held", "(25, 6, 0) up"], watcher.Mouse);

        // Drops the drag's entries so that the next list holds the three click frames alone.
        watcher.Mouse.Clear();
        Tw.InputFeed.MouseButtonDown(1);
        Tw.InputFeed.MouseButtonUp(1);
        Tw.Step(3);
        Assert.Equal(["(25, 6, 0) right down", "(25, 6, 0) right up", "(25, 6, 0)"], watcher.Mouse);
        // Mouse input must not show up as touches.
        Assert.All(watcher.Touches, t => Assert.Equal("-", t));
    }

    [Fact]
    public void Keys_read_by_code_and_by_name_and_an_unknown_name_warns_once()
    {
        var input = Tw.World.Input;
        Tw.InputFeed.KeyDown(KeyCode.LeftControl);
        Tw.InputFeed.KeyDown(KeyCode.F1);
        Tw.Step();
        Assert.True(input.GetKeyDown(KeyCode.F1) && input.GetKeyDown("f1") && input.GetKey("left ctrl") && input.GetKey("LeftControl"));
        Tw.InputFeed.KeyUp(KeyCode.F1);
        Tw.InputFeed.KeyDown(KeyCode.E);
        Tw.Step();
        Assert.True(input.GetKeyUp("F1") && !input.GetKey(KeyCode.F1) && input.GetKeyDown("e") && input.GetKey(KeyCode.LeftControl));
        // Still held from the first step, but its down edge lasted one frame.
        Assert.False(input.GetKeyDown("left ctrl"));
        Tw.Step();
        Assert.False(input.GetKeyDown("e") || input.GetKeyUp("F1"));
        // The first call returns false, so || runs the second as well: two lookups of the bad
        // name, one warning.
        Assert.False(input.GetKeyDown("no such key") || input.GetKey("no such key"));
        Assert.Single(Tw.Warnings, w => w == "Unknown key name 'no such key'");
    }

    [Fact]
    public void Sensors_and_orientation_are_taken_at_the_start_of_the_frame()
    {
        var input = Tw.World.Input;
        var feed = Tw.InputFeed;
        feed.Acceleration = new Vector3(0, -1, 0);
        feed.DeviceOrientation = DeviceOrientation.LandscapeRight;
        feed.GyroAttitude = Quaternion.Euler(0, 30, 0);
        feed.GyroRotationRate = new Vector3(0, 1, 0);
        // Nothing has stepped yet, so the new reading must not be visible.
        Assert.Equal(Vector3.Zero, input.Acceleration);
        Tw.Step();
        Assert.Equal((new Vector3(0, -1, 0), DeviceOrientation.LandscapeRight), (input.Acceleration, input.DeviceOrientation));
        Assert.Equal(Quaternion.Identity, input.Gyro.Attitude); // switched off
        input.Gyro.Enabled = true;
        Tw.Step();
        Assert.Equal((Quaternion.Euler(0, 30, 0), new Vector3(0, 1, 0)), (input.Gyro.Attitude, input.Gyro.RotationRate));
    }

    [Fact]
    public void A_desktop_that_reports_nothing_reads_zero_acceleration_and_an_unknown_orientation()
    {
        Tw.Step();
        Assert.Equal((Vector3.Zero, DeviceOrientation.Unknown, 0), (Tw.World.Input.Acceleration, Tw.World.Input.DeviceOrientation, Tw.World.Input.TouchCount));
    }

    /// <summary>
    /// Adds one entry to each list per Update, so an index in a list is a frame number.
    /// </summary>
    private sealed class Watcher : SceneComponent
    {
        public readonly List<string> Touches = new();
        public readonly List<string> Mouse = new();

        protected override void Update()
        {
            var input = World.Input;
            Touches.Add(input.TouchCount == 0 ? "-" : string.Join("|", input.Touches.Select(Describe)));
            var m = input.MousePosition.ToString("F0");
            // The order of these checks fixes the order of words in the expected strings, such as
            // "down held" on the frame of a press.
            if (input.GetMouseButtonDown(0)) m += " down";
            if (input.GetMouseButton(0)) m += " held";
            if (input.GetMouseButtonUp(0)) m += " up";
            if (input.GetMouseButtonDown(1)) m += " right down";
            if (input.GetMouseButtonUp(1)) m += " right up";
            Mouse.Add(m);
        }

        /// <summary>
        /// Leaves the delta out when it is zero, which keeps Began and Stationary entries short. F0
        /// rounds to whole units, so smaller differences do not show.
        /// </summary>
        private static string Describe(Touch t)
        {
            var s = $"{t.FingerId} {t.Phase} {t.Position:F0}";
            return t.DeltaPosition == Vector2.Zero ? s : s + $" d{t.DeltaPosition:F0}";
        }
    }
}
