using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.TestLevel;

/// <summary>
/// The shared test level played as the game plays it, with its graph <see cref="TestLevel_Door"/>: the game set up as
/// its host does, the level-flow manager made from a template listing the level, a profile in slot 0, and every
/// scene change through the flow manager. The level's document is built with what only these tests know: the
/// graph's host on "TestGraph" and the door's clip from the content resources. The effects journal follows the
/// level, sampling between the steps of every chain.
/// </summary>
public sealed class TestLevelRun
{
    public const string SceneName = "TestLevel";
    public const string DoorClipResource = "TestLevel/DoorOpen";

    private TestLevelRun(TestWorld tw, EffectsJournal journal)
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
    public HintManager Hints => HintManager.Instance!;
    public HudManager Hud => HudManager.Instance!;
    public PuzzleItemButton Button => Find<PuzzleItemButton>("/PuzzleItems/Button");
    public PuzzleItemButton Lever => Find<PuzzleItemButton>("/PuzzleItems/Lever");
    public Face RightFace => Find<Face>("/RightFace");
    public Engine.Animation Door => Find<Engine.Animation>("/RightFace/Door");
    public Transform Hinge => Tw.World.FindByPath("/RightFace/Door/Hinge")!.Transform;
    public VisibilitySaver Lamp => Find<VisibilitySaver>("/RightFace/Lamp");
    public TestLevel_Door Graph => Find<TestLevel_Door_Component>("/TestGraph").ExposedVariables!;

    /// <summary>The world options of a run: the content resources (the door's clip) can be found.</summary>
    public static void Options(WorldOptions options) => options.ResourceFolders.Add(TestWorld.ResourceFolder);

    /// <summary>What the start-up scene does, then a new game or a continued one, run until the level stands.</summary>
    public static TestLevelRun Start(TestWorld tw, bool newGame)
    {
        GameContent.Register(tw.World);
        var clip = tw.World.Resources.Load<AnimationClip>(DoorClipResource)
            ?? throw new InvalidOperationException("The content resource " + DoorClipResource + " is missing.");
        tw.ExtendDocumentScene(SceneName, b =>
        {
            b.Add<TestLevel_Door_Component>(TestWorld.ObjectAt(b, "/TestGraph"));
            TestWorld.ObjectAt(b, "/RightFace/Door").GetComponent<Engine.Animation>()!.AddClip(clip, TestLevel_Door.DoorClip);
        });
        var run = new TestLevelRun(tw, LevelEntry.Enter(tw, SceneName, "Test Level", newGame));
        run.WaitForLevel();
        return run;
    }

    /// <summary>Runs the scene change under way to its end, then lets the save thread finish what it took.</summary>
    public void WaitForLevel() => LevelEntry.WaitForLevel(Tw);

    public T Find<T>(string path) where T : class =>
        Tw.World.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet()
    {
        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Controller.ControlManager!.IsHijacked(), "a touch hijack is still installed");
        Assert.Empty(Controller.ControlManager.mTouchArray);
        Tw.AssertNoErrors();
    }
}
