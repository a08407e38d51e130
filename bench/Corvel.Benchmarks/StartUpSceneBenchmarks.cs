using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>
/// Loading the shipped start-up scene document and building it, as the player does before its first frame: read
/// and check the document, read the templates it names, build the objects and run their creation, which makes
/// the level-flow manager (slot store, save manager and its thread, games service), the loading screen and the
/// fader. "First boot" does it in a fresh world, as a new process would; "again" enters the scene once more,
/// with the templates read and the services already there. One load a measurement, since each needs its world.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class StartUpSceneBenchmarks
{
    private readonly List<string> roots = new();
    private World? world;

    [IterationSetup(Target = nameof(FirstBoot))]
    public void FreshWorld() => world = OpenWorld();

    [IterationCleanup(Target = nameof(FirstBoot))]
    public void CloseWorld() => world?.Dispose();

    [GlobalSetup(Target = nameof(Again))]
    public void BootedWorld()
    {
        world = OpenWorld();
        world.Scenes.Load(world.Scenes.StartScene!);
        world.Step(2);
    }

    [Benchmark(Description = "start-up scene, first boot")]
    public Scene? FirstBoot() => world!.Scenes.Load(world.Scenes.StartScene!);

    [Benchmark(Description = "start-up scene, again")]
    public Scene? Again() => world!.Scenes.Load(world.Scenes.StartScene!);

    [GlobalCleanup]
    public void Cleanup() => ShippedGameWorld.Close(world, roots);

    private World OpenWorld() => ShippedGameWorld.Open(roots);
}
