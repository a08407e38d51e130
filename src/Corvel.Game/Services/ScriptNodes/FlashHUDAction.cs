using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Starts flashing the HUD buttons it is given, pointing the player at the next step; what it is not given keeps flashing or not.</summary>
[FriendlyName("Flash HUD"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class FlashHUDAction : ScriptNode
{
    public bool Out => true;

    /// <summary><paramref name="Lens"/> is not used.</summary>
    [FriendlyName("In")]
    public void In(bool Action, InventoryItem? InvItem, bool InvBack, bool GogglesToggle, string Lens)
    {
        if (HudManager.Instance.Live() is not { } hud) return;
        if (Action) hud.SetControlButtonFlash(true);
        if (InvItem.Live() is { } item) hud.FlashInventoryItem(item.Name);
        if (InvBack) hud.SetFlashInventoryBackButton(true);
        if (GogglesToggle) hud.SetGogglesButtonFlash(true);
    }
}
