using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The controller of the menu scene. Entered directly or from the start-up scene, it makes sure the persistent
/// services exist (the level-flow manager, the screen fader, the music manager, the loading screen) and starts
/// the menu music a short while after the menu starts.
/// </summary>
public class MainMenu : SceneComponent
{
    /// <summary>Designer-set: the level-flow manager's template, copied when the menu scene is entered without one.</summary>
    public SceneObject? StateManagerPrefab;

    /// <summary>Designer-set: the music manager's template.</summary>
    public SceneObject? MusicManagerPrefab;

    /// <summary>Designer-set: the loading screen's template.</summary>
    public LoadingScreen? LoadingScreenPrefab;

    /// <summary>Designer-set: seconds (scaled time) from the menu's start to the menu music.</summary>
    public float StartMusicDelay = 0.6f;

    /// <summary>Seconds left before the menu music starts.</summary>
    public float StartMusicTimer;

    protected override void OnCreate()
    {
        if (!CorvelStateManager.Instance.IsAlive() && StateManagerPrefab.Live() is { } template) World.Instantiate(template);
        FadeManager.CreateInstance();
        if (MusicManagerPrefab.Live() is { } music) MusicManager.CreateSceneObject(music);
        LoadingScreen.CreateSceneObject(LoadingScreenPrefab);
    }

    protected override void Start() => StartMusicTimer = StartMusicDelay;

    protected override void Update()
    {
        if (StartMusicTimer <= 0f) return;
        StartMusicTimer -= World.Time.DeltaTime;
        if (StartMusicTimer > 0f) return;
        World.Log.Info("Main menu: the music starts");
        MusicManager.Instance.Live()?.SwitchToMusic();
    }
}
