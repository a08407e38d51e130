/*
 * Plays a rotate maze, saves it and loads it again to compare the two. The constructor activates a
 * slot, then each Load enters the level and builds a new RotateMazeBox, either as a new game or
 * continuing from the slot. A test must finish SaveAndWait before it loads with newGame false,
 * since the second box shares nothing with the first except what was saved.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

/// <summary>A rotate maze played into a state, saved into a real slot file by the save thread and continued in a fresh level.</summary>
public sealed class PuzzleItemRotateMazeSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PuzzleItemRotateMazeSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private RotateMazeBox Load(bool newGame, Action<RotateMazeBox>? configure = null, string cornerPrefix = "")
    {
        // The level is entered before the box is built under the same scene name, so the new-game
        // choice is in force when the maze loads.
        sw.EnterLevel("Boat", newGame);
        return RotateMazeBox.Load(Tw, configure, "Boat", cornerPrefix: cornerPrefix);
    }

    [Fact]
    public void A_ball_on_the_turned_plate_comes_back_on_its_groove_where_the_plate_s_own_record_turns_it_though_that_record_comes_later()
    {
        var box = Load(newGame: true);
        Tw.Step("turn the plate, the ball riding on it", () => box.TurnPlateQuarter());
        Tw.Until("the maze sleeps", () => box.Asleep, 5f);
        // The quarter turn carries the ball's start at (-0.25, 0) to (0, -0.25), and B from (0.5,
        // 0) onto G at (0, 0.5).
        box.AssertBallAt(0f, -0.25f);
        Tw.Step("save", () => sw.SaveAndWait(0));

        var fresh = Load(newGame: false);
        Assert.Equal(90f, fresh.Plate.GetAbsoluteRotation(), 2);
        fresh.AssertBallAt(0f, -0.25f);
        Assert.Equal((fresh["A"], fresh["B"]), (fresh.Ball.CurrentPoint1, fresh.Ball.CurrentPoint2));
        // A now lies at (0, -0.5), so a ball at (0, -0.25) is 0.25 along its groove.
        Assert.Equal(0.25f, fresh.Ball.GetCurrentDistance(), 3);
        // The restored plate must be linked to the frame again, or the drag below could not cross
        // from B to G.
        Assert.Equal([fresh["G"]], fresh["B"].LinkedNodes);
        Assert.True(fresh.Asleep);

        Tw.Step("drag the ball on up to the solution", () =>
        {
            fresh.PressBallAndDrag(15, PointerKind.Touch, fresh.Pixel(0f, 0.5f), fresh.Pixel(0f, 1.3f));
            Tw.Step(5);
            fresh.Level.Release(fresh.Pixel(0f, 1.3f));
        });
        Assert.True(fresh.Maze.IsSolved());
        fresh.Level.AssertQuiet();
    }

    [Fact]
    public void A_solved_maze_comes_back_solved_without_its_event_and_corner_names_it_no_longer_has_leave_the_ball_alone()
    {
        var box = Load(newGame: true);
        box.TurnPlateQuarter();
        box.PressBallAndDrag(15, PointerKind.Touch, box.Pixel(0f, 0.5f), box.Pixel(0f, 1.3f));
        box.Level.Release(box.Pixel(0f, 1.3f));
        Assert.True(box.Maze.IsSolved());
        sw.SaveAndWait(0);

        var again = 0;
        // The handler is attached while the scene is being built, so an event raised by restoring
        // the solved state would be counted.
        var fresh = Load(newGame: false, b => b.Maze.SolvedEventHandler += (_, _) => again++);
        Assert.True(fresh.Maze.IsSolved());
        Assert.Equal(0, again);
        fresh.AssertBallAt(0f, 1f);
        fresh.Level.AssertQuiet();

        // The same save now meets corners called OldA to OldH. The ball stays on the OldA - OldB
        // groove it was built on, while the solved state is still restored.
        var renamed = Load(newGame: false, cornerPrefix: "Old");
        Assert.Contains("Failed to find valid corner for RotateMaze. Skipping load", Tw.Errors);
        Assert.True(renamed.Maze.IsSolved());
        Assert.Equal((renamed["OldA"], renamed["OldB"]), (renamed.Ball.CurrentPoint1, renamed.Ball.CurrentPoint2));
    }
}
