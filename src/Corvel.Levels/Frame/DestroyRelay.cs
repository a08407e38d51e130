using Corvel.Engine;
using Corvel.Engine.Scripting;

namespace Corvel.Levels.Frame;

/// <summary>
/// A destroy node and its input. Starting it fills the targets, calls <c>In</c>, sets the wait flag and follows
/// <c>Out</c> at once, before the objects are gone. While the flag is set, each frame refills the targets and
/// polls <c>WaitOneTick</c>; <c>ObjectsDestroyed</c> runs its successors from the poll that sets it.
/// </summary>
public sealed class DestroyRelay : GraphStep, IPolledStep
{
    private readonly Func<SceneObject?[]> targets;
    private readonly float delayTime;
    private readonly StepList output = new();
    private readonly StepList destroyed = new();

    internal DestroyRelay(int id, Func<SceneObject?[]> targets, float delayTime)
    {
        Id = id;
        this.targets = targets;
        this.delayTime = delayTime;
    }

    public int Id { get; }

    public DestroyObjects Node { get; } = new();

    /// <summary>True while the graph polls the node each frame.</summary>
    public bool Waiting { get; private set; }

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
        Node.In(targets(), delayTime);
        Waiting = true;
        RunOutputs();
    }

    void IPolledStep.Poll()
    {
        if (!Waiting) return;
        targets();
        Waiting = Node.WaitOneTick();
        if (Waiting) RunOutputs();
    }

    private void RunOutputs()
    {
        var done = Node.Out;
        var gone = Node.ObjectsDestroyed;
        if (done) output.Run();
        if (gone) destroyed.Run();
    }
}
