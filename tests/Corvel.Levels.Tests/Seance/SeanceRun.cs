using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// A seance scene played as the game plays it: the game set up as its host does, a level-flow manager whose list
/// holds the scene, a profile in slot 0, and every scene change through the flow manager. The effects journal
/// follows the level, sampling between the steps of every chain.
/// </summary>
public sealed class SeanceRun
{
    public const string Level = "Seance";

    private SeanceRun(TestWorld tw, EffectsJournal journal)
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

    public static void Options(WorldOptions options) => options.ResourceFolders.Add(TestWorld.ResourceFolder);

    /// <summary>A new game (or a continued one) of the scene, run until the level stands.</summary>
    public static SeanceRun Start(TestWorld tw, bool newGame = true, string scene = Level, Action<SceneBuilder>? extend = null)
    {
        GameContent.Register(tw.World);
        if (extend is not null) tw.ExtendDocumentScene(scene, extend);
        var template = tw.World.Scenes.CreateTemplate("StateManager").AddComponent<CorvelStateManager>();
        template.LevelList.Add(new CorvelStateManager.LevelListEntry { Filename = scene, LevelName = scene });
        tw.World.Instantiate(template.SceneObject);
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
        var run = new SeanceRun(tw, journal);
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
        // The save thread runs in real time, so this wait is a real one.
        Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>Steps until the intro of a new game is over and its save written.</summary>
    public void AfterIntro()
    {
        Tw.Until("the intro is over", () => Controller.InputBlockCount == 0 && Controller.CurrentCutscene is null && !Saves.SaveRequested, 10f);
        Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>A click where the main camera draws the object: the game on this machine reads the mouse.</summary>
    public void Tap(SceneObject obj) => Tw.TapObject(obj, pointer: PointerKind.Mouse);

    /// <summary>Double-taps a face's collider where the main camera draws it and waits for the camera to arrive there.</summary>
    public void GoTo(string faceName)
    {
        var face = Find<Face>(faceName);
        Tap(face.SceneObject);
        Tap(face.SceneObject);
        Tw.Until("the camera arrives at " + faceName, () => ReferenceEquals(Controller.CurrentFace, face) && face.FocusHasFinished && Controller.InputBlockCount == 0, 5f);
    }

    /// <summary>
    /// The mouse, held down, circling the object's centre on the screen through <paramref name="degrees"/> (counter-clockwise),
    /// held still a moment, then lifted.
    /// </summary>
    public void Circle(SceneObject obj, float degrees)
    {
        var centre = Tw.ScreenPointOf(obj);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 50f;
        Tw.PointerDown(At(0f), PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            Tw.PointerMove(At(degrees * i / 20f), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(10);
        Tw.PointerUp(At(degrees), PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>Quits to the menu the way the flow manager does and continues the slot from its file.</summary>
    public void Reload()
    {
        Saves.Saver.WaitForSaveComplete();
        Flow.ContinueGame();
        WaitForLevel();
    }

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException($"No object {name}");

    public T Find<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    /// <summary>The checkpoints of the active slot, as hashes, in the order they were reached.</summary>
    public IReadOnlyList<int> Checkpoints => Slots.GetActiveSlot()!.CheckpointsReached.ToList();

    public static int Hash(string checkpoint) => SlotManager.GetCheckpointHash(checkpoint);

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet()
    {
        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Controller.ControlManager!.IsHijacked(), "a touch hijack is still installed");
        Assert.Empty(Controller.ControlManager.mTouchArray);
        Tw.AssertNoErrors();
    }
}
