/*
 * Plays the boat through BoatRun and checks what survives a reload, when the swim-by repeats and
 * how a cutscene hand-off is refused. Each test starts its own run, since each extends the scene
 * differently: with a counter on the pickup, a longer creature clip, or an extra graph. The order
 * of effects is read from the run's journal or from a probe that samples each frame. The graph and
 * the small components at the end exist only to provoke or observe these cases.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Boat;

/// <summary>The boat continued from its slot file, the swim-by's repeats, and the cutscene hand-off on the boat's own cutscenes.</summary>
public sealed class BoatReloadTests : IDisposable
{
    private const string Pickup = "BOAT_Water_Handle_Hidden";

    /// <summary>
    /// Set at the start of each test, because the scene extension has to be given to BoatRun.Start;
    /// Dispose relies on it.
    /// </summary>
    private BoatRun run = null!;

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    /// <summary>
    /// Waits for the graph's flag before clicking, so the swim-by's end is part of the saved state,
    /// and leaves only once the save is complete, so the slot file can be read or reloaded.
    /// </summary>
    private void SwimByAndPickUp()
    {
        run.Focus(run.PickupFace);
        Tw.Until("the swim-by has finished", () => run.Graph.CreatureAppeared);
        run.Click(run.HiddenHandle);
        run.Kit.Story.Dismiss();
        run.Saves.Saver.WaitForSaveComplete();
    }

    [Fact]
    public void Reloaded_after_the_pickup_the_start_flow_runs_before_the_load_so_the_handle_stays_picked_up_and_the_creature_never_swims_again()
    {
        run = BoatRun.Start(b => b.Add<SolvedCounter>(TestWorld.ObjectAt(b, "/" + Pickup)));
        Tw.Step("swim-by and pickup, each saved", SwimByAndPickUp);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.SavedRecord<PuzzleItemBase.PuzzleItemSaveData>(Pickup, nameof(InventoryItemPickup)).State);

        // Taken just before the reload, so that the entries examined below leave out the original
        // pickup, which also hid the handle.
        var mark = run.Journal.Mark();
        run.Reload();
        Tw.Step("the start flow woke the pickup and the load then put it back as saved, raising nothing", () =>
        {
            var since = run.Journal.Since(mark).ToList();
            var woken = since.IndexOf(Pickup + " Active");
            var restored = since.IndexOf(Pickup + " Hidden");
            // IndexOf gives -1 for a missing entry, so this one condition demands both entries and
            // their order: with woken at 4, a restored of -1 or 3 fails and 6 passes.
            Assert.True(woken >= 0 && restored > woken, string.Join(" | ", since));
            Assert.True(run.HiddenHandle.IsHidden() && run.HiddenHandle.IsSolved());
            // The scene extension is applied at each load, so this is a new counter starting from
            // zero, and a solved event raised by the restore after its Start would show here.
            Assert.Equal(0, run.Find<SolvedCounter>("/" + Pickup).Solves);
            Assert.True(run.Receiver.IsActive());
            Assert.True(run.Plank.IsActive());
            Assert.True(run.Graph.CreatureAppeared);
            Assert.Equal(["BOAT_Water_Handle_Hidden"], InventoryManager.Instance!.Items.Select(i => i!.Name));
            // The start's own save came after the load, so the slot file still has the handle picked up.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.SavedRecord<PuzzleItemBase.PuzzleItemSaveData>(Pickup, nameof(InventoryItemPickup)).State);
            Assert.Contains(run.SavedRecord<GraphStateSaver.GraphStateSaveData>("BoatLogic", nameof(GraphStateSaver)).BoolValues,
                v => (v.Owner, v.Name, v.Value) == ("Root", "CreatureAppeared", true));
            run.Kit.AssertQuiet();
        });

        mark = run.Journal.Mark();
        Tw.Step("the pickup face shows no creature any more", () =>
        {
            run.Focus(run.PickupFace);
            Tw.StepSeconds(3f);
            run.Journal.Expect(mark, "focus HandlePickupFace");
            Assert.False(run.Creature.IsAnyPlaying);
        });
        Tw.Step("the level is finished from here", () =>
        {
            run.Focus(run.WindFace);
            run.DragFromStrip(run.Receiver.SceneObject);
            // Each pass winds half a circle and the loop stops once the handle is solved; the
            // limit of 20 passes, ten full circles, keeps a handle that never solves from hanging
            // the test.
            for (var turns = 0; turns < 20 && !run.Handle.IsSolved(); turns++) run.Wind(180f);
        });
        Tw.Until("the level-complete menu shows", () => run.LevelComplete.Shown, 20f);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_swim_by_starts_again_on_every_arrival_until_one_has_finished_and_then_never()
    {
        // A long swim-by, so that the camera can leave and come back while it plays.
        run = BoatRun.Start(b =>
        {
            // Ten seconds from x -3 to x 3. It takes the place of the scene's clip under the same
            // name, so whatever plays the swim-by by name gets the long one.
            var swim = new AnimationClip("BOAT_BoatCreature_SwimBy") { WrapMode = WrapMode.Once };
            swim.SetCurve("", "Transform", "localPosition.x", AnimationCurve.Linear(0f, -3f, 10f, 3f));
            var creature = TestWorld.ObjectAt(b, "/BOAT_Creature_Way/BOAT_Boat_Creature").GetComponent<Engine.Animation>()!;
            creature.RemoveClip("BOAT_BoatCreature_SwimBy");
            creature.AddClip(swim, "BOAT_BoatCreature_SwimBy");
        });
        // With the largest float as the last time, the first playing frame counts as a start.
        // Times of 0.1 and then 0.2 add nothing, while a fall from 4 to 0 counts as a start over;
        // a disabled state resets the value for the next start.
        var (shows, last) = (0, float.MaxValue);
        run.Find<VisibilitySaver>("/BOAT_Creature_Way/BOAT_Boat_Creature").SceneObject.AddComponent<Probe>().Check = () =>
        {
            // A start, or a start over: the clip plays and is earlier than it was.
            var state = run.Creature["BOAT_BoatCreature_SwimBy"]!;
            if (state.Enabled && state.Time < last) shows++;
            last = state.Enabled ? state.Time : float.MaxValue;
        };

        Tw.Step("the first arrival starts the swim-by and kicks the plank after the hold", () =>
        {
            run.Focus(run.PickupFace);
            Assert.Equal(1, shows);
            Assert.Equal(new Vector3(0f, 0f, 1f), run.Plank.LocalRotationAxis);
        });
        Tw.Step("leaving and coming back before it ends starts it again", () =>
        {
            run.Click(run.Plank);
            // The click has turned the plank's axis away from the kick's, so finding (0, 0, 1)
            // again after the second arrival proves a new kick and not a leftover of the first.
            Assert.NotEqual(new Vector3(0f, 0f, 1f), run.Plank.LocalRotationAxis);
            run.ZoomOut();
            run.Focus(run.PickupFace);
            Assert.Equal(2, shows);
            Assert.Equal(new Vector3(0f, 0f, 1f), run.Plank.LocalRotationAxis);
            Assert.False(run.Graph.CreatureAppeared);
        });
        // The limit has to exceed the clip's ten seconds, as the second showing starts from the
        // beginning.
        Tw.Until("the second swim-by finishes", () => run.Graph.CreatureAppeared, 12f);
        Tw.Step("once it has finished, arriving again shows nothing", () =>
        {
            run.ZoomOut();
            run.Focus(run.PickupFace);
            Tw.StepSeconds(2f);
            Assert.Equal(2, shows);
            Assert.False(run.Creature.IsAnyPlaying);
            run.Kit.AssertQuiet();
        });
    }

    [Fact]
    public void A_door_cutscene_asked_for_straight_from_the_last_ones_Finished_is_refused_and_gives_the_input_back()
    {
        run = BoatRun.Start(b => b.Add<Boat_StraightHandOff_Component>(b.Object("HandOff")));
        var handOff = run.Find<Boat_StraightHandOff_Component>("/HandOff").ExposedVariables!;
        handOff.Go();
        Tw.Until("the first door cutscene has ended", () => handOff.FirstEnded, 10f);
        Tw.StepSeconds(1f);
        // The refusal logs an error by design, so the exact list is compared here in place of a
        // check for no errors.
        Assert.Equal(["Trying to play cutscene when a cutscene ended callback is already registered"], Tw.Errors);
        Assert.Single(Tw.Warnings, w => w.StartsWith("TriggerCutsceneAction of the graph on 'HandOff' - Refused: Cutscene_IslandDoorC was not played", StringComparison.Ordinal));
        Assert.Equal(0, run.Find<Game.Services.Cutscenes.Cutscene>("/Cutscene_IslandDoorC").totalPlays);
        Assert.Equal((0, null), (run.Controller.InputBlockCount, run.Controller.CurrentCutscene));
    }

    /// <summary>Counts the solved events of the puzzle item on its object from its first frame on.</summary>
    private sealed class SolvedCounter : SceneComponent
    {
        public int Solves;

        protected override void Start() => GetComponent<PuzzleItemBase>()!.SolvedEventHandler += (_, _) => Solves++;
    }

    /// <summary>
    /// Runs the test's delegate in LateUpdate, after the frame's Update calls, so a frame is
    /// sampled even while a helper such as Focus is stepping the world.
    /// </summary>
    private sealed class Probe : SceneComponent
    {
        public Action? Check;

        protected override void LateUpdate() => Check?.Invoke();
    }
}

/// <summary>A graph that plays the boat's second door cutscene straight from the first one's Finished, as the boat's graph must not.</summary>
public sealed class Boat_StraightHandOff : LevelGraph<Boat_StraightHandOff>
{
    private readonly GraphInput go;

    /// <summary>
    /// Two separate chains hang on the first cutscene's Finished: one records the end, the other
    /// asks for the second cutscene at once, with no delay between. Keeping the flag in its own
    /// chain means it does not depend on the second cutscene being played.
    /// </summary>
    public Boat_StraightHandOff()
    {
        go = Input(nameof(Go));
        var first = Cutscene(1, "Cutscene_IslandDoor");
        Chain(go, first);
        var ended = first.After(nameof(TriggerCutsceneAction.Finished));
        Chain(ended, Do(() => FirstEnded = true));
        Chain(ended, Cutscene(2, "Cutscene_IslandDoorC"));
    }

    public bool FirstEnded { get; private set; }

    public void Go() => go.Run();

    /// <summary>
    /// The four names at the end become o[0] to o[3] in that order: controller, cutscene, camera
    /// and end face. Both nodes share all but the cutscene, so their ids must differ.
    /// </summary>
    private GraphNode<TriggerCutsceneAction> Cutscene(int id, string name) => Node(id, new TriggerCutsceneAction(),
        (n, o) => n.In(o[0], o[1], o[2], o[3], false, 0f, 1f, 1f), "GameController", name, "CutsceneCamera", "EndFace");
}

public sealed partial class Boat_StraightHandOff_Component : GraphComponent<Boat_StraightHandOff>
{
}
