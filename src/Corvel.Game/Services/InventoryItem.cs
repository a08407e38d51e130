using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// An item the player can carry, on the scene object that stands for it. The strip, the save and the drops find
/// items by that object's name, so item names are unique within a level. It carries the item's examine set (its
/// viewer), its current state, which receivers and nodes compare, and its description and sounds.
/// </summary>
public class InventoryItem : SaveableComponent
{
    /// <summary>Designer-set: the item's examine set and icon renderer; required.</summary>
    public InventoryViewer? Viewer;

    /// <summary>The item's current state (empty at first unless the designer sets one); saved.</summary>
    public string CurrentState = "";

    /// <summary>Designer-set: the localisation key of the item's description; a collection pickup replaces it.</summary>
    [TextKey]
    public string TextDescription = "";

    /// <summary>Designer-set: whether the examine view shows the description.</summary>
    public bool DisplayDescriptionInViewer = true;

    /// <summary>Designer-set: played by the receivers and nodes that accept the item; may be empty.</summary>
    public AudioClip? AppliedSuccessNoise;

    /// <summary>Designer-set: looped, fading in from volume 0, while the item is examined; may be empty.</summary>
    public AudioClip? ViewerAudioLoop;

    protected override void Start() =>
        KLDebug.Assert(Viewer.IsAlive(), "InventoryItem is missing an InventoryViewer on: " + Name, SceneObject);

    /// <summary>Gives the item to the player; unless suppressed the found-item dialog shows it and calls back when dismissed.</summary>
    public void AddToInventory(FoundInventoryHud.DismissedDelegate? callback, bool SuppressMessage)
    {
        if (Inventory() is { } inventory) inventory.AddItem(this, callback, SuppressMessage);
    }

    public void RemoveFromInventory()
    {
        if (Inventory() is { } inventory) inventory.RemoveItem(this);
    }

    private static InventoryManager? Inventory()
    {
        var inventory = InventoryManager.Instance.Live();
        KLDebug.Assert(inventory is not null, "No inventory manager in scene!");
        return inventory;
    }

    public override ComponentSaveBase CreateSaveData() => new InventoryItemSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is InventoryItemSaveData data) data.State = CurrentState;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is InventoryItemSaveData data) CurrentState = data.State ?? "";
    }

    public class InventoryItemSaveData : ComponentSaveBase
    {
        public string State = "";

        /// <summary>Kept in the file for its shape; nothing writes or reads it.</summary>
        public string ViewerHint = "";
    }
}
