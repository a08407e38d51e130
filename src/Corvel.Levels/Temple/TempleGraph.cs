using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The temple's later section graphs: the node kinds their chains use over and over, with the constants the
/// temple's designer graphs give them (a placement removes the item and needs no item state; a cutscene eases in
/// and out through "GameController" and "CutsceneCamera" without a cut; an animation plays at speed 1 in its clip's
/// mode, stops the others and holds the input).
/// </summary>
public abstract class TempleGraph<TSelf> : LevelGraph<TSelf> where TSelf : TempleGraph<TSelf>
{
    private protected TempleGraph()
    {
    }

    protected GraphNode<SetPuzzleStateAction> State(int id, PuzzleItemBase.PuzzleStates state, params Link[] targets) =>
        Node(id, new SetPuzzleStateAction(), (n, o) => n.In(o, state), targets);

    protected GraphNode<SetPuzzleStateAction> Active(int id, params Link[] targets) => State(id, PuzzleItemBase.PuzzleStates.Active, targets);

    protected GraphNode<SetPuzzleStateAction> Hidden(int id, params Link[] targets) => State(id, PuzzleItemBase.PuzzleStates.Hidden, targets);

    protected GraphNode<SetHintAvailableAction> Hint(int id, bool available, params Link[] targets) =>
        Node(id, new SetHintAvailableAction(), (n, o) => n.In(o, available), targets);

    protected GraphNode<UnlockFaceAction> Unlock(int id, params Link[] faces) => Node(id, new UnlockFaceAction(), (n, o) => n.In(o), faces);

    protected GraphNode<LockFaceAction> Lock(int id, params Link[] faces) => Node(id, new LockFaceAction(), (n, o) => n.In(o), faces);

    protected GraphNode<FocusOnFaceAction> Focus(int id, string face) => Node(id, new FocusOnFaceAction(), (n, o) => n.In(o[0]), face);

    protected GraphNode<SaveProgressAction> Save(int id) => Node(id, new SaveProgressAction(), n => n.In());

    protected GraphNode<SaveProgressAndCheckpointAction> Checkpoint(int id, string name) =>
        Node(id, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(name));

    protected GraphNode<ToggleVisibility> Show(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOn(o), targets);

    protected GraphNode<ToggleVisibility> Hide(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOff(o), targets);

    protected GraphNode<ToggleVisibility> Toggle(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.Toggle(o), targets);

    protected GraphNode<ScreenFlashAction> Flash(int id, float duration) => Node(id, new ScreenFlashAction(), n => n.In(duration));

    /// <summary>The dropped item placed when it is <paramref name="correct"/>: taken from the inventory, <paramref name="visible"/> shown.</summary>
    protected GraphNode<PlaceInventoryItemIfCorrectAction> Place(int id, SceneVariable dropped, Link correct, Link visible) =>
        Node(id, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], ""), dropped, correct, visible);

    /// <summary>A cutscene through the controller and the cutscene camera, ending on <paramref name="endFace"/>.</summary>
    protected GraphNode<TriggerCutsceneAction> Cutscene(int id, string cutscene, string endFace,
        float smoothInTime = 2f, float smoothOut = 0.065f, float smoothIn = 0.065f) =>
        Node(id, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, smoothInTime, smoothOut, smoothIn),
            "GameController", cutscene, "CutsceneCamera", endFace);

    protected GraphNode<PlaySavedAnimationAction> Animation(int id, string clip, Link target, bool record) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, true, record), target);

    /// <summary>
    /// Event node <paramref name="id"/> on a receiver: both its drop events (receiver Active, receiver not) put the
    /// dropped item in <paramref name="slot"/>; the chain goes on from the one heard while Active.
    /// </summary>
    protected GraphListener DroppedWhileActive(int id, SceneVariable receiver, SceneVariable slot) =>
        On<InventoryDroppedOnReceiverEvent>(id, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => slot.Set(e.Item))
            .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList));
}
