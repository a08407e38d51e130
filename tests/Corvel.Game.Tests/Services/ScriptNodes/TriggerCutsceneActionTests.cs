/*
 * Fires TriggerCutsceneAction through its In method, without a running graph, and checks what
 * comes of it on the controller, in the node's Finished event and in the warning log. The
 * constructor opens the level, AddCutscene puts short cutscenes with their cameras into it, and
 * stepping the world lets them run out. The tests cover arguments the node cannot use, a second
 * node fired during another's cutscene, and one node fired twice. In each refusal the earlier
 * state has to hold: the playing cutscene still ends on its own face and input comes back.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

/// <summary>The trigger node on the shared test level: half-second cutscenes that end on LeftFace or RightFace.</summary>
public sealed class TriggerCutsceneActionTests : WorldTest
{
    private readonly TestLevel level;

    public TriggerCutsceneActionTests() => level = TestLevel.Open(Tw);

    private SceneObject Controller => level.Controller.SceneObject;

    private (SceneObject Cutscene, SceneObject Camera) AddCutscene(string name)
    {
        var cutscene = Tw.Create<Cutscene>(name);
        cutscene.curves = [new CurveClip { length = 0.5f, ignoreTarget = true }];
        var camera = Tw.Create<Camera>(name + " Camera");
        camera.Enabled = false;
        camera.Transform.Position = new Vector3(0f, 3f, -8f);
        return (cutscene.SceneObject, camera.SceneObject);
    }

    /// <summary>
    /// Fixes the last four arguments, so calls differ only in the objects they pass; a null face
    /// goes through as a null object.
    /// </summary>
    private static void Trigger(TriggerCutsceneAction node, SceneObject? controller, SceneObject? cutscene, SceneObject? camera, Face? face) =>
        node.In(controller, cutscene, camera, face?.SceneObject, true, 0.5f, 1f, 1f);

    [Theory]
    [InlineData("no end face", "TriggerCutsceneAction - Failed - null element.")]
    [InlineData("no controller object", "TriggerCutsceneAction - Failed - null element.")]
    [InlineData("a cutscene object without a cutscene", "TriggerCutsceneAction - Failed - missing component or element of wrong type")]
    [InlineData("a face object without a face", "TriggerCutsceneAction - Failed - missing component or element of wrong type")]
    public void A_missing_object_or_component_is_warned_of_and_plays_nothing(string fault, string warning)
    {
        var (cutscene, camera) = AddCutscene("Intro");
        var node = new TriggerCutsceneAction();
        var finished = 0;
        node.Finished += (_, _) => finished++;
        var face = level.LeftFace.SceneObject;
        // Each fault spoils one argument and leaves the others valid. The camera object serves for
        // both wrong-type cases, since it exists but was given neither a Cutscene nor a Face.
        node.In(fault == "no controller object" ? null : Controller,
            fault == "a cutscene object without a cutscene" ? camera : cutscene, camera,
            fault switch { "no end face" => null, "a face object without a face" => camera, _ => face }, true, 0.5f, 1f, 1f);
        // Two seconds is four times the clip's length, so a cutscene started in spite of the fault
        // would have ended, and raised Finished, before the counts are read.
        Tw.StepSeconds(2f);

        Assert.Equal([warning], Tw.Warnings);
        Assert.Equal(0, cutscene.GetComponent<Cutscene>()!.totalPlays);
        Assert.Equal(0, finished);
        Assert.Null(node.DesiredCutscene);
        level.AssertQuiet();
    }

    [Fact]
    public void Finished_comes_once_the_end_face_is_current_and_input_is_back_and_a_second_node_meanwhile_is_refused_out_loud()
    {
        var (intro, introCamera) = AddCutscene("Intro");
        var (other, otherCamera) = AddCutscene("Other");
        var first = new TriggerCutsceneAction();
        var second = new TriggerCutsceneAction();
        // The parent's name is what the refusal warning below quotes as the graph's object.
        second.SetParent(Tw.Create("Level graph"));
        var heard = new List<string>();
        // The face and the block count are read inside the handler, so the text "first LeftFace 0"
        // shows that both had settled when Finished was raised, not merely some time later.
        first.Finished += (_, _) => heard.Add($"first {level.Controller.CurrentFace!.Name} {level.Controller.InputBlockCount}");
        second.Finished += (_, _) => heard.Add("second");

        Trigger(first, Controller, intro, introCamera, level.LeftFace);
        Tw.Step();
        Trigger(second, Controller, other, otherCamera, level.RightFace);
        // One block is the intro's own; a count of two would mean that the refused call had taken
        // another.
        Assert.Equal(1, level.Controller.InputBlockCount);
        Assert.Equal(0, other.GetComponent<Cutscene>()!.totalPlays);
        Assert.Equal(["TriggerCutsceneAction of the graph on 'Level graph' - Refused: Other was not played while Intro is still playing, "
            + "so this node will not raise Finished for it."], Tw.Warnings);

        Tw.Until("the intro has ended on LeftFace", () => heard.Count > 0, 3f);
        // The extra second lets a repeated or late Finished reach the list, which must still hold
        // a single entry.
        Tw.StepSeconds(1f);
        Assert.Equal(["first LeftFace 0"], heard);
        Assert.Same(intro.GetComponent<Cutscene>(), first.DesiredCutscene);
        Assert.Null(second.DesiredCutscene);
        Assert.Equal(0, level.Controller.InputBlockCount);
    }

    [Fact]
    public void A_node_fired_again_while_its_own_cutscene_plays_still_finishes_that_one()
    {
        var (intro, introCamera) = AddCutscene("Intro");
        var (other, otherCamera) = AddCutscene("Other");
        var node = new TriggerCutsceneAction();
        var finished = 0;
        node.Finished += (_, _) => finished++;

        Trigger(node, Controller, intro, introCamera, level.LeftFace);
        Tw.Step(3);
        Trigger(node, Controller, other, otherCamera, level.RightFace);
        Tw.StepSeconds(2f);

        Assert.Equal(1, finished);
        // The second call named RightFace, so ending on LeftFace shows that it did not replace the
        // end face of the cutscene already playing.
        Assert.Same(level.LeftFace, level.Controller.CurrentFace);
        Assert.Equal(0, level.Controller.InputBlockCount);
        Assert.Single(Tw.Warnings);
    }
}
