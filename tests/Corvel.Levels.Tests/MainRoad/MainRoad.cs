using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Tests.TestLevel;
using Corvel.Testing;

namespace Corvel.Levels.Tests.MainRoad;

/// <summary>
/// The game as a player starts it: a world with the shipped scenes and resources and the game's content, whose
/// first scene is the start-up scene, and the test level played with its graph. The services are found as the
/// game finds them, once they exist; widgets are pressed through the camera that draws them.
/// </summary>
public sealed class MainRoad : IDisposable
{
    public const string MenuRoot = "/Menu UI Root";
    public const string Hud = "/HUD UI Root (2D)";
    public const string Pause = Hud + "/PausePanel";

    public MainRoad()
    {
        Kit = new Playthrough(GameContent.Register);
        Kit.UseLevels((TestLevelRun.SceneName, "Test Level"), ("TestLevel2", "Test Level 2"));
        // What only the tests know of the test level: its graph's host and the door's clip.
        var clip = Tw.World.Resources.Load<AnimationClip>(TestLevelRun.DoorClipResource)
            ?? throw new InvalidOperationException("The content resource " + TestLevelRun.DoorClipResource + " is missing.");
        Tw.ExtendDocumentScene(TestLevelRun.SceneName, b =>
        {
            b.Add<TestLevel.TestLevel_Door_Component>(TestWorld.ObjectAt(b, "/TestGraph"));
            TestWorld.ObjectAt(b, "/RightFace/Door").GetComponent<Engine.Animation>()!.AddClip(clip, TestLevel.TestLevel_Door.DoorClip);
        });
    }

    /// <summary>The playthrough kit this road is played with.</summary>
    public Playthrough Kit { get; }

    public TestWorld Tw => Kit.Tw;

    public CorvelStateManager Flow => CorvelStateManager.Instance ?? throw new InvalidOperationException("No level-flow manager");

    public SlotManager Slots => SlotManager.Instance ?? throw new InvalidOperationException("No slot store");

    public LoadingScreen Loading => LoadingScreen.Instance ?? throw new InvalidOperationException("No loading screen");

    public FadeManager Fader => FadeManager.Instance ?? throw new InvalidOperationException("No screen fader");

    public MainMenu Menu => Tw.World.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("No main menu");

    public Game.Corvel Level => Game.Corvel.Instance ?? throw new InvalidOperationException("No level controller");

    public string SlotFile(int slot) => Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(slot));

    /// <summary>Opens the start-up scene, as the player does before its first frame.</summary>
    public Scene Boot() => Tw.World.Scenes.Load(Tw.World.Scenes.StartScene!) ?? throw new InvalidOperationException("The start-up scene did not load");

    /// <summary>How many of the component live in play (templates do not count).</summary>
    public int Live<T>() where T : SceneComponent =>
        Tw.World.FindObjectsOfTypeAll<T>().Count(c => c.SceneObject.Scene != Tw.World.Scenes.Templates);

    /// <summary>The object at the path in the loaded scenes, shown or not.</summary>
    public SceneObject Object(string path)
    {
        var names = path.TrimStart('/').Split('/');
        foreach (var scene in Tw.World.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != names[0]) continue;
                var t = root.Transform;
                foreach (var name in names.Skip(1)) t = t?.Find(name);
                if (t is not null) return t.SceneObject;
            }
        }
        throw new InvalidOperationException("No object at " + path);
    }

    public T Find<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    /// <summary>Clicks the widget at the path through the camera that draws it, as a mouse player does.</summary>
    public void Click(string path) => Kit.Click(Object(path));

    /// <summary>Steps until the menu shows the screen with its input on.</summary>
    public void UntilScreen(MainMenu.eScreen screen, float seconds = 5f) => Tw.Step("the menu shows " + screen, () => Kit.UntilMenu(screen, seconds));

    public void UntilLevel(string scene) => Tw.Step("the level " + scene + " stands", () => Kit.UntilLevel(scene));

    /// <summary>A quiet point in a level: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet() => Kit.AssertQuiet();

    public void Dispose() => Kit.Dispose();
}
