using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The player profiles: nine save slots, each empty or holding one profile, and a developer slot that stands in
/// while no slot is active. It keeps the active slot's progress and options and asks the save manager to save.
/// </summary>
public partial class SlotManager : SceneComponent
{
    public const int NumSlots = 9;

    private const int MaxSlotNameLength = 20;

    public static SlotManager? Instance;

    public PlayerSlot DevSlot = new("DevPlayer");

    public PlayerSlot?[] Slots = new PlayerSlot?[NumSlots];

    public FileDownloadFlags[] SlotDownloadStatus = new FileDownloadFlags[NumSlots];

    public int ActiveSlotIndex = -1;

    protected override void OnCreate()
    {
        World.DontDestroyOnLoad(SceneObject);
        Singleton.Claim(ref Instance, this);
        Array.Fill(SlotDownloadStatus, FileDownloadFlags.NeedsReload);
    }

    protected override void Update() => UpdateSlotLoading(false);

    protected override void OnDestroy()
    {
        Singleton.Release(ref Instance, this);
    }

    // ---- active slot ------------------------------------------------------------------------------------------

    public int GetActiveSlotIndex() => ActiveSlotIndex;

    public void SetNoActiveSlot() => ActiveSlotIndex = -1;

    public void SetActiveSlotIndex(int index) => ActiveSlotIndex = CheckIndex(index, "SlotManager.SetActiveSlotIndex - Index Out of range.");

    /// <summary>The active profile (none when the active slot is empty); the developer slot while no slot is active.</summary>
    public PlayerSlot? GetActiveSlot() => ActiveSlotIndex < 0 ? DevSlot : Slots[ActiveSlotIndex];

    public PlayerSlot GetDevSlot() => DevSlot;

    public PlayerSlot? GetSlot(int index) => Slots[CheckIndex(index, "SlotManager.GetSlot - Index Out of range.")];

    /// <summary>The name of the profile at the index; the slot must hold one.</summary>
    public string GetSlotName(int index) => Slots[CheckIndex(index, "SlotManager.GetSlotName - Index Out of range.")]!.SlotName;

    public string GetActiveSlotName() => GetSlotName(ActiveSlotIndex);

    public void SetActiveSlotName(string name)
    {
        KLDebug.Assert(ActiveSlotIndex is >= -1 and < NumSlots, "SlotManager.SetActiveSlotName - Index Out of range.");
        if (name.Length > MaxSlotNameLength)
        {
            World.Current.Log.Warning("SlotManager - SetActiveSlotName. Max Chars (" + MaxSlotNameLength + ") exceeded: " + name);
            name = name[..MaxSlotNameLength];
        }
        if (GetActiveSlot() is { } slot) slot.SlotName = name;
    }

    // ---- progress of the active slot --------------------------------------------------------------------------

    public int GetActiveSlotMaxLevelCompleted() => GetActiveSlot()?.MaxLevelCompleted ?? -1;

    public int GetActiveSlotCurrentLevel() => GetActiveSlot()?.CurrentLevel ?? -1;

    public void SetActiveSlotMaxLevelCompleted(int level)
    {
        if (level < 0) KLDebug.Assert(false, "SlotManager - SetActiveSlotMaxLevelCompleted. Level below zero: " + level);
        if (GetActiveSlot() is { } slot) slot.MaxLevelCompleted = Math.Max(0, level);
    }

    /// <summary>A different level starts with no checkpoints; the same level keeps them.</summary>
    public void SetActiveSlotCurrentLevel(int level)
    {
        if (level < 0) KLDebug.Assert(false, "SlotManager - SetActiveSlotCurrentLevel. Level below zero: " + level);
        level = Math.Max(0, level);
        if (GetActiveSlot() is not { } slot || slot.CurrentLevel == level) return;
        slot.CurrentLevel = level;
        slot.CheckpointsReached.Clear();
    }

    public void ResetActiveSlotCurrentLevel()
    {
        if (GetActiveSlot() is not { } slot) return;
        slot.CurrentLevel = -1;
        slot.CheckpointsReached.Clear();
    }

    public void ActiveSlotReachedCheckpoint(string name)
    {
        World.Current.Log.Info("Checkpoint: " + name);
        var hash = GetCheckpointHash(name);
        if (GetActiveSlot()?.CheckpointsReached is not { } reached) return;
        if (reached.Contains(hash))
        {
            KLDebug.Assert(false, "Checkpoint already reached");
            return;
        }
        reached.Add(hash);
    }

    /// <summary>
    /// The checkpoint's 32-bit hash over its UTF-16 code units: the same on every run and platform, because the
    /// stored profiles keep it. A code unit 0 ends the name.
    /// </summary>
    public static int GetCheckpointHash(string name)
    {
        var h1 = 5381u;
        var h2 = 5381u;
        for (var i = 0; i < name.Length; i += 2)
        {
            var c0 = name[i];
            if (c0 == 0) break;
            h1 = unchecked((h1 * 33) ^ c0);
            if (i + 1 >= name.Length) break;
            var c1 = name[i + 1];
            if (c1 == 0) break;
            h2 = unchecked((h2 * 33) ^ c1);
        }
        return unchecked((int)(h1 + h2 * 1566083941u));
    }

    // ---- slots ------------------------------------------------------------------------------------------------

    /// <summary>Puts a new profile at the first free index and gives the index, or -1; no file is written.</summary>
    public int CreateSlot(string name)
    {
        var index = GetFreeSlotIndex();
        if (index >= 0) Slots[index] = new PlayerSlot(name);
        return index;
    }

    public int GetFreeSlotIndex()
    {
        for (var i = 0; i < NumSlots; i++)
        {
            if (Slots[i] is null && IsDownloadFlagSet(i, FileDownloadFlags.NoFile)) return i;
        }
        return -1;
    }

    public bool DoesSlotNameExist(string name) =>
        Slots.Any(s => s is not null && string.Equals(s.SlotName, name, StringComparison.Ordinal));

    public void DeleteSlot(int index)
    {
        if (index == -1)
        {
            SaveManager.Instance.Live()?.DeleteSaveGame(-1);
            return;
        }
        index = CheckIndex(index, "SlotManager.ResetSlot - Index Out of range.");
        SaveManager.Instance.Live()?.DeleteSaveGame(index);
        Slots[index] = null;
        if (ActiveSlotIndex == index) ActiveSlotIndex = -1;
    }

    public void ResetActiveSlotAndCreateSaveFile()
    {
        if (GetActiveSlot() is not { } slot) return;
        slot.MaxLevelCompleted = -1;
        slot.CurrentLevel = -1;
        slot.HintTutorialShown = false;
        if (ActiveSlotIndex < 0 || SaveManager.Instance.Live() is not { } saves) return;
        // The reset profile replaces the file in one step, as a save does, so a kill during it leaves the old
        // profile or the new one; the level data goes with the old file.
        SaveActiveSlotOptions(false);
        var written = SaveManager.GetCloudOrLocalFilePathForSlot(ActiveSlotIndex);
        var local = SaveManager.GetLocalFilePathForSlot(ActiveSlotIndex);
        if (local != written && FileLayer.Current.FileExists(local)) FileLayer.Current.Delete(local);
        saves.MoveSaveToCloudImmediate(ActiveSlotIndex, false);
    }

    /// <summary>Asks for a save of the active slot at the end of the frame, in story mode only.</summary>
    public void SaveActiveSlot()
    {
        if (CorvelStateManager.Instance.Live()?.GameMode != CorvelStateManager.eGameMode.GameModeStory) return;
        SaveManager.Instance.Live()?.RequestSave(ActiveSlotIndex);
    }

    /// <summary>Rewrites the active slot's file now with its profile, keeping the file's level data when asked.</summary>
    public void SaveActiveSlotOptions(bool keepLevelData)
    {
        if (ActiveSlotIndex < 0 || GetActiveSlot() is not { } slot) return;
        SaveManager.Instance.Live()?.SaveSlotData(slot, ActiveSlotIndex, keepLevelData);
    }

    // ---- counting and queries ---------------------------------------------------------------------------------

    public int GetNumActiveSlots()
    {
        var count = 0;
        for (var i = 0; i < NumSlots; i++)
        {
            if (IsSlotActive(i)) count++;
        }
        return count;
    }

    public int GetNthActiveSlotIndex(int n)
    {
        for (var i = 0; i < NumSlots; i++)
        {
            if (IsSlotActive(i) && n-- == 0) return i;
        }
        return -1;
    }

    public int GetFirstActiveSlotIndexIfLoadedOk() => Array.FindIndex(Slots, s => s is not null);

    public bool IsSlotDataLoaded() => SlotDataLoaded;

    public float GetLastTimeSlotsLoaded() => LastTimeSlotsLoaded;

    private bool IsSlotActive(int index) =>
        Slots[index] is not null
        || (AllSlotsFinishedDownloading() && (SlotDownloadStatus[index] & (FileDownloadFlags.NoFile | FileDownloadFlags.NotDownloaded)) == 0);

    private static int CheckIndex(int index, string message)
    {
        KLDebug.Assert(index is >= 0 and < NumSlots, message);
        return Math.Clamp(index, 0, NumSlots - 1);
    }
}
