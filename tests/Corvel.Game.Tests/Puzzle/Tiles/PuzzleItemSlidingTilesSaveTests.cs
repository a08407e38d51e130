/*
 * Plays a sliding-tile puzzle to its solution, saves it and loads the level again to see that the
 * tiles and the solved state return silently. The constructor activates a slot, which must exist
 * before Load enters the level in the same SaveWorld and builds the tray. The first tray is loaded
 * as a new game and the second as a continued one. Both share one chime clip, so Chimes can count
 * its plays in the world's audio log.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Tiles;

/// <summary>A sliding-tile puzzle played, saved into a real slot file by the save thread and continued in a fresh level.</summary>
public sealed class PuzzleItemSlidingTilesSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip chime = new("Chime", 0.5f);

    public PuzzleItemSlidingTilesSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    /// <summary>
    /// Passing false for newGame continues from the slot, and both cases build the same tray with
    /// the tiles at their starting spaces. A tile found elsewhere after a continued load was
    /// therefore put there by the save. The configure callback runs while the puzzle is being set
    /// up, early enough to attach handlers.
    /// </summary>
    private TileTray Load(bool newGame, Action<PuzzleItemSlidingTiles>? configure = null)
    {
        sw.EnterLevel("Boat", newGame);
        return TileTray.Load(sw.Tw, [("Single", 0, 0, 0), ("Double", 0, 1, 1)], [(0, 0), (0, 2)], p =>
        {
            p.TileSolvedClip = chime;
            configure?.Invoke(p);
        }, "Boat");
    }

    private int Chimes() => sw.Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == chime);

    [Fact]
    public void Tiles_come_back_on_the_spaces_they_covered_solved_without_a_second_event_or_chime()
    {
        var tw = sw.Tw;
        var tray = Load(newGame: true);
        tw.Step("clear both solution spaces", () =>
        {
            // The finger takes the double tile by its left half, so moving one column right shifts
            // its cover from (0,1) and (1,1) to (1,1) and (2,1).
            tray.Drag(tray.Pixel(0, 0), tray.Pixel(1, 0));
            tray.Drag(tray.Pixel(0, 1), tray.Pixel(1, 1));
        });
        Assert.Equal(["1,1", "2,1"], tray.Covered("Double"));
        Assert.True(tray.Puzzle.IsSolved());
        Assert.Equal(2, Chimes());
        tw.Step("save", () => sw.SaveAndWait(0));

        var again = 0;
        var fresh = Load(newGame: false, p => p.SolvedEventHandler += (_, _) => again++);
        // This baseline is taken after the load, so the later comparison concerns just the chimes
        // played in the three frames that follow.
        var chimes = Chimes();
        tw.Step(3);
        Assert.Equal(["1,0"], fresh.Covered("Single"));
        Assert.Equal(["1,1", "2,1"], fresh.Covered("Double"));
        // A tile two spaces wide is held by both of them, so the space under its right half must
        // name it too.
        Assert.Same(fresh.Tile("Double"), fresh.Space(2, 1).CurrentTile);
        Assert.Null(fresh.Space(0, 0).CurrentTile);
        Assert.Null(fresh.Space(0, 1).CurrentTile);
        // The tile's own position is that of its left space, not the middle of the two it covers.
        Assert.Equal(fresh.Space(1, 1).Transform.Position, fresh.Tile("Double").Transform.Position);
        Assert.True(fresh.Puzzle.IsSolved());
        // The watermark is back at 2, the handler attached during setup has not run, and the chime
        // count has not moved.
        Assert.Equal((2, 0, chimes), (fresh.Puzzle.NumSolvedTilesWatermark, again, Chimes()));

        // A drag after the load shows that the restored spaces are usable for play and not just
        // drawn in the right place.
        tw.Step("the tiles play on from there", () => fresh.Drag(fresh.Pixel(1, 0), fresh.Pixel(0, 0)));
        Assert.Equal(["0,0"], fresh.Covered("Single"));
        fresh.Level.AssertQuiet();
    }
}
