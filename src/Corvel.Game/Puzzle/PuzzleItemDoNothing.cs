namespace Corvel.Game;

/// <summary>A blocker: it takes the touches that reach it and does nothing, so they reach neither the camera nor an item behind.</summary>
public class PuzzleItemDoNothing : PuzzleItemBase
{
}
