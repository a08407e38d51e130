using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Tiles;

/// <summary>
/// A sliding-tile puzzle of 3 × 3 spaces, 0.15 apart, on the mechanism face: column c, row r stands at face
/// (-0.15 + 0.15 c, -0.15 + 0.15 r). The grid's rows run up the screen, so a tile's Up (the previous row) is down
/// the screen and Down is up it; Left and Right are as seen. A blocker stands on space (2, 2).
/// </summary>
public sealed class TileTray
{
    public const float Spacing = 0.15f;
    private const float Z = -0.5f;
    private const int BlockLayer = LayerTable.Collision;

    private TileTray(MechanismLevel level, PuzzleItemSlidingTiles puzzle) => (Level, Puzzle) = (level, puzzle);

    public MechanismLevel Level { get; }

    public TestWorld Tw => Level.Tw;

    public PuzzleItemSlidingTiles Puzzle { get; }

    /// <summary>The tiles, each given by its name, its column, row and extent to the right.</summary>
    public static TileTray Load(TestWorld tw, (string Name, int Column, int Row, int Right)[] tiles, (int x, int y)[] solution,
        Action<PuzzleItemSlidingTiles>? configure = null, string sceneName = "Test")
    {
        PuzzleItemSlidingTiles puzzle = null!;
        var level = MechanismLevel.Load(tw, (b, face) =>
        {
            puzzle = MechanismLevel.Item<PuzzleItemSlidingTiles>(b, face, "Tray", new Vector3(0f, 0f, -0.4f), p =>
            {
                (p.Columns, p.Rows, p.StaticBlocksCollisionMask) = (3, 3, 1 << BlockLayer);
                p.Solution = [.. solution.Select(s => new PuzzleItemSlidingTiles.SolutionSpace { x = s.x, y = s.y })];
                configure?.Invoke(p);
            }, new Vector3(0.8f, 0.8f, 0.02f));
            puzzle.MinCornerSpace = Corner(b, puzzle, "Min", -Spacing);
            puzzle.MaxCornerSpace = Corner(b, puzzle, "Max", Spacing);

            var blocker = b.Object("Blocker", new Vector3(2 * Spacing - Spacing, 2 * Spacing - Spacing, Z), face.SceneObject);
            blocker.Layer = BlockLayer;
            b.Add<BoxCollider>(blocker, c => c.Size = new Vector3(0.1f, 0.1f, 0.1f));

            foreach (var (name, column, row, right) in tiles)
            {
                var obj = b.Object(name, new Vector3(-Spacing + Spacing * column + 0.02f, -Spacing + Spacing * row - 0.01f, Z), face.SceneObject);
                // The collider spans the spaces the tile covers, its anchor at the left.
                b.Add<BoxCollider>(obj, c => (c.Center, c.Size) = (new Vector3(Spacing * right * 0.5f, 0f, 0f), new Vector3(0.13f + Spacing * right, 0.13f, 0.05f)));
                b.Add<TouchInterface>(obj);
                puzzle.Tiles.Add(b.Add<SlidingTile>(obj, t => t.RightExtent = right));
            }
        }, sceneName: sceneName);
        return new TileTray(level, puzzle);
    }

    /// <summary>A grid corner under the tray, its y axis towards the camera and its z axis up the screen.</summary>
    private static Transform Corner(SceneBuilder b, PuzzleItemSlidingTiles puzzle, string name, float at)
    {
        var obj = b.Object(name, new Vector3(at, at, Z + 0.4f), puzzle.SceneObject);
        obj.Transform.LocalRotation = Quaternion.AngleAxis(-90f, Vector3.Right);
        return obj.Transform;
    }

    public SlidingTile Tile(string name) => Puzzle.GetTileFromName(name)!;

    public SlidingTileSpace Space(int column, int row) => Puzzle.Spaces[row + 3 * column];

    /// <summary>Where a space's centre lies on the screen.</summary>
    public Vector2 Pixel(int column, int row) => Level.Pixel(Space(column, row).Transform.Position);

    /// <summary>Where a point in the face's plane of tiles lies on the screen.</summary>
    public Vector2 Pixel(float x, float y) => Level.Pixel(Level.Face.Transform.TransformPoint(new Vector3(x, y, Z)));

    /// <summary>The spaces a tile covers, as "column,row".</summary>
    public string[] Covered(string tile) => [.. Tile(tile).CurrentSpaces.Select(s => s.Name["Space_".Length..].Replace('_', ','))];

    /// <summary>Presses at <paramref name="from"/> and drags in equal steps to <paramref name="to"/> over <paramref name="frames"/> frames, holds and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12) => Level.DragAndHold(from, to, frames, holdFrames: 3);
}
