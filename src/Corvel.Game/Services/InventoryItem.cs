using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stand-in for an inventory item until the inventory is built: what the level controller and the receivers read
/// of one (its viewer, the viewer's sound loop and its current state).
/// </summary>
public class InventoryItem : SceneComponent
{
    /// <summary>Designer-set: the item's examine view, or none.</summary>
    public InventoryViewer? Viewer;

    /// <summary>Designer-set: looped while the item is examined.</summary>
    public AudioClip? ViewerAudioLoop;

    /// <summary>The item's current state, compared with a receiver's wanted state.</summary>
    public string CurrentState = "";
}
