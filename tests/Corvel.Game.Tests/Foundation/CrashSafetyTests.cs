/*
 * Checks that a slot file stays readable when a write fails part way, when two writes overlap and
 * when the cache folder vanishes. Saves run on a worker thread and reach the disk through
 * FileLayer.Current, which the tests replace with a layer that fails at a named point, holds the
 * worker inside a write or records each operation. The replacement comes after the setup that must
 * succeed, and the tests then read the slot file back for both its profile and its level data.
 */
using Corvel.Engine;

namespace Corvel.Game.Tests.Foundation;

public sealed class CrashSafetyTests : IDisposable
{
    private readonly SaveWorld sw = new();

    /// <summary>
    /// The slot is named New so it can be told from the profile Old that some tests write first.
    /// The crate gives the level save a component record to look for.
    /// </summary>
    public CrashSafetyTests()
    {
        sw.ActivateNewSlot("New");
        sw.LoadLevel("Boat", b => b.Add<Crate>(b.Object("Crate")));
    }

    public void Dispose() => sw.Dispose();

    /// <summary>
    /// Asserts that the read succeeds, so each use also proves that the file is complete.
    /// </summary>
    private SlotManager.PlayerSlot? ReadProfile(int slot)
    {
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(sw.LocalSlotPath(slot), out var profile));
        return profile;
    }

    [Theory]
    [InlineData("after the temp file")]
    [InlineData("before the replace")]
    public void A_level_save_that_fails_part_way_leaves_the_previous_slot_file_readable(string failAt)
    {
        sw.WriteProfile(sw.LocalSlotPath(0), new SlotManager.PlayerSlot("Old"));
        // The layer fails one time: the second save below goes through the same object and
        // succeeds.
        var layer = new FailingFileLayer(failAt);
        FileLayer.Current = layer;

        sw.SaveAndWait(0);

        Assert.Equal(["Save thread has crashed: could not write " + sw.LocalSlotPath(0) + ": The disk is full"], sw.Tw.Errors);
        Assert.Equal("Old", ReadProfile(0)!.SlotName);
        // The old file has to be replaced and not deleted first, or a failure between the two
        // steps would leave no file.
        Assert.DoesNotContain(sw.LocalSlotPath(0), layer.Deleted);

        // The next save goes through and replaces the file.
        sw.SaveAndWait(0);
        Assert.Equal("New", ReadProfile(0)!.SlotName);
        Assert.False(File.Exists(Path.Combine(sw.Tw.World.App.TemporaryCachePath, "TempFile")));
    }

    [Theory]
    [InlineData("after the temp file")]
    [InlineData("before the replace")]
    public void A_profile_write_that_fails_part_way_leaves_the_previous_slot_file_readable(string failAt)
    {
        sw.WriteProfile(sw.LocalSlotPath(0), new SlotManager.PlayerSlot("Old"));
        FileLayer.Current = new FailingFileLayer(failAt);

        sw.Slots.SaveActiveSlotOptions(false);
        // The profile is written by the save thread too, so its error is there to check only after
        // this wait.
        sw.Saves.Saver.WaitForSaveComplete();

        Assert.Equal(["Save thread has crashed: could not write " + sw.LocalSlotPath(0) + ": The disk is full"], sw.Tw.Errors);
        Assert.Equal("Old", ReadProfile(0)!.SlotName);
    }

    [Fact]
    public void A_profile_write_asked_during_a_running_save_is_handed_over_at_once_and_lands_after_it()
    {
        var layer = new GatedFileLayer();
        FileLayer.Current = layer;
        sw.Saves.RequestSave(0);
        sw.Tw.Step();
        // Returns once the worker is inside its write, which guarantees that the calls below
        // overlap a running save.
        layer.WaitUntilHeld();

        sw.Slots.SetActiveSlotMaxLevelCompleted(2);
        sw.Slots.SetActiveSlotCurrentLevel(3);
        // Returns while the level save is still held inside its write: the frame does not wait for the disk.
        sw.Slots.SaveActiveSlotOptions(false);
        sw.Tw.Step();
        // One event so far: the second write is queued behind the first and has not begun.
        Assert.Equal(["worker writes"], layer.Events);
        // Holding ends before the signal is given, so the second write is not stopped in its turn
        // and the wait below can finish.
        layer.Hold = false;
        layer.Released.Set();
        sw.Saves.Saver.WaitForSaveComplete();

        Assert.Equal(["worker writes", "worker replaced Slot_0.save", "worker writes", "worker replaced Slot_0.save"], layer.Events);
        var profile = ReadProfile(0)!;
        Assert.Equal((2, 3), (profile.MaxLevelCompleted, profile.CurrentLevel));
        // Passing false writes the profile without level data, and as this write lands last it
        // decides what the file holds.
        Assert.Null(SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0)));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_profile_write_that_keeps_level_data_keeps_what_the_running_save_wrote()
    {
        sw.Tw.World.Find("Crate")!.GetComponent<Crate>()!.Count = 8;
        var layer = new GatedFileLayer();
        FileLayer.Current = layer;
        sw.Saves.RequestSave(0);
        sw.Tw.Step();
        layer.WaitUntilHeld();

        sw.Slots.GetActiveSlot()!.Options!.Volume = 3;
        // The level data to keep is not on disk yet. Reading the file at this moment would miss
        // the count of 8, so the keeping must take place after the held save has landed.
        sw.Slots.SaveActiveSlotOptions(true);
        layer.Hold = false;
        layer.Released.Set();

        // No explicit wait precedes the read, so these checks also rely on reading to come after
        // the queued writes.
        Assert.Equal(3, ReadProfile(0)!.Options!.Volume);
        var record = SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0))!.Components.OfType<Crate.CrateSaveData>().Single();
        Assert.Equal(8, record.SaveableFields.Single(f => f.Name == "Count").Data);
    }

    [Fact]
    public void A_reset_during_a_running_save_leaves_a_readable_slot_without_level_data()
    {
        sw.Slots.SetActiveSlotMaxLevelCompleted(4);
        var layer = new GatedFileLayer();
        FileLayer.Current = layer;
        sw.Saves.RequestSave(0);
        sw.Tw.Step();
        layer.WaitUntilHeld();

        // The reset blocks this thread until the running save is done, so another thread has to
        // release the worker. It does so once this thread is blocked, which keeps the two
        // operations overlapping.
        var release = layer.ReleaseWhenBlocked(Thread.CurrentThread);
        sw.Slots.ResetActiveSlotAndCreateSaveFile();
        release.Join();

        var profile = ReadProfile(0)!;
        // A reset keeps the name and sets both levels back to -1; the 4 set above makes the change
        // visible.
        Assert.Equal(("New", -1, -1), (profile.SlotName, profile.MaxLevelCompleted, profile.CurrentLevel));
        Assert.Null(SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0)));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_reset_replaces_the_profile_in_one_step_so_a_reset_cut_short_keeps_the_old_one()
    {
        sw.Slots.SetActiveSlotMaxLevelCompleted(4);
        sw.SaveAndWait(0);
        var layer = new FailingFileLayer("before the replace");
        FileLayer.Current = layer;

        sw.Slots.ResetActiveSlotAndCreateSaveFile();
        sw.Saves.Saver.WaitForSaveComplete();
        Assert.Equal(["Save thread has crashed: could not write " + sw.LocalSlotPath(0) + ": The disk is full"], sw.Tw.Errors);
        Assert.Equal(4, ReadProfile(0)!.MaxLevelCompleted);
        // The level data survives along with the profile, so the failed reset changed nothing at
        // all.
        Assert.NotNull(SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0)));

        sw.Slots.ResetActiveSlotAndCreateSaveFile();
        Assert.Equal(("New", -1), (ReadProfile(0)!.SlotName, ReadProfile(0)!.MaxLevelCompleted));
        Assert.Null(SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0)));
        // Covers both resets: neither the failed nor the successful one deletes a file.
        Assert.Empty(layer.Deleted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_temp_file_lies_on_the_slots_file_system_and_the_slot_folder_is_flushed_after_the_replace(bool cacheOnSlotFileSystem)
    {
        var layer = new RecordingFileLayer(cacheOnSlotFileSystem);
        FileLayer.Current = layer;
        sw.SaveAndWait(0);
        sw.Slots.SaveActiveSlotOptions(true);
        sw.Saves.Saver.WaitForSaveComplete();

        var folder = sw.LocalDirectory;
        // A file can be swapped in by a rename only within one file system, so the temp file moves
        // to the slot folder when the cache lies elsewhere.
        var temp = Path.Combine(cacheOnSlotFileSystem ? sw.Tw.World.App.TemporaryCachePath : folder, "TempFile");
        // The order matters: the new data is complete before it takes the slot's name, and
        // flushing the folder afterwards makes the rename itself last through a power cut.
        string[] write = ["write " + temp, "replace " + temp + " with Slot_0.save", "flush " + folder];
        // The sequence appears twice, for the level save and for the profile write that follows.
        Assert.Equal([.. write, .. write], layer.Events);
        Assert.False(File.Exists(temp));
        Assert.Equal("New", ReadProfile(0)!.SlotName);
        Assert.NotNull(SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0)));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_cache_folder_purged_while_the_game_runs_is_made_again_for_the_next_save()
    {
        sw.SaveAndWait(0);
        Directory.Delete(sw.Tw.World.App.TemporaryCachePath, recursive: true);

        sw.Tw.World.Find("Crate")!.GetComponent<Crate>()!.Count = 6;
        sw.SaveAndWait(0);
        sw.Tw.Step();
        // The folder is removed a second time because the profile write must recreate it as well
        // as the level save.
        Directory.Delete(sw.Tw.World.App.TemporaryCachePath, recursive: true);
        sw.Slots.SaveActiveSlotOptions(true);

        var record = SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0))!.Components.OfType<Crate.CrateSaveData>().Single();
        Assert.Equal(6, record.SaveableFields.Single(f => f.Name == "Count").Data);
        sw.Tw.AssertNoErrors();
    }
}
