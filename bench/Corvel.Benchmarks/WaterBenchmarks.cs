using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the boat's water alone, and what it allocates: a 128 × 128 ripple surface, the scene's size, with
/// its random drops falling, stepping its field and writing its normal map, in the encoding of each platform.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class WaterBenchmarks : WorldBenchmark
{
    [Params(RuntimePlatform.Android, RuntimePlatform.IPhonePlayer)]
    public RuntimePlatform Platform;

    private WaveSimulation wave = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.App.Platform = Platform;
        world.Scenes.Load("Bench", b =>
        {
            var water = b.Object("Water");
            b.Add<MeshRenderer>(water, r => r.SharedMaterial = new Material(new Shader("Water", "_BumpMap")));
            b.Add<TouchInterface>(water);
            wave = b.Add<WaveSimulation>(water, w => w.TextureSize = 128);
        });
        // Long enough for the drops to ripple the whole surface.
        for (var i = 0; i < 300; i++) Frame();
        if (wave.TargetTexture is not { ApplyCount: > 200 }) throw new InvalidOperationException("The water is not drawing its normal map.");
    }

    [Benchmark(Description = "frame: 128 × 128 water, stepped and drawn")]
    public void Frame() => world.Step();
}
