/*
 * Setup fills and opens the debug menu, checks the GUI draw list for a known label, and leaves the
 * page open so that each measured step draws it again.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>A frame with the debug menu open on the page "Performance", its labels drawn, the main camera's blur among them.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlatformSettingsDebugPageBenchmarks : WorldBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        var menu = DebugMenuManager.Create(new SceneObject(world, "StateManager"))!;
        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // Without this component on the main camera the "DOF: On" label checked below would have
        // nothing to report.
        camera.AddComponent<SimpleDofCircle>();
        PlatformSettings.PopulateDebugMenu();
        world.Step();
        // The key stays down across one step, so a frame sees the press before the release.
        world.Input.Feed.KeyDown(KeyCode.F1);
        world.Step();
        world.Input.Feed.KeyUp(KeyCode.F1);
        menu.CurrentPage = PlatformSettings.DebugPage;
        for (var i = 0; i < 10; i++) world.Step();
        if (menu.CurrentPage is null || !world.Gui.DrawList.Commands.Any(c => c.Text == "DOF: On"))
            throw new InvalidOperationException("The page did not open with its labels.");
    }

    [Benchmark]
    public void FrameWithPerformancePageOpen() => world.Step();
}
