namespace Corvel.Game.Services.Cutscenes;

/// <summary>The label under which the timeline tool offers a float setter of a cutscene action.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CutsceneActionAttribute(string attributeName) : Attribute
{
    public string attributeName { get; } = attributeName;
}
