using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Registers the game's framework scenes and services with a world.</summary>
public static class GameSetup
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Two record classes of one name would make save files ambiguous: the game stops here, before any play.
        SaveRecordRegistry.Fill();
    }
}
