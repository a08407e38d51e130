using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's pause menu, opened by the HUD's pause button: the pause screen (resume, restart chapter, options,
/// quit, and a skip-chapter control pressed five times in a row) under a parent panel, the options screen and
/// three confirmations. Opening it pauses the game at time scale 0, so its fades count real time. Restart, quit
/// and skip hand over to the level-flow manager and leave the menu frozen until the scene change covers it.
/// </summary>
public class PauseMenu : SceneComponent
{
    public enum eScreen
    {
        Parent = 0,
        PauseMenu = 1,
        Options = 2,
        RestartChapter = 3,
        QuitGame = 4,
        SkipChapter = 5,
        None = 6,
    }

    public enum eTransitionState
    {
        None = 0,
        FadingOut = 1,
        FadingIn = 2,
    }

    private const int SkipChapterPresses = 5;

    /// <summary>Designer-set: the root panel of the whole pause UI.</summary>
    public UiPanel? PauseParentPanel;

    /// <summary>Designer-set: the pause screen with its buttons, below the parent panel.</summary>
    public UiPanel? PauseMenuPanel;

    /// <summary>Designer-set: the options screen.</summary>
    public OptionsScreen? OptionsPanel;

    /// <summary>Designer-set: the restart confirmation.</summary>
    public UiPanel? RestartChapterPanel;

    /// <summary>Designer-set: the skip confirmation.</summary>
    public UiPanel? SkipChapterPanel;

    /// <summary>Designer-set: the quit confirmation.</summary>
    public UiPanel? QuitGamePanel;

    /// <summary>Designer-set: the quit confirmation's message, with a localisation component; optional.</summary>
    public UiLabel? QuitGameMessageLabel;

    /// <summary>Designer-set: the text key of the quit message in story mode.</summary>
    public string QuitGameConfirmMessage = "";

    /// <summary>Designer-set: the text key of the quit message in free play.</summary>
    public string QuitGameConfirmFreeplayMessage = "";

    /// <summary>Designer-set: shown when the menu opens, below the parent panel.</summary>
    public SceneObject? Background;

    /// <summary>Designer-set: seconds of real time of one panel fade, shown to hidden or back.</summary>
    public float FadeTime = 0.25f;

    public eScreen CurrentScreen = eScreen.None;
    public eScreen RequestedScreen = eScreen.None;
    public eTransitionState TransState = eTransitionState.None;

    /// <summary>The UI input camera among the menu's children; while it is off the menu takes no input.</summary>
    public UiCamera? MenuCam;

    /// <summary>Real time since the application started, at the last frame, in seconds.</summary>
    public float PreviousRealTime;

    public int SkipChapterCount;

    /// <summary>Whether a screen of the menu shows or fades.</summary>
    public bool IsOpen => CurrentScreen != eScreen.None;

    protected override void Start()
    {
        for (var s = eScreen.Parent; s < eScreen.None; s++) ObjectOf(s)?.SetActive(false);
        for (var s = eScreen.Parent; s < eScreen.None; s++) GetPanelForScreen(s)?.SetAlphaRecursive(1f);
        CurrentScreen = eScreen.None;
        MenuCam = GetComponentInChildren<UiCamera>(includeInactive: true);
        KLDebug.Assert(MenuCam is not null, "Failed to find camera for pause menu");
        if (MenuCam is null) return;
        MenuCam.Enabled = false;
        if (MenuCam.GetComponent<CameraAspectLimit>() is null) MenuCam.SceneObject.AddComponent<CameraAspectLimit>();
    }

    protected override void Update()
    {
        var now = World.Time.RealtimeSinceStartup;
        var delta = now - PreviousRealTime;
        PreviousRealTime = now;
        if (TransState == eTransitionState.None) return;
        var panel = PanelOrAssert(CurrentScreen);
        if (panel is null) return;
        var step = delta / FadeTime;
        if (TransState == eTransitionState.FadingOut)
        {
            if (!ScreenFade.StepOut(panel, step)) return;
            SetScreenEnabled(CurrentScreen, false);
            SetScreenEnabled(RequestedScreen, true);
            CurrentScreen = RequestedScreen;
            RequestedScreen = eScreen.None;
            TransState = CurrentScreen == eScreen.None ? eTransitionState.None : eTransitionState.FadingIn;
            return;
        }
        if (!ScreenFade.StepIn(panel, step)) return;
        TransState = eTransitionState.None;
        SetMenuInput(true);
        // The pause screen's panel was shown with the parent, so the open menu is that screen.
        if (CurrentScreen == eScreen.Parent) CurrentScreen = eScreen.PauseMenu;
    }

    // ---- screens ----------------------------------------------------------------------------------------------

    public UiPanel? GetPanelForScreen(eScreen screen) => ObjectOf(screen)?.GetComponent<UiPanel>();

    /// <summary>Shows or hides the screen's object; showing the options sets them up.</summary>
    public void SetScreenEnabled(eScreen screen, bool enable)
    {
        if (screen == eScreen.None) return;
        if (enable && screen == eScreen.Options && OptionsPanel.Live() is { } options)
        {
            options.SetupScreen();
            return;
        }
        ObjectOf(screen)?.SetActive(enable);
    }

    public void TransitionToScreen(eScreen screen, bool fade)
    {
        SkipChapterCount = 0;
        if (fade && CurrentScreen == eScreen.Parent && TransState == eTransitionState.FadingIn && screen is not (eScreen.None or eScreen.Parent))
        {
            // A button pressed while the menu still opens (its input is on from the start): fading the parent out
            // would hide the whole menu with the game paused. The parent opens at once and the pause screen leaves.
            var parent = PanelOrAssert(eScreen.Parent);
            var shown = parent?.Alpha ?? 1f;
            parent?.SetAlphaRecursive(1f);
            GetPanelForScreen(eScreen.PauseMenu)?.SetAlphaRecursive(shown);
            CurrentScreen = eScreen.PauseMenu;
        }
        if (fade && CurrentScreen != eScreen.None)
        {
            RequestedScreen = screen;
            TransState = eTransitionState.FadingOut;
            if (screen != eScreen.None) PanelOrAssert(screen)?.SetAlphaRecursive(0f);
            SetMenuInput(false);
            return;
        }
        if (fade)
        {
            SetScreenEnabled(screen, true);
            TransState = eTransitionState.FadingIn;
            CurrentScreen = screen;
            RequestedScreen = eScreen.None;
            PanelOrAssert(screen)?.SetAlphaRecursive(0f);
            return;
        }
        SetScreenEnabled(CurrentScreen, false);
        SetScreenEnabled(screen, true);
        CurrentScreen = screen;
        if (screen != eScreen.None) PanelOrAssert(screen)?.SetAlphaRecursive(1f);
    }

    private SceneObject? ObjectOf(eScreen screen)
    {
        SceneComponent? holder = screen switch
        {
            eScreen.Parent => PauseParentPanel,
            eScreen.PauseMenu => PauseMenuPanel,
            eScreen.Options => OptionsPanel,
            eScreen.RestartChapter => RestartChapterPanel,
            eScreen.QuitGame => QuitGamePanel,
            eScreen.SkipChapter => SkipChapterPanel,
            _ => null,
        };
        return holder.Live()?.SceneObject;
    }

    private UiPanel? PanelOrAssert(eScreen screen) => ScreenFade.PanelOrAssert(GetPanelForScreen(screen), "the pause menu's", screen);

    private void SetMenuInput(bool on) => ScreenFade.SetInput(MenuCam, on);

    // ---- buttons ----------------------------------------------------------------------------------------------

    /// <summary>The HUD's pause button: opens the menu and pauses the game, except during a scene change or a screen fade.</summary>
    public void PausePressed()
    {
        if (LoadingScreen.Instance.Live()?.SceneObject.ActiveSelf == true) return;
        if (FadeManager.Instance.Live()?.SceneObject.ActiveSelf == true) return;
        World.Log.Info("Pause menu: open");
        PreviousRealTime = World.Time.RealtimeSinceStartup;
        SetMenuInput(true);
        PauseMenuPanel.Live()?.SceneObject.SetActive(true);
        Background.Live()?.SetActive(true);
        TransitionToScreen(eScreen.Parent, true);
        PauseManager.Instance.Live()?.SetPaused(true, true);
        SkipChapterCount = 0;
        if (QuitGameMessageLabel.Live()?.GetComponent<UILocalize>() is { } localize)
        {
            var freePlay = CorvelStateManager.Instance.Live()?.GameMode == CorvelStateManager.eGameMode.GameModeFreeplay;
            localize.key = freePlay ? QuitGameConfirmFreeplayMessage : QuitGameConfirmMessage;
            localize.Localize();
        }
    }

    public void OnResumePressed()
    {
        World.Log.Info("Pause menu: resume");
        CurrentScreen = eScreen.Parent;
        TransitionToScreen(eScreen.None, true);
        PauseManager.Instance.Live()?.SetPaused(false, true);
        SetMenuInput(false);
    }

    public void RestartPressed() => TransitionToScreen(eScreen.RestartChapter, true);

    public void RestartYesPressed()
    {
        World.Log.Info("Pause menu: restart the chapter");
        PauseManager.Instance.Live()?.SetPaused(false, false);
        CorvelStateManager.Instance.Live()?.RestartCurrentLevel();
        DisablePauseInteraction();
    }

    public void RestartNoPressed() => TransitionToScreen(eScreen.PauseMenu, true);

    public void QuitPressed() => TransitionToScreen(eScreen.QuitGame, true);

    public void QuitYesPressed()
    {
        PauseManager.Instance.Live()?.SetPaused(false, false);
        CorvelStateManager.Instance.Live()?.QuitLevel();
        DisablePauseInteraction();
    }

    public void QuitNoPressed() => TransitionToScreen(eScreen.PauseMenu, true);

    /// <summary>Counts presses; the fifth in a row on one screen asks to skip, except on the last level of the list.</summary>
    public void SkipChapterPressed()
    {
        if (CorvelStateManager.Instance.Live() is not { } flow || flow.LevelPlayed >= flow.GetMaxLevelIndex()) return;
        if (++SkipChapterCount < SkipChapterPresses) return;
        SkipChapterCount = 0;
        TransitionToScreen(eScreen.SkipChapter, true);
    }

    public void SkipYesPressed()
    {
        World.Log.Info("Pause menu: skip the chapter");
        CorvelStateManager.Instance.Live()?.SkipCurrentLevel();
        PauseManager.Instance.Live()?.SetPaused(false, true);
        DisablePauseInteraction();
    }

    public void SkipNoPressed() => TransitionToScreen(eScreen.PauseMenu, true);

    public void OptionsPressed() => TransitionToScreen(eScreen.Options, true);

    public void OptionsBackPressed()
    {
        TransitionToScreen(eScreen.PauseMenu, true);
        OptionsPanel.Live()?.OnBackPressed();
    }

    /// <summary>The menu stays on screen without input, and the HUD takes none, while the scene change covers them.</summary>
    public void DisablePauseInteraction()
    {
        SetMenuInput(false);
        HudManager.Instance.Live()?.SetInteractive(false);
    }
}
