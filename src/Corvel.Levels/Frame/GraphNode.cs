using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// A node of a graph with its outputs. Every input of the node (<see cref="Input"/>) shares the outputs: after the
/// input call every output flag is read, all of them before any successor runs, and then each output that was set
/// runs its successors, in the order the outputs were declared (declare them in the node's own order).
/// </summary>
public sealed class GraphNode<T> where T : LogicNode
{
    private readonly LevelGraph graph;
    private (Func<T, bool> Flag, StepList Next)[] outputs = [];
    private readonly StepList always = new();

    internal GraphNode(LevelGraph graph, int id, T node)
    {
        this.graph = graph;
        Id = id;
        Node = node;
    }

    public T Node { get; }

    public int Id { get; }

    /// <summary>An input of the node: the call copies the linked variables into the parameters and calls the socket.</summary>
    public GraphStep Input(Action<T> call) => new NodeInput(this, call);

    /// <summary>Links an output flag, such as <c>n =&gt; n.Out</c> or <c>n =&gt; n.True</c>, to its successors.</summary>
    public GraphNode<T> On(Func<T, bool> output, params GraphStep[] next)
    {
        var list = new StepList();
        list.Add(next);
        outputs = [.. outputs, (output, list)];
        return this;
    }

    /// <summary>Successors of a node without an output flag: they run after every input, unconditionally.</summary>
    public GraphNode<T> Then(params GraphStep[] next)
    {
        always.Add(next);
        return this;
    }

    /// <summary>The listener of one of the node's output events (<c>nameof(FocusOnFaceAction.Finished)</c>).</summary>
    public GraphListener After(string eventName) => graph.FindNodeListener(Node, eventName);

    private void RunOutputs()
    {
        var count = outputs.Length;
        if (count > 0)
        {
            var list = outputs;
            Span<bool> set = count <= 8 ? stackalloc bool[8] : new bool[count];
            for (var i = 0; i < count; i++) set[i] = list[i].Flag(Node);
            for (var i = 0; i < count; i++)
            {
                if (set[i]) list[i].Next.Run();
            }
        }
        always.Run();
    }

    private sealed class NodeInput(GraphNode<T> owner, Action<T> call) : GraphStep
    {
        internal override void Run()
        {
            call(owner.Node);
            owner.RunOutputs();
        }
    }
}
