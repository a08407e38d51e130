/*
 * Setup fills the root page, opens the menu with a simulated F1 press and throws if no page is
 * current; the benchmark then times world steps with the menu left open.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>A frame with the debug menu open on a root page of a stepper, four links and eight buttons.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class DebugMenuBenchmarks : WorldBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        var menu = DebugMenuManager.Create(new SceneObject(world, "StateManager"))!;
        var root = DebugMenuPage.RootPage!;
        foreach (var title in new[] { "Utils", "Savegame", "Slot Manager", "Performance" }) root.AddPage(title);
        for (var i = 0; i < 8; i++) root.AddWidget(new DebugMenuCallbackButton("Button " + i, _ => DebugMenuWidget.WidgetAction.None));
        world.Step();
        // The key is held across one step so that a frame sees it down before the release is fed.
        world.Input.Feed.KeyDown(KeyCode.F1);
        world.Step();
        world.Input.Feed.KeyUp(KeyCode.F1);
        for (var i = 0; i < 10; i++) world.Step();
        if (menu.CurrentPage is null) throw new InvalidOperationException("The menu did not open.");
    }

    [Benchmark]
    public void FrameWithMenuOpen() => world.Step();
}
