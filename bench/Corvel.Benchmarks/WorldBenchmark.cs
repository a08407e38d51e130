using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>A benchmark over one world with its own data folder, which is removed afterwards.</summary>
public abstract class WorldBenchmark
{
    private string root = null!;

    protected World world = null!;

    /// <summary>Starts the world; call it first in the benchmark's setup.</summary>
    protected void OpenWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions { DataRoot = root, RandomSeed = 1 });
        world.Log.Capture = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
