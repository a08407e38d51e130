using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.TestLevel;

/// <summary>
/// The test level's use-item step: an item dropped on the receiver is judged against the key; the key is taken,
/// the receiver solved and <see cref="KeyPlaced"/> set, while any other item is counted in <see cref="WrongItems"/>.
/// </summary>
public sealed class TestLevel_UseKey : LevelGraph<TestLevel_UseKey>
{
    public bool KeyPlaced;
    public int WrongItems;

    private readonly SceneVariable receiver, dropped;

    public TestLevel_UseKey()
    {
        receiver = Obj(1, "Receiver");
        dropped = Obj(2);
        UseTheKey();
    }

    private void UseTheKey()
    {
        var drop = On<InventoryDroppedOnReceiverEvent>(10, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        var place = Node(11, new PlaceInventoryItemIfCorrectAction(), (n, item, wanted) => n.In(item[0], wanted[0], true, null, ""), [dropped], ["Key"]);
        Chain(drop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), place,
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Call<PuzzleItemReceiveInventory>(receiver, r => r.SetSolved()),
            Node(12, new SetBool(), n => n.True(out KeyPlaced)));
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectObject)), Node(13, new SetInt(), n => n.In(WrongItems + 1, out WrongItems)));
    }
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class TestLevel_UseKey_Component : GraphComponent<TestLevel_UseKey>
{
}
