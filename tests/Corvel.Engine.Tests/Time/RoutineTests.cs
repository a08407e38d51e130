/*
 * Tests how component routines wait, nest and stop, and how scaled, unscaled and fixed time
 * advance. The tests start routines on a Host component, step the world and read the labels that
 * its After iterator adds to Done once a wait is over. Counts and times rest on a test frame of
 * 1/30 s, so 30 steps make one second.
 */
using System.Collections;
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Time;

public sealed class RoutineTests : WorldTest
{
    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var host = Tw.Create<Host>("Host");
        var scaled = host.StartRoutine(host.After(new WaitForSeconds(1f), "scaled"));
        var real = host.StartRoutine(host.After(new WaitForRealSeconds(1f), "real"));
        // Both routines have already reached their waits, since StartRoutine runs the body up to
        // the first yield.
        Tw.Time.TimeScale = 0f;
        Tw.StepSeconds(2f);
        Assert.Equal(["real"], host.Done);
        Assert.True(scaled.IsRunning);
        Assert.False(real.IsRunning);

        Tw.Time.TimeScale = 1f;
        // One second is 30 frames: after 29 the scaled wait has seen about 0.97 s, and the next
        // frame ends it.
        Tw.Step(29);
        Assert.Equal(["real"], host.Done);
        Tw.Step(1);
        Assert.Equal(["real", "scaled"], host.Done);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_once_per_frame()
    {
        var host = Tw.Create<Host>("Host");
        var counter = 0;
        host.StartRoutine(Count());
        Assert.Equal(1, counter);
        Tw.Step(3);
        // One count from the start itself and one for each of the three frames.
        Assert.Equal(4, counter);

        IEnumerator Count()
        {
            while (true)
            {
                counter++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Several_routines_per_component_run_side_by_side_and_nested_ones_are_awaited()
    {
        var host = Tw.Create<Host>("Host");
        host.StartRoutine(host.After(new WaitForSeconds(0.2f), "short"));
        host.StartRoutine(Outer());
        Tw.StepSeconds(1f);
        // "short" ends at 0.2 s and "inner" at 0.5 s; "outer" follows when the nested iterator has
        // finished.
        Assert.Equal(["short", "inner", "outer"], host.Done);

        IEnumerator Outer()
        {
            // Yielding an iterator holds Outer until it ends, and After adds its label before
            // ending.
            yield return host.After(new WaitForSeconds(0.5f), "inner");
            host.Done.Add("outer");
        }
    }

    [Fact]
    public void Routines_wait_on_conditions_and_asynchronous_operations()
    {
        var host = Tw.Create<Host>("Host");
        var flag = false;
        host.StartRoutine(host.After(new WaitUntil(() => flag), "until"));
        var op = Tw.World.Scenes.UnloadUnusedAssets();
        host.StartRoutine(host.After(op, "op"));
        Tw.Step(3);
        // The operation completes within three frames, while the condition is still false and
        // keeps its routine waiting.
        Assert.Equal(["op"], host.Done);
        flag = true;
        Tw.Step();
        Assert.Equal(["op", "until"], host.Done);
    }

    [Fact]
    public void Routines_stop_when_their_object_goes_inactive_or_is_destroyed_but_not_when_disabled()
    {
        var a = Tw.Create<Host>("A");
        var b = Tw.Create<Host>("B");
        var c = Tw.Create<Host>("C");
        var ra = a.StartRoutine(a.After(new WaitForSeconds(0.1f), "a"));
        var rb = b.StartRoutine(b.After(new WaitForSeconds(0.1f), "b"));
        var rc = c.StartRoutine(c.After(new WaitForSeconds(0.1f), "c"));
        // No frame has passed yet, so all three waits are still pending when their owners change.
        a.SceneObject.SetActive(false);
        Tw.World.Destroy(b.SceneObject);
        c.Enabled = false;
        // Well past the 0.1 s waits, so an empty list means that the routine was stopped and not
        // merely late.
        Tw.StepSeconds(0.5f);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.Empty(a.Done);
        Assert.Empty(b.Done);
        Assert.Equal(["c"], c.Done);
        // This one is no longer running because it finished, unlike the two that were cut off.
        Assert.False(rc.IsRunning);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        var host = Tw.Create<Host>("Host");
        host.SceneObject.SetActive(false);
        // The call still returns a routine object, not null, so callers can read IsRunning without
        // a check.
        var r = host.StartRoutine(host.After(null, "x"));
        Assert.False(r.IsRunning);
        Assert.Empty(host.Done);
    }

    [Fact]
    public void Frame_time_is_scaled_and_fixed_steps_follow_scaled_time()
    {
        // Half a frame long, so each frame holds two fixed steps and 30 frames give 60.
        Tw.Time.FixedDeltaTime = 1f / 60f;
        var counter = Tw.Create<FixedCounter>("Physics");
        Tw.Step(30);
        Assert.Equal(60, counter.Steps);
        Assert.Equal(1f, Tw.Time.Time, 4);
        Tw.Time.TimeScale = 0f;
        // Another second at scale zero: unscaled time reaches 2 s and the frame count 60, while
        // scaled time and fixed steps stand still.
        Tw.Step(30);
        Assert.Equal(60, counter.Steps);
        Assert.Equal(0f, Tw.Time.DeltaTime);
        Assert.Equal(1f / 30f, Tw.Time.UnscaledDeltaTime, 6);
        Assert.Equal(2f, Tw.Time.UnscaledTime, 4);
        Assert.Equal(1f, Tw.Time.Time, 4);
        Assert.Equal(60, Tw.Time.FrameCount);
        Tw.AssertNoErrors();
    }

    private sealed class Host : SceneComponent
    {
        public List<string> Done { get; } = new();

        /// <summary>
        /// Yields the wait once, then records the label. A null wait lasts until the next frame.
        /// </summary>
        public IEnumerator After(object? wait, string label)
        {
            yield return wait;
            Done.Add(label);
        }
    }

    private sealed class FixedCounter : SceneComponent
    {
        public int Steps;

        protected override void FixedUpdate()
        {
            Steps++;
            // Inside a fixed step DeltaTime reads as the fixed length, 1/60 s in this test, not
            // the frame's 1/30 s.
            Assert.Equal(World.Time.FixedDeltaTime, World.Time.DeltaTime);
        }
    }
}
