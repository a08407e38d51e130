using Corvel.Engine;

namespace Corvel.Player;

/// <summary>The player's own scene, shown while the game registers no start-up scene of its own.</summary>
internal sealed class PlayerHome : SceneComponent
{
    protected override void Start() =>
        World.Log.Info("Corvel: the game has no start-up scene yet; this is the player's empty scene");
}
