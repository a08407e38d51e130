using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Tells the level graphs each time an inventory card dropped on the seance table's receiver on its object becomes a table card.</summary>
[FriendlyName("Card placed"), NodeCategory(ScriptNodeCategory.Events)]
public class TarotCardPlacedEvent : DeviceEventNode<PuzzleItemTarotCardReceiver>
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    public event GraphEventHandler? TarotCardPlacedEventList;

    protected override void Listen(PuzzleItemTarotCardReceiver receiver) => receiver.CardPlacedEventHandler += OnCardPlaced;

    public void OnCardPlaced(object sender, EventArgs e) => TarotCardPlacedEventList?.Invoke(this, EventArgs.Empty);
}
