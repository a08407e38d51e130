/*
 * Checks how a board-game piece moves when it is let go, dragged or locked. Load builds the
 * grooves and records the name of each point the piece reports; Place or a simulated finger then
 * moves the piece, and stepping the world lets it react. The tests read its position, its two
 * points and the recorded names.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.PathSliders;

/// <summary>The piece on a groove from S (-1, 0) to J (0, 0), which goes on to E (1, 0).</summary>
public sealed class BoardGameSliderTests : WorldTest
{
    private readonly List<string> reported = new();

    private PathBoard<BoardGameSlider> Load()
    {
        var board = PathBoard<BoardGameSlider>.Load(Tw, b =>
        {
            b.Point("S", -1f, 0f);
            b.Point("J", 0f, 0f, "S");
            b.Point("E", 1f, 0f, "J");
        }, "S", "J");
        board.Slider.SliderHitSlidePointList += p => reported.Add(p.Name);
        return board;
    }

    /// <summary>
    /// Converts from face space, so x is measured along the groove whatever the face's place in the
    /// world.
    /// </summary>
    private static void Place(PathBoard<BoardGameSlider> board, float x) =>
        board.Slider.Transform.Position = board.Level.Face.Transform.TransformPoint(new Vector3(x, 0f, PathBoard<BoardGameSlider>.Z));

    [Theory]
    [InlineData(-0.7f, "S", -1f)]
    // Exactly half way neither end is strictly nearer: it goes to the second.
    [InlineData(-0.5f, "J", 0f)]
    public void A_piece_let_go_glides_slowly_to_the_nearer_end_of_its_groove_and_reports_it_only_on_arriving(float at, string end, float endX)
    {
        var board = Load();
        Place(board, at);
        var before = board.At.x;
        Tw.Step();
        Assert.True(board.Slider.MovingAutomatically);
        // The glide runs at 0.25 units a second: from -0.7 the 0.3 to S takes 1.2 seconds, from
        // -0.5 the 0.5 to J takes 2.
        Assert.Equal(0.25f * Tw.Time.DeltaTime, MathF.Abs(board.At.x - before), 4);
        Assert.Empty(reported);

        Tw.Until("the piece arrives", () => reported.Count > 0, 3f);
        board.AssertAt(endX, 0f);
        Assert.Equal(end, reported[0]);
        // At rest on the point, untouched and unlocked, it reports the point again every frame.
        Tw.Step(2);
        Assert.False(board.Slider.MovingAutomatically);
        Assert.Equal([end, end, end], reported);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void A_dragged_piece_stops_at_the_far_end_of_its_groove_reporting_nothing_until_it_is_let_go()
    {
        var board = Load();
        // The finger goes on to 0.6, over the groove to E, yet the held piece must stay at J.
        board.PressAndDrag(10, board.Pixel(0.6f, 0f));
        Tw.Step(10);
        board.AssertAt(0f, 0f);
        Assert.Empty(reported);
        Assert.Same(board["J"], board.Slider.Point2);

        board.Level.Release(board.Pixel(0.6f, 0f));
        Tw.Step();
        Assert.Equal("J", reported[0]);
        Assert.Same(board["J"], board.Slider.Point1);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void A_locked_piece_neither_follows_the_finger_nor_glides()
    {
        var board = Load();
        board.Slider.Locked = true;
        var at = board.At;
        board.PressAndDrag(10, board.Pixel(-0.3f, 0f));
        board.Level.Release(board.Pixel(-0.3f, 0f));
        Tw.Step(10);
        // The piece starts at -0.75, off both ends, so a glide to S would show here as a changed
        // position.
        Assert.Equal(at, board.At);
        Assert.False(board.Slider.MovingAutomatically);
        Assert.Empty(reported);
        Assert.False(board.Slider.IsMovingOnOrOffMovablePoint());
        board.Level.AssertQuiet();
    }
}
