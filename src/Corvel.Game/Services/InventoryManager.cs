using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's inventory, as far as the HUD's back button and the journal pages use it: which held item is
/// being examined. The held items, the strip, dragging and the viewer's camera come with the inventory itself.
/// </summary>
public class InventoryManager : SceneComponent
{
    public static InventoryManager? Instance;

    /// <summary>The item open in examine mode, or none.</summary>
    public InventoryItem? ViewedItem;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>Opens the item in examine mode; nothing while input is blocked or hijacked, or for an item without a viewer.</summary>
    public void ViewInventoryItem(InventoryItem? item)
    {
        if (Corvel.Instance.Live()?.IsInputBlocked() == true || ControlManagerBase.Instance.Live()?.IsHijacked() == true) return;
        if (item.Live()?.Viewer.Live() is null) return;
        ViewedItem = item;
        HudManager.Instance.Live()?.EnableInventoryHud(item!, true);
    }

    /// <summary>Leaves examine mode.</summary>
    public void InventoryBackClicked()
    {
        ViewedItem = null;
        HudManager.Instance.Live()?.DisableInventoryHud();
    }
}
