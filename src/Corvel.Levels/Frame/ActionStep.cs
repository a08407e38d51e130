namespace Corvel.Levels.Frame;

/// <summary>A step that runs code of the graph's own: a call of a section's input socket, a socket raise.</summary>
internal sealed class ActionStep(Action action) : GraphStep
{
    internal override void Run() => action();

    internal override void LinkMain(GraphStep next) =>
        throw new ArgumentException("A socket call or raise ends its chain; nothing can follow it.");

    internal override string Describe() => "a socket call or raise";
}
