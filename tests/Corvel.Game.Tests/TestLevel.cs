using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests;

/// <summary>
/// The shared synthetic level, the scene document "TestLevel": the controller with its touch receiver and a
/// state-manager template listing the level, the main camera rig, the initial face "Overview" (its camera where the
/// rig stands) from which the faces "LeftFace" and "RightFace" can be picked and the button "Button" (in front of
/// LeftFace's lower half) and the receiver "Receiver" (in front of RightFace's, taking the inventory item "Key")
/// can be used, the HUD with its camera, pause button, message box, inventory strip (four slots, arrows and a drag
/// image) and found-item dialog, the inventory with the items "Key" and "Coin" and their examine sets, and the
/// eyepiece, pause and hint managers.
/// </summary>
public sealed class TestLevel
{
    public const string SceneName = "TestLevel";

    private TestLevel(TestWorld tw) => Tw = tw;

    public TestWorld Tw { get; }

    public Corvel Controller => Corvel.Instance!;
    public ControlManagerBase Manager => Controller.ControlManager!;
    public CameraController Rig => Find<CameraController>("/Main Camera");
    public Face Overview => Find<Face>("/Overview");
    public Face LeftFace => Find<Face>("/LeftFace");
    public Face RightFace => Find<Face>("/RightFace");
    public PuzzleItemButton Button => Find<PuzzleItemButton>("/PuzzleItems/Button");
    public PuzzleItemReceiveInventory Receiver => Find<PuzzleItemReceiveInventory>("/PuzzleItems/Receiver");
    public InventoryItem Key => Find<InventoryItem>("/InventoryManager/Key");
    public HudManager Hud => HudManager.Instance!;
    public MessageBox Box => Hud.MessageBoxRoot!;
    public Camera HudCamera => Hud.HudCam!;
    public SceneObject PauseButton => Hud.PauseButton!;

    /// <summary>Registers the game with the world, as its host does, on the device of the pointer; the level's
    /// fonts and clips are the shipped resources.</summary>
    public static void Prepare(TestWorld tw, PointerKind pointer = PointerKind.Touch)
    {
        tw.World.Resources.AddFolder(TestWorld.ResourceFolder);
        GameSetup.Register(tw.World);
        LevelBasics.UsePointer(tw.World, pointer);
    }

    /// <summary>Opens the level directly, as a developer does, and runs its first frame.</summary>
    public static TestLevel Open(TestWorld tw, PointerKind pointer = PointerKind.Touch)
    {
        Prepare(tw, pointer);
        tw.World.Scenes.Load(SceneName);
        tw.Step();
        return new TestLevel(tw);
    }

    /// <summary>The level as it is in the world now (after a scene change brought it in).</summary>
    public static TestLevel Current(TestWorld tw) => new(tw);

    public T Find<T>(string path) where T : class =>
        Tw.World.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    /// <summary>
    /// An active item of type <typeparamref name="T"/> in front of the overview and usable there, with a box
    /// collider and a touch receiver; it starts in the next frame.
    /// </summary>
    public T AddItem<T>(string name, Vector3 position, Action<T>? configure = null, SceneObject? parent = null) where T : PuzzleItemBase
    {
        var obj = Tw.Create(name, parent);
        obj.Layer = LayerTable.MainObject;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.2f);
        obj.AddComponent<TouchInterface>();
        var item = obj.AddComponent<T>();
        item.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
        configure?.Invoke(item);
        Overview.InteractiveObjects.Add(obj.Transform);
        return item;
    }

    /// <summary>Where an object shows on the screen through the main camera.</summary>
    public Vector2 PointOf(SceneComponent component) => Tw.ScreenPointOf(component.SceneObject);

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet()
    {
        Assert.NotNull(Corvel.Instance);
        Level.QuietPoint.Check(Tw);
    }
}
