/*
 * Checks how a lever that turns between two limits comes to rest on one of its evenly spaced
 * steps. Each test loads one lever through RotorFace and moves it by one of three routes: placed
 * at an angle, dragged by a finger, or sent to a step by script. Frames then run, in most tests
 * until the lever's component switches itself off, and the resting angle is compared with 18
 * degrees times the step.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class PuzzleItemRotateBetweenPointsWithSegmentsTests : WorldTest
{
    // The defaults: 0..90 degrees cut into 5 steps, so detents at 0, 18, 36, 54, 72 and 90.
    private RotorFace<PlacedLever> Face(Action<PlacedLever>? configure = null) =>
        RotorFace<PlacedLever>.Load(Tw, l => configure?.Invoke(l));

    [Theory]
    [InlineData(8f, 0)]
    // Halves go to the even detent.
    [InlineData(9f, 0)]
    [InlineData(27f, 2)]
    [InlineData(80f, 4)]
    // A hair off a detent, its last step slower than the speed at which a rotor stops.
    [InlineData(36.0005f, 2)]
    [InlineData(71.9995f, 4)]
    public void A_released_lever_snaps_to_the_nearest_of_its_six_detents(float released, int detent)
    {
        // Step 9 matches none of the detents 0 to 5, so the lever has no detent to be solved on
        // here.
        var face = Face(l => l.SolvedSegment = 9);
        var lever = face.Rotor;
        lever.Place(released);
        // Asked before any frame runs, so this checks the rounding apart from the movement: 80 /
        // 18 = 4.44 gives 4, and 27 / 18 = 1.5 goes to 2.
        Assert.Equal(detent, lever.GetClosestSegment());
        Assert.True(face.RunUntilAsleep(3f));
        Assert.Equal(18f * detent, lever.GetAbsoluteRotation(), 3);
        Assert.Equal(18f * detent, lever.TotalRotation, 4);
        Assert.Equal(detent, lever.Segment);
    }

    [Fact]
    public void Held_against_its_upper_limit_the_lever_is_solved_at_once_reports_the_limit_and_drops_the_finger()
    {
        var face = Face(l => l.SolvedSegment = 5);
        var lever = face.Rotor;
        var events = new List<string>();
        lever.OnHitUpperLimit += (_, _) => events.Add("hit upper");
        lever.OnLeaveLowerLimit += (_, _) => events.Add("leave lower");
        var changes = new List<(int, int)>();
        lever.OnSegmentChange += (_, e) => changes.Add((e.OldSegment, e.NewSegment));

        face.Press(0f);
        // Twenty moves of 5.5 degrees take the finger 20 degrees past the limit at 90. The checks
        // before the release show that the lever lets go by itself.
        face.Sweep(0f, 110f, 20);
        Assert.True(lever.IsSolved());
        Assert.Equal(0, lever.TouchInt!.GetNumTouches());
        Assert.Equal(90f, lever.GetAbsoluteRotation(), 3);
        face.Release();
        Tw.StepSeconds(1f);

        Assert.Equal(["leave lower", "hit upper"], events);
        Assert.Equal([(0, 1), (1, 2), (2, 3), (3, 4), (4, 5)], changes);
        Assert.True(lever.IsSolved());
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(5, 0f)]
    [InlineData(-1, 0f)]
    [InlineData(2, 36f)]
    public void A_scripted_move_to_a_step_springs_the_lever_there_and_reports_the_move_finished_and_one_outside_the_steps_finishes_at_once(
        int step, float angle)
    {
        var face = Face(l => l.SolvedSegment = 9);
        var lever = face.Rotor;
        var scripted = lever.GetComponent<AITouchInterface>()!;
        var finished = 0;
        scripted.OnAIEndList += () => finished++;

        scripted.PressAndMove(step);
        // An angle of 0 marks the steps outside the range, whose move must report its end inside
        // the call, before a frame runs. Step 2 is still on its way to 2 * 18 = 36.
        Assert.Equal(angle == 0f ? 1 : 0, finished);
        Tw.Until("the move is finished", () => finished == 1, 20f);
        Assert.True(face.RunUntilAsleep(3f));
        Assert.Equal(angle, lever.GetAbsoluteRotation(), 3);
        // Counted again after the lever sleeps, so a second report while settling would fail.
        Assert.Equal(1, finished);
    }

    /// <summary>A lever whose unit tests put it at an angle directly.</summary>
    public sealed class PlacedLever : PuzzleItemRotateBetweenPointsWithSegments
    {
        public void Place(float totalRotation)
        {
            // RunUntilAsleep stops as soon as the component is off, so a lever left asleep would
            // end the wait without having snapped.
            WakeUp();
            TotalRotation = totalRotation;
        }
    }
}
