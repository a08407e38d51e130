namespace Corvel.Game.Services.Cutscenes;

/// <summary>Marks a public method that the timeline tool must not offer as an event or setter.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CutsceneEventExcludeAttribute(bool exclude = true) : Attribute
{
    public bool exclude { get; } = exclude;
}
