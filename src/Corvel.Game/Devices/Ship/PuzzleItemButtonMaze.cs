namespace Corvel.Game;

/// <summary>
/// The sea-map route puzzle in the ship chest, as far as its parts know it: a puzzle item that installs itself as
/// the pressed listener of every <see cref="ButtonMazeButton"/> (deciding each press through the listener's
/// validity flag), joins the enter button's <see cref="ButtonMazeEnterButton.OnButtonPressed"/> and the token's
/// <see cref="ButtonMazeToken.OnEndOfPathReached"/>, and flips, reveals and releases tiles through their motions,
/// each of which calls back once when it ends. The rules of the route come with the ship's devices.
/// </summary>
public partial class PuzzleItemButtonMaze : PuzzleItemBase
{
}
