using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The last level's end: a game-complete screen fades in, continue fades it over to a thank-you screen with
/// rate-the-app, and continue there records the game as complete and returns to the front end. It reports the
/// last level's and the game's achievements and takes every touch of the level while it shows. Its fades count
/// scaled time. In free play it returns to the front end at once.
/// </summary>
public class GameCompleteMenu : SceneComponent
{
    public enum eScreenState
    {
        FadingInGameComplete = 0,
        GameComplete = 1,
        FadingOutGameComplete = 2,
        FadingInThanksForPlaying = 3,
        ThanksForPlaying = 4,
        Done = 5,
    }

    private static readonly ControlManagerBase.HijackTouchesDelegate SwallowTouch = static _ => { };

    /// <summary>Designer-set: the parent panel of both screens.</summary>
    public UiPanel? GameCompleteParentPanel;

    /// <summary>Designer-set: the game-complete screen.</summary>
    public UiPanel? GameCompletePanel;

    /// <summary>Designer-set: the thank-you screen.</summary>
    public UiPanel? ThanksForPlayingPanel;

    /// <summary>Designer-set: shown behind the screens.</summary>
    public SceneObject? PlainWhiteBackground;

    /// <summary>Designer-set: the rate-the-app button on the thank-you screen.</summary>
    public SceneObject? RateAppButton;

    /// <summary>Designer-set: seconds (scaled time) of the parent panel's fade-in.</summary>
    public float InitialFadeTime = 1f;

    /// <summary>Designer-set: seconds (scaled time) of each later panel fade.</summary>
    public float FadeTime = 0.5f;

    /// <summary>Designer-set: the first achievement reported when the menu opens; empty reports none.</summary>
    public string AchievementId = "Lab";

    /// <summary>Designer-set: the second achievement reported when the menu opens; empty reports none.</summary>
    public string AchievementId2 = "GameComplete";

    /// <summary>Designer-set: the game's page in the platform's app store.</summary>
    public string StorePageAddress = "";

    public eScreenState ScreenState = eScreenState.FadingInGameComplete;

    protected override void Start()
    {
        KLDebug.Assert(RateAppButton.IsAlive(), "RateApp button not assigned");
        SceneObject.SetActive(false);
        ScreenState = eScreenState.FadingInGameComplete;
    }

    /// <summary>Called by the level controller when the last level ends.</summary>
    public void OnGameComplete()
    {
        if (CorvelStateManager.Instance.Live() is { GameMode: CorvelStateManager.eGameMode.GameModeFreeplay })
        {
            Finish();
            return;
        }
        World.Log.Info("Game-complete menu: the game is complete");
        HintManager.Instance.Live()?.ClearAllHints();
        SceneObject.SetActive(true);
        ControlManagerBase.Instance.Live()?.SetHijack(SwallowTouch);
        PlainWhiteBackground.Live()?.SetActive(true);
        GameCompleteParentPanel.Live()?.SceneObject.SetActive(true);
        GameCompletePanel.Live()?.SceneObject.SetActive(true);
        ThanksForPlayingPanel.Live()?.SceneObject.SetActive(false);
        GameCompleteParentPanel.Live()?.SetAlphaRecursive(0f);
        ScreenState = eScreenState.FadingInGameComplete;
        var social = SocialPlatformManager.Instance.Live();
        if (AchievementId.Length > 0) social?.SetAchievementComplete(AchievementId);
        if (AchievementId2.Length > 0) social?.SetAchievementComplete(AchievementId2);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        switch (ScreenState)
        {
            case eScreenState.FadingInGameComplete:
                if (Fade(GameCompleteParentPanel, dt / InitialFadeTime)) ScreenState = eScreenState.GameComplete;
                break;
            case eScreenState.FadingOutGameComplete:
                if (!Fade(GameCompletePanel, -dt / FadeTime)) break;
                if (ThanksForPlayingPanel.Live() is { } thanks)
                {
                    thanks.SceneObject.SetActive(true);
                    thanks.SetAlphaRecursive(0f);
                }
                RateAppButton.Live()?.SetActive(!AppRating.HasRatedApp());
                ScreenState = eScreenState.FadingInThanksForPlaying;
                break;
            case eScreenState.FadingInThanksForPlaying:
                if (Fade(ThanksForPlayingPanel, dt / FadeTime)) ScreenState = eScreenState.ThanksForPlaying;
                break;
        }
    }

    public void ContinuePressed()
    {
        switch (ScreenState)
        {
            case eScreenState.GameComplete:
                ScreenState = eScreenState.FadingOutGameComplete;
                break;
            case eScreenState.ThanksForPlaying:
                Finish();
                break;
        }
    }

    /// <summary>A second way off the game-complete screen; once that screen has gone it does nothing, or the end would run twice.</summary>
    public void ExitGameCompleteScreen()
    {
        if (ScreenState is eScreenState.FadingInGameComplete or eScreenState.GameComplete) ScreenState = eScreenState.FadingOutGameComplete;
    }

    public void RatePressed()
    {
        if (ScreenState == eScreenState.ThanksForPlaying) AppRating.RateApp(StorePageAddress);
    }

    private void Finish()
    {
        Corvel.Instance.Live()?.OnContinuePressed();
        CorvelStateManager.Instance.Live()?.MarkLevelComplete();
        ScreenState = eScreenState.Done;
    }

    /// <summary>One fade step on the panel and those below it; finished when the alpha lands exactly on 0 or 1 (a step of 0 never finishes).</summary>
    private static bool Fade(UiPanel? panel, float amount)
    {
        if (panel.Live() is not { } p || amount == 0f) return false;
        var alpha = FloatMath.Clamp01(p.Alpha + amount);
        p.SetAlphaRecursive(alpha);
        return alpha is 0f or 1f;
    }
}
