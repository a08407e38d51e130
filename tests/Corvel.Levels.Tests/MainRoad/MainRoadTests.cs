/*
 * Follows one player through the whole game loop in a single test, from the splash panels to the
 * second level. The first half checks the start-up against a clock that begins at its first frame;
 * the helpers then play the menu, the puzzle, the pause menu, the continued game and the level's
 * end. They must run in that order, because each starts on the screen and with the slot file the
 * one before it left. Waits run on simulated time, except where the save thread has to finish, and
 * what was saved is checked by reading the file back.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Tests.TestLevel;

namespace Corvel.Levels.Tests.MainRoad;

/// <summary>
/// The game played from its start-up scene on simulated time, 30 frames a second, with no slot files, by clicks on
/// the widgets and in the level: a profile typed in, a new game, the test level's checkpoint saved to its slot
/// file, pause, quit and continue from the file, and the level completed into the next level of the list.
/// </summary>
public sealed class MainRoadTests : IDisposable
{
    /// <summary>
    /// The length of one step in seconds; it sets how late an event may fall and still count as on
    /// time.
    /// </summary>
    private const float Frame = 1f / 30f;
    private readonly MainRoad road = new();
    /// <summary>
    /// Stays zero until the first step has run, so times relative to the boot mean something only
    /// after that.
    /// </summary>
    private float bootAt;

    public void Dispose() => road.Dispose();

    private Testing.TestWorld Tw => road.Tw;

    /// <summary>Seconds since the start-up's first frame.</summary>
    private float Now => Tw.Time.Time - bootAt;

    /// <summary>A mark falls at its time or within two frames after it (waits resume on whole frames).</summary>
    private static void FallsAt(float expected, float actual, string what) =>
        Assert.True(actual >= expected - 1e-3f && actual <= expected + 2 * Frame + 1e-3f, $"{what} at {actual:0.000} s, not {expected} s");

    [Fact]
    public void From_boot_a_new_profile_plays_the_test_level_saves_its_checkpoint_quits_continues_and_completes_it_into_the_next()
    {
        Scene startUp = null!;
        SceneObject splash = null!, maker = null!, publisher = null!;
        Startup startup = null!;
        // Both are seconds since the boot, noted when the event happens; later marks are measured
        // from them, not from a fixed time.
        float menuAt = 0f, fadeOutAt = 0f;
        var unloads = 0;

        Tw.Step("boot the start-up scene", () =>
        {
            startUp = road.Boot();
            startup = Tw.World.FindObjectOfType<Startup>()!;
            splash = startup.SplashRoot!;
            maker = startup.KelvaneScreen!.SceneObject;
            publisher = startup.QuillonPanel!.SceneObject;

            // The services share one object in the scene that is kept across loads, which is how
            // they outlive the start-up scene and every level.
            var keeper = road.Flow.SceneObject;
            Assert.Same(Tw.World.Scenes.Kept, keeper.Scene);
            Assert.NotNull(keeper.GetComponent<SocialPlatformManager>());
            Assert.Same(road.Slots, keeper.GetComponent<SlotManager>());
            Assert.Same(SaveManager.Instance, keeper.GetComponent<SaveManager>());
            // The world starts with no slot files, so all nine slots, 0 to 8, have to be flagged
            // as having none.
            Assert.All(Enumerable.Range(0, 9), i => Assert.True(road.Slots.IsDownloadFlagSet(i, SlotManager.FileDownloadFlags.NoFile)));
            Assert.Same(Tw.World.Scenes.Kept, road.Loading.SceneObject.Scene);
            Assert.False(road.Loading.SceneObject.ActiveSelf);
            Assert.Same(Tw.World.Scenes.Kept, road.Fader.SceneObject.Scene);
            Assert.True(BuildManager.HasProcessedSettings());
            Assert.Contains("<color=red> DISABLE SCREEN CROP </color>", Tw.LogLines);

            // Loading the scene runs no frame yet. This step is the first, and the clock is set
            // right after it so that every mark below counts from there.
            Tw.Step();
            bootAt = Tw.Time.Time;
            Assert.True(maker.ActiveSelf && !publisher.ActiveSelf);
            // Below 1 shows that the overlay has begun to clear in this very frame; above 0.8
            // shows that it has only just begun.
            Assert.True(road.Fader.IsFadingIn() && road.Fader.CurrentAlpha is > 0.8f and < 1f, "the maker's panel shows under a clearing black overlay");
        });

        Tw.Until("the overlay clears over the maker's panel", () => road.Fader.State == FadeManager.eState.FadedIn, 1f);
        // For this mark anything from 0.299 to about 0.368 s passes: two frames of 1/30 s late,
        // with a thousandth to spare at either end.
        FallsAt(0.3f, Now, "the overlay clear");
        Tw.Until("the overlay fades to black", () => road.Fader.IsFadingOut(), 2f);
        FallsAt(1.5f, Now, "the fade to black");
        Tw.Until("the publisher's panel replaces the maker's", () => publisher.ActiveSelf, 1f);
        FallsAt(2f, Now, "the publisher's panel");
        Assert.False(maker.ActiveSelf);
        Assert.True(road.Fader.IsFadingIn());
        // The fader is in the same state while the panel appears and during the pause, so the
        // finish handler, set only for the latter, tells them apart.
        Tw.Until("the pause begins", () => road.Fader.IsFadingIn() && road.Fader.FadeFinishedHandler is not null, 2f);
        FallsAt(3f, Now, "the pause");

        // The condition runs throughout the wait, so this gathers the overlay's highest alpha on
        // the way. Zero at the end means the screen never darkened and the loading screen came up
        // directly over the publisher's panel.
        var darkest = 0f;
        Tw.Until("the loading screen fades in", () =>
        {
            darkest = MathF.Max(darkest, road.Fader.CurrentAlpha);
            return road.Loading.State == LoadingScreen.eState.FadingIn;
        }, 3f);
        FallsAt(4.85f, Now, "the loading screen's fade-in");
        Assert.Equal(0f, darkest);
        Assert.True(road.Loading.SceneObject.ActiveSelf);
        Assert.True(road.Loading.LoadingTextEnglish!.Enabled);

        // The load operation appears only when the loading screen covers everything, one second
        // after its fade began: 4.85 + 1 = 5.85 s.
        Tw.Until("the screen is covered, the splash goes and the menu loads behind it", () => startup.LoadingOp is not null, 2f);
        FallsAt(5.85f, Now, "the covered screen");
        // The splash goes one step after the load has begun, not in the same one.
        Tw.Step();
        Assert.True(splash.IsDestroyed);
        Assert.Equal((LoadingScreen.eState.FadedIn, 1f), (road.Loading.State, road.Loading.BackgroundFade));

        Tw.Until("MainMenu is loaded beside the start-up scene", () => Tw.World.Scenes.GetLoadedScene("MainMenu") is not null, 2f);
        menuAt = Now;
        Assert.Equal([startUp.Name, "MainMenu"], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
        // Together with the single line expected after the next step, this pins the platform
        // settings to the menu camera's start: not earlier, and not twice.
        Assert.DoesNotContain(Tw.LogLines, l => l.StartsWith("Setting frame rate to", StringComparison.Ordinal));

        Tw.Step("the menu's camera, the first rig to start, applies the platform settings", () =>
        {
            Tw.Step();
            Assert.Single(Tw.LogLines, l => l == "Setting frame rate to 30");
            Assert.Equal((600, 30), (Tw.World.App.GlobalMaximumShaderLod, Tw.Time.TargetFrameRate));
        });

        Tw.Until("the loading screen fades out", () => road.Loading.State == LoadingScreen.eState.FadingOut, 1f);
        fadeOutAt = Now;
        // The count so far, taken before the start-up controller cleans up, so the check further
        // down can ask for exactly one more.
        unloads = Tw.World.Scenes.UnloadUnusedAssetsCount;

        Tw.Until("the menu music starts", () => MusicManager.Instance?.MusicMode == MusicManager.eMusicMode.Music, 2f);
        FallsAt(menuAt + 0.6f, Now, "the menu music");
        Assert.True(MusicManager.Instance!.MainMusicSource!.IsPlaying);
        // Guards the overlap: music held back until the loading screen had gone would miss its
        // mark by about two seconds.
        Assert.True(road.Loading.SceneObject.ActiveSelf, "the music starts while the loading screen still fades out");

        Tw.Until("the loading screen has gone", () => !road.Loading.SceneObject.ActiveSelf, 3f);
        FallsAt(fadeOutAt + 2.5f, Now, "the end of the fade-out");

        Tw.Step("sign-in is requested and the start-up controller is removed", () =>
        {
            Assert.True(SocialPlatformManager.Instance!.IsUserAuthenticated());
            Assert.Contains("Authenticate Success", Tw.LogLines);
            Assert.True(startup.IsDestroyed);
            Assert.Null(Tw.World.FindObjectOfType<Startup>());
            // The unloading of unused assets is counted only after one more step, following the
            // controller's removal.
            Tw.Step();
            Assert.Equal(unloads + 1, Tw.World.Scenes.UnloadUnusedAssetsCount);
        });

        Tw.Step("the menu runs on with every service made once", () =>
        {
            // Sixty steps are two seconds of play, time enough for a second copy of a service to
            // turn up; Live leaves templates out, so each has to count exactly one.
            Tw.Step(60);
            Assert.Equal((1, 1, 1, 1, 1, 1), (road.Live<CorvelStateManager>(), road.Live<SlotManager>(), road.Live<SaveManager>(),
                road.Live<LoadingScreen>(), road.Live<FadeManager>(), road.Live<MusicManager>()));
            Assert.Equal(1, road.Live<FrontEndGameController>());
            // The menu has no level controller, so no input-block counter to check yet.
            Assert.Null(Game.Corvel.Instance.Live());
            Assert.False(road.Flow.IsInTransition());
            Assert.Equal(CorvelStateManager.eFrontEndMode.None, road.Flow.FeMode);
            Assert.True(road.Slots.SlotDataLoaded);
            Assert.Equal(0, road.Slots.GetNumActiveSlots());
            Assert.Equal((LoadingScreen.eState.FadedOut, FadeManager.eState.FadedIn), (road.Loading.State, road.Fader.State));
            Tw.AssertNoErrors();
        });

        PlayTheMenuIntoANewGame();
        // The button is handed on to the continued game, where the old object must turn out to be
        // destroyed.
        var (button, graph) = SolveTheButtonAndSaveTheCheckpoint();
        PauseAndQuitToTheMenu();
        ContinueFromTheSlotFile(button);
        CompleteTheLevelIntoTheNext();
    }

    /// <summary>
    /// Goes from the empty slot list to the running level: a place is chosen, a name typed, the
    /// profile confirmed and a new game started.
    /// </summary>
    private void PlayTheMenuIntoANewGame()
    {
        const string slots = MainRoad.MenuRoot + "/SelectSlot";
        const string create = MainRoad.MenuRoot + "/CreateSlot";
        Tw.Step("with no profiles the slot list shows at once, three new-profile places", () =>
        {
            Assert.Equal((MainMenu.eScreen.SelectSlot, MainMenu.eTransitionState.None), (road.Menu.CurrentScreen, road.Menu.TransState));
            foreach (var n in new[] { 1, 2, 3 })
            {
                Assert.Equal(SelectSlotScreen.NewProfileKey, road.Find<UILocalize>($"{slots}/Slot{n}/Label").key);
                Assert.Equal("New Profile", road.Find<UiLabel>($"{slots}/Slot{n}/Label").Text);
            }
        });
        Tw.Step("a click on the first place opens the new-profile screen", () => road.Click(slots + "/Slot1"));
        road.UntilScreen(MainMenu.eScreen.CreateSlot);

        Tw.Step("a typed name keeps the characters the field's font has, refusing the one it lacks", () =>
        {
            var field = road.Find<UiInput>(create + "/NameField");
            // The field already has the focus and the keyboard without a click, while the confirm
            // button stays hidden until there is a name.
            Assert.True(field.Selected && Tw.World.Input.Keyboard.Visible);
            Assert.False(road.Object(create + "/Confirm").ActiveSelf);
            // The star is dropped as it is typed, but the spaces stay in the field; they go only
            // on confirming, which makes the profile "Zoë".
            Tw.TypeText("  Zoë★ ");
            Assert.Equal("  Zoë ", field.Text);
            Assert.True(road.Object(create + "/Confirm").ActiveSelf && road.Object(create + "/Cancel").ActiveSelf);
        });
        Tw.Step("confirming creates the trimmed profile in slot 0 and writes its file", () =>
        {
            road.Click(create + "/Confirm");
            Assert.Equal(0, road.Slots.GetActiveSlotIndex());
            Assert.Equal("Zoë", road.Slots.GetActiveSlotName());
            // Read straight after the click with no wait for the save thread, so the profile's
            // file must be written by the time the click returns. A current level of -1 stands for
            // a game not yet begun.
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
            Assert.Equal(("Zoë", -1), (profile!.SlotName, profile.CurrentLevel));
        });
        // Longer than the usual five seconds, since the title's logo animation plays before the
        // selection takes input.
        road.UntilScreen(MainMenu.eScreen.SelectGame, 6f);
        Tw.Step("the game selection offers a new game for the new profile, under its name, after the title", () =>
        {
            Assert.True(MainMenu.InitialLogoAnimationDone);
            Assert.True(road.Object(MainRoad.MenuRoot + "/Logo").ActiveSelf);
            Assert.Equal("Zoë", road.Find<UiLabel>(MainRoad.MenuRoot + "/SelectGame/ProfileName").Text);
            Assert.True(road.Object(MainRoad.MenuRoot + "/SelectGame/NewGame").ActiveSelf);
            Assert.False(road.Object(MainRoad.MenuRoot + "/SelectGame/Continue").ActiveSelf);
        });

        var loaded = new List<string>();
        // Subscribed before the click, or the empty scene that comes between menu and level could
        // be missed.
        Tw.World.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        Tw.Step("a click on new game loads the shared test level by way of the empty scene", () => road.Click(MainRoad.MenuRoot + "/SelectGame/NewGame"));
        road.UntilLevel(TestLevelRun.SceneName);
        Tw.Step("the level plays the story from its beginning, with the new game's own save written", () =>
        {
            Assert.Equal(["Empty", TestLevelRun.SceneName], loaded);
            Assert.Equal((CorvelStateManager.eGameMode.GameModeStory, 0), (road.Flow.GameMode, road.Flow.LevelPlayed));
            // The save thread runs in real time, which simulated steps do not move on, so it has
            // to be waited for before the level is called quiet.
            SaveManager.Instance!.Saver.WaitForSaveComplete();
            road.AssertQuiet();
        });
    }

    /// <summary>
    /// Solves the level's one button and follows the graph to its checkpoint, then returns the
    /// button and the graph's variables as they stood in this load of the level.
    /// </summary>
    private (PuzzleItemButton Button, TestLevel.TestLevel_Door Graph) SolveTheButtonAndSaveTheCheckpoint()
    {
        var button = road.Find<PuzzleItemButton>("/PuzzleItems/Button");
        var graph = road.Find<TestLevel.TestLevel_Door_Component>("/TestGraph").ExposedVariables!;
        Tw.Step("a click solves the button through the routing, and the graph sets off", () =>
        {
            Tw.TapObject(button.SceneObject, pointer: PointerKind.Mouse);
            Assert.True(button.IsSolved());
            Assert.True(road.Level.InputBlockCount > 0, "the camera's flight holds input");
        });
        // The door may be open while the save is still only requested, so both are awaited. Even
        // then the save thread can be writing, hence the wait before the file is read.
        Tw.Until("the graph's chain ends in its checkpoint save", () => graph.DoorOpened && !SaveManager.Instance!.SaveRequested, 10f);
        Tw.Step("the slot file's profile holds the checkpoint's hash and the level's state", () =>
        {
            SaveManager.Instance!.Saver.WaitForSaveComplete();
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
            // The profile stores hashes, not names, so the expected checkpoint is hashed in the
            // same way; as the list is compared whole, a second checkpoint would fail too.
            Assert.Equal([SlotManager.GetCheckpointHash(TestLevel.TestLevel_Door.Checkpoint)], profile!.CheckpointsReached);
            Assert.Equal(0, profile.CurrentLevel);
            var data = SaveManager.DeserialiseFromFile(road.SlotFile(0))!;
            Assert.Equal(TestLevelRun.SceneName, data.SceneName);
            // The record's key is the object's name, Button, followed by the component's type;
            // renaming either in the scene or the code breaks this lookup.
            Assert.True(data.Components.OfType<PuzzleItemBase.PuzzleItemSaveData>().Single(r => r.Key == "ButtonPuzzleItemButton").Solved);
            road.AssertQuiet();
        });
        return (button, graph);
    }

    /// <summary>
    /// Pauses, backs out through the quit confirmation and ends at the game selection, where the
    /// profile now offers to continue.
    /// </summary>
    private void PauseAndQuitToTheMenu()
    {
        var pause = road.Find<PauseMenu>(MainRoad.Pause);
        var scaledAt = 0f;
        var realAt = 0.0;
        Tw.Step("the HUD's pause button stops the game and opens the menu", () =>
        {
            road.Click(MainRoad.Hud + "/PauseButton");
            Assert.True(PauseManager.Instance!.IsPaused());
            Assert.Equal(0f, Tw.Time.TimeScale);
            Assert.Equal(PauseMenu.eScreen.Parent, pause.CurrentScreen);
            // Both clocks are read at the pause, because with the time scale at zero only the real
            // one goes on and the menu's fade has to run on that.
            scaledAt = Tw.Time.Time;
            realAt = Tw.Time.RealtimeSinceStartupAsDouble;
        });
        Tw.Until("the menu has faded in, in real time while the game stands still", () => pause.TransState == PauseMenu.eTransitionState.None, 1f);
        Tw.Step("the fade took the menu's fade time of real time and no game time", () =>
        {
            // Allows 0.15 to 0.35 s for a fade of a quarter second, since it can end only on a
            // step; game time, by contrast, must not have moved at all.
            Assert.InRange(Tw.Time.RealtimeSinceStartupAsDouble - realAt, 0.25 - 0.1, 0.25 + 0.1);
            Assert.Equal(scaledAt, Tw.Time.Time);
            Assert.Equal(PauseMenu.eScreen.PauseMenu, pause.CurrentScreen);
            // The pause works by stopping time, not by an input block, so none may be left over
            // for the level to resume with.
            Assert.Equal(0, road.Level.InputBlockCount);
        });
        Tw.Step("quit asks first", () => road.Click(MainRoad.Pause + "/Parent/PauseScreen/Quit"));
        Tw.Until("the quit confirmation shows, with the story's message", () =>
            pause.CurrentScreen == PauseMenu.eScreen.QuitGame && pause.TransState == PauseMenu.eTransitionState.None, 2f);
        Assert.Equal("PAUSE_QUIT_CONFIRM", road.Find<UILocalize>(MainRoad.Pause + "/Parent/QuitConfirm/Message").key);
        Tw.Step("yes returns to the menu: the game runs again and the menu takes no more input", () =>
        {
            // The answer takes effect within the click: time runs again at once, and the pause
            // menu's camera goes off so that a second click cannot reach it.
            road.Click(MainRoad.Pause + "/Parent/QuitConfirm/Yes");
            Assert.False(PauseManager.Instance!.IsPaused());
            Assert.Equal(CorvelStateManager.eFrontEndMode.QuitLevelStory, road.Flow.FeMode);
            Assert.False(pause.MenuCam!.Enabled);
        });
        // A longer limit than the default, as the level has to give way and the menu load before
        // its screen takes input.
        road.UntilScreen(MainMenu.eScreen.SelectGame, 15f);
        Tw.Step("back in the menu the profile continues", () =>
        {
            Assert.Null(Game.Corvel.Instance.Live());
            Assert.True(road.Object(MainRoad.MenuRoot + "/SelectGame/Continue").ActiveSelf);
            Tw.AssertNoErrors();
        });
    }

    /// <summary>
    /// Continues the saved game and shows that the solved state comes from the file and not from
    /// the button being solved again; the argument is the button of the earlier load.
    /// </summary>
    private void ContinueFromTheSlotFile(PuzzleItemButton before)
    {
        var solvedAtStart = new List<bool>();
        var solvedEvents = 0;
        // Hooked before the click, since the new button exists only from its scene's load on and
        // the level starts soon after. This is the moment to subscribe before anything can be
        // raised.
        Tw.World.Scenes.SceneLoaded += (scene, _) =>
        {
            // Other scenes, such as the empty one in between, load on the way and hold no button.
            if (scene.Name != TestLevelRun.SceneName) return;
            var button = road.Find<PuzzleItemButton>("/PuzzleItems/Button");
            button.SolvedEventHandler += (_, _) => solvedEvents++;
            road.Level.OnLevelStart += (_, _) => solvedAtStart.Add(button.IsSolved());
        };
        Tw.Step("continue loads the level again from the slot file", () => road.Click(MainRoad.MenuRoot + "/SelectGame/Continue"));
        road.UntilLevel(TestLevelRun.SceneName);
        Tw.Step("the level starts with the button solved and the chain's work back, raising no solved event", () =>
        {
            Assert.True(before.IsDestroyed);
            // One entry that is true says two things: the level started once, and the button was
            // already solved at that moment.
            Assert.Equal([true], solvedAtStart);
            Assert.Equal(0, solvedEvents);
            Assert.True(road.Find<PuzzleItemButton>("/PuzzleItems/Button").IsSolved());
            // With no solved event raised, the open door can only have come from the restored
            // state, not from the graph running its chain again.
            Assert.True(road.Find<TestLevel.TestLevel_Door_Component>("/TestGraph").ExposedVariables!.DoorOpened);
            road.AssertQuiet();
        });
    }

    /// <summary>
    /// Ends the level by calling the controller directly, then follows the fade and the
    /// level-complete menu into the second level of the list.
    /// </summary>
    private void CompleteTheLevelIntoTheNext()
    {
        var menu = road.Find<LevelCompleteMenu>("/LevelComplete");
        var completedAt = 0f;
        Tw.Step("the level's end records the progress and fades to black", () =>
        {
            road.Level.MarkLevelComplete();
            completedAt = Tw.Time.Time;
            Assert.True(road.Fader.IsFadingOut());
            // Progress is recorded at once, before the fade: level 0 is the highest completed and
            // level 1 the one to play, so quitting during the fade would lose nothing in the slot.
            Assert.Equal((0, 1), (road.Slots.GetActiveSlotMaxLevelCompleted(), road.Slots.GetActiveSlotCurrentLevel()));
        });
        Tw.Until("the level-complete menu shows once the screen is black", () => menu.Shown, 2f);
        Tw.Step("after the fade's second the menu fades in, taking the level's touches", () =>
        {
            // This mark counts from the completion, not from the boot.
            FallsAt(1f, Tw.Time.Time - completedAt, "the menu");
            Assert.True(road.Fader.IsFadingIn());
            // The menu takes the level's touches away from it, so clicks meant for the menu do not
            // also work the puzzles behind.
            Assert.True(road.Level.ControlManager!.IsHijacked());
            Assert.True(road.Object("/LevelComplete/Rate").ActiveSelf);
        });
        Tw.Until("the screen is clear again", () => road.Fader.State == FadeManager.eState.FadedIn, 2f);
        Tw.Step("continue loads the next level of the list", () => road.Click("/LevelComplete/Continue"));
        road.UntilLevel("TestLevel2");
        Tw.Step("the second level plays on in the story, with the completion in the slot file", () =>
        {
            Assert.Equal((CorvelStateManager.eGameMode.GameModeStory, 1), (road.Flow.GameMode, road.Flow.LevelPlayed));
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
            // The saved current level has gone from -1 for the new profile to 0 in the first level
            // and now to 1, while the highest completed stays at 0 until this level is finished
            // too.
            Assert.Equal((0, 1), (profile!.MaxLevelCompleted, profile.CurrentLevel));
            road.AssertQuiet();
        });
    }
}
