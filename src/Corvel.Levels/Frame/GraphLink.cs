namespace Corvel.Levels.Frame;

/// <summary>
/// Anything a chain of links passes through: an event node or listener, an input socket, or a step. Its main
/// output is what <see cref="LevelGraph.Chain"/> follows: <c>Out</c> of a node, <c>AfterDelay</c> of a delay, the
/// successors of an event, a socket or a method call.
/// </summary>
public abstract class GraphLink
{
    private protected GraphLink()
    {
    }

    /// <summary>Links <paramref name="next"/> to this element's main output.</summary>
    internal abstract void LinkMain(GraphStep next);

    /// <summary>How error messages name the element.</summary>
    internal abstract string Describe();
}
