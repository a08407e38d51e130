namespace Corvel.Game;

/// <summary>
/// The ship chest's spin lock, as far as its bolts know it: a path-slider item whose inherited slider is the first
/// <see cref="ShipChestSpinLockSlider"/>, which finds its track points by their type
/// <see cref="ShipChestSpinLockPathSliderPoint"/>, asks each bolt <see cref="ShipChestSpinLockSlider.IsBeingTouched"/>
/// and drops a bolt's touch with <see cref="ShipChestSpinLockSlider.InvalidateTouch"/>. The turntable, the joining
/// of track ends and the solved test come with the ship's devices.
/// </summary>
public partial class PuzzleItemShipChestSpinLock : PuzzleItemPathSlider
{
}
