namespace Corvel.Levels.Frame;

/// <summary>The successors of one output, in link order.</summary>
internal sealed class StepList
{
    private GraphStep[] steps = [];

    public bool IsEmpty => steps.Length == 0;

    public void Add(GraphStep[] more)
    {
        foreach (var step in more) ArgumentNullException.ThrowIfNull(step, nameof(more));
        steps = [.. steps, .. more];
    }

    public void Run()
    {
        var list = steps;
        for (var i = 0; i < list.Length; i++) list[i].Run();
    }
}
