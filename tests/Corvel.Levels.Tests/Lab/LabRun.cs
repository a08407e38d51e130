using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab played as the game plays it: the level-flow manager made from the shipped template with the lab as
/// its only level, a profile in slot 0, every scene change through the flow manager, and the effects journal
/// following the level. Items are found by name, as the graphs find them.
/// </summary>
public sealed class LabRun
{
    public const string SceneName = "Lab";

    private LabRun(TestWorld tw, EffectsJournal journal)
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
    public Levels.Lab.Lab Root => Find<Lab_Component>("Lab").ExposedVariables!;
    public Camera HudCamera => HudManager.Instance!.HudCam!;

    /// <summary>The world options of a run: the content resources the scene names can be found.</summary>
    public static void Options(WorldOptions options) => options.ResourceFolders.Add(TestWorld.ResourceFolder);

    /// <summary>
    /// What the start-up scene does, then a new game or a continued one. <paramref name="beforeLoad"/> runs once the
    /// services stand and before the level loads.
    /// </summary>
    public static LabRun Start(TestWorld tw, bool newGame, Action? beforeLoad = null)
    {
        // A phone: the player's fingers pinch to zoom out.
        tw.World.App.Platform = RuntimePlatform.Android;
        GameContent.Register(tw.World);
        TestLevelList.Use(tw.World, (SceneName, "The Lab"));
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
        var run = new LabRun(tw, journal);
        beforeLoad?.Invoke();
        if (newGame) CorvelStateManager.Instance!.CreateNewGame();
        else CorvelStateManager.Instance!.ContinueGame();
        run.WaitForLevel();
        return run;
    }

    /// <summary>Runs the scene change under way to its end, then lets the save thread finish what it took.</summary>
    public void WaitForLevel()
    {
        if (!Tw.RunUntil(() => !Flow.IsInTransition() && Game.Corvel.Instance.Live() is { WaitingFirstUpdate: false }, 10f))
            throw new InvalidOperationException("The lab did not stand within 10 s.");
        Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>Runs until the entry cutscene is over (when it plays) and the start-up block has run out.</summary>
    public void WaitForQuiet() => Tw.Until("the lab is quiet", () => Controller.InputBlockCount == 0 && Controller.CurrentCutscene is null, 15f);

    /// <summary>Continues the game from its slot file: the level is left and loaded again.</summary>
    public void Continue()
    {
        Saves.Saver.WaitForSaveComplete();
        Flow.ContinueGame();
        WaitForLevel();
    }

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException("No object " + name);

    public T Find<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    /// <summary>Two taps on a face, from the face the camera is on, and the flight there.</summary>
    public void GoTo(string faceName)
    {
        var face = Find<Face>(faceName);
        var at = Tw.ScreenPointOf(face.SceneObject);
        Tw.Tap(at);
        Tw.Tap(at);
        Tw.Until("the camera arrives at " + faceName, () => face.FocusHasFinished, 5f);
    }

    /// <summary>Two fingers pinched together over the middle of the screen: the camera goes back to the parent face.</summary>
    public void ZoomOut()
    {
        var from = Controller.CurrentFace;
        Tw.Pinch(new Vector2(512f, 384f), 300f, 60f);
        Tw.Until("the camera leaves " + from?.Name, () => Controller.CurrentFace != from && Controller.CurrentFace!.FocusHasFinished, 5f);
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
