using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Boat;

/// <summary>
/// The boat level played as a player plays it, on the playthrough kit: a profile whose story stands at the boat
/// (its place in the shipped list), boot, the slot and Continue through the real menus, and reloads through pause,
/// quit and continue. Faces are focused by a double click on them, the handle goes from the HUD's strip onto its
/// receiver by a drag and is wound by circling its centre on screen clockwise, all with the mouse. The effects
/// journal samples between the steps of every chain.
/// </summary>
public sealed class BoatRun : IDisposable
{
    public const string SceneName = "Boat";

    private BoatRun(Playthrough kit) => Kit = kit;

    public Playthrough Kit { get; }
    public TestWorld Tw => Kit.Tw;
    public EffectsJournal Journal => Kit.Journal;

    /// <summary>The level's index in the shipped list, which the seeded story stands at.</summary>
    public int LevelIndex { get; private set; }

    /// <summary>How many saves had been written when the level was entered.</summary>
    public int SavesBeforeLevel { get; private set; }

    public SaveManager Saves => SaveManager.Instance!;
    public Game.Corvel Controller => Game.Corvel.Instance!;
    public Levels.Boat.Boat Graph => Find<Levels.Boat.Boat_Component>("/BoatLogic").ExposedVariables!;
    public InventoryItemPickup HiddenHandle => Find<InventoryItemPickup>("/BOAT_Water_Handle_Hidden");
    public PuzzleItemPlank Plank => Find<PuzzleItemPlank>("/BOAT_Water_Plank");
    public PuzzleItemReceiveInventory Receiver => Find<PuzzleItemReceiveInventory>("/BOAT_Boat_Handle_Placed_Receiver");
    public PuzzleItemBoatHandle Handle => Find<PuzzleItemBoatHandle>("/BOAT_Boat_Handle_Placed");
    public Face PickupFace => Find<Face>("/HandlePickupFace");
    public Face WindFace => Find<Face>("/HandleWindFace");
    public Engine.Animation Creature => Find<Engine.Animation>("/BOAT_Creature_Way/BOAT_Boat_Creature");
    public LevelCompleteMenu LevelComplete => Tw.World.FindObjectOfType<LevelCompleteMenu>(includeInactive: true)!;

    /// <summary>
    /// Boots into the boat from slot 0, whose story stands at it with no level saved; <paramref name="extend"/> adds
    /// what only a test knows to the scene, at every load of it.
    /// </summary>
    public static BoatRun Start(Action<SceneBuilder>? extend = null)
    {
        var run = new BoatRun(new Playthrough(GameContent.Register));
        if (extend is not null) run.Tw.ExtendDocumentScene(SceneName, extend);
        run.LevelIndex = TestLevelList.Shipped(run.Tw.World).Select(e => e.Filename).ToList().IndexOf(SceneName);
        Playthrough.SeedStorySlot(0, "Ada", run.LevelIndex);
        run.Kit.Boot();
        run.Kit.SelectSlot(0);
        LevelGraph.StepTrace = run.Journal.Sample;
        run.SavesBeforeLevel = run.SavesWritten();
        run.Kit.Continue(SceneName);
        return run;
    }

    /// <summary>Pause, quit to the menu and continue, from the slot file.</summary>
    public void Reload() => Kit.PauseQuitAndContinue(SceneName);

    public int SavesWritten() => Tw.LogLines.Count(l => l.StartsWith("Saving game at ", StringComparison.Ordinal));

    public T Find<T>(string path) where T : class =>
        Tw.World.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    public void Click(SceneObject obj) => Tw.TapObject(obj, pointer: PointerKind.Mouse);

    public void Click(SceneComponent c) => Click(c.SceneObject);

    /// <summary>A double click on the face, then the camera's flight there.</summary>
    public void Focus(Face face) => Tw.Step("double click " + face.Name, () =>
    {
        Click(face);
        Tw.Step();
        Click(face);
        if (!Tw.RunUntil(() => Controller.CurrentFace == face && face.FocusHasFinished && Controller.InputBlockCount == 0, 10f))
            throw new InvalidOperationException($"The camera did not arrive on {face.Name}.");
    });

    /// <summary>A right click, which takes the camera back to the face's parent on a desktop, and the flight there.</summary>
    public void ZoomOut() => Tw.Step("right click", () =>
    {
        var from = Controller.CurrentFace;
        Tw.InputFeed.MouseButtonDown(1);
        Tw.Step();
        Tw.InputFeed.MouseButtonUp(1);
        if (!Tw.RunUntil(() => Controller.CurrentFace != from && Controller.CurrentFace!.FocusHasFinished && Controller.InputBlockCount == 0, 10f))
            throw new InvalidOperationException($"The camera did not leave {from?.Name}.");
    });

    /// <summary>The record the slot file on disk holds for the object's component of that class, decoded.</summary>
    public T SavedRecord<T>(string objectName, string componentClass) where T : SaveableComponent.ComponentSaveBase
    {
        Saves.Saver.WaitForSaveComplete();
        return SaveManager.DeserialiseFromFile(SaveManager.GetLocalFilePathForSlot(0))!.Components.OfType<T>()
            .Single(r => r.Key == objectName + componentClass);
    }

    /// <summary>The mouse presses on the strip's first slot, moves over four frames onto the object and lets go there.</summary>
    public void DragFromStrip(SceneObject onto) => Tw.Step("drag the strip's first item onto " + onto.Name, () =>
    {
        var strip = HudManager.Instance!.InvPanel!;
        var from = Tw.Input.ScreenPointOf(strip.Slots[0]!.SceneObject, strip.HUDCam);
        var to = Tw.ScreenPointOf(onto);
        Tw.InputFeed.MousePosition = from;
        Tw.InputFeed.MouseButtonDown(0);
        Tw.Step();
        for (var i = 1; i <= 4; i++)
        {
            Tw.InputFeed.MousePosition = Vector2.Lerp(from, to, i / 4f);
            Tw.Step();
        }
        Tw.Step();
        Tw.InputFeed.MouseButtonUp(0);
        Tw.Step();
    });

    /// <summary>Presses on the handle above its centre and circles it clockwise by <paramref name="degrees"/>, 6 a frame, holds and lets go.</summary>
    public void Wind(float degrees) => Tw.Input.Arc(Tw.ScreenPointOf(Handle.SceneObject), 90f, 90f, -degrees,
        (int)MathF.Ceiling(degrees / 6f), PointerKind.Mouse, 5);

    public void Dispose()
    {
        LevelGraph.StepTrace = null;
        Kit.Dispose();
    }
}
