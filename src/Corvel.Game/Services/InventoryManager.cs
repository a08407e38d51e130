using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's inventory: the items the player holds, in the order gained, mirrored in the HUD strip. It
/// announces a new item with the found-item dialog, enters and leaves the examine view in which the player turns
/// a held item in close-up, judges and delivers items dragged from the strip onto receivers, and saves the held
/// items by their object names with the level.
/// </summary>
public class InventoryManager : SaveableComponent
{
    public delegate void InventoryItemExaminedDelegate(object sender, InventoryExaminedArgs e);

    public static InventoryManager? Instance;

    /// <summary>Designer-set: the starting inventory; afterwards the held items in the order gained.</summary>
    public List<InventoryItem?> Items = new(8);

    /// <summary>Designer-set: played when an item is gained with its dialog; may be empty.</summary>
    public AudioClip? ItemCollectedNoise;

    /// <summary>Designer-set: played on entering the examine view; may be empty.</summary>
    public AudioClip? EnterExaminationNoise;

    /// <summary>Designer-set: played on leaving the examine view; may be empty.</summary>
    public AudioClip? ExitExaminationNoise;

    public TouchInterface? TouchInt;
    public Goggles? GogglesComp;
    public Corvel? FaceManager;

    /// <summary>The item in the examine view; none outside it.</summary>
    public InventoryItem? ItemBeingViewed;

    /// <summary>Whether a tap on a strip icon opens or closes the examine view.</summary>
    public bool ExaminationEnabled = true;

    /// <summary>Whether the examine view shows the HUD back button.</summary>
    public bool BackEnabled = true;

    /// <summary>Every item viewer of the level; each registers itself on its start.</summary>
    public List<InventoryViewer> InventoryViewers = new();

    /// <summary>Every item of the scene's active objects at start: the pool from which a save is restored.</summary>
    public List<InventoryItem> InventoryItems = new();

    private bool started;

    public event InventoryItemExaminedDelegate? OnItemExamined;

    public event InventoryItemExaminedDelegate? OnExitExamined;

    // The one record the examine events are raised with: an item looked at makes no garbage.
    private InventoryExaminedArgs examinedArgs = new(null);

    protected override void OnCreate()
    {
        Singleton.Claim(ref Instance, this);
        examinedArgs = new InventoryExaminedArgs(null);
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    protected override void Start()
    {
        TouchInt = GetComponent<TouchInterface>();
        KLDebug.Assert(TouchInt is not null, "Failed to find touch interface for inventory manager");
        FaceManager = Corvel.Instance.Live();
        KLDebug.Assert(FaceManager is not null, "Failed to find Corvel in scene");
        GogglesComp = Goggles.Instance.Live();
        KLDebug.Assert(GogglesComp is not null, "Failed to find Goggles manager in scene");
        InventoryItems.Clear();
        World.FindObjectsOfType(InventoryItems);
        DisableInventoryViewers();
        started = true;
        foreach (var item in Items)
        {
            KLDebug.Assert(item.IsAlive(), "Trying to add null inventory item");
            if (item.IsAlive()) Hud()?.AddInventoryItem(item!.Name, item.Viewer.Live()?.IconTexture);
        }
        UpdateInventoryIcons();
    }

    // ---- held items -------------------------------------------------------------------------------------------

    /// <summary>
    /// Adds an item not yet held: the icons are rendered again, the found-item dialog shows it (calling back when
    /// dismissed) with the collected sound unless suppressed, and the strip gets its entry. A held item, or a
    /// suppressed one, never calls back.
    /// </summary>
    public void AddItem(InventoryItem item, FoundInventoryHud.DismissedDelegate? callback, bool SuppressMessage)
    {
        if (Items.Contains(item)) return;
        Items.Add(item);
        UpdateInventoryIcons();
        if (!SuppressMessage)
        {
            Hud()?.ShowFoundItemDialog(item, callback);
            if (ItemCollectedNoise is not null) Utils.PlayAudioClip2D(ItemCollectedNoise, 1f);
        }
        Hud()?.AddInventoryItem(item.Name, item.Viewer.Live()?.IconTexture);
    }

    /// <summary>Takes the item from the player (its state and an open examine view stay as they are).</summary>
    public void RemoveItem(InventoryItem item)
    {
        if (!Items.Remove(item)) return;
        Hud()?.RemoveInventoryItem(item.Name);
    }

    public bool IsHeld(InventoryItem? item) => item is not null && Items.Contains(item);

    public void UpdateInventoryIcons()
    {
        foreach (var item in Items) item.Live()?.Viewer.Live()?.UpdateInventoryIcon();
    }

    public void SetInventoryShown(bool shown) => Hud()?.SetInventoryShown(shown);

    // ---- the examine view -------------------------------------------------------------------------------------

    /// <summary>
    /// Opens the item in the examine view, or switches straight to it from another item; refused while input is
    /// blocked, while a hijack holds the touches, and for an item without a viewer.
    /// </summary>
    public void ViewInventoryItem(InventoryItem? item)
    {
        if (FaceManager.Live()?.IsInputBlocked() == true || ControlManagerBase.Instance.Live()?.IsHijacked() == true) return;
        if (item.Live() is not { } shown || shown.Viewer.Live() is not { } viewer) return;
        EnableInventoryViewer(viewer);
        FaceManager.Live()?.ViewInventoryItem(shown);
        ItemBeingViewed = shown;
        if (EnterExaminationNoise is not null) Utils.PlayAudioClip2D(EnterExaminationNoise, 1f);
        OnItemExamined?.Invoke(this, examinedArgs.About(shown.SceneObject));
        if (GogglesComp.Live() is { } goggles)
        {
            goggles.Deactivate();
            goggles.HideButton(true);
        }
        Hud()?.EnableInventoryHud(shown, BackEnabled);
    }

    /// <summary>Leaves the examine view: the camera returns to the main rig and the icons show the items as the player left them.</summary>
    public void InventoryBackClicked()
    {
        OnExitExamined?.Invoke(this, examinedArgs.About(ItemBeingViewed.Live()?.SceneObject));
        FaceManager.Live()?.ViewInventoryItem(null);
        if (ExitExaminationNoise is not null) Utils.PlayAudioClip2D(ExitExaminationNoise, 1f);
        ItemBeingViewed = null;
        GogglesComp.Live()?.HideButton(false);
        Hud()?.DisableInventoryHud();
        UpdateInventoryIcons();
    }

    /// <summary>A tap on a strip icon: the examined item leaves the examine view, another held one enters it.</summary>
    public void InventoryItemClickedDialog(string name)
    {
        if (!ExaminationEnabled) return;
        for (var i = 0; i < Items.Count; i++)
        {
            if (Items[i].Live() is not { } item || item.Name != name) continue;
            if (ReferenceEquals(item, ItemBeingViewed)) InventoryBackClicked();
            else ViewInventoryItem(item);
        }
    }

    public void SetExaminationEnabled(bool enable) => ExaminationEnabled = enable;

    public void SetBackEnabled(bool enable)
    {
        BackEnabled = enable;
        if (ItemBeingViewed.IsAlive()) Hud()?.SetInventoryBackEnabled(enable);
    }

    // ---- viewers ----------------------------------------------------------------------------------------------

    /// <summary>Lists a viewer; one that starts after the inventory is put out of view at once, as the inventory's start does with the others.</summary>
    public void RegisterInventoryViewer(InventoryViewer? viewer)
    {
        if (viewer is null) return;
        InventoryViewers.Add(viewer);
        if (started && !ReferenceEquals(ItemBeingViewed.Live()?.Viewer, viewer)) viewer.DisableViewer();
    }

    public void UnregisterInventoryViewer(InventoryViewer viewer) => InventoryViewers.Remove(viewer);

    public List<InventoryViewer> GetViewers() => InventoryViewers;

    public void DisableInventoryViewers()
    {
        foreach (var viewer in InventoryViewers) viewer.Live()?.DisableViewer();
    }

    /// <summary>The viewer's set comes into view; every other set goes out of it.</summary>
    public void EnableInventoryViewer(InventoryViewer viewer)
    {
        foreach (var other in InventoryViewers)
        {
            if (!ReferenceEquals(other, viewer)) other.Live()?.DisableViewer();
        }
        viewer.EnableViewer();
    }

    public TouchInterface? GetTouchInterface() => TouchInt;

    // ---- drops ------------------------------------------------------------------------------------------------

    /// <summary>Would the receiver at the screen pixel take the held item of that name?</summary>
    public bool IsValidDropPoint(string itemName, Vector3 screenPos)
    {
        if (HeldItem(itemName) is not { } item) return false;
        var receiver = ReceiverAt(screenPos, PuzzleItemBase.TouchType.Drop);
        return receiver is not null && receiver.TakesItem(item);
    }

    /// <summary>Delivers the held item of that name to the receiver at the screen pixel, right or wrong; over no receiver nothing happens.</summary>
    public void InventoryItemDraggedCallback(string itemName, Vector3 screenPos)
    {
        if (HeldItem(itemName) is not { } item) return;
        ReceiverAt(screenPos, PuzzleItemBase.TouchType.Dragged)?.ReceiveItem(item.SceneObject, screenPos);
    }

    private InventoryItem? HeldItem(string itemName)
    {
        for (var i = 0; i < Items.Count; i++)
        {
            if (Items[i].Live() is { } item && item.Name == itemName) return item;
        }
        KLDebug.Assert(false, "Failed to find inventory item: " + itemName);
        return null;
    }

    /// <summary>The receiver the level's hit test finds at the point, counted only while the current face makes it usable.</summary>
    private PuzzleItemReceiveInventory? ReceiverAt(Vector3 screenPos, PuzzleItemBase.TouchType type)
    {
        if (FaceManager.Live() is not { } controller) return null;
        var receiver = controller.GetPuzzleItemTouched<PuzzleItemReceiveInventory>(screenPos, type);
        return receiver is not null && controller.CurrentFace.Live() is { } face && face.IsItemInteractive(receiver.SceneObject) ? receiver : null;
    }

    // ---- saving -----------------------------------------------------------------------------------------------

    public override ComponentSaveBase CreateSaveData() => new InventorySaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not InventorySaveData data) return;
        data.InventoryContents = new List<string>(Items.Count);
        foreach (var item in Items)
        {
            if (item.Live() is { } held) data.InventoryContents.Add(held.Name);
        }
    }

    /// <summary>Restores the held items silently, in their saved order; a saved name that no item of the level has is reported and left out.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not InventorySaveData data) return;
        Items.Clear();
        Hud()?.ClearInventoryItems();
        foreach (var name in data.InventoryContents ?? [])
        {
            if (InventoryItems.Find(i => i.IsAlive() && i.Name == name) is not { } item)
            {
                World.Log.Warning("Inventory: the save holds the item \"" + name + "\", which this level does not have; it is left out", SceneObject);
                continue;
            }
            Items.Add(item);
            Hud()?.AddInventoryItem(item.Name, item.Viewer.Live()?.IconTexture);
        }
        UpdateInventoryIcons();
    }

    private static HudManager? Hud() => HudManager.Instance.Live();

    /// <summary>The item of an examine event.</summary>
    public class InventoryExaminedArgs(SceneObject? item) : EventArgs
    {
        public SceneObject? Item { get; private set; } = item;

        /// <summary>The manager's one record, made about the item now examined: listeners read it as it is raised.</summary>
        internal InventoryExaminedArgs About(SceneObject? examined)
        {
            Item = examined;
            return this;
        }

        public SceneObject? ItemRecieved => Item;
    }

    public class InventorySaveData : ComponentSaveBase
    {
        public List<string> InventoryContents = new();

        public override void OnReset() => InventoryContents.Clear();
    }
}
