using Corvel.Engine;
using Corvel.Game.Tests.Services;
using Corvel.Game.Tests.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>
/// The seance table on the inventory level, its face "SeanceTable" seen from straight above (screen right is +x,
/// screen up +z): the table top "CardTable" at height 2 with the places "Place1", "Place2" and "Place3" left to
/// right across its middle and a bounding sphere, the drop spot "CardReceiver" over the whole top, the hidden
/// table cards "SunCard", "MoonCard" and "StarCard" waiting in a row nearer the player, which the inventory's
/// items "Sun", "Moon" and "Star" become, and the chalkboard "Chalkboard" with two riddles: Sun, Moon, Star, then
/// Star, nothing, Moon. The level starts on this face with the three items held; the device-events graph listens.
/// </summary>
public sealed class TarotTable
{
    public static readonly string[] CardNames = ["Sun", "Moon", "Star"];
    private static readonly Vector3 Centre = new(0f, 2f, 20f);

    public InventoryLevel Level { get; private set; } = null!;
    public TestWorld Tw => Level.Tw;
    public Face Face { get; private set; } = null!;
    public PuzzleItemTarotCardArea Area { get; private set; } = null!;
    public PuzzleItemTarotCardReceiver Receiver { get; private set; } = null!;
    public PuzzleItemChalkBoard Chalkboard { get; private set; } = null!;
    public List<PuzzleItemTarotCard> Cards { get; } = new();
    public Test_DeviceEvents Graph { get; private set; } = null!;
    public AudioClip PlacedClip { get; } = new("CardDown", 0.2f);

    public PuzzleItemTarotCard Card(string name) => Cards.Single(c => c.Name == name + "Card");

    public PuzzleItemTarotCardArea.TarotCardPlacement Place(int number) => Area.Placements()[number - 1];

    public static TarotTable Load(TestWorld tw, string sceneName = "Seance")
    {
        var table = new TarotTable();
        Test_DeviceEvents.Host host = null!;
        table.Level = InventoryLevel.Load(tw, sceneName: sceneName, items: CardNames, configure: (level, b) =>
        {
            b.Add<GraphMaster>(b.Object("Master"));
            table.Build(level, b);
            host = b.Add<Test_DeviceEvents.Host>(b.Object("Logic"));
        });
        table.Graph = host.ExposedVariables!;
        table.Level.Controller.FocusOnFaceInstant(table.Face.SceneObject);
        foreach (var name in CardNames) table.Level.Item(name).AddToInventory(null, SuppressMessage: true);
        tw.Step();
        return table;
    }

    private void Build(InventoryLevel level, SceneBuilder b)
    {
        var faceObject = b.Object("SeanceTable", Centre);
        faceObject.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        Face = b.Add<Face>(faceObject, f => f.Locked = false);
        var camera = b.Object("SeanceTable Camera", new Vector3(0f, 0f, -6f), faceObject);
        b.Add<Camera>(camera, c => c.Enabled = false);
        b.Add<CameraLimitsFixed>(camera);

        var area = b.Object("CardTable", Centre - new Vector3(0f, 0f, 1f));
        b.Add<SphereCollider>(area, s => (s.Center, s.Radius) = (new Vector3(0f, 0f, 1f), 2.5f));
        Area = b.Add<PuzzleItemTarotCardArea>(area, a => a.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
        for (var i = 1; i <= 3; i++)
        {
            var place = b.Add<BoxCollider>(b.Object("Place" + i, new Vector3(i - 2f, 0f, 1f), area), c => c.Size = new Vector3(0.6f, 0.3f, 0.8f));
            Area.Placements()[i - 1].Collider = place;
        }

        var drop = b.Object("CardReceiver", Centre);
        drop.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);
        drop.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(drop, c => c.Size = new Vector3(5f, 4f, 0.02f));
        b.Add<TouchInterface>(drop);
        Receiver = b.Add<PuzzleItemTarotCardReceiver>(drop, r => r.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
        Face.InteractiveObjects.Add(drop.Transform);

        for (var i = 0; i < CardNames.Length; i++)
        {
            var card = b.Object(CardNames[i] + "Card", Centre + new Vector3(i - 1f, 0f, -1.6f));
            card.Layer = LayerTable.MainObject;
            b.Add<MeshRenderer>(card);
            b.Add<BoxCollider>(card, c => c.Size = new Vector3(0.4f, 0.05f, 0.6f));
            b.Add<TouchInterface>(card);
            b.Add<VisibilitySaver>(card, v => v.VisibleAtStart = false);
            var tarot = b.Add<PuzzleItemTarotCard>(card, c => (c.TarotCardArea, c.PlacementSound) = (Area, PlacedClip));
            Face.InteractiveObjects.Add(card.Transform);
            Cards.Add(tarot);
            Area.Cards.Add(tarot);
            var item = level.Item(CardNames[i]);
            Receiver.ValidItems.Add(item);
            Receiver.CardPlacements.Add(new PuzzleItemTarotCardReceiver.CardPlacementPair { Item = item, Card = tarot });
        }

        Chalkboard = b.Add<PuzzleItemChalkBoard>(b.Object("Chalkboard"), c =>
        {
            c.CardArea = Area;
            c.CardSolutions.Add(new PuzzleItemChalkBoard.TarotCardSolution { Card1 = Cards[0], Card2 = Cards[1], Card3 = Cards[2] });
            c.CardSolutions.Add(new PuzzleItemChalkBoard.TarotCardSolution { Card1 = Cards[2], Card3 = Cards[1] });
        });
    }

    // ---- the player's gestures -----------------------------------------------------------------------------------

    /// <summary>Where a point of the table top shows on the screen.</summary>
    public Vector2 Pixel(Vector3 world)
    {
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    public Vector2 PlacePixel(int number) => Pixel(Place(number).Collider!.Transform.Position);

    /// <summary>Drags the item's icon out of the strip and lets it go at the screen point.</summary>
    public void DropItem(string name, Vector2 at)
    {
        var slot = Level.Slots[Array.IndexOf(Level.SlotShows(), name)];
        DragFinger(Level.PointOf(slot), at);
    }

    /// <summary>Drags a card on the table from where it lies to the screen point and lets it go.</summary>
    public void DragCard(PuzzleItemTarotCard card, Vector2 to) => DragFinger(Pixel(card.Transform.Position), to);

    private void DragFinger(Vector2 from, Vector2 to)
    {
        Tw.InputFeed.TouchDown(0, from);
        Tw.Step(2);
        for (var i = 1; i <= 8; i++)
        {
            Tw.InputFeed.TouchMove(0, Vector2.Lerp(from, to, i / 8f));
            Tw.Step();
        }
        Tw.Step(2);
        Tw.InputFeed.TouchUp(0, to);
        Tw.Step(2);
    }

    public void AssertQuiet() => Level.AssertQuiet();
}
