using Corvel.Engine;
using static Corvel.Game.SlotManager;

namespace Corvel.Game.Tests.Foundation;

/// <summary>What a slot reload makes of a profile file it cannot read, by where the file lies and why.</summary>
public sealed class SlotLoadingTests
{
    public enum Case
    {
        /// <summary>A damaged local file while the cloud store is unavailable: given up, so the slot is free again.</summary>
        UnreadableLocalFile,

        /// <summary>A good local file, but no decompressor to read it with: kept, since that says nothing of the file.</summary>
        LocalFileWithoutTheDecompressor,

        /// <summary>A damaged file in the cloud directory while the cloud store is available: kept, for the cloud store to mend.</summary>
        UnreadableCloudFile,
    }

    [Theory]
    [InlineData(Case.UnreadableLocalFile, false, FileDownloadFlags.NoFile, 0)]
    [InlineData(Case.LocalFileWithoutTheDecompressor, true, FileDownloadFlags.Downloaded, 1)]
    [InlineData(Case.UnreadableCloudFile, true, FileDownloadFlags.Downloaded, 1)]
    public void An_unreadable_profile_file_is_deleted_only_when_it_is_local_and_the_decompressor_is_there(
        Case kind, bool kept, FileDownloadFlags status, int freeSlot)
    {
        using var sw = new SaveWorld(cloud: kind == Case.UnreadableCloudFile);
        var path = kind == Case.UnreadableCloudFile ? sw.CloudSlotPath(0) : sw.LocalSlotPath(0);
        switch (kind)
        {
            case Case.UnreadableLocalFile:
                File.WriteAllBytes(path, [1, 2, 3]);
                break;
            case Case.LocalFileWithoutTheDecompressor:
                sw.WriteProfile(path, new PlayerSlot("Kept") { MaxLevelCompleted = 2, CurrentLevel = 3 });
                Lzf.LibraryName = "liblzf-missing.so.9";
                break;
            case Case.UnreadableCloudFile:
                sw.Cloud!.PutRemoteFile(0, [1, 2, 3]);
                sw.Slots.PlayerSignedIn();
                break;
        }
        var before = File.ReadAllBytes(path);

        sw.Slots.ReloadAllSlotData();

        Assert.Equal(kept, File.Exists(path));
        if (kept) Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Null(sw.Slots.Slots[0]);
        Assert.Equal(status, sw.Slots.SlotDownloadStatus[0]);
        Assert.Equal(freeSlot, sw.Slots.GetFreeSlotIndex());
        var deleted = "Deleted the unreadable save file " + path + ", so that its slot can be used again";
        Assert.Equal(kept ? [] : [deleted], sw.Tw.Warnings.Where(w => w.StartsWith("Deleted", StringComparison.Ordinal)));
    }
}

/// <summary>A reload of every slot asked for while a profile is active, as the slot list does when a file changes.</summary>
public sealed class SlotReloadWhileActiveTests
{
    [Fact]
    public void A_reload_of_every_slot_while_a_profile_is_active_reads_them_all_again()
    {
        using var sw = new SaveWorld();
        sw.WriteProfile(sw.LocalSlotPath(0), new PlayerSlot("Ada"));
        sw.WriteProfile(sw.LocalSlotPath(1), new PlayerSlot("Bo"));
        sw.Slots.ReloadAllSlotData();
        sw.Slots.SetActiveSlotIndex(0);

        sw.Slots.ReloadAllSlotData();
        sw.Tw.Step(3);

        Assert.True(sw.Slots.SlotDataLoaded, "the load waited for slots it never refreshed");
        Assert.Equal(["Ada", "Bo"], sw.Slots.Slots.Where(s => s is not null).Select(s => s!.SlotName));
        Assert.False(sw.Slots.DoesAnyFileNeedReloading());
        Assert.Equal(2, sw.Slots.GetNumActiveSlots());
    }
}
