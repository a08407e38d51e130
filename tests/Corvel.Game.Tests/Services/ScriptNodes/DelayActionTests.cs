/*
 * Checks the delay node, which counts down in seconds or frames and can hold an input block
 * meanwhile. Each test calls In, then PollUntilFired steps the world and polls DrivenDelay after
 * each step, as a graph would. InputBlockCounter lives in the same world and shows whether the
 * block was taken and given back.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class DelayActionTests : WorldTest
{
    private readonly InputBlockCounter blocks;
    private readonly DelayAction delay = new();

    /// <summary>
    /// The counter is in the world before any test calls In, so a blocking delay has something to
    /// count on.
    /// </summary>
    public DelayActionTests() => blocks = Tw.Create<InputBlockCounter>("GameController");

    /// <summary>Stands in for the level controller's input block counter.</summary>
    private sealed class InputBlockCounter : SceneComponent, IPhysicalInputBlock
    {
        /// <summary>
        /// Has no lower limit, so a block given back twice would show as -1.
        /// </summary>
        public int Count { get; private set; }

        public void BlockPhysicalInput() => Count++;

        public void RemovePhysicalInputBlock() => Count--;
    }

    /// <summary>Steps frames of <paramref name="seconds"/>, polling the node like its graph; returns the poll that fired, 0 for none.</summary>
    private int PollUntilFired(int polls, float seconds = 0.125f)
    {
        for (var i = 1; i <= polls; i++)
        {
            Tw.World.Step(seconds);
            // The node still reports itself as running in the poll where it fires; only the poll
            // after that returns false.
            Assert.True(delay.DrivenDelay());
            Assert.False(delay.Immediate);
            if (delay.AfterDelay) return i;
        }
        return 0;
    }

    [Fact]
    public void A_timed_delay_holds_input_until_the_step_its_time_runs_out_then_reports_idle()
    {
        delay.In(0.5f, false, true);
        Assert.Equal((true, false, 1), (delay.Immediate, delay.AfterDelay, blocks.Count));
        // Four steps of 0.125 add up to exactly 0.5, and both numbers are exact in binary, so no
        // rounding adds a step.
        Assert.Equal(4, PollUntilFired(10));
        Assert.Equal(0, blocks.Count);
        Assert.False(delay.DrivenDelay());
    }

    [Fact]
    public void A_one_frame_delay_fires_on_its_second_step_whatever_the_duration_and_the_time_scale()
    {
        Tw.Time.TimeScale = 0f;
        delay.In(30f, true, true);
        Assert.Equal(1, blocks.Count);
        // Neither the 30 seconds nor the stopped clock matters here, because this mode counts
        // steps.
        Assert.Equal(2, PollUntilFired(5));
        Assert.Equal(0, blocks.Count);
        Assert.False(delay.DrivenDelay());
    }

    [Fact]
    public void Starting_again_while_counting_restarts_the_time_and_gives_the_earlier_block_back()
    {
        delay.In(1f, false, true);
        Assert.Equal(0, PollUntilFired(3));
        delay.In(1f, false, true);
        Assert.Equal(1, blocks.Count);
        // Three polls use up 0.375 of the first second. A continued count would fire after 5 more
        // polls; 8 shows a full restart.
        Assert.Equal(8, PollUntilFired(20));
        Assert.Equal(0, blocks.Count);
    }

    [Fact]
    public void A_paused_game_stops_a_timed_delay()
    {
        delay.In(0.2f, false, false);
        Tw.Time.TimeScale = 0f;
        Assert.Equal(0, PollUntilFired(10));
        Tw.Time.TimeScale = 1f;
        // Ten polls at time scale 0 used up nothing, so 0.2 seconds still needs two steps, 0.25 in
        // total.
        Assert.Equal(2, PollUntilFired(5));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_duration_never_fires_and_takes_no_block(float duration)
    {
        delay.In(duration, false, true);
        Assert.True(delay.Immediate);
        Assert.Equal(0, blocks.Count);
        // Only Immediate is set; the node is idle at once, so AfterDelay never follows.
        Assert.False(delay.DrivenDelay());
        Assert.False(delay.AfterDelay);
    }

    [Fact]
    public void A_delay_without_input_block_never_touches_the_counter()
    {
        delay.In(0.3f, false, false);
        Assert.Equal(0, blocks.Count);
        // Two steps reach 0.25, short of 0.3, so the third fires.
        Assert.Equal(3, PollUntilFired(5));
        Assert.Equal(0, blocks.Count);
    }
}
