/*
 * Drags a chronometer slider with a simulated finger and checks where it settles, when it counts
 * as solved, how far its cog travels and what a save slot restores. A test builds its level with
 * Load, turns notch numbers into screen pixels with Notch, and lets the world step until the
 * slider has settled before it asserts. Positions are measured along the slide axis from the lower
 * limit, so dividing by Gap gives a notch number. The save test runs in its own SaveWorld instead
 * of the shared Tw.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The chronometer's side slide button on the mechanism face: notches 0.6 apart along the face's x axis from
/// x = -0.3 (two notches unless a case says three), dragged by a finger; a cog above it follows it up the face.
/// </summary>
public sealed class ChronometerSpringSliderTests : WorldTest
{
    /// <summary>
    /// Spacing of the notches. Cases with three notches must raise SlideLimit to 2 * Gap along with
    /// NumNotches, or the spacing and the asserts built on it no longer agree.
    /// </summary>
    private const float Gap = 0.6f;
    private static readonly Vector3 Start = new(-0.3f, 0f, -0.5f);
    private static readonly Vector3 CogAt = new(1f, 1f, -0.5f);

    private readonly AudioClip click = new("Click", 0.05f);

    /// <summary>
    /// The slider is assigned inside the build callback, so the returned tuple relies on
    /// MechanismLevel.Load having run that callback before it returns.
    /// </summary>
    private (MechanismLevel Level, ChronometerSpringSlider Slider) Load(TestWorld tw, Action<ChronometerSpringSlider>? configure = null, string scene = "Test")
    {
        ChronometerSpringSlider slider = null!;
        var level = MechanismLevel.Load(tw, (b, face) =>
        {
            var cog = b.Object("Ship_Chrono_Cog", CogAt, face.SceneObject);
            slider = MechanismLevel.Item<ChronometerSpringSlider>(b, face, "Ship_Chronometer_SlideButton02", Start, s =>
            {
                (s.SlideAxis, s.SlideLimit, s.ChangeNotchClip) = (new Vector3(1f, 0f, 0f), Gap, click);
                (s.DrivenCog, s.DrivenAxis, s.DrivenMultiplier) = (cog.Transform, new Vector3(0f, 1f, 0f), 0.5f);
                // Runs after the defaults above, so a test can override any of them, such as
                // SlideLimit for a third notch.
                configure?.Invoke(s);
            }, new Vector3(0.15f, 0.3f, 0.1f));
        }, sceneName: scene);
        return (level, slider);
    }

    /// <summary>
    /// Takes fractions too: 0.7 lies 0.42 along the axis from the lower limit. The point is built
    /// in the face's local space, then taken to world space and on to a pixel.
    /// </summary>
    private static Vector2 Notch(MechanismLevel level, ChronometerSpringSlider slider, float notch) =>
        level.Pixel(level.Face.Transform.TransformPoint(slider.LowerLimit + slider.ParentSpaceSlideAxis * (notch * slider.NotchDistance)));

    /// <summary>
    /// Matches the clip by reference and reads only Tw's audio log, so sounds from a SaveWorld are
    /// not counted.
    /// </summary>
    private int Clicks() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == click);

    /// <summary>
    /// Signed distance from the lower limit along the slide axis: 0 at notch 0, 0.6 at notch 1.
    /// </summary>
    private static float Along(ChronometerSpringSlider slider) =>
        Vector3.Dot(slider.Transform.LocalPosition - slider.LowerLimit, slider.ParentSpaceSlideAxis);

    /// <summary>
    /// Pulled to 0.7 the slider is nearer notch 1 and goes on to it; pulled to 0.3 it falls back to
    /// 0. Notch 1 is the solved one here without the test setting SolvedNotch.
    /// </summary>
    [Theory]
    // Not yet solveable it springs back to notch 0 from anywhere, and no notch clicks on the way out or back.
    [InlineData(false, 1f, 0, 0)]
    [InlineData(true, 0.7f, 1, 1)]
    [InlineData(true, 0.3f, 0, 0)]
    public void Let_go_it_settles_on_the_nearest_notch_once_solveable_and_resting_on_notch_1_solves_it_and_puts_it_away(bool solveable, float pulledTo,
        int restsOn, int clicks)
    {
        var (level, slider) = Load(Tw, s => s.IsSolveable = solveable);
        var reported = new List<int>();
        slider.OnStoppedOnNotch += (_, e) => reported.Add(e.Notch);

        level.PressAndMove(Notch(level, slider, 0f), Notch(level, slider, pulledTo), frames: 8);
        Tw.Step(3);
        // While held, the slider stays under the finger between notches; settling begins only with
        // the release.
        Assert.Equal(pulledTo, Along(slider) / Gap, 0.02f);
        level.Release(Notch(level, slider, pulledTo));
        Tw.StepSeconds(1.5f);

        // The list form checks the count as well: one stop is reported for the whole gesture, even
        // when the slider returns to where it began.
        Assert.Equal([restsOn], reported);
        // A solved slider stops where it solved, within the solved tolerance of its notch.
        Assert.Equal(restsOn * Gap, Along(slider), slider.SolvedTolerance);
        Assert.Equal(clicks, Clicks());
        Assert.Equal(restsOn == 1, slider.IsSolved());
        Assert.Equal(restsOn == 1, slider.IsHidden() && !slider.Enabled);
        level.AssertQuiet();
    }

    [Fact]
    public void A_solved_slider_held_on_a_notch_that_is_not_its_solved_one_is_unsolved_and_let_go_there_it_stays_unsolved()
    {
        // The slider starts on notch 0, so naming that as the solved notch makes it solved from
        // the outset. DisableWhenSolved must be off, or it could not be dragged away.
        var (level, slider) = Load(Tw, s => (s.IsSolveable, s.SolvedNotch, s.DisableWhenSolved) = (true, 0, false));
        Assert.True(slider.IsSolved());

        level.PressAndMove(Notch(level, slider, 0f), Notch(level, slider, 1f), frames: 8);
        Tw.Step(3);
        // Checked before the release: leaving the solved notch is enough to unsolve it.
        Assert.False(slider.IsSolved());
        level.Release(Notch(level, slider, 1f));
        Tw.StepSeconds(1f);
        Assert.Equal(Gap, Along(slider), 0.005f);
        Assert.False(slider.IsSolved());
        level.AssertQuiet();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_cog_rides_up_by_the_distance_the_slider_leaves_its_start_whichever_way_it_goes(int toNotch)
    {
        // Starting on the middle of three notches leaves one notch of travel each way, so both
        // directions can be compared.
        var (level, slider) = Load(Tw, s =>
            (s.NumNotches, s.SlideLimit, s.InitialNotch, s.PlacedAtSolvedPosition, s.IsSolveable, s.DisableWhenSolved) = (3, 2f * Gap, 1, true, true, false));
        var cog = slider.DrivenCog!;
        Assert.Equal(CogAt, cog.LocalPosition);

        level.DragAndHold(Notch(level, slider, 1f), Notch(level, slider, toNotch), frames: 8);
        Tw.StepSeconds(1.5f);
        Assert.Equal(toNotch, slider.GetNearestNotch());
        // The offset is signed, -1 or +1 notch, while the cog below rises in both cases: 0.6 of
        // travel times the multiplier 0.5 lifts it 0.3, from y = 1 to 1.3.
        Assert.Equal(toNotch - 1f, slider.GetOffsetFromStartPosition() / Gap, 0.01f);
        Assert.Equal(CogAt.y + 0.5f * Gap, cog.LocalPosition.y, 0.005f);
        Assert.Equal(CogAt.x, cog.LocalPosition.x, 0.0001f);
        level.AssertQuiet();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Made_solveable_and_moved_it_comes_back_from_the_slot_file_solveable_where_it_was_with_its_cog_and_raises_nothing_again(bool solved)
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        // Shared by both loads so the layouts match. It leaves IsSolveable out, so the restored
        // slider can only have that from the save.
        void ThreeNotches(ChronometerSpringSlider s) => (s.NumNotches, s.SlideLimit, s.SolvedNotch) = (3, 2f * Gap, 2);

        sw.EnterLevel("Ship");
        var (level, slider) = Load(sw.Tw, ThreeNotches, "Ship");
        slider.SetIsSolveable(true);
        level.DragAndHold(Notch(level, slider, 0f), Notch(level, slider, solved ? 2f : 1f), frames: 8);
        sw.Tw.StepSeconds(1.5f);
        Assert.Equal(solved, slider.IsSolved());
        var (at, cogAt) = (slider.Transform.LocalPosition, slider.DrivenCog!.LocalPosition);
        sw.SaveAndWait(0);

        var events = 0;
        sw.EnterLevel("Ship", newGame: false);
        var (again, fresh) = Load(sw.Tw, s =>
        {
            ThreeNotches(s);
            // Subscribed while the slider is being built, so a solved event raised by the restore
            // itself would be counted.
            s.SolvedEventHandler += (_, _) => events++;
        }, "Ship");
        Assert.True(fresh.IsSolveable);
        Assert.Equal((at, cogAt), (fresh.Transform.LocalPosition, fresh.DrivenCog!.LocalPosition));
        Assert.Equal((solved, solved, solved), (fresh.IsSolved(), fresh.IsHidden(), !fresh.Enabled));
        sw.Tw.StepSeconds(1f);
        Assert.Equal(at, fresh.Transform.LocalPosition);
        Assert.Equal(0, events);

        // A solved slider is hidden and disabled, so there is nothing left to drag. The unsolved
        // one goes on from notch 1 to 2 and raises its first event.
        if (solved) return;
        again.DragAndHold(Notch(again, fresh, 1f), Notch(again, fresh, 2f), frames: 8);
        sw.Tw.StepSeconds(1.5f);
        Assert.Equal(1, events);
        again.AssertQuiet();
    }
}
