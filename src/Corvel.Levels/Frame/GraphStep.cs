namespace Corvel.Levels.Frame;

/// <summary>
/// One thing a link can lead to: a node's input, a delay, a component call, a section's socket, an output socket.
/// Running a step runs its whole chain, depth first, before it returns.
/// </summary>
public abstract class GraphStep : GraphLink
{
    private protected GraphStep()
    {
    }

    /// <summary>The node object whose input this step is, for chains that go on from one of its events.</summary>
    internal virtual Engine.LogicNode? NodeObject => null;

    /// <summary>False for a node declared without an input: nothing can lead to it.</summary>
    internal virtual bool CanRun => true;

    internal abstract void Run();
}
