using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A turn key that is also an inventory item: it finds that item and its own visibility saver on start, and
/// otherwise turns and solves exactly as the plain turn key does.
/// </summary>
public class PuzzleItemRemovableTurnKey : PuzzleItemTurnKey
{
    /// <summary>Designer-set: the inventory item this key is.</summary>
    public InventoryItem? RemoveableInventoryItem;

    /// <summary>Designer-set: the sound of the key being taken out.</summary>
    public AudioClip? KeyRemovedAudio;

    /// <summary>Designer-set: the longest touch, in seconds, that counts as a tap on the key.</summary>
    public float TapTouchTime = 0.25f;

    /// <summary>The visibility saver on the key's object, found on start.</summary>
    public VisibilitySaver? VisSaver { get; private set; }

    protected override void Start()
    {
        KLDebug.Assert(RemoveableInventoryItem.IsAlive(), "Failed to find RemoveableInventoryItem for " + Name);
        VisSaver = GetComponent<VisibilitySaver>();
        KLDebug.Assert(VisSaver is not null, "Failed to find VisibilitySaver for " + Name);
        base.Start();
    }
}
