/*
 * Resolves each entry of the target array to its inventory item and removes it in array order; a
 * null array counts as empty, and an entry that yields no item is passed over.
 */
using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Takes each target's item from the player.</summary>
[FriendlyName("Remove from inventory"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class RemoveFromInventoryAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target)
    {
        foreach (var target in Target ?? []) InventoryItems.Of(target, nameof(RemoveFromInventoryAction))?.RemoveFromInventory();
    }
}
