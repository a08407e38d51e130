/*
 * Drives the pause menu with mouse taps and checks its screens, fades, time scale, sounds and
 * saved options. A test calls Open first, which loads the level and sets the menu field, then taps
 * the pause button through the HUD camera and the menu's own buttons through the menu camera.
 * UntilScreen separates the steps by waiting until a change of screen is over. The tests on sound
 * and saving also rely on the shared managers for music, pausing and save files, which live apart
 * from the menu.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The test level's pause menu, pressed through its own camera while the game stands at time scale 0.</summary>
public sealed class PauseMenuTests : WorldTest
{
    private const string Pause = "/HUD UI Root (2D)/PausePanel/Parent";

    private TestLevel level = null!;
    private PauseMenu menu = null!;

    /// <summary>
    /// Must run before Click or UntilScreen, as both use the menu field it sets. It also creates
    /// and activates a save slot, so that the options screen has a slot whose options it can change
    /// and write.
    /// </summary>
    private void Open()
    {
        level = TestLevel.Open(Tw, PointerKind.Mouse);
        var slots = SlotManager.Instance!;
        slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
        slots.SaveActiveSlotOptions(false);
        menu = level.Hud.PausePanel!;
    }

    /// <summary>
    /// Throws when the path finds nothing. As only active objects are found, this also catches a
    /// click on a screen that is not on show.
    /// </summary>
    private void Click(string path) => Tw.TapObject(Tw.World.FindByPath(path) ?? throw new InvalidOperationException("No " + path), menu.MenuCam!.Camera,
        pointer: PointerKind.Mouse);

    /// <summary>
    /// Waits for the transition as well as the screen, because a screen can be current while it is
    /// still fading and the menu camera is off.
    /// </summary>
    private void UntilScreen(PauseMenu.eScreen screen) => Tw.Until("the pause menu shows " + screen,
        () => menu.CurrentScreen == screen && menu.TransState == PauseMenu.eTransitionState.None, 2f);

    /// <summary>
    /// The index is 0 because Open creates the first slot in this test's world.
    /// </summary>
    private string SlotFile => Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));

    /// <summary>
    /// One fade takes about 0.25 s of real time. Opening needs one, so 0.2 to 0.3 s; a change of
    /// screen fades the old one out and the new one in, so about 0.5 s. Scaled time must not move
    /// at all meanwhile.
    /// </summary>
    [Fact]
    public void Opening_stops_time_and_fades_in_real_time_and_a_change_of_screen_takes_two_fades_without_input()
    {
        Open();
        Tw.TapObject(level.PauseButton, level.HudCamera, pointer: PointerKind.Mouse);
        var (scaled, real) = (Tw.Time.Time, Tw.Time.RealtimeSinceStartupAsDouble);
        Assert.Equal((0f, true), (Tw.Time.TimeScale, menu.MenuCam!.Enabled));
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        Assert.InRange(Tw.Time.RealtimeSinceStartupAsDouble - real, 0.2, 0.3);
        Assert.Equal(scaled, Tw.Time.Time);

        Click(Pause + "/PauseScreen/Options");
        // The camera is off for the length of the change, which is what keeps presses from
        // reaching the menu.
        Assert.False(menu.MenuCam.Enabled);
        real = Tw.Time.RealtimeSinceStartupAsDouble;
        UntilScreen(PauseMenu.eScreen.Options);
        Assert.InRange(Tw.Time.RealtimeSinceStartupAsDouble - real, 0.45, 0.55);
        Assert.True(menu.MenuCam.Enabled);
        Assert.Equal(scaled, Tw.Time.Time);
        level.AssertQuiet();
    }

    [Theory]
    [InlineData("Options", PauseMenu.eScreen.Options, "Options/Back")]
    [InlineData("Restart", PauseMenu.eScreen.RestartChapter, "RestartConfirm/No")]
    public void A_button_pressed_while_the_menu_still_opens_leads_to_its_screen_and_back_with_the_menu_shown(string button,
        PauseMenu.eScreen screen, string back)
    {
        Open();
        Tw.TapObject(level.PauseButton, level.HudCamera, pointer: PointerKind.Mouse);
        Assert.Equal((PauseMenu.eScreen.Parent, PauseMenu.eTransitionState.FadingIn), (menu.CurrentScreen, menu.TransState));
        Click(Pause + "/PauseScreen/" + button);
        UntilScreen(screen);
        // A path finds only an object that is active in the scene, so the screen is on show.
        Assert.NotNull(Tw.World.FindByPath(Pause + "/" + back));
        // The press came during the opening fade. Full alpha shows that the parent panel still
        // finished appearing and was not left half transparent with the new screen inside it.
        Assert.Equal(1f, menu.PauseParentPanel!.Alpha);

        Click(Pause + "/" + back);
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        Click(Pause + "/PauseScreen/Resume");
        Tw.Until("the menu is closed", () => menu.CurrentScreen == PauseMenu.eScreen.None, 2f);
        Assert.Equal(1f, Tw.Time.TimeScale);
        level.AssertQuiet();
    }

    /// <summary>
    /// The pause holds the ambience's source, and restarting does not resume held sounds. The music
    /// manager survives the restart, so its source has to be started again from outside the pause.
    /// </summary>
    [Fact]
    public void Restarting_from_the_pause_menu_brings_the_level_ambience_back_after_the_pause_held_it()
    {
        var template = Tw.World.Scenes.CreateTemplate("Music");
        template.AddComponent<MusicManager>().Ambiences.Add(new MusicManager.Ambient { Name = "Light", Clip = new AudioClip("Light", 20f) });
        // Created before the level opens, so that the level finds a manager when it asks for its
        // ambience.
        MusicManager.CreateSceneObject(template);
        Open();
        var ambience = MusicManager.Instance!.AmbientSources[0];
        Tw.Until("the ambience plays", () => ambience.IsPlaying, 1f);

        Tw.TapObject(level.PauseButton, level.HudCamera, pointer: PointerKind.Mouse);
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        Assert.True(ambience.IsPaused);
        Click(Pause + "/PauseScreen/Restart");
        UntilScreen(PauseMenu.eScreen.RestartChapter);
        var before = Corvel.Instance;
        Click(Pause + "/RestartConfirm/Yes");
        // A live controller other than the old one proves that the scene was replaced; waiting for
        // the transition to end as well keeps the ambience check from running in the middle of the
        // load.
        Tw.Until("the level has restarted", () => Corvel.Instance.IsAlive() && Corvel.Instance != before
            && CorvelStateManager.Instance!.CurrentTransition == CorvelStateManager.eTransition.None, 10f);

        // The music manager outlives the level: its sources must not stay held by a pause that is over.
        Tw.Until("the ambience plays again", () => ambience.IsPlaying, 1f);
        Assert.Equal(0, MusicManager.Instance.CurrentAmbient);
    }

    [Fact]
    public void Leaving_the_options_unchanged_writes_nothing_and_a_volume_changed_during_a_running_save_reaches_the_file()
    {
        Open();
        Tw.TapObject(level.PauseButton, level.HudCamera, pointer: PointerKind.Mouse);
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        Click(Pause + "/PauseScreen/Options");
        UntilScreen(PauseMenu.eScreen.Options);
        // An earlier save may still be writing in the background, and would change the bytes or
        // the time after they were read.
        SaveManager.Instance!.Saver.WaitForSaveComplete();
        var before = File.ReadAllBytes(SlotFile);
        var writtenAt = File.GetLastWriteTimeUtc(SlotFile);
        Click(Pause + "/Options/Back");
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        // Gives an unwanted write the time to land before the comparison. The write time is
        // compared too, since writing identical bytes again would otherwise go unnoticed.
        SaveManager.Instance!.Saver.WaitForSaveComplete();
        Assert.Equal(before, File.ReadAllBytes(SlotFile));
        Assert.Equal(writtenAt, File.GetLastWriteTimeUtc(SlotFile));

        Click(Pause + "/PauseScreen/Options");
        UntilScreen(PauseMenu.eScreen.Options);
        Click(Pause + "/Options/VolumeDown");
        Assert.Equal("9", Tw.World.FindByPath(Pause + "/Options/Volume")!.GetComponent<UiLabel>()!.Text);
        var layer = new GatedFileLayer();
        // Replaces the file layer for the whole process, so the finally block has to put the
        // default back even when a check fails.
        FileLayer.Current = layer;
        try
        {
            SaveManager.Instance!.RequestSave(0);
            Tw.Step();
            // From here the level's save is held in the middle of its write, which makes the
            // overlap certain and not a matter of timing.
            layer.WaitUntilHeld();
            // The options' write goes behind the level's running save instead of being dropped, and the frame goes on.
            Click(Pause + "/Options/Back");
            // Hold is cleared before the release so that the options' write, which follows, is not
            // held in turn. The gate opens only after the click returns, so a click that waited
            // for the running save would hang here.
            layer.Hold = false;
            layer.Released.Set();
        }
        finally
        {
            FileLayer.Current = FileLayer.Default;
        }
        // The file must hold both results: the volume from the options and the scene name from the
        // level's save. Losing either would mean that one write dropped or overwrote the other.
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(SlotFile, out var profile));
        Assert.Equal(9, profile!.Options!.Volume);
        Assert.Equal(TestLevel.SceneName, SaveManager.DeserialiseFromFile(SlotFile)!.SceneName);
        level.AssertQuiet();
    }

    /// <summary>
    /// The wait of 0.6 s is longer than the two fades of a screen change, so a change that the
    /// presses started is complete when the caller looks.
    /// </summary>
    private void PressSkip(int times)
    {
        for (var i = 0; i < times; i++) Click(Pause + "/PauseScreen/SkipChapter");
        Tw.StepSeconds(0.6f);
    }

    [Fact]
    public void The_corner_button_asks_to_skip_at_its_fifth_press_in_a_row_and_a_visit_to_another_screen_starts_the_count_again()
    {
        Open();
        CorvelStateManager.Instance!.LevelList.Add(new CorvelStateManager.LevelListEntry { Filename = "TestLevel2", LevelName = "Next" });
        Tw.TapObject(level.PauseButton, level.HudCamera, pointer: PointerKind.Mouse);
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        PressSkip(4);
        Assert.Equal((PauseMenu.eScreen.PauseMenu, PauseMenu.eTransitionState.None), (menu.CurrentScreen, menu.TransState));
        PressSkip(1);
        UntilScreen(PauseMenu.eScreen.SkipChapter);

        Click(Pause + "/SkipConfirm/No");
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        // Three presses, a visit to the options and two more make five in total but only two in a
        // row, so nothing opens. The three after that complete a new run of five.
        PressSkip(3);
        Click(Pause + "/PauseScreen/Options");
        UntilScreen(PauseMenu.eScreen.Options);
        Click(Pause + "/Options/Back");
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        PressSkip(2);
        Assert.Equal(PauseMenu.eScreen.PauseMenu, menu.CurrentScreen);
        PressSkip(3);
        UntilScreen(PauseMenu.eScreen.SkipChapter);
        level.AssertQuiet();
    }

    /// <summary>
    /// Answering Yes ends the pause without resuming what it held: time runs again and the list of
    /// paused sounds is dropped, but the hum stays paused. Otherwise sounds of the old level would
    /// be heard while it is being left.
    /// </summary>
    [Theory]
    [InlineData("Restart", "RestartConfirm")]
    [InlineData("Quit", "QuitConfirm")]
    public void Restart_and_quit_run_the_game_on_and_leave_the_sounds_the_pause_held_paused(string button, string confirmation)
    {
        Open();
        var hum = Tw.Create("Hum").AddComponent<AudioSource>();
        (hum.Clip, hum.Loop) = (new AudioClip("Hum", 10f), true);
        // The hum must be playing before the pause, or the pause would have nothing to hold.
        hum.Play();
        Tw.Step();
        Tw.TapObject(level.PauseButton, level.HudCamera, pointer: PointerKind.Mouse);
        UntilScreen(PauseMenu.eScreen.PauseMenu);
        Assert.True(hum.IsPaused);
        Click(Pause + "/PauseScreen/" + button);
        UntilScreen(button == "Quit" ? PauseMenu.eScreen.QuitGame : PauseMenu.eScreen.RestartChapter);
        Click(Pause + $"/{confirmation}/Yes");
        Assert.Equal((1f, false), (Tw.Time.TimeScale, PauseManager.Instance!.Paused));
        Assert.Null(PauseManager.Instance.PausedAudio);
        Assert.Equal((true, false), (hum.IsPaused, hum.IsPlaying));
    }
}
