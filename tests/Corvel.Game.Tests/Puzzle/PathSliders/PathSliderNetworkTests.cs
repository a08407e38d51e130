/*
 * Drives path sliders over small networks of points with a simulated finger or mouse, and checks
 * where they go, what they report and what they leave behind. A test loads a board, with LoadCross
 * or with points of its own, drags between board pixels, and reads the slider's position, its two
 * current points and the events. PressAndDrag keeps the finger down, so that a test can look at
 * the slider in mid-drag, and a Release has to follow it.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.PathSliders;

public sealed class PathSliderNetworkTests : WorldTest
{
    /// <summary>A cross: S - J - E along the middle, U above J and D below it; the slider starts between S and J.</summary>
    private static void Cross(PathBoard<PathSliderSlider>.Builder b)
    {
        b.Point("S", -1f, 0f);
        b.Point("J", 0f, 0f, "S");
        b.Point("E", 1f, 0f, "J");
        b.Point("U", 0f, 1f, "J");
        b.Point("D", 0f, -1f, "J");
    }

    /// <summary>
    /// The solution is cleared so that reaching a point solves nothing unless the test sets a
    /// solution itself.
    /// </summary>
    private PathBoard<PathSliderSlider> LoadCross(PointerKind pointer = PointerKind.Touch) =>
        PathBoard<PathSliderSlider>.Load(Tw, Cross, "S", "J", item: i => i.Solution = null, pointer: pointer);

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_finger_takes_the_slider_round_a_junction_to_the_solution_which_solves_once_and_ends_the_drag(PointerKind pointer)
    {
        var board = LoadCross(pointer);
        // Points can be looked up only once the board is built, so the solution is set after
        // loading.
        board.Puzzle.Solution = board["U"];
        var node = board.Puzzle.SceneObject.AddComponent<PathSliderSlidOverPointEvent>();
        var reported = new List<string>();
        var relayed = new List<string>();
        var solved = 0;
        board.Puzzle.SolvedEventHandler += (_, _) => solved++;
        board.Puzzle.PathSliderOverPointEventHandler += p => reported.Add(p.Name);
        node.SlidOverPointEventList += (sender, e) => relayed.Add(((PathSliderSlidOverPointEvent)sender).Name + ":" + e.Point!.Name);
        Tw.Step();

        Tw.Step("drag over the junction and up", () =>
        {
            var from = board.SliderPixel;
            Tw.PointerDown(from, pointer);
            Tw.Step(2);
            board.Level.MoveFinger(from, board.Pixel(0f, 0f), 10, pointer);
            board.Level.MoveFinger(board.Pixel(0f, 0f), board.Pixel(0f, 1.3f), 10, pointer);
            Tw.Step(10);
        });
        Tw.Step("solved at U, once, with the drag over", () =>
        {
            // A slider resting on a point under a finger reports it each frame, choosing its way on again.
            Assert.Equal(["J", "U"], Runs(reported));
            // The node sits on the puzzle's own object and passes itself as the sender, hence the
            // name Board in front of each point.
            Assert.Equal(["Board:J", "Board:U"], Runs(relayed));
            Assert.Equal(1, solved);
            Assert.Equal(new Vector2(0f, 1f), board.At);
            // The finger is still down here, so it is the solving, not a release, that took the
            // touch from the slider.
            Assert.Equal(0, board.Slider.TouchInt!.GetNumTouches());
        });
        Tw.Step("lift the finger", () => board.Level.Release(board.Pixel(0f, 1.3f), pointer));
        board.Level.AssertQuiet();

        Tw.Step("a new drag down and back up reports each point again, the solution included", () =>
        {
            board.PressAndDrag(pointer, 10, board.Pixel(0f, -0.5f));
            // The finger turns back at y = -0.5, short of D at -1, so D is not reported, and J
            // makes a single run however often it is met before U.
            board.Level.MoveFinger(board.Pixel(0f, -0.5f), board.Pixel(0f, 1.5f), 12, pointer);
            Tw.Step(10);
            board.Level.Release(board.Pixel(0f, 1.5f), pointer);
        });
        Assert.Equal(["J", "U", "J", "U"], Runs(reported));
        Assert.Equal(1, solved);
        Assert.Equal(new Vector2(0f, 1f), board.At);
        board.Level.AssertQuiet();
    }

    /// <summary>The list with each run of equal neighbours taken once.</summary>
    private static List<string> Runs(List<string> items) => items.Where((x, i) => i == 0 || items[i - 1] != x).ToList();

    [Fact]
    public void The_slider_keeps_to_its_groove_at_its_top_speed_while_the_finger_runs_off_it_and_stands_still_when_let_go()
    {
        var board = LoadCross();
        // Three frames are few enough that the slider, which starts at x = -0.75, is still on its
        // way to J when its one-frame step is measured below.
        board.PressAndDrag(3, board.Pixel(0f, -0.8f));
        var from = board.At;
        Tw.Step();
        var step = (board.At - from).Magnitude;
        // The top speed is 3 units a second, so one frame covers 3 times the frame time; at 60
        // frames a second that would be 0.05.
        Assert.Equal(3f * Tw.Time.DeltaTime, step, 3);
        Assert.Equal(0f, board.At.y);
        Tw.Step(30);
        // The nearest point of its groove to a finger below J is J itself, where it turns down.
        Assert.Equal(board["D"], board.Slider.Point2);
        board.Level.Release(board.Pixel(0f, -0.8f));
        var rest = board.At;
        Tw.Step(10);
        Assert.Equal(rest, board.At);
        // Letting go leaves the target at the slider's own position, so it has nothing left to
        // move towards.
        Assert.Equal(board.Slider.Transform.Position, board.Slider.CurrentTargetPoint);
        board.Level.AssertQuiet();
    }

    /// <summary>
    /// Each row gives the kind of target, J's links in listed order and the name expected, null
    /// when no link can be taken. With the target at (0, 1), U at (-1, 1) and V at (1, 1) both lie
    /// 45 degrees off and E lies 90 degrees off, so the order of U and V decides.
    /// </summary>
    public static TheoryData<string, string[], string?> Junctions => new()
    {
        // Straight up from J: U and V score the same, and U is listed first.
        { "tie", ["U", "V", "E"], "U" },
        { "tie", ["V", "U", "E"], "V" },
        // An unusable point is passed over even when it points straight at the finger.
        { "unusable", ["X", "U", "V"], "U" },
        // Every link points away from the finger: the first usable one is taken all the same.
        { "away", ["E", "D"], "E" },
        { "none", ["X"], null },
    };

    [Theory]
    [MemberData(nameof(Junctions))]
    public void At_a_junction_the_slider_takes_the_usable_link_nearest_the_fingers_way_the_first_listed_of_equals(string why, string[] links, string? taken)
    {
        var board = PathBoard<PathSliderSlider>.Load(Tw, b =>
        {
            b.Point("S", -1f, -1f);
            b.Point("U", -1f, 1f);
            b.Point("V", 1f, 1f);
            b.Point("E", 1f, 0f);
            b.Point("D", 0f, -1f);
            b.Point("X", 0f, 1f).Useable = false;
            b.Point("J", 0f, 0f);
        }, "S", "U");
        var junction = board["J"];
        // J is built without links and gets them here, so that its list has the order of the row,
        // on which the ties depend.
        junction.Connections.AddRange(links.Select(l => board[l]));
        board.Slider.CurrentTargetPoint = junction.Transform.TransformPoint(new Vector3(0f, why == "away" ? 2f : 1f, 0f));
        // Seen from J, the target (-1, 1) lies 135 degrees from both E at (1, 0) and D at (0, -1),
        // so neither is nearer and the first listed is taken.
        if (why == "away") board.Slider.CurrentTargetPoint = junction.Transform.TransformPoint(new Vector3(-1f, 1f, 0f));

        // No finger is involved: the search works from the target set by hand above, makes the
        // junction Point1 and leaves its choice, or null, in Point2.
        board.Slider.FindNewPath(junction);

        Assert.Same(junction, board.Slider.GetPoint1());
        Assert.Equal(taken, board.Slider.GetPoint2()?.Name);
    }

    [Fact]
    public void A_slider_stuck_at_a_point_with_no_usable_link_stays_there_under_a_finger_until_a_new_path_is_found()
    {
        var board = PathBoard<PathSliderSlider>.Load(Tw, b =>
        {
            b.Point("S", -1f, 0f);
            b.Point("J", 0f, 0f, "S");
            b.Point("E", 1f, 0f, "J").Useable = false;
        }, "S", "J");
        // The only way on from J is closed, and so is the way back: S is closed once the slider is on its way.
        board["S"].Useable = false;
        board.PressAndDrag(10, board.Pixel(0.6f, 0f));
        Tw.Step(20);
        Assert.Equal((board["J"], null), (board.Slider.Point1, board.Slider.Point2));
        Assert.Equal(Vector2.Zero, board.At);

        // Opening E does not by itself give the slider a second point. It stays at J, with the
        // finger still down, until FindNewPath runs.
        board["E"].SetUseable(true);
        Tw.Step(5);
        Assert.Equal(Vector2.Zero, board.At);
        board.Slider.FindNewPath(board["J"]);
        board.Level.MoveFinger(board.Pixel(0.6f, 0f), board.Pixel(0.7f, 0f), 10);
        Assert.InRange(board.At.x, 0.65f, 0.75f);
        board.Level.Release(board.Pixel(0.7f, 0f));
        board.Level.AssertQuiet();
    }

    [Fact]
    public void At_most_one_point_is_reported_a_frame_even_when_both_ends_of_a_short_groove_are_within_reach()
    {
        var board = PathBoard<PathSliderSlider>.Load(Tw, b =>
        {
            b.Point("A", 0f, 0f);
            // The groove from A to B is only 0.004 long, so the slider is next to both ends at
            // once and could report two points in the same frame.
            b.Point("B", 0.004f, 0f, "A");
            b.Point("C", 1f, 0f, "B");
        }, "A", "B");
        var frames = new List<int>();
        board.Slider.SliderHitSlidePointList += _ => frames.Add(Tw.Time.FrameCount);
        board.PressAndDrag(10, board.Pixel(0.5f, 0f));
        board.Level.Release(board.Pixel(0.5f, 0f));
        Assert.Equal(frames.Count, frames.Distinct().Count());
        // Without this check the comparison above would also hold for an empty list.
        Assert.NotEmpty(frames);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void Hiding_the_item_drops_the_slider_touch_and_the_slider_stays_where_it_was()
    {
        var board = LoadCross();
        board.PressAndDrag(5, board.Pixel(-0.5f, 0f));
        Assert.Equal(1, board.Slider.TouchInt!.GetNumTouches());
        board.Puzzle.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var at = board.At;
        board.Level.MoveFinger(board.Pixel(-0.5f, 0f), board.Pixel(0f, 0f), 5);
        Assert.Equal(at, board.At);
        board.Level.Release(board.Pixel(0f, 0f));
        board.Level.AssertQuiet();
    }

    [Fact]
    public void A_drag_point_that_is_no_number_is_reported_and_passed_over_and_the_slider_goes_on_following_the_finger()
    {
        var board = LoadCross();
        board.PressAndDrag(5, board.Pixel(-0.5f, 0f));
        Tw.PointerMove(new Vector2(float.NaN, float.NaN));
        Tw.Step();
        Tw.PointerMove(new Vector2(float.PositiveInfinity, 0f));
        Tw.Step();
        // The same press is still held, so reaching x = 0.6 shows that the bad moves did not end
        // the drag.
        board.Level.MoveFinger(board.Pixel(-0.5f, 0f), board.Pixel(0.6f, 0f), 10);
        Tw.Step(5);
        board.AssertAt(0.6f, 0f, 0.01f);
        board.Level.Release(board.Pixel(0.6f, 0f));
        Assert.Contains("Ignoring touch moves to a point that is not a finite number: (NaN, NaN)", Tw.Warnings);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void A_slider_missing_a_point_says_so_and_stands_still_under_a_finger()
    {
        var board = PathBoard<PathSliderSlider>.Load(Tw, Cross, "S", "J", s => s.InitialPoint2 = null);
        Assert.Equal(["PathSliderSlider - InitialPoint1 or InitialPoint2 missing on Slider"], Tw.Errors);
        var at = board.At;
        board.PressAndDrag(10, board.Pixel(0f, 0f));
        Assert.Equal(at, board.At);
        board.Level.Release(board.Pixel(0f, 0f));
        // The press on the broken slider must not leave a touch or an input block behind once it
        // is lifted.
        Assert.Empty(board.Level.Level.Manager.mTouchArray);
        Assert.Equal(0, board.Level.Controller.InputBlockCount);
    }

    [Fact]
    public void An_item_without_a_slider_says_so_on_start_and_its_touches_go_to_the_camera()
    {
        var board = PathBoard<PathSliderSlider>.Load(Tw, Cross, "S", "J", item: i => i.Slider = null);
        Assert.Equal(["PuzzleItemPathSlider - Slider missing on Board"], Tw.Errors);
        var camera = board.Level.Level.Rig.SceneObject.AddComponent<TouchCounter>();
        Tw.Tap(board.SliderPixel);
        Assert.Equal(1, camera.Starts);
        // The slider is still where it was loaded, a quarter of the way from S at -1 to J at 0.
        Assert.Equal(Vector2.Zero, board.At - new Vector2(-0.75f, 0f));
        Assert.Empty(board.Level.Level.Manager.mTouchArray);
        Assert.Equal(0, board.Level.Controller.InputBlockCount);
    }

    /// <summary>
    /// Sits on the camera rig and counts the touch starts that arrive there, which shows that the
    /// item did not keep them.
    /// </summary>
    private sealed class TouchCounter : SceneComponent
    {
        public int Starts;

        public void TouchStart(ControlManagerBase.TouchInfo touch) => Starts++;
    }
}
