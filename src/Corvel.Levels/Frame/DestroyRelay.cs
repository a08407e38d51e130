using Corvel.Engine;
using Corvel.Engine.Scripting;

namespace Corvel.Levels.Frame;

/// <summary>
/// A destroy node and its input. Starting it fills the targets, calls <c>In</c>, sets the wait flag and follows
/// <c>Out</c> at once, before the objects are gone. While the flag is set, each frame refills the targets and
/// polls <c>WaitOneTick</c>; <c>ObjectsDestroyed</c> runs its successors from the poll that sets it. In a chain,
/// the next step follows <c>Out</c>.
/// </summary>
public sealed class DestroyRelay : GraphStep, IPolledStep
{
    private readonly SceneVariable[] linked;
    private readonly float delayTime;
    private readonly StepList output = new();
    private readonly StepList destroyed = new();
    private SceneObject?[] targets = [];

    internal DestroyRelay(int id, SceneVariable[] linked, float delayTime)
    {
        Id = id;
        this.linked = linked;
        // Its one input fills every element, so the list can be made whole with the graph.
        targets = new SceneObject?[linked.Length];
        this.delayTime = delayTime;
    }

    public int Id { get; }

    public DestroyObjects Node { get; } = new();

    /// <summary>True while the graph polls the node each frame.</summary>
    public bool Waiting { get; private set; }

    internal override LogicNode NodeObject => Node;

    public DestroyRelay Out(params GraphStep[] next)
    {
        output.Add(next);
        return this;
    }

    public DestroyRelay ObjectsDestroyed(params GraphStep[] next)
    {
        destroyed.Add(next);
        return this;
    }

    internal override void Run()
    {
        Node.In(Fill(), delayTime);
        Waiting = true;
        RunOutputs();
    }

    void IPolledStep.Poll()
    {
        if (!Waiting) return;
        Fill();
        Waiting = Node.WaitOneTick();
        if (Waiting) RunOutputs();
    }

    internal override void LinkMain(GraphStep next) => Out(next);

    internal override string Describe() => $"destroy node {Id}";

    private SceneObject?[] Fill() => LinkedObjects.Fill(ref targets, linked);

    private void RunOutputs()
    {
        var done = Node.Out;
        var gone = Node.ObjectsDestroyed;
        if (done) output.Run();
        if (gone) destroyed.Run();
    }
}
