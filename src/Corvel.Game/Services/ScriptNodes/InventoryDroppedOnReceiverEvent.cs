using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Tells the level graphs which inventory item was dropped on the receiver of its object: one event while the
/// receiver is Active, another while it is not. A dropped object that is no inventory item raises neither.
/// </summary>
[FriendlyName("Inventory Dropped on Receiver"), NodeCategory(ScriptNodeCategory.Events)]
public class InventoryDroppedOnReceiverEvent : EventNode
{
    public delegate void GraphEventHandlerDropped(object sender, ItemDroppedEventArgs e);

    public delegate void GraphEventHandlerDroppedInactive(object sender, ItemDroppedEventArgs e);

    private PuzzleItemReceiveInventory? receiver;
    // The one record the events are raised with, made with the node: the graphs copy what they need as it is raised.
    private ItemDroppedEventArgs dropped = null!;

    protected override void OnCreate() => dropped = new ItemDroppedEventArgs(SceneObject);

    public event GraphEventHandlerDropped? ItemDroppedEventList;

    public event GraphEventHandlerDroppedInactive? ItemDroppedInactiveEventList;

    protected override void Start()
    {
        receiver = GetComponent<PuzzleItemReceiveInventory>();
        if (receiver is null)
        {
            KLDebug.Assert(false, "Failed to find PuzzleItemReceiveInventory on object " + Name, SceneObject);
            return;
        }
        receiver.OnItemReceived += ItemReceived;
    }

    public void ItemReceived(SceneObject item)
    {
        if (item.Live()?.GetComponent<InventoryItem>() is null) return;
        if (receiver.Live() is { } r && r.IsActive()) ItemDroppedEventList?.Invoke(this, dropped.Of(item));
        else ItemDroppedInactiveEventList?.Invoke(this, dropped.Of(item));
    }

    /// <summary>The dropped item's scene object.</summary>
    public sealed class ItemDroppedEventArgs(SceneObject item) : EventArgs
    {
        public SceneObject Item { get; private set; } = item;

        internal ItemDroppedEventArgs Of(SceneObject droppedItem)
        {
            Item = droppedItem;
            return this;
        }
    }
}
