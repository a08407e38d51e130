/*
 * Drives the main menu as a player would: profiles are written to slot files, the menu scene is
 * loaded, and widgets are clicked by their path through the menu's camera. Enter does the set-up
 * and runs the first frame, and it fills the menu field the other helpers use, so it comes before
 * them. UntilScreen then waits for a transition to end before a test clicks again or checks slots,
 * labels and files. Tests with a cloud store call WithCloud before Enter, because the menu creates
 * its bridge to the store as it opens.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;
using static Corvel.Game.SlotManager;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The shipped menu scene entered directly, its widgets clicked through the menu's camera; a cloud store where a test puts one.</summary>
public sealed class MainMenuTests() : WorldTest(o => o.ResourceFolders.Add(TestWorld.ResourceFolder))
{
    private const string Root = "/Menu UI Root";

    private MainMenu menu = null!;

    /// <summary>
    /// Looked up on each use, because the instance is there only once the menu scene has been
    /// loaded.
    /// </summary>
    private SlotManager Slots => SlotManager.Instance!;

    /// <summary>
    /// Slots count from 0 in files and arrays, while the buttons in the scene count from 1: slot 0
    /// belongs to Slot1 on the first page.
    /// </summary>
    private string SlotFile(int slot) => Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(slot));

    /// <summary>Profiles written to their slot files before the menu is entered.</summary>
    private void Enter(params string[] profiles) => Enter(null, profiles);

    /// <summary>As <see cref="Enter(string[])"/>, with <paramref name="beforeFirstFrame"/> run once the menu's scene stands.</summary>
    private void Enter(Action? beforeFirstFrame, params string[] profiles)
    {
        GameSetup.Register(Tw.World);
        for (var i = 0; i < profiles.Length; i++)
        {
            Directory.CreateDirectory(Tw.World.App.PersistentDataPath);
            SaveManager.SerialiseToFile(SlotFile(i), new PlayerSlot(profiles[i]), null);
        }
        Tw.World.Scenes.Load("MainMenu");
        menu = Tw.World.FindObjectOfType<MainMenu>()!;
        beforeFirstFrame?.Invoke();
        Tw.Step();
    }

    /// <summary>
    /// A missing widget throws with its path, which tells a wrong path apart from a click that had
    /// no effect.
    /// </summary>
    private void Click(string path) =>
        Tw.TapObject(Tw.World.FindByPath(path) ?? throw new InvalidOperationException("No " + path), menu.MenuCam!.Camera, pointer: PointerKind.Mouse);

    /// <summary>
    /// Both conditions are needed, because the screen can be current while its transition is still
    /// running. Fails after 5 s.
    /// </summary>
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
        // A slot that is empty but not downloaded counts neither as free nor as active, which
        // gives -1 and 0 below.
        Array.Fill(Slots.SlotDownloadStatus, FileDownloadFlags.NotDownloaded);
        menu.SelectSlotPanel!.UpdateButtons();
        Assert.Equal((-1, 0), (Slots.GetFreeSlotIndex(), Slots.GetNumActiveSlots()));
        // The button still offers a new profile, so a press on it is possible and has to be turned
        // away.
        Assert.Equal(SelectSlotScreen.NewProfileKey, Tw.World.FindByPath(Root + "/SelectSlot/Slot1/Label")!.GetComponent<UILocalize>()!.key);
        var before = File.ReadAllBytes(SlotFile(0));

        Click(Root + "/SelectSlot/Slot1");
        // Ten frames give a transition started by mistake time to show.
        Tw.Step(10);
        Assert.Equal((MainMenu.eScreen.SelectSlot, MainMenu.eTransitionState.None), (menu.CurrentScreen, menu.TransState));

        // Goes round the button's own check; the free slot index of -1 must lead back to the list
        // and not to a slot.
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
        // Index 1 is the button Slot2. Enter writes only index 0, so the damaged file stays in
        // place.
        File.WriteAllBytes(SlotFile(1), new byte[4096]);
        Enter("Ada");
        // One readable profile would be opened at once; the unreadable second file keeps the menu
        // on the list.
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
        // Opens the name entry directly, with Ada still the active profile.
        menu.TransitionToScreen(MainMenu.eScreen.CreateSlot, false);
        Tw.TypeText(typed);
        Click(Root + "/CreateSlot/Confirm");
        UntilScreen(MainMenu.eScreen.SelectSlot);
        Assert.True(Slots.SlotDataLoaded, what);
        // Ada is the one profile left and none is active, so the return to the list has closed the
        // profile that was open.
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
        // FileLayer.Current is static, so the finally block has to restore it or later tests would
        // write through this recorder.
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
                // Saving may still be running when the menu is back, so the events are counted
                // only after it has finished.
                SaveManager.Instance!.Saver.WaitForSaveComplete();
                // Counts over all visits so far, since the recorder is not cleared in between.
                writes = layer.Events.Count(e => e.EndsWith("with " + SaveManager.GetSlotFileName(0), StringComparison.Ordinal));
            }
            // The language is kept in the settings and not in the profile, so changing it writes
            // no slot file.
            Visit("LanguageNext", "LanguagePrev");
            Assert.Equal(0, writes);
            // Two changes in one visit lead to one write, made on leaving.
            Visit("VolumeDown", "Hints");
            Assert.Equal(1, writes);
        }
        finally
        {
            FileLayer.Current = FileLayer.Default;
        }
        // Read back from disk, so the check covers what was saved and not just what the menu
        // holds: one press down leaves 9, and the hints are off.
        SaveManager.DeserialisePlayerSlotFromFile(SlotFile(0), out var profile);
        Assert.Equal((9, false), (profile!.Options!.Volume, profile.Options.Hints));
    }

    private SelectSlotScreen List => menu.SelectSlotPanel!;

    private SceneObject SlotButton(int i) => List.SlotButtons![i]!;

    /// <summary>What the slot list's three buttons read, the hidden ones left out.</summary>
    private string[] SlotTexts() =>
        Enumerable.Range(0, 3).Select(SlotButton).Where(b => b.ActiveSelf).Select(b => b.GetComponentInChildren<UiLabel>(true)!.Text).ToArray();

    /// <summary>
    /// In the page strings "|" parts pages and a space parts names. The counts cover a single full
    /// page, one profile too many, two full pages and a third page.
    /// </summary>
    [Theory]
    [InlineData(3, "A B C")]
    [InlineData(4, "A B C|D")]
    [InlineData(6, "A B C|D E F")]
    [InlineData(7, "A B C|D E F|G")]
    public void The_slot_list_shows_three_profiles_a_page_with_the_down_button_while_more_follow_and_opens_the_one_pressed(int count, string pages)
    {
        // Gives one-letter names from A upwards, so four profiles are A to D. Two or more are
        // needed, because a single one would be opened at once.
        Enter(Enumerable.Range(0, count).Select(i => ((char)('A' + i)).ToString()).ToArray());
        UntilScreen(MainMenu.eScreen.SelectSlot);
        var expected = pages.Split('|').Select(p => p.Split(' ')).ToArray();
        void AssertPage(int page)
        {
            Assert.Equal(page, List.SlotPage);
            Assert.Equal(expected[page], SlotTexts());
            // Up shows from the second page on and down until the last; with one page neither
            // shows.
            Assert.Equal((page > 0, page < expected.Length - 1), (List.ScrollUpButton!.ActiveSelf, List.ScrollDownButton!.ActiveSelf));
            // A shown button's own sprite is off when the button after it is hidden.
            var shown = Enumerable.Range(0, 3).Where(i => SlotButton(i).ActiveSelf).ToList();
            // On the page with D alone, button 1 is hidden, so button 0's sprite is expected off.
            // The third button has none after it and keeps its sprite on.
            Assert.Equal(shown.Select(i => i == 2 || SlotButton(i + 1).ActiveSelf), shown.Select(i => SlotButton(i).GetComponentInChildren<UiSprite>(true)!.Enabled));
        }
        for (var page = 0; page < expected.Length; page++)
        {
            if (page > 0) Click(Root + "/SelectSlot/ScrollDown");
            AssertPage(page);
        }
        // Starts one before the last page; with a single page the loop does not run.
        for (var page = expected.Length - 2; page >= 0; page--)
        {
            Click(Root + "/SelectSlot/ScrollUp");
            AssertPage(page);
        }
        for (var page = 1; page < expected.Length; page++) Click(Root + "/SelectSlot/ScrollDown");
        // The button number is the place on the page: with four profiles Slot1 of the second page
        // opens D, with six Slot3 opens F.
        Click(Root + $"/SelectSlot/Slot{expected[^1].Length}");
        UntilScreen(MainMenu.eScreen.SelectGame);
        Assert.Equal(expected[^1][^1], Slots.GetActiveSlotName());
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Null until WithCloud has run, so only tests that call it may use this field.
    /// </summary>
    private FileSystemCloudStore cloud = null!;

    /// <summary>The cloud store, whose files another device has put there, registered before the menu creates its bridge.</summary>
    private void WithCloud(params string[] remoteProfiles)
    {
        cloud = new FileSystemCloudStore(Path.Combine(Tw.DataRoot, "cloud"), Path.Combine(Tw.DataRoot, "remote"));
        // The factory hands out this one instance, so the test and the menu's bridge work on the
        // same store.
        PlatformRuntime.RegisterClass(CloudSave.PluginClassName, () => cloud);
        var scratch = Path.Combine(Tw.DataRoot, "scratch.save");
        for (var i = 0; i < remoteProfiles.Length; i++)
        {
            // A profile is serialised to a scratch file just to get its bytes; the file is
            // overwritten for each profile and lies outside the slot files.
            SaveManager.SerialiseToFile(scratch, new PlayerSlot(remoteProfiles[i]), null);
            cloud.PutRemoteFile(i, File.ReadAllBytes(scratch));
        }
    }

    /// <summary>The player signs in to the games service as the menu opens: every slot file is fetched from the cloud store.</summary>
    private static void SignIn() => SocialPlatformManager.Instance!.ToggleGooglePlaySignIn();

    /// <summary>
    /// Looks the texts up in the loaded table, so the tests pin which keys an alert uses and not
    /// their wording.
    /// </summary>
    private static (string, string, string) AlertTexts(string title, string message, string button) =>
        (Localization.instance.Get(title), Localization.instance.Get(message), Localization.instance.Get(button));

    /// <summary>
    /// Keys are read in place of texts, so the checks do not depend on the language.
    /// </summary>
    private string[] SlotKeys() =>
        Enumerable.Range(0, 3).Select(SlotButton).Where(b => b.ActiveSelf).Select(b => b.GetComponentInChildren<UILocalize>(true)!.key).ToArray();

    [Fact]
    public void A_changed_cloud_save_of_the_open_profile_is_announced_only_once_the_loading_screen_is_down_and_its_dismissal_reloads_the_list()
    {
        WithCloud("Ada");
        // No local profile is written, so Ada can only have come from the cloud store.
        Enter(SignIn);
        UntilScreen(MainMenu.eScreen.SelectGame);
        Assert.Equal("Ada", Slots.GetActiveSlotName());
        var loading = LoadingScreen.Instance!;
        loading.FadeIn(null);
        Tw.Step(2);
        // The cloud store reports another device's version of the open profile.
        Slots.SlotDownloadStatus[0] |= FileDownloadFlags.NeedsResolving;
        Tw.StepSeconds(1f);
        Assert.Null(cloud.SaveChangedAlert);

        loading.FadeOut(null);
        Tw.Until("the loading screen is down", () => !loading.SceneObject.ActiveSelf, 5f);
        Tw.Step();
        Assert.Equal(AlertTexts("FE_SAVE_ALERT_TITLE", "FE_SAVE_ALERT_MESSAGE", "FE_SAVE_ALERT_OK_BUTTON"), cloud.SaveChangedAlert);
        // Until the alert is dismissed the menu stays where it is, with the profile still open.
        Tw.StepSeconds(1f);
        Assert.Equal((MainMenu.eScreen.SelectGame, true), (menu.CurrentScreen, menu.SaveChangedAlertDisplayed));

        cloud.DismissSaveChangedAlert();
        UntilScreen(MainMenu.eScreen.SelectSlot);
        Assert.Equal((false, -1), (menu.SaveChangedAlertDisplayed, Slots.GetActiveSlotIndex()));
        // Only the first button is compared, as the others do not hold a fetched profile.
        Assert.Equal(["Ada"], SlotTexts().Take(1));
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_cloud_store_fetches_the_profiles_the_list_reads_syncing_and_takes_no_press_until_the_fetch_ends_or_is_given_up(bool fetchEnds)
    {
        WithCloud("Ada", "Bob");
        // Has to be set before Enter, whose sign-in starts the downloads.
        cloud.CompleteDownloadsAtOnce = false;
        Enter(SignIn);
        UntilScreen(MainMenu.eScreen.SelectSlot);
        Assert.Equal(Enumerable.Repeat(SelectSlotScreen.SyncingKey, 3), SlotKeys());
        // The press must be ignored while syncing; the half second gives a wrong transition time
        // to begin.
        Click(Root + "/SelectSlot/Slot1");
        Tw.StepSeconds(0.5f);
        Assert.Equal(MainMenu.eScreen.SelectSlot, menu.CurrentScreen);

        if (fetchEnds)
        {
            cloud.FinishDownloads();
            Tw.Step(2);
            Assert.Equal(["Ada", "Bob"], SlotTexts().Take(2));
            Assert.Null(cloud.SaveChangedAlert);
            Click(Root + "/SelectSlot/Slot2");
            UntilScreen(MainMenu.eScreen.SelectGame);
            Assert.Equal("Bob", Slots.GetActiveSlotName());
        }
        else
        {
            // Five seconds from the list's setup without a finished download.
            Tw.StepSeconds(4f);
            // About 4.5 s have been stepped since the list appeared, still short of the limit; the
            // next second passes it.
            Assert.Null(cloud.SaveChangedAlert);
            Tw.StepSeconds(1f);
            Assert.Equal(AlertTexts("FE_SAVE_ALERT_DOWNLOAD_FAILED_TITLE", "FE_SAVE_ALERT_DOWNLOAD_FAILED_MESSAGE", "FE_SAVE_ALERT_DOWNLOAD_FAILED_ACCEPT"),
                cloud.SaveChangedAlert);
            // Given up: the slots show as they stand, none of the fetched profiles there yet, and a press is taken.
            Assert.Equal(Enumerable.Repeat(SelectSlotScreen.NewProfileKey, 3), SlotKeys());
            // The same button that was ignored while syncing now opens the name entry, because its
            // slot counts as free.
            Click(Root + "/SelectSlot/Slot1");
            UntilScreen(MainMenu.eScreen.CreateSlot);
        }
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Back_from_the_background_the_slot_list_reads_every_profile_again()
    {
        // Two profiles keep the menu on the list, where the third place can be watched.
        Enter("Ada", "Cy");
        UntilScreen(MainMenu.eScreen.SelectSlot);
        Tw.World.SetApplicationPaused(true);
        SaveManager.SerialiseToFile(SlotFile(2), new PlayerSlot("Bob"), null);
        Tw.Step();
        // The new file is on disk but the list stays as it was while the game is paused; only the
        // return reads it.
        Assert.Equal(["Ada", "Cy"], SlotTexts().Take(2));
        Tw.World.SetApplicationPaused(false);
        Tw.Step(2);
        Assert.Equal(["Ada", "Cy", "Bob"], SlotTexts());
        Tw.AssertNoErrors();
    }

    /// <summary>The one profile opened on the game selection, and its options button pressed.</summary>
    private void ToTheOptions()
    {
        Enter("Ada");
        UntilScreen(MainMenu.eScreen.SelectGame);
        Click(Root + "/SelectGame/Options");
        UntilScreen(MainMenu.eScreen.Options);
    }

    [Fact]
    public void The_language_list_wraps_round_at_both_ends_and_each_choice_is_kept_at_once()
    {
        // Loaded before the menu so that the table singleton has the shipped tables to switch
        // between.
        ShippedContent.LoadStartUpScene(Tw);
        ToTheOptions();
        Assert.Equal(Languages.LanguageNames[0], Languages.GetCurrentLanguage());
        // Starting at index 0, one step back reaches the last language, one forward returns to 0,
        // and one more gives 1.
        foreach (var (press, index) in new[] { ("LanguagePrev", Languages.LanguageNames.Length - 1), ("LanguageNext", 0), ("LanguageNext", 1) })
        {
            Click(Root + "/Options/" + press);
            // Read while the options are still open, so the choice is stored by the press and not
            // on leaving.
            Assert.Equal(Languages.LanguageNames[index], Tw.World.Settings.GetString(Languages.LanguagePrefsKey));
            Assert.Equal(Languages.LanguageNamesLoc[index], menu.OptionsPanel!.LanguageLabel!.Text);
        }
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_touch_on_the_rolling_credits_ends_them_and_the_menu_fades_to_the_options_and_stays()
    {
        ToTheOptions();
        Click(Root + "/Options/Credits");
        UntilScreen(MainMenu.eScreen.Credits);
        var roll = menu.CreditsPanel!.ScrollingText!.GetComponent<Animation>()!;
        Tw.StepSeconds(1f);
        // Without this check the test could pass because the roll had run out by itself and not
        // because of the touch.
        Assert.True(roll.IsAnyPlaying, "the credits are still rolling");
        Click(Root + "/Credits/Touch");
        Tw.Until("the menu is back on the options", () => menu.CurrentScreen == MainMenu.eScreen.Options && menu.TransState == MainMenu.eTransitionState.None, 2f);
        // A further second shows that no late end of the roll starts another transition.
        Tw.StepSeconds(1f);
        Assert.Equal((MainMenu.eScreen.Options, MainMenu.eTransitionState.None), (menu.CurrentScreen, menu.TransState));
        Tw.AssertNoErrors();
    }
}
