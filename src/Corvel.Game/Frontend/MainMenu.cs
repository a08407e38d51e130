using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The controller of the menu scene. It owns the front end's eleven screens and shows one at a time, fading the
/// old one's panel out and the new one's in (menu input off meanwhile); it picks the first screen from why the
/// front end was entered, plays the title logo around the game selection, starts the menu music after a short
/// delay, carries out the buttons that change screen or start play, and watches the cloud store for a changed
/// save of the active profile.
/// </summary>
public class MainMenu : SceneComponent
{
    public enum eScreen
    {
        SelectSlot = 0,
        CreateSlot = 1,
        SlotOptions = 2,
        SelectGame = 3,
        SelectLevel = 4,
        PlayChapter = 5,
        Credits = 6,
        GameComplete = 7,
        ConfirmReset = 8,
        DeleteSlot = 9,
        Options = 10,
        None = 11,
    }

    public enum eTransitionState
    {
        None = 0,
        FadingOut = 1,
        FadingIn = 2,
    }

    public const string LogoFadeInClip = "FadeInTitle";
    public const string LogoFadeInFastClip = "FadeInTitleFast";

    private const float IntroFadeTime = 2f;

    /// <summary>Set once the slow logo animation has played in this run of the application.</summary>
    public static bool InitialLogoAnimationDone;

    /// <summary>Designer-set: the level-flow manager's template, copied when the menu scene is entered without one.</summary>
    public SceneObject? StateManagerPrefab;

    /// <summary>Designer-set: the title logo, whose object carries the logo's animation.</summary>
    public UiPanel? LogoPanel;

    /// <summary>Designer-set: the profile list.</summary>
    public SelectSlotScreen? SelectSlotPanel;

    /// <summary>Designer-set: the new-profile screen.</summary>
    public CreateSlotScreen? CreateSlotPanel;

    /// <summary>Designer-set: the profile's options.</summary>
    public SlotOptionsScreen? SlotOptionsPanel;

    /// <summary>Designer-set: the game selection.</summary>
    public SelectGameScreen? SelectGamePanel;

    /// <summary>Designer-set: the chapter selection.</summary>
    public SelectLevelScreen? SelectLevelPanel;

    /// <summary>Designer-set: the confirmation before a free-play chapter.</summary>
    public UiPanel? PlayChapterPanel;

    /// <summary>Designer-set: the credits.</summary>
    public CreditsScreen? CreditsPanel;

    /// <summary>Designer-set: the options.</summary>
    public OptionsScreen? OptionsPanel;

    /// <summary>Designer-set: the screen shown once the game is complete.</summary>
    public UiPanel? GameCompletePanel;

    /// <summary>Designer-set: the confirmation of a progress reset.</summary>
    public UiPanel? ConfirmResetPanel;

    /// <summary>Designer-set: the confirmation of a profile deletion.</summary>
    public UiPanel? DeleteSlotPanel;

    /// <summary>Designer-set: the menu's UI input camera; while it is off no menu widget takes touches.</summary>
    public UiCamera? MenuCam;

    /// <summary>Designer-set: the music manager's template.</summary>
    public SceneObject? MusicManagerPrefab;

    /// <summary>Designer-set: the loading screen's template.</summary>
    public LoadingScreen? LoadingScreenPrefab;

    /// <summary>Designer-set: seconds (scaled time) of a screen's fade-out, and of its fade-in unless the screen sets its own.</summary>
    public float FadeTime = 0.25f;

    /// <summary>Designer-set: the vignette shown from the end of the intro.</summary>
    public UiPanel? VignettePanel;

    /// <summary>Designer-set: the menu background's fader.</summary>
    public BackgroundAlphaController? BackgroundAlphaController;

    /// <summary>Designer-set: seconds (scaled time) from the menu's start to the menu music.</summary>
    public float StartMusicDelay = 0.6f;

    public eScreen CurrentScreen = eScreen.None;
    public eScreen RequestedScreen = eScreen.None;
    public eTransitionState TransState = eTransitionState.None;

    /// <summary>The level chosen for free play, or -1.</summary>
    public int LevelSelected = -1;

    public bool SaveChangedAlertDisplayed;
    public bool LogoDisplayed;
    public bool PlayingInitialLogoAnimation;
    public bool DoIntroAfterFade = true;

    /// <summary>Seconds left before the menu music starts.</summary>
    public float StartMusicTimer;

    private static readonly eScreen[] AllScreens = Enum.GetValues<eScreen>()[..^1];

    static MainMenu() => EngineStatics.RegisterReset(() => InitialLogoAnimationDone = false);

    protected override void OnCreate()
    {
        if (!CorvelStateManager.Instance.IsAlive() && StateManagerPrefab.Live() is { } template) World.Instantiate(template);
        FadeManager.CreateInstance();
        if (MusicManagerPrefab.Live() is { } music) MusicManager.CreateSceneObject(music);
        LoadingScreen.CreateSceneObject(LoadingScreenPrefab);
        SaveChangedAlertDisplayed = false;
        LogoDisplayed = false;
        DoIntroAfterFade = true;
    }

    protected override void Start()
    {
        foreach (var screen in AllScreens) ObjectOf(screen)?.SetActive(false);
        LogoPanel.Live()?.SceneObject.SetActive(false);
        foreach (var screen in AllScreens) GetPanelForScreen(screen)?.SetAlphaRecursive(0f);
        CurrentScreen = eScreen.None;
        SetMenuInput(false);
        StartMusicTimer = StartMusicDelay;
        FontManager.Instance?.JudgeCurLanguage();
    }

    protected override void Update()
    {
        UpdateMusicDelay();
        if (DoIntroAfterFade && FadeManager.Instance.Live()?.IsFading() != true)
        {
            DoIntroAfterFade = false;
            DoIntroAnim();
        }
        if (TransState == eTransitionState.None)
        {
            WatchForCloudUpdates();
            return;
        }
        var panel = PanelOrAssert(CurrentScreen);
        if (panel is null) return;
        var dt = World.Time.DeltaTime;
        if (TransState == eTransitionState.FadingOut)
        {
            if (!ScreenFade.StepOut(panel, dt / FadeTime)) return;
            SetScreenEnabled(CurrentScreen, false);
            SetScreenEnabled(RequestedScreen, true);
            CurrentScreen = RequestedScreen;
            RequestedScreen = eScreen.None;
            TransState = eTransitionState.FadingIn;
            AnimateLogoForScreen(CurrentScreen, eTransitionState.FadingIn);
            return;
        }
        if (PlayingInitialLogoAnimation)
        {
            if (LogoPanel.Live()?.GetComponent<Animation>() is { IsAnyPlaying: true }) return;
            PlayingInitialLogoAnimation = false;
            InitialLogoAnimationDone = true;
        }
        var fadeIn = FadeTime;
        OverrideFadeInTime(CurrentScreen, ref fadeIn);
        if (!ScreenFade.StepIn(panel, fadeIn > 0f ? dt / fadeIn : float.PositiveInfinity)) return;
        TransState = eTransitionState.None;
        SetMenuInput(true);
    }

    private void UpdateMusicDelay()
    {
        if (StartMusicTimer <= 0f) return;
        StartMusicTimer -= World.Time.DeltaTime;
        if (StartMusicTimer > 0f) return;
        World.Log.Info("Main menu: the music starts");
        MusicManager.Instance.Live()?.SwitchToMusic();
    }

    // ---- screens ----------------------------------------------------------------------------------------------

    /// <summary>The UI panel on the screen's object; None has none.</summary>
    public UiPanel? GetPanelForScreen(eScreen screen) => ObjectOf(screen)?.GetComponent<UiPanel>();

    /// <summary>Enabling sets a screen up (or shows a plain panel); disabling hides it.</summary>
    public void SetScreenEnabled(eScreen screen, bool enable)
    {
        if (screen == eScreen.None) return;
        if (!enable)
        {
            ObjectOf(screen)?.SetActive(false);
            return;
        }
        switch (screen)
        {
            case eScreen.SelectSlot: SelectSlotPanel.Live()?.SetupScreen(this); break;
            case eScreen.CreateSlot: CreateSlotPanel.Live()?.SetupScreen(); break;
            case eScreen.SlotOptions: SlotOptionsPanel.Live()?.SetupScreen(); break;
            case eScreen.SelectGame: SelectGamePanel.Live()?.SetupScreen(); break;
            case eScreen.SelectLevel: SelectLevelPanel.Live()?.SetupScreen(this); break;
            case eScreen.Credits: CreditsPanel.Live()?.SetupScreen(); break;
            case eScreen.Options: OptionsPanel.Live()?.SetupScreen(); break;
            default: ObjectOf(screen)?.SetActive(true); break;
        }
    }

    /// <summary>
    /// Changes the screen. With a fade the current screen fades out first (a request during a fade-out replaces
    /// the one waiting; during a fade-in the screen fades out again from where it stands); without one the change
    /// is at once.
    /// </summary>
    public void TransitionToScreen(eScreen screen, bool fade)
    {
        if (BackgroundAlphaController.Live() is { } background)
        {
            if (CurrentScreen == eScreen.None)
            {
                background.SetTransitionToPanel(GetPanelForScreen(screen), null, fade);
            }
            else
            {
                background.SetTransitionToPanel(GetPanelForScreen(screen), GetPanelForScreen(CurrentScreen), fade);
                if (screen == eScreen.SelectGame && !InitialLogoAnimationDone) background.FadeFromBlack(2f);
            }
        }
        if (fade && CurrentScreen == eScreen.None)
        {
            SetScreenEnabled(screen, true);
            CurrentScreen = screen;
            RequestedScreen = eScreen.None;
            TransState = eTransitionState.FadingIn;
            PanelOrAssert(screen)?.SetAlphaRecursive(0f);
            AnimateLogoForScreen(CurrentScreen, eTransitionState.FadingIn);
            return;
        }
        if (fade)
        {
            RequestedScreen = screen;
            TransState = eTransitionState.FadingOut;
            SetMenuInput(false);
            AnimateLogoForScreen(CurrentScreen, eTransitionState.FadingOut);
            return;
        }
        SetScreenEnabled(CurrentScreen, false);
        SetScreenEnabled(screen, true);
        CurrentScreen = screen;
        RequestedScreen = eScreen.None;
        TransState = eTransitionState.None;
        PanelOrAssert(screen)?.SetAlphaRecursive(1f);
        SetMenuInput(true);
    }

    /// <summary>The chapter and game screens may replace the fade-in time the menu is about to use.</summary>
    public void OverrideFadeInTime(eScreen screen, ref float fadeTime)
    {
        switch (screen)
        {
            case eScreen.SelectLevel: SelectLevelPanel.Live()?.OverrideFadeInTime(ref fadeTime); break;
            case eScreen.SelectGame: SelectGamePanel.Live()?.OverrideFadeInTime(ref fadeTime); break;
        }
    }

    private SceneObject? ObjectOf(eScreen screen)
    {
        SceneComponent? holder = screen switch
        {
            eScreen.SelectSlot => SelectSlotPanel,
            eScreen.CreateSlot => CreateSlotPanel,
            eScreen.SlotOptions => SlotOptionsPanel,
            eScreen.SelectGame => SelectGamePanel,
            eScreen.SelectLevel => SelectLevelPanel,
            eScreen.PlayChapter => PlayChapterPanel,
            eScreen.Credits => CreditsPanel,
            eScreen.GameComplete => GameCompletePanel,
            eScreen.ConfirmReset => ConfirmResetPanel,
            eScreen.DeleteSlot => DeleteSlotPanel,
            eScreen.Options => OptionsPanel,
            _ => null,
        };
        return holder.Live()?.SceneObject;
    }

    private UiPanel? PanelOrAssert(eScreen screen) => ScreenFade.PanelOrAssert(GetPanelForScreen(screen), "the main menu's", screen);

    private void SetMenuInput(bool on) => ScreenFade.SetInput(MenuCam, on);

    // ---- intro and logo ---------------------------------------------------------------------------------------

    public void DoIntroAnim()
    {
        FadeManager.Instance.Live()?.InstantFadeOut(Color.Black);
        IntroAnimFinished();
        VignettePanel.Live()?.SceneObject.SetActive(true);
        BackgroundAlphaController.Live()?.SceneObject.SetActive(true);
    }

    public void IntroAnimFinished()
    {
        FadeManager.Instance.Live()?.FadeIn(IntroFadeTime, null, false);
        LogoDisplayed = false;
        switch (CorvelStateManager.Instance.Live()?.FeMode ?? CorvelStateManager.eFrontEndMode.None)
        {
            case CorvelStateManager.eFrontEndMode.ExitedFreePlay:
                TransitionToScreen(eScreen.SelectLevel, true);
                break;
            case CorvelStateManager.eFrontEndMode.GameComplete:
            case CorvelStateManager.eFrontEndMode.QuitLevelStory:
                TransitionToScreen(eScreen.SelectGame, true);
                break;
            case CorvelStateManager.eFrontEndMode.QuitLevelToSlotSelect:
                TransitionToScreen(eScreen.SelectSlot, true);
                break;
            default:
                var slots = SlotManager.Instance.Live();
                var only = slots is { SlotDataLoaded: true } && slots.GetNumActiveSlots() == 1 ? slots.GetFirstActiveSlotIndexIfLoadedOk() : -1;
                if (only >= 0) CreateOrLoadSlot(only);
                else TransitionToScreen(eScreen.SelectSlot, false);
                break;
        }
    }

    public void AnimateLogoForScreen(eScreen screen, eTransitionState state)
    {
        if (screen != eScreen.SelectGame) return;
        if (state == eTransitionState.FadingOut)
        {
            LogoFadeOutFast();
            return;
        }
        if (InitialLogoAnimationDone)
        {
            LogoFadeInFast();
            return;
        }
        PlayingInitialLogoAnimation = true;
        LogoFadeIn();
    }

    public void LogoFadeIn() => PlayLogo(LogoFadeInClip);

    public void LogoFadeInFast() => PlayLogo(LogoFadeInFastClip);

    public void LogoFadeOutFast()
    {
        if (!LogoDisplayed) return;
        if (LogoPanel.Live()?.GetComponent<Animation>() is { } animation)
            UiAnimationPlayer.Play(animation, LogoFadeInFastClip, forward: false, enableBefore: false, disableAfter: true);
        LogoDisplayed = false;
    }

    private void PlayLogo(string clip)
    {
        if (LogoDisplayed) return;
        if (LogoPanel.Live() is { } logo)
        {
            logo.SceneObject.SetActive(true);
            if (logo.GetComponent<Animation>() is { } animation) UiAnimationPlayer.Play(animation, clip, forward: true);
        }
        LogoDisplayed = true;
    }

    // ---- profiles and play ------------------------------------------------------------------------------------

    /// <summary>Opens the profile in the slot on the game selection, or the new-profile screen for a slot without a file.</summary>
    public void CreateOrLoadSlot(int slotIndex)
    {
        // No free slot gives -1 (the cloud store can leave every slot neither free nor in use): nothing to open.
        if (SlotManager.Instance.Live() is not { } slots || slotIndex is < 0 or >= SlotManager.NumSlots) return;
        var noFile = slots.IsDownloadFlagSet(slotIndex, SlotManager.FileDownloadFlags.NoFile);
        if (noFile)
        {
            TransitionToScreen(eScreen.CreateSlot, true);
            return;
        }
        if (!slots.SlotDataLoaded || slots.GetSlot(slotIndex) is null) return;
        slots.SetActiveSlotIndex(slotIndex);
        TransitionToScreen(eScreen.SelectGame, true);
        slots.GetActiveSlot()?.Options?.ApplyVolume();
    }

    /// <summary>Sets the chapter chosen for free play and asks to confirm it.</summary>
    public void GoToPlayChapterConfirm(int index)
    {
        LevelSelected = index;
        TransitionToScreen(eScreen.PlayChapter, true);
    }

    /// <summary>While a fade runs nothing is watched; a changed save of the active profile is announced, then the profiles are read again.</summary>
    public void WatchForCloudUpdates()
    {
        if (SaveChangedAlertDisplayed)
        {
            if (!CloudSave.SaveChangedAlertDismissed()) return;
            SaveChangedAlertDisplayed = false;
            TransitionToScreen(eScreen.SelectSlot, true);
            return;
        }
        if (LoadingScreen.Instance.Live()?.SceneObject.ActiveSelf == true || !CloudSave.IsCloudAvailable()) return;
        if (CurrentScreen is not (eScreen.CreateSlot or eScreen.SlotOptions or eScreen.SelectGame or eScreen.SelectLevel
            or eScreen.ConfirmReset or eScreen.DeleteSlot)) return;
        if (SlotManager.Instance.Live() is not { ActiveSlotIndex: >= 0 } slots) return;
        if (!slots.IsDownloadFlagSet(slots.ActiveSlotIndex, SlotManager.FileDownloadFlags.NeedsResolving))
        {
            slots.SetFileDoesntNeedReloading(slots.ActiveSlotIndex);
            return;
        }
        SaveChangedAlertDisplayed = CloudSave.DisplaySaveChangedAlert("FE_SAVE_ALERT_TITLE", "FE_SAVE_ALERT_MESSAGE", "FE_SAVE_ALERT_OK_BUTTON");
    }

    // ---- buttons ----------------------------------------------------------------------------------------------

    public void GoogleSignInPressed() => SocialPlatformManager.Instance.Live()?.ToggleGooglePlaySignIn();

    /// <summary>Creates the typed profile, makes it active and writes its file; an empty or taken name, or no free slot, creates nothing.</summary>
    public void CreateSlotPressed()
    {
        var name = CreateSlotPanel.Live()?.GetNewSlotName() ?? "";
        var slots = SlotManager.Instance.Live();
        var index = name.Length > 0 && slots is not null && !slots.DoesSlotNameExist(name) ? slots.CreateSlot(name) : -1;
        if (index < 0)
        {
            // -1 from the store is no slot at all: activating it would clamp to slot 0 and overwrite that profile.
            TransitionToScreen(eScreen.SelectSlot, true);
            return;
        }
        slots!.SetActiveSlotIndex(index);
        slots.SaveActiveSlotOptions(false);
        slots.GetActiveSlot()?.Options?.ApplyVolume();
        TransitionToScreen(eScreen.SelectGame, true);
    }

    public void CancelCreateSlotPressed() => TransitionToScreen(eScreen.SelectSlot, true);

    public void SlotOptionsPressed() => TransitionToScreen(eScreen.SlotOptions, true);

    public void ChangeSlotPressed()
    {
        SaveManager.Instance.Live()?.MoveCurrentSaveToCloudImmediate(false);
        TransitionToScreen(eScreen.SelectSlot, true);
    }

    public void DeleteSlotPressed() => TransitionToScreen(eScreen.DeleteSlot, true);

    public void SlotOptionsBackPressed() => TransitionToScreen(eScreen.SelectGame, true);

    public void DeleteSlotConfirmPressed()
    {
        if (SlotManager.Instance.Live() is { } slots) slots.DeleteSlot(slots.ActiveSlotIndex);
        TransitionToScreen(eScreen.SelectSlot, true);
    }

    public void DeleteSlotCancelPressed() => TransitionToScreen(eScreen.SlotOptions, true);

    public void NewGamePressed()
    {
        SetMenuInput(false);
        CorvelStateManager.Instance.Live()?.CreateNewGame();
    }

    public void ContinueGamePressed()
    {
        SetMenuInput(false);
        CorvelStateManager.Instance.Live()?.ContinueGame();
    }

    public void SelectLevelPressed() => TransitionToScreen(eScreen.SelectLevel, true);

    public void OptionsButtonPressed() => TransitionToScreen(eScreen.Options, true);

    public void SelectLevelBackPressed() => TransitionToScreen(eScreen.SelectGame, true);

    public void PlayChapterPressed()
    {
        SetMenuInput(false);
        CorvelStateManager.Instance.Live()?.LoadLevel(LevelSelected);
    }

    public void PlayChapterBackPressed()
    {
        LevelSelected = -1;
        TransitionToScreen(eScreen.SelectLevel, true);
    }

    public void OptionsBackPressed()
    {
        TransitionToScreen(eScreen.SelectGame, true);
        OptionsPanel.Live()?.OnBackPressed();
    }

    public void ShowCredits() => TransitionToScreen(eScreen.Credits, true);

    public void ResetGamePressed() => TransitionToScreen(eScreen.ConfirmReset, true);

    public void ResetGameConfirmPressed()
    {
        CorvelStateManager.Instance.Live()?.ResetGame();
        TransitionToScreen(eScreen.SelectGame, true);
    }

    public void ResetGameCancelPressed() => TransitionToScreen(eScreen.Options, true);

    /// <summary>Sent by name by the credits screen when they end or are touched.</summary>
    public void CreditsFinished() => TransitionToScreen(eScreen.Options, true);

    public void GameCompleteContinuePressed() => TransitionToScreen(eScreen.Credits, true);

    /// <summary>Free play returns to the chapters; the story's last chapter to the game-complete screen; else the story goes on.</summary>
    public void LevelCompleteContinuePressed()
    {
        if (CorvelStateManager.Instance.Live() is not { } flow) return;
        if (flow.GameMode == CorvelStateManager.eGameMode.GameModeFreeplay)
        {
            TransitionToScreen(eScreen.SelectLevel, true);
            return;
        }
        if (SlotManager.Instance.Live()?.GetActiveSlotMaxLevelCompleted() == flow.LevelList.Count - 1)
        {
            TransitionToScreen(eScreen.GameComplete, true);
            return;
        }
        flow.ContinueGame();
    }
}
