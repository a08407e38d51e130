[assembly: Corvel.Game.GameAssembly]

namespace Corvel.Game;

/// <summary>
/// Marks an assembly of the game itself (not a test or a tool): its save record classes are found at start-up
/// and known to the slot files without being listed anywhere.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameAssemblyAttribute : Attribute
{
}
