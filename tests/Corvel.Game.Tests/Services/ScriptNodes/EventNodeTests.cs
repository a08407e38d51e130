/*
 * Checks the nodes that pass inventory drops, touches, locked touches and loaded saves on to
 * graphs. Each test attaches handlers that write to the shared heard list, causes the event
 * through the level's own input or save code, and compares the list. AddReceiver builds a chest
 * that takes items and moves the camera to its face; Drop then finds it by screen point and hands
 * it an object.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class EventNodeTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly NodeLevel level;
    /// <summary>
    /// Keeps the events in order, so a comparison with the whole list also catches extra or
    /// repeated ones.
    /// </summary>
    private readonly List<string> heard = new();

    public EventNodeTests() => level = NodeLevel.Load(sw);

    public void Dispose() => sw.Dispose();

    /// <summary>A receiver on FaceB taking the item "Key", with the drop and touch event nodes on it; the camera is on FaceB.</summary>
    private PuzzleItemReceiveInventory AddReceiver(PuzzleItemBase.PuzzleStates state)
    {
        var face = level.Level.FaceB;
        var obj = level.Tw.Create("Chest", face.SceneObject);
        obj.Layer = LayerTable.MainObject;
        obj.Transform.LocalPosition = new Vector3(1f, 0f, -0.5f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        obj.AddComponent<TouchInterface>();
        var receiver = obj.AddComponent<PuzzleItemReceiveInventory>();
        receiver.PuzzleState = state;
        receiver.TouchMessage = "MSG_CHEST";
        receiver.ValidItems.Add(level.Tw.Create<InventoryItem>("Key"));
        // The two drop events write different text, so the list tells which of them a drop raised.
        var drops = obj.AddComponent<InventoryDroppedOnReceiverEvent>();
        drops.ItemDroppedEventList += (_, e) => heard.Add("dropped " + e.Item.Name);
        drops.ItemDroppedInactiveEventList += (_, e) => heard.Add("dropped on inactive " + e.Item.Name);
        obj.AddComponent<ReceiveInventoryTouchedEvent>().TouchEvent += (_, _) => heard.Add("touched");
        face.InteractiveObjects.Add(obj.Transform);
        // Focus moves only after the receiver is listed among the face's interactive objects, and
        // one step passes before the caller touches it.
        new FocusOnFaceInstantAction().In(face.SceneObject);
        level.Tw.Step();
        return receiver;
    }

    /// <summary>What the inventory does with a drop: the level's hit test finds the receiver under the point and hands it the item.</summary>
    private void Drop(PuzzleItemReceiveInventory receiver, SceneObject item)
    {
        var point = level.Tw.ScreenPointOf(receiver.SceneObject);
        var hit = level.Controller.GetPuzzleItemTouched<PuzzleItemReceiveInventory>(point, PuzzleItemBase.TouchType.Drop);
        // Holds for an inactive receiver too: the hit test still finds it, and the choice between
        // the two events is made in ReceiveItem.
        Assert.Same(receiver, hit);
        hit!.ReceiveItem(item, point);
    }

    [Theory]
    [InlineData(PuzzleItemBase.PuzzleStates.Active, "Key", "dropped Key")]
    [InlineData(PuzzleItemBase.PuzzleStates.Inactive, "Key", "dropped on inactive Key")]
    [InlineData(PuzzleItemBase.PuzzleStates.Active, "Plain", null)]
    public void A_drop_on_the_receiver_raises_the_event_of_its_state_and_nothing_for_an_object_that_is_no_item(
        PuzzleItemBase.PuzzleStates state, string dropped, string? expected)
    {
        var receiver = AddReceiver(state);
        // In the last row the receiver is active, but Plain is not an inventory item. It is still
        // handed over, and neither event is raised.
        Drop(receiver, level.Obj(dropped));
        Assert.Equal(expected is null ? [] : [expected], heard);
    }

    [Fact]
    public void A_touch_that_starts_on_the_receiver_is_told_to_the_graphs()
    {
        var receiver = AddReceiver(PuzzleItemBase.PuzzleStates.Active);
        // The tap includes both press and release, yet it must be told only once.
        level.Tw.TapObject(receiver.SceneObject, pointer: PointerKind.Mouse);
        Assert.Equal(["touched"], heard);
    }

    [Fact]
    public void A_touch_on_an_inactive_item_is_a_locked_touch_and_a_node_on_an_object_without_an_item_asserts_once_and_stays_silent()
    {
        var dial = level.Level.Dial;
        // An inactive dial gets no touch of its own, so Ends stays 0 below while the locked event
        // is raised.
        dial.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        dial.SceneObject.AddComponent<LockedTouchEvent>().LockedTouchEventList += (_, _) => heard.Add("locked");
        // Plain has no puzzle item to watch. Its node reports that in the first step, and the
        // later steps and the tap must add neither a second error nor an event.
        level.Obj("Plain").AddComponent<LockedTouchEvent>().LockedTouchEventList += (_, _) => heard.Add("plain");
        new FocusOnFaceInstantAction().In(level.Level.FaceB.SceneObject);
        level.Tw.Step();
        Assert.Equal(["Failed to find PuzzleItemBase on object Plain"], level.Tw.Errors);

        level.Tw.TapObject(dial.SceneObject, pointer: PointerKind.Mouse);
        level.Tw.Step(2);

        Assert.Equal(["locked"], heard);
        Assert.Equal(0, dial.Ends);
        Assert.Single(level.Tw.Errors);
    }

    [Fact]
    public void A_save_loaded_is_told_to_the_level_that_is_in_play_and_never_to_one_left_behind()
    {
        // Writes a save first, so that LoadMainSave has something to load.
        level.Sw.SaveAndWait(0);
        level.Obj("Plain").AddComponent<GameLoadedEvent>().GameLoaded += (_, _) => heard.Add("old level");
        // The node was added to a level already running; this step comes before the load it must
        // hear.
        level.Tw.Step();
        level.Sw.Saves.LoadMainSave();
        Assert.Equal(["old level"], heard);

        // Loads the scene again with a new listener. The old handler is never detached here, so
        // the second load shows that a node from the replaced level no longer answers.
        level.Sw.LoadLevel(NodeLevel.SceneName, b => b.Add<GameLoadedEvent>(b.Object("Listener")).GameLoaded += (_, _) => heard.Add("new level"));
        level.Sw.Saves.LoadMainSave();

        Assert.Equal(["old level", "new level"], heard);
    }
}
