using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Levels.Tests.MainRoad;

/// <summary>The game played from its start-up scene on simulated time, 30 frames a second, with no slot files.</summary>
public sealed class MainRoadTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly MainRoad road = new();
    private float bootAt;

    public void Dispose() => road.Dispose();

    private Testing.TestWorld Tw => road.Tw;

    /// <summary>Seconds since the start-up's first frame.</summary>
    private float Now => Tw.Time.Time - bootAt;

    /// <summary>A mark falls at its time or within two frames after it (waits resume on whole frames).</summary>
    private static void FallsAt(float expected, float actual, string what) =>
        Assert.True(actual >= expected - 1e-3f && actual <= expected + 2 * Frame + 1e-3f, $"{what} at {actual:0.000} s, not {expected} s");

    [Fact]
    public void The_game_boots_through_the_splash_and_the_loading_screen_to_the_main_menu_with_its_music_and_sign_in()
    {
        Scene startUp = null!;
        SceneObject splash = null!, maker = null!, publisher = null!;
        Startup startup = null!;
        float menuAt = 0f, fadeOutAt = 0f;
        var unloads = 0;

        Tw.Step("boot the start-up scene", () =>
        {
            startUp = road.Boot();
            startup = Tw.World.FindObjectOfType<Startup>()!;
            splash = startup.SplashRoot!;
            maker = startup.KelvaneScreen!.SceneObject;
            publisher = startup.QuillonPanel!.SceneObject;

            var keeper = road.Flow.SceneObject;
            Assert.Same(Tw.World.Scenes.Kept, keeper.Scene);
            Assert.NotNull(keeper.GetComponent<SocialPlatformManager>());
            Assert.Same(road.Slots, keeper.GetComponent<SlotManager>());
            Assert.Same(SaveManager.Instance, keeper.GetComponent<SaveManager>());
            Assert.All(Enumerable.Range(0, 9), i => Assert.True(road.Slots.IsDownloadFlagSet(i, SlotManager.FileDownloadFlags.NoFile)));
            Assert.Same(Tw.World.Scenes.Kept, road.Loading.SceneObject.Scene);
            Assert.False(road.Loading.SceneObject.ActiveSelf);
            Assert.Same(Tw.World.Scenes.Kept, road.Fader.SceneObject.Scene);
            Assert.True(BuildManager.HasProcessedSettings());
            Assert.Contains("<color=red> DISABLE SCREEN CROP </color>", Tw.LogLines);

            Tw.Step();
            bootAt = Tw.Time.Time;
            Assert.True(maker.ActiveSelf && !publisher.ActiveSelf);
            Assert.True(road.Fader.IsFadingIn() && road.Fader.CurrentAlpha is > 0.8f and < 1f, "the maker's panel shows under a clearing black overlay");
        });

        Tw.Until("the overlay clears over the maker's panel", () => road.Fader.State == FadeManager.eState.FadedIn, 1f);
        FallsAt(0.3f, Now, "the overlay clear");
        Tw.Until("the overlay fades to black", () => road.Fader.IsFadingOut(), 2f);
        FallsAt(1.5f, Now, "the fade to black");
        Tw.Until("the publisher's panel replaces the maker's", () => publisher.ActiveSelf, 1f);
        FallsAt(2f, Now, "the publisher's panel");
        Assert.False(maker.ActiveSelf);
        Assert.True(road.Fader.IsFadingIn());
        Tw.Until("the pause begins", () => road.Fader.IsFadingIn() && road.Fader.FadeFinishedHandler is not null, 2f);
        FallsAt(3f, Now, "the pause");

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

        Tw.Until("the screen is covered, the splash goes and the menu loads behind it", () => startup.LoadingOp is not null, 2f);
        FallsAt(5.85f, Now, "the covered screen");
        Tw.Step();
        Assert.True(splash.IsDestroyed);
        Assert.Equal((LoadingScreen.eState.FadedIn, 1f), (road.Loading.State, road.Loading.BackgroundFade));

        Tw.Until("MainMenu is loaded beside the start-up scene", () => Tw.World.Scenes.GetLoadedScene("MainMenu") is not null, 2f);
        menuAt = Now;
        Assert.Equal([startUp.Name, "MainMenu"], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.DoesNotContain(Tw.LogLines, l => l.StartsWith("Setting frame rate to", StringComparison.Ordinal));

        Tw.Step("the menu's camera, the first rig to start, applies the platform settings", () =>
        {
            Tw.Step();
            Assert.Single(Tw.LogLines, l => l == "Setting frame rate to 30");
            Assert.Equal((600, 30), (Tw.World.App.GlobalMaximumShaderLod, Tw.Time.TargetFrameRate));
        });

        Tw.Until("the loading screen fades out", () => road.Loading.State == LoadingScreen.eState.FadingOut, 1f);
        fadeOutAt = Now;
        unloads = Tw.World.Scenes.UnloadUnusedAssetsCount;

        Tw.Until("the menu music starts", () => MusicManager.Instance?.MusicMode == MusicManager.eMusicMode.Music, 2f);
        FallsAt(menuAt + 0.6f, Now, "the menu music");
        Assert.True(MusicManager.Instance!.MainMusicSource!.IsPlaying);
        Assert.True(road.Loading.SceneObject.ActiveSelf, "the music starts while the loading screen still fades out");

        Tw.Until("the loading screen has gone", () => !road.Loading.SceneObject.ActiveSelf, 3f);
        FallsAt(fadeOutAt + 2.5f, Now, "the end of the fade-out");

        Tw.Step("sign-in is requested and the start-up controller is removed", () =>
        {
            Assert.True(SocialPlatformManager.Instance!.IsUserAuthenticated());
            Assert.Contains("Authenticate Success", Tw.LogLines);
            Assert.True(startup.IsDestroyed);
            Assert.Null(Tw.World.FindObjectOfType<Startup>());
            Tw.Step();
            Assert.Equal(unloads + 1, Tw.World.Scenes.UnloadUnusedAssetsCount);
        });

        Tw.Step("the menu runs on with every service made once", () =>
        {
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
    }
}
