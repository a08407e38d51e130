using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>How the inventory nodes find the item on a target.</summary>
internal static class InventoryItems
{
    /// <summary>The target's item; none, silently, for a missing target, and reported with the node's name for one without an item.</summary>
    public static InventoryItem? Of(SceneObject? target, string nodeName)
    {
        if (target.Live() is not { } obj) return null;
        var item = obj.GetComponent<InventoryItem>();
        if (item is null) KLDebug.Assert(false, "No InventoryItem in target of " + nodeName + " (" + obj.Name + ")");
        return item;
    }
}
