/*
 * Drives CorvelStateManager through whole scene changes and checks which scenes were loaded, what
 * the slot's progress says and how the flow describes the play. The constructor runs anew for each
 * test case and sets up the scenes, the flow and a slot in that order. A test asks for a change,
 * waits with UntilIdle and then reads Level and LevelBeacon, which look into the scene loaded at
 * that moment. The list loaded keeps scene loads in order with the unload count at that time, so
 * one comparison covers both.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// The level flow over a story of three small levels ("Level0", "Level1", and "Level2", the last, which ends with
/// the game-complete menu) and a front end "MainMenu", each level with a saved switch "Beacon". The flow manager
/// is made first from its template, as the start-up scene makes it, and plays on a new profile in slot 0; the
/// loading screen is there unless a test takes it away.
/// </summary>
public sealed class CorvelStateManagerTests : WorldTest
{
    private static readonly string[] Levels = ["Level0", "Level1", "Level2"];

    private readonly CorvelStateManager flow;
    private readonly SlotManager slots;
    private readonly List<string> loaded = new();

    public CorvelStateManagerTests()
    {
        GameSetup.Register(Tw.World);
        for (var i = 0; i < Levels.Length; i++)
        {
            // The builder lambda runs later, when the scene loads, and a for loop shares one i
            // between its rounds. Capturing i would leave each builder with 3, so the name and the
            // last flag are copied into locals of the round.
            var name = Levels[i];
            var last = i == Levels.Length - 1;
            Tw.World.Scenes.Register(name, b => BuildLevel(b, name, last));
        }
        Tw.World.Scenes.Register(CorvelStateManager.FrontEndSceneName, b => b.Object("Menu"));
        // The text is built while the load is reported, so the count is that of the moment:
        // "Level0 after 1 unloads" means one unload had run before Level0 came in.
        Tw.World.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name + " after " + Tw.World.Scenes.UnloadUnusedAssetsCount + " unloads");

        var loading = Tw.Create<LoadingScreen>("LoadingScreen");
        // Scene changes would otherwise destroy the loading screen along with the scene it was
        // made in.
        Tw.World.DontDestroyOnLoad(loading.SceneObject);
        loading.SceneObject.SetActive(false);
        var template = Tw.World.Scenes.CreateTemplate("StateManager").AddComponent<CorvelStateManager>();
        // The list is filled before Instantiate so that the copy starts with its entries. Filename
        // is the scene to load, and LevelName is the text that the debug page shows.
        foreach (var name in Levels) template.LevelList.Add(new CorvelStateManager.LevelListEntry { Filename = name, LevelName = "The " + name });
        Tw.World.Instantiate(template.SceneObject);
        // Instance is read after Instantiate because it is the copy, not the template, that runs
        // the flow.
        flow = CorvelStateManager.Instance!;
        slots = SlotManager.Instance!;
        // A new profile is written at once, as the slot screen does.
        slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
        slots.SaveActiveSlotOptions(false);
        Tw.Step();
    }

    private static void BuildLevel(SceneBuilder b, string name, bool last)
    {
        // This runs at each load of the scene, so a beacon starts unlit each time. One that is lit
        // after a load got its value from the save.
        var parts = LevelBasics.Add(b, name);
        b.Add<Beacon>(b.Object("Beacon"));
        // Levels 0 and 1 keep the completion menu that LevelBasics gave them. The last swaps it
        // for the game-complete menu, so that completion has just one menu to go to.
        if (!last) return;
        parts.Controller.LevelComplete = null;
        parts.Controller.GameComplete = LevelBasics.AddGameCompleteMenu(b);
    }

    /// <summary>
    /// Looked up at each read, because a scene change replaces the controller and the beacon. A
    /// reference held across a load would point to the old level.
    /// </summary>
    private Corvel Level => Corvel.Instance!;

    private Beacon LevelBeacon => Tw.World.Find("Beacon")!.GetComponent<Beacon>()!;

    /// <summary>
    /// Call this before asking for a scene change, while the screen still exists. The immediate
    /// destroy means that the flow finds none from the very next call.
    /// </summary>
    private void NoLoadingScreen() => Tw.World.DestroyImmediate(LoadingScreen.Instance!.SceneObject);

    /// <summary>
    /// Waits out a change that has already begun. When the change starts in a later step, as after
    /// a menu press, step once first, or the flow may still look idle. The limit of 10 s turns a
    /// stuck change into a failure.
    /// </summary>
    private void UntilIdle() => Tw.Until("the scene change ends", () => !flow.IsInTransition(), 10f);

    /// <summary>Plays the level from the slot's progress as a story level has it: its beacon lit, then saved.</summary>
    private void PlayTo(int level)
    {
        // ContinueGame takes the level from the slot, so the slot must be set first. Lighting and
        // saving the beacon is left to LightAndSave.
        slots.SetActiveSlotCurrentLevel(level);
        flow.ContinueGame();
        UntilIdle();
    }

    private void LightAndSave()
    {
        // The beacon must be lit before the save for the save to hold it. The checkpoint gives a
        // restart something to clear, and the final wait lets a following load find the finished
        // save.
        LevelBeacon.Lit = true;
        slots.ActiveSlotReachedCheckpoint("Lit");
        slots.SaveActiveSlot();
        Tw.Step();
        SaveManager.Instance!.Saver.WaitForSaveComplete();
    }

    /// <summary>
    /// The expected counts show an unload after both loads: Empty arrives at 0, Level0 at 1, and
    /// the total ends at 2.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_game_goes_through_the_empty_scene_with_an_unload_after_each_load_and_loads_no_save(bool loadingScreen)
    {
        if (!loadingScreen) NoLoadingScreen();
        var transitionAtStart = CorvelStateManager.eTransition.None;
        // The controller does not exist before its scene is loaded, so the start handler is
        // attached from SceneLoaded, which comes before the level's start.
        Tw.World.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "Level0") Level.OnLevelStart += (_, _) => transitionAtStart = flow.CurrentTransition;
        };

        flow.CreateNewGame();
        Assert.Equal(CorvelStateManager.eTransition.LoadGame, flow.CurrentTransition);
        UntilIdle();

        Assert.Equal(["Empty after 0 unloads", "Level0 after 1 unloads"], loaded);
        Assert.Equal(2, Tw.World.Scenes.UnloadUnusedAssetsCount);
        Assert.Equal(["Level0"], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal((CorvelStateManager.eGameMode.GameModeStory, 0, false), (flow.GameMode, flow.LevelPlayed, flow.NewGameStarted));
        Assert.Equal(0, slots.GetActiveSlotCurrentLevel());
        // With a loading screen the level starts while the screen still fades out over the change that brought it.
        Assert.Equal(loadingScreen ? CorvelStateManager.eTransition.LoadGame : CorvelStateManager.eTransition.None, transitionAtStart);
        Assert.False(LevelBeacon.Lit);
        // An unlit beacon alone would not prove that no save was read, since a save could hold it
        // unlit too. The log settles it.
        Assert.DoesNotContain(Tw.LogLines, l => l.StartsWith("Loaded savegame", StringComparison.Ordinal));
        QuietPoint.Check(Tw);
    }

    /// <summary>
    /// The list has indexes 0 to 2, so -1 lies before it and 3 just past it. Index 1 is in range,
    /// but its entry names a scene that was not registered. In each case the error is reported and
    /// play goes on at index 0.
    /// </summary>
    [Theory]
    [InlineData(-1, "Invalid level to load: -1")]
    [InlineData(3, "Invalid level to load: 3")]
    [InlineData(1, "Invalid level to load: 1")]
    public void A_slot_whose_level_is_none_past_the_list_or_a_missing_scene_continues_at_the_first_level(int current, string error)
    {
        flow.LevelList[1].Filename = "Missing";
        slots.GetActiveSlot()!.CurrentLevel = current;

        flow.ContinueGame();
        UntilIdle();

        Assert.Equal(0, flow.LevelPlayed);
        Assert.Equal("Level0", Level.SceneName);
        Assert.Contains(error, Tw.Errors);
    }

    /// <summary>
    /// The second PlayTo rebuilds the level, so its lit beacon shows that the save was applied. The
    /// restart then rebuilds it without the save and empties the checkpoints, while the slot stays
    /// at level 1.
    /// </summary>
    [Fact]
    public void Continuing_loads_the_level_with_its_save_and_restarting_it_loads_it_fresh_with_its_checkpoints_cleared()
    {
        PlayTo(1);
        LightAndSave();

        PlayTo(1);
        Assert.True(LevelBeacon.Lit);
        Assert.Single(slots.GetActiveSlot()!.CheckpointsReached);

        flow.RestartCurrentLevel();
        UntilIdle();
        Assert.Equal("Level1", Level.SceneName);
        Assert.False(LevelBeacon.Lit);
        Assert.Empty(slots.GetActiveSlot()!.CheckpointsReached);
        Assert.Equal(1, slots.GetActiveSlotCurrentLevel());
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void Completing_a_story_level_fades_to_the_menu_whose_continue_plays_the_next_and_the_best_level_never_drops()
    {
        // The slot already claims level 1 as its best. Completing level 0 must leave that 1 in
        // place instead of lowering it to 0, while the current level moves from 0 to 1.
        slots.GetActiveSlot()!.MaxLevelCompleted = 1;
        PlayTo(0);
        var menu = Level.LevelComplete!;

        Level.MarkLevelComplete();
        Assert.Equal(FadeManager.eState.FadingOut, FadeManager.Instance!.State);
        Tw.Until("the menu shows after the fade", () => menu.Shown, 1.2f);
        Assert.Equal((1, 1), (slots.GetActiveSlotMaxLevelCompleted(), slots.GetActiveSlotCurrentLevel()));

        menu.ContinuePressed();
        Tw.Step();
        Assert.Equal(CorvelStateManager.eTransition.LoadGame, flow.CurrentTransition);
        UntilIdle();
        Assert.Equal(("Level1", 1), (Level.SceneName, flow.LevelPlayed));
        // The slot holds no level yet: the completion wrote the profile alone, which is nothing to report.
        Assert.Contains(Tw.LogLines, l => l.StartsWith("No saved level in ", StringComparison.Ordinal));
        QuietPoint.Check(Tw);
    }

    /// <summary>
    /// In story mode the finished game leaves the slot at -1, meaning no level. Free play leaves
    /// the slot's 2 as it was.
    /// </summary>
    [Theory]
    [InlineData(CorvelStateManager.eGameMode.GameModeStory, CorvelStateManager.eFrontEndMode.GameComplete, -1)]
    [InlineData(CorvelStateManager.eGameMode.GameModeFreeplay, CorvelStateManager.eFrontEndMode.ExitedFreePlay, 2)]
    public void Completing_the_last_level_returns_to_the_front_end(CorvelStateManager.eGameMode mode, CorvelStateManager.eFrontEndMode feMode, int slotLevel)
    {
        if (mode == CorvelStateManager.eGameMode.GameModeStory) PlayTo(2);
        else
        {
            slots.SetActiveSlotCurrentLevel(2);
            flow.LoadLevel(2);
            UntilIdle();
        }
        var menu = Level.GameComplete!;

        Level.MarkLevelComplete();
        // A menu that is Done straight after the completion has no screens to press through.
        // Otherwise two follow one another, and each needs its own press once it shows.
        if (menu.ScreenState != GameCompleteMenu.eScreenState.Done)
        {
            Tw.Until("the game-complete screen shows", () => menu.ScreenState == GameCompleteMenu.eScreenState.GameComplete, 1.2f);
            menu.ContinuePressed();
            Tw.Until("the thank-you screen shows", () => menu.ScreenState == GameCompleteMenu.eScreenState.ThanksForPlaying, 1.2f);
            menu.ContinuePressed();
        }
        // The controller starts the change after the frame's updates.
        Tw.Step();
        UntilIdle();

        Assert.Equal((feMode, slotLevel), (flow.FeMode, slots.GetActiveSlotCurrentLevel()));
        Assert.Equal([CorvelStateManager.FrontEndSceneName], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Null(Corvel.Instance);
        QuietPoint.Check(Tw);
    }

    /// <summary>
    /// Level 1 first gets a save with a lit beacon. The skip from level 0 must ignore that save, so
    /// the beacon comes up unlit, and it still counts level 0 as completed.
    /// </summary>
    [Fact]
    public void Skipping_a_story_level_completes_it_and_starts_the_next_fresh_without_the_menu()
    {
        PlayTo(1);
        LightAndSave();
        PlayTo(0);

        flow.SkipCurrentLevel();
        Assert.Equal(CorvelStateManager.eTransition.RestartLevel, flow.CurrentTransition);
        UntilIdle();

        Assert.Equal(("Level1", false, false), (Level.SceneName, LevelBeacon.Lit, flow.SkippingLevel));
        Assert.Equal((0, 1), (slots.GetActiveSlotMaxLevelCompleted(), slots.GetActiveSlotCurrentLevel()));
        QuietPoint.Check(Tw);
    }

    /// <summary>
    /// A skip flag that outlived the free-play skip would make the later story completion move on
    /// by itself. The menu showing with no transition under way proves that it is gone.
    /// </summary>
    [Fact]
    public void A_skip_in_free_play_leaves_nothing_behind_for_the_next_story_completion()
    {
        flow.LoadLevel(1);
        UntilIdle();
        flow.SkipCurrentLevel();
        Assert.False(flow.SkippingLevel);
        UntilIdle();

        PlayTo(0);
        Level.MarkLevelComplete();
        Tw.Until("the menu shows", () => Level.LevelComplete!.Shown, 1.2f);
        Assert.Equal(CorvelStateManager.eTransition.None, flow.CurrentTransition);
        Assert.Equal(1, slots.GetActiveSlotCurrentLevel());
    }

    /// <summary>
    /// From index 2 a skip would lead to index 3, which the list lacks. The flag is set by hand and
    /// the flow's two completion calls are made directly, so neither the controller nor a menu
    /// takes part.
    /// </summary>
    [Fact]
    public void A_skip_left_set_on_the_last_level_completes_the_game_instead_of_moving_past_the_list()
    {
        PlayTo(2);
        flow.SkippingLevel = true;

        flow.MarkLevelComplete();
        flow.DoLevelCompleteTransition();
        UntilIdle();

        Assert.Equal((-1, 2), (slots.GetActiveSlotCurrentLevel(), slots.GetActiveSlotMaxLevelCompleted()));
        Assert.Equal((CorvelStateManager.eFrontEndMode.GameComplete, false), (flow.FeMode, flow.SkippingLevel));
        Assert.Equal([CorvelStateManager.FrontEndSceneName], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
        QuietPoint.Check(Tw);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Requests_made_together_give_one_scene_change_and_one_made_during_a_load_waits_for_it(bool loadingScreen)
    {
        if (!loadingScreen) NoLoadingScreen();
        flow.LoadLevel(0);
        // This replaces the request for level 0 before it has loaded a scene, so level 0 never
        // appears in the list.
        flow.LoadLevel(2);
        UntilIdle();
        Assert.Equal(["Empty after 0 unloads", "Level2 after 1 unloads"], loaded);

        loaded.Clear();
        flow.QuitLevel();
        // Past the empty scene with an operation still running, the front end itself is loading.
        // The new request must let that load finish and then make a full change of its own, so the
        // counts run on from 2 to 5.
        Tw.Until("the front end begins to load", () => flow.LoadingOp is not null && !flow.IsLoadingEmptyScene, 5f);
        flow.LoadLevel(1);
        UntilIdle();

        Assert.Equal(["Empty after 2 unloads", "MainMenu after 3 unloads", "Empty after 4 unloads", "Level1 after 5 unloads"], loaded);
        Assert.Equal(("Level1", CorvelStateManager.eGameMode.GameModeFreeplay), (Level.SceneName, flow.GameMode));
        QuietPoint.Check(Tw);
    }

    [Theory]
    [InlineData(CorvelStateManager.eGameMode.GameModeStory, CorvelStateManager.eFrontEndMode.QuitLevelStory)]
    [InlineData(CorvelStateManager.eGameMode.GameModeFreeplay, CorvelStateManager.eFrontEndMode.ExitedFreePlay)]
    public void Quitting_a_level_opens_the_front_end_saying_how_it_was_left(CorvelStateManager.eGameMode mode, CorvelStateManager.eFrontEndMode feMode)
    {
        if (mode == CorvelStateManager.eGameMode.GameModeStory) PlayTo(1);
        else flow.LoadLevel(1);
        // PlayTo has already waited, but the free-play branch has not, and quitting must start
        // from a level that is fully loaded.
        UntilIdle();

        flow.QuitLevel();
        UntilIdle();

        Assert.Equal(feMode, flow.GetFrontEndMode());
        Assert.Equal([CorvelStateManager.FrontEndSceneName], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
        QuietPoint.Check(Tw);
    }

    /// <summary>
    /// Loading the scene directly bypasses the flow, which then looks the scene up by name. Without
    /// its entry the lookup gives -1, yet the level must start, and just once over two steps.
    /// </summary>
    [Fact]
    public void A_level_opened_directly_that_the_list_lacks_is_reported_and_still_starts()
    {
        flow.LevelList.RemoveAt(1);
        Tw.World.Scenes.Load("Level1");
        var started = 0;
        Level.DebugMode = true;
        Level.OnLevelStart += (_, _) => started++;
        Tw.Step(2);

        Assert.Equal(1, started);
        Assert.Equal(-1, flow.LevelPlayed);
        Assert.Equal(["Failed to find level Level1 in level list", "Scene name doesn't match name in level list"], Tw.Errors);
    }

    [Fact]
    public void The_debug_pages_load_any_level_in_free_play_and_quit_it()
    {
        // The key goes down and up in separate steps so that both changes are seen. Each click is
        // likewise followed by a step, or by the wait for the load, before the next page is used.
        Tw.InputFeed.KeyDown(KeyCode.F1);
        Tw.Step();
        Tw.InputFeed.KeyUp(KeyCode.F1);
        Tw.Step();
        Tw.ClickGui("< Load level >");
        Tw.Step();
        Tw.ClickGui("The Level2");
        UntilIdle();
        Assert.Equal(("Level2", CorvelStateManager.eGameMode.GameModeFreeplay), (Level.SceneName, flow.GameMode));

        Tw.InputFeed.KeyDown(KeyCode.F1);
        Tw.Step();
        Tw.InputFeed.KeyUp(KeyCode.F1);
        Tw.Step();
        Tw.ClickGui("Quit Level");
        UntilIdle();
        Assert.Equal(CorvelStateManager.eFrontEndMode.ExitedFreePlay, flow.FeMode);
        QuietPoint.Check(Tw);
    }

    /// <summary>A saved switch in each level.</summary>
    public sealed class Beacon : SaveableComponent
    {
        [Saveable] public bool Lit;
    }
}
