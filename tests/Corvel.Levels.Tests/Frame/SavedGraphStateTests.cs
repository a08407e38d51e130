/*
 * Plays a small level built by hand, saves it to a slot file, loads the same level again from that
 * file and compares both the live values and the names written in the record. The constructor
 * registers the game and makes a slot active, which has to happen before LoadLevel builds the
 * scene. The test calls LoadLevel twice, first as a new game and then as a continued one, so what
 * the second level holds beyond its scene defaults has come through the file.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class SavedGraphStateTests : WorldTest
{
    private readonly CorvelStateManager flow;
    private readonly SlotManager slots;
    private readonly SaveManager saves;

    public SavedGraphStateTests()
    {
        GameSetup.Register(Tw.World);
        flow = Tw.Create<CorvelStateManager>("StateManager");
        // The filename is the scene name LoadLevel passes to the loader and to the controller's
        // SceneName; the three have to agree.
        flow.LevelList.Add(new CorvelStateManager.LevelListEntry { Filename = "Example", LevelName = "Example" });
        slots = SlotManager.Instance!;
        saves = SaveManager.Instance!;
        // The test reads the file of slot 0 at its end, so this has to be the first slot created.
        slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
    }

    /// <summary>
    /// Loads the example level in story mode, as a new game or continued from the slot's save; its first frame
    /// starts the hosts, registers the savers and, when continued, loads the save.
    /// </summary>
    private Example_Level_Component LoadLevel(bool newGame, AudioClip? sting = null)
    {
        // Set before the scene loads, because the level's first frame already acts on it.
        flow.NewGameStarted = newGame;
        Tw.LoadScene(b =>
        {
            var game = b.Object("GameController");
            b.Add<TouchInterface>(game);
            var rig = b.Object("Main Camera");
            b.Add<Camera>(rig);
            b.Add<TouchInterface>(rig);
            b.Add<CameraController>(rig);
            var menu = b.Add<LevelCompleteMenu>(b.Object("LevelCompleteMenu"));
            menu.RateAppButton = b.Object("Rate", menu.SceneObject);
            b.Add<Corvel.Game.Corvel>(game, c => (c.SceneName, c.MainCamControl, c.LevelComplete) = ("Example", rig.Transform, menu));
            var inventory = b.Object("InventoryManager");
            b.Add<TouchInterface>(inventory);
            b.Add<InventoryManager>(inventory);
            var goggles = b.Add<Goggles>(b.Object("GogglesManager"));
            var lamp = b.Add<Light>(b.Object("Lamp"));
            b.Add<GogglesFX>(rig, fx => (fx.Enabled, fx.GogglesComp) = (false, goggles)).LightsToDim.Add(lamp);
            b.Add<GraphMaster>(b.Object("Master"));
            b.Add<TestSolvedEvent>(b.Object("Door"));
            b.Object("DoorFace");
            b.Add<TestReceiver>(b.Object("ChestReceiver"));
            b.Object("Key");
            var level = b.Object("Level");
            b.Add<Example_Level_Component>(level, c =>
            {
                // Starts false in both loads, so a true value after the second load can only come
                // from the save.
                c.NeedsIntro = false;
                c.IntroSting = sting;
            });
            b.Add<GraphStateSaver>(level);
        }, "Example");
        Tw.Step();
        return Tw.World.Find("Level")!.GetComponent<Example_Level_Component>()!;
    }

    [Fact]
    public void A_root_and_its_sections_keep_their_public_variables_through_a_slot_file()
    {
        var level = LoadLevel(newGame: true);
        Tw.World.Find("Door")!.GetComponent<TestSolvedEvent>()!.Raise();
        Tw.StepSeconds(1.1f);
        Tw.World.Find("ChestReceiver")!.GetComponent<TestReceiver>()!.Drop(Tw.World.Find("Key")!);
        level.NeedsIntro = true;
        Assert.True(level.LevelDone);
        // The save needs a frame and then the writer's completion; reloading earlier could read a
        // file that is missing or half written.
        slots.SaveActiveSlot();
        Tw.Step();
        saves.Saver.WaitForSaveComplete();

        // An object reference given by the scene, not a saved value: loading the save must leave
        // this same instance in place.
        var sting = new AudioClip("Sting", 1f);
        var reloaded = LoadLevel(newGame: false, sting);
        var root = reloaded.ExposedVariables!;

        Assert.True(reloaded.NeedsIntro);
        Assert.True(reloaded.LevelDone);
        Assert.Same(sting, reloaded.IntroSting);
        Assert.Equal((true, true, 1), (root.Door.DoorOpened, root.Chest.ChestOpened, root.Chest.Begun));
        Tw.AssertNoErrors();

        var data = SaveManager.DeserialiseFromFile(Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)))!;
        // Single fails on a second record, so the root and both sections must share one.
        var record = data.Components.OfType<GraphStateSaver.GraphStateSaveData>().Single();
        // The order counts as well as the names: the root's variables come first, then each
        // section's under its own owner name. Owner "Root" and name "NeedsIntro" give
        // "Root.NeedsIntro".
        Assert.Equal(["Root.NeedsIntro", "Root.LevelDone", "logic_Example_Door_Example_Door_0.DoorOpened",
            "logic_Example_Chest_Example_Chest_1.ChestOpened"], record.BoolValues.Select(p => p.Owner + "." + p.Name));
        Assert.Equal(["logic_Example_Chest_Example_Chest_1.Begun"], record.IntValues.Select(p => p.Owner + "." + p.Name));
    }
}
