using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// The ferrofluid at the power station: each magnet ring's new segment sets one of the fluid's two magnet
/// settings; the second magnet, dropped on its receiver, shows the outer ring and switches the fluid to its second
/// pattern map; the solved fluid reveals the padlock key and locks both rings until the key is taken. Its input
/// <see cref="_Start"/>, run when the level has loaded, holds the player's input for five seconds. It saves no
/// variable: the items keep their own states.
/// </summary>
public sealed class Lab_FerroFluid : LevelGraph<Lab_FerroFluid>
{
    private const string InnerRing = "LAB_Power_Ferro_Magnet_01_Placed";
    private const string OuterRing = "LAB_Power_Ferro_Magnet_02_Placed";
    private const string Fluid = "LAB_Power_Ferro_Fluid";

    private readonly SceneVariable receiver, outerRing, fluid, key, dropped;
    private readonly GraphInput start;
    private int innerSegment, outerSegment;

    public Lab_FerroFluid()
    {
        receiver = Obj(2, "FerroMagnetReceiver_2");
        outerRing = Obj(3, OuterRing);
        fluid = Obj(4, Fluid);
        key = Obj(5, "LAB_Cab_PadKey_Hidden");
        dropped = Obj(6);
        start = Input(nameof(_Start));
        HoldTheInput();
        PlaceTheMagnet();
        TurnTheRings();
        RevealTheKey();
    }

    public void _Start() => start.Run();

    private void HoldTheInput() => Chain(start, Delay(1, 5f, blockInput: true));

    // Event node 7 hears both drops; only one on the Active receiver leads on, and only the magnet is placed.
    private void PlaceTheMagnet() => Chain(
        On<InventoryDroppedOnReceiverEvent>(7, receiver).Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item))
            .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
        Node(12, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], ""), dropped, "LAB_Power_Ferro_Magnet_02_Hidden", outerRing),
        When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Node(13, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Hidden), receiver),
        Node(14, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), outerRing, fluid),
        Call<PuzzleItemFerroFluid>(Fluid, c => c.SetCurrentMap(1)),
        Node(15, new SetHintAvailableAction(), (n, o) => n.In(o, true), fluid),
        Node(16, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint("LAB_PlaceFerroKey")));

    // The inner ring is an event owner of the per-frame pass (event node 8); the outer one a variable's (node 9).
    private void TurnTheRings()
    {
        Chain(OnOwner<PuzzleItemRotateSegments>(8, InnerRing).Store<PuzzleItemRotateSegments.OnSegmentChangeArgs>(e => innerSegment = e.NewSegment)
                .Event(nameof(PuzzleItemRotateSegments.OnSegmentChange)),
            Call<PuzzleItemFerroFluid>(Fluid, c => c.SetInnerSliderValue(innerSegment)));
        Chain(On<PuzzleItemRotateSegments>(9, outerRing).Store<PuzzleItemRotateSegments.OnSegmentChangeArgs>(e => outerSegment = e.NewSegment)
                .Event(nameof(PuzzleItemRotateSegments.OnSegmentChange)),
            Call<PuzzleItemFerroFluid>(Fluid, c => c.SetOuterSliderValue(outerSegment)));
    }

    private void RevealTheKey()
    {
        Chain(On<PuzzleItemSolvedEvent>(10, fluid),
            Node(17, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), key),
            Node(18, new ToggleVisibility(), (n, o) => n.TurnOn(o), key),
            Node(19, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Hidden), InnerRing, outerRing),
            Node(20, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint("LAB_RevealPadlockKey")));
        Chain(On<PuzzleItemSolvedEvent>(11, key),
            Node(21, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), InnerRing, outerRing));
    }
}

public sealed partial class Lab_FerroFluid_Component : GraphComponent<Lab_FerroFluid>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
