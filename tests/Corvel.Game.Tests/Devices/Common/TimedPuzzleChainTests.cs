/*
 * Checks the chain of timed compartments: opening the next one starts a timer on the current one,
 * and solving in time moves the chain on while running out closes it. Chain builds compartments in
 * a plain scene for tests that call the chain directly; the tap test wires the same calls to
 * solved events on a real level. AssertOpen and AssertClosed state what the two conditions mean
 * for lid, key and timer. Time-outs are collected in timeOuts, and sounds are read from the audio
 * log by clip name prefix.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;
using static Corvel.Game.PuzzleItemBase;

namespace Corvel.Game.Tests.Devices.Common;

public sealed class TimedPuzzleChainTests : WorldTest
{
    /// <summary>
    /// Holds the senders, not just a count, so tests can tell which compartment reported the
    /// time-out.
    /// </summary>
    private readonly List<object> timeOuts = new();

    /// <summary>Compartments "A", "B", "C" in a plain scene, started; A's time-out listener is <see cref="timeOuts"/>.</summary>
    private Compartment[] Chain(int count = 3)
    {
        var made = new Compartment[count];
        for (var i = 0; i < count; i++) made[i] = Compartment.Make((n, p) => Tw.Create(n, p), ((char)('A' + i)).ToString(), Vector3.Zero);
        // Only the first compartment is listened to, because a time-out anywhere in the chain is
        // to be reported from there.
        made[0].Chain.TimedOutDelegate += (sender, _) => timeOuts.Add(sender);
        Tw.Step();
        return made;
    }

    /// <summary>
    /// The query is lazy and reads the log when enumerated, so each call sees the sounds played up
    /// to that moment.
    /// </summary>
    private IEnumerable<string> Played(string prefix) =>
        Tw.World.Audio.Log.Where(e => e.Kind == AudioLogKind.Play && e.Clip!.Name.StartsWith(prefix)).Select(e => e.Clip!.Name);

    /// <summary>
    /// Open also means that the key can be solved again: it must be Active and no longer count as
    /// solved from an earlier round.
    /// </summary>
    private static void AssertOpen(Compartment c)
    {
        Assert.True(c.IsOpen, c + " open");
        Assert.Equal(PuzzleStates.Active, c.Key.GetState());
        Assert.False(c.Key.IsSolved());
    }

    private static void AssertClosed(Compartment c)
    {
        Assert.False(c.IsOpen, c + " closed");
        Assert.Equal(PuzzleStates.Hidden, c.Key.GetState());
        Assert.False(c.Chain.TimerRunning);
    }

    [Fact]
    public void Each_compartment_solved_by_a_tap_opens_the_next_and_solving_the_last_closes_the_chain_back_to_the_first()
    {
        var level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        var face = level.FaceB.SceneObject;
        Compartment a = null!, b = null!, c = null!;
        Tw.Step("build the compartments on FaceB", () =>
        {
            a = Compartment.Make((n, p) => Tw.Create(n, p), "A", new Vector3(-1.2f, 0f, -0.5f), face);
            b = Compartment.Make((n, p) => Tw.Create(n, p), "B", new Vector3(0f, 0f, -0.5f), face);
            c = Compartment.Make((n, p) => Tw.Create(n, p), "C", new Vector3(1.2f, 0f, -0.5f), face);
            foreach (var key in new[] { a, b, c }) level.FaceB.InteractiveObjects.Add(key.Key.Transform);
            // These handlers carry the chain along: solving a key opens the next compartment, and
            // the last one completes the chain instead.
            a.Key.SolvedEventHandler += (_, _) => a.Chain.OpenNextDoorAndStartTimer(b.Chain);
            b.Key.SolvedEventHandler += (_, _) => b.Chain.OpenNextDoorAndStartTimer(c.Chain);
            c.Key.SolvedEventHandler += (_, _) => c.Chain.ChainComplete();
            Tw.Step();
        });
        var arrived = false;
        Tw.Step("focus the compartments' face", () => level.Controller.FocusOnFace(level.FaceB.SceneObject, () => arrived = true, fast: true));
        Tw.Until("the camera arrives", () => arrived, 3f);

        Tw.Step("open the chain", () =>
        {
            a.Chain.Open();
            Tw.Step();
            AssertOpen(a);
            Assert.Equal((true, 1f), (a.Rise.Enabled, a.Rise.Speed));
            Assert.Equal(0f, a.Deflection, 3);
        });
        Tw.Step("tapping B's closed compartment does nothing", () =>
        {
            Tw.TapObject(b.Key.SceneObject);
            Tw.Step(2);
            Assert.Equal(0, b.Key.Ends);
        });
        Tw.Step("tap A's key", () =>
        {
            Tw.TapObject(a.Key.SceneObject);
            Tw.Step();
            AssertOpen(b);
            Assert.Same(a.Chain, b.Chain.PreviousInChain);
            // A's timer now measures the time for solving B. A's own key is hidden, but A stays
            // open until B is solved.
            Assert.Equal((true, PuzzleStates.Hidden), (a.Chain.TimerRunning, a.Key.GetState()));
            Assert.True(a.IsOpen);
            // The clip that ran forwards at speed 1 when A opened now runs backwards at twice that
            // speed.
            Assert.Equal(-2f, a.Rise.Speed);
        });
        Tw.StepSeconds(2f);
        Tw.Step("tap B's key in time", () =>
        {
            Tw.TapObject(b.Key.SceneObject);
            Tw.Step();
            // Solving B in time closes A and starts a new timer on B. B's needle is near 1 again,
            // although A's timer had already lost two seconds.
            AssertClosed(a);
            AssertOpen(c);
            Assert.True(b.Chain.TimerRunning);
            Assert.InRange(b.Deflection, 0.95f, 1f);
        });
        Tw.Step("tap C's key, the last", () =>
        {
            Tw.TapObject(c.Key.SceneObject);
            Tw.Step();
            AssertOpen(a);
            AssertClosed(b);
            AssertClosed(c);
        });
        Assert.Empty(timeOuts);
        level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_timer_ticks_at_every_whole_second_warns_below_five_and_at_the_end_closes_both_and_tells_the_first()
    {
        var chain = Chain();
        var (a, b) = (chain[0], chain[1]);
        a.Chain.Open();
        a.Chain.OpenNextDoorAndStartTimer(b.Chain);
        var warnedAt = -1f;
        // The frame limit keeps the loop from running forever if the timer should fail to stop.
        for (var frame = 0; frame < 400 && a.Chain.TimerRunning; frame++)
        {
            Tw.Step();
            if (warnedAt < 0f && Played("Hurry").Any()) warnedAt = a.Chain.TimeRemaining;
            // The needle on the next compartment shows the share of time left: 5 of 10 seconds is
            // 0.5.
            if (a.Chain.TimerRunning) Assert.Equal(a.Chain.TimeRemaining / Compartment.TimeLimit, b.Deflection, 2);
        }

        // The ten-second timer gives eleven ticks because both ends count, from 10 down to 0.
        Assert.Equal(11, Played("Tick").Count());
        Assert.True(warnedAt is >= 4f and < 5f, $"warned at {warnedAt}");
        Assert.Single(Played("Hurry"));
        Assert.Equal([a.Chain], timeOuts);
        AssertClosed(a);
        AssertClosed(b);
        Assert.Equal(0f, a.Chain.TimeRemaining);
    }

    [Fact]
    public void A_frame_that_jumps_from_above_five_to_below_four_skips_the_warning()
    {
        var chain = Chain();
        chain[0].Chain.Open();
        chain[0].Chain.OpenNextDoorAndStartTimer(chain[1].Chain);
        Tw.Time.MaximumDeltaTime = 2f;
        Tw.World.Step(4.9f);
        // The first frame leaves 10 - 4.9 = 5.1 seconds and this one 3.8. No frame ends between 4
        // and 5, where the warning would start.
        Tw.World.Step(1.3f);
        Assert.Equal(3.8f, chain[0].Chain.TimeRemaining, 3);
        Assert.Empty(Played("Hurry"));
        // One tick a frame at most: each frame crossed whole seconds.
        Assert.Equal(2, Played("Tick").Count());
    }

    [Fact]
    public void A_time_out_that_starts_further_down_the_chain_closes_its_compartments_and_is_told_from_the_first()
    {
        var chain = Chain();
        var (a, b, c) = (chain[0], chain[1], chain[2]);
        a.Chain.Open();
        a.Chain.OpenNextDoorAndStartTimer(b.Chain);
        // After 6 seconds A has about 4 left, so its warning sound is already playing when B is
        // passed.
        Tw.StepSeconds(6f);
        Assert.True(Played("Hurry").Any());
        var hurry = a.Chain.FiveSecondsSource!;
        Assert.True(hurry.IsPlaying);
        b.Chain.OpenNextDoorAndStartTimer(c.Chain);
        AssertClosed(a);
        Assert.False(hurry.IsPlaying);
        Assert.True(b.Chain.TimerRunning);

        // B's timer began afresh when C was opened, so a little over 10 seconds ends it. The
        // report still comes from A, the first in the chain, although A is closed by then.
        Tw.StepSeconds(10.1f);
        AssertClosed(b);
        AssertClosed(c);
        Assert.Equal([a.Chain], timeOuts);
    }

    [Fact]
    public void A_switched_off_puzzle_stays_hidden_and_its_turn_on_clip_never_runs_back()
    {
        var chain = Chain(2);
        var (a, b) = (chain[0], chain[1]);
        a.Chain.SetPuzzleEnabled(0, false);
        // Each compartment has a single puzzle, at index 0, so index 1 is reported as an error and
        // changes nothing else here.
        a.Chain.SetPuzzleEnabled(1, true);
        Assert.Equal(["Puzzle index out of range"], Tw.Errors);

        a.Chain.Open();
        Assert.Equal(PuzzleStates.Hidden, a.Key.GetState());
        Assert.False(a.Rise.Enabled);
        a.Chain.OpenNextDoorAndStartTimer(b.Chain);
        // Moving on would normally run the clip backwards, but it never ran forwards for the
        // switched-off puzzle, so it must stay off.
        Assert.False(a.Rise.Enabled);
    }

    [Fact]
    public void A_chain_of_one_compartment_closes_and_opens_again_when_complete()
    {
        var only = Chain(1)[0];
        only.Chain.Open();
        only.Key.ItemSolved();
        Tw.Step();
        // The only compartment is both last and first, so completing the chain reopens it with its
        // key unsolved.
        only.Chain.ChainComplete();
        AssertOpen(only);
    }
}
