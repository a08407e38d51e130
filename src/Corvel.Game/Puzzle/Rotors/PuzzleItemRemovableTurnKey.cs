using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A turn key that came out of the inventory: it turns and solves as the plain key does, and keeps the item it
/// stands for and its object's visibility saver; taking it back out is not something the game does.
/// </summary>
public class PuzzleItemRemovableTurnKey : PuzzleItemTurnKey
{
    /// <summary>Designer-set: the inventory item this key stands for.</summary>
    public InventoryItem? RemoveableInventoryItem;

    /// <summary>Designer-set: the sound of the key being taken out; kept for the scene, nothing plays it.</summary>
    public AudioClip? KeyRemovedAudio;

    /// <summary>Designer-set: the longest touch, in seconds, that counts as a tap on the key; kept for the scene.</summary>
    public float TapTouchTime = 0.25f;

    /// <summary>The visibility saver of the key's object, found on start.</summary>
    public VisibilitySaver? VisSaver { get; private set; }

    protected override void Start()
    {
        KLDebug.Assert(RemoveableInventoryItem.IsAlive(), "Failed to find RemoveableInventoryItem for " + Name);
        VisSaver = GetComponent<VisibilitySaver>();
        KLDebug.Assert(VisSaver.IsAlive(), "Failed to find VisibilitySaver for " + Name);
        base.Start();
    }
}
