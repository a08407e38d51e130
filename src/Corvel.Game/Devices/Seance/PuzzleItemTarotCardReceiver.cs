using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The spot on the seance table where tarot cards from the inventory are dropped. A dropped card item becomes its
/// table card: shown and usable where the finger let go, taken from the inventory, and snapped onto a free place
/// it lies over; then the level graph hears that a card was placed. Items it has no card for are ignored.
/// </summary>
public class PuzzleItemTarotCardReceiver : PuzzleItemReceiveInventory
{
    public delegate void GraphPlacedCardEvent(object sender, EventArgs e);

    /// <summary>Designer-set: which inventory item becomes which table card.</summary>
    public List<CardPlacementPair> CardPlacements = new();

    /// <summary>Raised each time a dropped item has become its table card.</summary>
    public event GraphPlacedCardEvent? CardPlacedEventHandler;

    /// <summary>In place of the plain receiver's report: only the first pair of the dropped item that has a card is used.</summary>
    public override void ReceiveItem(SceneObject item, Vector3 screenPosition)
    {
        if (item.Live()?.GetComponent<InventoryItem>() is not { } dropped) return;
        foreach (var pair in CardPlacements)
        {
            if (!ReferenceEquals(pair.Item, dropped) || pair.Card.Live() is not { } card) continue;
            Place(dropped, card, screenPosition);
            return;
        }
    }

    private void Place(InventoryItem item, PuzzleItemTarotCard card, Vector3 screenPosition)
    {
        if (card.GetComponent<VisibilitySaver>() is { } saver)
        {
            saver.SetVisibility(true);
            card.SetState(PuzzleStates.Active);
            if (item.AppliedSuccessNoise is not null) Utils.PlayAudioClip2D(item.AppliedSuccessNoise, 1f);
            InventoryManager.Instance.Live()?.RemoveItem(item);
        }
        if (World.Cameras.Main is { } camera)
        {
            var ray = camera.ScreenPointToRay(screenPosition);
            if (new Plane(Transform.Forward, Transform.Position).Raycast(ray, out var enter))
            {
                card.Transform.Position = ray.GetPoint(enter);
                card.SnapToClosestPlacement();
            }
        }
        CardPlacedEventHandler?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>An inventory item and the table card it becomes.</summary>
    public class CardPlacementPair
    {
        /// <summary>Designer-set: the card as an inventory item.</summary>
        public InventoryItem? Item;

        /// <summary>Designer-set: the card on the table.</summary>
        public PuzzleItemTarotCard? Card;
    }
}
