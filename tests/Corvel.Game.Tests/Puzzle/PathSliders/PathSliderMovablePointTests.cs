/*
 * Tests a path slider point that a sliding bolt moves. Load builds one face with A, C, the movable
 * point on its carrier and the bolt, and keeps the parts in fields that BoltPixel and MoveBolt
 * use, so a test calls Load before it moves anything. The tests then drag the bolt with the
 * pointer and read the carrier, the connection lists and the slider. Links must change at both
 * ends together, and a slider standing on the point must travel with it.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.PathSliders;

/// <summary>
/// A bolt along the bottom of the face carries the point M up from (0, 0), where it joins A, to (0, 1), where it
/// joins C; the path slider starts between A and M.
/// </summary>
public sealed class PathSliderMovablePointTests : WorldTest
{
    private PuzzleItemSlider bolt = null!;
    private PathSliderMovablePoint movable = null!;
    private Transform carrier = null!;

    private MechanismLevel level = null!;

    private PathBoard<PathSliderSlider> Load(bool riding = false)
    {
        var board = PathBoard<PathSliderSlider>.Load(Tw, b =>
        {
            b.Point("A", -1f, 0f);
            var c = b.Point("C", 1f, 1f);
            carrier = b.B.Object("Carrier", Vector3.Zero, b.Face.SceneObject).Transform;
            movable = b.Point<PathSliderMovablePoint>("M", 0f, 0f, carrier.SceneObject, false, "A");
            movable.PositionToMoveTo = b.B.Object("Far", new Vector3(0f, 1f, 0f), b.Face.SceneObject).Transform;
            movable.ConnectionsWhenMoved.Add(c);
            bolt = MechanismLevel.Item<PuzzleItemSlider>(b.B, b.Face, "Bolt", new Vector3(-1.5f, -1.2f, -0.5f),
                s => (s.SlideAxis, s.SlideLimit, s.DisableWhenSolved, s.SolvedPosition) = (Vector3.Right, 1f, false, 0.5f));
            movable.SliderControl = bolt;
        }, "A", "M");
        // The slider exists only once the board is loaded, so it is tied to the point here and not
        // in the builder.
        if (riding) movable.ObjectOnPoint = board.Slider.SceneObject;
        level = board.Level;
        return board;
    }

    /// <summary>
    /// Fraction 0 is the bolt's lower limit and 1 is one whole slide axis further on. The sum is in
    /// the space of the bolt's parent, so it goes through the parent's transform before it becomes
    /// a pixel.
    /// </summary>
    private Vector2 BoltPixel(float fraction) => level.Pixel(bolt.Transform.Parent!.TransformPoint(bolt.LowerLimit + bolt.ParentSpaceSlideAxis * fraction));

    private void MoveBolt(float from, float to)
    {
        level.DragAndHold(BoltPixel(from), BoltPixel(to), frames: 10, holdFrames: 5);
        Tw.Step(3);
    }

    private static string[] Names(IEnumerable<PathSliderPoint?> points) => points.Select(p => p!.Name).ToArray();

    [Fact]
    public void A_point_carried_by_a_bolt_leaves_its_groove_as_the_bolt_opens_and_joins_other_links_at_the_far_end_then_its_own_again_back_home()
    {
        var board = Load();
        var a = board["A"];
        var c = board["C"];
        Assert.Equal(["A"], Names(movable.Connections));

        Tw.Step("open the bolt half way", () => MoveBolt(0f, 0.5f));
        // Half of the bolt's travel puts the carrier half way to Far: 0.5 of (0, 1, 0).
        Assert.Equal(new Vector3(0f, 0.5f, 0f), carrier.LocalPosition);
        Assert.Empty(movable.Connections);
        Assert.DoesNotContain(movable, a.Connections);

        Tw.Step("open it fully", () => MoveBolt(0.5f, 1f));
        Assert.Equal(movable.PositionToMoveTo!.Position, carrier.Position);
        Assert.Equal(["C"], Names(movable.Connections));
        Assert.Equal([movable], c.Connections);
        Assert.DoesNotContain(movable, a.Connections);

        Tw.Step("close it again", () => MoveBolt(1f, 0f));
        Assert.Equal(Vector3.Zero, carrier.LocalPosition);
        Assert.Equal(["A"], Names(movable.Connections));
        Assert.Equal([movable], a.Connections);
        Assert.Empty(c.Connections);
        level.AssertQuiet();
    }

    [Fact]
    public void A_piece_standing_on_the_point_rides_with_it_and_takes_its_next_groove_from_where_it_arrives_and_a_locked_point_holds_its_bolt()
    {
        var board = Load(riding: true);
        Tw.Step("the path slider goes onto M", () =>
        {
            // The finger goes on to x = 0.2, past M at 0, but the groove ends at M, so the slider
            // comes to rest on the point itself.
            board.PressAndDrag(10, board.Pixel(0.2f, 0f));
            level.Release(board.Pixel(0.2f, 0f));
        });
        Assert.Equal(Vector2.Zero, board.At);

        Tw.Step("open the bolt", () => MoveBolt(0f, 1f));
        Assert.Equal(new Vector2(0f, 1f), board.At);
        Assert.Equal((movable, board["C"]), (board.Slider.Point1, board.Slider.Point2));

        movable.Locked = true;
        // The lock reaches the bolt on the next frame, so a step has to pass before the check.
        Tw.Step();
        Assert.False(bolt.Enabled);
        Tw.Step("a locked point's bolt does not move", () => MoveBolt(1f, 0f));
        Assert.Equal(1f, bolt.GetRelativePosition(), 3);
        Assert.Equal(new Vector2(0f, 1f), board.At);
        level.AssertQuiet();
    }
}
