using System.Collections;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The controller of the start-up scene, the first scene the game opens. It makes sure the persistent services
/// exist (the level-flow manager with everything it owns, the loading screen, the screen fader), shows the maker's
/// splash panel and then the publisher's, covers the screen with the loading screen, loads the menu scene behind
/// it, uncovers it, starts the games-service sign-in and removes itself. Its waits count scaled time.
/// </summary>
public class Startup : SceneComponent
{
    /// <summary>The start-up scene, the first the game loads.</summary>
    public const string SceneName = "StartUp";

    public const string MenuSceneName = CorvelStateManager.FrontEndSceneName;

    // The splash timeline, in seconds.
    private const float MakerFadeInTime = 0.3f;
    private const float MakerHoldTime = 1.5f;
    private const float MakerFadeOutTime = 0.3f;
    private const float MakerGoneTime = 0.5f;
    private const float PublisherFadeInTime = 0.3f;
    private const float PublisherHoldTime = 1f;
    private const float PauseTime = 0.35f;
    private const float WaitBeforeLoadingTime = 1.5f;

    // The sequence's waits and callbacks, made with the scene: the start-up makes no garbage as it runs.
    private static readonly WaitForSeconds MakerHold = new(MakerHoldTime);
    private static readonly WaitForSeconds MakerGone = new(MakerGoneTime);
    private static readonly WaitForSeconds PublisherHold = new(PublisherHoldTime);
    private static readonly WaitForSeconds BeforeLoading = new(WaitBeforeLoadingTime);
    private FadeManager.FadeFinished splashPauseOver = null!;
    private LoadingScreen.FadeFinished loadingScreenFadedIn = null!;
    private LoadingScreen.FadeFinished loadingScreenFadedOut = null!;
    private bool splashPauseIsOver;

    /// <summary>Designer-set: the splash screen's UI root, parent of both panels; destroyed once the loading screen covers the screen.</summary>
    public SceneObject? SplashRoot;

    /// <summary>Designer-set: the maker's splash panel.</summary>
    public UiPanel? KelvaneScreen;

    /// <summary>Designer-set: the publisher's splash panel.</summary>
    public UiPanel? QuillonPanel;

    /// <summary>Designer-set: the level-flow manager's template, copied when no manager exists.</summary>
    public SceneObject? StateManagerPrefab;

    /// <summary>Designer-set: the loading screen's template; the sequence needs one.</summary>
    public LoadingScreen? LoadingScreenPrefab;

    /// <summary>The running load of the menu scene, or none.</summary>
    public AsyncOperation? LoadingOp;

    private bool toldNoLoadingScreen;

    /// <summary>The fader's callback at the end of the splash routine: the routine goes on to the loading screen.</summary>
    public void KelvaneSplashFadeInFinished() => splashPauseIsOver = true;

    /// <summary>The loading screen's callback once it covers the screen: the splash goes and the menu scene loads behind it.</summary>
    public void LoadingScreenFadeInFinished()
    {
        World.Destroy(SplashRoot);
        World.Log.Info($"Start-up: loading '{MenuSceneName}' behind the loading screen");
        LoadingOp = World.Scenes.LoadAsync(MenuSceneName, LoadSceneMode.Additive);
    }

    /// <summary>The loading screen's callback once it has faded out over the menu: sign-in, then the start-up goes.</summary>
    public void GoToMainMenu()
    {
        var world = World;
        if (SocialPlatformManager.Instance.Live() is { } social)
        {
            world.Log.Info("Start-up: signing in to the games service");
            social.Initialise();
        }
        world.Log.Info("Start-up: done");
        world.DestroyImmediate(SceneObject);
        world.Scenes.UnloadUnusedAssets();
    }

    protected override void OnCreate()
    {
        splashPauseOver = KelvaneSplashFadeInFinished;
        loadingScreenFadedIn = LoadingScreenFadeInFinished;
        loadingScreenFadedOut = GoToMainMenu;
        if (!CorvelStateManager.Instance.IsAlive() && StateManagerPrefab.Live() is { } template) World.Instantiate(template);
        LoadingScreen.CreateSceneObject(LoadingScreenPrefab);
        FadeManager.CreateInstance();
        PillarboxView.CreateIfRequired();
    }

    protected override void Start() => StartRoutine(SplashRoutine());

    protected override void Update()
    {
        if (LoadingOp is not { IsDone: true }) return;
        LoadingOp = null;
        World.Log.Info($"Start-up: '{MenuSceneName}' loaded; the loading screen fades out");
        WithLoadingScreen(fadeIn: false, loadingScreenFadedOut);
    }

    private IEnumerator SplashRoutine()
    {
        World.Log.Info("Start-up: the maker's splash");
        SetShown(KelvaneScreen, false);
        FadeManager.Instance.Live()?.InstantFadeOut(Color.Black);
        SetShown(KelvaneScreen, true);
        FadeManager.Instance.Live()?.FadeIn(MakerFadeInTime, null, false);
        yield return MakerHold;

        FadeManager.Instance.Live()?.FadeOut(Color.Black, MakerFadeOutTime, null, false);
        yield return MakerGone;

        World.Log.Info("Start-up: the publisher's splash");
        SetShown(KelvaneScreen, false);
        SetShown(QuillonPanel, true);
        FadeManager.Instance.Live()?.FadeIn(PublisherFadeInTime, null, false);
        yield return PublisherHold;

        // The overlay is clear by now: this is a pause that ends in the callback.
        splashPauseIsOver = false;
        if (FadeManager.Instance.Live() is { } fader) fader.FadeIn(PauseTime, splashPauseOver, false);
        else KelvaneSplashFadeInFinished();
        // Routines resume after the frame's updates, so the wait starts in the frame of the callback.
        while (!splashPauseIsOver) yield return null;
        yield return BeforeLoading;
        World.Log.Info("Start-up: the loading screen fades in");
        WithLoadingScreen(fadeIn: true, loadingScreenFadedIn);
    }

    /// <summary>Hands the next step to the loading screen; without one the start-up says so and takes the step at once rather than wait for ever.</summary>
    private void WithLoadingScreen(bool fadeIn, LoadingScreen.FadeFinished step)
    {
        if (LoadingScreen.Instance.Live() is { } screen)
        {
            if (fadeIn) screen.FadeIn(step);
            else screen.FadeOut(step);
            return;
        }
        if (!toldNoLoadingScreen) World.Log.Error("The start-up scene has no loading screen: it goes on uncovered");
        toldNoLoadingScreen = true;
        step();
    }

    private static void SetShown(UiPanel? panel, bool shown) => panel.Live()?.SceneObject.SetActive(shown);
}
