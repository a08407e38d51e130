using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.Kit;

/// <summary>
/// The kit's fixture level: the dial, once turned onto its angle, stops, gives the key and saves the first
/// checkpoint; the key dropped on the receiver solves it, makes the finish button active and saves the second; the
/// finish button completes the level.
/// </summary>
public sealed class KitLevel_Root : LevelGraph<KitLevel_Root>
{
    public const string DialTurned = "KitLevel_DialTurned";
    public const string KeyPlaced = "KitLevel_KeyPlaced";

    public bool DialDone;
    public bool KeyDone;

    private readonly SceneVariable dial, receiver, dropped, finish;

    public KitLevel_Root()
    {
        dial = Obj(1, "Dial");
        receiver = Obj(2, "Receiver");
        dropped = Obj(3);
        finish = Obj(4, "Finish");
        TurnTheDial();
        PlaceTheKey();
        FinishTheLevel();
    }

    private void TurnTheDial() => Chain(On<PuzzleItemSolvedEvent>(10, dial),
        Node(11, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Inactive), "Dial"),
        Node(12, new AddToInventoryAction(), (n, o) => n.In(o, true), "Key"),
        Node(13, new SetBool(), n => n.True(out DialDone)),
        Node(14, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(DialTurned)));

    private void PlaceTheKey()
    {
        var drop = On<InventoryDroppedOnReceiverEvent>(20, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        var place = Node(21, new PlaceInventoryItemIfCorrectAction(), (n, item, wanted) => n.In(item[0], wanted[0], true, null, ""), [dropped], ["Key"]);
        Chain(drop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), place,
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Call<PuzzleItemReceiveInventory>(receiver, r => r.SetSolved()),
            Node(22, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), "Finish"),
            Node(23, new SetBool(), n => n.True(out KeyDone)),
            Node(24, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(KeyPlaced)));
    }

    private void FinishTheLevel() => Chain(On<PuzzleItemSolvedEvent>(30, finish), Node(31, new LevelCompleteAction(), n => n.In()));
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class KitLevel_Root_Component : GraphComponent<KitLevel_Root>
{
}
