using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One shipped level as a released game plays it (no assertions), in worlds of the shipped game whose data folders
/// are removed afterwards; a level's benchmarks derive from it and add their busiest frame. Its scene load, from the
/// request to the end of the level's first frame: "cold" in a fresh world (the documents, templates and resources
/// read for the first time, the services made), "warm" once more in a world that has loaded it before.
/// </summary>
public abstract class ShippedLevelBenchmark
{
    private readonly List<string> roots = new();
    private readonly string scene;

    protected World? world;

    protected ShippedLevelBenchmark(string scene) => this.scene = scene;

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
        Leave();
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

    /// <summary>Loads the level and runs its first frame.</summary>
    protected void LoadToFirstFrame()
    {
        world!.Scenes.Load(scene);
        world.Step();
    }

    /// <summary>
    /// The busiest frame's world: a fresh one on a phone with the level loaded and <paramref name="frames"/> frames run
    /// in all, its first included, so that the level's opening has run out.
    /// </summary>
    protected World OpenOnPhone(int frames)
    {
        world = OpenWorld();
        world.App.Platform = RuntimePlatform.Android;
        LoadToFirstFrame();
        for (var i = 1; i < frames; i++) world.Step();
        return world;
    }

    /// <summary>A world of the shipped game as a released build runs it, without assertions.</summary>
    protected World OpenWorld()
    {
        var opened = ShippedGameWorld.Open(roots);
        KLDebug.SetAssertsEnabled(false);
        return opened;
    }
}
