/*
 * Boots the game through its start-up scene and checks what is left once the menu is up. A test
 * either loads the registered scene or builds a small one by hand, then BootToTheMenu runs the
 * world until the menu is loaded and the Startup component is gone. The checks then look at the
 * service instances, the logged errors and the build settings.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class StartupTests : WorldTest
{
    public StartupTests() : base(ShippedContent.Use) => GameSetup.Register(Tw.World);

    /// <summary>
    /// Leaves out the templates scene, because the search covers objects there too and they would
    /// be counted as live services.
    /// </summary>
    private int Live<T>() where T : SceneComponent =>
        Tw.World.FindObjectsOfTypeAll<T>().Count(c => c.SceneObject.Scene != Tw.World.Scenes.Templates);

    private void BootToTheMenu(string what) =>
        Tw.Until(what, () => Tw.World.FindObjectOfType<Startup>() is null && Tw.World.Scenes.GetLoadedScene("MainMenu") is not null, 15f);

    [Fact]
    public void Entering_the_start_up_scene_again_creates_none_of_the_services_again()
    {
        Tw.World.Scenes.Load(Startup.SceneName);
        BootToTheMenu("the first boot reaches the menu");
        // Keeps the instances themselves, so the second boot must leave the very same objects; the
        // counts below rule out extra copies beside them.
        var services = (CorvelStateManager.Instance, LoadingScreen.Instance, FadeManager.Instance, SlotManager.Instance);

        Tw.World.Scenes.Load(Startup.SceneName);
        BootToTheMenu("the second boot reaches the menu");

        Assert.Equal(services, (CorvelStateManager.Instance, LoadingScreen.Instance, FadeManager.Instance, SlotManager.Instance));
        Assert.Equal((1, 1, 1, 1, 1), (Live<CorvelStateManager>(), Live<SaveManager>(), Live<LoadingScreen>(), Live<FadeManager>(), Live<MusicManager>()));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Without_a_loading_screen_or_a_games_service_the_start_up_still_loads_the_menu_says_so_once_and_removes_itself()
    {
        // A menu scene with a single object, so finding "Menu" later proves that this scene was
        // loaded.
        Tw.World.Scenes.Register("MainMenu", b => b.Object("Menu"));
        Tw.LoadScene(b =>
        {
            var root = b.Object("Splash");
            var maker = b.Add<UiPanel>(b.Object("Maker", root));
            var publisher = b.Add<UiPanel>(b.Object("Publisher", root));
            b.Add<Startup>(b.Object("Startup"), s => (s.SplashRoot, s.KelvaneScreen, s.QuillonPanel) = (root, maker, publisher));
        }, Startup.SceneName);
        // The counter runs on over the world's life, so the check compares against its value
        // before the boot and expects exactly one more.
        var unloads = Tw.World.Scenes.UnloadUnusedAssetsCount;

        BootToTheMenu("the menu is loaded and the start-up is gone");
        Tw.Step();

        Assert.Equal(["The start-up scene has no loading screen: it goes on uncovered"], Tw.Errors);
        Assert.Null(Tw.World.Find("Splash"));
        Assert.NotNull(Tw.World.Find("Menu"));
        Assert.Equal(unloads + 1, Tw.World.Scenes.UnloadUnusedAssetsCount);
        Assert.DoesNotContain(Tw.LogLines, l => l.StartsWith("Authenticate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_released_build_boots_with_assertions_and_the_debug_menu_off_before_any_service_is_made()
    {
        // Has to be set before the scene loads, since the boot settles assertions and the debug
        // menu from it.
        Tw.World.App.IsDevelopmentBuild = false;

        Tw.World.Scenes.Load(Startup.SceneName);
        BootToTheMenu("the released game reaches the menu");
        // A failing assertion on purpose: with assertions off it must log nothing, which
        // AssertNoErrors confirms at the end.
        KLDebug.Assert(false, "An assertion in a released build");

        Assert.True(BuildManager.HasProcessedSettings());
        Assert.False(KLDebug.AreAssertsEnabled());
        Assert.False(DebugMenuManager.IsMenuEnabled());
        Assert.Equal(0, Live<DebugMenuManager>());
        Assert.Null(LoadingScreen.Instance!.LoadingScreenDebugPage);
        Tw.AssertNoErrors();
    }
}
