/*
 * Tests a slider that settles into evenly spaced notches, clicks as it passes them and reports the
 * notch it is released in. Load gives it ten notches, numbered 0 to 9, over 0.9 units, and Notch
 * converts a notch number, fractions included, into a pixel. The tests tell apart three moments
 * that can fall on different notches or frames: the release, which raises the report, the
 * settling, and being solved. Clicks are counted from the audio log.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Sliders;

public sealed class PuzzleItemNotchedSliderTests : WorldTest
{
    // Ten notches 0.1 apart along the face's x axis, from x = -0.45 to x = 0.45.
    private static readonly Vector3 Start = new(-0.45f, 0f, -0.5f);

    private readonly AudioClip click = new("Click", 0.05f);

    private (MechanismLevel Level, PuzzleItemNotchedSlider Slider) Load(Action<PuzzleItemNotchedSlider>? configure = null)
    {
        PuzzleItemNotchedSlider slider = null!;
        var level = MechanismLevel.Load(Tw, (b, face) => slider = MechanismLevel.Item<PuzzleItemNotchedSlider>(b, face, "Notched", Start, s =>
        {
            s.SlideAxis = new Vector3(1f, 0f, 0f);
            s.SlideLimit = 0.9f;
            // The last notch by default; configure runs afterwards, so a test can choose another.
            s.SolvedNotch = 9;
            s.ChangeNotchClip = click;
            configure?.Invoke(s);
        }, new Vector3(0.08f, 0.3f, 0.1f)));
        return (level, slider);
    }

    private static Vector2 Notch(MechanismLevel level, float notch) =>
        level.Pixel(level.Face.Transform.TransformPoint(Start + new Vector3(0.1f * notch, 0f, 0f)));

    private int Clicks() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == click);

    /// <summary>
    /// The spacing is the travel divided by 9, and the notch is the distance over the spacing plus
    /// 0.5, cut to a whole number: 0.149 / 0.1 + 0.5 = 1.99 gives 1, while 0.151 gives 2.01 and so
    /// 2. The rows with travel 9 have a spacing of 1, in which halves are exact floats.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.149f, 1)]
    [InlineData(0.9f, 0.151f, 2)]
    // Exact halves go up, not to the even notch; just below the lower end truncation gives 0, not -1.
    [InlineData(9f, 2.5f, 3)]
    [InlineData(9f, 3.5f, 4)]
    [InlineData(9f, -0.7f, 0)]
    public void A_released_slider_settles_in_the_notch_half_a_notch_up_truncated(float travel, float distance, int notch)
    {
        // Notch 20 does not exist, so the slider cannot be solved and cut the settling short.
        var (_, slider) = Load(s => (s.SlideLimit, s.SolvedNotch) = (travel, 20));
        slider.Transform.LocalPosition = slider.LowerLimit + slider.ParentSpaceSlideAxis * distance;
        Assert.Equal(notch, slider.GetNearestNotch());
        Tw.StepSeconds(1.5f);
        // Same number as before the wait: settling must go to the notch that was nearest at the
        // start and not drift to a neighbour.
        Assert.Equal(notch, slider.GetNearestNotch());
        Assert.True(slider.GetDistanceToNearestNotch() < 1e-4f, "settled in the notch");
    }

    [Fact]
    public void Dragged_into_its_solved_notch_it_reports_that_notch_on_release_clicks_past_each_notch_and_is_solved_once_settled()
    {
        var (level, slider) = Load(s => s.SolvedNotch = 3);
        var reported = new List<int>();
        slider.OnStoppedOnNotch += (_, e) => reported.Add(e.Notch);
        var solved = 0;
        slider.SolvedEventHandler += (_, _) => solved++;

        // Let go at 3.2, a fifth of a notch beyond its goal, so the slider still has to settle
        // back and is not yet solved when the report is checked.
        level.DragAndHold(Notch(level, 0f), Notch(level, 3.2f), frames: 9);
        Assert.Equal([3], reported);
        Tw.Until("the slider settles into notch 3", slider.IsSolved, 2f);

        // Three clicks, for notches 1, 2 and 3; settling back into 3 crosses none and adds
        // nothing.
        Assert.Equal((1, 3), (solved, Clicks()));
        Assert.True(slider.IsHidden() && !slider.Enabled);
        Assert.Equal(0.3f, slider.GetOffsetFromStartPosition(), 3);
        level.AssertQuiet();
    }

    [Fact]
    public void A_flicked_slider_reports_the_notch_it_was_let_go_in_and_then_runs_on_to_its_end()
    {
        var (level, slider) = Load();
        var reported = new List<int>();
        slider.OnStoppedOnNotch += (_, e) => reported.Add(e.Notch);

        // Three notches in three frames and no pause, so the slider leaves the finger with speed.
        level.PressAndMove(Notch(level, 0f), Notch(level, 3f), frames: 3);
        level.Release(Notch(level, 3f));
        Tw.StepSeconds(2f);

        // Only the notch at the release is reported; coming to rest in 9 adds no second entry.
        Assert.Equal([3], reported);
        Assert.Equal(9, slider.GetNearestNotch());
        Assert.True(slider.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void Crossing_three_notches_within_the_click_delay_clicks_once_at_the_first_and_never_catches_up()
    {
        var (level, slider) = Load(s => (s.NotchSoundDelay, s.SolvedNotch) = (0.5f, 20));
        // One second is longer than the click delay of 0.5, so the first crossing is free to
        // sound.
        Tw.StepSeconds(1f);
        level.DragAndHold(Notch(level, 0f), Notch(level, 3f), frames: 6, holdFrames: 20);
        Assert.Equal(1, Clicks());
        Assert.Equal(3, slider.GetNearestNotch());

        Tw.StepSeconds(1f);
        // After another second the delay has run out, so this crossing sounds. The total of 2 also
        // shows that the two swallowed clicks were not made up for.
        level.DragAndHold(Notch(level, 3f), Notch(level, 4f), frames: 3);
        Assert.Equal(2, Clicks());
        level.AssertQuiet();
    }

    [Fact]
    public void With_release_to_solve_it_is_solved_only_when_let_go_in_the_notch_and_unsolved_when_picked_up_again()
    {
        var (level, slider) = Load(s => (s.ReleaseToSolve, s.DisableWhenSolved, s.SolvedNotch, s.SolvedTolerance) = (true, false, 2, 0.01f));

        level.PressAndMove(Notch(level, 0f), Notch(level, 2f), frames: 6);
        // Ten frames at rest in the solved notch with the finger down: position alone must not
        // solve it.
        Tw.Step(10);
        Assert.True(slider.GetDistanceToNearestNotch() < 0.01f);
        Assert.False(slider.IsSolved());
        level.Release(Notch(level, 2f));
        Tw.Step(3);
        Assert.True(slider.IsSolved());

        // A press without movement: the slider is still in its notch, so it is the touch that
        // makes it unsolved.
        level.PressAndMove(Notch(level, 2f), Notch(level, 2f), frames: 1);
        Assert.False(slider.IsSolved());
        level.Release(Notch(level, 2f));
        level.AssertQuiet();
    }
}
