using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Sets each target item's state, which receivers and the compare nodes read.</summary>
[FriendlyName("Set Inventory Item State"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SetInventoryItemStateAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target, string newState)
    {
        foreach (var target in Target ?? [])
        {
            if (InventoryItems.Of(target, nameof(SetInventoryItemStateAction)) is { } item) item.CurrentState = newState;
        }
    }
}
