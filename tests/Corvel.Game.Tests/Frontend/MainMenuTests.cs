using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;
using static Corvel.Game.SlotManager;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The shipped menu scene entered directly, its widgets clicked through the menu's camera.</summary>
public sealed class MainMenuTests() : WorldTest(o => o.ResourceFolders.Add(TestWorld.ResourceFolder))
{
    private const string Root = "/Menu UI Root";

    private MainMenu menu = null!;

    private SlotManager Slots => SlotManager.Instance!;

    private string SlotFile(int slot) => Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(slot));

    /// <summary>Profiles written to their slot files before the menu is entered.</summary>
    private void Enter(params string[] profiles)
    {
        GameSetup.Register(Tw.World);
        for (var i = 0; i < profiles.Length; i++)
        {
            Directory.CreateDirectory(Tw.World.App.PersistentDataPath);
            SaveManager.SerialiseToFile(SlotFile(i), new PlayerSlot(profiles[i]), null);
        }
        Tw.World.Scenes.Load("MainMenu");
        menu = Tw.World.FindObjectOfType<MainMenu>()!;
        Tw.Step();
    }

    private void Click(string path) =>
        Tw.TapObject(Tw.World.FindByPath(path) ?? throw new InvalidOperationException("No " + path), menu.MenuCam!.Camera, pointer: PointerKind.Mouse);

    private void UntilScreen(MainMenu.eScreen screen) => Tw.Until("the menu shows " + screen,
        () => menu.CurrentScreen == screen && menu.TransState == MainMenu.eTransitionState.None, 5f);

    [Fact]
    public void With_exactly_one_profile_the_menu_opens_it_on_the_game_selection_with_its_volume()
    {
        Enter("Ada");
        UntilScreen(MainMenu.eScreen.SelectGame);
        Assert.Equal((0, "Ada"), (Slots.GetActiveSlotIndex(), Slots.GetActiveSlotName()));
        Assert.Equal(1f, Tw.World.Audio.Volume);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void With_no_free_slot_neither_the_new_profile_place_nor_a_forced_create_opens_or_writes_a_profile()
    {
        Enter("Ada");
        UntilScreen(MainMenu.eScreen.SelectGame);
        menu.TransitionToScreen(MainMenu.eScreen.SelectSlot, false);
        // Every slot unusable, none free: as the cloud store leaves slots it has not fetched.
        Slots.Slots[0] = null;
        Array.Fill(Slots.SlotDownloadStatus, FileDownloadFlags.NotDownloaded);
        menu.SelectSlotPanel!.UpdateButtons();
        Assert.Equal((-1, 0), (Slots.GetFreeSlotIndex(), Slots.GetNumActiveSlots()));
        Assert.Equal(SelectSlotScreen.NewProfileKey, Tw.World.FindByPath(Root + "/SelectSlot/Slot1/Label")!.GetComponent<UILocalize>()!.key);
        var before = File.ReadAllBytes(SlotFile(0));

        Click(Root + "/SelectSlot/Slot1");
        Tw.Step(10);
        Assert.Equal((MainMenu.eScreen.SelectSlot, MainMenu.eTransitionState.None), (menu.CurrentScreen, menu.TransState));

        menu.CreateSlotPressed();
        UntilScreen(MainMenu.eScreen.SelectSlot);
        Assert.Equal(-1, Slots.GetActiveSlotIndex());
        Assert.Equal(before, File.ReadAllBytes(SlotFile(0)));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_zeroed_slot_file_is_offered_as_unavailable_and_the_log_names_the_wrong_version_alert_it_shows()
    {
        Directory.CreateDirectory(Tw.World.App.PersistentDataPath);
        File.WriteAllBytes(SlotFile(1), new byte[4096]);
        Enter("Ada");
        UntilScreen(MainMenu.eScreen.SelectSlot);
        Assert.Equal(SelectSlotScreen.UnavailableKey, Tw.World.FindByPath(Root + "/SelectSlot/Slot2/Label")!.GetComponent<UILocalize>()!.key);
        Assert.Contains("Display incorrect save version message", Tw.LogLines);
        Assert.DoesNotContain("Display network connection message", Tw.LogLines);
    }

    [Theory]
    [InlineData("   ", "a name of only spaces")]
    [InlineData("Ada", "a name a profile has")]
    public void A_name_that_is_empty_when_trimmed_or_taken_returns_to_the_list_creating_nothing(string typed, string what)
    {
        Enter("Ada");
        UntilScreen(MainMenu.eScreen.SelectGame);
        menu.TransitionToScreen(MainMenu.eScreen.CreateSlot, false);
        Tw.TypeText(typed);
        Click(Root + "/CreateSlot/Confirm");
        UntilScreen(MainMenu.eScreen.SelectSlot);
        Assert.True(Slots.SlotDataLoaded, what);
        Assert.Equal((1, -1), (Slots.GetNumActiveSlots(), Slots.GetActiveSlotIndex()));
        Assert.False(File.Exists(SlotFile(1)));
    }

    [Fact]
    public void Leaving_the_options_writes_the_profile_only_after_a_change_of_volume_or_hints()
    {
        Enter("Ada");
        UntilScreen(MainMenu.eScreen.SelectGame);
        var writes = 0;
        var layer = new RecordingFileLayer();
        FileLayer.Current = layer;
        try
        {
            void Visit(params string[] presses)
            {
                Click(Root + "/SelectGame/Options");
                UntilScreen(MainMenu.eScreen.Options);
                foreach (var press in presses) Click(Root + "/Options/" + press);
                Click(Root + "/Options/Back");
                UntilScreen(MainMenu.eScreen.SelectGame);
                SaveManager.Instance!.Saver.WaitForSaveComplete();
                writes = layer.Events.Count(e => e.EndsWith("with " + SaveManager.GetSlotFileName(0), StringComparison.Ordinal));
            }
            Visit("LanguageNext", "LanguagePrev");
            Assert.Equal(0, writes);
            Visit("VolumeDown", "Hints");
            Assert.Equal(1, writes);
        }
        finally
        {
            FileLayer.Current = FileLayer.Default;
        }
        SaveManager.DeserialisePlayerSlotFromFile(SlotFile(0), out var profile);
        Assert.Equal((9, false), (profile!.Options!.Volume, profile.Options.Hints));
    }
}
