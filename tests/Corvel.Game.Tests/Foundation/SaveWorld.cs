using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

/// <summary>
/// A test world with the persistent services on a kept object, as the level-flow manager sets them up on its
/// creation: the games service, the debug menu, the slot store and the save manager, and a cloud store when asked.
/// </summary>
public sealed class SaveWorld : IDisposable
{
    public SaveWorld(bool cloud = false, RuntimePlatform platform = RuntimePlatform.WindowsEditor)
    {
        TestRecords.Register();
        Tw = new TestWorld(o => o.Platform = platform);
        if (cloud)
        {
            Cloud = new FileSystemCloudStore(Path.Combine(Tw.DataRoot, "cloud"), Path.Combine(Tw.DataRoot, "remote"));
            PlatformRuntime.RegisterClass(CloudSave.PluginClassName, () => Cloud);
        }
        Keeper = Tw.Create("StateManager");
        Flow = Keeper.AddComponent<CorvelStateManager>();
        Social = Keeper.GetComponent<SocialPlatformManager>()!;
        Slots = Keeper.GetComponent<SlotManager>()!;
        Saves = Keeper.GetComponent<SaveManager>()!;
        if (cloud) Social.Initialise();
        // A level loaded in this world enters as a new game with itself the list's only level, unless the test
        // said otherwise: its first frame registers its savers and loads nothing, and tests load the save themselves.
        Tw.World.Scenes.SceneLoaded += (scene, _) =>
        {
            if (!levelEntered) EnterLevel(scene.Name);
            levelEntered = false;
        };
    }

    private bool levelEntered;

    public TestWorld Tw { get; }

    public SceneObject Keeper { get; }

    public SocialPlatformManager Social { get; }

    public CorvelStateManager Flow { get; }

    public SlotManager Slots { get; }

    public SaveManager Saves { get; }

    public FileSystemCloudStore? Cloud { get; }

    public string LocalDirectory => Tw.World.App.PersistentDataPath;

    public string LocalSlotPath(int slot) => Path.Combine(LocalDirectory, SaveManager.GetSlotFileName(slot));

    public string CloudSlotPath(int slot) => Path.Combine(Cloud!.CloudDirectory, SaveManager.GetSlotFileName(slot));

    /// <summary>Reads the slot files, then makes a new profile and plays on it.</summary>
    public void ActivateNewSlot(string name)
    {
        Slots.ReloadAllSlotData();
        Slots.SetActiveSlotIndex(Slots.CreateSlot(name));
    }

    /// <summary>Plays a level of one switch on a new slot.</summary>
    public void PlaySmallLevel()
    {
        ActivateNewSlot("Ada");
        LoadLevel("Boat", b => b.Add<Switch>(b.Object("Door")));
    }

    /// <summary>
    /// Loads a level scene (the level's basics and what <paramref name="build"/> adds) as the only level of the list,
    /// and runs its first frame, which registers its savers. It starts as a new game, so nothing is loaded: the
    /// tests load the save themselves.
    /// </summary>
    public Scene LoadLevel(string sceneName, Action<SceneBuilder> build)
    {
        EnterLevel(sceneName);
        var scene = Tw.LoadScene(b =>
        {
            LevelBasics.Add(b, sceneName);
            build(b);
        }, sceneName);
        Tw.Step();
        // What the level's start wrote (its settings) lands before a test puts its own file layer in.
        Tw.World.Writer.WaitUntilIdle();
        return scene;
    }

    /// <summary>The coming level is the list's only one, played in story mode: as a new game, or continued from its save.</summary>
    public void EnterLevel(string sceneName, bool newGame = true)
    {
        Flow.LevelList = [new CorvelStateManager.LevelListEntry { Filename = sceneName, LevelName = sceneName }];
        Flow.LevelPlayed = 0;
        Flow.GameMode = CorvelStateManager.eGameMode.GameModeStory;
        Flow.NewGameStarted = newGame;
        levelEntered = true;
    }

    /// <summary>Requests a save of the slot, runs the frame that hands it over and waits for the worker.</summary>
    public void SaveAndWait(int slot)
    {
        Saves.RequestSave(slot);
        Tw.Step();
        Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>Reads the slot's file, changes its level data as a damaged disk would, and writes it back as the game writes it.</summary>
    public void DamageSlotFile(int slot, Action<SaveManager.SerialiseData> damage)
    {
        var path = LocalSlotPath(slot);
        SaveManager.DeserialisePlayerSlotFromFile(path, out var profile);
        var data = SaveManager.DeserialiseFromFile(path) ?? throw new InvalidOperationException("The slot file holds no level data");
        damage(data);
        SaveManager.SerialiseToFile(path, profile, data);
    }

    /// <summary>Writes a profile-only slot file as the game writes it.</summary>
    public void WriteProfile(string path, SlotManager.PlayerSlot profile, SaveManager.SerialiseData? data = null) =>
        SaveManager.SerialiseToFile(path, profile, data);

    public void Dispose()
    {
        // A test that failed while the worker was held must not hang the teardown, which waits for the worker.
        if (FileLayer.Current is GatedFileLayer gated) gated.Released.Set();
        Tw.Dispose();
    }
}
