/*
 * Checks that a path slider survives a save and a reload. The constructor activates a slot, Load
 * enters the level as new or continued and builds the board, and PlayToHalfWayDownFromTheSolution
 * solves the puzzle, moves the slider off the solution and saves. Each test then calls Load again
 * on the same SaveWorld with newGame false and compares the fresh board with what was played.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.PathSliders;

/// <summary>A path slider played into a state, saved into a real slot file by the save thread and continued in a fresh level.</summary>
public sealed class PathSliderSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PathSliderSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>S - J - U, the slider starting between S and J; <paramref name="top"/> names the point at the top.</summary>
    private PathBoard<PathSliderSlider> Load(bool newGame, Action<PuzzleItemPathSlider>? item = null, string top = "U")
    {
        // The level is entered before its scene loads, since this call settles whether the board
        // starts new or continues from the slot.
        sw.EnterLevel("Boat", newGame);
        return PathBoard<PathSliderSlider>.Load(Tw, b =>
        {
            b.Point("S", -1f, 0f);
            b.Point("J", 0f, 0f, "S");
            b.Point(top, 0f, 1f, "J");
        }, "S", "J", item: item, sceneName: "Boat");
    }

    private void PlayToHalfWayDownFromTheSolution(PathBoard<PathSliderSlider> board)
    {
        board.Puzzle.Solution = board["U"];
        Tw.Step("drag the slider to U, then half way back down", () =>
        {
            board.PressAndDrag(10, board.Pixel(0f, 0f), board.Pixel(0f, 1.3f));
            Tw.Step(5);
            board.Level.Release(board.Pixel(0f, 1.3f));
            // A second press is needed because reaching the solution ends the first drag.
            board.PressAndDrag(10, board.Pixel(0f, 0.5f));
            Tw.Step(5);
            board.Level.Release(board.Pixel(0f, 0.5f));
        });
        Assert.True(board.Puzzle.IsSolved());
        board.AssertAt(0f, 0.5f);
        Tw.Step("save", () => sw.SaveAndWait(0));
    }

    [Fact]
    public void A_solved_slider_comes_back_on_its_segment_and_place_without_a_second_solved_event_and_plays_on_from_there()
    {
        PlayToHalfWayDownFromTheSolution(Load(newGame: true));

        var again = 0;
        // The handler goes in through the item callback, so that a solved event raised while the
        // save is being restored would be counted too.
        var fresh = Load(newGame: false, i => i.SolvedEventHandler += (_, _) => again++);
        fresh.Puzzle.Solution = fresh["U"];

        Assert.True(fresh.Puzzle.IsSolved());
        fresh.AssertAt(0f, 0.5f);
        // U comes first because the slider was on its way down from U to J when it was saved.
        Assert.Equal((fresh["U"], fresh["J"]), (fresh.Slider.Point1, fresh.Slider.Point2));
        Assert.Equal(fresh.Slider.Transform.Position, fresh.Slider.CurrentTargetPoint);
        Assert.Equal(0, again);
        Tw.Step("drag it on down to J", () =>
        {
            fresh.PressAndDrag(10, fresh.Pixel(0f, -0.3f));
            Tw.Step(5);
            fresh.Level.Release(fresh.Pixel(0f, -0.3f));
        });
        fresh.AssertAt(0f, 0f);
        fresh.Level.AssertQuiet();
    }

    [Fact]
    public void A_saved_point_the_level_no_longer_has_falls_back_to_the_initial_point_with_a_warning()
    {
        PlayToHalfWayDownFromTheSolution(Load(newGame: true));

        var fresh = Load(newGame: false, top: "Top");

        Assert.Equal((fresh["S"], fresh["J"]), (fresh.Slider.Point1, fresh.Slider.Point2));
        Assert.Contains("PathSliderSlider - saved point /FaceB/U#PathSliderPoint not found for Slider; it takes its initial point", Tw.Warnings);
        // Only the points fall back: the saved place is still restored, although it is not on the
        // groove from S to J.
        fresh.AssertAt(0f, 0.5f);
        fresh.Level.AssertQuiet();
    }
}
