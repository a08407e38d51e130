/*
 * Checks the slot store's rules for checkpoints, levels, names, profile comparison, and the
 * loading, creating and deleting of slots. Tests of the active slot mostly work on the dev slot,
 * which is active until an index is set. Loading tests first write profile files at chosen slot
 * paths, then call ReloadAllSlotData and read the slots and their download status. Reported
 * problems are part of the results, so many tests compare the exact errors, warnings and log lines
 * as well.
 */
using Corvel.Engine;
using static Corvel.Game.SlotManager;

namespace Corvel.Game.Tests.Foundation;

public sealed class SlotManagerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no test sees the
    /// slots or files of another.
    /// </summary>
    private readonly SaveWorld sw = new();

    public void Dispose() => sw.Dispose();

    private SlotManager Slots => sw.Slots;

    /// <summary>
    /// The checkpoints are simply the numbers 1 to the count, so two profiles built with the same
    /// count hold the same list. The default of -1 for both levels matches what a reset or cleared
    /// slot holds.
    /// </summary>
    private static PlayerSlot Profile(string name, int max = -1, int current = -1, int checkpoints = 0) => new(name)
    {
        MaxLevelCompleted = max,
        CurrentLevel = current,
        CheckpointsReached = Enumerable.Range(1, checkpoints).ToList(),
    };

    /// <summary>
    /// CheckpointsReached holds these hashes rather than the names, so a changed function would no
    /// longer match the checkpoints already recorded in a profile.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("abc", 1099313834)]
    public void The_checkpoint_hash_is_the_fixed_function_of_the_names_code_units(string name, int expected) =>
        Assert.Equal(expected, GetCheckpointHash(name));

    /// <summary>
    /// Hashing stops at the zero, so "ab\0cd" gives the hash of "ab". The last check shows that the
    /// third letter does count when no zero comes before it.
    /// </summary>
    [Fact]
    public void A_code_unit_0_ends_the_checkpoint_name()
    {
        Assert.Equal(GetCheckpointHash("ab"), GetCheckpointHash("ab\0cd"));
        Assert.Equal(GetCheckpointHash("abc"), GetCheckpointHash("abc\0d"));
        Assert.NotEqual(GetCheckpointHash("ab"), GetCheckpointHash("abc"));
    }

    /// <summary>
    /// The second call still logs the checkpoint's name, but then reports an error instead of
    /// adding the hash again, so the list keeps one entry.
    /// </summary>
    [Fact]
    public void Reaching_a_checkpoint_records_its_hash_once()
    {
        Slots.ActiveSlotReachedCheckpoint("abc");
        Slots.ActiveSlotReachedCheckpoint("abc");
        Assert.Equal([1099313834], Slots.GetDevSlot().CheckpointsReached);
        Assert.Equal(["Checkpoint: abc", "Checkpoint: abc"], sw.Tw.LogLines.Where(l => l.StartsWith("Checkpoint: ", StringComparison.Ordinal)));
        Assert.Equal(["Checkpoint already reached"], sw.Tw.Errors);
    }

    [Fact]
    public void Changing_the_current_level_clears_the_checkpoints_and_keeping_it_does_not()
    {
        Slots.SetActiveSlotCurrentLevel(2);
        Slots.ActiveSlotReachedCheckpoint("a");
        // Setting level 2 again is no change, so the checkpoint survives; only the move to 3
        // empties the list.
        Slots.SetActiveSlotCurrentLevel(2);
        Assert.Single(Slots.GetActiveSlot()!.CheckpointsReached);
        Slots.SetActiveSlotCurrentLevel(3);
        Assert.Empty(Slots.GetActiveSlot()!.CheckpointsReached);
        Slots.ActiveSlotReachedCheckpoint("b");
        // A reset puts the level back to -1, which is also a change of level, so checkpoint "b"
        // goes too.
        Slots.ResetActiveSlotCurrentLevel();
        Assert.Equal((-1, 0), (Slots.GetActiveSlotCurrentLevel(), Slots.GetDevSlot().CheckpointsReached.Count));
    }

    [Fact]
    public void Levels_below_zero_and_indices_out_of_range_are_reported_and_clamped()
    {
        // No index has been set yet, so these calls act on the dev slot. Both negative levels end
        // as 0, not as the -1 of a slot without progress, and index 12 ends as 8, the last slot.
        Slots.SetActiveSlotMaxLevelCompleted(-3);
        Slots.SetActiveSlotCurrentLevel(-1);
        Slots.SetActiveSlotIndex(12);
        Assert.Equal((0, 0), (Slots.GetDevSlot().MaxLevelCompleted, Slots.GetDevSlot().CurrentLevel));
        Assert.Equal(8, Slots.GetActiveSlotIndex());
        Assert.Equal(["SlotManager - SetActiveSlotMaxLevelCompleted. Level below zero: -3",
            "SlotManager - SetActiveSlotCurrentLevel. Level below zero: -1",
            "SlotManager.SetActiveSlotIndex - Index Out of range."], sw.Tw.Errors);
    }

    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst", true)]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnopqrst", false)]
    public void Slot_names_are_at_most_twenty_characters(string name, string stored, bool warns)
    {
        Slots.SetActiveSlotName(name);
        Assert.Equal(stored, Slots.GetDevSlot().SlotName);
        var warning = "SlotManager - SetActiveSlotName. Max Chars (20) exceeded: " + name;
        Assert.Equal(warns ? [warning] : [], sw.Tw.Warnings);
    }

    /// <summary>
    /// The first difference decides. In the first row both levels match and 5 checkpoints beat 4;
    /// in the third, 3 levels completed beat 2 although the current level is -1 and there are no
    /// checkpoints; in the fourth, current level 4 beats 3 despite 0 checkpoints against 9. Full
    /// equality is not greater.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5, 2, 3, 4, true)]
    [InlineData(2, 3, 4, 2, 3, 5, false)]
    [InlineData(3, -1, 0, 2, 3, 5, true)]
    [InlineData(2, 4, 0, 2, 3, 9, true)]
    [InlineData(2, 3, 4, 2, 3, 4, false)]
    public void Progress_compares_levels_completed_then_current_level_then_checkpoints(int m1, int c1, int k1, int m2, int c2, int k2, bool greater) =>
        Assert.Equal(greater, Profile("a", m1, c1, k1).IsGameProgressGreaterThan(Profile("a", m2, c2, k2)));

    [Fact]
    public void Profiles_are_equal_on_name_progress_checkpoint_count_and_options()
    {
        var a = Profile("Ada", 1, 2, 2);
        var b = Profile("Ada", 1, 2, 0);
        // The lists hold 1, 2 and 40, 50: only their lengths are compared, so the profiles still
        // count as equal.
        b.CheckpointsReached.AddRange([40, 50]);
        Assert.True(a.IsEqual(b));
        b.Options!.Volume = 4;
        Assert.False(a.IsEqual(b));
        // The names differ only in the case of one letter, which is enough to make the profiles
        // unequal.
        Assert.False(a.IsEqual(Profile("ada", 1, 2, 2)));
        Assert.True(new PlayerSlot { SlotName = "Ada" }.IsEqual(new PlayerSlot("Ada")));
    }

    [Fact]
    public void Options_clamp_the_volume()
    {
        var options = new PlayerOptions { Volume = 14 };
        Assert.Equal(10, options.Volume);
        options.Volume = -2;
        Assert.Equal(0, options.Volume);
    }

    [Fact]
    public void A_reload_without_the_cloud_reads_every_local_slot_file_at_once()
    {
        sw.WriteProfile(sw.LocalSlotPath(1), Profile("One", 0, 1));
        sw.WriteProfile(sw.LocalSlotPath(4), Profile("Four", 2, 3, 1));

        Slots.ReloadAllSlotData();

        // No frame is stepped in between: without the cloud the whole load ends within the call.
        Assert.True(Slots.IsSlotDataLoaded());
        Assert.Equal([null, "One", null, null, "Four", null, null, null, null], Slots.Slots.Select(s => s?.SlotName));
        Assert.Equal(FileDownloadFlags.Downloaded, Slots.SlotDownloadStatus[1]);
        Assert.Equal(FileDownloadFlags.NoFile, Slots.SlotDownloadStatus[0]);
        // GetNthActiveSlotIndex counts occupied slots only. With slots 1 and 4 filled, 0 gives 1,
        // 1 gives 4, and 2 gives -1 because there is no third.
        Assert.Equal((2, 1, 4), (Slots.GetNumActiveSlots(), Slots.GetNthActiveSlotIndex(0), Slots.GetNthActiveSlotIndex(1)));
        Assert.Equal((-1, 1), (Slots.GetNthActiveSlotIndex(2), Slots.GetFirstActiveSlotIndexIfLoadedOk()));
        Assert.True(Slots.DoesSlotNameExist("Four"));
        Assert.False(Slots.DoesSlotNameExist("four"));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void New_slots_go_to_free_indices_until_there_are_none()
    {
        sw.WriteProfile(sw.LocalSlotPath(0), Profile("Zero"));
        Slots.ReloadAllSlotData();
        // Slot 0 is taken by the loaded file, so eight of the nine calls fill 1 to 8 and the last
        // gets -1.
        var created = Enumerable.Range(0, 9).Select(i => Slots.CreateSlot("P" + i)).ToList();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, -1], created);
        // Creating a slot fills it in memory only; its file waits for a save.
        Assert.False(File.Exists(sw.LocalSlotPath(1)));
    }

    [Fact]
    public void A_file_of_another_version_keeps_its_slot_empty_and_not_free()
    {
        var bytes = File.ReadAllBytes(WriteAndGet(sw.LocalSlotPath(0), Profile("Old")));
        // The file is compressed, so its first byte can be changed only after decompression, and
        // the result has to be compressed again to get past the decompressor and reach the version
        // check.
        var raw = Lzf.Decompress(bytes);
        raw[0] = 3;
        File.WriteAllBytes(sw.LocalSlotPath(0), Lzf.Compress(raw));

        Slots.ReloadAllSlotData();
        Assert.Null(Slots.Slots[0]);
        Assert.Equal(FileDownloadFlags.IncorrectVersion, Slots.SlotDownloadStatus[0] & ~FileDownloadFlags.Downloaded);
        // Slot 0 holds no profile, yet the free index is 1: a new profile must not take the place
        // of a file that could not be read for its version.
        Assert.Equal(1, Slots.GetFreeSlotIndex());
        Assert.Contains("Failed to load slot0", sw.Tw.Errors);
    }

    [Fact]
    public void Of_two_equal_profiles_the_one_at_the_higher_index_is_deleted_with_its_file()
    {
        // Slots 2 and 6 match in full, while slot 7 differs from them in name alone and so must
        // survive.
        sw.WriteProfile(sw.LocalSlotPath(2), Profile("Twin", 1, 2));
        sw.WriteProfile(sw.LocalSlotPath(6), Profile("Twin", 1, 2));
        sw.WriteProfile(sw.LocalSlotPath(7), Profile("Other", 1, 2));
        Slots.ReloadAllSlotData();
        Assert.Equal("Twin", Slots.Slots[2]!.SlotName);
        Assert.Null(Slots.Slots[6]);
        Assert.False(File.Exists(sw.LocalSlotPath(6)));
        Assert.True(File.Exists(sw.LocalSlotPath(7)));
        Assert.Contains("Equivalent slot found", sw.Tw.LogLines);
    }

    [Fact]
    public void Deleting_the_active_slot_leaves_no_slot_active()
    {
        sw.WriteProfile(sw.LocalSlotPath(3), Profile("Three"));
        Slots.ReloadAllSlotData();
        Slots.SetActiveSlotIndex(3);
        Slots.DeleteSlot(3);
        // The index becomes -1 rather than moving on to another slot.
        Assert.Equal(-1, Slots.GetActiveSlotIndex());
        Assert.Null(Slots.Slots[3]);
        Assert.False(File.Exists(sw.LocalSlotPath(3)));
    }

    [Fact]
    public void Saving_the_active_slot_is_asked_for_in_story_mode_only()
    {
        sw.ActivateNewSlot("Ada");
        // The first call must leave no request behind, so that the request seen after the switch
        // to story mode can only come from the second call.
        sw.Flow.GameMode = CorvelStateManager.eGameMode.GameModeFreeplay;
        Slots.SaveActiveSlot();
        Assert.False(sw.Saves.SaveRequested);
        sw.Flow.GameMode = CorvelStateManager.eGameMode.GameModeStory;
        Slots.SaveActiveSlot();
        Assert.Equal((true, 0), (sw.Saves.SaveRequested, sw.Saves.RequestedSlotIndex));
    }

    [Fact]
    public void Profiles_are_not_read_while_the_save_thread_writes()
    {
        sw.WriteProfile(sw.LocalSlotPath(0), Profile("Zero"));
        sw.LoadLevel("Boat", b => b.Add<Switch>(b.Object("Door")));
        // The layer takes the thread that constructs it as the main one and holds only writes from
        // other threads, so it has to be made here on the test's thread. It is installed after the
        // profile file was written.
        var layer = new GatedFileLayer();
        FileLayer.Current = layer;
        sw.Saves.RequestSave(1);
        sw.Tw.Step();
        // Without this wait the reload could run before the save thread has entered its write, and
        // the test would prove nothing.
        layer.WaitUntilHeld();

        Slots.ReloadAllSlotData();
        Assert.False(Slots.IsSlotDataLoaded());

        layer.Released.Set();
        sw.Saves.Saver.WaitForSaveComplete();
        // The reload asked for earlier is still pending; it finishes in a frame after the write
        // has ended, with no second call.
        sw.Tw.Step();
        Assert.True(Slots.IsSlotDataLoaded());
        Assert.Equal("Zero", Slots.Slots[0]!.SlotName);
    }

    [Fact]
    public void A_second_slot_store_is_reported()
    {
        // SaveWorld already holds a slot store, so this one is the second.
        sw.Tw.Create<SlotManager>("Another");
        Assert.Equal(["Trying to create a 2nd SlotManager"], sw.Tw.Errors);
    }

    /// <summary>
    /// Returns the path it was given, so that writing a profile and reading its bytes back fit in
    /// one expression.
    /// </summary>
    private static string WriteAndGet(string path, PlayerSlot profile)
    {
        SaveManager.SerialiseToFile(path, profile, null);
        return path;
    }
}
