using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The found-item dialog, as far as the HUD opens it: the item it was last asked to show and the callback for
/// its dismissal. Its widgets, animation and touch hijack come with the inventory itself.
/// </summary>
public class FoundInventoryHud : SceneComponent
{
    public delegate void DismissedDelegate();

    /// <summary>The item shown last, or none.</summary>
    public InventoryItem? Item;

    /// <summary>Called once when the dialog is dismissed.</summary>
    public DismissedDelegate? DismissedCallback;

    public void Show(InventoryItem? item, DismissedDelegate? dismissedCallback)
    {
        Item = item;
        DismissedCallback = dismissedCallback;
    }
}
