using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Levels.Frame;

/// <summary>
/// A <see cref="DelayAction"/> node and its input. Starting it calls <c>In</c>, sets the driven flag and follows
/// <c>Immediate</c>. While the flag is set, every frame of the graph polls the node: the flag takes the result of
/// <c>DrivenDelay</c>, and while it is true the <c>AfterDelay</c> successors run in the poll that finds it set. The
/// flag therefore falls one frame after the delay fired. In a chain, the next step follows <c>AfterDelay</c>.
/// </summary>
public sealed class DelayRelay : GraphStep, IPolledStep
{
    private readonly Action<DelayAction> start;
    private readonly StepList immediate = new();
    private readonly StepList afterDelay = new();

    internal DelayRelay(int id, DelayAction node, Action<DelayAction> start)
    {
        Id = id;
        Node = node;
        this.start = start;
    }

    public int Id { get; }

    public DelayAction Node { get; }

    /// <summary>True while the graph polls the delay each frame.</summary>
    public bool Driven { get; private set; }

    public DelayRelay Immediate(params GraphStep[] next)
    {
        immediate.Add(next);
        return this;
    }

    public DelayRelay AfterDelay(params GraphStep[] next)
    {
        afterDelay.Add(next);
        return this;
    }

    internal override void Run()
    {
        start(Node);
        Driven = true;
        RunOutputs();
    }

    void IPolledStep.Poll()
    {
        if (!Driven) return;
        Driven = Node.DrivenDelay();
        if (Driven) RunOutputs();
    }

    internal override void LinkMain(GraphStep next) => AfterDelay(next);

    internal override string Describe() => $"delay {Id}";

    private void RunOutputs()
    {
        var now = Node.Immediate;
        var after = Node.AfterDelay;
        if (now) immediate.Run();
        if (after) afterDelay.Run();
    }
}
