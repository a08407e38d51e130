/*
 * Tests sliders that know one another and count as a group only when each rests at its own solved
 * position. Load stacks three of them on one face and links each to the other two; Track and Flick
 * address them by row, from 0 at the top. The main test solves the bars one after another and
 * follows both IsSolved, which is a bar's own state, and AllSolved, the state of the group. The
 * others cover the return to the start and leaving the active state.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Sliders;

public sealed class PuzzleItemMultiSliderTests : WorldTest
{
    // Three sliders one above the other, each along the face's x axis from x = -1 to x = 1; the middle one is
    // solved halfway, the others at their upper ends.
    private static readonly float[] Rows = [0.6f, 0f, -0.6f];
    /// <summary>
    /// Indexed like Rows. The middle bar differs so that it can be pushed past its point, which a
    /// bar solved at its end cannot.
    /// </summary>
    private static readonly float[] SolvedAt = [1f, 0.5f, 1f];

    private (MechanismLevel Level, PuzzleItemMultiSlider[] Sliders) Load()
    {
        var sliders = new PuzzleItemMultiSlider[3];
        var level = MechanismLevel.Load(Tw, (b, face) =>
        {
            for (var i = 0; i < 3; i++)
            {
                // A copy for each pass, so the configure callback does not depend on the loop
                // counter.
                var solvedAt = SolvedAt[i];
                sliders[i] = MechanismLevel.Item<PuzzleItemMultiSlider>(b, face, "Bar" + i, new Vector3(-1f, Rows[i], -0.5f), s =>
                {
                    s.SlideAxis = new Vector3(1f, 0f, 0f);
                    s.SlideLimit = 2f;
                    s.SolvedPosition = solvedAt;
                });
            }
            // Needs a second loop, because all three sliders must exist before any can be given
            // the others.
            foreach (var slider in sliders) slider.OtherSliders.AddRange(sliders.Where(s => s != slider));
        });
        return (level, sliders);
    }

    private static Vector2 Track(MechanismLevel level, int row, float fraction) =>
        level.Pixel(level.Face.Transform.TransformPoint(new Vector3(-1f + 2f * fraction, Rows[row], -0.5f)));

    /// <summary>
    /// Three frames and no pause before the release, so the bar still has speed and runs on.
    /// DragAndHold, by contrast, leaves it where the finger stopped.
    /// </summary>
    private static void Flick(MechanismLevel level, int row, float from, float to)
    {
        level.PressAndMove(Track(level, row, from), Track(level, row, to), frames: 3);
        level.Release(Track(level, row, to));
    }

    [Fact]
    public void The_group_is_all_solved_only_when_every_slider_rests_at_its_own_point()
    {
        var (level, sliders) = Load();
        var solved = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // The handler runs after the loop, when i is 3; without this copy it would index past
            // the end of the array.
            var row = i;
            sliders[i].SolvedEventHandler += (_, _) => solved[row]++;
        }
        // Untouched sliders are asleep, which shows as a disabled component.
        Assert.All(sliders, s => Assert.False(s.Enabled));

        Tw.Step("flick the top bar: it runs on to its end", () =>
        {
            // The finger covers only a fifth of the track; the remaining travel to 1 is the bar's
            // own run.
            Flick(level, 0, 0f, 0.2f);
            Tw.StepSeconds(1f);
            Assert.Equal(1f, sliders[0].GetRelativePosition());
            Assert.True(sliders[0].IsSolved() && !sliders[0].AllSolved);
        });
        Tw.Step("the middle bar pushed too far is not solved", () =>
        {
            // Resting at 0.8 it is past its point at 0.5, and this keeps the group unsolved in the
            // next step although the bottom bar is right.
            level.DragAndHold(Track(level, 1, 0f), Track(level, 1, 0.8f));
            Assert.False(sliders[1].IsSolved());
        });
        Tw.Step("the bottom bar solved: the group is still wrong", () =>
        {
            Flick(level, 2, 0f, 0.2f);
            Tw.StepSeconds(1f);
            Assert.True(sliders[2].IsSolved() && !sliders[2].AllSolved);
        });
        Tw.Step("the middle bar brought back to its point completes the group", () =>
        {
            level.DragAndHold(Track(level, 1, 0.8f), Track(level, 1, 0.5f));
            Tw.Step();
        });

        Assert.True(sliders[1].IsSolved());
        Assert.True(sliders[1].AllSolved);
        // One event for each bar, so completing the group raises no second one on the bars solved
        // earlier.
        Assert.Equal([1, 1, 1], solved);
        level.AssertQuiet();
    }

    [Fact]
    public void Sent_back_to_the_start_a_solved_slider_is_unsolved_at_once_refuses_touches_and_comes_to_rest_home_asleep()
    {
        var (level, sliders) = Load();
        var top = sliders[0];
        Flick(level, 0, 0f, 0.2f);
        Tw.StepSeconds(1f);
        Assert.True(top.IsSolved());

        top.ReturnToStart();
        Tw.Step();
        Assert.False(top.IsSolved());
        // Pressed where the bar is at this moment of its way home, so the touch would be taken if
        // the slider accepted any.
        level.PressAndMove(level.Pixel(top), level.Pixel(top), frames: 1);
        Assert.Equal(0, top.TouchInter!.GetNumTouches());
        level.Release(level.Pixel(top));

        // Going to sleep is the signal of arrival; by then the bar must lie exactly on its limit
        // and the returning flag must be down.
        Tw.Until("home", () => !top.Enabled, 4f);
        Assert.Equal(top.LowerLimit, top.Transform.LocalPosition);
        Assert.False(top.ReturningToStart || top.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void A_slider_that_leaves_the_active_state_stops_and_forgets_that_its_group_was_solved()
    {
        var (_, sliders) = Load();
        var top = sliders[0];
        // Set by hand, so the test needs no solved group and false afterwards can only come from
        // the change of state.
        top.AllSolved = true;
        top.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        Assert.False(top.AllSolved || top.Enabled);
        top.SetState(PuzzleItemBase.PuzzleStates.Active);
        Assert.True(top.Enabled);
    }
}
