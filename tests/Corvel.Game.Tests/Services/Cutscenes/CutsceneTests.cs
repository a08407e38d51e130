/*
 * Checks the Cutscene player itself: when curve clips send values, when events are called, and how
 * looping, pausing, rewinding and resetting behave, along with its static helpers. Load builds a
 * scene with a CutsceneProbe and a Cutscene set up by the test; the test then plays the timeline
 * and steps the world. The probe notes each value or text it receives in one ordered list, and
 * most assertions compare that list or a part of it. Loading already sends values at time 0, so
 * tests that look at later calls skip the ones made before.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;
using static Corvel.Game.Tests.Services.Cutscenes.Timelines;

namespace Corvel.Game.Tests.Services.Cutscenes;

public sealed class CutsceneTests : WorldTest
{
    private CutsceneProbe probe = null!;

    /// <summary>
    /// The probe is created first, so that the configure callback can aim clips at it. The callback
    /// runs while the scene is being built, which means its clips are already in place when the
    /// timeline first evaluates itself. It also fills the probe field the helpers below read.
    /// </summary>
    private Cutscene Load(Action<Cutscene, CutsceneProbe> configure)
    {
        Cutscene cutscene = null!;
        Tw.LoadScene(b =>
        {
            probe = b.Add<CutsceneProbe>(b.Object("Probe"));
            cutscene = b.Add<Cutscene>(b.Object("Timeline"), c => configure(c, probe));
        });
        return cutscene;
    }

    /// <summary>
    /// Gives the calls from an index on, so a test can note the count, act, and look only at what
    /// the action caused.
    /// </summary>
    private List<string> Since(int from) => probe.Calls.Skip(from).ToList();

    /// <summary>
    /// Seconds since the play began, in level time. It stands still with the time scale at 0 and
    /// does not describe a rewind; Playhead is used there.
    /// </summary>
    private float Playing(Cutscene c) => Tw.Time.TimeSinceLevelLoad - c.startTime;

    [Fact]
    public void A_clip_gets_its_value_every_frame_inside_its_span_and_outside_only_when_it_changes_and_the_end_resets_all()
    {
        Camera shot = null!;
        var cutscene = Load((c, p) =>
        {
            shot = p.SceneObject.AddComponent<Camera>();
            c.curves = [Line(p.SceneObject, "SetValue", 0f, 1f), Line(p.SceneObject, "SetOther", 2f, 1f, 5f, 6f)];
            c.curves[1]!.activeCamera = shot;
        });
        // Time 0 is evaluated twice. The first clip's span includes 0, so it sends its value both
        // times; the second is outside its span, so it sends its start value once and then stays
        // silent because nothing changed.
        Assert.Equal(["value 0", "other 5", "value 0"], probe.Calls);
        // The total is the latest end of a clip: the second starts at 2 and lasts 1.
        Assert.Equal(3f, cutscene.GetTotalTime());

        cutscene.Play();
        Tw.Step();
        // A playing frame evaluates the timeline twice, so one frame of 1/30 s gives 0.033 two
        // times. Code that counts calls per frame has to allow for both.
        Assert.Equal(["value 0.033", "value 0.033"], Since(3));
        while (Playing(cutscene) < 1f) Tw.Step();
        Assert.Equal(["value 1"], Since(probe.Calls.Count - 1));
        var passed = probe.Calls.Count;
        Tw.Step(5);
        // Between the spans, from 1 s to 2 s, neither value changes and so neither is sent.
        Assert.Equal(passed, probe.Calls.Count);
        Assert.False(shot.Enabled);

        while (Playing(cutscene) < 2.5f) Tw.Step();
        // 2.5 s lies inside the second clip, which owns the camera: it is enabled and its depth
        // raised above the resting -10.
        Assert.True(shot.Enabled);
        Assert.Equal(10f, shot.Depth);
        var beforeEnd = probe.Calls.Count;
        while (cutscene.playing) Tw.Step();
        // The end value once as the playhead passes the end, then everything back at time 0.
        Assert.Equal(["other 6", "value 0", "other 5", "value 0"], Since(beforeEnd).TakeLast(4));
        // The end puts the camera back as well as the values.
        Assert.Equal((false, -10f), (shot.Enabled, shot.Depth));
        // The count of plays goes back to 0 once the timeline has ended; it is 1 during a first
        // play.
        Assert.Equal(0, cutscene.totalPlays);
    }

    [Fact]
    public void Without_reset_on_stop_the_driven_objects_keep_their_end_values()
    {
        var cutscene = Load((c, p) =>
        {
            // With this off, the end leaves out the return to time 0, so the value 1 sent on
            // passing the clip's end stays the last one.
            c.resetOnStop = false;
            c.curves = [Line(p.SceneObject, "SetValue", 0f, 0.5f)];
        });
        cutscene.Play();
        Tw.StepSeconds(1f);
        Assert.False(cutscene.playing);
        Assert.Equal("value 1", probe.Calls[^1]);
    }

    [Fact]
    public void A_loop_of_three_plays_calls_each_event_once_a_play_in_array_order_and_stays_playing_between_plays()
    {
        var cutscene = Load((c, p) =>
        {
            c.loop = true;
            c.loopCount = 3;
            c.curves = [new CurveClip { length = 1f, ignoreTarget = true }];
            // The later event is listed first, to tell array order from time order. The one at 1.5
            // s lies beyond the length of 1 s, which comes from the curve clip alone.
            c.events = [Call(p, "Note", 0.2f, Arg("late")), Call(p, "Note", 0.1f, Arg("early")), Call(p, "Note", 1.5f, Arg("never"))];
        });
        cutscene.Play();
        // A single long frame passes both 0.1 and 0.2, so both events fall due together and only
        // their place in the array decides the order.
        Tw.World.Step(0.3f);
        Assert.Equal(["note late", "note early"], probe.Calls);

        var frames = 0;
        // The limit of 200 keeps the test from hanging if the loop never ends. Three seconds are
        // 90 frames, and the long frame above used up nine, which leaves about 81.
        for (; frames < 200 && cutscene.playing; frames++) Tw.Step();
        // Three plays of a second, with no frame between them that reads as stopped.
        Assert.InRange(frames, 80, 95);
        // Two events in each of three plays.
        Assert.Equal(6, probe.Calls.Count);
        Assert.DoesNotContain("note never", probe.Calls);
    }

    [Fact]
    public void A_timeline_of_no_length_ends_in_the_frame_after_it_starts_having_called_only_its_events_at_time_0()
    {
        var cutscene = Load((c, p) =>
        {
            c.curves = [];
            // With no curve clips the length is 0, so just the event at 0 is within reach; events
            // do not lengthen a timeline.
            c.events = [Call(p, "Note", 0f, Arg("now")), Call(p, "Note", 0.5f, Arg("later"))];
        });
        cutscene.Play();
        // Play only starts the timeline; it ends in the next frame, even when there is nothing to
        // run through.
        Assert.True(cutscene.playing);
        Tw.Step();
        Assert.False(cutscene.playing);
        Assert.Equal(1f, cutscene.progress);
        // A further second passes, well beyond 0.5, to show that the later event is not merely
        // delayed.
        Tw.Step(30);
        Assert.Equal(["note now"], probe.Calls);
    }

    [Fact]
    public void The_timeline_stands_still_while_the_game_is_paused_and_playing_again_does_not_restart_it()
    {
        var cutscene = Load((c, p) => c.curves = [Line(p.SceneObject, "SetValue", 0f, 2f)]);
        cutscene.Play();
        Tw.Step(10);
        Tw.Time.TimeScale = 0f;
        var at = probe.Calls[^1];
        Tw.Step(30);
        Assert.Equal(at, probe.Calls[^1]);
        // Playing a timeline that is already playing changes nothing: the count stays at 1, and
        // the value below goes on from where it stood.
        cutscene.Play();
        Assert.Equal(1, cutscene.totalPlays);
        Tw.Time.TimeScale = 1f;
        Tw.Step();
        // Ten frames before the pause and one after make 11/30 s, or 0.367; over a clip of 2 s
        // that is 0.183. The 30 paused frames add nothing.
        Assert.Equal("value 0.183", probe.Calls[^1]);
    }

    [Fact]
    public void Event_arguments_of_every_kind_reach_the_overload_the_clip_picks()
    {
        // Index 1 picks the second Note, the one with a repeat count. The Place call mixes a
        // vector, a bool, a colour and an object, whose parameter has the base type EngineObject.
        var cutscene = Load((c, p) => c.events =
        [
            WithIndex(Call(p, "Note", 0f, Arg("twice"), Arg(2)), 1),
            Call(p, "Place", 0f, Arg(new Vector3(1f, 2f, 3f)), Arg(true), Arg(new Color(0f, 0.5f, 0f)), Arg(p.SceneObject)),
        ]);
        cutscene.Play();
        Tw.Step();
        Assert.Equal(["note twice x2", $"place {new Vector3(1f, 2f, 3f)} True 0.5 Probe"], probe.Calls);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Changes the clip it is given and returns the same one, so that it can be used inside a
    /// collection expression.
    /// </summary>
    private static EventClip WithIndex(EventClip clip, int index)
    {
        clip.paramVariationIndex = index;
        return clip;
    }

    /// <summary>
    /// Each row names a fault, the exact log line it causes, and whether that line is logged as an
    /// error. Faults in finding the target or method are warnings; a wrong argument count or an
    /// exception from the method is an error.
    /// </summary>
    public static TheoryData<string, string, bool> FailedEvents => new()
    {
        { "no target", "Warning: Tried to play event Note at 0 that has no target set.", false },
        { "no component", "Warning: Event component is null!", false },
        { "destroyed component", "Warning: Event component is null!", false },
        { "no such method", "Warning: Event method not found!", false },
        { "no such overload", "Warning: Event method not found!", false },
        { "too few arguments", "Event parameter mismatch: Note (Note at 0) in Timeline", true },
        { "a method that throws", "Event Boom (Boom at 0) in Timeline failed: the probe broke", true },
    };

    [Theory]
    [MemberData(nameof(FailedEvents))]
    public void An_event_that_cannot_be_called_is_reported_once_counted_as_passed_and_the_next_one_still_runs(string fault, string line, bool error)
    {
        var cutscene = Load((c, p) =>
        {
            // Apart from the throwing method, each case starts from a valid call and spoils one
            // thing, so the log line can have only that cause.
            var bad = fault == "a method that throws" ? Call(p, "Boom", 0f) : Call(p, "Note", 0f, Arg("x"));
            switch (fault)
            {
                case "no target": bad.target = null; break;
                case "no component": bad.component = null; break;
                case "no such method": bad.targetFunction = "Nope"; break;
                // The probe has two methods called Note, at indexes 0 and 1, so 2 is the first
                // index with none.
                case "no such overload": bad.paramVariationIndex = 2; break;
                case "too few arguments": bad.@params = []; break;
            }
            c.events = [bad, Call(p, "Note", 0f, Arg("next"))];
        });
        // A component has to exist before it can be destroyed, so this case is set up after
        // loading. It goes on the Timeline object to leave the probe itself intact, and a frame
        // passes before the play starts.
        if (fault == "destroyed component")
        {
            cutscene.events[0]!.component = Tw.World.Find("Timeline")!.AddComponent<CutsceneProbe>();
            Tw.World.Destroy(cutscene.events[0]!.component);
            Tw.Step();
        }
        cutscene.Play();
        // Twenty frames would show an event that is tried again: its line would be logged more
        // than once.
        Tw.Step(20);

        Assert.Equal(["note next"], probe.Calls);
        Assert.Equal(1, Tw.LogLines.Count(l => l == line));
        Assert.Equal(error, Tw.Errors.Contains(line));
        // The failed event counts as finished, which is what keeps it from being called again in
        // this play.
        Assert.Contains(cutscene.events[0], cutscene.finishedEvents);
    }

    [Fact]
    public void A_clip_without_target_warns_unless_told_not_to_and_one_with_no_valid_event_drives_nothing_and_tells_no_action()
    {
        var cutscene = Load((c, p) =>
        {
            var action = p.SceneObject.AddComponent<Action_PlayAnimation>();
            // The NoValidEvents marker takes the place of a message name. The clip has a target
            // and an action, so only the marker can be what keeps it from acting.
            var dead = Line(p.SceneObject, Cutscene.NoValidEvents, 0f, 1f);
            dead.targetAction = action;
            dead.customProperties = [new CurveClipCustomProperty { name = "overrideAnimation", value = new AnimationClip("Other") }];
            c.curves = [Line(null, "SetValue", 0f, 1f), Quiet(Line(null, "SetValue", 0f, 1f)), dead];
        });
        // Counted before playing, because evaluating time 0 on load may already have warned.
        var lines = Tw.LogLines.Count(l => l == "Warning: Tried to play CurveClip SetValue clip that has no target set.");
        cutscene.Play();
        Tw.Step();
        // The first clip warns in both passes of the frame; the second is told to keep quiet.
        Assert.Equal(lines + 2, Tw.LogLines.Count(l => l == "Warning: Tried to play CurveClip SetValue clip that has no target set."));
        // The action would have been given the other animation if the clip had told it anything.
        Assert.Null(probe.GetComponent<Action_PlayAnimation>()!.overrideAnimation);
        Assert.Empty(probe.Calls);
    }

    /// <summary>
    /// Sets the flag on the clip passed in and hands the same clip back, for use inside a list.
    /// </summary>
    private static CurveClip Quiet(CurveClip clip)
    {
        clip.ignoreTarget = true;
        return clip;
    }

    [Theory]
    [InlineData("obj.speed", true, "speed")]
    [InlineData("obj.Offset.y", true, "offset")]
    [InlineData("obj.Area.width", true, "area")]
    [InlineData("obj.SceneObject.Transform.LocalPosition.x", true, "position")]
    [InlineData("obj", true, "")]
    [InlineData("obj.count", false, "")]
    [InlineData("obj.Missing", false, "")]
    [InlineData("obj.Offset.q", false, "")]
    public void A_member_path_writes_a_float_or_one_component_of_a_vector_or_rectangle_and_reports_what_it_cannot_write(string path, bool written, string what)
    {
        var cutscene = Load((_, _) => { });
        // The path starts at obj, which stands for the component passed to SetDirectVarValue, here
        // the probe.
        var clip = new CurveClip { updateEvent = path, updateMode = CutsceneClipUpdateMode.DirectVarAccess };

        Assert.Equal(written, cutscene.SetDirectVarValue(clip, probe, 0.5f));
        // Every member is checked in every case, so a write to the wrong one shows too. The bare
        // path obj counts as written though it changes none of them, and the int count is refused.
        Assert.Equal(what == "speed" ? 0.5f : 0f, probe.speed);
        // Offset is a property of a struct type, so setting y means reading the vector, changing
        // the copy and assigning it back; changing the copy alone would leave the probe at zero.
        Assert.Equal(what == "offset" ? new Vector3(0f, 0.5f, 0f) : Vector3.Zero, probe.Offset);
        Assert.Equal(what == "area" ? new Rect(0f, 0f, 0.5f, 0f) : default, probe.Area);
        Assert.Equal(what == "position" ? 0.5f : 0f, probe.Transform.LocalPosition.x);
        Assert.Equal(0, probe.count);
    }

    [Fact]
    public void A_direct_access_clip_warns_of_a_path_it_cannot_write_and_drives_its_extra_targets_from_their_objects()
    {
        var cutscene = Load((c, p) =>
        {
            // No component to start from: the main target fails, the extra one starts from its object.
            var clip = Line(p.SceneObject, "obj.Transform.LocalScale.z", 0f, 1f, 2f, 2f);
            clip.updateMode = CutsceneClipUpdateMode.DirectVarAccess;
            // The null among the extra targets must be skipped without stopping the one after it.
            clip.extraTargets = [null, p.SceneObject];
            c.curves = [clip];
        });
        Assert.Contains("Warning: Direct Variable Access failed in \"obj.Transform.LocalScale.z clip\".", Tw.LogLines);
        // The clip runs from 2 to 2, so the value is 2 at any time; x and y keep the default scale
        // of 1.
        Assert.Equal(new Vector3(1f, 1f, 2f), probe.Transform.LocalScale);
        Assert.Equal(2f, cutscene.curves[0]!.lastValue);
    }

    [Fact]
    public void A_rewind_plays_back_from_where_it_stands_calls_each_event_it_goes_back_over_once_and_ends_at_time_0()
    {
        var cutscene = Load((c, p) =>
        {
            // Resetting would send further values at time 0 when the timeline stops and blur what
            // the rewind itself sent.
            c.resetOnStop = false;
            // Over 2 s the value runs from 0 to 2, so each recorded value is the playhead in
            // seconds.
            c.curves = [Line(p.SceneObject, "SetValue", 0f, 2f, 0f, 2f)];
            c.events = [Call(p, "Note", 0.5f, Arg("early")), Call(p, "Note", 1.5f, Arg("late"))];
        });
        cutscene.Play();
        while (Playing(cutscene) < 1f) Tw.Step();
        Assert.Equal(1, probe.Calls.Count(n => n == "note early"));
        var from = probe.Calls.Count;

        cutscene.Rewind();
        Tw.Step(6);
        var point = cutscene.Playhead();
        // Six frames are 0.2 s, so from about 1 s the playhead is back near 0.8.
        Assert.InRange(point, 0.75f, 0.85f);
        // A second call during a rewind must neither move the playhead nor turn it round.
        cutscene.Rewind();
        Assert.Equal(point, cutscene.Playhead(), 4);
        Tw.StepSeconds(2f);

        var back = Since(from);
        Assert.False(cutscene.playing);
        // Only the event at 0.5 lies between 1 s and 0. The one at 1.5 was not reached before the
        // rewind, so it is not called on the way back.
        Assert.Equal(["note early"], back.Where(n => n.StartsWith("note", StringComparison.Ordinal)));
        // The slice cuts off the six characters of the word value and its space, leaving the
        // number.
        var values = back.Where(n => n.StartsWith("value", StringComparison.Ordinal)).Select(n => float.Parse(n[6..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // A list equal to itself sorted from high to low never rises, so the timeline did not jump
        // forward on the way back.
        Assert.Equal(values.OrderByDescending(v => v), values);
        Assert.Equal("value 0", back[^1]);
    }

    [Fact]
    public void Find_gives_the_last_cutscene_of_the_name_on_an_active_object_and_none_for_an_unknown_name()
    {
        Load((c, _) => c.cutsceneName = "Intro");
        var second = Tw.Create<Cutscene>("Second");
        second.cutsceneName = "Intro";
        // Created after the second one, so it would win as the last of the name if its object were
        // active.
        var hidden = Tw.Create<Cutscene>("Hidden");
        hidden.cutsceneName = "Intro";
        hidden.SceneObject.SetActive(false);

        Assert.Same(second, Cutscene.Find("Intro"));
        Assert.Null(Cutscene.Find("Outro"));
    }

    /// <summary>
    /// The probe declares Note with one parameter, then with two, so indexes 0 and 1 give 1 and 2.
    /// An index outside that range gives null, which the test writes as -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, -1)]
    [InlineData(-1, -1)]
    public void The_methods_of_one_name_are_counted_in_declaration_order(int index, int parameters) =>
        Assert.Equal(parameters, Cutscene.GetIndexedMethod(new CutsceneProbe(), "Note", index)?.GetParameters().Length ?? -1);

    [Fact]
    public void An_overridden_method_counts_once_where_it_is_declared_last()
    {
        var follow = new Action_FollowCurve();
        // The override and the method it overrides share one slot: index 0 gives the derived
        // version and index 1 finds nothing.
        Assert.Same(typeof(Action_FollowCurve), Cutscene.GetIndexedMethod(follow, nameof(CutsceneAction.OnTimeOverCurveClip), 0)!.DeclaringType);
        Assert.Null(Cutscene.GetIndexedMethod(follow, nameof(CutsceneAction.OnTimeOverCurveClip), 1));
    }

    /// <summary>
    /// 75.25 s is one minute, 15 seconds and 25 hundredths. The last part is hundredths and not the
    /// digits after the point, so 600.5 ends in 50.
    /// </summary>
    [Theory]
    [InlineData(75.25f, "01:15:25")]
    [InlineData(5.07f, "00:05:07")]
    [InlineData(0f, "00:00:00")]
    [InlineData(600.5f, "10:00:50")]
    public void A_time_is_written_as_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, Cutscene.FormatTime(seconds));

    [Fact]
    public void The_timeline_tool_inserts_removes_and_fixes_clips()
    {
        var cutscene = Load((_, _) => { });
        // Nothing was configured, yet there is a clip at index 0: a new cutscene starts with one.
        var first = cutscene.curves[0]!;
        // An index below 0 is taken as the start and one past the end, such as the 10 below, as
        // the end, so neither throws.
        var added = cutscene.AddCurveClip(-5);
        var inserted = cutscene.InsertCurveClip(10, new CurveClip { updateEvent = Cutscene.NoValidEvents });
        Assert.Equal([added, first, inserted], cutscene.curves);
        cutscene.FixUpdateMode();
        // Only the clip with no valid event is switched to direct access; the other keeps its
        // mode.
        Assert.Equal(CutsceneClipUpdateMode.DirectVarAccess, inserted.updateMode);
        Assert.Equal(CutsceneClipUpdateMode.Action, first.updateMode);
        cutscene.RemoveCurveClip(first);
        Assert.Equal(-1, Cutscene.BuiltinIndexOf(cutscene.curves, first));

        var e = cutscene.AddEvent(new EventClip());
        // The same event is added twice and deleted once, and one entry remains: a delete removes
        // a single occurrence, not each match.
        cutscene.AddEvent(e);
        cutscene.DeleteEvent(e);
        Assert.Equal([e], cutscene.events);
    }
}
