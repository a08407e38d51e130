using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// An item the player can carry, as far as the HUD, the receivers and the item viewer read it: its viewer, its
/// description and its state. Picking up, the strip icon and the sounds come with the inventory itself.
/// </summary>
public class InventoryItem : SceneComponent
{
    /// <summary>Designer-set: the viewer that shows the item in examine mode, or none.</summary>
    public InventoryViewer? Viewer;

    /// <summary>Designer-set: a sound looped while the item is examined, or none.</summary>
    public AudioClip? ViewerAudioLoop;

    /// <summary>Designer-set: whether examine mode shows the item's description.</summary>
    public bool DisplayDescriptionInViewer;

    /// <summary>Designer-set: the localisation key of the item's description.</summary>
    public string TextDescription = "";

    /// <summary>The item's current state, compared with a receiver's wanted state.</summary>
    public string CurrentState = "";

    /// <summary>Designer-set: played when the item is used on a receiver; may be empty.</summary>
    public AudioClip? AppliedSuccessNoise;
}
