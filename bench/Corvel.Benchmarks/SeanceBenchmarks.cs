using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;
using Corvel.Levels.Seance;

namespace Corvel.Benchmarks;

/// <summary>
/// The seance level as a released game plays it, its intro over and the desk open: one frame on the globe with a
/// finger turning its base (the root and its four sections, the desk's event owners found, the typewriter and
/// the turning dial), and what a frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SeanceBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        UseShippedContent();
        GameContent.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load("Seance");
        for (var i = 0; i < 150; i++) world.Step();
        world.Find("Seance")!.GetComponent<Seance_Component>()!.ExposedVariables!.Camera.Finish();
        var controller = Corvel.Game.Corvel.Instance!;
        controller.FocusOnFaceInstant(world.Find("GlobeFace")!);
        for (var i = 0; i < 30; i++) world.Step();
        var spinner = world.Find("Seance_Desk_Globe_Base_Spinner")!;
        var p = world.Cameras.Main!.WorldToScreenPoint(spinner.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, Circle());
        for (var i = 0; i < 30; i++) GlobeFrame();
    }

    [Benchmark(Description = "frame: the seance, desk open, a finger turning the globe's base")]
    public void GlobeFrame()
    {
        angle += 0.05f;
        feed.TouchMove(0, Circle());
        world.Step();
    }

    private Vector2 Circle() => centre + new Vector2(60f * MathF.Cos(angle), 60f * MathF.Sin(angle));
}
