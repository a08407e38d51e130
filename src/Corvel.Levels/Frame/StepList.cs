/*
 * Holds an output's successor steps, checked when added and run one after another in that order.
 */
namespace Corvel.Levels.Frame;

/// <summary>The successors of one output, in link order.</summary>
internal sealed class StepList
{
    private GraphStep[] steps = [];

    public void Add(GraphStep[] more)
    {
        foreach (var step in more)
        {
            ArgumentNullException.ThrowIfNull(step, nameof(more));
            if (!step.CanRun) throw new ArgumentException($"{step.Describe()} has no input to lead to; declare it with one.");
        }
        // Reached only once every step passes, so a rejected batch adds nothing.
        steps = [.. steps, .. more];
    }

    public void Run()
    {
        // Add replaces the array, so steps added during a run wait for the next.
        var list = steps;
        for (var i = 0; i < list.Length; i++)
        {
            LevelGraph.StepTrace?.Invoke();
            list[i].Run();
        }
        LevelGraph.StepTrace?.Invoke();
    }
}
