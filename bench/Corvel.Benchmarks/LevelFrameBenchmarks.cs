using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>One steady frame of a level-sized world with one or all three of its cameras on, and what it allocates.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private LevelSizedWorld level = null!;

    /// <summary>How many of the level's cameras render.</summary>
    [Params(1, LevelSizedWorld.Cameras)]
    public int CamerasOn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = LevelSizedWorld.OpenLoaded();
        var cameras = level.World.FindObjectsOfType<Camera>();
        for (var i = CamerasOn; i < cameras.Count; i++) cameras[i].Enabled = false;
        for (var i = 0; i < 10; i++) level.World.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void Frame() => level.World.Step();
}
