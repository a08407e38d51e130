using Corvel.Engine;

namespace Corvel.Game;

/// <summary>An item the player can carry, as far as the combination key uses it: its current state, which receivers compare. The rest comes with the inventory.</summary>
public class InventoryItem : SceneComponent
{
    /// <summary>The item's current state; empty until something sets it.</summary>
    public string CurrentState = "";
}
