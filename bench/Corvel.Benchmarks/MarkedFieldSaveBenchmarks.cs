using BenchmarkDotNet.Attributes;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The main thread's part of a save on the level-sized world, whose 220 pieces each keep four marked fields (a
/// float, a bool, an int, a vector): the collect of every record as the level stands, the collect while every
/// piece turns (each save meets new values), and putting the marked fields of those records back, as a load does.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MarkedFieldSaveBenchmarks
{
    private LevelSizedWorld level = null!;
    private LevelSizedWorld.LevelPiece[] pieces = null!;
    private (SaveableComponent Owner, SaveableComponent.ComponentSaveBase Record)[] records = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = LevelSizedWorld.OpenLoaded();
        pieces = level.World.FindObjectsOfType<LevelSizedWorld.LevelPiece>().ToArray();
        level.Saves.CollectSaveData(LevelSizedWorld.SceneName);
        records = level.Saves.Savers.Values.Select(s => (s, s.Data!)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public object Collect() => level.Saves.CollectSaveData(LevelSizedWorld.SceneName);

    [Benchmark]
    public object CollectWhileTurning()
    {
        foreach (var piece in pieces)
        {
            piece.Angle += 1f;
            piece.Step++;
        }
        return level.Saves.CollectSaveData(LevelSizedWorld.SceneName);
    }

    /// <summary>The marked fields of every record put back into their components.</summary>
    [Benchmark]
    public void LoadMarkedFields()
    {
        foreach (var (owner, record) in records) owner.LoadAttributeData(record, 1);
    }
}
