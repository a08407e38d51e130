using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Turns the state of a level into a slot file and back. After a level load it registers the level's saveable
/// components; a requested save is collected at the end of the frame and handed to the save thread; entering
/// a level in story mode applies the active slot's save; a newer local save is copied to the cloud store once a
/// minute; and changes to the active slot's file that arrive from the cloud store are settled before saving.
/// </summary>
public partial class SaveManager : SceneComponent
{
    public delegate void OnGameLoaded();

    public const float TimeBetweenCloudSaves = 60f;

    public static SaveManager? Instance;

    public bool SaveRequested;

    /// <summary>The slot of the pending or last save; -1 none.</summary>
    public int RequestedSlotIndex = -1;

    public SaveThread Saver = null!;

    /// <summary>Game time at which the last level save was handed to the save thread.</summary>
    public float LastTimeSaved;

    /// <summary>Game time at which the last periodic cloud copy started.</summary>
    public float LastTimeSavedToCloud;

    public bool SaveChangedAlertDisplayed;

    /// <summary>The current level's saveable components by key, in registration order.</summary>
    public readonly OrderedDictionary<string, SaveableComponent> Savers = new();

    private SerialiseData? collected;

    /// <summary>Raised after a level's save has been applied.</summary>
    public event OnGameLoaded? GameLoaded;

    protected override void OnCreate()
    {
        World.DontDestroyOnLoad(SceneObject);
        Singleton.Claim(ref Instance, this);
        Saver = new SaveThread(World.Writer, World.Log);
        CloudSave.Initialise();
        if (!Lzf.IsAvailable) World.Log.Error(Lzf.MissingLibraryMessage);
    }

    protected override void OnApplicationPause(bool paused)
    {
        CloudSave.InvalidateCache();
        if (paused) MoveCurrentSaveToCloudImmediate(false);
    }

    protected override void OnDestroy()
    {
        // The worker may outlive this world, but never with a job that reaches into it.
        Saver.WaitForSaveComplete();
        Singleton.Release(ref Instance, this);
    }

    /// <summary>Asks for a save of the slot at the end of the frame; a later request in the frame replaces it.</summary>
    public void RequestSave(int slotIndex)
    {
        SaveRequested = true;
        RequestedSlotIndex = slotIndex;
    }

    public bool IsSaving() => Saver.IsSaveInProgress();

    /// <summary>Registers every saveable component on an active object of the loaded scenes, afresh.</summary>
    public void RegisterSavers()
    {
        Savers.Clear();
        foreach (var component in World.FindObjectsOfType<SaveableComponent>()) component.OnRegisterSavers();
    }

    public void RegisterSaver(SaveableComponent component)
    {
        var key = component.GetUniqueKey();
        if (Savers.ContainsKey(key))
        {
            KLDebug.Assert(false, "Key " + key + " already in save dictionary");
            return;
        }
        Savers.Add(key, component);
    }

    /// <summary>Applies the active slot's save to the level.</summary>
    public void LoadMainSave() => LoadSavegameInternal(GetCloudOrLocalFilePathForSlot(ActiveSlotIndex()));

    /// <summary>The per-frame driver; the level controller runs it after every per-frame update of a level frame.</summary>
    public void UpdateSaving()
    {
        if (SaveChangedAlertDisplayed)
        {
            if (!CloudSave.SaveChangedAlertDismissed()) return;
            SaveChangedAlertDisplayed = false;
            SaveRequested = false;
            RequestedSlotIndex = -1;
            CorvelStateManager.Instance.Live()?.QuitLevelToSlotSelect();
            return;
        }
        if (NeedsActiveSlotReload())
        {
            ReloadActiveSlot();
            return;
        }
        if (SaveRequested)
        {
            // A level save's records are the components' own: the next may collect them only once they are written.
            if (Saver.IsWritingLevelData()) World.Log.Info("Skipping save due to save already being in progress");
            else SaveLevel(RequestedSlotIndex);
            SaveRequested = false;
            return;
        }
        UpdatePeriodicalSaveToCloud();
    }

    /// <summary>
    /// Rewrites a slot file with the profile, on the save thread after the writes handed over before it, so that
    /// neither waits for the other nor is lost to it; with <paramref name="keepLevelData"/> the level data then in
    /// the slot's local file (else its cloud-or-local one) is kept.
    /// </summary>
    public void SaveSlotData(SlotManager.PlayerSlot profile, int slotIndex, bool keepLevelData)
    {
        var path = GetCloudOrLocalFilePathForSlot(slotIndex);
        Saver.StartSavingProfile(profile, path, keepLevelData ? [GetLocalFilePathForSlot(slotIndex), path] : null);
        RequestedSlotIndex = slotIndex;
    }

    public void DeleteSaveGame(int slotIndex)
    {
        // A write still running would bring the file back.
        Saver.WaitForSaveComplete();
        var files = FileLayer.Current;
        var local = GetLocalFilePathForSlot(slotIndex);
        if (files.FileExists(local)) files.Delete(local);
        var path = GetCloudOrLocalFilePathForSlot(slotIndex);
        if (CloudSave.IsCloudPath(path)) CloudSave.DeleteFile(slotIndex, path);
    }

    public List<CloudSave.ConflictedFileInfo>? GetConflictedFileInfo(int slotIndex)
    {
        var path = GetCloudOrLocalFilePathForSlot(slotIndex);
        return FileLayer.Current.FileExists(path) ? CloudSave.GetFileConflictingVersions(slotIndex, path) : null;
    }

    /// <summary>The first slot index without a file, or -1.</summary>
    public static int GetFreeSaveSlot()
    {
        var files = FileLayer.Current;
        for (var i = 0; i < SlotManager.NumSlots; i++)
        {
            if (!files.FileExists(GetCloudOrLocalFilePathForSlot(i))) return i;
        }
        return -1;
    }

    /// <summary>Hands the last saved slot to the cloud store now, when it is the active slot.</summary>
    public void MoveCurrentSaveToCloudImmediate(bool force)
    {
        if (RequestedSlotIndex == -1 || RequestedSlotIndex != ActiveSlotIndex()) return;
        MoveSaveToCloudImmediate(RequestedSlotIndex, force);
        RequestedSlotIndex = -1;
    }

    public void MoveSaveToCloudImmediate(int slotIndex, bool force)
    {
        if (!CloudSave.IsCloudAvailable()) return;
        Saver.StartMoveSaveToCloud(slotIndex, force);
        Saver.WaitForSaveComplete();
    }

    private bool NeedsActiveSlotReload()
    {
        if (IsSaving()) return false;
        if (LoadingScreen.Instance.Live() is { } loading && loading.SceneObject.ActiveInHierarchy) return false;
        if (SlotManager.Instance.Live() is not { } slots || slots.ActiveSlotIndex < 0) return false;
        if (!slots.IsDownloadFlagSet(slots.ActiveSlotIndex, SlotManager.FileDownloadFlags.NeedsReload)) return false;
        if (CorvelStateManager.Instance.Live()?.IsInTransition() == true) return false;
        return Corvel.Instance.IsAlive();
    }

    /// <summary>Settles a change to the active slot's file that came from the cloud store.</summary>
    private void ReloadActiveSlot()
    {
        var slots = SlotManager.Instance!;
        var log = World.Log;
        var active = slots.ActiveSlotIndex;
        log.Info("SaveManager: Save file needs reloading");
        if (!slots.IsDownloadFlagSet(active, SlotManager.FileDownloadFlags.NeedsResolving))
        {
            slots.SetFileDoesntNeedReloading(active);
            return;
        }
        log.Info("SaveManager: Save file has conflicts");
        var winner = slots.AutoResolveSlot(active);
        var current = slots.GetActiveSlot();
        if (winner is not null && current is not null)
        {
            log.Info("SaveManager: Valid winning slot");
            if (winner.SlotName != current.SlotName)
            {
                log.Info("Auto resolve slot moved our slot");
                for (var i = 0; i < SlotManager.NumSlots; i++)
                {
                    if (i == active || slots.Slots[i] is not { } other || !other.IsEqual(current)) continue;
                    log.Info("Found an equal slot, continuing");
                    slots.SetActiveSlotIndex(i);
                    slots.SetFileNeedsReloading(active);
                    if (RequestedSlotIndex == active) RequestedSlotIndex = i;
                    return;
                }
            }
            else if (!winner.IsGameProgressGreaterThan(current))
            {
                log.Info("SaveManager: Current game has more progress");
                slots.SetFileDoesntNeedReloading(active);
                return;
            }
        }
        SaveChangedAlertDisplayed = CloudSave.DisplaySaveChangedAlert("FE_SAVE_ALERT_TITLE", "FE_SAVE_ALERT_MESSAGE", "FE_SAVE_ALERT_MAINMENU_BUTTON");
    }

    private void SaveLevel(int slotIndex)
    {
        var data = CollectSaveData(Corvel.Instance.Live()?.SceneName);
        var path = GetCloudOrLocalFilePathForSlot(slotIndex);
        SlotManager.PlayerSlot? profile = null;
        if (SlotManager.Instance.Live() is { } slots)
        {
            if (slotIndex < 0)
            {
                profile = slots.GetDevSlot();
                if (CorvelStateManager.Instance.Live() is { } flow) profile.CurrentLevel = flow.LevelPlayed;
            }
            else
            {
                profile = slots.GetSlot(slotIndex);
            }
        }
        World.Log.Info("Saving game at " + World.Time.RealtimeSinceStartup);
        Saver.StartSaving(slotIndex, profile, data, path);
        LastTimeSaved = World.Time.Time;
    }

    private void UpdatePeriodicalSaveToCloud()
    {
        if (!CloudSave.IsCloudAvailable() || IsSaving() || RequestedSlotIndex == -1) return;
        if (LastTimeSaved <= LastTimeSavedToCloud || World.Time.Time - LastTimeSavedToCloud <= TimeBetweenCloudSaves) return;
        LastTimeSavedToCloud = World.Time.Time;
        Saver.StartMoveSaveToCloud(RequestedSlotIndex, false);
    }

    /// <summary>
    /// The records of every registered component, in registration order. The document is kept and refilled by the
    /// next save, as the records are: no save collects while the save thread still writes the last.
    /// </summary>
    internal SerialiseData CollectSaveData(string? sceneName)
    {
        var data = collected ??= new SerialiseData();
        data.Version = 1;
        data.SceneName = sceneName;
        data.Components ??= new();
        data.Components.Clear();
        foreach (var (key, saver) in Savers)
        {
            if (!saver.IsAlive() || saver.GetSaveData() is not { } record) continue;
            // A record stays the component's until it registers again, and a known class stays known.
            if (!saver.RecordClassKnown && !(saver.RecordClassKnown = SaveRecordRegistry.IsKnown(record.GetType())))
            {
                KLDebug.Assert(false, "Save record class not registered: " + record.GetType().Name + ", key " + key);
                continue;
            }
            data.Components.Add(record);
        }
        return data;
    }

    /// <summary>Applies a slot file's level data to the registered components, the cameras' culling masks after the others and the hint manager's last.</summary>
    private bool LoadSavegameInternal(string path)
    {
        var data = DeserialiseFromFile(path, out var profileOnly);
        if (data is null)
        {
            // A slot whose level has not been saved yet (the level before was just completed) has nothing to load.
            if (profileOnly) World.Log.Info("No saved level in " + path);
            else World.Log.Error("Failed to load savegame: " + path);
            return false;
        }
        if (string.IsNullOrEmpty(data.SceneName) || data.SceneName == Corvel.Instance.Live()?.SceneName)
        {
            (SaveableComponent Owner, SaveableComponent.ComponentSaveBase Record)? hints = null;
            List<(SaveableComponent Owner, SaveableComponent.ComponentSaveBase Record)>? masks = null;
            foreach (var record in data.Components ?? [])
            {
                // A damaged file may hold an empty entry in its record list (xsi:nil); the records after it still load.
                if (record is null)
                {
                    World.Log.Error("Skipped an empty saved record in " + path);
                    continue;
                }
                if (record.Key is null || !Savers.TryGetValue(record.Key, out var owner))
                {
                    KLDebug.Assert(false, "Failed to find owner for saved data " + record.Key);
                    continue;
                }
                if (!owner.IsAlive())
                {
                    KLDebug.Assert(false, "SaveableComponent is null");
                    continue;
                }
                // The hint manager finds its hint owners among the state the other records restore.
                if (owner.GetType() == typeof(HintManager))
                {
                    hints = (owner, record);
                    continue;
                }
                // A camera's saved culling mask is the whole mask: records that switch layers as they load (a level
                // of detail switched off adds its layer back) must not change it, whatever their place in the file.
                if (owner is CameraCullingFlagsSaver)
                {
                    (masks ??= new()).Add((owner, record));
                    continue;
                }
                ApplyRecord(owner, record, data.Version);
            }
            foreach (var (camera, mask) in masks ?? []) ApplyRecord(camera, mask, data.Version);
            if (hints is var (hintManager, hintRecord)) ApplyRecord(hintManager, hintRecord, data.Version);
        }
        World.Log.Info("Loaded savegame: " + path);
        GameLoaded?.Invoke();
        return true;
    }

    // One damaged record must not stop the others from loading.
    private void ApplyRecord(SaveableComponent owner, SaveableComponent.ComponentSaveBase record, int version)
    {
        try
        {
            owner.LoadAttributeData(record, version);
            owner.LoadData(record, version);
        }
        catch (Exception e)
        {
            World.Log.Error("Failed to load saved data for " + record.Key + ": " + e.Message, owner);
        }
    }

    private void WriteOnThisThread(string path, SlotManager.PlayerSlot? profile, SerialiseData? data)
    {
        try
        {
            SerialiseToFile(path, profile, data);
        }
        catch (Exception e)
        {
            World.Log.Error("Failed to write save file: " + path);
            World.Log.Error("Exception: " + e.Message);
        }
    }

    private static int ActiveSlotIndex() => SlotManager.Instance.Live()?.GetActiveSlotIndex() ?? -1;
}
