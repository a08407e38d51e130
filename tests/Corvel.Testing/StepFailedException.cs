namespace Corvel.Testing;

/// <summary>A named scenario step that failed; the message leads with the step's name.</summary>
public sealed class StepFailedException(string step, string reason, Exception? inner = null)
    : Exception($"Step \"{step}\" failed: {reason}", inner)
{
    public string StepName { get; } = step;
}
