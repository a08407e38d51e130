/*
 * Drives the nodes that play and stop saved animations, fly a camera through a portal, toggle
 * visibility, copy a transform and move a hierarchy to a layer. The constructor loads a NodeLevel
 * and counts the play node's Finished events. Play starts the shared node, and StepUntilFinished
 * then alternates a world step with the node's Update, since no graph polls it here. The tests
 * compare the finish count with the level's input block count, because a node must release its
 * block exactly once however its run ends.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Foundation;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class AnimationNodeTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly NodeLevel level;
    private readonly PlaySavedAnimationAction play = new();
    /// <summary>
    /// Starts at 0 for each test, because xUnit builds a new instance of the class for every test
    /// case.
    /// </summary>
    private int finished;

    public AnimationNodeTests()
    {
        level = NodeLevel.Load(sw);
        play.Finished += (_, _) => finished++;
    }

    public void Dispose() => sw.Dispose();

    /// <summary>Steps frames with the node's per-frame step after each, as its graph does, until it finishes or the time is up.</summary>
    private void StepUntilFinished(float seconds = 3f)
    {
        // Waiting for a change from the count at entry, not for a fixed number, lets the helper be
        // used again after an earlier finish. Time is added up in frame lengths, and the loop
        // simply ends when the time is up, so callers must check the count themselves.
        var before = finished;
        for (var t = 0f; t < seconds && finished == before; t += level.Tw.Time.FrameLength)
        {
            level.Tw.Step();
            play.Update();
        }
    }

    /// <summary>
    /// With only targets given, this plays Open once at speed 1, with the input block and saving
    /// on.
    /// </summary>
    private void Play(SceneObject?[] targets, string clip = "Open", float speed = 1f, WrapMode wrap = WrapMode.Once, bool block = true, bool save = true) =>
        play.In(targets, clip, speed, wrap, false, block, save);

    [Fact]
    public void Two_targets_with_the_clip_hold_input_once_and_finish_once_when_the_second_has_stopped()
    {
        // The null entry is passed over with a warning, whose double space is where the missing
        // target's name would stand. The two doors still play and share one block for the whole
        // call.
        Play([level.Door, null, level.Door2]);
        Assert.Equal(1, level.Blocks);
        Assert.True(level.AnimationOf(level.Door).IsPlaying("Open") && level.AnimationOf(level.Door2).IsPlaying("Open"));
        // With one door stopped and the other still playing, a poll must neither finish the node
        // nor release input.
        level.AnimationOf(level.Door).Stop("Open");
        level.Tw.Step();
        play.Update();
        Assert.Equal((0, 1), (finished, level.Blocks));

        StepUntilFinished();
        Assert.Equal((1, 0), (finished, level.Blocks));
        Assert.Equal(1f, level.Door2.Transform.LocalPosition.x, 3);
        Assert.Equal(["The specified Target  doesn't contain animation Open"], level.Tw.Warnings);
    }

    // The second call gives back the block the first holds, whatever keeps it from holding one of its own.
    [Theory]
    [InlineData("no block", "Open", WrapMode.Once, false, true)]
    [InlineData("no playable target", "NoSuchClip", WrapMode.Once, true, false)]
    [InlineData("a looping clip with block", "Spin", WrapMode.Loop, true, true)]
    public void A_restart_that_holds_no_block_gives_back_the_one_held(string restart, string clip, WrapMode wrap, bool block, bool finishes)
    {
        Play([level.Door]);
        Assert.Equal(1, level.Blocks);

        Play([level.Door2], clip, wrap: wrap, block: block);
        Assert.True(level.Blocks == 0, restart);
        StepUntilFinished(1.5f);

        Assert.Equal(0, level.Blocks);
        // A looping clip never stops by itself; a call without a playable target leaves the node idle.
        Assert.Equal(finishes && wrap != WrapMode.Loop ? 1 : 0, finished);
    }

    [Fact]
    public void A_restart_with_block_while_holding_one_takes_no_second()
    {
        Play([level.Door]);
        // The second call replaces the first run: the block count stays at 1, and a single finish
        // covers both calls.
        Play([level.Door2]);
        Assert.Equal(1, level.Blocks);
        StepUntilFinished();
        Assert.Equal((1, 0), (finished, level.Blocks));
    }

    [Theory]
    [InlineData(-1f, false, 1f, 0f)]
    [InlineData(0f, true, 0f, 1f)]
    [InlineData(2f, true, 0f, 1f)]
    public void The_speed_decides_direction_start_and_the_saved_pose(float speed, bool forward, float start, float end)
    {
        // A negative speed starts at the end of the clip, so -1 goes from normalized time 1 down
        // to 0. Speed 0 is played as speed 1, and speed 2 keeps its value and starts at 0.
        Play([level.Door], speed: speed, block: false);
        var state = level.AnimationOf(level.Door)["Open"]!;
        Assert.Equal(speed == 0f ? 1f : speed, state.Speed);
        Assert.Equal(start, state.NormalizedTime, 3);

        StepUntilFinished();
        Assert.Equal(end, level.Door.Transform.LocalPosition.x, 3);
        var entry = level.Door.GetComponent<AnimationSaver>()!.GetAnimEntry("Open")!;
        // The saved entry holds the end of the run in its direction: time 1 for forward and 0 for
        // backward.
        Assert.Equal((forward, forward ? 1f : 0f), (entry.Forward, entry.NormalTime));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_looping_clip_with_block_warns_and_holds_no_input_and_only_a_stop_finishes_it()
    {
        Play([level.Door], "Spin", wrap: WrapMode.Loop);
        Assert.Equal(0, level.Blocks);
        Assert.Contains("Anim set to loop and block input. Ignoring block input. Spin", level.Tw.Warnings);
        StepUntilFinished(2f);
        Assert.Equal(0, finished);

        // Stopping the clip also removes its saved entry. The node notices the stop in its next
        // polls, which is why a tenth of a second is enough.
        new StopSavedAnimationAction().In([level.Door, null], "Spin");
        StepUntilFinished(0.1f);
        Assert.Equal(1, finished);
        Assert.Null(level.Door.GetComponent<AnimationSaver>()!.GetAnimEntry("Spin"));
    }

    [Fact]
    public void A_watched_object_destroyed_while_playing_finishes_the_node_and_frees_input()
    {
        Play([level.Door]);
        level.Tw.World.Destroy(level.Door);
        // The clip runs longer than 0.2 seconds, so a finish within that time comes from the
        // destroyed target and not from the clip's end.
        StepUntilFinished(0.2f);
        Assert.Equal((1, 0), (finished, level.Blocks));
    }

    [Fact]
    public void A_portal_fly_through_holds_input_until_it_ends_and_a_restart_without_an_animated_object_gives_the_block_back()
    {
        var portal = new PlaySavedPortalAnimationAction();
        var ends = 0;
        portal.Finished += (_, _) => ends++;
        var animator = level.Tw.Create<PortalCameraAnimator>("PortalCamera");
        // StepUntilFinished polls the shared play node, so the portal node needs its own loop.
        // This one runs for the full time and does not stop at a finish, so an extra event would
        // be counted.
        void Frames(float seconds)
        {
            for (var t = 0f; t < seconds; t += level.Tw.Time.FrameLength)
            {
                level.Tw.Step();
                portal.Update();
            }
        }

        portal.In(animator, level.Door, "Open", null, 1f, true, true);
        Assert.True(animator.IsPlaying);
        Frames(0.5f);
        Assert.Equal((0, 1), (ends, level.Blocks));
        Frames(1f);
        Assert.Equal((1, 0), (ends, level.Blocks));

        portal.In(animator, level.Door, "Open", null, 1f, true, true);
        // The second call has no object to animate. It releases the block the first call took and
        // drops that run, so ends stays at 1 through the next 1.5 seconds.
        portal.In(animator, null, "Open", null, 1f, true, true);
        Assert.Equal(0, level.Blocks);
        Assert.Contains("The specified Target  doesn't contain animation Open", level.Tw.Warnings);
        Frames(1.5f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Stopping_a_clip_never_recorded_warns_and_changes_nothing()
    {
        new StopSavedAnimationAction().In([level.Door2], "Open");
        // The level has the clip, but stopping looks in the saver's list of recorded animations,
        // which is empty for Door2.
        Assert.Contains("Failed to find animation Open in saved anim list for Door2", level.Tw.Warnings);
        Assert.Empty(level.Door2.GetComponent<AnimationSaver>()!.AnimList);
    }

    [Fact]
    public void Toggle_hides_a_shown_lamp_then_raises_its_event_and_a_target_without_saver_flips_only_its_renderer()
    {
        var node = new ToggleVisibility();
        var seenAtEvent = new List<bool>();
        // Stores whether either object is still visible at the moment of the event. A single false
        // shows that both were hidden first and that one toggle of three entries raises one event.
        node.ToggleOut += (_, _) => seenAtEvent.Add(level.Lamp.GetComponent<VisibilitySaver>()!.Visible || level.Bulb.GetComponent<Renderer>()!.Enabled);
        var mark = level.Journal.Mark();

        node.Toggle([level.Lamp, null, level.Bulb]);

        Assert.Equal([false], seenAtEvent);
        Assert.False(level.Lamp.GetComponent<Renderer>()!.Enabled);
        level.Journal.Expect(mark, "Lamp hidden", "warning: Setting visiblity but no visibility saver attached: Bulb");
        // Bulb has no saver, so the renderer alone carries its state and must come back on through
        // the same fallback.
        node.TurnOn([level.Bulb]);
        Assert.True(level.Bulb.GetComponent<Renderer>()!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copy_transform_moves_and_turns_the_destination_in_the_chosen_space_and_keeps_its_scale(bool local)
    {
        var parent = level.Tw.Create("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        level.Door.Transform.SetParent(parent.Transform, false);
        level.Door.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        level.Door.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        level.Door2.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        new CopyTransformAction().In(level.Door, level.Door2, local);

        // The parent at x = 10 separates the two cases: the door's local x of 1 becomes 11 in the
        // world. The parent is not turned, so the 90 degree yaw is the same in both spaces.
        var expected = local ? new Vector3(1f, 2f, 3f) : new Vector3(11f, 2f, 3f);
        Assert.Equal(0f, (level.Door2.Transform.Position - expected).Magnitude, 4);
        Assert.Equal(90f, level.Door2.Transform.Rotation.EulerAngles.y, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), level.Door2.Transform.LocalScale);
    }

    [Fact]
    public void Moving_a_hierarchy_to_a_layer_moves_the_children_its_saver_includes()
    {
        new MoveHeirarchyToLayerAction().In([level.Crate, null, level.Plain], "InventoryHidden");

        Assert.Equal((LayerTable.InventoryHidden, LayerTable.InventoryHidden), (level.Crate.Layer, level.Obj("Lid").Layer));
        // The exact list shows that the null entry adds no error, while Plain, which has no layer
        // saver, is reported without stopping the call.
        Assert.Equal(["Failed to find layersaver on Plain"], level.Tw.Errors);
    }
}
