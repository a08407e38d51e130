/*
 * Checks the heart's beat: the pause between beats, the swell and thump within one, and what a
 * zero pause or a missing morph target does. Each test loads a HeartBoxRig with its list of pauses
 * and taps switches, and each tap steps the heart to the next pause. Beats are followed through
 * TimeInCurve, which is negative while the heart rests and runs from 0 during a beat.
 */
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>The heart in the heart box, stepped on by the box's switches (see <see cref="HeartBoxRig"/>).</summary>
public sealed class HeartTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public HeartTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>Every gap between successive beat starts is the pause plus the beat, give or take the frames in which each ends.</summary>
    private void AssertGaps(List<float> starts, float pause)
    {
        // Without this check a heart that hardly beats would pass, as the loop below would have no
        // gaps to look at.
        Assert.True(starts.Count >= 3, "at least two gaps were seen");
        // For a pause of 2 s a gap is at least 2.3 s, and may run over by up to three and a half
        // frames.
        var least = pause + HeartBoxRig.BeatLength;
        foreach (var (a, b) in starts.Zip(starts.Skip(1))) Assert.InRange(b - a, least, least + 3.5f * Tw.Time.DeltaTime);
    }

    [Fact]
    public void Each_switch_shortens_the_pause_between_beats_and_a_step_round_to_the_longest_pause_does_not_lengthen_the_wait_under_way()
    {
        var rig = HeartBoxRig.Load(sw, [2f, 1f, 0.5f]);
        Assert.False(rig.Heart.Enabled);

        rig.TapSwitch(1);
        Tw.Until("the first beat comes at once", () => rig.Heart.TimeInCurve >= 0f, 0.1f);
        // The beat under way is not counted, so starts come near 2.3, 4.6 and 6.9 s; 8 s is just
        // enough for the three that AssertGaps wants.
        AssertGaps(rig.BeatStarts(8f), 2f);
        rig.TapSwitch(2);
        AssertGaps(rig.BeatStarts(5f), 1f);
        rig.TapSwitch(3);
        AssertGaps(rig.BeatStarts(3f), 0.5f);

        Tw.Step("round to the first pause: the next beat still comes within half a second", () =>
        {
            // The step has to fall inside a pause, since it is the wait already running that must
            // keep its length of 0.5 s.
            Tw.Until("the heart rests between beats", () => rig.Heart.TimeInCurve < 0f, 1f);
            rig.Heart.SetNextBeatSpeed();
            Assert.Equal(0, rig.Heart.CurrentSpeedIndex);
            var starts = rig.BeatStarts(7f);
            // BeatStarts has moved the clock on by 7 s, so adding 7 gives the time from the step
            // to the first beat.
            Assert.True(starts[0] - Tw.Time.Time + 7f <= 0.55f, "the wait under way was not lengthened");
            AssertGaps(starts, 2f);
        });
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_beat_swells_the_heart_along_its_curve_and_thumps_once_on_the_frame_that_crosses_the_thump_time()
    {
        var rig = HeartBoxRig.Load(sw, [2f]);
        var morph = rig.Heart.Target!;
        rig.TapSwitch(1);
        var swell = new List<float>();
        var thumpsAt = new List<float>();
        Tw.Until("a beat starts", () => rig.Heart.TimeInCurve >= 0f, 1f);
        while (rig.Heart.TimeInCurve >= 0f)
        {
            // Read before the frame runs: the frame covers the time from here to one frame later,
            // and the thump belongs to the frame whose span reaches 0.1 s.
            var into = rig.Heart.TimeInCurve;
            var thumps = rig.Plays(rig.Thump);
            Tw.Step();
            // The blend runs the other way from the curve: 1 is the heart at rest and 0 is fully
            // swollen.
            swell.Add(1f - morph.FirstAttribBlend);
            if (rig.Plays(rig.Thump) > thumps) thumpsAt.Add(into);
        }

        Assert.Equal(0f, swell[0], 3);
        // Frames need not land on the peak at 0.15 s, so the highest swell seen may be a little
        // under 1.
        Assert.InRange(swell.Max(), 0.9f, 1f);
        var thump = Assert.Single(thumpsAt);
        Assert.InRange(HeartBoxRig.ThumpAt - thump, 0f, Tw.Time.DeltaTime);
        Tw.Step();
        Assert.Equal(morph.FirstAttribBlend, morph.attributeProgress[0]);

        Tw.Step("stopped mid-beat, it holds where it is", () =>
        {
            Tw.Until("the next beat is under way", () => rig.Heart.TimeInCurve > 0.05f, 3f);
            rig.Heart.Stop();
            var held = (rig.Heart.TimeInCurve, morph.FirstAttribBlend, rig.Plays(rig.Thump));
            // Longer than the rest of the beat, the 2 s pause and a new beat's start together, so
            // a heart still running would change these values.
            Tw.StepSeconds(3f);
            Assert.Equal(held, (rig.Heart.TimeInCurve, morph.FirstAttribBlend, rig.Plays(rig.Thump)));
        });
        rig.Level.AssertQuiet();
    }

    [Theory]
    // A pause of 0 leaves a resting heart at rest.
    [InlineData(new[] { 0f, 1f }, false)]
    // A beating heart then beats with no pause: one beat after the other.
    [InlineData(new[] { 1f, 0f }, true)]
    public void A_zero_pause_starts_nothing_but_keeps_a_beating_heart_going_without_rest(float[] speeds, bool beating)
    {
        var rig = HeartBoxRig.Load(sw, speeds);
        rig.TapSwitch(1);
        Assert.Equal(beating, rig.Heart.Enabled);
        if (beating)
        {
            rig.TapSwitch(2);
            // Lets the 1 s pause chosen by the first switch run out, so that only gaps with no
            // pause are measured.
            Tw.StepSeconds(1.5f);
            // BeatStarts counts a beat only after seeing the heart at rest, so even here
            // TimeInCurve must drop below 0 for a frame between beats.
            AssertGaps(rig.BeatStarts(3f), 0f);
        }
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_heart_without_a_morph_target_is_reported_once_and_beats_all_the_same()
    {
        var rig = HeartBoxRig.Load(sw, [1f], morphTarget: false);
        // The error is already there after loading, before any beat; the last check shows that
        // beating does not repeat it.
        Assert.Equal(["Failed to find morph target"], Tw.Errors);
        rig.TapSwitch(1);
        Tw.StepSeconds(3f);
        Assert.True(rig.Plays(rig.Thump) >= 2);
        Assert.Single(Tw.Errors);
    }
}
