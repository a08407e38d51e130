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

    protected GraphNode<PlaySavedAnimationAction> Animation(int id, string clip, Link target, bool record) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, true, record), target);

    protected GraphNode<FocusOnFaceAction> Focus(int id, Link face) => Node(id, new FocusOnFaceAction(), (n, o) => n.In(o[0]), face);

    protected GraphNode<FocusOnFaceInstantAction> FocusInstant(int id, Link face) =>
        Node(id, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), face);

    protected GraphNode<LockFaceAction> Lock(int id, params Link[] faces) => Node(id, new LockFaceAction(), (n, o) => n.In(o), faces);

    /// <summary>A compare-bool node that reads <paramref name="value"/> when it runs.</summary>
    protected GraphNode<CompareBool> Test(int id, Func<bool> value) => Node(id, new CompareBool(), n => n.In(value()));

    protected GraphNode<UnlockFaceAction> Unlock(int id, params Link[] faces) => Node(id, new UnlockFaceAction(), (n, o) => n.In(o), faces);

    protected GraphNode<ToggleVisibility> Show(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOn(o), targets);

    protected GraphNode<ToggleVisibility> Hide(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOff(o), targets);

    protected GraphNode<ShowMessageBoxAction> Message(int id, string key) =>
        Node(id, new ShowMessageBoxAction(), n => n.In(key, 0f, MessageBox.BoxPosition.Bottom));

    /// <summary>A cutscene node handed the level's "GameController" and "CutsceneCamera".</summary>
    protected GraphNode<TriggerCutsceneAction> Cutscene(int id, Link cutscene, Link endFace, bool cut, float smoothInTime, float smoothOut, float smoothIn) =>
        Node(id, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], cut, smoothInTime, smoothOut, smoothIn),
            "GameController", cutscene, "CutsceneCamera", endFace);

    /// <summary>
    /// Event node <paramref name="id"/> on an inventory receiver: both of its drops keep the dropped item in
    /// <paramref name="dropped"/>; the drop on the Active receiver is the listener returned.
    /// </summary>
    protected GraphListener Dropped(int id, SceneVariable receiver, SceneVariable dropped) =>
        On<InventoryDroppedOnReceiverEvent>(id, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item))
            .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList));

    /// <summary>A placement: the dropped item against the correct one, removed from the inventory and the placed object shown when right.</summary>
    protected GraphNode<PlaceInventoryItemIfCorrectAction> Place(int id, SceneVariable dropped, Link correct, Link shown, string state = "") =>
        Node(id, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], state), dropped, correct, shown);
}
