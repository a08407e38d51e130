using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A pickup that stays where it is: it gives its item whenever the player does not hold it (after the item has
/// been used up, again), and otherwise shows a message that the item is held already. It is solved once.
/// </summary>
public class InventoryItemMultiplePickup : InventoryItemPickup
{
    /// <summary>Designer-set: the localisation key shown when the player taps it while holding its item; empty shows nothing.</summary>
    [TextKey]
    public string AlreadyPickedUpMessageText = "";

    public override void AddToInventory()
    {
        if (ItemHere() is not { } item) return;
        if (InventoryManager.Instance.Live() is not { } inventory || !inventory.IsHeld(item))
        {
            item.AddToInventory(inventoryDismissed ??= OnInventoryDismissed, false);
            ItemSolved();
            return;
        }
        if (!string.IsNullOrEmpty(AlreadyPickedUpMessageText))
            HudManager.Instance.Live()?.DoMessageBox(AlreadyPickedUpMessageText, null, 0f, MessageBox.BoxPosition.Bottom);
    }
}
