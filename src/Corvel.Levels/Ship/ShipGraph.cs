using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The ship's section graphs: the node kinds their chains use over and over, each with the constants the ship's
/// designer graphs give it (an animation plays at speed 1 in its clip's mode, stops the others and holds the input).
/// </summary>
public abstract class ShipGraph<TSelf> : LevelGraph<TSelf> where TSelf : ShipGraph<TSelf>
{
    private protected ShipGraph()
    {
    }

    protected GraphNode<SetPuzzleStateAction> State(int id, PuzzleItemBase.PuzzleStates state, params Link[] targets) =>
        Node(id, new SetPuzzleStateAction(), (n, o) => n.In(o, state), targets);

    protected GraphNode<SetPuzzleStateAction> Active(int id, params Link[] targets) => State(id, PuzzleItemBase.PuzzleStates.Active, targets);

    protected GraphNode<SetHintAvailableAction> Hint(int id, bool available, params Link[] targets) =>
        Node(id, new SetHintAvailableAction(), (n, o) => n.In(o, available), targets);

    protected GraphNode<SaveProgressAndCheckpointAction> Checkpoint(int id, string name) =>
        Node(id, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(name));

    protected GraphNode<SaveProgressAction> Save(int id) => Node(id, new SaveProgressAction(), n => n.In());

    protected GraphNode<PlaySavedAnimationAction> Animation(int id, string clip, Link target, bool record, bool blockInput = true) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, blockInput, record), target);

    protected GraphNode<FocusOnFaceAction> Focus(int id, Link face) => Node(id, new FocusOnFaceAction(), (n, o) => n.In(o[0]), face);

    protected GraphNode<FocusOnFaceInstantAction> FocusInstant(int id, Link face) =>
        Node(id, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), face);

    protected GraphNode<LockFaceAction> Lock(int id, params Link[] faces) => Node(id, new LockFaceAction(), (n, o) => n.In(o), faces);

    /// <summary>A compare-bool node that reads <paramref name="value"/> when it runs.</summary>
    protected GraphNode<CompareBool> Test(int id, Func<bool> value) => Node(id, new CompareBool(), n => n.In(value()));

    protected GraphNode<UnlockFaceAction> Unlock(int id, params Link[] faces) => Node(id, new UnlockFaceAction(), (n, o) => n.In(o), faces);

    protected GraphNode<ToggleVisibility> Show(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOn(o), targets);

    protected GraphNode<ToggleVisibility> Hide(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOff(o), targets);

    /// <summary>A cutscene played by the level's controller with the cutscene camera, ending on <paramref name="endFace"/>, never cut.</summary>
    protected GraphNode<TriggerCutsceneAction> Cutscene(int id, string cutscene, string endFace, float smoothInTime, float smoothOut, float smoothIn) =>
        Node(id, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, smoothInTime, smoothOut, smoothIn),
            "GameController", cutscene, "CutsceneCamera", endFace);

    /// <summary>
    /// An inventory receiver: both of its drops keep the item in <paramref name="dropped"/>; a drop while it is Active
    /// tries to place the item (removed from the inventory, <paramref name="shown"/> shown when given, its state not
    /// compared). Gives the place node's Correct, from which the receiver's chain goes on.
    /// </summary>
    protected GraphListener Receive(int eventId, SceneVariable receiver, SceneVariable dropped, int placeId, Link correct, Link? shown)
    {
        var drop = On<InventoryDroppedOnReceiverEvent>(eventId, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        var place = shown is { } visible
            ? Node(placeId, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], ""), dropped, correct, visible)
            : Node(placeId, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, null, ""), dropped, correct);
        Chain(drop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), place);
        return place.After(nameof(PlaceInventoryItemIfCorrectAction.Correct));
    }
}
