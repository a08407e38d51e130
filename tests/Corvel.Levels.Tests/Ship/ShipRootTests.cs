/*
 * Checks how the ship's root hands over from one section to the next, and how its intro runs when
 * the camera object cannot be found, each in a new game begun through ShipRun. The first test
 * raises the sections' End events by reflection, so no puzzle has to be played, and follows the
 * input block count, the table face's lock and the slot's checkpoints.
 */
using System.Reflection;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>The root's section chain and its intro without its camera, on a new game.</summary>
public sealed class ShipRootTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// One frame's length, the overshoot the gap's upper bound allows: 0.1 + 0.0333 + 0.001, about
    /// 0.134 s.
    /// </summary>
    private const float Frame = 1f / 30f;

    /// <summary>Raises a section's End as its last chain does, from outside any frame.</summary>
    private static void RaiseEnd<T>(T section) where T : LevelGraph<T>
    {
        // A field-like event keeps its handlers in a private field of the same name, which is null
        // until something subscribes. The level must therefore stand, with the root listening,
        // before this is called.
        var handlers = (Delegate?)typeof(T).GetField("End", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(section);
        handlers!.DynamicInvoke(section, new LevelGraph<T>.LogicEventArgs());
    }

    [Fact]
    public void Each_section_s_end_holds_input_for_a_tenth_of_a_second_then_begins_the_next_and_a_pause_holds_the_gap()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        new ShipPlay(run).WaitSettled();
        var root = run.Root;
        var tableFace = run.Find<Face>("/RoundTable/RoundTableFace");
        var chronometerEnds = 0;
        root.Chronograph.End += (_, _) => chronometerEnds++;

        var raisedAt = Tw.Time.Time;
        Tw.Step("the second miniature-ship section ends: the input is held and the gap waits out a pause", () =>
        {
            RaiseEnd(root.MiniShipSecondSection);
            Assert.Equal(1, run.Controller.InputBlockCount);
            Tw.Step();
            // Thirty paused frames make a second, ten times the gap, so a gap that ignored the
            // pause would have unlocked the table by the asserts below.
            PauseManager.Instance!.SetPaused(true, false);
            Tw.Step(30);
            Assert.True(tableFace.Locked);
            Assert.Equal(1, run.Controller.InputBlockCount);
            PauseManager.Instance.SetPaused(false, false);
        });
        Tw.Until("the round table begins", () => !tableFace.Locked, 2f);
        Tw.Step("the table began a tenth of a second of game time later, and the input is free again", () =>
        {
            // Scaled time, so the paused second does not count; a gap begun outside a frame ends in the frame that brings the 0.1 s in.
            Assert.InRange(Tw.Time.Time - raisedAt, 0.1f - 1e-3f, 0.1f + Frame + 1e-3f);
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.Contains(SlotManager.GetCheckpointHash("SHIP_ROUNDTABLE_REVEALED"), run.Slots.GetActiveSlot()!.CheckpointsReached);
        });

        Tw.Step("the round table's end begins the chronometer after its gap, whose end changes nothing", () =>
        {
            RaiseEnd(root.RoundTableWeights);
            Assert.Equal(1, run.Controller.InputBlockCount);
            Tw.Until("the chronometer ends", () => chronometerEnds == 1, 1f);
            Assert.Contains(SlotManager.GetCheckpointHash("SHIP_WEIGHTS_BOX_SOLVED"), run.Slots.GetActiveSlot()!.CheckpointsReached);
            // Marked after the chronometer's end, so the search covers just the ten steps that
            // follow it, where a block entry would mean the input was held again.
            var mark = run.Journal.Mark();
            Tw.Step(10);
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("block", StringComparison.Ordinal));
            Assert.False(run.Flow.IsInTransition());
        });
        run.AssertQuiet();
    }

    [Fact]
    public void An_intro_without_its_cutscene_camera_warns_once_plays_its_sound_gives_the_input_back_and_leaves_the_darkness_and_the_imposter()
    {
        // The rename must come before Start, which loads the scene.
        Tw.ExtendDocumentScene(ShipRun.SceneName, b => TestWorld.ObjectAt(b, "/CutsceneCamera").Name = "CutsceneCamera (gone)");
        var run = ShipRun.Start(Tw, newGame: true);
        Tw.Until("the fades are over", () => FadeManager.Instance!.State == FadeManager.eState.FadedIn, 3f);
        Tw.Step(5);
        Assert.Single(Tw.Warnings, "TriggerCutsceneAction - Failed - null element.");
        Assert.Contains(Tw.World.Audio.Log, e => e.Kind == AudioLogKind.Play && e.Clip?.Name == "IntroSound");
        Assert.True(run.Find<VisibilitySaver>("/HUB_RoomDoorDarknessIntro").Visible);
        Assert.False(run.Find<GeometryImposter>("/ShipImposter").Enabled);
        Assert.False(run.Root.NeedsIntro);
        run.AssertQuiet();
    }
}
