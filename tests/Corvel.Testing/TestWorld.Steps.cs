namespace Corvel.Testing;

/// <summary>
/// Named steps for long scenario tests: a playthrough reads as a list of steps, and a failure names the step
/// that failed rather than a line somewhere inside it.
/// </summary>
public sealed partial class TestWorld
{
    private readonly List<string> stepsRun = new();

    /// <summary>The names of the steps run so far, in order.</summary>
    public IReadOnlyList<string> StepsRun => stepsRun;

    /// <summary>Runs <paramref name="action"/> as the step <paramref name="name"/>.</summary>
    public void Step(string name, Action action)
    {
        stepsRun.Add(name);
        try
        {
            action();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(name, e.Message, e);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing the step <paramref name="name"/>
    /// when <paramref name="maxSeconds"/> of unscaled time pass first.</summary>
    public void Until(string name, Func<bool> condition, float maxSeconds = 10f)
    {
        stepsRun.Add(name);
        bool reached;
        try
        {
            reached = RunUntil(condition, maxSeconds);
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(name, e.Message, e);
        }
        if (!reached) throw new StepFailedException(name, $"not reached within {maxSeconds} s");
    }
}
