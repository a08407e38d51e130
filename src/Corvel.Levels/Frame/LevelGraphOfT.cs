namespace Corvel.Levels.Frame;

/// <summary>
/// A level graph: one designer graph, written as one class that declares it. The frame (<see cref="LevelGraph"/>)
/// runs every rule; the class states only what the designer drew.
/// <code>
/// public sealed class Boat_Example : LevelGraph&lt;Boat_Example&gt;
/// {
///     public bool CreatureAppeared;                          // public variables: saved, one host property each
///     private readonly SceneVariable plank;                  // bindings that carry listeners
///     private readonly GraphInput begin;
///
///     public Boat_Example()
///     {
///         plank = Obj(2, "BOAT_Plank");                      // one per line, in ascending id
///         begin = Input(nameof(Begin));
///         PlankChain();                                      // then one short method per chain
///     }
///
///     public event GraphEventHandler? End;                   // output sockets (section graphs)
///
///     public void Begin() =&gt; begin.Run();                   // input sockets
///
///     private void PlankChain()
///     {
///         Chain(begin, Node(1, new UnlockFaceAction(), (n, o) =&gt; n.In(o), "PlankFace"));   // named inline
///         Chain(On&lt;PuzzleItemSolvedEvent&gt;(8, plank),
///             Node(3, new SetBool(), n =&gt; n.True(out CreatureAppeared)),
///             Delay(5, 1.1f, blockInput: true),
///             Raise(() =&gt; End));
///     }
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
/// the designer's names; they are the saved state. Private variables are private fields. A root makes each section
/// in the private field named as its saved owner name, <c>Section(2, out logic_Temple_Hammer_Temple_Hammer_2)</c>;
/// any other name fails the graph's build. Keep other nodes out of fields: the saver walks every private field
/// holding a node.</item>
/// <item><b>Bindings</b>, one per line in ascending id (the frame binds and syncs them in that order):
/// <see cref="LevelGraph.Obj"/> (by name, or unbound for relays to fill), <see cref="LevelGraph.MasterObj"/>,
/// <see cref="LevelGraph.Component{T}"/>, <see cref="LevelGraph.Param{T}"/>. A scene object whose variable carries no
/// listener needs no binding: name it inline among a node's links.</item>
/// <item><b>Event nodes</b>: <see cref="LevelGraph.On{T}"/> on a variable, <see cref="LevelGraph.OnOwner{T}"/> and
/// <see cref="LevelGraph.OnMaster{T}"/> (or <see cref="LevelGraph.MasterEvents"/>) for owners bound by the per-frame
/// pass. One event node hears every event its component type declares; a chain goes on from its only event, or
/// from <c>.Event(name)</c>. <c>.Store&lt;TArgs&gt;(e =&gt; dropped.Set(e.Item))</c> copies an argument into a variable.
/// <c>node.After("Finished")</c> is the listener of a node's own event.</item>
/// <item><b>Nodes</b>, declared where their chain needs them (the frame walks them in id order):
/// <see cref="LevelGraph.Node{T}(int, T, System.Action{T})"/> with its input call, or with linked objects
/// <c>(n, o) =&gt; n.In(o), a, "Named"</c>; <see cref="LevelGraph.Delay(int, float, bool, bool)"/>,
/// <see cref="LevelGraph.Destroy"/>, <see cref="LevelGraph.Section{T}"/>. In the input call, plain fields and
/// constants go as they are and <c>out Field</c> takes an out-parameter; <c>v.Synced()</c> passes a scene variable
/// that is not among the links. <c>node.Input(...)</c> declares another input of the same node. Per-frame nodes
/// (<c>IPerFrameNode</c>) and sections are stepped by the frame.</item>
/// <item><b>Links</b>: <see cref="LevelGraph.Chain"/> for a straight chain, with <see cref="LevelGraph.When"/> to go
/// on from a node's event; <c>x.Then(...)</c> for several successors of one output; <c>node.On(n =&gt; n.True, ...)</c>
/// for a condition's outputs; <c>delay.Immediate(...)</c>. <see cref="LevelGraph.Call{T}(Link, System.Action{T})"/>,
/// <see cref="LevelGraph.Read{T, TValue}"/>, <see cref="LevelGraph.Do"/> (a section's input socket) and
/// <see cref="Raise"/> (an output socket) are further steps.</item>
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
