namespace Corvel.Game;

/// <summary>A track point of the ship chest's spin lock; the lock finds its points by this type.</summary>
public class ShipChestSpinLockPathSliderPoint : PathSliderPoint
{
}
