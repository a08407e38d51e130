/*
 * Checks that named steps and timed waits in the test world report their own name when they fail.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Testing;

public sealed class NamedStepTests : WorldTest
{
    [Fact]
    public void A_failing_step_names_itself()
    {
        Tw.Step("open the lid", () => { });
        var e = Assert.Throws<StepFailedException>(() => Tw.Step("turn the dial", () => Assert.Fail("dial stuck")));
        Assert.Equal("turn the dial", e.StepName);
        Assert.StartsWith("Step \"turn the dial\" failed: ", e.Message);
        // The failing step is listed too, so the list shows how far a test got.
        Assert.Equal(["open the lid", "turn the dial"], Tw.StepsRun);
    }

    [Fact]
    public void Until_steps_frames_and_fails_by_name_when_time_runs_out()
    {
        var start = Tw.Time.RealtimeSinceStartupAsDouble;
        // The limit of 2 s leaves room for the one second waited for.
        Tw.Until("a second passes", () => Tw.Time.RealtimeSinceStartupAsDouble - start >= 1.0, 2f);
        var e = Assert.Throws<StepFailedException>(() => Tw.Until("door open", () => false, 0.5f));
        Assert.Equal("Step \"door open\" failed: not reached within 0.5 s", e.Message);
    }
}
