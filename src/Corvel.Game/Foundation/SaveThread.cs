using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The save manager's worker: one background thread with one job slot and no queue. The main thread writes a
/// job's fields, issues a full barrier, sets the saving flag and wakes the worker; the worker writes the slot
/// file, hands it to the cloud store where needed, and clears the flag after a full barrier. It never ends.
/// </summary>
public sealed class SaveThread
{
    public SlotManager.PlayerSlot? PlayerSlotData;

    /// <summary>The level data to write; none for a cloud-copy job.</summary>
    public SaveManager.SerialiseData? DataToSave;

    public string? SavePath;

    public string? CloudPath;

    public int SlotIndexToMoveToCloud = -1;

    /// <summary>The force flag of the last cloud-copy job.</summary>
    public bool ForceMoveToCloud;

    public readonly Thread TheThread;

    private readonly AutoResetEvent ewh = new(false);
    private readonly EngineLog log;
    // Shared with the main thread, read and written with full barriers and no lock.
    private bool IsSaving;
    private string? ExceptionString;

    public SaveThread(EngineLog log)
    {
        this.log = log;
        TheThread = new Thread(ThreadFunc, maxStackSize: 1024 * 1024) { IsBackground = true, Name = "Save thread" };
        TheThread.Start();
    }

    /// <summary>Hands over a level save once the worker is idle; the profile is copied now.</summary>
    public void StartSaving(int slotIndex, SlotManager.PlayerSlot? profile, SaveManager.SerialiseData? levelData, string path)
    {
        WaitForSaveComplete();
        PlayerSlotData = profile?.Copy();
        DataToSave = levelData;
        SavePath = path;
        SlotIndexToMoveToCloud = slotIndex;
        if (CloudSave.IsCloudAvailable()) CloudPath = SaveManager.GetCloudOrLocalFilePathForSlot(slotIndex);
        Hand();
    }

    /// <summary>Hands over a copy of the slot's local file to the cloud store once the worker is idle.</summary>
    public void StartMoveSaveToCloud(int slotIndex, bool force)
    {
        WaitForSaveComplete();
        ForceMoveToCloud = force;
        CloudPath = SaveManager.GetCloudOrLocalFilePathForSlot(slotIndex);
        SavePath = SaveManager.GetLocalFilePathForSlot(slotIndex);
        DataToSave = null;
        SlotIndexToMoveToCloud = slotIndex;
        PlayerSlotData = SlotManager.Instance.Live()?.GetSlot(slotIndex);
        Hand();
    }

    public void WaitForSaveComplete()
    {
        while (IsSaveInProgress()) Thread.Sleep(1);
    }

    public bool IsSaveInProgress()
    {
        var saving = Volatile.Read(ref IsSaving);
        Interlocked.MemoryBarrier();
        return saving;
    }

    public string? GetExceptionString()
    {
        var text = Volatile.Read(ref ExceptionString);
        Interlocked.MemoryBarrier();
        return text;
    }

    public void MoveSaveToCloud(int slotIndex)
    {
        if (CloudPath is { } path) CloudSave.MoveFileToCloud(slotIndex, path);
    }

    private void Hand()
    {
        Interlocked.MemoryBarrier();
        Volatile.Write(ref IsSaving, true);
        ewh.Set();
    }

    private void ThreadFunc()
    {
        PlatformRuntime.AttachCurrentThread();
        try
        {
            // Off the main thread: the serializers the first save and the first level load need.
            SaveSerializers.WarmUp();
        }
        catch (Exception e)
        {
            Volatile.Write(ref ExceptionString, e.ToString());
        }
        while (true)
        {
            ewh.WaitOne();
            try
            {
                if (DataToSave is not null)
                {
                    SaveManager.SerialiseToFile(SavePath!, PlayerSlotData, DataToSave);
                    if (SlotIndexToMoveToCloud != -1 && CloudSave.IsCloudAvailable() && CloudPath is not null
                        && !FileLayer.Current.FileExists(CloudPath))
                    {
                        CloudSave.MoveFileToCloud(SlotIndexToMoveToCloud, SavePath!);
                    }
                    DataToSave = null;
                }
                else if (SlotIndexToMoveToCloud != -1)
                {
                    MoveSaveToCloud(SlotIndexToMoveToCloud);
                }
                SlotIndexToMoveToCloud = -1;
                log.Info("Finished saving");
                Interlocked.MemoryBarrier();
                Volatile.Write(ref IsSaving, false);
            }
            catch (Exception e)
            {
                Volatile.Write(ref ExceptionString, e.ToString());
                Interlocked.MemoryBarrier();
                Volatile.Write(ref IsSaving, false);
            }
        }
    }
}
