namespace Corvel.Game.Services.Cutscenes;

/// <summary>The label under which the timeline tool shows a cutscene action or event target class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CutsceneEventOverrideNameAttribute(string overrideName) : Attribute
{
    public string overrideName { get; } = overrideName;
}
