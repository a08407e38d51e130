using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The frames of a level-sized world that unlock an achievement and that write the profile (as completing a level
/// does both), against a quiet frame of the same world: the frame hands the new file to the writer thread and goes
/// on. For comparison, the same frames with the file written on the frame, flushed to the disk, as they were before.
/// Each iteration unlocks the game's seven achievements afresh; the writes it handed over land before the next.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DiskFrameBenchmarks
{
    private const int Achievements = 7;

    private LevelSizedWorld level = null!;
    private SocialPlatformManager social = null!;
    private string gamesFile = null!;
    private byte[] gamesContent = null!;
    private string slotFile = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        level = LevelSizedWorld.OpenLoaded();
        social = SocialPlatformManager.Instance!;
        social.Initialise();
        gamesFile = Path.Combine(level.World.App.PersistentDataPath, LocalGamesService.FileName);
        slotFile = Path.Combine(level.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        level.World.Writer.WaitUntilIdle();
        gamesContent = File.ReadAllBytes(gamesFile);
        level.Slots.SaveActiveSlotOptions(false);
        level.World.Writer.WaitUntilIdle();
    }

    /// <summary>A service that has unlocked nothing yet, signed in; the writes of the last iteration have landed.</summary>
    [IterationSetup(Targets = [nameof(UnlockFrame), nameof(UnlockHandOver)])]
    public void FreshService()
    {
        level.World.Writer.WaitUntilIdle();
        if (File.Exists(gamesFile)) File.Delete(gamesFile);
        social.Service = new LocalGamesService(level.World.App.PersistentDataPath, level.World.Log, level.World.Writer);
        social.Initialise();
        level.World.Writer.WaitUntilIdle();
        next = 0;
    }

    [IterationCleanup]
    public void Landed() => level.World.Writer.WaitUntilIdle();

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark(Baseline = true)]
    [InvocationCount(Achievements, 1)]
    public void QuietFrame() => level.World.Step();

    [Benchmark]
    [InvocationCount(Achievements, 1)]
    public void UnlockFrame()
    {
        social.SetAchievementComplete(SocialPlatformManager.AchievementNames[next++]);
        level.World.Step();
    }

    [Benchmark]
    [InvocationCount(Achievements, 1)]
    public void ProfileWriteFrame()
    {
        level.Slots.SaveActiveSlotOptions(false);
        level.World.Step();
    }

    /// <summary>The unlock alone, without the rest of its frame: what the frame spends on the disk's behalf.</summary>
    [Benchmark]
    [InvocationCount(Achievements, 1)]
    public void UnlockHandOver() => social.SetAchievementComplete(SocialPlatformManager.AchievementNames[next++]);

    /// <summary>The profile write alone, without the rest of its frame.</summary>
    [Benchmark]
    [InvocationCount(Achievements, 1)]
    public void ProfileHandOver() => level.Slots.SaveActiveSlotOptions(false);

    /// <summary>The achievement file replaced and flushed on the frame, as before.</summary>
    [Benchmark]
    [InvocationCount(Achievements, 1)]
    public void UnlockWrittenOnTheFrame()
    {
        AtomicFile.WriteAllBytes(gamesFile, gamesContent);
        level.World.Step();
    }

    /// <summary>The profile's slot file written and flushed on the frame, as before.</summary>
    [Benchmark]
    [InvocationCount(Achievements, 1)]
    public void ProfileWrittenOnTheFrame()
    {
        SaveManager.SerialiseToFile(slotFile, level.Slots.GetActiveSlot(), null);
        level.World.Step();
    }
}
