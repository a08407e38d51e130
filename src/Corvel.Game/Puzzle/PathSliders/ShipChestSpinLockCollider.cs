using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A fixed end piece of the ship chest's spin lock that the bars butt against along its up axis.</summary>
public class ShipChestSpinLockCollider : SceneComponent
{
    /// <summary>Designer-set: the piece's up end is male.</summary>
    public bool Male;

    /// <summary>Designer-set: the piece's up end is female.</summary>
    public bool Female;
}
