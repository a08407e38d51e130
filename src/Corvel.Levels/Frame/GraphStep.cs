namespace Corvel.Levels.Frame;

/// <summary>
/// One thing a link can lead to: a node's input, a delay, a component call, a section's socket, an output socket.
/// Running a step runs its whole chain, depth first, before it returns.
/// </summary>
public abstract class GraphStep
{
    private protected GraphStep()
    {
    }

    internal abstract void Run();
}
