/*
 * Drives rotors that turn between two limits by a simulated finger or mouse and checks their final
 * angle and the order of their events. A test loads a rotor through RotorFace, subscribes with
 * Listen before the first touch, then presses, sweeps, holds and releases. Holding matters,
 * because a rotor turns at a capped speed and can lag behind the finger. The first test also saves
 * the dial and loads it into a second level in the same world, so registering savers, listening
 * and loading must happen in that order there.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class LimitedRotorTests : WorldTest
{
    /// <summary>The events a limited rotor raised, in order, each with the angle it was at.</summary>
    private static List<(string Event, float Angle)> Listen(PuzzleItemRotateBetweenPoints rotor) => Listen(rotor, out _);

    /// <summary>As <see cref="Listen(PuzzleItemRotateBetweenPoints)"/>; <paramref name="before"/> has the angle each event's step started from.</summary>
    private static List<(string Event, float Angle)> Listen(PuzzleItemRotateBetweenPoints rotor, out List<float> before)
    {
        var heard = new List<(string, float)>();
        var from = new List<float>();
        before = from;
        // The velocity property holds the degrees turned in this step, not a speed per second, so
        // subtracting it from the current angle gives the angle at which the step began. Only
        // upper-limit hits add to this list.
        rotor.OnHitUpperLimit += (_, _) => from.Add(rotor.GetAbsoluteRotation() - rotor.ActualAngularVelocityAppliedThisFrame);
        rotor.OnHitUpperLimit += (_, _) => heard.Add(("hit upper", rotor.GetAbsoluteRotation()));
        rotor.OnLeaveUpperLimit += (_, _) => heard.Add(("leave upper", rotor.GetAbsoluteRotation()));
        rotor.OnHitLowerLimit += (_, _) => heard.Add(("hit lower", rotor.GetAbsoluteRotation()));
        rotor.OnLeaveLowerLimit += (_, _) => heard.Add(("leave lower", rotor.GetAbsoluteRotation()));
        rotor.SolvedEventHandler += (_, _) => heard.Add(("solved", rotor.GetAbsoluteRotation()));
        rotor.UnSolvedEventHandler += (_, _) => heard.Add(("unsolved", rotor.GetAbsoluteRotation()));
        return heard;
    }

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_dial_dragged_past_its_limit_stops_there_solves_once_sleeps_and_comes_back_from_the_slot_file(PointerKind pointer)
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var tw = sw.Tw;
        // Solving comes just before the limit is reached. With discarding on, the finger would be
        // dropped at that moment and could not press the dial against 90.
        void Dial(PuzzleItemRotateBetweenPoints d) => d.DiscardTouchesOnSolved = false;
        var face = RotorFace<PuzzleItemRotateBetweenPoints>.Load(tw, Dial, pointer, "Boat");
        sw.Saves.RegisterSavers();
        var dial = face.Rotor;
        var heard = Listen(dial);
        var highest = 0f;
        // The probe samples the angle as frames run, so a brief overshoot that is corrected before
        // the final assertion still shows in the highest value.
        tw.Create<FrameProbe>("Probe").Check = () => highest = MathF.Max(highest, dial.GetAbsoluteRotation());

        tw.Step("turn the dial far past its upper limit and hold it there", () =>
        {
            face.Press(0f);
            face.Sweep(0f, 150f, 30);
            // The finger stays at 150 for ten more frames to let the dial catch up and to show
            // that continued pressure does not push it past 90.
            for (var i = 0; i < 10; i++) face.MoveTo(150f);
            Assert.Equal(90f, dial.GetAbsoluteRotation(), 3);
            Assert.InRange(highest, 89.99f, 90.01f);
            Assert.Equal(["leave lower", "solved", "hit upper"], heard.Select(h => h.Event));
            // The hit is raised within 2 degrees of the limit, so its angle may be anything from
            // 88 to 90 rather than exactly 90.
            Assert.InRange(heard[2].Angle, 88f, 90f);
        });
        var released = 0f;
        tw.Step("let go", () =>
        {
            face.Release();
            released = tw.Time.Time;
        });
        tw.Until("the dial sleeps", () => !dial.Enabled, 3f);
        tw.Step("it slept after resting a second, on its limit, solved once", () =>
        {
            // The rest period is one second; the extra 0.2 leaves room for the dial to settle and
            // for whole frames.
            Assert.InRange(tw.Time.Time - released, 1f, 1.2f);
            Assert.Equal(90f, dial.GetAbsoluteRotation(), 3);
            Assert.Equal(3, heard.Count);
            face.Level.AssertNoTouchesLeft();
        });
        tw.Step("save", () => sw.SaveAndWait(0));

        var fresh = RotorFace<PuzzleItemRotateBetweenPoints>.Load(tw, Dial, pointer, "Boat");
        // The savers are registered again so that the load reaches the new dial, and the listener
        // is attached before loading so that an event raised by the load itself would be caught.
        sw.Saves.RegisterSavers();
        var again = fresh.Rotor;
        var heardAgain = Listen(again);
        tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        tw.Step("the dial is back on its limit, solved and asleep, without an event", () =>
        {
            Assert.Equal((90f, 0), (again.TotalRotation, again.NumFullRotations));
            Assert.True(again.IsSolved());
            Assert.False(again.Enabled);
            // Multiplying by the inverse of the starting rotation leaves only the turn made since
            // the start. This checks that the visible pose was restored along with the stored
            // number.
            var pose = again.Transform.LocalRotation * Quaternion.Inverse(again.InitialLocalRotation);
            Assert.Equal(90f, KLMath.GetRotationAroundAxis(pose, Vector3.Forward), 2);
            Assert.Empty(heardAgain);
        });
        tw.Step("turn it back down; it leaves the limit and stays solved", () =>
        {
            fresh.Turn(90f, 40f);
            tw.Step(5);
            Assert.Equal(40f, again.GetAbsoluteRotation(), 0);
            Assert.True(again.IsSolved());
            // The limit flags are not saved: the first step after waking reports what the loaded angle implies.
            Assert.Equal(["hit upper", "leave lower", "leave upper"], heardAgain.Select(h => h.Event));
        });
        tw.AssertNoErrors();
    }

    /// <summary>
    /// Row one solves under the finger and drops it. Row two solves but keeps the finger because
    /// discarding is off. Row three waits for release, so the finger is kept even though discarding
    /// is on.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, true, true)]
    [InlineData(true, true, false, true)]
    public void Turned_to_89_the_dial_is_solved_at_its_first_step_past_88_or_on_release(bool requiresRelease, bool discardOnSolved,
        bool solvedWhileHeld, bool fingerKeepsIt)
    {
        var face = RotorFace<PuzzleItemRotateBetweenPoints>.Load(Tw, d => (d.RequiresReleaseToSolve, d.DiscardTouchesOnSolved) = (requiresRelease, discardOnSolved));
        var dial = face.Rotor;
        var heard = Listen(dial, out var stepStartedAt);
        face.Press(0f);
        face.Sweep(0f, 89f, 20);
        for (var i = 0; i < 10; i++) face.MoveTo(89f);

        Assert.Equal(solvedWhileHeld, dial.IsSolved());
        Assert.Equal(fingerKeepsIt, dial.TouchInt!.GetNumTouches() == 1);
        var hit = Assert.Single(heard, h => h.Event == "hit upper");
        Assert.InRange(hit.Angle, 88f, 89.9f);
        // A start at or below 88 together with a hit angle above it proves that the event came in
        // the crossing step and not one later.
        Assert.True(Assert.Single(stepStartedAt) <= 88f, "the first step that ends past 88");
        face.Release();
        Tw.Step();
        Assert.True(dial.IsSolved());
        // The solved test runs before the limit events in the step.
        Assert.Equal(requiresRelease ? ["leave lower", "hit upper", "solved"] : ["leave lower", "solved", "hit upper"], heard.Select(h => h.Event));
        face.Level.AssertNoTouchesLeft();
    }

    /// <summary>
    /// With a minimum of 0 the rotor starts on its limit, so it must leave before it can hit. With
    /// -30 it starts 30 degrees away: dragging to -60 hits once and stops at -30, while -20 stays
    /// 10 degrees short and raises nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, 0f, new[] { "leave lower", "hit lower" })]
    [InlineData(-30f, -60f, -30f, new[] { "hit lower" })]
    [InlineData(-30f, -20f, -20f, new string[0])]
    public void The_lower_limit_raises_events_only_as_the_rotor_comes_within_2_degrees_or_leaves(float minAngle, float dragTo,
        float restsAt, string[] events)
    {
        var face = RotorFace<PuzzleItemRotateBetweenPoints>.Load(Tw, d => d.MinAngle = minAngle);
        var heard = Listen(face.Rotor);
        if (minAngle == 0f)
        {
            // Turning up to 20 first takes the rotor out of the 2 degree zone, without which the
            // drag to -10 would have no arrival to report.
            face.Turn(0f, 20f);
            face.Turn(20f, dragTo);
        }
        else
        {
            face.Turn(0f, dragTo);
        }
        Tw.StepSeconds(1f);
        Assert.Equal(restsAt, face.Rotor.GetAbsoluteRotation(), 0.5f);
        Assert.Equal(events, heard.Select(h => h.Event));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Touches_are_dropped_at_a_limit_only_when_the_hit_has_a_listener(bool listening, int touchesKept)
    {
        // Solving is switched off so that a lost touch can only be put down to the limit, not to
        // the dial being solved on the way.
        var face = RotorFace<PuzzleItemRotateBetweenPoints>.Load(Tw, d => (d.DiscardTouchesAtLimits, d.CanBeSolved) = (true, false));
        var hits = 0;
        if (listening) face.Rotor.OnHitUpperLimit += (_, _) => hits++;
        face.Press(0f);
        face.Sweep(0f, 100f, 25);
        Assert.Equal(touchesKept, face.Rotor.TouchInt!.GetNumTouches());
        Assert.Equal(listening ? 1 : 0, hits);
        Assert.False(face.Rotor.IsSolved());
        face.Release();
    }

    [Theory]
    [InlineData(50f, 90f)]
    [InlineData(40f, 0f)]
    public void An_auto_rotor_released_past_its_push_angle_runs_to_its_upper_limit_and_short_of_it_back_to_its_lower(float releasedAt, float restsAt)
    {
        // The push angle of 45 lies between the two release angles: 50 runs on to 90 and 40 falls
        // back to 0.
        var face = RotorFace<PuzzleItemAutoRotateBetweenPoints>.Load(Tw, d =>
            (d.AngleToPushToMax, d.AutoMoveAcceleration, d.Damping, d.CanBeSolved) = (45f, 300f, 0.5f, false));
        face.Turn(0f, releasedAt);
        Assert.Equal(releasedAt, face.Rotor.GetAbsoluteRotation(), 0);
        Tw.StepSeconds(3f);
        Assert.Equal(restsAt, face.Rotor.GetAbsoluteRotation(), 2);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, 80f)]
    [InlineData(RuntimePlatform.IPhonePlayer, 0f)]
    public void A_released_multiple_rotor_stops_where_it_is_except_on_iOS_while_another_is_unsolved(RuntimePlatform platform, float restsAt)
    {
        // The platform is chosen when a world is built, so this test makes its own world instead
        // of using the shared one.
        using var tw = new TestWorld(o => o.Platform = platform);
        PuzzleItemRotateMultiple? other = null;
        // The build callback runs before configure, so the second rotor exists by the time it is
        // added to Others. It is never touched and stays unsolved.
        var face = RotorFace<PuzzleItemRotateMultiple>.Load(tw, build: obj =>
        {
            other = tw.Create<PuzzleItemRotateMultiple>("Other", obj.Transform.Parent!.SceneObject);
        }, configure: d => d.Others.Add(other));
        var rotor = face.Rotor;
        var changes = new List<bool>();
        rotor.SolvedEventHandler += (_, _) => changes.Add(true);
        rotor.UnSolvedEventHandler += (_, _) => changes.Add(false);

        face.Press(0f);
        face.Sweep(0f, 89f, 20);
        for (var i = 0; i < 5; i++) face.MoveTo(89f);
        Assert.True(rotor.IsSolved());
        face.Sweep(89f, 80f, 5);
        for (var i = 0; i < 5; i++) face.MoveTo(80f);
        Assert.False(rotor.IsSolved());
        face.Release();
        tw.StepSeconds(2f);

        Assert.Equal(restsAt, rotor.GetAbsoluteRotation(), 0);
        // Solving at 89 and unsolving at 80 are the only changes; the run back to 0 on iOS adds
        // none.
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Limits_set_the_wrong_way_round_keep_the_rotor_between_them_without_an_exception()
    {
        var face = RotorFace<PuzzleItemRotateBetweenPoints>.Load(Tw, d => (d.MinAngle, d.MaxAngle) = (60f, 20f));
        var seen = new List<float>();
        face.Press(0f);
        // One step passes before the probe is attached, so the angle held before the limits take
        // effect is not judged.
        Tw.Step();
        Tw.Create<FrameProbe>("Probe").Check = () => seen.Add(face.Rotor.GetAbsoluteRotation());
        face.Sweep(0f, 45f, 10);
        face.Release();
        Tw.StepSeconds(2f);
        Assert.All(seen, a => Assert.InRange(a, 20f - 0.01f, 60f + 0.01f));
        // Assert.All passes on an empty list, so the count proves that the probe really took
        // samples.
        Assert.True(seen.Count > 60);
        Tw.AssertNoErrors();
    }
}
