/*
 * Puts the three ways of starting a cutscene, by delay, by walking into a volume and by staying
 * inside one, through a simulated world and checks when "Gate" plays, turns back and stops.
 * Triggers hold the cutscene's name and not a reference, so a test can build the trigger first and
 * call AddGate later, or leave the cutscene out to see what the trigger does without it. AddVolume
 * has to run before Walk, because Walk moves the body that AddVolume stores. What the cutscene did
 * is read from its own state and from the calls the probe wrote down.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;
using static Corvel.Game.Tests.Services.Cutscenes.Timelines;

namespace Corvel.Game.Tests.Services.Cutscenes;

/// <summary>Trigger volumes at the origin, a body "Walker" that steps in and out of them, and a one-second cutscene "Gate".</summary>
public sealed class CutsceneTriggerTests : WorldTest
{
    /// <summary>
    /// Null until the first AddGate, which sets it before running its configure callback, so a
    /// callback may build curves and events on it.
    /// </summary>
    private CutsceneProbe probe = null!;
    private Rigidbody walker = null!;

    /// <summary>
    /// The callback runs last, so what it assigns replaces the default name and curve.
    /// </summary>
    private Cutscene AddGate(Action<Cutscene>? configure = null)
    {
        probe ??= Tw.Create<CutsceneProbe>("Probe");
        var gate = Tw.Create<Cutscene>("Gate Timeline");
        gate.cutsceneName = "Gate";
        gate.curves = [Line(probe.SceneObject, "SetValue", 0f, 1f)];
        configure?.Invoke(gate);
        return gate;
    }

    /// <summary>
    /// The body starts at x = 10, clear of the volume at the origin, so the first Walk inside is a
    /// real entry. It is kinematic, so it stays where Walk puts it and does not fall.
    /// </summary>
    private T AddVolume<T>() where T : SceneComponent
    {
        var volume = Tw.Create("Volume");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        var sphere = Tw.Create("Walker");
        sphere.Transform.Position = new Vector3(10f, 0f, 0f);
        sphere.AddComponent<SphereCollider>();
        walker = sphere.AddComponent<Rigidbody>();
        walker.IsKinematic = true;
        return volume.AddComponent<T>();
    }

    /// <summary>
    /// Jumps the body in or out and then runs two frames for the trigger to notice, so each call
    /// also moves a playing cutscene on by two frames.
    /// </summary>
    private void Walk(bool inside)
    {
        walker.Transform.Position = inside ? Vector3.Zero : new Vector3(10f, 0f, 0f);
        Tw.Step(2);
    }

    [Fact]
    public void A_delayed_start_counts_from_the_start_of_the_application_and_waits_for_its_cutscene_to_exist()
    {
        var starter = Tw.Create<PlayCutscene>("Starter");
        (starter.cutsceneName, starter.delay) = ("Gate", 1f);
        // The delay of 1 s is over but no "Gate" exists, so nothing is counted. Once it exists, a
        // single frame is enough, which a delay restarted at that moment would not allow.
        Tw.StepSeconds(1.2f);
        Assert.Equal(0, starter.playCount);
        var gate = AddGate();
        Tw.Step();
        Assert.True(gate.playing);
        // Twice the cutscene's length: it has ended, and a count still at 1 shows that the starter
        // did not play it again.
        Tw.StepSeconds(2f);
        Assert.Equal((1, false), (starter.playCount, gate.playing));

        // A level loaded after the delay has passed plays on its first frame.
        Tw.LoadScene(b => b.Add<Cutscene>(b.Object("Late"), c => (c.cutsceneName, c.curves) = ("Late", [new CurveClip { ignoreTarget = true }])));
        // More than three seconds have run by now, so a delay of 1 s counted from the level load
        // would still be waiting after the one frame below.
        var late = Tw.Create<PlayCutscene>("Late Starter");
        (late.cutsceneName, late.delay) = ("Late", 1f);
        Tw.Step();
        Assert.True(Cutscene.Find("Late")!.playing);
    }

    [Fact]
    public void A_trigger_plays_once_when_a_body_comes_in_staying_armed_while_its_cutscene_does_not_exist_and_only_for_its_trigger_object()
    {
        var trigger = AddVolume<TriggerCutscene>();
        trigger.cutsceneName = "Gate";
        Walk(inside: true);
        Assert.Equal(0, trigger.playCount);
        // Stepping out again makes the next Walk inside a new entry; the entry without a cutscene
        // must not have used up the trigger.
        Walk(inside: false);

        var gate = AddGate();
        trigger.triggerObject = Tw.Create("Somebody else");
        Walk(inside: true);
        Walk(inside: false);
        Assert.False(gate.playing);

        trigger.triggerObject = walker.SceneObject;
        Walk(inside: true);
        Assert.True(gate.playing);
        // Outlasts the one-second cutscene, so if the second entry played it again, both the count
        // and the playing flag would show it.
        Tw.StepSeconds(1.5f);
        Walk(inside: false);
        Walk(inside: true);
        Assert.Equal((1, false), (trigger.playCount, gate.playing));
    }

    [Fact]
    public void With_an_interaction_key_only_a_press_while_a_body_is_inside_plays_and_one_before_it_came_in_does_not_count()
    {
        var trigger = AddVolume<TriggerCutscene>();
        (trigger.cutsceneName, trigger.interactionKey) = ("Gate", "e");
        var gate = AddGate();
        // The key goes down and up before the body enters. The five frames inside then give a
        // remembered press time to start the cutscene wrongly.
        Tw.InputFeed.KeyDown(KeyCode.E);
        Tw.Step();
        Tw.InputFeed.KeyUp(KeyCode.E);
        Walk(inside: true);
        Tw.Step(5);
        Assert.False(gate.playing);

        Tw.InputFeed.KeyDown(KeyCode.E);
        Tw.Step(2);
        Tw.InputFeed.KeyUp(KeyCode.E);
        Assert.True(gate.playing);
        Assert.Equal(1, trigger.playCount);
    }

    [Fact]
    public void A_continuous_trigger_plays_forward_while_a_body_is_inside_and_back_from_the_point_reached_when_it_leaves()
    {
        var trigger = AddVolume<TriggerCutsceneContinuous>();
        trigger.cutsceneName = "Gate";
        var gate = AddGate(g =>
        {
            // Two seconds long, with the turn at about 0.5 s falling between the events at 0.2 s
            // and 0.8 s: "early" has been called by then and "late" has not.
            g.curves = [Line(probe.SceneObject, "SetValue", 0f, 2f)];
            g.events = [Call(probe, "Note", 0.2f, Arg("early")), Call(probe, "Note", 0.8f, Arg("late"))];
        });
        Walk(inside: true);
        Tw.StepSeconds(0.5f);
        Walk(inside: false);
        Assert.True(gate.playReverse);
        var turned = gate.Playhead();
        Tw.StepSeconds(0.1f);
        Assert.InRange(gate.Playhead(), turned - 0.2f, turned - 0.05f);

        // Back in: forward again from where the backward play stood; what lies behind that point is passed, what
        // lies ahead is still to come.
        Walk(inside: true);
        // At 0.3 s or later the backward play has not reached the event at 0.2 s again, so a
        // second "note early" could come only from resuming wrongly.
        var resumed = gate.Playhead();
        Assert.False(gate.playReverse);
        Assert.InRange(resumed, 0.3f, 0.6f);
        Tw.StepSeconds(2f);
        Assert.False(gate.playing);
        Assert.Equal(["note early", "note late"], probe.Calls.Where(c => c.StartsWith("note", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leaving_a_continuous_trigger_before_any_level_time_has_passed_samples_the_start_with_its_events_and_stops()
    {
        var trigger = AddVolume<TriggerCutsceneContinuous>();
        trigger.cutsceneName = "Gate";
        var gate = AddGate(g => g.events = [Call(probe, "Note", 0f, Arg("start")), Call(probe, "Note", 0.5f, Arg("middle"))]);
        Tw.Step();
        // Play and Rewind follow each other with no frame between, so the playhead is still at 0.
        // Walking out would run frames, hence the direct call. The event at 0 s is due and the one
        // at 0.5 s is not, and the curve's start value is written after the event.
        gate.Play();
        trigger.Rewind();
        Assert.False(gate.playing);
        Assert.Equal(["note start"], probe.Calls.Where(c => c.StartsWith("note", StringComparison.Ordinal)));
        Assert.Equal("value 0", probe.Calls[^1]);
    }
}
