using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The one object that lives for the whole run and knows where the player is: the level list, whether the level
/// is played as part of the story or freely, why the front end was entered and which scene change runs. Every
/// scene change goes the same way: the loading screen fades in, "Empty" replaces the current scene, unused assets
/// go, the target loads, unused assets go again and the loading screen fades out. On creation it also sets up
/// the persistent services on its object: the games service, the debug menu, the slot store and the save manager.
/// </summary>
public partial class CorvelStateManager : SceneComponent
{
    public enum eGameMode
    {
        GameModeStory = 0,
        GameModeFreeplay = 1,
    }

    public enum eFrontEndMode
    {
        ExitedFreePlay = 0,
        GameComplete = 1,
        QuitLevelStory = 2,
        QuitLevelToSlotSelect = 3,
        None = 4,
    }

    public enum eTransition
    {
        LoadFrontEnd = 0,
        LoadGame = 1,
        RestartLevel = 2,
        None = 3,
    }

    public const string EmptySceneName = "Empty";
    public const string FrontEndSceneName = "MainMenu";

    public static CorvelStateManager? Instance;

    /// <summary>Designer-set: the levels in story order; an entry's index is its level number in slots and menus.</summary>
    public List<LevelListEntry> LevelList = new();

    public eGameMode GameMode = eGameMode.GameModeStory;

    public eFrontEndMode FeMode = eFrontEndMode.None;

    public eTransition CurrentTransition = eTransition.None;

    /// <summary>The scene load being waited for.</summary>
    public AsyncOperation? LoadingOp;

    /// <summary>Index into the level list of the level being played or loaded.</summary>
    public int LevelPlayed;

    /// <summary>The coming level load starts a new game: no save is loaded.</summary>
    public bool NewGameStarted;

    public bool IsLoadingEmptyScene;

    /// <summary>The target scene, held while "Empty" loads.</summary>
    public string? SceneToLoad;

    /// <summary>The story level is being skipped from the pause menu.</summary>
    public bool SkippingLevel;

    // Set once the scene change has begun to load its target; a request made after that waits for it to end.
    private bool targetLoading;
    private Action? waitingApply;
    private Action? waitingAfter;

    // The requests' steps, made once: a scene change asked for from a menu or the pause menu makes no garbage.
    private Action applyPlayStory = null!;
    private Action applyLoadLevel = null!;
    private Action applyQuitLevel = null!;
    private Action afterQuitLevel = null!;
    private Action applyQuitLevelToSlotSelect = null!;
    private Action applyRestartCurrentLevel = null!;
    private Action applyReloadWithCurrentSave = null!;
    private Action applyLevelCompleteTransition = null!;
    private LoadingScreen.FadeFinished loadingScreenFadedIn = null!;
    private LoadingScreen.FadeFinished loadingScreenFadedOut = null!;
    // What the latest play or load asked for, read when its request is applied.
    private bool requestedNewGame;
    private int requestedLevel;

    protected override void OnCreate()
    {
        BuildManager.ProcessBuildSettings();
        applyPlayStory = ApplyPlayStory;
        applyLoadLevel = ApplyLoadLevel;
        applyQuitLevel = ApplyQuitLevel;
        afterQuitLevel = AfterQuitLevel;
        applyQuitLevelToSlotSelect = ApplyQuitLevelToSlotSelect;
        applyRestartCurrentLevel = ApplyRestartCurrentLevel;
        applyReloadWithCurrentSave = ApplyReloadWithCurrentSave;
        applyLevelCompleteTransition = ApplyLevelCompleteTransition;
        loadingScreenFadedIn = LoadingScreenFadeInFinished;
        loadingScreenFadedOut = LoadingScreenFadeOutFinished;
        World.DontDestroyOnLoad(SceneObject);
        Singleton.Claim(ref Instance, this, "StateManager");
        SceneObject.AddComponent<SocialPlatformManager>();
        DebugMenuManager.Create(SceneObject);
        SceneObject.AddComponent<SlotManager>();
        SceneObject.AddComponent<SaveManager>();
        PopulateDebugMenu();
        SlotManager.Instance.Live()?.ReloadAllSlotData();
    }

    protected override void Start() => Languages.SetLanguageFromPrefs();

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    protected override void Update()
    {
        if (LoadingOp is not { IsDone: true }) return;
        LoadingOp = null;
        if (IsLoadingEmptyScene)
        {
            World.Scenes.UnloadUnusedAssets();
            IsLoadingEmptyScene = false;
            targetLoading = true;
            var target = SceneToLoad ?? FrontEndSceneName;
            World.Log.Info(LoadingLine(target));
            LoadingOp = World.Scenes.LoadAsync(target);
            SceneToLoad = "";
            return;
        }
        if (LoadingScreen.Instance.Live() is { } loading) loading.FadeOut(loadingScreenFadedOut);
        else EndTransition();
        World.Scenes.UnloadUnusedAssets();
    }

    // ---- queries ----------------------------------------------------------------------------------------------

    public bool IsInTransition() => CurrentTransition != eTransition.None;

    public eFrontEndMode GetFrontEndMode() => FeMode;

    public eGameMode GetGameMode() => GameMode;

    public int GetLastPlayedLevel() => LevelPlayed;

    public List<LevelListEntry> GetLevelList() => LevelList;

    public int GetMaxLevelIndex() => LevelList.Count - 1;

    // ---- requests from the front end --------------------------------------------------------------------------

    public void CreateNewGame()
    {
        var slots = SlotManager.Instance.Live();
        slots?.SetActiveSlotCurrentLevel(0);
        slots?.SaveActiveSlot();
        PlayStory(newGame: true);
    }

    /// <summary>Plays the active slot's current level in story mode.</summary>
    public void ContinueGame() => PlayStory(newGame: false);

    /// <summary>Plays the level in free play.</summary>
    public void LoadLevel(int levelIndex)
    {
        requestedLevel = levelIndex;
        Request(applyLoadLevel);
    }

    private void ApplyLoadLevel()
    {
        LevelPlayed = requestedLevel;
        GameMode = eGameMode.GameModeFreeplay;
        CurrentTransition = eTransition.LoadGame;
    }

    public void ResetGame() => SlotManager.Instance.Live()?.ResetActiveSlotAndCreateSaveFile();

    // ---- requests from the level ------------------------------------------------------------------------------

    public void QuitLevel() => Request(applyQuitLevel, afterQuitLevel);

    private void ApplyQuitLevel()
    {
        World.Log.Info("Level flow: quitting the level to the menu");
        FeMode = GameMode == eGameMode.GameModeFreeplay ? eFrontEndMode.ExitedFreePlay : eFrontEndMode.QuitLevelStory;
        CurrentTransition = eTransition.LoadFrontEnd;
    }

    private static void AfterQuitLevel() => SaveManager.Instance.Live()?.MoveCurrentSaveToCloudImmediate(false);

    public void QuitLevelToSlotSelect() => Request(applyQuitLevelToSlotSelect);

    private void ApplyQuitLevelToSlotSelect()
    {
        World.Log.Info("Level flow: quitting the level to the slot list");
        FeMode = eFrontEndMode.QuitLevelToSlotSelect;
        CurrentTransition = eTransition.LoadFrontEnd;
    }

    /// <summary>A story level restarts without its saved state: its checkpoints are cleared and the slot keeps no level data.</summary>
    public void RestartCurrentLevel() => Request(applyRestartCurrentLevel);

    private void ApplyRestartCurrentLevel()
    {
        if (GameMode == eGameMode.GameModeStory && SlotManager.Instance.Live() is { } slots)
        {
            slots.ResetActiveSlotCurrentLevel();
            slots.SetActiveSlotCurrentLevel(LevelPlayed);
            slots.SaveActiveSlotOptions(false);
            SaveManager.Instance.Live()?.MoveCurrentSaveToCloudImmediate(true);
        }
        CurrentTransition = eTransition.RestartLevel;
    }

    /// <summary>Completes the story level at once; the next one starts fresh. Free play has nothing to skip to.</summary>
    public void SkipCurrentLevel()
    {
        if (GameMode == eGameMode.GameModeStory) SkippingLevel = true;
        Corvel.Instance.Live()?.MarkLevelComplete();
    }

    public void DEV_QuitLevelAndReloadWithCurrentSave() => Request(applyReloadWithCurrentSave);

    private void ApplyReloadWithCurrentSave()
    {
        SaveManager.Instance.Live()?.MoveCurrentSaveToCloudImmediate(true);
        LevelPlayed = LevelToPlay(ActiveSlotCurrentLevel());
        GameMode = eGameMode.GameModeStory;
        CurrentTransition = eTransition.LoadGame;
    }

    /// <summary>Records the story level's completion in the active slot; nothing in free play.</summary>
    public void MarkLevelComplete()
    {
        // A skip asked for in free play, or left over, must not turn a later completion into a restart.
        var skipping = SkippingLevel;
        SkippingLevel = false;
        if (GameMode != eGameMode.GameModeStory || SlotManager.Instance.Live() is not { } slots) return;
        var last = GetMaxLevelIndex();
        slots.SetActiveSlotMaxLevelCompleted(Math.Min(Math.Max(LevelPlayed, slots.GetActiveSlotMaxLevelCompleted()), last));
        if (LevelPlayed >= last) slots.ResetActiveSlotCurrentLevel();
        else slots.SetActiveSlotCurrentLevel(LevelPlayed + 1);
        // The last level has no next one to skip into: its skip is an ordinary completion.
        if (skipping && LevelPlayed < last)
        {
            LevelPlayed++;
            RestartCurrentLevel();
            return;
        }
        slots.SaveActiveSlotOptions(false);
        if (LevelPlayed >= last) SaveManager.Instance.Live()?.MoveCurrentSaveToCloudImmediate(true);
    }

    /// <summary>After the level-complete menu's continue: the next story level, or the front end.</summary>
    public void DoLevelCompleteTransition() => Request(applyLevelCompleteTransition);

    private void ApplyLevelCompleteTransition()
    {
        if (GameMode == eGameMode.GameModeFreeplay)
        {
            FeMode = eFrontEndMode.ExitedFreePlay;
            CurrentTransition = eTransition.LoadFrontEnd;
        }
        else if (LevelPlayed >= GetMaxLevelIndex())
        {
            FeMode = eFrontEndMode.GameComplete;
            CurrentTransition = eTransition.LoadFrontEnd;
        }
        else
        {
            LevelPlayed = LevelToPlay(ActiveSlotCurrentLevel());
            GameMode = eGameMode.GameModeStory;
            CurrentTransition = eTransition.LoadGame;
        }
    }

    // ---- the level's first frame ------------------------------------------------------------------------------

    /// <summary>A level opened directly: free play of that level.</summary>
    public void SetDebugMode()
    {
        GameMode = eGameMode.GameModeFreeplay;
        var sceneName = Corvel.Instance.Live()?.SceneName;
        LevelPlayed = LevelList.FindLastIndex(entry => entry.Filename == sceneName);
        KLDebug.Assert(LevelPlayed >= 0, "Failed to find level " + sceneName + " in level list");
    }

    /// <summary>Registers the new level's savers and, in story mode, loads its save unless the level restarts or the game is new.</summary>
    public void HandleGameLoadComplete()
    {
        var saves = SaveManager.Instance.Live();
        saves?.RegisterSavers();
        switch (GameMode)
        {
            case eGameMode.GameModeStory:
                if (CurrentTransition != eTransition.RestartLevel && !NewGameStarted) saves?.LoadMainSave();
                NewGameStarted = false;
                break;
            case eGameMode.GameModeFreeplay:
                break;
            default:
                return;
        }
        var sceneName = Corvel.Instance.Live()?.SceneName;
        KLDebug.Assert(LevelPlayed >= 0 && LevelPlayed < LevelList.Count && LevelList[LevelPlayed].Filename == sceneName,
            "Scene name doesn't match name in level list");
    }

    // ---- the scene change -------------------------------------------------------------------------------------

    public void StartTransition()
    {
        if (LoadingScreen.Instance.Live() is { } loading) loading.FadeIn(loadingScreenFadedIn);
        else LoadingScreenFadeInFinished();
    }

    public void LoadingScreenFadeInFinished()
    {
        if (CurrentTransition == eTransition.None) World.Log.Error("In transition but transition state is none");
        SceneToLoad = TargetScene();
        LoadingOp = World.Scenes.LoadAsync(EmptySceneName);
        IsLoadingEmptyScene = true;
    }

    public void LoadingScreenFadeOutFinished() => EndTransition();

    private void EndTransition()
    {
        CurrentTransition = eTransition.None;
        targetLoading = false;
        if (waitingApply is not { } next) return;
        var after = waitingAfter;
        waitingApply = waitingAfter = null;
        Request(next, after);
    }

    /// <summary>
    /// Starts a scene change with the fields <paramref name="apply"/> sets, then runs <paramref name="after"/>. While
    /// one runs and its target has not begun to load, the newer request takes it over; once the target loads, the
    /// newer request waits for it to end (the latest one waiting wins). Two loads never run at once.
    /// </summary>
    private void Request(Action apply, Action? after = null)
    {
        if (!IsInTransition())
        {
            apply();
            StartTransition();
            after?.Invoke();
            return;
        }
        if (!targetLoading)
        {
            World.Log.Info("A new scene change takes over the one under way");
            apply();
            if (IsLoadingEmptyScene) SceneToLoad = TargetScene();
            after?.Invoke();
            return;
        }
        World.Log.Info("A scene change waits for the one under way to end");
        waitingApply = apply;
        waitingAfter = after;
    }

    private void PlayStory(bool newGame)
    {
        requestedNewGame = newGame;
        Request(applyPlayStory);
    }

    private void ApplyPlayStory()
    {
        LevelPlayed = LevelToPlay(ActiveSlotCurrentLevel());
        NewGameStarted = requestedNewGame;
        GameMode = eGameMode.GameModeStory;
        CurrentTransition = eTransition.LoadGame;
    }

    private string TargetScene()
    {
        if (CurrentTransition is not (eTransition.LoadGame or eTransition.RestartLevel)) return FrontEndSceneName;
        if (LevelPlayed < 0 || LevelPlayed >= LevelList.Count) LevelPlayed = LevelToPlay(LevelPlayed);
        return LevelPlayed < LevelList.Count ? LevelList[LevelPlayed].Filename : FrontEndSceneName;
    }

    /// <summary>The log's line for the scene change's target, so that a person reads where the game went.</summary>
    private string LoadingLine(string scene)
    {
        if (scene == FrontEndSceneName) return $"Level flow: loading the menu '{scene}'";
        var how = GameMode == eGameMode.GameModeFreeplay ? "free play" : NewGameStarted ? "story, new game" : "story";
        return $"Level flow: loading level {LevelPlayed} '{scene}' ({how})";
    }

    private static int ActiveSlotCurrentLevel() => SlotManager.Instance.Live()?.GetActiveSlotCurrentLevel() ?? -1;

    /// <summary>A level to load: the one asked for when the list has it and its scene exists, else level 0.</summary>
    private int LevelToPlay(int level)
    {
        var valid = level >= 0 && level < LevelList.Count && World.Scenes.CanLoad(LevelList[level].Filename);
        if (!valid) KLDebug.Assert(false, "Invalid level to load: " + level);
        return valid ? level : 0;
    }

    /// <summary>One level of the story: the scene to load and the name the debug pages show.</summary>
    public class LevelListEntry
    {
        /// <summary>Designer-set: the level's scene name.</summary>
        public string Filename = "";

        /// <summary>Designer-set: the level's name on the debug pages.</summary>
        public string LevelName = "";
    }
}
