namespace Corvel.Levels.Frame;

/// <summary>A step that runs code of the graph's own: a call of a section's input socket, a socket raise.</summary>
internal sealed class ActionStep(Action action) : GraphStep
{
    internal override void Run() => action();
}
