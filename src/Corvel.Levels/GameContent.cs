using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Levels;

/// <summary>Everything the game brings to a world: the framework's scenes and every level.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        GameSetup.Register(world);
    }
}
