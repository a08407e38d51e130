using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A journal page lying in the level: a tap opens the page's inventory item (on the same object) in the item
/// viewer and marks the page solved.
/// </summary>
public class PuzzleItemJournalEntry : PuzzleItemBase
{
    public delegate void PickupMessageDismissed(object sender, EventArgs e);

    public event PickupMessageDismissed? MessageDismissed;

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        InventoryManager.Instance.Live()?.ViewInventoryItem(GetComponent<InventoryItem>());
        ItemSolved();
    }

    public void OnInventoryDismissed() => MessageDismissed?.Invoke(this, EventArgs.Empty);
}
