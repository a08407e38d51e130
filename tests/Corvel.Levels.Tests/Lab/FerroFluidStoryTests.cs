/*
 * Plays the ferrofluid puzzle as one scenario whose steps build on each other: the taken magnet,
 * the placed ring and the fluid's settings carry over from step to step. The simulated mouse acts
 * on the lab through the run, and the outcome is read from the journal of effects and from the
 * state of the objects. A mark is taken before a step that reads the journal, so that its list
 * starts with that step's effects. The run is made with the class and disposed after the test.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The ferrofluid played in the lab: the second magnet, made collectable as the cabinet does, taken from the
/// cabinet, dropped on its receiver from the strip, the two rings turned to the solution, the key revealed and,
/// after a reload through the slot file, taken.
/// </summary>
public sealed class FerroFluidStoryTests : IDisposable
{
    private const string Magnet = "LAB_Power_Ferro_Magnet_02_Hidden";
    private const string InnerRing = "LAB_Power_Ferro_Magnet_01_Placed";
    private const string OuterRing = "LAB_Power_Ferro_Magnet_02_Placed";
    private const string Receiver = "FerroMagnetReceiver_2";
    private const string Fluid = "LAB_Power_Ferro_Fluid";
    private const string Key = "LAB_Cab_PadKey_Hidden";

    private readonly LabRun run = new();

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    /// <summary>
    /// Looked up at each use, so after the reload it is the loaded scene's fluid that is read and
    /// not the one from before.
    /// </summary>
    private PuzzleItemFerroFluid TheFluid => run.Find<PuzzleItemFerroFluid>(Fluid);

    /// <summary>The mouse goes round the ring's centre through <paramref name="degrees"/> (counter-clockwise), keeps still and lets go.</summary>
    private void TurnRing(string ring, float degrees)
    {
        Tw.Arc(Tw.ScreenPointOf(run.Object(ring)), 40f, 0f, degrees, frames: 20, pointer: PointerKind.Mouse, stillFrames: 10);
        Tw.StepSeconds(1f);
    }

    [Fact]
    public void The_ferrofluid_plays_from_the_second_magnet_to_the_padlock_key_across_a_reload()
    {
        run.Enter();
        var journal = run.Journal;
        run.Give(Magnet);
        Tw.Step("the player takes it from behind the cabinet's magnet hatch and reads its dialog", () =>
        {
            run.Take("CanDoorMagnetFace", Magnet);
            Assert.Contains(run.Find<InventoryItem>(Magnet), InventoryManager.Instance!.Items);
            run.Kit.AssertQuiet();
        });
        Tw.Step("the inner ring turns the fluid's inner setting before the magnet is there", () =>
        {
            run.Kit.Story.Focus("/RoomFace");
            run.GoTo("PowerFerroFace");
            TurnRing(InnerRing, 120f);
            // 120 degrees give setting 2 here, and 180 give 3 on the outer ring below: 60 degrees
            // a setting. The map stays 0 until the second magnet is placed.
            Assert.Equal((0, 2, 0), (TheFluid.CurrentMap, TheFluid.InnerSliderSetting, TheFluid.OuterSliderSetting));
        });
        var mark = journal.Mark();
        Tw.Step("the magnet dropped from the strip on its receiver becomes the outer ring", () =>
        {
            // Shown and hidden in small letters are visibility, while Active and Hidden with a
            // capital are puzzle states, so one object can have a line of each.
            run.DragFromStrip(Magnet, Receiver);
            // One node's changes are journalled in the scene's order.
            journal.Expect(mark, $"{OuterRing} shown", $"{Receiver} Hidden", $"{Fluid} Active", $"{OuterRing} Active",
                "checkpoint LAB_PlaceFerroKey", "save requested slot 0");
            // The map changes to 1, but the inner setting made before the drop is kept.
            Assert.Equal((1, 2), (TheFluid.CurrentMap, TheFluid.InnerSliderSetting));
            Assert.DoesNotContain(run.Find<InventoryItem>(Magnet), InventoryManager.Instance!.Items);
            run.Kit.AssertQuiet();
        });
        mark = journal.Mark();
        Tw.Step("the outer ring turned to the other magnet's place holds the solution, and the key is revealed", () =>
        {
            TurnRing(OuterRing, 180f);
            // With the second inside TurnRing this makes 2.5 seconds after the release, in which
            // the reveal must run to its save before the journal is compared.
            Tw.StepSeconds(1.5f);
            journal.Expect(mark, $"{Fluid} solved", $"{Key} Active", $"{Key} shown", $"{InnerRing} Hidden", $"{OuterRing} Hidden",
                "checkpoint LAB_RevealPadlockKey", "save requested slot 0");
            Assert.Equal(3, TheFluid.OuterSliderSetting);
            // No journal list here names LAB_CollectFerroHandle; this is where it is checked.
            Assert.Equal(["LAB_CollectFerroHandle", "LAB_PlaceFerroKey", "LAB_RevealPadlockKey"],
                run.Kit.SlotCheckpoints("LAB_CollectFerroHandle", "LAB_PlaceFerroKey", "LAB_RevealPadlockKey"));
            run.Kit.AssertQuiet();
        });

        Tw.Step("a reload through the menus brings it all back from the slot file and runs nothing again", () =>
        {
            // Taken before the reload, so that anything the load itself raises is counted too.
            mark = journal.Mark();
            run.Reload();
            Assert.True(TheFluid.IsSolved());
            Assert.Equal((1, 2, 3), (TheFluid.CurrentMap, TheFluid.InnerSliderSetting, TheFluid.OuterSliderSetting));
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Find<PuzzleItemReceiveInventory>(Receiver).PuzzleState);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Find<PuzzleItemRotateSegments>(InnerRing).PuzzleState);
            // The outer ring's puzzle state went to Hidden with the solution, yet its object is
            // still visible: the two are separate.
            Assert.True(run.Find<VisibilitySaver>(OuterRing).Visible && run.Find<VisibilitySaver>(Key).Visible);
            // A beat that ran again would record its checkpoint and ask for a save.
            Assert.DoesNotContain(journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("save requested", StringComparison.Ordinal));
        });
        mark = journal.Mark();
        Tw.Step("the key taken frees both rings again", () =>
        {
            run.GoTo("PowerFerroFace");
            run.Click(Key);
            journal.Expect(mark, "focus PowerFerroFace", $"{Key} Hidden", $"{Key} solved", $"{Key} hidden", "hint LAB_Cab_PadlockDrum_Combo", $"{InnerRing} Active", $"{OuterRing} Active");
            run.Kit.Story.Dismiss();
            // The rings are Active again, but that does not undo the solution.
            Assert.True(TheFluid.IsSolved());
        });
        run.Kit.AssertQuiet();
    }
}
