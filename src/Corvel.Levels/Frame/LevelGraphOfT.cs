namespace Corvel.Levels.Frame;

/// <summary>
/// A level graph: one designer graph, written as one class whose constructor declares it. The frame
/// (<see cref="LevelGraph"/>) runs every rule; the class states only what the designer drew.
/// <code>
/// public sealed class Boat_Example : LevelGraph&lt;Boat_Example&gt;
/// {
///     public bool CreatureAppeared;                          // public variables: saved, one host property each
///     public event GraphEventHandler? End;                   // output sockets (section graphs)
///     private readonly GraphInput begin;
///
///     public Boat_Example()
///     {
///         var plank = Obj(2, "BOAT_Plank");                  // scene-object variables, found by name at start
///         var face = Obj(4, "PlankFace");
///         var solved = Listen&lt;PuzzleItemSolvedEvent&gt;(8, plank, nameof(PuzzleItemSolvedEvent.SolvedEvent));
///
///         var unlock = Node(1, new UnlockFaceAction());      // nodes, in node-id order
///         var unlockTarget = new ObjectList();               // one list per array parameter of a node
///         var unlockIn = unlock.Input(n =&gt; n.In(unlockTarget.Fill(face)));
///         var set = Node(3, new SetBool());
///         var setTrue = set.Input(n =&gt; n.True(out CreatureAppeared));
///         var wait = Delay(5, 1.1f, blockInput: true);
///
///         solved.Then(unlockIn);                             // links
///         unlock.On(n =&gt; n.Out, setTrue, wait);
///         wait.AfterDelay(Raise(() =&gt; End));
///         begin = Input(nameof(Begin)).Then(unlockIn);
///     }
///
///     public void Begin() =&gt; begin.Run();                   // input sockets
/// }
///
/// // The host: partial, and its properties (one per public variable, here CreatureAppeared) are generated.
/// public sealed partial class Boat_Example_Component : GraphComponent&lt;Boat_Example&gt;
/// {
/// }
/// </code>
/// What to declare, and what the frame then does with it:
/// <list type="bullet">
/// <item><b>Public variables</b> are public bool, int or string fields (audio clips too, which are not saved) with
/// the designer's names; they are the saved state. Private variables are private fields. A root keeps each section
/// in a private field named as its saved owner name: <c>logic_Temple_Hammer_Temple_Hammer_2 = Section(2, new
/// Temple_Hammer())</c>. Keep other nodes in locals: the saver walks every private field holding a node.</item>
/// <item><b>Bindings</b>: <see cref="LevelGraph.Obj"/> (by name, or unbound for relays to fill),
/// <see cref="LevelGraph.MasterObj"/>, <see cref="LevelGraph.Component{T}"/>, and <see cref="LevelGraph.Param"/> for a
/// parameter or call target named on a node. Variables are bound and synced in declaration order: declare them in
/// the order the graph's Part gives (ascending variable id, as a rule).</item>
/// <item><b>Listeners</b>: <see cref="LevelGraph.Listen{T}(int, SceneVariable, string)"/> on a variable's object,
/// <see cref="LevelGraph.Owner"/> and <see cref="LevelGraph.MasterEvents"/> or <see cref="LevelGraph.LevelLoaded"/> for
/// event owners bound by the per-frame pass, <c>node.After("Finished")</c> for a node's output event. Declare every
/// event a listener covers (a puzzle item's solved, unsolved and locked-touch events), linked or not.
/// <c>.Store&lt;TArgs&gt;(e =&gt; dropped.Set(e.Item))</c> copies an argument into a variable.</item>
/// <item><b>Nodes</b>, in node-id order: <see cref="LevelGraph.Node{T}"/>, <see cref="LevelGraph.Delay(int, float, bool, bool)"/>,
/// <see cref="LevelGraph.Destroy"/>, <see cref="LevelGraph.Section{T}"/>. A node's inputs call its socket with its
/// parameters: <c>v.Synced()</c> for a scene-object variable (the move rule first), <see cref="ObjectList.Fill"/> for
/// an array, plain fields and constants as they are, <c>out Field</c> for an out-parameter. Per-frame nodes
/// (<c>IPerFrameNode</c>) and sections are stepped by the frame.</item>
/// <item><b>Links</b>: <c>node.On(n =&gt; n.Out, a, b)</c> in the node's output order, <c>node.Then(...)</c> for a node
/// without an output flag, <c>delay.Immediate(...)</c>/<c>.AfterDelay(...)</c>, <c>listener.Then(...)</c>, and
/// <see cref="LevelGraph.Call{T}"/>, <see cref="LevelGraph.Read{T, TValue}"/>, <see cref="LevelGraph.Do"/> (a section's
/// input socket), <see cref="Raise"/> (an output socket) as further steps. Declare a step before linking to it.</item>
/// </list>
/// All-lowercase graph names (<c>temple</c>, <c>ship</c>) need <c>#pragma warning disable CS8981</c> in their file.
/// </summary>
public abstract class LevelGraph<TSelf> : LevelGraph where TSelf : LevelGraph<TSelf>
{
    /// <summary>The delegate of this graph's output sockets.</summary>
    public delegate void GraphEventHandler(object sender, LogicEventArgs e);

    /// <summary>A step that raises an output socket: with the graph as sender and a fresh record, when anyone listens.</summary>
    protected GraphStep Raise(Func<GraphEventHandler?> socket) => Do(() =>
    {
        var handlers = socket();
        if (handlers is not null) handlers(this, new LogicEventArgs());
    });

    /// <summary>The empty record that goes with every raise of this graph's output sockets.</summary>
    public sealed class LogicEventArgs : EventArgs
    {
    }
}
