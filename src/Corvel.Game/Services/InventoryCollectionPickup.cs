using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One piece of a collection item: a tap shows the piece in the collection item's model, gives the collection
/// item silently when the player does not hold it yet, hides the piece and shows the found-item dialog with the
/// collection item and this piece's message, which the collection keeps as its description.
/// </summary>
public class InventoryCollectionPickup : PuzzleItemBase
{
    public delegate void PickupMessageDismissed(object sender, EventArgs e);

    /// <summary>Designer-set: the collection item this piece belongs to.</summary>
    public InventoryItem? Collection;

    /// <summary>Designer-set: the localisation key shown in the found-item dialog for this piece.</summary>
    [TextKey]
    public string CollectMessage = "";

    /// <summary>Designer-set: the part of the collection item's model that shows this piece.</summary>
    public VisibilitySaver? MeshInCollection;

    public event PickupMessageDismissed? MessageDismissed;

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
    }

    public void TouchEnd(ControlManagerBase.TouchInfo touch) => AddToInventory();

    public virtual void AddToInventory()
    {
        if (!Collection.IsAlive()) KLDebug.Assert(false, "InventoryCollectionPickup - no Collection on " + Name, SceneObject);
        MeshInCollection.Live()?.SetVisibility(true);
        ItemSolved();
        var collection = Collection.Live();
        if (collection is not null && InventoryManager.Instance.Live()?.IsHeld(collection) != true) collection.AddToInventory(null, true);
        GetComponent<VisibilitySaver>()?.SetVisibility(false);
        SetState(PuzzleStates.Hidden);
        if (collection is null) return;
        collection.TextDescription = CollectMessage;
        HudManager.Instance.Live()?.ShowFoundItemDialog(collection, OnInventoryDismissed);
    }

    private void OnInventoryDismissed() => MessageDismissed?.Invoke(this, EventArgs.Empty);
}
