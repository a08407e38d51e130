/*
 * Exercises saving through a cloud store, from sign-in and download to conflict resolution, upload
 * and alerts, using the real serialiser on files in a temporary world. A test puts bytes made by
 * FileOf into the fake store as remote files or conflicting versions, then signs in and loads, or
 * plays a level and steps frames. It then checks slots, download flags, log lines and the store's
 * record of uploads and resolutions. The store and the slot manager both hang off the one
 * SaveWorld field, so the remote files must be in place before the sign-in that fetches them.
 */
using Corvel.Engine;
using static Corvel.Game.SlotManager;

namespace Corvel.Game.Tests.Foundation;

public sealed class CloudSaveTests : IDisposable
{
    private readonly SaveWorld sw = new(cloud: true);

    public void Dispose() => sw.Dispose();

    private FileSystemCloudStore Cloud => sw.Cloud!;

    /// <summary>
    /// The defaults describe an untouched profile: -1 for both levels and an empty checkpoint list.
    /// A checkpoint count of 4 becomes the list 1, 2, 3, 4, so tests can rank two profiles by list
    /// length alone.
    /// </summary>
    private static PlayerSlot Profile(string name, int max = -1, int current = -1, int checkpoints = 0) => new(name)
    {
        MaxLevelCompleted = max,
        CurrentLevel = current,
        CheckpointsReached = Enumerable.Range(1, checkpoints).ToList(),
    };

    /// <summary>
    /// Gets its bytes by writing the profile with the game's own serialiser and reading the file
    /// back, so the fake store holds what a real device would have uploaded. The scratch file is
    /// reused by each call, which is why the bytes are returned and not the path.
    /// </summary>
    private byte[] FileOf(PlayerSlot profile)
    {
        var path = Path.Combine(sw.Tw.DataRoot, "scratch.save");
        SaveManager.SerialiseToFile(path, profile, null);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Ignores the result code of the read, so a file that cannot be read shows up in the caller as
    /// a missing or wrong profile rather than as a failed assertion here.
    /// </summary>
    private PlayerSlot? ReadProfile(string path)
    {
        SaveManager.DeserialisePlayerSlotFromFile(path, out var profile);
        return profile;
    }

    /// <summary>Signs in, fetches every slot file and reads the profiles, as after a sign-in at start-up.</summary>
    private void SignInAndLoad()
    {
        sw.Slots.PlayerSignedIn();
        sw.Slots.ReloadAllSlotData();
    }

    [Fact]
    public void Signed_out_every_cloud_call_gives_its_fallback()
    {
        // The world starts signed in, as the next test gets the cloud directory without any
        // sign-in, so the signed-out state has to be made first.
        sw.Social.Service.SignOut();
        Assert.False(CloudSave.IsCloudAvailable());
        Assert.Null(CloudSave.PrepareFileForRead(sw.CloudSlotPath(0)));
        // With no alert possible the answer is true, so code that waits for the dismissal is not
        // held up.
        Assert.True(CloudSave.SaveChangedAlertDismissed());
        Assert.Null(CloudSave.GetFileConflictingVersions(0, sw.CloudSlotPath(0)));
        Assert.False(CloudSave.DisplaySaveChangedAlert("a", "b", "c"));
        // A real local file exists before the move is asked for, so the empty upload list is due
        // to the sign-out and not to a missing source.
        File.WriteAllBytes(sw.LocalSlotPath(0), FileOf(Profile("Local")));
        CloudSave.MoveFileToCloud(0, sw.LocalSlotPath(0));
        Assert.Empty(Cloud.Uploads);
        Assert.Equal(sw.LocalDirectory, SaveManager.GetCloudOrLocalSaveBaseDirectory());
    }

    [Fact]
    public void Cloud_paths_are_those_in_the_cloud_directory_or_with_ubiquity()
    {
        Assert.True(CloudSave.IsCloudPath(sw.CloudSlotPath(3)));
        // This path lies outside the store's cloud directory and counts through its Ubiquity
        // folder alone.
        Assert.True(CloudSave.IsCloudPath("/somewhere/Ubiquity/Slot_0.save"));
        Assert.False(CloudSave.IsCloudPath(sw.LocalSlotPath(3)));
        Assert.Equal(Cloud.CloudDirectory, SaveManager.GetCloudOrLocalSaveBaseDirectory());
    }

    /// <summary>
    /// Each field is a decimal length, a bar and that many characters, with nothing between fields:
    /// 6|Tablet is followed directly by 10|2013-05-04. A length of 0 is a valid empty field, as in
    /// the second version's date. The last three rows cover damaged text: a version that ends after
    /// two fields, a length of 9 with five characters left, and a length that is no number. Each
    /// drops the version it occurs in and keeps the complete ones before it.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("6|Tablet10|2013-05-0418|/cloud/Slot_0.save3|a1b", 1)]
    [InlineData("6|Tablet10|2013-05-0418|/cloud/Slot_0.save3|a1b5|Phone0|1|x2|id", 2)]
    [InlineData("6|Tablet10|2013-05-0418|/cloud/Slot_0.save3|a1b5|Phone0|", 1)]
    [InlineData("6|Tablet10|2013-05-0418|/cloud/Slot_0.save3|a1b9|Phone", 1)]
    [InlineData("x|Tablet", 0)]
    public void Conflicting_versions_read_as_length_prefixed_fields_four_to_a_version(string text, int count)
    {
        var versions = CloudSave.ParseConflictingVersions(text);
        Assert.Equal(count, versions.Count);
        // An empty result has no first version to compare.
        if (count == 0) return;
        Assert.Equal(("Tablet", "2013-05-04", "/cloud/Slot_0.save", "a1b"),
            (versions[0].Device, versions[0].Date, versions[0].FilePath, versions[0].ResolvedFileId));
        if (count == 2) Assert.Equal(("Phone", "", "x", "id"), (versions[1].Device, versions[1].Date, versions[1].FilePath, versions[1].ResolvedFileId));
    }

    [Fact]
    public void After_sign_in_the_cloud_copies_are_fetched_and_read()
    {
        Cloud.PutRemoteFile(2, FileOf(Profile("Remote", 1, 2)));
        SignInAndLoad();
        Assert.Equal("Remote", sw.Slots.Slots[2]!.SlotName);
        Assert.Equal(FileDownloadFlags.Downloaded, sw.Slots.SlotDownloadStatus[2]);
        // Slot 0 has no remote file, and that is told apart from a download still to come.
        Assert.Equal(FileDownloadFlags.NoFile, sw.Slots.SlotDownloadStatus[0]);
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void Profiles_wait_for_the_downloads_unless_the_load_is_forced()
    {
        // Holds the downloads open, so the reload meets a slot whose file is still on its way and
        // must leave the data unloaded.
        Cloud.CompleteDownloadsAtOnce = false;
        Cloud.PutRemoteFile(1, FileOf(Profile("Remote")));
        SignInAndLoad();
        Assert.False(sw.Slots.IsSlotDataLoaded());
        Assert.True(sw.Slots.IsDownloadFlagSet(1, FileDownloadFlags.Downloading));

        Cloud.FinishDownloads();
        // Finishing the downloads does not load the profiles by itself; the step gives the slot
        // manager a frame in which to notice.
        sw.Tw.Step();
        Assert.True(sw.Slots.IsSlotDataLoaded());
        Assert.Equal("Remote", sw.Slots.Slots[1]!.SlotName);
    }

    [Fact]
    public void Of_conflicting_versions_the_first_with_the_most_progress_wins()
    {
        // All four copies agree on levels 2 and 3, so the checkpoint count decides. The remote
        // file and the Phone have 4, the Tablet and the Desktop 5; the tie at 5 goes to the Tablet
        // because it was added first.
        Cloud.PutRemoteFile(0, FileOf(Profile("Ada", 2, 3, 4)));
        Cloud.AddConflictingVersion(0, "Phone", "2013-05-01", FileOf(Profile("Ada", 2, 3, 4)));
        var winner = Cloud.AddConflictingVersion(0, "Tablet", "2013-05-02", FileOf(Profile("Ada", 2, 3, 5)));
        Cloud.AddConflictingVersion(0, "Desktop", "2013-05-03", FileOf(Profile("Ada", 2, 3, 5)));

        SignInAndLoad();

        Assert.Equal(5, sw.Slots.Slots[0]!.CheckpointsReached.Count);
        Assert.Equal([(0, winner)], Cloud.Resolutions);
        // The winner must also replace the file in the cloud directory, or the next load would
        // bring back the copy with 4 checkpoints.
        Assert.Equal(5, ReadProfile(sw.CloudSlotPath(0))!.CheckpointsReached.Count);
        Assert.Contains("Trying to resolve file", sw.Tw.LogLines);
    }

    [Fact]
    public void A_version_of_another_profile_moves_to_the_first_free_slot()
    {
        // Fills slots 0 to 3 and then 5, which leaves 4 as the first free slot.
        for (var i = 0; i < 4; i++) Cloud.PutRemoteFile(i, FileOf(Profile("P" + i)));
        Cloud.PutRemoteFile(5, FileOf(Profile("Red")));
        var red = Cloud.AddConflictingVersion(5, "Phone", "d1", FileOf(Profile("Red", 1, 1)));
        // Blue is further on than Red, but progress is compared between profiles of the same name.
        // Blue therefore does not beat Red in slot 5; it is kept as a separate profile.
        Cloud.AddConflictingVersion(5, "Tablet", "d2", FileOf(Profile("Blue", 4, 4)));

        SignInAndLoad();

        Assert.Equal("Red", sw.Slots.Slots[5]!.SlotName);
        Assert.Equal("Blue", sw.Slots.Slots[4]!.SlotName);
        Assert.Equal("Blue", ReadProfile(sw.CloudSlotPath(4))!.SlotName);
        // The moved profile needs an upload of its own, since the store has no file for slot 4
        // yet.
        Assert.Contains((4, sw.CloudSlotPath(4)), Cloud.Uploads);
        Assert.Equal([(5, red)], Cloud.Resolutions);
        Assert.Equal(FileDownloadFlags.Downloaded, sw.Slots.SlotDownloadStatus[4]);
    }

    [Fact]
    public void A_slot_that_keeps_conflicting_is_resolved_five_times()
    {
        // The store goes on reporting the same conflicts after each resolution, which would loop
        // without end if the loader set no limit.
        Cloud.ResolveClearsConflicts = false;
        Cloud.PutRemoteFile(0, FileOf(Profile("Ada")));
        Cloud.AddConflictingVersion(0, "Phone", "d1", FileOf(Profile("Ada", 1)));
        Cloud.AddConflictingVersion(0, "Tablet", "d2", FileOf(Profile("Ada", 2)));
        sw.Slots.PlayerSignedIn();
        sw.Slots.UpdateSlotDownloadStatus(true);

        sw.Slots.LoadAllSlotData();

        Assert.Equal(5, Cloud.Resolutions.Count);
        // Giving up still leaves a usable slot: the winner of the rounds, with level 2 against 1
        // and -1, is loaded, and the trouble is reported as a single error.
        Assert.Equal(2, sw.Slots.Slots[0]!.MaxLevelCompleted);
        Assert.Equal(["AutoResolveSlot called 5 times, something's wrong.  Bailing out of loop"], sw.Tw.Errors);
    }

    [Fact]
    public void A_version_of_another_file_version_stops_the_resolution()
    {
        Cloud.PutRemoteFile(0, FileOf(Profile("Ada")));
        Cloud.AddConflictingVersion(0, "Phone", "d1", FileOf(Profile("Ada", 1)));
        // The version is in the first byte of the uncompressed data, so the file is unpacked,
        // changed and packed again. Changing the compressed bytes directly would damage the file
        // instead of giving it another version.
        var raw = Lzf.Decompress(FileOf(Profile("Ada", 2)));
        raw[0] = 1;
        Cloud.AddConflictingVersion(0, "Tablet", "d2", Lzf.Compress(raw));

        SignInAndLoad();
        Assert.Null(sw.Slots.Slots[0]);
        Assert.True(sw.Slots.IsDownloadFlagSet(0, FileDownloadFlags.IncorrectVersion));
        // The Phone version is readable and could have won, yet nothing is resolved: choosing a
        // winner while one version cannot be read might discard the better profile.
        Assert.Empty(Cloud.Resolutions);
    }

    [Fact]
    public void A_level_save_goes_straight_into_the_cloud_directory_and_is_not_handed_over_again()
    {
        sw.PlaySmallLevel();
        sw.SaveAndWait(0);
        Assert.True(File.Exists(sw.CloudSlotPath(0)));
        Assert.False(File.Exists(sw.LocalSlotPath(0)));
        // The file is already where the store keeps its copies, so saving alone must not trigger
        // an upload.
        Assert.Empty(Cloud.Uploads);
    }

    [Fact]
    public void A_newer_save_is_copied_to_the_cloud_at_the_first_frame_after_sixty_seconds()
    {
        sw.PlaySmallLevel();
        // Saving about ten seconds in shows where the interval starts: counted from the save, the
        // copy would come near 70 seconds and not just after 60.
        sw.Tw.RunUntil(() => sw.Tw.Time.Time >= 10f, 20f);
        sw.SaveAndWait(0);

        // The 70 second limit makes a missing copy fail at the assertion below instead of looping
        // on.
        while (Cloud.Uploads.Count == 0 && sw.Tw.Time.Time < 70f)
        {
            sw.Tw.Step();
            // The copy is made by the saver's thread, so each frame waits for it; otherwise the
            // upload could be seen some frames late.
            sw.Saves.Saver.WaitForSaveComplete();
        }
        Assert.Equal([(0, sw.CloudSlotPath(0))], Cloud.Uploads);
        var copiedAt = sw.Saves.LastTimeSavedToCloud;
        Assert.InRange(copiedAt, 60f, 60f + sw.Tw.Time.FrameLength);
        // The range check accepts exactly 60, so this line adds that the copy comes after it.
        Assert.True(copiedAt > 60f);

        // Nothing newer since: no further copy.
        sw.Tw.StepSeconds(65f);
        sw.Saves.Saver.WaitForSaveComplete();
        Assert.Single(Cloud.Uploads);
    }

    [Fact]
    public void Pausing_hands_the_active_slots_last_save_to_the_cloud_and_waits()
    {
        sw.PlaySmallLevel();
        sw.SaveAndWait(0);

        sw.Tw.World.SetApplicationPaused(true);

        // No step or wait comes between the pause and this check, so the upload has to be complete
        // when the pause call returns; a paused application may get no further frame.
        Assert.Equal([(0, sw.CloudSlotPath(0))], Cloud.Uploads);
        Assert.Equal(-1, sw.Saves.RequestedSlotIndex);
        Assert.False(sw.Saves.IsSaving());
        Assert.True(Cloud.HasRemoteFile(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_upload_offer_copies_only_local_profiles_without_a_cloud_copy(bool answer)
    {
        // Slot 0 exists locally alone, while slot 2 exists on both sides under different names, so
        // an overwrite of the cloud copy would show as LocalTwo.
        sw.WriteProfile(sw.LocalSlotPath(0), Profile("Local"));
        sw.WriteProfile(sw.LocalSlotPath(2), Profile("LocalTwo"));
        Cloud.PutRemoteFile(2, FileOf(Profile("Remote")));
        // The sign-in is marked as the player's own before it completes, as the offer is made
        // while completion is handled.
        sw.Slots.SignInInitiatedByPlayer();
        sw.Slots.PlayerSignedIn();

        Assert.Equal(("Upload to Cloud",
            "Would you like to upload locally saved profiles to Cloud storage?  This will not overwrite existing profiles in the Cloud.",
            "Yes", "No", "StateManager"), Cloud.LocalToCloudAlert);
        Assert.Contains("Display dialog if any local saves", sw.Tw.LogLines);

        Cloud.AnswerLocalToCloudAlert(answer);

        Assert.Equal(answer, File.Exists(sw.CloudSlotPath(0)));
        // Slot 2 is absent from the uploads even when the answer is yes.
        Assert.Equal(answer ? [(0, sw.CloudSlotPath(0))] : [], Cloud.Uploads);
        Assert.Equal("Remote", ReadProfile(sw.CloudSlotPath(2))!.SlotName);
        if (answer) Assert.Equal("Local", sw.Slots.Slots[0]!.SlotName);
    }

    [Fact]
    public void Without_local_profiles_no_upload_is_offered()
    {
        sw.Slots.SignInInitiatedByPlayer();
        sw.Slots.PlayerSignedIn();
        Assert.Null(Cloud.LocalToCloudAlert);
        Assert.Contains("No local saves found", sw.Tw.LogLines);
    }

    /// <summary>A level runs on slot 0; the cloud store then reports versions of its file.</summary>
    private void ConflictArrivesDuringLevel(params PlayerSlot[] versions)
    {
        sw.PlaySmallLevel();
        // Gives the running game a known rank of 1, so the tests can supply versions above or
        // below it.
        sw.Slots.GetActiveSlot()!.MaxLevelCompleted = 1;
        sw.SaveAndWait(0);
        foreach (var v in versions) Cloud.AddConflictingVersion(0, "Other", "d", FileOf(v));
        // Sets the flags by hand in place of a store notification, keeping the ones already set.
        // Nothing happens until the caller steps a frame, in which the save manager reads them.
        sw.Slots.SlotDownloadStatus[0] |= FileDownloadFlags.NeedsReload | FileDownloadFlags.NeedsResolving;
    }

    [Fact]
    public void A_winning_cloud_version_with_more_progress_ends_the_level_after_the_alert()
    {
        // Level 3 beats level 1 among the versions and then beats the running game's 1, so the
        // level being played is out of date.
        ConflictArrivesDuringLevel(Profile("Ada", 1), Profile("Ada", 3));
        sw.Tw.Step();
        Assert.True(sw.Saves.SaveChangedAlertDisplayed);
        Assert.Equal(("FE_SAVE_ALERT_TITLE", "FE_SAVE_ALERT_MESSAGE", "FE_SAVE_ALERT_MAINMENU_BUTTON"), Cloud.SaveChangedAlert);
        Assert.Equal(["SaveManager: Save file needs reloading", "SaveManager: Save file has conflicts", "Trying to resolve file",
            "SaveManager: Valid winning slot"], sw.Tw.LogLines.Where(l => l.Contains("SaveManager: ") || l == "Trying to resolve file"));

        // A save asked for while the alert is up must not be written over the winner. The steps
        // show that the game waits for the player, and the last assertion that the request is
        // dropped.
        sw.Saves.RequestSave(0);
        sw.Tw.Step(3);
        Assert.False(sw.Flow.IsInTransition());

        Cloud.DismissSaveChangedAlert();
        sw.Tw.Step();
        Assert.Equal((CorvelStateManager.eFrontEndMode.QuitLevelToSlotSelect, CorvelStateManager.eTransition.LoadFrontEnd),
            (sw.Flow.FeMode, sw.Flow.CurrentTransition));
        Assert.Equal((false, false, -1), (sw.Saves.SaveChangedAlertDisplayed, sw.Saves.SaveRequested, sw.Saves.RequestedSlotIndex));
    }

    [Fact]
    public void A_winning_cloud_version_with_less_progress_is_passed_over()
    {
        // The better version only equals the running game's completed level of 1 and has no
        // current level or checkpoints, so the player keeps playing and sees no alert.
        ConflictArrivesDuringLevel(Profile("Ada", 0), Profile("Ada", 1));
        sw.Tw.Step();
        Assert.False(sw.Saves.SaveChangedAlertDisplayed);
        Assert.Contains("SaveManager: Current game has more progress", sw.Tw.LogLines);
        Assert.False(sw.Slots.IsDownloadFlagSet(0, FileDownloadFlags.NeedsReload));
    }

    [Fact]
    public void A_winner_under_another_name_moves_play_to_an_equal_slot()
    {
        ConflictArrivesDuringLevel(Profile("Zed"));
        var ada = sw.Slots.GetActiveSlot()!;
        // Another slot with the same name and progress lets play go on there, although the file of
        // the active slot now belongs to Zed.
        sw.Slots.Slots[3] = new PlayerSlot(ada.SlotName) { MaxLevelCompleted = ada.MaxLevelCompleted };
        // A pending save has to follow the move to slot 3, or it would overwrite Zed's file.
        sw.Saves.RequestedSlotIndex = sw.Slots.ActiveSlotIndex;
        // Taken before the step, which changes the active index.
        var old = sw.Slots.ActiveSlotIndex;

        sw.Tw.Step();

        Assert.Contains("Found an equal slot, continuing", sw.Tw.LogLines);
        Assert.Equal((3, 3), (sw.Slots.ActiveSlotIndex, sw.Saves.RequestedSlotIndex));
        Assert.True(sw.Slots.IsDownloadFlagSet(old, FileDownloadFlags.NeedsReload));
    }
}
