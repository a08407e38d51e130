using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The seance table top with its three marked places. It keeps which card lies on which place (that is what it
/// saves), tells its cards the table's height, and can send every card back to where it started. An optional
/// sphere collider on its object bounds where cards may be dragged.
/// </summary>
public class PuzzleItemTarotCardArea : PuzzleItemBase
{
    /// <summary>Designer-set: the first place.</summary>
    public TarotCardPlacement PossiblePlacement1 = new();

    /// <summary>Designer-set: the second place.</summary>
    public TarotCardPlacement PossiblePlacement2 = new();

    /// <summary>Designer-set: the third place.</summary>
    public TarotCardPlacement PossiblePlacement3 = new();

    /// <summary>Designer-set: every card of the table.</summary>
    public List<PuzzleItemTarotCard?> Cards = new();

    /// <summary>Designer-set: the world height of the table top.</summary>
    public float TableHeight = 2f;

    private readonly TarotCardPlacement[] placements = new TarotCardPlacement[3];

    /// <summary>
    /// The three places in order; they are tried in this order. The same array comes back from every call, filled
    /// again from the three fields, so that a card laid down makes no garbage.
    /// </summary>
    public TarotCardPlacement[] Placements()
    {
        placements[0] = PossiblePlacement1;
        placements[1] = PossiblePlacement2;
        placements[2] = PossiblePlacement3;
        return placements;
    }

    protected override void Update()
    {
        foreach (var card in Cards) card.Live()?.SetTableHeight(TableHeight);
    }

    /// <summary>Every card goes back to its start pose and leaves its place.</summary>
    public void ResetCardPositions()
    {
        foreach (var card in Cards)
        {
            if (card.Live() is not { } c) continue;
            c.LeavePlacement();
            c.ResetToStartPosition();
        }
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemTarotCardAreaSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemTarotCardAreaSaveData data) return;
        data.CardPlacement1 = GetComponentPath(PossiblePlacement1.Card);
        data.CardPlacement2 = GetComponentPath(PossiblePlacement2.Card);
        data.CardPlacement3 = GetComponentPath(PossiblePlacement3.Card);
    }

    /// <summary>A saved path that names no tarot card leaves its place empty.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemTarotCardAreaSaveData data) return;
        string[] paths = [data.CardPlacement1, data.CardPlacement2, data.CardPlacement3];
        var places = Placements();
        for (var i = 0; i < places.Length; i++)
        {
            places[i].Card.Live()?.LeavePlacement();
            var card = GetComponentFromPath(paths[i]) as PuzzleItemTarotCard;
            places[i].Card = card;
            if (card is not null) card.Placement = places[i];
        }
    }

    /// <summary>A place on the table: its box, and the card lying on it.</summary>
    public class TarotCardPlacement
    {
        /// <summary>Designer-set: the box marking the place.</summary>
        public BoxCollider? Collider;

        public PuzzleItemTarotCard? Card;

        /// <summary>The world point lies strictly inside the place's box.</summary>
        public bool ShouldRecieveCard(Vector3 point) => Collider.Live() is { } box && KLMath.ContainsPoint(box, point);
    }

    public class PuzzleItemTarotCardAreaSaveData : PuzzleItemSaveData
    {
        public string CardPlacement1 = "";

        public string CardPlacement2 = "";

        public string CardPlacement3 = "";
    }
}
