/*
 * Tests the sliding-tile puzzle through real finger drags on the 3 × 3 tray that TileTray builds.
 * Load sets up a single and a double tile with a solution that lists spaces to be emptied. The
 * tests then drag between screen pixels and read back which spaces a tile covers. They cover the
 * grid's links, snapping, solving, blocked moves and touches that miss the tiles. Within a test
 * the drags build on one another, so their order matters.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Tiles;

public sealed class PuzzleItemSlidingTilesTests : WorldTest
{
    private readonly AudioClip chime = new("Chime", 0.5f);

    /// <summary>A single tile on (0, 0), a double tile on (0, 1) and (1, 1); (0, 0) must be emptied.</summary>
    private TileTray Load((int x, int y)[]? solution = null) =>
        TileTray.Load(Tw, [("Single", 0, 0, 0), ("Double", 0, 1, 1)], solution ?? [(0, 0)], p => p.TileSolvedClip = chime);

    /// <summary>
    /// Counts the plays of this test's own clip, so other sounds in the log do not matter.
    /// </summary>
    private int Chimes() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == chime);

    [Fact]
    public void The_grid_is_built_by_column_and_row_with_the_blocked_space_cut_off_and_the_tiles_placed_on_their_nearest_spaces()
    {
        var tray = Load();
        Assert.Equal(9, tray.Puzzle.Spaces.Count);
        // Spaces are stored column by column, so the index is row + 3 × column: column 1, row 2 is
        // entry 5.
        Assert.Equal("Space_1_2", tray.Puzzle.Spaces[2 + 3 * 1].Name);
        Assert.True(tray.Space(2, 2).IsBlocked);
        Assert.All(tray.Space(2, 2).Connections, Assert.Null);
        // The cut works from both sides: the blocked space has no links, and its left neighbour
        // has none to it either.
        Assert.Null(tray.Space(1, 2).Connections[(int)SlidingTileSpace.ConnectionDirections.Right]);
        Assert.Same(tray.Space(1, 0), tray.Space(1, 1).Connections[(int)SlidingTileSpace.ConnectionDirections.Up]);
        Assert.Same(tray.Space(0, 1), tray.Space(1, 1).Connections[(int)SlidingTileSpace.ConnectionDirections.Left]);
        Assert.Equal(["0,0"], tray.Covered("Single"));
        Assert.Equal(["0,1", "1,1"], tray.Covered("Double"));
        // TileTray places the tiles 0.02 right of and 0.01 below their spaces, so exact equality
        // shows that the puzzle snapped them.
        Assert.Equal(tray.Space(0, 0).Transform.Position, tray.Tile("Single").Transform.Position);
        Assert.False(tray.Puzzle.IsSolved());
        tray.Level.AssertQuiet();
    }

    [Fact]
    public void A_tile_dragged_into_a_free_space_passes_to_it_and_snaps_there_solving_the_puzzle_once_with_its_chime()
    {
        var tray = Load();
        var solved = 0;
        tray.Puzzle.SolvedEventHandler += (_, _) => solved++;
        Tw.Step("drag the single tile one space right", () => tray.Drag(tray.Pixel(0, 0), tray.Pixel(1, 0)));
        Assert.Equal(["1,0"], tray.Covered("Single"));
        Assert.Same(tray.Tile("Single"), tray.Space(1, 0).CurrentTile);
        Assert.Null(tray.Space(0, 0).CurrentTile);
        Assert.Equal(tray.Space(1, 0).Transform.Position, tray.Tile("Single").Transform.Position);
        Assert.Equal((1, 1), (solved, Chimes()));

        // Going back covers the solution space again and the second drag empties it once more.
        // Neither the event nor the chime may repeat, so both counts stay at 1.
        Tw.Step("back and forth again", () =>
        {
            tray.Drag(tray.Pixel(1, 0), tray.Pixel(0, 0));
            tray.Drag(tray.Pixel(0, 0), tray.Pixel(1, 0));
        });
        Assert.Equal((1, 1), (solved, Chimes()));
        tray.Level.AssertQuiet();
    }

    [Fact]
    public void A_tile_moves_along_one_axis_at_a_time_and_only_where_every_space_it_covers_can_go()
    {
        var tray = Load();
        // Float arguments choose the Pixel overload for a point on the face; integers choose a
        // space. The drag runs from (-0.15, -0.15) to (0.03, -0.06), which is 0.18 across and 0.09
        // up. The larger part wins, and 1.2 spaces across settles on the next column.
        Tw.Step("drag the single tile diagonally, more across than up", () => tray.Drag(tray.Pixel(0, 0), tray.Pixel(0.2f * TileTray.Spacing, -0.4f * TileTray.Spacing)));
        Assert.Equal(["1,0"], tray.Covered("Single"));

        // Down the screen is off the grid; up it, the double tile's left half is in the way.
        Tw.Step("push the single tile down and then up", () =>
        {
            // x = 0 is column 1, so both pushes are straight. The rows lie between y -0.15 and
            // 0.15, which puts both targets well past the grid's edge.
            tray.Drag(tray.Pixel(1, 0), tray.Pixel(0f, -0.4f));
            tray.Drag(tray.Pixel(1, 0), tray.Pixel(0f, 0.4f));
        });
        Assert.Equal(["1,0"], tray.Covered("Single"));

        // The double tile cannot go down the screen while the single one holds (1, 0), though (0, 0) is free.
        Tw.Step("push the double tile down", () => tray.Drag(tray.Pixel(0, 1), tray.Pixel(0, 0)));
        Assert.Equal(["0,1", "1,1"], tray.Covered("Double"));
        Tw.Step("move the single tile away right and push the double tile down again", () =>
        {
            // With the single tile on (2,0), both (0,0) and (1,0) are free, which the double tile
            // needs to go down.
            tray.Drag(tray.Pixel(1, 0), tray.Pixel(2, 0));
            tray.Drag(tray.Pixel(0, 1), tray.Pixel(0, 0));
        });
        Assert.Equal(["0,0", "1,0"], tray.Covered("Double"));
        Tw.Step("push it back up and one space right", () =>
        {
            // The tile returns to row 1 first, because in row 0 the single tile on (2,0) would
            // stop its right half.
            tray.Drag(tray.Pixel(0, 0), tray.Pixel(0, 1));
            tray.Drag(tray.Pixel(0, 1), tray.Pixel(1, 1));
        });
        Assert.Equal(["1,1", "2,1"], tray.Covered("Double"));
        // Its right half cannot go up into the blocked space, so the whole tile stays.
        Tw.Step("push it up", () => tray.Drag(tray.Pixel(1, 1), tray.Pixel(1, 2)));
        Assert.Equal(["1,1", "2,1"], tray.Covered("Double"));
        tray.Level.AssertQuiet();
    }

    [Fact]
    public void A_touch_on_no_tile_goes_to_the_camera_and_an_empty_solution_is_solved_on_the_first_frame()
    {
        // An empty array is not null, so Load passes it on instead of falling back to (0, 0). With
        // no space to empty, the puzzle counts as solved without a move, and without a chime.
        var tray = Load(solution: []);
        Assert.True(tray.Puzzle.IsSolved());
        Assert.Equal(0, Chimes());
        var rig = tray.Level.Level.Rig.TouchInter!;
        // Space (2,1) is free and not blocked, so the press lands on the tray but on no tile. The
        // camera rig's touch interface must then hold the one touch.
        Tw.PointerDown(tray.Pixel(2, 1));
        Tw.Step(3);
        Assert.Equal(1, rig.GetNumTouches());
        tray.Level.Release(tray.Pixel(2, 1));
        tray.Level.AssertQuiet();
    }
}
