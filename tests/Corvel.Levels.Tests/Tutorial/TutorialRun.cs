using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Tutorial;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The tutorial level played as the game plays it: the game's content registered, the level-flow manager made from
/// a template listing the level, a profile in slot 0, and every scene change through the flow manager. The effects
/// journal follows the level, sampling between the steps of every chain; besides the game's journal it notes the
/// help line, the gesture prompts, the message box and the cutscene.
/// </summary>
public sealed class TutorialRun
{
    public const string SceneName = "Tutorial";

    private TutorialRun(TestWorld tw, EffectsJournal journal)
    {
        Tw = tw;
        Journal = journal;
    }

    public TestWorld Tw { get; }

    public EffectsJournal Journal { get; }

    public CorvelStateManager Flow => CorvelStateManager.Instance!;

    public SaveManager Saves => SaveManager.Instance!;

    public Game.Corvel Controller => Game.Corvel.Instance!;

    public tutorial Graph => Find<tutorial_Component>("/tutorial").ExposedVariables!;

    /// <summary>The world options of a run: a phone, so fingers touch, pinch and swipe; the content resources can be found.</summary>
    public static void Options(WorldOptions options)
    {
        options.ResourceFolders.Add(TestWorld.ResourceFolder);
        options.Platform = RuntimePlatform.Android;
    }

    /// <summary>A new game, or the game continued from slot 0, run until the level stands.</summary>
    public static TutorialRun Start(TestWorld tw, bool newGame)
    {
        GameContent.Register(tw.World);
        var template = tw.World.Scenes.CreateTemplate("StateManager").AddComponent<CorvelStateManager>();
        template.LevelList.Add(new CorvelStateManager.LevelListEntry { Filename = SceneName, LevelName = "Tutorial" });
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
        var journal = GameJournal.Attach(tw.World).Watch(report => Report(tw.World, report));
        LevelGraph.StepTrace = journal.Sample;
        var run = new TutorialRun(tw, journal);
        if (newGame) CorvelStateManager.Instance!.CreateNewGame();
        else CorvelStateManager.Instance!.ContinueGame();
        run.WaitForLevel();
        return run;
    }

    public void WaitForLevel()
    {
        if (!Tw.RunUntil(() => !Flow.IsInTransition() && Game.Corvel.Instance.Live() is { WaitingFirstUpdate: false }, 10f))
            throw new InvalidOperationException("The level did not stand within 10 s.");
        Saves.Saver.WaitForSaveComplete();
    }

    public T Find<T>(string path) where T : class =>
        Tw.World.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    public T Named<T>(string name) where T : class =>
        Tw.World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException("No object named " + name);

    public Vector2 PixelOf(string name) => Tw.ScreenPointOf(Object(name));

    public void Tap(string name) => Tw.Tap(PixelOf(name));

    /// <summary>A tap anywhere, away from every item.</summary>
    public void TapScreen() => Tw.Tap(new Vector2(512f, 700f));

    /// <summary>Two quick taps on the object, which focus its face.</summary>
    public void DoubleTap(string name)
    {
        var at = PixelOf(name);
        Tw.Tap(at);
        Tw.Step();
        Tw.Tap(at);
    }

    /// <summary>A finger pressed on the object and moved by <paramref name="by"/> pixels over 15 frames, then lifted.</summary>
    public void Swipe(string name, Vector2 by)
    {
        var at = PixelOf(name);
        Tw.Drag(at, at + by, 15);
    }

    /// <summary>A finger that goes round the object's centre, 30 pixels out, counter-clockwise by <paramref name="degrees"/>.</summary>
    public void Turn(string name, float degrees)
    {
        var centre = PixelOf(name);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 30f;
        Tw.InputFeed.TouchDown(0, At(0f));
        Tw.Step(2);
        var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 5f);
        for (var i = 1; i <= steps; i++)
        {
            Tw.InputFeed.TouchMove(0, At(degrees * i / steps));
            Tw.Step();
        }
        Tw.Step(5);
        Tw.InputFeed.TouchUp(0, At(degrees));
        Tw.Step();
    }

    /// <summary>Two fingers pinched together in the middle of the screen: a zoom out.</summary>
    public void PinchOut() => Tw.Pinch(new Vector2(512f, 384f), 400f, 100f);

    /// <summary>Runs until the camera has arrived on its face and nothing holds the input.</summary>
    public void UntilSettled(string what) => Tw.Until(what, () => Controller.CurrentFace is { FocusHasFinished: true } && Controller.InputBlockCount == 0);

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet()
    {
        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Controller.ControlManager!.IsHijacked(), "a touch hijack is still installed");
        Assert.Empty(Controller.ControlManager.mTouchArray);
        Tw.AssertNoErrors();
    }

    // What the player is told: the help line, the gesture prompts, the message box and the cutscene.
    private static void Report(World world, EffectsJournal.Report report)
    {
        if (TextManager.Instance.Live() is { } line)
            report(line, "text", line.ShowIndefinite || line.ShowTime > 0f ? "text " + (line.NextString ?? line.CurrentString) : "text cleared");
        foreach (var prompt in world.FindObjectsOfType<ItemPrompt>(includeInactive: true))
            report(prompt, "prompt", prompt.Name + (prompt.Show ? " prompt shown" : " prompt hidden"));
        if (HudManager.Instance.Live()?.MessageBoxRoot.Live() is { } box)
            report(box, "message", box.IsShowing() ? "message " + box.Text : "no message");
        if (Game.Corvel.Instance.Live() is { } controller)
            report(controller, "cutscene", controller.CurrentCutscene.Live() is { } cutscene ? "cutscene " + cutscene.Name : "no cutscene");
    }
}
