using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Boat;

/// <summary>
/// The boat level played as the game plays it, with the mouse: the level-flow manager made from the shipped
/// template with the boat as its only level, a profile in slot 0, and every scene change through the flow manager.
/// Faces are focused by a double click on them, the handle is wound by circling its centre on screen clockwise,
/// the handle goes from the HUD's strip onto its receiver by a drag. The effects journal follows the level,
/// sampling between the steps of every chain.
/// </summary>
public sealed class BoatRun
{
    public const string SceneName = "Boat";
    public const string Strip = "/HUD UI Root (2D)/InventoryStrip";

    private BoatRun(TestWorld tw, EffectsJournal journal)
    {
        Tw = tw;
        Journal = journal;
    }

    public TestWorld Tw { get; }
    public EffectsJournal Journal { get; }

    public CorvelStateManager Flow => CorvelStateManager.Instance!;
    public SlotManager Slots => SlotManager.Instance!;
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

    /// <summary>The world options of a run: the shipped resources, and the editor's platform so that every assertion logs.</summary>
    public static void Options(WorldOptions options)
    {
        options.ResourceFolders.Add(TestWorld.ResourceFolder);
        options.Platform = RuntimePlatform.WindowsEditor;
    }

    /// <summary>What the start-up scene does, then a new game or a continued one of slot 0, run until the level stands.</summary>
    public static BoatRun Start(TestWorld tw, bool newGame, Action<SceneBuilder>? extend = null)
    {
        GameContent.Register(tw.World);
        if (extend is not null) tw.ExtendDocumentScene(SceneName, extend);
        TestLevelList.Use(tw.World, (SceneName, "The Boat"));
        tw.World.Instantiate(tw.World.Scenes.LoadTemplate(TestLevelList.TemplateName)!);
        var slots = SlotManager.Instance!;
        if (newGame)
        {
            slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
            slots.SaveActiveSlotOptions(false);
        }
        else
        {
            slots.SetActiveSlotIndex(0);
        }
        tw.Step();
        var journal = GameJournal.Attach(tw.World);
        LevelGraph.StepTrace = journal.Sample;
        var run = new BoatRun(tw, journal);
        if (newGame) CorvelStateManager.Instance!.CreateNewGame();
        else CorvelStateManager.Instance!.ContinueGame();
        run.WaitForLevel();
        return run;
    }

    /// <summary>Runs the scene change under way to its end, then lets the save thread finish what it took.</summary>
    public void WaitForLevel()
    {
        if (!Tw.RunUntil(() => !Flow.IsInTransition() && Game.Corvel.Instance.Live() is { WaitingFirstUpdate: false }, 10f))
            throw new InvalidOperationException("The level did not stand within 10 s.");
        Saves.Saver.WaitForSaveComplete();
        // The camera takes any tap in the world's first 0.4 s for the second of a double tap.
        if (Tw.Time.RealtimeSinceStartup < 0.5f) Tw.StepSeconds(0.5f - Tw.Time.RealtimeSinceStartup);
    }

    public T Find<T>(string path) where T : class =>
        Tw.World.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    public void Click(SceneObject obj) => Tw.TapObject(obj, pointer: PointerKind.Mouse);

    public void Click(SceneComponent c) => Click(c.SceneObject);

    /// <summary>A double click on the face, then the camera's flight there.</summary>
    public void Focus(Face face)
    {
        Click(face);
        Tw.Step();
        Click(face);
        if (!Tw.RunUntil(() => Controller.CurrentFace == face && face.FocusHasFinished && Controller.InputBlockCount == 0, 10f))
            throw new InvalidOperationException($"The camera did not arrive on {face.Name}.");
    }

    /// <summary>A right click, which takes the camera back to the face's parent on a desktop, and the flight there.</summary>
    public void ZoomOut()
    {
        var from = Controller.CurrentFace;
        Tw.InputFeed.MouseButtonDown(1);
        Tw.Step();
        Tw.InputFeed.MouseButtonUp(1);
        if (!Tw.RunUntil(() => Controller.CurrentFace != from && Controller.CurrentFace!.FocusHasFinished && Controller.InputBlockCount == 0, 10f))
            throw new InvalidOperationException($"The camera did not leave {from?.Name}.");
    }

    /// <summary>The record the slot file on disk holds for the object's component of that class, decoded.</summary>
    public T SavedRecord<T>(string objectName, string componentClass) where T : SaveableComponent.ComponentSaveBase
    {
        Saves.Saver.WaitForSaveComplete();
        var file = Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        return SaveManager.DeserialiseFromFile(file)!.Components.OfType<T>().Single(r => r.Key == objectName + componentClass);
    }

    /// <summary>A click anywhere once the found-item dialog takes one.</summary>
    public void Dismiss()
    {
        var dialog = Tw.World.FindObjectOfType<FoundInventoryHud>(includeInactive: true)!;
        if (!Tw.RunUntil(() => dialog.TapToContinueTimer <= 0f, 10f)) throw new InvalidOperationException("The found-item dialog takes no click.");
        Tw.Tap(new Vector2(512f, 384f), pointer: PointerKind.Mouse);
        Tw.Step();
        Assert.False(dialog.IsShowing);
    }

    /// <summary>The mouse presses on the strip's first slot, moves over four frames onto the object and lets go there.</summary>
    public void DragFromStrip(SceneObject onto)
    {
        var hud = HudManager.Instance!.HudCam!;
        var slot = Tw.World.FindByPath(Strip + "/Slot0")!;
        var from = Tw.Input.ScreenPointOf(slot, hud);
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
    }

    /// <summary>Presses on the handle above its centre and circles it clockwise by <paramref name="degrees"/>, 6 a frame, holds and lets go.</summary>
    public void Wind(float degrees)
    {
        var centre = Tw.ScreenPointOf(Handle.SceneObject);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 90f;
        Tw.PointerDown(At(90f), PointerKind.Mouse);
        Tw.Step(2);
        var frames = (int)MathF.Ceiling(degrees / 6f);
        for (var i = 1; i <= frames; i++)
        {
            Tw.PointerMove(At(90f - degrees * i / frames), PointerKind.Mouse);
            Tw.Step();
        }
        for (var i = 0; i < 5; i++)
        {
            Tw.PointerMove(At(90f - degrees), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.PointerUp(At(90f - degrees), PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet()
    {
        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Controller.ControlManager!.IsHijacked(), "a touch hijack is still installed");
        Assert.Empty(Controller.ControlManager.mTouchArray);
        Tw.AssertNoErrors();
    }
}
