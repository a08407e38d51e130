using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// On an item viewer's object: remembers where the player left the examine camera of that item, and puts the
/// camera back there the next time the item is examined, also after a save and a load.
/// </summary>
public class InventoryCameraSaver : SaveableComponent
{
    /// <summary>A pose has been remembered.</summary>
    [Saveable] public bool SavedTransform;

    [Saveable] public Vector3 SavedPosition;

    [Saveable] public Quaternion SavedRotation = Quaternion.Identity;

    private InventoryManager? inventory;

    protected override void Start()
    {
        inventory = InventoryManager.Instance.Live();
        if (inventory is null) return;
        inventory.OnItemExamined += ItemExamined;
        inventory.OnExitExamined += ExitExamined;
    }

    protected override void OnDestroy()
    {
        if (inventory.Live() is not { } manager) return;
        manager.OnItemExamined -= ItemExamined;
        manager.OnExitExamined -= ExitExamined;
    }

    /// <summary>Whether the object carries the item whose viewer is the one on this saver's object.</summary>
    public bool IsThisItem(SceneObject? item) =>
        item.Live()?.GetComponent<InventoryItem>() is { } inventoryItem && inventoryItem.Viewer.IsAlive()
        && ReferenceEquals(inventoryItem.Viewer!.SceneObject, SceneObject);

    // Raised after the camera has moved to this viewer's rig.
    private void ItemExamined(object sender, InventoryManager.InventoryExaminedArgs e)
    {
        if (!SavedTransform || !IsThisItem(e.ItemRecieved) || World.Cameras.Main is not { } camera) return;
        camera.Transform.SetPositionAndRotation(SavedPosition, SavedRotation);
    }

    // Raised while the camera is still on this viewer's rig.
    private void ExitExamined(object sender, InventoryManager.InventoryExaminedArgs e)
    {
        if (!IsThisItem(e.ItemRecieved) || World.Cameras.Main is not { } camera) return;
        SavedTransform = true;
        SavedPosition = camera.Transform.Position;
        SavedRotation = camera.Transform.Rotation;
    }
}
