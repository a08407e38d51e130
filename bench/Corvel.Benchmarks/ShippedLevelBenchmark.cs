using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// A shipped level as a released game plays it (no assertions): its scene load, from the request to the end of the
/// level's first frame, "cold" in a fresh world (the documents, templates and resources read for the first time, the
/// services made) and "warm" once more in a world that has loaded it before. A level's benchmarks add its busiest frame.
/// </summary>
public abstract class ShippedLevelBenchmark
{
    private readonly List<string> roots = new();

    protected World? world;

    /// <summary>The level's scene.</summary>
    protected abstract string Scene { get; }

    [IterationSetup(Target = nameof(SceneLoadCold))]
    public void FreshWorld() => world = OpenWorld();

    [IterationCleanup(Target = nameof(SceneLoadCold))]
    public void CloseWorld() => world?.Dispose();

    [Benchmark(Description = "scene load, cold: a fresh world, to its first frame")]
    [InvocationCount(1)]
    public void SceneLoadCold() => LoadToFirstFrame();

    [GlobalSetup(Target = nameof(SceneLoadWarm))]
    public void LoadedOnce()
    {
        world = OpenWorld();
        LoadToFirstFrame();
        world.Scenes.Load("Empty");
        world.Step();
    }

    [IterationCleanup(Target = nameof(SceneLoadWarm))]
    public void Leave()
    {
        world!.Scenes.Load("Empty");
        world.Step();
    }

    [Benchmark(Description = "scene load, warm: loaded before, to its first frame")]
    [InvocationCount(1)]
    public void SceneLoadWarm() => LoadToFirstFrame();

    [GlobalCleanup]
    public void Cleanup() => ShippedGameWorld.Close(world, roots);

    private void LoadToFirstFrame()
    {
        world!.Scenes.Load(Scene);
        world.Step();
    }

    /// <summary>A world of the shipped game as a released build runs it, without assertions.</summary>
    protected World OpenWorld()
    {
        var opened = ShippedGameWorld.Open(roots);
        KLDebug.SetAssertsEnabled(false);
        return opened;
    }
}
