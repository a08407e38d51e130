using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;
using Corvel.Testing;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the front end at rest and of a paused level, and what the frame allocates: the shipped menu
/// booted from the start-up scene, idle on its profile list with the music playing; and the shipped test level
/// with its pause menu open (opened by a click on the HUD's pause button) at time scale 0, its fades done.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MenuBenchmarks
{
    private readonly List<(World World, string Root)> worlds = new();
    private World menu = null!;
    private World paused = null!;

    // One world runs at a time, so each benchmark sets up its own.
    [GlobalSetup(Target = nameof(MenuIdle))]
    public void MenuAtRest()
    {
        menu = OpenWorld();
        menu.Scenes.Load(menu.Scenes.StartScene!);
        Run(menu, () => LoadingScreen.Instance is { SceneObject.ActiveSelf: false } && menu.FindObjectOfType<MainMenu>() is
            { CurrentScreen: MainMenu.eScreen.SelectSlot, TransState: MainMenu.eTransitionState.None }
            && MusicManager.Instance?.MusicMode == MusicManager.eMusicMode.Music && FadeManager.Instance?.IsFading() == false, 20f);
        for (var i = 0; i < 60; i++) menu.Step();
    }

    [GlobalSetup(Target = nameof(PauseMenuOpen))]
    public void LevelPaused()
    {
        paused = OpenWorld();
        paused.Scenes.Load("TestLevel");
        for (var i = 0; i < 30; i++) paused.Step();
        var hud = HudManager.Instance!;
        var input = new ScriptedInput(paused);
        input.TapObject(hud.PauseButton!, hud.HudCam, pointer: PointerKind.Mouse);
        var pause = hud.PausePanel!;
        Run(paused, () => pause.CurrentScreen == PauseMenu.eScreen.PauseMenu && pause.TransState == PauseMenu.eTransitionState.None, 2f);
        for (var i = 0; i < 60; i++) paused.Step();
        if (paused.Time.TimeScale != 0f) throw new InvalidOperationException("The level is not paused.");
    }

    [Benchmark(Description = "main menu, idle on the profile list")]
    public void MenuIdle() => menu.Step();

    [Benchmark(Description = "pause menu open, time scale 0")]
    public void PauseMenuOpen() => paused.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (world, root) in worlds)
        {
            if (!world.IsDisposed) world.Dispose();
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    private World OpenWorld()
    {
        var root = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        var options = new WorldOptions { DataRoot = root, RandomSeed = 1 };
        options.SceneFolders.Add(TestWorld.SceneFolder);
        options.ResourceFolders.Add(TestWorld.ResourceFolder);
        var world = new World(options);
        world.Log.Capture = false;
        world.Audio.CaptureLog = false;
        GameContent.Register(world);
        worlds.Add((world, root));
        return world;
    }

    private static void Run(World world, Func<bool> until, float seconds)
    {
        var limit = world.Time.RealtimeSinceStartupAsDouble + seconds;
        while (!until())
        {
            if (world.Time.RealtimeSinceStartupAsDouble > limit) throw new InvalidOperationException("The benchmark's world did not come to rest.");
            world.Step();
        }
    }
}
