namespace Corvel.Game;

/// <summary>
/// The seance desk's spin box, as far as its ball knows it: a path-slider item whose slider is a
/// <see cref="SpinBoxSlider"/>, which joins the ball's <see cref="SpinBoxSlider.OnPuzzleItemSolved"/> to its own solved
/// event and re-links its <see cref="SpinBoxPathSliderPoint"/>s through <see cref="SpinBoxPathSliderPoint.CanConnectTo"/>
/// as its blocks come to rest. The blocks and the re-linking come with the seance's devices.
/// </summary>
public partial class PuzzleItemSpinBoxPathSlider : PuzzleItemPathSlider
{
}
