namespace Corvel.Game;

/// <summary>The seance's typewriter, as far as a developer aid finds it in the scene; the typing comes with the device.</summary>
public class PuzzleItemTypewriter : PuzzleItemBase
{
}
