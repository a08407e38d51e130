using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>The root's section chain and its intro without its camera, on a new game.</summary>
public sealed class ShipRootTests() : WorldTest(ShipRun.Options)
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void Each_section_s_end_holds_input_for_a_tenth_of_a_second_then_begins_the_next_and_a_pause_holds_the_gap()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        new ShipPlay(run).WaitSettled();
        var root = run.Root;
        var ends = new List<(string Section, float At)>();
        void Heard(string name) => ends.Add((name, Tw.Time.Time));
        root.MiniShipSecondSection.End += (_, _) => Heard("ship II");
        root.RoundTableWeights.End += (_, _) => Heard("table");
        root.Chronograph.End += (_, _) => Heard("chronometer");

        Tw.Step("the second miniature-ship section begins, as the map's end has it begun, and hands on at once", () =>
        {
            root.MiniShipSecondSection.Begin();
            Assert.Equal(["ship II"], ends.Select(e => e.Section));
            Assert.Equal(1, run.Controller.InputBlockCount);
        });
        Tw.Step("the table's gap waits out a pause", () =>
        {
            Tw.Step();
            PauseManager.Instance!.SetPaused(true, false);
            Tw.Step(30);
            Assert.Single(ends);
            Assert.Equal(1, run.Controller.InputBlockCount);
            PauseManager.Instance.SetPaused(false, false);
        });
        Tw.Until("the chain reaches the chronometer", () => ends.Count == 3, 2f);
        Tw.Step("each later end came a tenth of a second of game time after the one before, with input held between", () =>
        {
            Assert.Equal(["ship II", "table", "chronometer"], ends.Select(e => e.Section));
            var gaps = ends.Zip(ends.Skip(1), (a, b) => b.At - a.At).ToList();
            // Scaled time, so the paused second does not count. A gap started inside the root's frame is polled in that
            // frame already: its third poll, two frames on, brings the 0.1 s in; the first gap began outside a frame.
            Assert.InRange(gaps[0], 0.1f - 1e-3f, 0.1f + Frame + 1e-3f);
            Assert.All(gaps.Skip(1), gap => Assert.Equal(2 * Frame, gap, 3));
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.Contains(SlotManager.GetCheckpointHash("SHIP_WEIGHTS_BOX_SOLVED"), run.Slots.GetActiveSlot()!.CheckpointsReached);
        });
        Tw.Step("the chronometer's end changes nothing", () =>
        {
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
