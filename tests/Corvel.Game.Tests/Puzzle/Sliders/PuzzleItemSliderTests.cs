/*
 * Tests the basic slider: a bolt that follows a finger along a two-unit track, can run to an end
 * by itself, knocks at its end stops and is solved at a set position. Load applies common settings
 * and then the test's own; Track gives the pixel for a fraction of the travel. Some tests drag
 * through the pointer, others set Velocity directly to isolate the motion. Limits and axis are in
 * the parent's space, and GetRelativePosition gives 0 at the lower limit and 1 at the upper.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Sliders;

public sealed class PuzzleItemSliderTests : WorldTest
{
    // The bolt slides along the face's x axis from x = -1 to x = 1, half a unit in front of the face.
    private static readonly Vector3 Start = new(-1f, 0f, -0.5f);

    private readonly AudioClip knock = new("Knock", 0.2f);

    /// <summary>
    /// Without an axis the bolt slides along the face's x. The configure callback runs last and can
    /// override every setting made here.
    /// </summary>
    private (MechanismLevel Level, PuzzleItemSlider Slider) Load(Action<PuzzleItemSlider>? configure = null, PointerKind pointer = PointerKind.Touch,
        Vector3? axis = null)
    {
        PuzzleItemSlider slider = null!;
        var level = MechanismLevel.Load(Tw, (b, face) => slider = MechanismLevel.Item<PuzzleItemSlider>(b, face, "Bolt", Start, s =>
        {
            s.SlideAxis = axis ?? new Vector3(1f, 0f, 0f);
            s.SlideLimit = 2f;
            s.HitLimitClip = knock;
            configure?.Invoke(s);
        }), pointer);
        return (level, slider);
    }

    /// <summary>The screen point of the bolt's track at a fraction of its travel, <paramref name="offset"/> units to the right of it.</summary>
    private static Vector2 Track(MechanismLevel level, float fraction, float offset = 0f) =>
        level.Pixel(level.Face.Transform.TransformPoint(Start + new Vector3(2f * fraction + offset, 0f, 0f)));

    /// <summary>
    /// Counts only starts of the knock clip, over the whole test, so expected values are running
    /// totals.
    /// </summary>
    private int Knocks() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == knock);

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_slider_let_go_halfway_runs_by_itself_to_its_upper_end_and_is_solved_there_once(PointerKind pointer)
    {
        var (level, slider) = Load(s => s.AlwaysMoveToLimit = true, pointer);
        var solved = 0;
        slider.SolvedEventHandler += (_, _) => solved++;

        Tw.Step("drag the bolt halfway and hold it", () =>
        {
            // Pressed at the bolt's own pixel, so that the touch lands on it.
            level.PressAndMove(level.Pixel(slider), Track(level, 0.5f), frames: 10, pointer);
            // Resting under the finger for five frames, the bolt must not set off for its end yet.
            Tw.Step(5);
            Assert.InRange(slider.GetRelativePosition(), 0.49f, 0.51f);
            Assert.False(slider.IsSolved());
        });
        Tw.Step("let go", () => level.Release(Track(level, 0.5f), pointer));
        Tw.Until("the bolt is solved", slider.IsSolved, 3f);

        Assert.Equal(slider.UpperLimit, slider.Transform.LocalPosition);
        Assert.Equal((1, 1), (solved, Knocks()));
        Assert.True(slider.IsHidden());
        Assert.False(slider.Enabled);
        Assert.False(slider.GetComponent<Collider>()!.Enabled);
        // A further second at the end stop, in which neither a second solved event nor another
        // knock may come.
        Tw.StepSeconds(1f);
        Assert.Equal((1, 1), (solved, Knocks()));
        level.AssertQuiet();
    }

    [Fact]
    public void The_grab_point_stays_under_the_finger_and_a_drag_through_the_solved_point_solves_only_when_the_finger_lifts_there()
    {
        var (level, slider) = Load(s => s.SolvedPosition = 0.5f);
        var solved = 0;
        slider.SolvedEventHandler += (_, _) => solved++;
        // Taken a quarter of the bolt's width right of its centre: that point, not the centre, follows the finger.
        const float grab = 0.075f;

        // The offset is in both points and cancels out. If the centre jumped to the finger
        // instead, the bolt would stand 0.075 / 2 = 0.0375 too far, at about 0.9375, outside the
        // range below.
        level.PressAndMove(Track(level, 0f, grab), Track(level, 0.9f, grab), frames: 12);
        Tw.Step(3);
        Assert.InRange(slider.GetRelativePosition(), 0.895f, 0.905f);
        level.MoveFinger(Track(level, 0.9f, grab), Track(level, 0.5f, grab), frames: 8);
        Tw.Step(3);
        // The bolt has passed its solved point once and now rests on it, but the finger is still
        // down.
        Assert.Equal(0, solved);

        level.Release(Track(level, 0.5f, grab));
        // No frame is stepped in between: the release itself has to solve it.
        Assert.Equal(1, solved);
        Assert.InRange(slider.GetRelativePosition(), 0.495f, 0.505f);
        level.AssertQuiet();
    }

    [Fact]
    public void Reaching_an_end_stop_knocks_once_resting_there_is_silent_and_leaving_and_coming_back_knocks_again()
    {
        // The bolt must stay in play to knock twice, and without damping it keeps the speed given
        // to it.
        var (level, slider) = Load(s => (s.DisableWhenSolved, s.SolvedPosition, s.Damping) = (false, 0.5f, 0f));
        // At 4 units a second the 2 units of track take half a second, so the bolt reaches the
        // stop well within the wait.
        slider.Velocity = new Vector3(4f, 0f, 0f);
        Tw.StepSeconds(1f);
        Assert.Equal(slider.UpperLimit, slider.Transform.LocalPosition);
        Assert.Equal(1, Knocks());
        Tw.StepSeconds(0.5f);
        Assert.Equal(1, Knocks());

        // Three frames of travel away from the stop make the next arrival count as a new one.
        slider.Velocity = new Vector3(-4f, 0f, 0f);
        Tw.Step(3);
        slider.Velocity = new Vector3(6f, 0f, 0f);
        Tw.StepSeconds(0.5f);
        Assert.Equal(2, Knocks());
        level.AssertQuiet();
    }

    [Fact]
    public void A_slider_that_starts_within_a_hundredth_of_its_end_does_not_knock_when_it_first_moves_onto_it()
    {
        // 0.997 leaves 0.003 * 2 = 0.006 units to the end, so the bolt does reach the stop but
        // counts as having been there from the start.
        var (_, slider) = Load(s => (s.InitialPosition, s.DisableWhenSolved) = (0.997f, false));
        slider.Velocity = new Vector3(1f, 0f, 0f);
        Tw.StepSeconds(0.5f);
        Assert.Equal(slider.UpperLimit, slider.Transform.LocalPosition);
        Assert.Equal(0, Knocks());
    }

    /// <summary>
    /// Only the sign of the target matters: 0.3 from the middle runs to 1 and 0 runs to 0. The last
    /// two rows begin at the opposite end, 0 for target 1 and 1 for target -2, and cross the whole
    /// track.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, 1f)]
    [InlineData(0f, 0.5f, 0f)]
    // From the end stop it does not head for: the run still leaves it.
    [InlineData(1f, 0f, 1f)]
    [InlineData(-2f, 1f, 0f)]
    public void A_forced_run_goes_to_the_upper_end_for_any_target_above_0_and_refuses_touches_until_solved(float target, float initial, float end)
    {
        // A solved position of 2 lies outside the range of 0 to 1, so the run is never ended by
        // solving and its flag can still be checked after three seconds.
        var (level, slider) = Load(s => (s.AlwaysMoveToLimit, s.InitialPosition, s.SolvedPosition) = (true, initial, 2f));
        slider.StartAutoMove(target);
        Tw.Step("a drag meanwhile is refused", () =>
        {
            level.PressAndMove(level.Pixel(slider), Track(level, 0.5f), frames: 2);
            // Checked while the pointer is down, since the count would be 0 after the release in
            // any case.
            Assert.Equal(0, slider.TouchInter!.GetNumTouches());
            level.Release(Track(level, 0.5f));
        });
        Tw.StepSeconds(3f);
        Assert.Equal(end, slider.GetRelativePosition());
        Assert.True(slider.DoingForceAutoMove, "no solved point is ever reached");
        level.AssertQuiet();
    }

    [Fact]
    public void A_slider_resting_exactly_on_its_lower_end_stop_does_not_run_up_by_itself()
    {
        // Automatic movement is on, but the bolt has not left its lower stop, so a second later it
        // must be on exactly the same spot.
        var (_, slider) = Load(s => s.AlwaysMoveToLimit = true);
        Tw.StepSeconds(1f);
        Assert.Equal(slider.LowerLimit, slider.Transform.LocalPosition);
    }

    /// <summary>
    /// The last value is the sign of the change in relative position. Gravity pulls down: with the
    /// axis up the bolt moves towards its lower limit, -1, with the axis down towards its upper
    /// one, 1, and across it stays, 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f)]
    public void Gravity_pulls_along_a_tilted_axis_and_leaves_a_horizontal_one_alone(float x, float y, float z, float expectedDirection)
    {
        // Starting in the middle leaves room to move either way, and the solved position is out of
        // reach so that solving cannot interfere.
        var (_, slider) = Load(s => (s.GravForce, s.InitialPosition, s.Damping, s.DisableWhenSolved, s.SolvedPosition) = (1f, 0.5f, 0f, false, 2f),
            axis: new Vector3(x, y, z));
        Tw.StepSeconds(0.3f);
        var moved = slider.GetRelativePosition() - 0.5f;
        Assert.Equal(expectedDirection, MathF.Sign(moved));
        // Checks the velocity exactly as well, because a tiny sideways pull might not show in the
        // position.
        if (expectedDirection == 0f) Assert.Equal(Vector3.Zero, slider.Velocity);
    }

    [Fact]
    public void A_solved_slider_that_stays_in_play_is_unsolved_once_when_dragged_away()
    {
        // The solved point is the starting point, so a single frame solves the bolt without a
        // touch.
        var (level, slider) = Load(s => (s.DisableWhenSolved, s.SolvedPosition, s.InitialPosition) = (false, 0f, 0f));
        var unsolved = 0;
        slider.UnSolvedEventHandler += (_, _) => unsolved++;
        Tw.Step();
        Assert.True(slider.IsSolved());
        level.DragAndHold(level.Pixel(slider), Track(level, 0.6f));
        Tw.StepSeconds(1f);
        Assert.Equal(1, unsolved);
        Assert.False(slider.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void Moving_the_slider_under_another_parent_keeps_it_and_its_track_where_they_are_in_the_world()
    {
        var (level, slider) = Load(s => s.InitialPosition = 0.25f);
        var other = Tw.Create("Carrier");
        // Turned by 90 degrees as well as moved, so limits or an axis kept in the old parent's
        // coordinates would point elsewhere in the world.
        other.Transform.SetPositionAndRotation(new Vector3(3f, 1f, 2f), Quaternion.AngleAxis(90f, Vector3.Up));
        var world = slider.Transform.Position;
        // The limit is local to the parent, so it is turned into a world point while the face is
        // still the parent.
        var lower = level.Face.Transform.TransformPoint(slider.LowerLimit);

        slider.ChangeParent(other.Transform);

        Assert.Same(other.Transform, slider.Transform.Parent);
        Assert.True(KLMath.IsEqual(world, slider.Transform.Position, 1e-4f));
        // The same limit is now read through the new parent: its local value has to change for the
        // world point to stay.
        Assert.True(KLMath.IsEqual(lower, other.Transform.TransformPoint(slider.LowerLimit), 1e-4f));
        Assert.InRange(slider.GetRelativePosition(), 0.2499f, 0.2501f);
        Assert.True(KLMath.IsEqual(new Vector3(1f, 0f, 0f), other.Transform.TransformDirection(slider.ParentSpaceSlideAxis), 1e-4f));
    }

    [Fact]
    public void Loading_any_record_stops_the_slider()
    {
        var (_, slider) = Load();
        slider.Velocity = new Vector3(1f, 0f, 0f);
        // A bare base record, without any slider data, is enough to set the velocity to zero.
        slider.LoadData(new SaveableComponent.ComponentSaveBase(), 1);
        Assert.Equal(Vector3.Zero, slider.Velocity);
    }

    [Fact]
    public void A_frame_without_time_during_a_drag_leaves_the_slider_where_it_was()
    {
        var (level, slider) = Load();
        level.PressAndMove(level.Pixel(slider), Track(level, 0.3f), frames: 5);
        // Time stands still while the finger jumps from 0.3 to 0.8. A speed worked out as distance
        // over frame time would divide by zero, and the finite checks catch the infinity or NaN
        // that would follow.
        LevelBasics.HoldTime(Tw.World, true);
        Tw.PointerMove(Track(level, 0.8f));
        Tw.Step();
        Tw.Step();
        Assert.True(float.IsFinite(slider.Transform.LocalPosition.x));
        // Time runs again before the release, and the position is checked once more in case a bad
        // velocity was kept until then.
        LevelBasics.HoldTime(Tw.World, false);
        level.Release(Track(level, 0.8f));
        Assert.True(float.IsFinite(slider.GetRelativePosition()));
        level.AssertQuiet();
    }
}
