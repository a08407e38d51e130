using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The save manager's worker: the slot-file jobs on the world's writer thread (<see cref="BackgroundWriter"/>), run in
/// the order they were handed over. A level save, a profile-only save and a cloud copy each hand their data over and
/// return; the frame never waits for the disk. A failed job is one error line naming the file and the reason, and
/// leaves the slot file as it was; the jobs after it still run.
/// </summary>
public sealed class SaveThread
{
    private const string Crashed = "Save thread has crashed: ";

    private readonly BackgroundWriter writer;
    private readonly EngineLog log;
    // Set while no level save's records are being written; shared with the writer's thread.
    private readonly ManualResetEventSlim levelDataFree = new(true);
    private string? ExceptionString;

    public SaveThread(BackgroundWriter writer, EngineLog log)
    {
        this.writer = writer;
        this.log = log;
        writer.Enqueue(null, null, () =>
        {
            PlatformRuntime.AttachCurrentThread();
            try
            {
                // Off the main thread: the serializers the first save and the first level load need.
                SaveSerializers.WarmUp();
            }
            catch (Exception e)
            {
                Report("could not build the save file's serializers", e);
            }
        });
    }

    /// <summary>The slot's file in the cloud directory, as the last job that knew it set it.</summary>
    public string? CloudPath { get; private set; }

    /// <summary>The force flag of the last cloud-copy job.</summary>
    public bool ForceMoveToCloud { get; private set; }

    /// <summary>
    /// Hands over a level save; the profile is copied now. The records are the components' own, read by the worker
    /// until it is done (<see cref="IsWritingLevelData"/>), so no second level save may be handed over meanwhile.
    /// </summary>
    public void StartSaving(int slotIndex, SlotManager.PlayerSlot? profile, SaveManager.SerialiseData? levelData, string path)
    {
        var copy = profile?.Copy();
        if (CloudSave.IsCloudAvailable()) CloudPath = SaveManager.GetCloudOrLocalFilePathForSlot(slotIndex);
        var cloudPath = CloudPath;
        if (levelData is null)
        {
            Hand(path, false, () => Finish(slotIndex, cloudPath));
            return;
        }
        levelDataFree.Reset();
        Hand(path, true, () =>
        {
            SaveManager.SerialiseToFile(path, copy, levelData);
            if (slotIndex != -1 && CloudSave.IsCloudAvailable() && cloudPath is not null && !FileLayer.Current.FileExists(cloudPath))
                CloudSave.MoveFileToCloud(slotIndex, path);
            Finish(-1, null);
        });
    }

    /// <summary>
    /// Hands over a profile-only save of the slot's file; the profile is copied now. With <paramref name="keepFrom"/>,
    /// the level data of the first of those files that exists is kept, read once the writes before this one are done.
    /// </summary>
    public void StartSavingProfile(SlotManager.PlayerSlot profile, string path, string[]? keepFrom)
    {
        var copy = profile.Copy();
        Hand(path, false, () =>
        {
            SaveManager.SerialiseData? kept = null;
            if (keepFrom is not null && Array.Find(keepFrom, FileLayer.Current.FileExists) is { } existing) kept = SaveManager.ReadLevelDataToKeep(existing);
            SaveManager.SerialiseToFile(path, copy, kept);
        });
    }

    /// <summary>Hands over a copy of the slot's local file to the cloud store.</summary>
    public void StartMoveSaveToCloud(int slotIndex, bool force)
    {
        ForceMoveToCloud = force;
        CloudPath = SaveManager.GetCloudOrLocalFilePathForSlot(slotIndex);
        var cloudPath = CloudPath;
        Hand(null, false, () => Finish(slotIndex, cloudPath));
    }

    /// <summary>Waits until every job handed over so far is done, written or failed.</summary>
    public void WaitForSaveComplete() => writer.WaitFor(this);

    /// <summary>Whether a job is waiting or running.</summary>
    public bool IsSaveInProgress() => writer.HasPending(this);

    /// <summary>Whether a level save's records are still being written; until then no other level save may collect them.</summary>
    public bool IsWritingLevelData() => !levelDataFree.IsSet;

    /// <summary>Waits until no level save's records are being written.</summary>
    public void WaitForLevelData()
    {
        if (!writer.IsWriterThread) levelDataFree.Wait();
    }

    /// <summary>The text of the last failure, or none.</summary>
    public string? GetExceptionString() => Volatile.Read(ref ExceptionString);

    public void MoveSaveToCloud(int slotIndex)
    {
        if (CloudPath is { } path) CloudSave.MoveFileToCloud(slotIndex, path);
    }

    private void Finish(int cloudSlot, string? cloudPath)
    {
        if (cloudSlot != -1 && cloudPath is not null) CloudSave.MoveFileToCloud(cloudSlot, cloudPath);
        log.Info("Finished saving");
    }

    private void Hand(string? path, bool levelData, Action job) => writer.Enqueue(path, this, () =>
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            Report(path is null ? "could not hand the save to the cloud store" : "could not write " + path, e);
        }
        finally
        {
            if (levelData) levelDataFree.Set();
        }
    });

    // One line for each failure, with the file and the reason: every one tells that progress is not reaching the disk.
    private void Report(string what, Exception e)
    {
        var text = what + ": " + LogText.OneLine(e.Message);
        Volatile.Write(ref ExceptionString, text);
        log.Error(Crashed + text);
    }
}
