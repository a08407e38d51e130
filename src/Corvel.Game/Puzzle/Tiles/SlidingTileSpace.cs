namespace Corvel.Game;

/// <summary>One space of a sliding-tile grid: its four neighbours, the tile covering it, and whether fixed scenery blocks it.</summary>
public class SlidingTileSpace : SaveableComponent
{
    /// <summary>In the grid Up is the previous row and Left the previous column; in a space's local axes Up is -z and Left -x.</summary>
    public enum ConnectionDirections
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        Count = 4,
    }

    /// <summary>The neighbour in each direction, or none.</summary>
    public SlidingTileSpace?[] Connections = new SlidingTileSpace?[(int)ConnectionDirections.Count];

    /// <summary>The tile covering this space, or none.</summary>
    [Saveable]
    public SlidingTile? CurrentTile;

    /// <summary>Fixed scenery stands on the space.</summary>
    public bool IsBlocked;

    /// <summary>Whether a tile may move on from this space that way: to an existing, unblocked space that is empty or its own.</summary>
    public bool CanMoveInDirection(SlidingTile tile, ConnectionDirections direction)
    {
        var next = Connections[(int)direction];
        return next is not null && !next.IsBlocked && (next.CurrentTile is null || ReferenceEquals(next.CurrentTile, tile));
    }
}
