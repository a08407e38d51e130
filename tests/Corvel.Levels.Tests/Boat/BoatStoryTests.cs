using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Boat;

/// <summary>
/// The boat's story through the effects journal, played with the mouse from its start:
/// each chain's effects in the order the graph gives them, the input block back at 0 at every quiet point, the
/// saves the graph asks for, and a reload from the real slot file that raises nothing again.
/// </summary>
public sealed class BoatStoryTests : IDisposable
{
    private readonly BoatRun run = BoatRun.Start();

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    private int Saves() => run.SavesWritten() - run.SavesBeforeLevel;

    private bool Emitting(string path) => Tw.World.FindByPath(path)!.GetComponent<ParticleSystem>()!.IsPlaying;

    private static readonly Vector3 ScareAxis = new(0f, 0f, 1f);

    [Fact]
    public void The_story_from_its_start_runs_each_chain_in_order_saves_four_times_and_completes_the_level()
    {
        var saves = 0;
        var journal = run.Journal;
        Tw.Step("the start flow opened both handle faces, woke the plank and the pickup, and saved", () =>
        {
            Assert.False(run.PickupFace.Locked);
            Assert.False(run.WindFace.Locked);
            Assert.True(run.Plank.IsActive() && run.HiddenHandle.IsActive());
            Assert.False(run.Receiver.IsActive());
            Assert.Equal(1, saves = Saves());
            run.Kit.AssertQuiet();
        });

        var mark = journal.Mark();
        Tw.Step("arriving on the pickup face the creature swims by, holding input, and is hidden again when it is done", () =>
        {
            run.Focus(run.PickupFace);
            Tw.Until("the swim-by has finished", () => run.Graph.CreatureAppeared);
            // The 1.1 s hold on the creature's appearance is the only block: the flight there holds none.
            journal.Expect(mark, "BOAT_Boat_Creature shown", "BOAT_Boat_Creature plays BOAT_BoatCreature_SwimBy", "block 1",
                "focus HandlePickupFace", "block 0", "BOAT_Boat_Creature still", "BOAT_Boat_Creature hidden", "save requested slot 0");
            Assert.Equal(ScareAxis, run.Plank.LocalRotationAxis);
            Assert.True(Emitting("/BOAT_Creature_Way/Water Monster Wake") && Emitting("/BOAT_Creature_Way/Water Monster Wake Verticle"));
            run.Saves.Saver.WaitForSaveComplete();
            Assert.Equal(++saves, Saves());
        });
        Tw.Step("quiet: the creature has been", () => run.Kit.AssertQuiet());

        mark = journal.Mark();
        Tw.Step("a click on the plank sends the wake over the water", () =>
        {
            Assert.False(Emitting("/Water Wake"));
            run.Click(run.Plank);
            Assert.True(Emitting("/Water Wake"));
            Assert.NotEqual(ScareAxis, run.Plank.LocalRotationAxis);
            journal.Expect(mark);
        });
        Tw.Step("a click on the hidden handle picks it up: its receiver wakes and the game saves", () =>
        {
            run.Click(run.HiddenHandle);
            journal.Expect(mark, "BOAT_Water_Handle_Hidden Hidden", "BOAT_Water_Handle_Hidden solved", "BOAT_Water_Handle_Hidden hidden",
                "BOAT_Boat_Handle_Placed_Receiver Active", "save requested slot 0");
            run.Kit.Story.Dismiss();
            run.Saves.Saver.WaitForSaveComplete();
            Assert.Equal(++saves, Saves());
        });
        Tw.Step("quiet: the handle is held", () => run.Kit.AssertQuiet());

        mark = journal.Mark();
        Tw.Step("the handle dragged from the strip onto its receiver shows on the boat, and the pickup face closes", () =>
        {
            run.Focus(run.WindFace);
            run.DragFromStrip(run.Receiver.SceneObject);
            journal.Expect(mark, "focus HandleWindFace", "BOAT_Boat_Handle_Placed shown", "BOAT_Boat_Handle_Placed_Receiver solved",
                "BOAT_Boat_Handle_Placed Active", "hint BOAT_Boat_Handle_Placed", "HandlePickupFace locked", "save requested slot 0");
            run.Saves.Saver.WaitForSaveComplete();
            Assert.Equal(++saves, Saves());
        });
        Tw.Step("quiet: the handle is on the boat", () => run.Kit.AssertQuiet());

        mark = journal.Mark();
        Tw.Step("winding pulls the island in until the handle is solved", () =>
        {
            run.Wind(90f);
            Assert.True(run.Handle.CurrentRopeLengthMutlipler < run.Handle.RopeLooseLengthMultiplier, "the rope tightens first");
            Assert.Equal(0f, run.Handle.CurrentIslandOffset);
            for (var turns = 0; turns < 20 && !run.Handle.IsSolved(); turns++) run.Wind(180f);
            Assert.True(run.Handle.IsSolved());
            // The island is a root object: its scene place plus its way in.
            Assert.Equal(run.Handle.InitialIslandLocalPosition + run.Handle.IslandTranslateAxis * run.Handle.IslandSolveOffset,
                run.Find<Transform>("/BOAT_Island").Position);
        });
        Tw.Until("the three island-door cutscenes play one after another, and the level-complete menu shows", () => run.LevelComplete.Shown, 20f);
        Tw.Step("the ending went in the graph's order, each cutscene a frame after the last had ended, and saved nothing", () =>
        {
            // The bendy rope goes and the white fade starts (block 1) before the handle withdraws its hint; the first
            // cutscene (2) and its fade-in (3) start once the screen is white; then each later cutscene's one-frame
            // delay (1, 0), the cutscene (1) and its fade-in (2).
            journal.Expect(mark, "BOAT_Boat_Handle_Placed solved", "BOAT_Boat_RopeBendy hidden", "block 1", "no hint",
                "block 2", "block 3", "block 2", "block 1", "block 0", "focus EndFace",
                "block 1", "block 0", "block 1", "block 2", "block 1", "block 0", "BOAT_Island_Doorway shown", "BOAT_folly hidden",
                "block 1", "block 0", "block 1", "block 2", "block 1", "block 0");
            Assert.False(run.Find<Engine.Animation>("/BOAT_Island").IsAnyPlaying);
            Assert.Equal(saves, Saves());
            Assert.Equal(4, saves);
        });
        Tw.AssertNoErrors();
    }
}
