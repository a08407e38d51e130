/*
 * Checks the nodes that focus and lock faces, wait for or reassign touches, and change a camera's
 * culling mask. The shared focus node writes to heard when it finishes, together with the level's
 * block count at that moment. Tests start a node, step the level until the camera arrives or
 * another move takes over, then compare heard, the block count and the journal. In the focus tests
 * input must be free again however the move ends, while Finished is raised only on arrival.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class FaceNodeTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly NodeLevel level;
    private readonly FocusOnFaceAction focus = new();
    private readonly List<string> heard = new();

    public FaceNodeTests()
    {
        level = NodeLevel.Load(sw);
        // Recording the block count inside the event shows the order: the text "block 0" means
        // input was released before Finished was raised.
        focus.Finished += (_, _) => heard.Add("finished at block " + level.Blocks);
    }

    public void Dispose() => sw.Dispose();

    private SceneObject FaceA => level.Level.FaceA.SceneObject;
    private SceneObject FaceB => level.Level.FaceB.SceneObject;

    [Fact]
    public void Focusing_the_current_face_blocks_and_unblocks_inside_the_call_and_finishes_before_it_returns()
    {
        var mark = level.Journal.Mark();
        // The camera is already on FaceA, so no later step is needed: the event comes before the
        // call returns, and nothing is added to the journal.
        focus.In(FaceA);
        heard.Add("returned");

        Assert.Equal(["finished at block 0", "returned"], heard);
        level.Journal.Expect(mark);
        level.AssertQuiet();
    }

    [Fact]
    public void Focusing_another_face_holds_input_until_the_camera_arrives_and_drops_touches_meanwhile()
    {
        var mark = level.Journal.Mark();
        focus.In(FaceB);
        // Input is blocked before the focus changes, so no touch can slip in between the two.
        level.Journal.Expect(mark, "block 1", "focus FaceB");

        // The camera is still on its way and the block is held, so this tap must not reach the
        // dial.
        level.Tw.TapObject(level.Level.Dial.SceneObject, pointer: PointerKind.Mouse);
        Assert.Equal(0, level.Level.Dial.Ends);
        Assert.True(level.Tw.RunUntil(() => heard.Count > 0, 10f));

        Assert.Equal(["finished at block 0"], heard);
        Assert.True(level.Level.FaceB.FocusHasFinished);
        level.AssertQuiet();
    }

    // A camera move that another takes over before it arrives gives its block back and never finishes.
    [Theory]
    [InlineData("another focus node")]
    [InlineData("an instant focus")]
    [InlineData("a cutscene")]
    public void A_focus_taken_over_before_it_arrives_gives_its_block_back_and_raises_nothing(string takeover)
    {
        focus.In(FaceB);
        // Three steps put the first move under way without letting it arrive.
        level.Tw.Step(3);
        var cutscene = level.Tw.Create<Cutscene>("Cutscene");
        switch (takeover)
        {
            case "another focus node":
                // This node has its own Finished event with no listener, so heard would show only
                // a finish of the first node.
                new FocusOnFaceAction().In(FaceA);
                break;
            case "an instant focus":
                new FocusOnFaceInstantAction().In(FaceA);
                break;
            default:
                level.Controller.DoCutscene(cutscene, level.Tw.Create<Camera>("CutsceneCamera"), level.Level.FaceA, _ => { }, true, 0f, 1f, 0f);
                // The cutscene's own block is the only one left while it plays.
                level.Tw.Step(5);
                Assert.Equal(1, level.Blocks);
                // Ends the cutscene so that its own block can be released; otherwise the wait
                // below would run out.
                cutscene.playing = false;
                break;
        }
        Assert.True(level.Tw.RunUntil(() => level.Blocks == 0, 10f), "input stayed blocked");
        // Two more seconds give a late finish of the abandoned move time to show up before heard
        // is checked.
        level.Tw.StepSeconds(2f);

        Assert.Empty(heard);
        Assert.Same(level.Level.FaceA, level.Controller.CurrentFace);
        level.AssertQuiet();
    }

    [Fact]
    public void A_face_without_a_camera_gives_the_block_back_at_once_and_the_chain_waits_there()
    {
        // The node takes no camera move, so it logs the error and keeps no block. Finished is not
        // raised either, so what a graph has chained to it does not run.
        focus.In(level.Blind);

        Assert.Empty(heard);
        Assert.Equal(0, level.Blocks);
        Assert.Equal(["No target camera in Face"], level.Tw.Errors);
    }

    [Fact]
    public void Locking_then_unlocking_a_face_withdraws_its_hints_and_offers_them_again()
    {
        var face = level.Level.FaceA;
        face.Hints.Add("HINT_FACE");
        // Offers the hint that was just added, which the check below needs as its starting point.
        face.Unlock();
        var hints = level.Level.Hints;
        Assert.Same(face, hints.CurrentHintItem!.Owner);

        // The null entry must not keep FaceA from being locked. Locking takes away all hints this
        // face owns, and unlocking brings its hint back as the current one.
        new LockFaceAction().In([FaceA, null]);
        Assert.True(face.Locked);
        Assert.DoesNotContain(hints.AvailableHintItems, h => h.Owner == face);
        new UnlockFaceAction().In([FaceA]);
        Assert.False(face.Locked);
        Assert.Same(face, hints.CurrentHintItem!.Owner);
    }

    [Fact]
    public void Waiting_for_a_touch_takes_the_next_one_before_any_item_or_the_camera_sees_it()
    {
        var wait = new WaitForTouchAction();
        var touched = 0;
        wait.OnTouch += (_, _) => touched++;
        new FocusOnFaceInstantAction().In(FaceB);
        // Taken after the instant focus, so any later difference would come from the tap.
        var pose = level.Level.Rig.Transform.Position;

        wait.In();
        // The touch manager is held by the node until a touch comes. The first tap goes to the
        // node alone, with neither a start nor an end for the dial.
        Assert.True(level.Level.Manager.IsHijacked());
        level.Tw.TapObject(level.Level.Dial.SceneObject, pointer: PointerKind.Mouse);

        Assert.Equal(1, touched);
        Assert.Equal((0, 0), (level.Level.Dial.Starts, level.Level.Dial.Ends));
        Assert.Equal(pose, level.Level.Rig.Transform.Position);
        level.AssertQuiet();
        level.Tw.TapObject(level.Level.Dial.SceneObject, pointer: PointerKind.Mouse);
        // The second tap reaches the dial while touched stays at 1, so one call to In takes one
        // touch and then lets go.
        Assert.Equal((1, 1), (touched, level.Level.Dial.Ends));
    }

    [Fact]
    public void Reassigning_touches_moves_a_held_finger_to_the_target_and_with_none_held_changes_nothing()
    {
        var dial = level.Level.Dial.SceneObject;
        var rig = level.Level.Rig.SceneObject;
        new FocusOnFaceInstantAction().In(FaceB);
        var reassign = new ReassignTouchAction();
        // No finger is down yet, so there is nothing to move and the rig's touch count stays 0.
        reassign.In(dial, rig);
        Assert.Equal(0, rig.GetComponent<TouchInterface>()!.GetNumTouches());

        var point = level.Tw.ScreenPointOf(dial);
        level.Tw.InputFeed.MousePosition = point;
        // The button is held over several steps, since the touch must already belong to the dial
        // before it can be moved.
        level.Tw.InputFeed.MouseButtonDown(0);
        level.Tw.Step(3);
        Assert.Equal(1, dial.GetComponent<TouchInterface>()!.GetNumTouches());
        reassign.In(dial, rig);
        level.Tw.InputFeed.MouseButtonUp(0);
        level.Tw.Step();

        // The dial saw the touch start but not end, because the release came after the touch had
        // moved to the rig.
        Assert.Equal((1, 0), (level.Level.Dial.Starts, level.Level.Dial.Ends));
        level.AssertQuiet();
    }

    // An unknown layer used to stand for the last layer; it now leaves the mask alone.
    [Theory]
    [InlineData("MainObject", true, 0, 1 << LayerTable.MainObject)]
    [InlineData("MainObject", false, -1, ~(1 << LayerTable.MainObject))]
    [InlineData("Lab_Bench", false, 0, 0)]
    [InlineData("NoSuchLayer", true, 0, 0)]
    [InlineData("NoSuchLayer", false, -1, -1)]
    public void Setting_a_culling_layer_changes_that_bit_only_and_an_unknown_layer_nothing(string layer, bool enabled, int before, int after)
    {
        var camera = level.Tw.Create<Camera>("Shot");
        // The value -1 has all 32 bits set and 0 has none. Switching MainObject on from 0 leaves
        // only its bit, and switching it off from -1 clears only that one. Lab_Bench is already
        // off in 0, so nothing changes.
        camera.CullingMask = before;

        new SetCameraCullingMask().In(camera, layer, enabled);

        Assert.Equal(after, camera.CullingMask);
        // A known layer that needs no change is not an error; only the unknown name is reported,
        // once.
        Assert.Equal(layer == "NoSuchLayer" ? 1 : 0, level.Tw.Errors.Count);
    }
}
