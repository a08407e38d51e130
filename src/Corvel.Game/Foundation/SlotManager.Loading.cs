/*
 * Each slot moves through a set of status flags that say where its file stands, and its profile is
 * read once those flags allow it. ReloadAllSlotData starts a reload by raising a request, and
 * UpdateSlotLoading carries it out, on that call or a later one, when the save thread is idle and
 * the downloads are finished or the load is forced. LoadAllSlotData then fills Slots, sending
 * files with conflicting versions through AutoResolveSlot and dropping duplicate profiles. The
 * sign-in methods feed the same path: they start downloads, offer to upload local profiles and
 * request another reload.
 */
using Corvel.Engine;

namespace Corvel.Game;

// Reading the profiles from the slot files and keeping them in step with the cloud store.
public partial class SlotManager
{
    /// <summary>
    /// Bounds the loop in ResolveRepeatedly, which would otherwise run for as long as the cloud
    /// store kept reporting conflicting versions.
    /// </summary>
    private const int MaxResolvePasses = 5;

    /// <summary>
    /// Stays set until a load has run, so a reload that finds the save thread busy or files still
    /// downloading is taken up by a later UpdateSlotLoading. While set, status refreshes cover
    /// every slot.
    /// </summary>
    public bool SlotDataLoadRequested;

    /// <summary>Load without waiting for the downloads.</summary>
    public bool ForceSlotDataLoadRequested;

    /// <summary>The profiles have been read at least once since the last reload request.</summary>
    public bool SlotDataLoaded;

    public float LastTimeSlotsLoaded;

    public bool PlayerInitiatedSignIn;

    /// <summary>Offer to upload the local profiles once the downloads have finished.</summary>
    public bool WaitingToDisplayUploadToCloudAlert;

    /// <summary>
    /// The bits combine: a downloaded file with conflicting versions is Downloaded + NeedsReload +
    /// NeedsResolving, 2 + 4 + 8 = 14. UpdateSlotDownloadStatus works them out afresh, except
    /// NeedsReload and IncorrectVersion, which it carries over until a load clears them.
    /// </summary>
    [Flags]
    public enum FileDownloadFlags
    {
        None = 0,
        Downloading = 1,
        Downloaded = 2,
        NeedsReload = 4,
        NeedsResolving = 8,
        /// <summary>
        /// Counts as finished, so a cloud file that is neither here nor on its way does not hold up
        /// the load. A failed read sets it too.
        /// </summary>
        NotDownloaded = 16,
        NoFile = 32,
        IncorrectVersion = 64,
    }

    public void ReloadAllSlotData() => ReloadAllSlotData(false);

    /// <summary>Forgets every profile and reads them all again.</summary>
    public void ReloadAllSlotData(bool force)
    {
        Array.Clear(Slots);
        // Replaces the whole value, not just one bit, so no slot counts as finished until the next
        // status refresh has looked at its file.
        Array.Fill(SlotDownloadStatus, FileDownloadFlags.NeedsReload);
        SlotDataLoaded = false;
        SlotDataLoadRequested = true;
        ForceSlotDataLoadRequested = force;
        // Tries at once, since with local files the load can complete within this call. If the
        // save thread is busy nothing happens here and the request stays pending.
        UpdateSlotLoading(true);
    }

    /// <summary>The loading step: waits for the save thread and the downloads, then reads every profile.</summary>
    public void UpdateSlotLoading(bool forceUpdateSlotStatus)
    {
        if (IsSaveThreadBusy()) return;
        // A pending request forces the refresh, because without it UpdateSlotDownloadStatus
        // returns early when the cloud store reports no updated file, and the slots would keep
        // their bare NeedsReload.
        UpdateSlotDownloadStatus(forceUpdateSlotStatus || SlotDataLoadRequested);
        var log = World.Current.Log;
        if (SlotDataLoadRequested)
        {
            log.Info("Waiting for slots to download");
            if (AllSlotsFinishedDownloading() || ForceSlotDataLoadRequested)
            {
                LoadAllSlotData();
                // The load ends with a status refresh that can raise NeedsReload again, for
                // instance for a file that still has conflicting versions. One more load picks
                // that up; there is no third, so this step always ends.
                if (DoesAnyFileNeedReloading()) LoadAllSlotData();
                SlotDataLoadRequested = false;
                ForceSlotDataLoadRequested = false;
            }
        }
        if (WaitingToDisplayUploadToCloudAlert && AllSlotsFinishedDownloading())
        {
            WaitingToDisplayUploadToCloudAlert = false;
            log.Info("Display dialog if any local saves");
            var files = FileLayer.Current;
            var anyLocal = false;
            for (var i = 0; i < NumSlots && !anyLocal; i++) anyLocal = files.FileExists(SaveManager.GetLocalFilePathForSlot(i));
            if (anyLocal)
            {
                CloudSave.DisplayLocalToCloudAlert("Upload to Cloud",
                    "Would you like to upload locally saved profiles to Cloud storage?  This will not overwrite existing profiles in the Cloud.",
                    "Yes", "No", SceneObject.Name);
            }
            else
            {
                log.Info("No local saves found");
            }
        }
    }

    public void UpdateSlotDownloadStatus(bool forceUpdate)
    {
        if (IsSaveThreadBusy()) return;
        var updated = CloudSave.GetNumFilesUpdated();
        if (updated == 0 && !forceUpdate) return;
        for (var i = 0; i < NumSlots; i++)
        {
            if (!CloudSave.HasFileBeenUpdated(i, SaveManager.GetCloudOrLocalFilePathForSlot(i))) continue;
            SlotDownloadStatus[i] |= FileDownloadFlags.NeedsReload;
            // Stops once every reported update has been matched to a slot. On a forced call with
            // no updates the count goes below zero and never meets this test, so all slots are
            // looked at.
            if (--updated == 0) break;
        }

        int first, last;
        // A reload of every slot refreshes every slot, active one or not: otherwise the others keep only
        // NeedsReload, never count as downloaded, and the load (and the slot list) waits for good.
        if (ActiveSlotIndex < 0 || SlotDataLoadRequested) (first, last) = (0, NumSlots - 1);
        else if (IsDownloadFlagSet(ActiveSlotIndex, FileDownloadFlags.NeedsReload)) (first, last) = (ActiveSlotIndex, ActiveSlotIndex);
        else return;

        var files = FileLayer.Current;
        for (var i = first; i <= last; i++)
        {
            var path = SaveManager.GetCloudOrLocalFilePathForSlot(i);
            var old = SlotDownloadStatus[i];
            FileDownloadFlags status;
            if (!CloudSave.IsCloudPath(path))
            {
                status = files.FileExists(path) ? FileDownloadFlags.Downloaded : FileDownloadFlags.NoFile;
            }
            else if (CloudSave.IsFileDownloaded(i, path))
            {
                status = FileDownloadFlags.Downloaded;
                if (CloudSave.DoesFileHaveConflictingVersions(i, path)) status |= FileDownloadFlags.NeedsResolving | FileDownloadFlags.NeedsReload;
            }
            else if (CloudSave.IsFileDownloading(i, path))
            {
                status = FileDownloadFlags.Downloading;
            }
            else
            {
                status = files.FileExists(path) ? FileDownloadFlags.NotDownloaded : FileDownloadFlags.NoFile;
            }
            // Keeps the two bits that only a load settles and replaces the rest. A slot that was
            // Downloading + NeedsReload (1 + 4) and has now arrived becomes Downloaded +
            // NeedsReload (2 + 4).
            SlotDownloadStatus[i] = status | (old & (FileDownloadFlags.NeedsReload | FileDownloadFlags.IncorrectVersion));
        }
    }

    /// <summary>
    /// Must hold for every slot, empty ones included, which pass through NoFile. NeedsReload or
    /// IncorrectVersion alone does not count as finished.
    /// </summary>
    public bool AllSlotsFinishedDownloading() => NumSlotsFinishedDownloading() == NumSlots;

    public int NumSlotsFinishedDownloading() =>
        SlotDownloadStatus.Count(s => (s & (FileDownloadFlags.Downloaded | FileDownloadFlags.NotDownloaded | FileDownloadFlags.NoFile)) != 0);

    /// <summary>Reads every slot's profile, settling conflicting versions and removing duplicate profiles.</summary>
    public void LoadAllSlotData()
    {
        var log = World.Current.Log;
        log.Info("SlotManager.LoadAllSlotData()");
        LogSlotsDownloadStatus();
        // No slot is active after a load, so a caller that needs one has to choose it again. It
        // also makes the refresh at the end cover every slot.
        ActiveSlotIndex = -1;
        var cloudAvailable = CloudSave.IsCloudAvailable();
        for (var i = 0; i < NumSlots; i++)
        {
            Slots[i] = null;
            // Cleared before the read, so that if the bit is set afterwards it means a newer
            // change and not the one being handled here.
            SlotDownloadStatus[i] &= ~FileDownloadFlags.NeedsReload;
            if (IsDownloadFlagSet(i, FileDownloadFlags.NeedsResolving))
            {
                ResolveRepeatedly(i);
            }
            else if ((SlotDownloadStatus[i] & (FileDownloadFlags.Downloaded | FileDownloadFlags.NotDownloaded)) != 0)
            {
                // Status refreshes carry this bit over, so it has to be dropped here for the
                // coming read to decide it anew.
                SlotDownloadStatus[i] &= ~FileDownloadFlags.IncorrectVersion;
                var result = SaveManager.DeserialisePlayerSlotFromFile(i, out var profile);
                // A failed read is expected for a file that has not been downloaded and is not
                // reported.
                KLDebug.Assert(result == SaveManager.DeserialiseResult.Success || IsDownloadFlagSet(i, FileDownloadFlags.NotDownloaded),
                    "Failed to load slot" + i);
                switch (result)
                {
                    case SaveManager.DeserialiseResult.Success:
                        Slots[i] = profile;
                        break;
                    case SaveManager.DeserialiseResult.IncorrectVersion:
                        SlotDownloadStatus[i] = FileDownloadFlags.IncorrectVersion;
                        break;
                    // Without the decompressor no file reads, which says nothing about the file: it is kept.
                    case SaveManager.DeserialiseResult.Exception when !cloudAvailable && Lzf.IsAvailable:
                        // An unreadable local profile is given up, so that the slot can be used again.
                        var local = SaveManager.GetLocalFilePathForSlot(i);
                        if (FileLayer.Current.FileExists(local))
                        {
                            FileLayer.Current.Delete(local);
                            log.Warning("Deleted the unreadable save file " + local + ", so that its slot can be used again");
                        }
                        SlotDownloadStatus[i] = FileDownloadFlags.NoFile;
                        break;
                    default:
                        // Also takes an unreadable file when the cloud is available or the
                        // decompressor is missing. The slot stays empty in memory, but its file is
                        // not deleted.
                        SlotDownloadStatus[i] = FileDownloadFlags.NotDownloaded;
                        break;
                }
            }
        }
        // Each profile is compared only with those at lower indexes, so the lowest copy survives:
        // with equal profiles in slots 0, 2 and 3, slot 3 goes first, then 2, and 0 stays.
        for (var i = NumSlots - 1; i >= 0; i--)
        {
            if (Slots[i] is { } profile && EquivalentSlotExists(profile, i) && i != ActiveSlotIndex) DeleteSlot(i);
        }
        // The loop above may have overwritten a slot's flags with a bare result such as
        // IncorrectVersion, which does not count as finished. This adds back where each file
        // stands.
        UpdateSlotDownloadStatus(true);
        LogSlotsDownloadStatus();
        SlotDataLoaded = true;
        LastTimeSlotsLoaded = World.Current.Time.Time;
    }

    /// <summary>True when an equal profile stands at an index below <paramref name="upToIndex"/>.</summary>
    public bool EquivalentSlotExists(PlayerSlot profile, int upToIndex)
    {
        var log = World.Current.Log;
        log.Info("EquivalentSlotExists: testing " + profile.SlotName);
        for (var i = 0; i < upToIndex; i++)
        {
            if (Slots[i] is not { } other) continue;
            log.Info("Slot " + i + ": " + other.SlotName);
            if (!other.IsEqual(profile)) continue;
            log.Info("Equivalent slot found");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Settles a slot file's conflicting versions: versions of other profiles move to free slots, and of the
    /// rest the first with the most progress wins. Gives the winning profile, or none.
    /// </summary>
    public PlayerSlot? AutoResolveSlot(int index)
    {
        World.Current.Log.Info("Trying to resolve file");
        // Without a live save manager the list is empty, and the method ends in the failure report
        // below.
        var versions = SaveManager.Instance.Live()?.GetConflictedFileInfo(index) ?? new List<CloudSave.ConflictedFileInfo>();
        var profiles = new PlayerSlot?[versions.Count];
        for (var v = 0; v < versions.Count; v++)
        {
            var result = SaveManager.DeserialisePlayerSlotFromFile(versions[v].FilePath, out var profile);
            if (result == SaveManager.DeserialiseResult.IncorrectVersion)
            {
                // One version of another format stops the whole attempt before any file is moved
                // or settled. The flag also tells ResolveRepeatedly not to try again.
                SlotDownloadStatus[index] |= FileDownloadFlags.IncorrectVersion;
                return null;
            }
            KLDebug.Assert(result == SaveManager.DeserialiseResult.Success, "Failed to load " + versions[v].FilePath);
            if (result == SaveManager.DeserialiseResult.Success) profiles[v] = profile;
        }

        for (var i = 0; i < profiles.Length; i++)
        {
            if (profiles[i] is not { } kept) continue;
            // Versions are told apart by slot name. With names A, B, A the second is copied to a
            // free slot and struck from the list, leaving the two A versions to compete.
            for (var j = i + 1; j < profiles.Length; j++)
            {
                if (profiles[j] is not { } other || other.SlotName == kept.SlotName) continue;
                var free = SaveManager.GetFreeSaveSlot();
                // With no free slot the version stays in the list and competes on progress with
                // the others, despite its different name.
                if (free < 0) continue;
                var freePath = SaveManager.GetCloudOrLocalFilePathForSlot(free);
                FileLayer.Current.Copy(versions[j].FilePath, freePath, overwrite: true);
                CloudSave.MoveFileToCloud(free, freePath);
                Slots[free] = other;
                // If the free slot lies after the one being settled, the loop in LoadAllSlotData
                // empties it again and, because of this flag, reads the profile back from the
                // copied file.
                SlotDownloadStatus[free] = FileDownloadFlags.Downloaded;
                profiles[j] = null;
            }
        }

        for (var i = 0; i < profiles.Length; i++)
        {
            if (profiles[i] is not { } candidate) continue;
            // A candidate is out only when some version is strictly ahead, so of progress 3, 5, 5
            // the second wins. The candidate is tested against itself too, so the comparison must
            // be false for equal progress.
            if (profiles.Any(p => p is not null && p.IsGameProgressGreaterThan(candidate))) continue;
            CloudSave.SetFileResolved(index, versions[i]);
            return candidate;
        }

        // Reached when no version could be read. The first version is still marked as the resolved
        // one, and the slot gets no profile.
        KLDebug.Assert(false, "SlotManager.AutoResolveSlot() failed");
        if (versions.Count > 0) CloudSave.SetFileResolved(index, versions[0]);
        return null;
    }

    /// <summary>
    /// True only when all the given bits are set, so asking for a combination is stricter than
    /// asking for one; None gives true for any slot.
    /// </summary>
    public bool IsDownloadFlagSet(int index, FileDownloadFlags flags) => (SlotDownloadStatus[index] & flags) == flags;

    public void SetFileNeedsReloading(int index) => SlotDownloadStatus[index] |= FileDownloadFlags.NeedsReload;

    public void SetFileDoesntNeedReloading(int index) => SlotDownloadStatus[index] &= ~FileDownloadFlags.NeedsReload;

    public void SetFilesNeedReloading()
    {
        for (var i = 0; i < NumSlots; i++) SetFileNeedsReloading(i);
    }

    public bool DoesAnyFileNeedReloading()
    {
        for (var i = 0; i < NumSlots; i++)
        {
            if (IsDownloadFlagSet(i, FileDownloadFlags.NeedsReload)) return true;
        }
        return false;
    }

    public void LogSlotsDownloadStatus() => World.Current.Log.Info("SlotManager Slot Download Status " + NumSlots);

    /// <summary>The games-service manager reports that the player started a sign-in.</summary>
    public void SignInInitiatedByPlayer() => PlayerInitiatedSignIn = true;

    /// <summary>After a sign-in every slot file is fetched; a sign-in the player started also offers the upload.</summary>
    public void PlayerSignedIn()
    {
        var directory = CloudSave.GetCloudDirectory();
        for (var i = 0; i < NumSlots; i++)
        {
            if (directory is not null) CloudSave.UpdateFileFromCloud(i, Path.Combine(directory, SaveManager.GetSlotFileName(i)));
            SlotDownloadStatus[i] |= FileDownloadFlags.Downloading;
        }
        if (!PlayerInitiatedSignIn) return;
        // Set before the reload, which runs UpdateSlotLoading straight away; if the downloads are
        // already finished, the offer appears within that same call.
        WaitingToDisplayUploadToCloudAlert = true;
        ReloadAllSlotData(false);
    }

    /// <summary>The cloud store's answer to the upload offer, as a boolean text.</summary>
    public void LocalToCloudAlertClosed(string answer)
    {
        // Text that is not a boolean, or no text at all, counts as a refusal.
        if (!bool.TryParse(answer, out var yes) || !yes) return;
        var files = FileLayer.Current;
        for (var i = 0; i < NumSlots; i++)
        {
            var local = SaveManager.GetLocalFilePathForSlot(i);
            var target = SaveManager.GetCloudOrLocalFilePathForSlot(i);
            // Skips a slot whose target already exists, so a cloud profile is not replaced. When
            // the target is the local path itself, the same test skips it.
            if (!files.FileExists(local) || files.FileExists(target)) continue;
            files.Copy(local, target, overwrite: false);
            SaveManager.Instance.Live()?.MoveSaveToCloudImmediate(i, false);
        }
        ReloadAllSlotData(false);
    }

    private void ResolveRepeatedly(int index)
    {
        var path = SaveManager.GetCloudOrLocalFilePathForSlot(index);
        for (var pass = 1; ; pass++)
        {
            Slots[index] = AutoResolveSlot(index);
            // The conflict is queried again after every pass, as settling one set of versions need
            // not end it. After the fifth pass the slot keeps whatever that pass gave.
            if (!CloudSave.DoesFileHaveConflictingVersions(index, path) || IsDownloadFlagSet(index, FileDownloadFlags.IncorrectVersion)) return;
            if (pass == MaxResolvePasses)
            {
                KLDebug.Assert(false, "AutoResolveSlot called 5 times, something's wrong.  Bailing out of loop");
                return;
            }
        }
    }

    /// <summary>
    /// Without a live save manager the comparison is with null and gives false, so loading goes
    /// ahead.
    /// </summary>
    private static bool IsSaveThreadBusy() => SaveManager.Instance.Live()?.IsSaving() == true;
}
