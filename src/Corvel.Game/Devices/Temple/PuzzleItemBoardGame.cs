namespace Corvel.Game;

/// <summary>
/// The temple's board game, as far as its piece knows it: a path-slider item whose slider is a
/// <see cref="BoardGameSlider"/>, which locks the piece while the ghost moves, reads whether it glides by itself,
/// asks <see cref="BoardGameSlider.IsMovingOnOrOffMovablePoint"/> to hold the board's movable point still meanwhile,
/// and hears each point reached through <see cref="PuzzleItemPathSlider.OnSliderHitSlidePoint"/>. The game itself
/// comes with the temple's devices.
/// </summary>
public partial class PuzzleItemBoardGame : PuzzleItemPathSlider
{
}
