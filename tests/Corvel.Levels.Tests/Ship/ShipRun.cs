using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Ship;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The ship level played as the game plays it: the level-flow manager listing the ship, a profile in slot 0, a
/// new game or a continued one through the flow manager, and the effects journal sampling between the steps of
/// every chain. Objects are found by their paths in the ship's scene.
/// </summary>
public sealed class ShipRun
{
    public const string SceneName = "Ship";

    private ShipRun(TestWorld tw, EffectsJournal journal)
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
    public ship Root => Find<ship_Component>("/ship").ExposedVariables!;
    public Ship_MiniShipFirstSection MiniShip => Root.MiniShipFirstSection;
    public ShipChestExterior Chest => Root.ChestExterior;

    /// <summary>The world options of a run: the content resources can be found, and every assertion logs, as in the editor.</summary>
    public static void Options(WorldOptions options)
    {
        options.ResourceFolders.Add(TestWorld.ResourceFolder);
        options.Platform = RuntimePlatform.WindowsEditor;
    }

    /// <summary>A new game, or the game in slot 0 continued, or the level chosen for free play, run until the level stands.</summary>
    public static ShipRun Start(TestWorld tw, bool newGame, bool freePlay = false)
    {
        GameContent.Register(tw.World);
        var run = new ShipRun(tw, LevelEntry.Enter(tw, SceneName, "Ship", newGame, freePlay));
        run.WaitForLevel();
        return run;
    }

    /// <summary>Runs the scene change under way to its end, then lets the save thread finish what it took.</summary>
    public void WaitForLevel() => LevelEntry.WaitForLevel(Tw);

    public SceneObject Object(string path) => Tw.World.FindByPath(path) ?? throw new InvalidOperationException("No object at " + path);

    public T Find<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    /// <summary>The slot file of slot 0, as the save thread last wrote it.</summary>
    public SaveManager.SerialiseData SlotFile()
    {
        Saves.Saver.WaitForSaveComplete();
        return SaveManager.DeserialiseFromFile(Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)))!;
    }

    /// <summary>A saved graph variable of the slot file, by owner and name.</summary>
    public bool? SavedBool(string owner, string name) => SlotFile().Components.OfType<GraphStateSaver.GraphStateSaveData>().Single()
        .BoolValues.Where(v => v.Owner == owner && v.Name == name).Select(v => (bool?)v.Value).SingleOrDefault();

    /// <summary>The active slot's last checkpoints are these, in this order.</summary>
    public void AssertLastCheckpoints(params string[] names) =>
        Assert.Equal(names.Select(SlotManager.GetCheckpointHash), Slots.GetActiveSlot()!.CheckpointsReached.TakeLast(names.Length));

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet()
    {
        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Controller.ControlManager!.IsHijacked(), "a touch hijack is still installed");
        Assert.Empty(Controller.ControlManager.mTouchArray);
        Tw.AssertNoErrors();
    }
}
