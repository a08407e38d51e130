using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The chronometer's clock dial on the rotor face, turned by a finger circling its centre, with a minute and an
/// hour hand beside it whose scene pose (no turn) is the solution time. The hands start a quarter of an hour away
/// unless a row says otherwise, so half a turn of the dial forwards sets them right.
/// </summary>
public sealed class PuzzleItemClockTests : WorldTest
{
    private static RotorFace<PuzzleItemClock> Load(TestWorld tw, Action<PuzzleItemClock>? configure = null)
    {
        Transform minute = null!, hour = null!;
        return RotorFace<PuzzleItemClock>.Load(tw, build: obj =>
        {
            minute = tw.Create("MinuteHand", obj.Transform.Parent!.SceneObject).Transform;
            hour = tw.Create("HourHand", obj.Transform.Parent!.SceneObject).Transform;
        }, configure: c =>
        {
            (c.MinuteHand, c.HourHand, c.InitialHourOffset) = (minute, hour, -0.25f);
            configure?.Invoke(c);
        });
    }

    /// <summary>Where the hands are turned, in degrees about their axis, away from the solution time.</summary>
    private static (float Minute, float Hour) HandsOffTime(PuzzleItemClock clock) =>
        (Quaternion.Angle(clock.MinuteHand!.LocalRotation, Quaternion.Identity), Quaternion.Angle(clock.HourHand!.LocalRotation, Quaternion.Identity));

    [Theory]
    // A quarter of an hour out, set right by half a turn forwards.
    [InlineData(-0.25f, 180f, true, true)]
    [InlineData(-0.25f, 180f, false, false)]
    // Two and a half minutes out: more than the minute that counts as right.
    [InlineData(-0.25f, 150f, true, false)]
    // An offset outside -12..0 is brought into it: 11.75 hours on is a quarter of an hour back.
    [InlineData(11.75f, 180f, true, true)]
    public void Turned_back_to_the_scene_s_time_and_let_go_the_clock_is_solved_only_once_it_has_a_solution(float offset, float turn, bool hasSolution, bool solved)
    {
        var face = Load(Tw, c => c.InitialHourOffset = offset);
        var clock = face.Rotor;
        var (minute, hour) = HandsOffTime(clock);
        Assert.Equal(90f, minute, 0.01f);
        Assert.Equal(7.5f, hour, 0.01f);

        clock.SetHasSolution(hasSolution);
        face.Turn(0f, turn);
        Tw.Step(2);
        Assert.Equal(solved, clock.IsSolved());
        if (solved)
        {
            Assert.Equal(0f, clock.AngularVelocity);
            var (m, h) = HandsOffTime(clock);
            Assert.True(m < 6f && h < 0.5f, $"the hands show the scene's time to within a minute, not {m} and {h} degrees off it");
        }
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_dial_held_on_the_right_time_is_solved_when_let_go_and_unsolved_again_when_turned_away()
    {
        var face = Load(Tw, c => c.HasSolution = true);
        var clock = face.Rotor;
        var (solved, unsolved) = (0, 0);
        clock.SolvedEventHandler += (_, _) => solved++;
        clock.UnSolvedEventHandler += (_, _) => unsolved++;

        Tw.Step("turn the hands onto the time and hold them there", () =>
        {
            face.Press(0f);
            face.Sweep(0f, 180f, 30);
            for (var i = 0; i < 10; i++) face.MoveTo(180f);
        });
        Assert.False(clock.IsSolved());
        face.Release();
        Tw.Step();
        Assert.Equal((1, 0), (solved, unsolved));

        face.Turn(0f, 60f);
        Assert.Equal((1, 1), (solved, unsolved));
        Assert.False(clock.IsSolved());
        face.Level.AssertNoTouchesLeft();
    }

    [Fact]
    public void A_part_set_clock_comes_back_from_the_slot_file_with_its_hands_agreeing_with_its_dial_and_still_solvable()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var face = Load(sw.Tw);
        sw.Saves.RegisterSavers();
        face.Rotor.SetHasSolution(true);
        face.Turn(0f, 90f);
        Assert.True(face.RunUntilAsleep());
        var (dial, hands) = (face.Rotor.GetAbsoluteRotation(), HandsOffTime(face.Rotor));
        sw.SaveAndWait(0);

        var fresh = Load(sw.Tw);
        var clock = fresh.Rotor;
        sw.Saves.RegisterSavers();
        var solved = 0;
        clock.SolvedEventHandler += (_, _) => solved++;
        sw.Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());

        Assert.Equal(dial, clock.GetAbsoluteRotation(), 3);
        var (minute, hour) = HandsOffTime(clock);
        Assert.Equal(hands.Minute, minute, 0.01f);
        Assert.Equal(hands.Hour, hour, 0.01f);
        Assert.True(clock.HasSolution);
        Assert.False(clock.IsSolved());

        fresh.Turn(0f, 180f - dial);
        sw.Tw.Step(2);
        Assert.Equal(1, solved);
        Assert.Empty(sw.Tw.Errors);
    }
}
