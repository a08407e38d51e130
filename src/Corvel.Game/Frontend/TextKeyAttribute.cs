namespace Corvel.Game;

/// <summary>
/// Marks a field that holds text-table keys (one key, or a list of them) whose texts the player reads, so that
/// the keys a scene or the game's code gives can be found and checked against every language's table.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TextKeyAttribute : Attribute
{
}
