using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the lab's ferrofluid alone, and what it allocates: its 48 × 48 surface reshaped towards a blend of
/// two patterns while its face has focus, with its ripple and its normals recalculated.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FerroFluidBenchmarks : WorldBenchmark
{
    private PuzzleItemFerroFluid fluid = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load("Bench", b =>
        {
            var fluidObject = b.Object("Fluid");
            fluid = b.Add<PuzzleItemFerroFluid>(fluidObject, f =>
            {
                (f.PuzzleState, f.SolutionIndex) = (PuzzleItemBase.PuzzleStates.Active, 16);
                f.Maps = [new PuzzleItemFerroFluid.FerroMap { BaseMap = LabDeviceBenchmarks.Patterns() }];
            });
            b.Add<MeshFilter>(fluidObject, m => m.SharedMesh = LabDeviceBenchmarks.Surface());
        });
        world.Step(2);
        fluid.SetInnerSliderValue(3);
        fluid.SetOuterSliderValue(9);
        fluid.SetFaceHasFocus(true);
        for (var i = 0; i < 120; i++) Frame();
        if (!fluid.Enabled) throw new InvalidOperationException("The fluid is not moving.");
    }

    [Benchmark(Description = "frame: the ferrofluid's 48 × 48 surface reshaped towards a blend")]
    public void Frame() => world.Step();
}
