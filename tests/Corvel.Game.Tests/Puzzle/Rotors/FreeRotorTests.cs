/*
 * Turns the free rotors with a simulated finger and checks where they stop, bounce, snap or
 * settle, and whether that solves them. RotorFace loads a rotor of the wanted type, applies the
 * test's settings and offers Press, MoveTo, Sweep, Turn and Release at given angles. After a
 * release the rotor runs on by itself, so tests step the world, often until the rotor has gone to
 * sleep, before they read its angle. What happens on the way is caught by a FrameProbe.
 */
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class FreeRotorTests : WorldTest
{
    /// <summary>A flick: the finger jumps 30 degrees in one frame and lifts, leaving the rotor at its top speed.</summary>
    private static void Flick<T>(RotorFace<T> face) where T : PuzzleItemRotateBase
    {
        face.Press(0f);
        face.MoveTo(30f);
        face.Release();
    }

    /// <summary>
    /// At 360 degrees a second the rotor hits its limit of 90, comes back at 36 and runs all the
    /// way to 0, unsolved. At 30 it stops dead at 90 and is solved.
    /// </summary>
    [Theory]
    [InlineData(360f, -36f, 0f, false)]
    [InlineData(30f, 0f, 90f, true)]
    public void A_rotor_arriving_fast_at_its_limit_bounces_back_at_a_tenth_of_its_speed_and_one_arriving_slow_stops_there_solved(
        float topSpeed, float bouncedAt, float restsAt, bool solved)
    {
        // Damping is 0, so the rotor keeps its speed between the limits and the rebound comes out
        // at exactly a tenth.
        var face = RotorFace<PuzzleItemFreeRotateBetweenPoints>.Load(Tw, r => (r.MaxAngularVelocity, r.Damping) = (topSpeed, 0f));
        var rotor = face.Rotor;
        var (slowest, highest) = (0f, 0f);
        // The probe keeps extremes that the final state no longer shows. The lowest velocity
        // starts from 0, so a result of 0 means that the rotor never ran backwards.
        Tw.Create<FrameProbe>("Probe").Check = () =>
        {
            slowest = MathF.Min(slowest, rotor.AngularVelocity);
            highest = MathF.Max(highest, rotor.GetAbsoluteRotation());
        };
        Flick(face);
        // The rotor disables itself once at rest; the 8 seconds bound the wait if it does not.
        Tw.RunUntil(() => !rotor.Enabled, 8f);

        Assert.Equal(90f, highest, 3);
        Assert.Equal(bouncedAt, slowest, 2);
        Assert.Equal(restsAt, rotor.GetAbsoluteRotation(), 3);
        Assert.Equal(solved, rotor.IsSolved());
    }

    [Fact]
    public void Dragged_hard_into_its_limit_it_never_bounces_while_held()
    {
        var face = RotorFace<PuzzleItemFreeRotateBetweenPoints>.Load(Tw, r => r.RequiresReleaseToSolve = true);
        var rotor = face.Rotor;
        var backwards = false;
        // Once set, the flag stays set, and frames in which the rotor is not touched do not count.
        Tw.Create<FrameProbe>("Probe").Check = () => backwards |= rotor.IsTouched() && rotor.AngularVelocity < 0f;
        face.Press(0f);
        // The finger goes 50 degrees past the limit and then stays there for 15 more moves, while
        // the rotor stands at 90.
        face.Sweep(0f, 140f, 25);
        for (var i = 0; i < 15; i++) face.MoveTo(140f);

        Assert.False(backwards);
        Assert.Equal(90f, rotor.GetAbsoluteRotation(), 3);
        Assert.False(rotor.IsSolved());
        // The release comes after the checks, so they describe a rotor still held; being at the
        // limit does not solve it while a release is required.
        face.Release();
    }

    [Fact]
    public void An_inactive_bouncing_rotor_neither_solves_nor_unsolves_until_it_is_active_again()
    {
        var face = RotorFace<PuzzleItemFreeRotateBetweenPoints>.Load(Tw);
        var rotor = face.Rotor;
        face.Turn(0f, 95f);
        Tw.Step(3);
        Assert.True(rotor.IsSolved());

        rotor.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        // The reset clears the solved flag. With no new touch, the rotor stays unsolved for as
        // long as it is inactive and is solved again within two steps of becoming active.
        rotor.ResetPuzzle();
        Tw.Step(10);
        Assert.False(rotor.IsSolved());
        rotor.SetState(PuzzleItemBase.PuzzleStates.Active);
        Tw.Step(2);
        Assert.True(rotor.IsSolved());
    }

    /// <summary>
    /// The band does not reach across zero: with a solved angle of 0, a release at -0.5 reads as
    /// 359.5 and is not solved, while 0.5 is. Around 90 with a tolerance of 5, 93 is drawn back to
    /// 90, but 97 is 7 degrees off and stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -0.5f, 0f, false, 359.5f)]
    [InlineData(0f, 1f, 0.5f, 0f, true, 0.5f)]
    [InlineData(90f, 5f, 93f, 500f, true, 90f)]
    [InlineData(90f, 5f, 97f, 500f, false, 97f)]
    public void A_rotor_released_within_its_band_of_the_solved_angle_is_solved_and_drawn_onto_it_when_it_snaps(float solvedAngle,
        float tolerance, float releasedAt, float snap, bool solved, float restsAt)
    {
        var face = RotorFace<PuzzleItemFreeRotateToAngle>.Load(Tw, r => (r.SolvedAngle, r.Tolerance, r.SnapToAngleSpeed) = (solvedAngle, tolerance, snap));
        face.Turn(0f, releasedAt);
        Tw.StepSeconds(2f);
        Assert.Equal(solved, face.Rotor.IsSolved());
        // A finger leaves the rotor within a fiftieth of a degree of where it lifted.
        Assert.Equal(restsAt, face.Rotor.TotalRotation, 0.05f);
    }

    /// <summary>
    /// Nearness is measured round the circle: from 2 to 355 is 7 degrees backwards, which ends at
    /// 355 with -1 full turns. A target of -90 counts as 270. At 105, equally far from 100 and 110,
    /// the rotor goes to 100. At 90 degrees from its target it stays where it was left.
    /// </summary>
    [Theory]
    [InlineData(355f, new float[0], 2f, 355f, -1, true)]
    [InlineData(355f, new float[0], -10f, 355f, -1, true)]
    [InlineData(-90f, new float[0], 265f, 270f, 0, true)]
    [InlineData(180f, new[] { 100f, 110f }, 105f, 100f, 0, true)]
    [InlineData(180f, new float[0], 90f, 90f, 0, false)]
    public void A_spun_rotor_released_near_a_target_is_solved_and_drawn_onto_it_the_shorter_way(float target, float[] others,
        float releasedAt, float restsAt, int turns, bool solved)
    {
        var face = RotorFace<PuzzleItemSpinToPoint>.Load(Tw, r => (r.TargetAngle, r.OtherTargets) = (target, [.. others]));
        face.Turn(0f, releasedAt);
        Assert.True(face.RunUntilAsleep());
        Assert.Equal(solved, face.Rotor.IsSolved());
        Assert.Equal(restsAt, face.Rotor.TotalRotation, 1);
        Assert.Equal(turns, face.Rotor.NumFullRotations);
    }

    [Fact]
    public void A_sprung_rotor_released_away_from_its_rest_angle_settles_there()
    {
        var face = RotorFace<PuzzleItemAutoRotateBetweenPointsWithSpring>.Load(Tw, r => (r.SpringTargetAngle, r.SpringStrength) = (30f, 20f));
        face.Turn(0f, 80f);
        Assert.True(face.RunUntilAsleep());
        // A precision of 0 compares whole degrees, so the spring may come to rest slightly off 30.
        Assert.Equal(30f, face.Rotor.GetAbsoluteRotation(), 0);
    }

    [Fact]
    public void Gravity_without_a_centre_of_mass_is_reported_once_and_the_rotor_only_damps()
    {
        var face = RotorFace<PuzzleItemFreeRotate>.Load(Tw, r => r.Gravity = true);
        face.Turn(0f, 40f);
        Assert.True(face.RunUntilAsleep());
        Assert.Equal(40f, face.Rotor.GetAbsoluteRotation(), 0);
        // The list holds a single entry although the rotor ran for many frames, so the error is
        // not repeated on each one.
        Assert.Equal(["Gravity without a centre of mass (Com) on Rotor; it swings by no gravity"], Tw.Errors);
    }
}
