/*
 * Switches flashes off through the live HUD manager, holding no state of its own; without a
 * manager the call does nothing and Out still reads true.
 */
using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Stops every HUD flash: the buttons' and every strip slot's.</summary>
[FriendlyName("Clear Flash HUD"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class ClearFlashHUDAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In()
    {
        if (HudManager.Instance.Live() is not { } hud) return;
        hud.SetControlButtonFlash(false);
        // Null matches no item, so no strip slot is left flashing.
        hud.FlashInventoryItem(null);
        hud.SetFlashInventoryBackButton(false);
        hud.SetGogglesButtonFlash(false);
    }
}
