/*
 * Drives a rotate maze by pointer and checks the plate, the ball, their sounds and the links
 * between corners. Load builds a RotateMazeBox with three clips, so that plays can be counted in
 * the audio log. A solving run has a fixed order: the plate must be turned first to bring B onto
 * G, and only then can the ball be dragged over the joint to H. The other tests leave the plate
 * unturned, where the ball can move only between A and B.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

public sealed class PuzzleItemRotateMazeTests : WorldTest
{
    private readonly AudioClip click = new("Click", 0.05f);
    private readonly AudioClip knock = new("Knock", 0.1f);
    private readonly AudioClip rolling = new("Rolling", 2f);

    /// <summary>
    /// The clips are assigned during scene building, before the components run their first frame.
    /// </summary>
    private RotateMazeBox Load(PointerKind pointer = PointerKind.Touch) => RotateMazeBox.Load(Tw, box =>
    {
        box.Plate.RotateClicks.Add(click);
        box.Ball.HitEndClip.Add(knock);
        box.Ball.SlidingClip = rolling;
    }, pointer: pointer);

    private int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void Turning_the_plate_joins_its_groove_to_the_frame_and_the_ball_dragged_across_reaches_the_solution_and_ends_its_touch(PointerKind pointer)
    {
        var box = Load(pointer);
        var solved = 0;
        box.Maze.SolvedEventHandler += (_, _) => solved++;
        Assert.True(box.Asleep);

        Tw.Step("turn the plate a quarter turn", () => box.TurnPlateQuarter(pointer));
        Tw.Step("the plate clicked every 15 degrees and the ball turned with it", () =>
        {
            Tw.Step(5);
            // One click for each 15-degree line passed; the finger's turn overshoots 90 and passes that line again.
            Assert.InRange(Plays(click), 6, 8);
            Assert.Equal(90f, box.Plate.GetAbsoluteRotation(), 2);
            box.AssertBallAt(0f, -0.25f);
            Assert.Equal([box["G"]], box["B"].LinkedNodes);
        });
        Tw.Until("the maze sleeps again", () => box.Asleep, 5f);

        Tw.Step("drag the ball up through B onto the frame and on to H", () =>
        {
            // The finger aims first at the joint of B and G, then at 1.3, beyond H at 1, so the
            // ball is pulled right up against the end of the groove.
            box.PressBallAndDrag(15, pointer, box.Pixel(0f, 0.5f), box.Pixel(0f, 1.3f));
            Tw.Step(5);
        });
        Tw.Step("solved once, and the ball's touch ended without a touch end", () =>
        {
            Assert.Equal(1, solved);
            box.AssertBallAt(0f, 1f);
            Assert.Equal((box["G"], box["H"]), (box.Ball.CurrentPoint1, box.Ball.CurrentPoint2));
            // The finger is still down here, so a count of zero means that solving itself ended
            // the ball's touch. The release below must then cope with a touch already gone and not
            // solve a second time.
            Assert.Equal(0, box.Ball.GetComponent<TouchInterface>()!.GetNumTouches());
        });
        box.Level.Release(box.Pixel(0f, 1.3f), pointer);
        Tw.Until("everything sleeps", () => box.Asleep, 5f);
        Assert.False(box.Ball.SlideSource!.IsPlaying);
        Assert.Equal(1, solved);
        box.Level.AssertQuiet();
    }

    [Fact]
    public void Dragged_faster_than_its_top_speed_the_ball_advances_exactly_that_far_a_frame_at_full_volume_and_knocks_once_at_the_end()
    {
        var box = Load();
        box.Ball.MaxVel = 0.6f;
        var from = box.BallPixel;
        Tw.PointerDown(from);
        Tw.Step(2);
        // The finger jumps 0.7 ahead of the ball at -0.25, far more than one frame at 0.6 a second
        // allows, so the speed limit alone sets the advance.
        Tw.PointerMove(box.Pixel(0.45f, 0f));
        var before = box.At.x;
        Tw.Step();
        Assert.Equal(0.6f * Tw.Time.DeltaTime, box.At.x - before, 4);
        Assert.Equal(1f, box.Ball.SlideSource!.Volume);
        Assert.True(box.Ball.SlideSource.IsPlaying);

        box.Level.MoveFinger(box.Pixel(0.45f, 0f), box.Pixel(0.9f, 0f), 30);
        // From -0.25 to B at 0.5 is 0.75, which takes 1.25 seconds at 0.6 a second. That is about
        // 38 frames at 30 a second, so the 30 frames of the drag are too few without these ten.
        Tw.Step(10);
        box.AssertBallAt(0.5f, 0f);
        Assert.Equal(1, Plays(knock));
        box.Level.Release(box.Pixel(0.9f, 0f));
        Assert.False(box.Ball.SlideSource.IsPlaying);
        // Neither pushing on against the end nor letting go may knock again.
        Assert.Equal(1, Plays(knock));
        box.Level.AssertQuiet();
    }

    [Fact]
    public void A_touch_that_misses_ball_and_plate_goes_to_the_camera_and_wakes_nothing_and_a_corner_not_the_solution_solves_nothing()
    {
        var box = Load();
        // The plate reaches 0.8 from the centre and the maze's own box 1.3, so this point lies on
        // the maze but off both plate and ball.
        Tw.Tap(box.Pixel(1.1f, -1.1f));
        Assert.True(box.Asleep);
        box.PressBallAndDrag(10, PointerKind.Touch, box.Pixel(-0.8f, 0f));
        // The finger goes past A at -0.5 and the ball must stop on the corner exactly, with no
        // tolerance.
        Assert.Equal(box["A"].Transform.Position, box.Ball.Transform.Position);
        Assert.False(box.Maze.IsSolved());
        box.Level.Release(box.Pixel(-0.8f, 0f));
        box.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(0.0099f, true)]
    [InlineData(0.011f, false)]
    public void A_plate_corner_is_linked_to_a_frame_corner_only_within_a_hundredth(float offset, bool linked)
    {
        var box = Load();
        box["G"].Transform.Position = box["B"].Transform.Position + new Vector3(offset, 0f, 0f);
        // Moving G does the work of a plate turn here, and the links are recomputed by a direct
        // call so that the distance alone decides.
        box["B"].UpdateConnections();
        Assert.Equal(linked, box["B"].LinkedNodes.Contains(box["G"]));
    }
}
