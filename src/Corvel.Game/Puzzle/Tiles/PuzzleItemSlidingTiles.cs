using System.Globalization;
using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A sliding-tile puzzle: a grid of spaces, some blocked by fixed scenery, on which the player pushes tiles of one
/// or more spaces along one axis at a time into free spaces. It builds the grid on start, places the tiles, hands
/// each touch to the tile under it, and is solved when every one of its solution spaces is empty.
/// </summary>
public class PuzzleItemSlidingTiles : PuzzleItemBase
{
    private const float BlockRayLength = 2f;

    /// <summary>Designer-set: the tiles of the puzzle.</summary>
    public List<SlidingTile?> Tiles = new();

    /// <summary>Designer-set: the centre of the grid's first space; its axes give the grid's orientation.</summary>
    public Transform? MinCornerSpace;

    /// <summary>Designer-set: the centre of the grid's last space.</summary>
    public Transform? MaxCornerSpace;

    /// <summary>Designer-set: the number of columns (at least 2).</summary>
    public int Columns;

    /// <summary>Designer-set: the number of rows (at least 2).</summary>
    public int Rows;

    /// <summary>Designer-set: the layers of the fixed scenery that blocks spaces.</summary>
    public int StaticBlocksCollisionMask;

    /// <summary>Designer-set: the spaces that must be empty.</summary>
    public List<SolutionSpace> Solution = new();

    /// <summary>Designer-set: played when more solution spaces are empty than ever before.</summary>
    public AudioClip? TileSolvedClip;

    /// <summary>Every space; the space of column x, row y is at index y + Rows × x.</summary>
    public List<SlidingTileSpace> Spaces = new();

    /// <summary>The puzzle's own touch receiver.</summary>
    public TouchInterface? TouchInt;

    /// <summary>The most solution spaces found empty at once so far.</summary>
    [Saveable]
    public int NumSolvedTilesWatermark;

    protected override void Start()
    {
        base.Start();
        GenerateGrid();
        TouchInt = GetComponent<TouchInterface>();
        CheckConnections();
        PlaceTiles();
        if (MinCornerSpace.Live() is not { } corner) return;
        foreach (var tile in Tiles)
        {
            if (tile.Live() is { } t) t.PlaneNormal = t.Transform.InverseTransformDirection(corner.Up);
        }
    }

    /// <summary>Hands the touch to the first tile, in list order, whose collider the ray meets; a touch on no tile goes to the camera.</summary>
    public void TouchStart(TouchInfo touch)
    {
        if (TouchInt.Live() is not { } own) return;
        TouchInterface? target = null;
        if (World.Cameras.Main is { } camera)
        {
            var ray = camera.ScreenPointToRay(touch.pixelPosition);
            foreach (var tile in Tiles)
            {
                if (tile.Live()?.GetComponent<Collider>() is not { } collider || !collider.Raycast(ray, out _)) continue;
                target = tile!.GetComponent<TouchInterface>();
                break;
            }
        }
        target ??= Corvel.Instance.Live()?.CamTouchInterface.Live();
        if (target is not null) own.ReassignTouch(touch, target);
    }

    /// <summary>Counts the empty solution spaces: a new high plays the clip, all of them solves the puzzle.</summary>
    protected override void Update()
    {
        var empty = 0;
        foreach (var entry in Solution)
        {
            var index = entry.y + Rows * entry.x;
            // A solution space outside the grid was reported on start; it holds no tile.
            if (entry.x < 0 || entry.x >= Columns || entry.y < 0 || entry.y >= Rows || index >= Spaces.Count || Spaces[index].CurrentTile is null) empty++;
        }
        if (empty > NumSolvedTilesWatermark)
        {
            if (TileSolvedClip is not null) Utils.PlayAudioClip2D(TileSolvedClip, 1f);
            NumSolvedTilesWatermark = empty;
        }
        if (empty == Solution.Count) ItemSolved();
    }

    public SlidingTile? GetTileFromName(string name)
    {
        foreach (var tile in Tiles)
        {
            if (tile.Live() is { } t && t.Name == name) return t;
        }
        return null;
    }

    public SlidingTileSpace? GetSpaceFromName(string name)
    {
        foreach (var space in Spaces)
        {
            if (space.Name == name) return space;
        }
        return null;
    }

    /// <summary>Makes the spaces under "Spaces", column by column, marks those fixed scenery stands on and links the free ones.</summary>
    private void GenerateGrid()
    {
        Spaces.Clear();
        var root = new SceneObject(World, "Spaces");
        root.Transform.SetParent(Transform, worldPositionStays: false);
        if (MinCornerSpace.Live() is not { } min || MaxCornerSpace.Live() is not { } max)
        {
            KLDebug.Assert(false, "PuzzleItemSlidingTiles - MinCornerSpace or MaxCornerSpace missing on " + Name, this);
            return;
        }
        if (Columns < 1) return;
        if (Columns < 2 || Rows < 2) World.Log.Error("PuzzleItemSlidingTiles - a grid needs at least two columns and two rows on " + Name, this);

        var extent = min.InverseTransformPoint(max.Position);
        var up = min.Up;
        // A single column or row has no spacing to divide by; it stands at the min corner.
        var columnStep = Columns > 1 ? extent.x / (Columns - 1) : 0f;
        var rowStep = Rows > 1 ? extent.z / (Rows - 1) : 0f;
        for (var c = 0; c < Columns; c++)
        {
            for (var r = 0; r < Rows; r++)
            {
                var position = min.TransformPoint(new Vector3(columnStep * c, 0f, rowStep * r));
                var name = "Space_" + c.ToString(CultureInfo.InvariantCulture) + "_" + r.ToString(CultureInfo.InvariantCulture);
                var obj = new SceneObject(World, name);
                obj.Transform.SetParent(root.Transform, worldPositionStays: false);
                obj.Transform.Position = position;
                obj.Transform.LocalRotation = min.Rotation;
                var space = obj.AddComponent<SlidingTileSpace>();
                space.IsBlocked = World.Physics.Raycast(new Ray(position + up, -up), out _, BlockRayLength, StaticBlocksCollisionMask);
                Spaces.Add(space);
            }
        }

        for (var c = 0; c < Columns; c++)
        {
            for (var r = 0; r < Rows; r++)
            {
                var space = Spaces[r + Rows * c];
                if (space.IsBlocked) continue;
                if (c > 0) Link(space, SlidingTileSpace.ConnectionDirections.Left, c - 1, r);
                if (r > 0) Link(space, SlidingTileSpace.ConnectionDirections.Up, c, r - 1);
                if (c < Columns - 1) Link(space, SlidingTileSpace.ConnectionDirections.Right, c + 1, r);
                if (r < Rows - 1) Link(space, SlidingTileSpace.ConnectionDirections.Down, c, r + 1);
            }
        }
        foreach (var entry in Solution)
        {
            if (entry.x < 0 || entry.x >= Columns || entry.y < 0 || entry.y >= Rows)
            {
                World.Log.Error("PuzzleItemSlidingTiles - solution space " + entry.x + ", " + entry.y + " is outside the grid on " + Name, this);
            }
        }
    }

    private void Link(SlidingTileSpace space, SlidingTileSpace.ConnectionDirections direction, int column, int row)
    {
        var neighbour = Spaces[row + Rows * column];
        if (!neighbour.IsBlocked) space.Connections[(int)direction] = neighbour;
    }

    private void CheckConnections()
    {
        foreach (var space in Spaces)
        {
            foreach (var neighbour in space.Connections)
            {
                if (neighbour is not null && Array.IndexOf(neighbour.Connections, space) < 0)
                {
                    World.Log.Error("Connection mismatch between " + space.Name + " and " + neighbour.Name);
                }
            }
        }
    }

    /// <summary>Every tile stands on the space nearest to it, blocked or not (the earlier of equals).</summary>
    private void PlaceTiles()
    {
        foreach (var space in Spaces) space.CurrentTile = null;
        foreach (var entry in Tiles)
        {
            if (entry.Live() is not { } tile) continue;
            SlidingTileSpace? anchor = null;
            var best = float.MaxValue;
            foreach (var space in Spaces)
            {
                var distance = (space.Transform.Position - tile.Transform.Position).SqrMagnitude;
                if (distance >= best) continue;
                anchor = space;
                best = distance;
            }
            if (anchor is null)
            {
                KLDebug.Assert(false, "Failed to find space for tile: " + tile.Name);
                continue;
            }
            tile.UpdateOccupiedSpaces(anchor);
            tile.SnapToClosestSpace();
        }
    }

    /// <summary>A space of the grid by its column and row.</summary>
    public class SolutionSpace
    {
        public int x;

        public int y;
    }
}
