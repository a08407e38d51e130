using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class SavedGraphStateTests : WorldTest
{
    private readonly SlotManager slots;
    private readonly SaveManager saves;

    public SavedGraphStateTests()
    {
        var keeper = Tw.Create("StateManager");
        keeper.AddComponent<SocialPlatformManager>();
        keeper.AddComponent<CorvelStateManager>();
        slots = keeper.AddComponent<SlotManager>();
        saves = keeper.AddComponent<SaveManager>();
        slots.ReloadAllSlotData();
        slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
    }

    /// <summary>Loads the example level as its first frame does: hosts started, then the savers registered.</summary>
    private Example_Level_Component LoadLevel(AudioClip? sting = null)
    {
        Tw.LoadScene(b =>
        {
            b.Add<Corvel.Game.Corvel>(b.Object("GameController"), c => c.SceneName = "Example");
            b.Add<GraphMaster>(b.Object("Master"));
            b.Add<TestSolvedEvent>(b.Object("Door"));
            b.Object("DoorFace");
            b.Add<TestReceiver>(b.Object("ChestReceiver"));
            b.Object("Key");
            var level = b.Object("Level");
            b.Add<Example_Level_Component>(level, c =>
            {
                c.NeedsIntro = false;
                c.IntroSting = sting;
            });
            b.Add<GraphStateSaver>(level);
        }, "Example");
        Tw.Step();
        saves.RegisterSavers();
        return Tw.World.Find("Level")!.GetComponent<Example_Level_Component>()!;
    }

    [Fact]
    public void A_root_and_its_sections_keep_their_public_variables_through_a_slot_file()
    {
        var level = LoadLevel();
        Tw.World.Find("Door")!.GetComponent<TestSolvedEvent>()!.Raise();
        Tw.StepSeconds(1.1f);
        Tw.World.Find("ChestReceiver")!.GetComponent<TestReceiver>()!.Drop(Tw.World.Find("Key")!);
        level.NeedsIntro = true;
        Assert.True(level.LevelDone);
        slots.SaveActiveSlot();
        Tw.Step();
        saves.Saver.WaitForSaveComplete();

        var sting = new AudioClip("Sting", 1f);
        var reloaded = LoadLevel(sting);
        var root = reloaded.ExposedVariables!;
        Assert.Equal((false, false, 0), (reloaded.NeedsIntro, root.Door.DoorOpened, root.Chest.Begun));
        saves.LoadMainSave();

        Assert.True(reloaded.NeedsIntro);
        Assert.True(reloaded.LevelDone);
        Assert.Same(sting, reloaded.IntroSting);
        Assert.Equal((true, true, 1), (root.Door.DoorOpened, root.Chest.ChestOpened, root.Chest.Begun));
        Tw.AssertNoErrors();

        var data = SaveManager.DeserialiseFromFile(Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)))!;
        var record = data.Components.OfType<GraphStateSaver.GraphStateSaveData>().Single();
        Assert.Equal(["Root.NeedsIntro", "Root.LevelDone", "logic_Example_Door_Example_Door_0.DoorOpened",
            "logic_Example_Chest_Example_Chest_1.ChestOpened"], record.BoolValues.Select(p => p.Owner + "." + p.Name));
        Assert.Equal(["logic_Example_Chest_Example_Chest_1.Begun"], record.IntValues.Select(p => p.Owner + "." + p.Name));
    }
}
