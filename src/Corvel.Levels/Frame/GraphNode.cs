using System.Linq.Expressions;
using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// A node of a graph with its inputs and outputs; as a step, it is the input it was declared with. Every input of
/// the node shares its outputs: after the input call every output flag that has successors is read, all of them
/// before any successor runs, and then each output that was set runs its successors, in the node's own order of
/// outputs. The inputs also share the node's lists of linked objects, one per parameter that takes them; each grows
/// to the most links an input gives it and never shrinks.
/// </summary>
public sealed class GraphNode<T> : GraphStep where T : LogicNode
{
    private readonly LevelGraph graph;
    private readonly Action<T, SceneObject?[][]>? call;
    private readonly SceneVariable[][] linked;
    private Output[] outputs = [];
    private StepList? always;
    private SceneObject?[][] lists = [];
    private SceneObject?[][][] readyLists = [];

    internal GraphNode(LevelGraph graph, int id, T node, Action<T, SceneObject?[][]>? call, SceneVariable[][] linked)
    {
        this.graph = graph;
        Id = id;
        Node = node;
        this.call = call;
        this.linked = Grow(linked);
    }

    public T Node { get; }

    public int Id { get; }

    /// <summary>The node's first list of linked objects as the last input call got it.</summary>
    public SceneObject?[] Objects => lists.Length > 0 ? lists[0] : [];

    internal override LogicNode NodeObject => Node;

    internal override bool CanRun => call is not null;

    /// <summary>Another input of the node, for example <c>TurnOff</c> beside <c>TurnOn</c>.</summary>
    public GraphStep Input(Action<T> input) => new NodeInput(this, (n, _) => input(n), []);

    /// <summary>Another input of the node that takes linked objects, in link order.</summary>
    public GraphStep Input(Action<T, SceneObject?[]> input, params Link[] links) =>
        new NodeInput(this, (n, l) => input(n, l[0]), Grow([graph.Resolve(links, Describe())]));

    /// <summary>Another input of the node whose two parameters take linked objects, each its own list.</summary>
    public GraphStep Input(Action<T, SceneObject?[], SceneObject?[]> input, Link[] first, Link[] second) =>
        new NodeInput(this, (n, l) => input(n, l[0], l[1]), Grow([graph.Resolve(first, Describe()), graph.Resolve(second, Describe())]));

    /// <summary>Links an output, such as <c>n =&gt; n.True</c>, to its successors.</summary>
    public GraphNode<T> On(Expression<Func<T, bool>> output, params GraphStep[] next)
    {
        OutputAt(NodeOutputs.Named(output)).Next.Add(next);
        return this;
    }

    /// <summary>
    /// Links the node's main output: <c>Out</c>, or, for a node without outputs, successors that run after every
    /// input call. A node whose outputs are conditions links them with <see cref="On"/>.
    /// </summary>
    public GraphNode<T> Then(params GraphStep[] next)
    {
        var outputList = NodeOutputs.Of(typeof(T));
        if (outputList.Length == 0)
        {
            (always ??= new StepList()).Add(next);
            return this;
        }
        if (!outputList.Any(p => p.Name == NodeOutputs.Out))
            throw new ArgumentException($"{Describe()} has no {NodeOutputs.Out}; link its outputs with On(n => n.{outputList[0].Name}, ...).");
        OutputAt(NodeOutputs.Find(typeof(T), NodeOutputs.Out)).Next.Add(next);
        return this;
    }

    /// <summary>The listener of one of the node's output events (<c>nameof(FocusOnFaceAction.Finished)</c>).</summary>
    public GraphListener After(string eventName) => graph.FindNodeListener(Node, eventName);

    internal override void Run() => RunInput(call ?? throw new InvalidOperationException(Describe() + " has no input."), linked);

    internal override void LinkMain(GraphStep next) => Then(next);

    internal override string Describe() => $"node {Id} ({typeof(T).Name})";

    private void RunInput(Action<T, SceneObject?[][]> input, SceneVariable[][] links)
    {
        for (var p = 0; p < links.Length; p++) LinkedObjects.Fill(ref lists[p], links[p], ReadyList(p, links[p].Length));
        input(Node, lists);
        RunOutputs();
    }

    // Every list an input names exists from its declaration on, so a relay only ever grows one in place; the longer
    // lists each input may grow them to are made with the graph too.
    private SceneVariable[][] Grow(SceneVariable[][] links)
    {
        while (lists.Length < links.Length) lists = [.. lists, []];
        while (readyLists.Length < links.Length) readyLists = [.. readyLists, []];
        for (var p = 0; p < links.Length; p++)
        {
            var length = links[p].Length;
            if (length > 0 && Array.FindIndex(readyLists[p], l => l.Length == length) < 0) readyLists[p] = [.. readyLists[p], new SceneObject?[length]];
        }
        return links;
    }

    private SceneObject?[]? ReadyList(int parameter, int length)
    {
        foreach (var list in readyLists[parameter])
        {
            if (list.Length == length) return list;
        }
        return null;
    }

    private void RunOutputs()
    {
        var list = outputs;
        var count = list.Length;
        if (count > 0)
        {
            Span<bool> set = count <= 8 ? stackalloc bool[8] : new bool[count];
            for (var i = 0; i < count; i++) set[i] = list[i].Flag(Node);
            for (var i = 0; i < count; i++)
            {
                if (set[i]) list[i].Next.Run();
            }
        }
        always?.Run();
    }

    private Output OutputAt((int Order, System.Reflection.PropertyInfo Property) named)
    {
        var (order, property) = named;
        var at = 0;
        while (at < outputs.Length && outputs[at].Order < order) at++;
        if (at < outputs.Length && outputs[at].Order == order) return outputs[at];
        var output = new Output(order, NodeOutputs.Getter<T>(property));
        outputs = [.. outputs[..at], output, .. outputs[at..]];
        return output;
    }

    private sealed class Output(int order, Func<T, bool> flag)
    {
        public int Order { get; } = order;

        public Func<T, bool> Flag { get; } = flag;

        public StepList Next { get; } = new();
    }

    private sealed class NodeInput(GraphNode<T> owner, Action<T, SceneObject?[][]> input, SceneVariable[][] links) : GraphStep
    {
        internal override LogicNode NodeObject => owner.Node;

        internal override void Run() => owner.RunInput(input, links);

        internal override void LinkMain(GraphStep next) => owner.Then(next);

        internal override string Describe() => owner.Describe();
    }
}
