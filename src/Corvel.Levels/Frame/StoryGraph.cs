using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Levels.Frame;

/// <summary>
/// A level graph whose chains are the usual story steps: the node kinds every level's designer graphs use over and
/// over, each declared in one line with the constants they always give it (an animation plays at speed 1 in its
/// clip's own mode, stops the others and holds the input while it runs; a message box shows at once at the bottom).
/// </summary>
public abstract class StoryGraph<TSelf> : LevelGraph<TSelf> where TSelf : StoryGraph<TSelf>
{
    private protected StoryGraph()
    {
    }

    protected GraphNode<SetPuzzleStateAction> State(int id, PuzzleItemBase.PuzzleStates state, params Link[] targets) =>
        Node(id, new SetPuzzleStateAction(), (n, o) => n.In(o, state), targets);

    protected GraphNode<SetPuzzleStateAction> Active(int id, params Link[] targets) => State(id, PuzzleItemBase.PuzzleStates.Active, targets);

    protected GraphNode<SetHintAvailableAction> Hint(int id, bool available, params Link[] targets) =>
        Node(id, new SetHintAvailableAction(), (n, o) => n.In(o, available), targets);

    protected GraphNode<SetHintSetAction> HintSet(int id, int set, params Link[] targets) =>
        Node(id, new SetHintSetAction(), (n, o) => n.In(o, set), targets);

    protected GraphNode<SaveProgressAndCheckpointAction> Checkpoint(int id, string name) =>
        Node(id, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(name));

    protected GraphNode<SaveProgressAction> Save(int id) => Node(id, new SaveProgressAction(), n => n.In());

    protected GraphNode<PlaySavedAnimationAction> Animation(int id, string clip, Link target, bool record, bool blockInput = true) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, blockInput, record), target);

    protected GraphNode<FocusOnFaceAction> Focus(int id, Link face) => Node(id, new FocusOnFaceAction(), (n, o) => n.In(o[0]), face);

    protected GraphNode<UnlockFaceAction> Unlock(int id, params Link[] faces) => Node(id, new UnlockFaceAction(), (n, o) => n.In(o), faces);

    protected GraphNode<LockFaceAction> Lock(int id, params Link[] faces) => Node(id, new LockFaceAction(), (n, o) => n.In(o), faces);

    protected GraphNode<ToggleVisibility> Show(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOn(o), targets);

    protected GraphNode<ToggleVisibility> Hide(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOff(o), targets);

    /// <summary>An audio-source node playing each target's own clip.</summary>
    protected GraphNode<PlayAudioSource> Sound(int id, params Link[] targets) => Node(id, new PlayAudioSource(), (n, o) => n.Play(o, null), targets);

    /// <summary>A compare-bool node on a value read when the node runs; link its outputs with <c>.On(n =&gt; n.True, ...)</c>.</summary>
    protected GraphNode<CompareBool> Test(int id, Func<bool> value) => Node(id, new CompareBool(), n => n.In(value()));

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
