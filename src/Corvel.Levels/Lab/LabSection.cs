using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// The node steps the lab's sections write over and over, each with the constants the lab always gives them: a
/// puzzle state, a hint switched, a checkpoint saved, a saved animation that holds the input until it stops, a
/// camera move, an item placed from a receiver's drop, a gauge's value and a lamp switched. A section whose start
/// pass binds many objects declares them with <see cref="Bound"/> or <see cref="Bind"/>; its chains then link an
/// object by name through <see cref="At(string)"/>, which takes the first variable of that name that carries no
/// listener.
/// </summary>
public abstract class LabSection<TSelf> : LevelGraph<TSelf> where TSelf : LabSection<TSelf>
{
    private readonly Dictionary<string, SceneVariable> plain = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneVariable> listened = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneVariable> heard = new();

    private protected LabSection()
    {
    }

    /// <summary>A scene-object variable of the start pass; one that carries listeners is linked by the chains only when its name has no other.</summary>
    protected SceneVariable Bound(int id, string? name, bool carriesListeners = false)
    {
        var variable = Obj(id, name);
        if (name is not null) (carriesListeners ? listened : plain).TryAdd(name, variable);
        return variable;
    }

    /// <summary>
    /// The section's scene-object variables, numbered from <paramref name="firstId"/> in the order the start pass
    /// binds them; a row heard by an event node gives that node's id (0 for none), for <see cref="Heard"/>.
    /// </summary>
    protected void Bind(int firstId, params (string? Name, int HeardBy)[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, heardBy) = rows[i];
            var variable = Bound(firstId + i, name, heardBy > 0);
            if (heardBy > 0) heard.Add(heardBy, variable);
        }
    }

    /// <summary>Further rows of a name bound again, by variables that carry no listener.</summary>
    protected static IEnumerable<(string? Name, int HeardBy)> Also(string name, int count) => Enumerable.Repeat(((string?)name, 0), count);

    /// <summary>The variable whose object event node <paramref name="eventNode"/> listens to.</summary>
    protected SceneVariable Heard(int eventNode) => heard[eventNode];

    /// <summary>The object of that name as a bound variable, or, where the section binds no such variable, named on the node.</summary>
    protected Link At(string name) => plain.TryGetValue(name, out var variable) || listened.TryGetValue(name, out variable) ? variable : name;

    protected Link[] At(string[] names) => Array.ConvertAll(names, At);

    protected GraphNode<SetPuzzleStateAction> State(int id, PuzzleItemBase.PuzzleStates state, params Link[] targets) =>
        Node(id, new SetPuzzleStateAction(), (n, o) => n.In(o, state), targets);

    protected GraphNode<SetPuzzleStateAction> State(int id, PuzzleItemBase.PuzzleStates state, params string[] targets) => State(id, state, At(targets));

    protected GraphNode<SetHintAvailableAction> Hint(int id, bool available, params Link[] targets) =>
        Node(id, new SetHintAvailableAction(), (n, o) => n.In(o, available), targets);

    protected GraphNode<SetHintAvailableAction> Hint(int id, bool available, params string[] targets) => Hint(id, available, At(targets));

    protected GraphNode<SetHintSetAction> HintSet(int id, int set, string target) => Node(id, new SetHintSetAction(), (n, o) => n.In(o, set), At(target));

    protected GraphNode<SaveProgressAndCheckpointAction> Checkpoint(int id, string name) =>
        Node(id, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(name));

    /// <summary>The clip played on the target at the speed (backwards when negative), stopping the others, holding the input, saved.</summary>
    protected GraphNode<PlaySavedAnimationAction> Animation(int id, Link target, string clip, float speed = 1f) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, speed, WrapMode.Default, true, true, true), target);

    protected GraphNode<PlaySavedAnimationAction> Animation(int id, string target, string clip, float speed = 1f) => Animation(id, At(target), clip, speed);

    protected GraphNode<FocusOnFaceAction> Focus(int id, string face) => Node(id, new FocusOnFaceAction(), (n, o) => n.In(o[0]), At(face));

    protected GraphNode<ToggleVisibility> Show(int id, params string[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOn(o), At(targets));

    protected GraphNode<ToggleVisibility> Hide(int id, params string[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOff(o), At(targets));

    /// <summary>Listener <paramref name="id"/> on the receiver: both kinds of drop keep the item in <paramref name="dropped"/>; the one on the Active receiver leads on.</summary>
    protected GraphListener Dropped(int id, SceneVariable receiver, SceneVariable dropped) =>
        On<InventoryDroppedOnReceiverEvent>(id, receiver).Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item))
            .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList));

    /// <summary>The dropped item placed when it is the correct one (in the state, where one is given), taken from the inventory and the placed object shown.</summary>
    protected GraphNode<PlaceInventoryItemIfCorrectAction> Place(int id, SceneVariable dropped, string correct, string? shown, string state = "") =>
        shown is null
            ? Node(id, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, null, state), dropped, At(correct))
            : Node(id, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], state), dropped, At(correct), At(shown));

    protected ComponentCall<GuageNeedle> Needle(Link needle, float value) => Call<GuageNeedle>(needle, c => c.SetValue(value));

    protected ComponentCall<LabBatteryLED> Lamp(Link lamp, bool on) => Call<LabBatteryLED>(lamp, c => c.SetOn(on));

    protected ComponentCall<LabBatteryLED> Lamp(string lamp, bool on) => Lamp(At(lamp), on);
}
