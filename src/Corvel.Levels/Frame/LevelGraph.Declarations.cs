using System.Reflection;
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Levels.Frame;

public abstract partial class LevelGraph
{
    // ---- bindings: one per line, in ascending id ---------------------------------------------------------------

    /// <summary>A scene-object variable found by <paramref name="name"/> at start, or, without a name, filled by relays.</summary>
    protected SceneVariable Obj(int id, string? name = null) =>
        AddVariable(new SceneVariable(this, id, name, name is null ? SceneVariable.Binding.None : SceneVariable.Binding.Name));

    /// <summary>A scene-object variable that takes the current master object at start.</summary>
    protected SceneVariable MasterObj(int id) => AddVariable(new SceneVariable(this, id, null, SceneVariable.Binding.Master));

    /// <summary>A variable holding the component of type T of the object named <paramref name="name"/>.</summary>
    protected ComponentVariable<T> Component<T>(int id, string name) where T : class
    {
        var variable = new ComponentVariable<T>(this, id, name);
        outline.Add(new GraphElement(GraphElementKind.Variable, id, $"variable {id} ({typeof(T).Name} of \"{name}\")", name));
        variables.Add(variable);
        return variable;
    }

    /// <summary>A node parameter that takes the component of type T of the object named on the node.</summary>
    protected ComponentVariable<T> Param<T>(string name) where T : class
    {
        var parameter = new ComponentVariable<T>(this, -1, name);
        outline.Add(new GraphElement(GraphElementKind.NamedObject, -1, $"the {typeof(T).Name} parameter", name));
        parameters.Add(parameter);
        return parameter;
    }

    // ---- event nodes ----------------------------------------------------------------------------------------

    /// <summary>
    /// Event node <paramref name="id"/> on a variable's object: every event component type T declares, linked or
    /// not. Several event nodes on one variable are installed, moved and removed in id order.
    /// </summary>
    protected GraphEvent On<T>(int id, SceneVariable variable) where T : class
    {
        var node = new GraphEvent(this, id, typeof(T));
        outline.Add(new GraphElement(GraphElementKind.EventNode, id, node.Describe() + " on " + variable.Describe(), null));
        variable.AddEvent(node);
        return node;
    }

    /// <summary>Event node <paramref name="id"/> whose owner no variable carries: found by name, every frame until found.</summary>
    protected GraphEvent OnOwner<T>(int id, string ownerName) where T : class => AddOwner<T>(id, ownerName);

    /// <summary>Event node <paramref name="id"/> on the master object (its global events, its level-loaded event).</summary>
    protected GraphEvent OnMaster<T>(int id) where T : class => AddOwner<T>(id, null);

    /// <summary>Event node <paramref name="id"/> on the master object's global events: its start and late start.</summary>
    protected (GraphListener Start, GraphListener LateStart) MasterEvents(int id)
    {
        var node = OnMaster<GraphGlobalEvents>(id);
        return (node.Event(nameof(GraphGlobalEvents.GraphStart)), node.Event(nameof(GraphGlobalEvents.GraphLateStart)));
    }

    // ---- nodes ------------------------------------------------------------------------------------------------

    /// <summary>Node <paramref name="id"/> without an input of its own (its inputs are declared with <c>Input</c>).</summary>
    protected GraphNode<T> Node<T>(int id, T node) where T : LogicNode => AddNode(id, node, null);

    /// <summary>Node <paramref name="id"/> with the input that the step runs: <c>n =&gt; n.In(Flag)</c>.</summary>
    protected GraphNode<T> Node<T>(int id, T node, Action<T> input) where T : LogicNode =>
        AddNode(id, node, (n, _) => input(n));

    /// <summary>
    /// Node <paramref name="id"/> whose input takes linked objects: variables, or scene objects named inline. They
    /// come, in link order, in the node's list of objects, which an array parameter takes whole
    /// (<c>(n, o) =&gt; n.In(o)</c>) and single parameters by position (<c>(n, o) =&gt; n.In(o[0], o[1])</c>).
    /// </summary>
    protected GraphNode<T> Node<T>(int id, T node, Action<T, SceneObject?[]> input, params Link[] links) where T : LogicNode =>
        AddNode(id, node, (n, l) => input(n, l[0]), links);

    /// <summary>Node <paramref name="id"/> whose input has two parameters that take linked objects, each in a list of its own.</summary>
    protected GraphNode<T> Node<T>(int id, T node, Action<T, SceneObject?[], SceneObject?[]> input, Link[] first, Link[] second)
        where T : LogicNode =>
        AddNode(id, node, (n, l) => input(n, l[0], l[1]), first, second);

    /// <summary>Message-box node <paramref name="id"/>: the text of <paramref name="key"/> at the bottom of the screen, after <paramref name="delay"/> seconds.</summary>
    protected GraphNode<ShowMessageBoxAction> Message(int id, string key, float delay = 0f)
    {
        texts.Add((id, key));
        return NewNode<ShowMessageBoxAction>(id, new(), (n, _) => n.In(key, delay, MessageBox.BoxPosition.Bottom));
    }

    /// <summary>
    /// Text-line node <paramref name="id"/>: the help line shows its keys one per call, in order, for 2 s or, with
    /// <paramref name="untilReplaced"/>, until the next line; without keys it clears the line.
    /// </summary>
    protected GraphNode<ShowTextAction> TextLine(int id, bool untilReplaced, params string[] keys)
    {
        foreach (var key in keys) texts.Add((id, key));
        return NewNode<ShowTextAction>(id, new(), (n, _) => n.In(keys, false, untilReplaced, 0f, false));
    }

    /// <summary>
    /// Section graph <paramref name="id"/> of a root, made in <paramref name="field"/>: a private field named
    /// <c>logic_&lt;Section&gt;_&lt;Section&gt;_&lt;id&gt;</c>, the owner name of the section's saved variables.
    /// </summary>
    protected void Section<T>(int id, out T field) where T : LevelGraph, new()
    {
        field = new T();
        var section = field;
        var expected = $"logic_{typeof(T).Name}_{typeof(T).Name}_{id}";
        var holder = GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .FirstOrDefault(f => ReferenceEquals(f.GetValue(this), section));
        if (holder?.Name != expected)
        {
            throw new ArgumentException(holder is null
                ? $"{GetType().Name}: keep section {typeof(T).Name} (node {id}) in a private field named {expected}, the owner name of its saved variables."
                : $"{GetType().Name}: section {typeof(T).Name} (node {id}) is kept in {holder.Name}; name the field {expected}, the owner name of its saved variables.");
        }
        Register(id, section, $"section {id} ({typeof(T).Name})");
    }

    /// <summary>Delay node <paramref name="id"/> with constant parameters.</summary>
    protected DelayRelay Delay(int id, float duration, bool singleFrame = false, bool blockInput = false) =>
        Delay(id, n => n.In(duration, singleFrame, blockInput));

    /// <summary>Delay node <paramref name="id"/> whose input call fills its parameters from variables.</summary>
    protected DelayRelay Delay(int id, Action<DelayAction> start)
    {
        var node = new DelayAction();
        var relay = new DelayRelay(id, node, start);
        Register(id, node, relay.Describe());
        InsertById<IPolledStep>(polls, (id, relay));
        return relay;
    }

    /// <summary>Destroy node <paramref name="id"/>: its linked targets are destroyed, after <paramref name="delayTime"/> seconds.</summary>
    protected DestroyRelay Destroy(int id, float delayTime, params Link[] targets)
    {
        var relay = new DestroyRelay(id, Resolve(targets, $"destroy node {id}"), delayTime);
        Register(id, relay.Node, relay.Describe());
        InsertById<IPolledStep>(polls, (id, relay));
        return relay;
    }

    /// <summary>The listener of an output event of a node, or of an output socket of a section, such as "End".</summary>
    protected GraphListener After(LogicNode node, string eventName) => FindNodeListener(node, eventName);

    // ---- method calls -----------------------------------------------------------------------------------------

    /// <summary>A method-call node: calls the component of type T on the target's object, when there is one.</summary>
    protected ComponentCall<T> Call<T>(Link target, Action<T> call) where T : class =>
        Call<T>(target, (c, _) => call(c));

    /// <summary>A method-call node with linked objects: they are copied first, then the component is looked up.</summary>
    protected ComponentCall<T> Call<T>(Link target, Action<T, SceneObject?[]> call, params Link[] args) where T : class =>
        AddCall<T>(target, args, (c, o) =>
        {
            if (c is not null) call(c, o);
        });

    /// <summary>A method-call node with a result: the last result is stored every time, also when the call is skipped.</summary>
    protected ComponentCall<T> Call<T, TResult>(Link target, Func<T, TResult> call, Action<TResult> store) where T : class
    {
        var result = default(TResult)!;
        return AddCall<T>(target, [], (c, _) =>
        {
            if (c is not null) result = call(c);
            store(result);
        });
    }

    /// <summary>A property node: the component's value, or the empty value (the empty text for text) when missing.</summary>
    protected ComponentCall<T> Read<T, TValue>(Link target, Func<T, TValue> read, Action<TValue> store) where T : class
    {
        var empty = typeof(TValue) == typeof(string) ? (TValue)(object)"" : default!;
        return AddCall<T>(target, [], (c, _) => store(c is not null ? read(c) : empty));
    }

    // ---- steps and links ----------------------------------------------------------------------------------------

    /// <summary>A step that runs the graph's own code: a section's input socket, for one.</summary>
    protected GraphStep Do(Action action) => new ActionStep(action);

    /// <summary>An input socket's chains; the socket method stores its parameters and calls <see cref="GraphInput.Run"/>.</summary>
    protected GraphInput Input(string socketName) => new(this, socketName);

    /// <summary>
    /// A straight chain of links: each element's main output leads to the next (<c>Out</c> of a node,
    /// <c>AfterDelay</c> of a delay, an event's, a socket's or a call's successors). <see cref="When"/> between a
    /// node and the next step goes on from that node's event instead. Returns the first element, so that a chain
    /// can be the successor of a condition's output.
    /// </summary>
    protected T Chain<T>(T first, params GraphLink[] rest) where T : GraphLink
    {
        if (first is EventMarker marker) throw new ArgumentException($"{marker.Describe()} must follow a node.");
        GraphLink current = first;
        foreach (var next in rest)
        {
            if (next is EventMarker when)
            {
                var node = (current as GraphStep)?.NodeObject
                    ?? throw new ArgumentException($"{when.Describe()} follows {current.Describe()}, which is no node with events.");
                current = FindNodeListener(node, when.EventName);
                continue;
            }
            if (next is not GraphStep step)
                throw new ArgumentException($"{next.Describe()} cannot follow {current.Describe()} in a chain: only a step can, or When(event) after a node.");
            current.LinkMain(step);
            current = step;
        }
        return first;
    }

    /// <summary>In a <see cref="Chain"/>, after a node: go on when the node raises <paramref name="eventName"/>.</summary>
    protected static GraphLink When(string eventName) => new EventMarker(eventName);

    private SceneVariable AddVariable(SceneVariable variable)
    {
        outline.Add(new GraphElement(GraphElementKind.Variable, variable.Id, variable.Describe(), variable.BoundName));
        variables.Add(variable);
        sceneVariables.Add(variable);
        return variable;
    }

    private GraphEvent AddOwner<T>(int id, string? ownerName)
    {
        var node = new GraphEvent(this, id, typeof(T));
        var where = ownerName is null ? "the master object" : $"\"{ownerName}\"";
        outline.Add(new GraphElement(GraphElementKind.EventNode, id, $"{node.Describe()} on {where}", ownerName));
        InsertById(owners, (id, new EventOwner(this, node, ownerName)));
        return node;
    }

    private GraphNode<T> AddNode<T>(int id, T node, Action<T, SceneObject?[][]>? input, params Link[][] links) where T : LogicNode
    {
        if (node is DelayAction or DestroyObjects or LevelGraph)
            throw new ArgumentException($"Declare {Describe(id, node)} with {nameof(Delay)}, {nameof(Destroy)} or {nameof(Section)}, which the frame drives.");
        if (node is ShowMessageBoxAction or ShowTextAction)
            throw new ArgumentException($"Declare {Describe(id, node)} with {nameof(Message)} or {nameof(TextLine)}, which keep the keys it shows.");
        return NewNode(id, node, input, links);
    }

    private GraphNode<T> NewNode<T>(int id, T node, Action<T, SceneObject?[][]>? input, params Link[][] links) where T : LogicNode
    {
        var what = Describe(id, node);
        Register(id, node, what);
        return new GraphNode<T>(this, id, node, input, links.Select(l => Resolve(l, what)).ToArray());
    }

    private static string Describe<T>(int id, T node) where T : LogicNode => $"node {id} ({typeof(T).Name})";

    private ComponentCall<T> AddCall<T>(Link target, Link[] args, Action<T?, SceneObject?[]> call) where T : class
    {
        var what = $"the call of {typeof(T).Name}";
        return new ComponentCall<T>(Resolve([target], what)[0], Resolve(args, what), call);
    }

    private sealed class EventMarker(string eventName) : GraphLink
    {
        public string EventName => eventName;

        internal override void LinkMain(GraphStep next) => throw new InvalidOperationException();

        internal override string Describe() => $"When(\"{eventName}\")";
    }
}
