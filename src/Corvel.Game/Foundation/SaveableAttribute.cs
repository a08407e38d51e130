namespace Corvel.Game;

/// <summary>Marks a field of a saveable component (or of one of its sub-objects) to be saved without code of its own.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveableAttribute : Attribute
{
}
