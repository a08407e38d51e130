using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Tells the level graphs of each touch that starts on the inventory receiver of its object.</summary>
[FriendlyName("Receive Inventory Touched Event"), NodeCategory(ScriptNodeCategory.Events)]
public class ReceiveInventoryTouchedEvent : EventNode
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    public event GraphEventHandler? TouchEvent;

    protected override void Start()
    {
        if (GetComponent<PuzzleItemReceiveInventory>() is not { } receiver)
        {
            KLDebug.Assert(false, "Failed to find PuzzleItemRecieveInventory on object " + Name);
            return;
        }
        receiver.TouchEvent += Touched;
    }

    public void Touched(object sender, EventArgs e) => TouchEvent?.Invoke(this, EventArgs.Empty);
}
