/*
 * Turns the pieces of two rings that share segments and checks where a piece may go, when it
 * clicks and when the puzzle is solved. A piece rests on a segment of 60 degrees, and its MinAngle
 * and MaxAngle reach only as far as the free segments beside it, so a move can change the limits
 * of its neighbours, on the other ring too. The order of the turns therefore matters. Once the
 * puzzle is solved, or when it is loaded inactive, the pieces are Hidden and a drag does not move
 * them.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>The riddle rings of <see cref="RiddleRings"/>, turned by a mouse circling the rings' centres.</summary>
public sealed class PuzzleItemShipChestRiddleSpinnersTests : WorldTest
{
    private readonly AudioClip click = new("Click", 0.05f);

    /// <summary>
    /// The log keeps growing, so a test that wants the clicks of one move takes the difference of
    /// two counts.
    /// </summary>
    private int Clicks() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == click);

    private static void AssertLimits(RiddleSpinner piece, float min, float max)
    {
        Assert.Equal(min, piece.MinAngle);
        Assert.Equal(max, piece.MaxAngle);
    }

    [Fact]
    public void Pieces_turn_only_into_free_neighbouring_segments_shared_segments_block_across_rings_and_both_keys_home_solve_it_once()
    {
        var rings = RiddleRings.Load(Tw, click);
        var solved = 0;
        rings.Puzzle.SolvedEventHandler += (_, _) => solved++;
        // B on segment 2 has A at 0 and C at 3, so only segment 1 (60 degrees) is free to it. C is
        // fixed at 180 between B on 2 and E on the shared segment 4.
        AssertLimits(rings["B"], 60f, 120f);
        AssertLimits(rings["C"], 180f, 180f);

        Tw.Step("C pushed on towards left segment 4, which E holds on the right ring", () => rings.Turn("C", 60f));
        Assert.Equal(180f, rings.Angle("C"), 1);
        Assert.Equal(3, rings["C"].Segment);

        // The turn asks for 70 degrees, but A ends on 60, the segment just below B, which is then
        // shut in between 1 and 3.
        Tw.Step("A turned into segment 1, its home", () => rings.Turn("A", 70f));
        Assert.Equal(60f, rings.Angle("A"), 1);
        Assert.Equal(1, rings["A"].Segment);
        AssertLimits(rings["B"], 120f, 120f);
        Tw.Step("B, now between A and C, pushed back", () => rings.Turn("B", -60f));
        Assert.Equal(120f, rings.Angle("B"), 1);

        Tw.Step("E turned on into segment 5, freeing segment 4 for the left ring", () => rings.Turn("E", 60f));
        Assert.Equal(5, rings["E"].Segment);
        AssertLimits(rings["C"], 180f, 240f);
        Tw.Step("C now goes on into 4", () => rings.Turn("C", 60f));
        Assert.Equal(4, rings["C"].Segment);
        Assert.Equal(0, solved);

        var clicksBefore = Clicks();
        Tw.Step("D, the bottom key, turned back into segment 2", () => rings.Turn("D", -60f));
        Assert.Equal(2, rings["D"].Segment);
        Assert.Equal(1, solved);
        Assert.True(rings.Puzzle.IsSolved());
        Assert.Equal(1, Clicks() - clicksBefore);
        Assert.All(rings.Pieces.Values, p => Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, p.PuzzleState));

        Tw.Step("a locked piece takes no finger", () => rings.Turn("B", -60f));
        Assert.Equal(120f, rings.Angle("B"), 1);
        // The pieces take their state from the puzzle, so setting it Active again brings them out
        // of Hidden.
        rings.Puzzle.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        rings.Puzzle.SetState(PuzzleItemBase.PuzzleStates.Active);
        Assert.All(rings.Pieces.Values, p => Assert.Equal(PuzzleItemBase.PuzzleStates.Active, p.PuzzleState));
        Tw.Step("A touchable again after the puzzle is set Active", () => rings.Turn("A", -60f));
        Assert.Equal(0, rings["A"].Segment);
        Assert.Equal(1, solved);
        rings.Level.AssertQuiet();
    }

    /// <summary>
    /// 20 / 60 = 0.33 rounds to segment 0, no change and no click; 40 / 60 = 0.67 rounds to segment
    /// 1, one change and one click.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, 0)]
    [InlineData(40f, 1, 1)]
    public void A_piece_let_go_between_segments_snaps_at_its_own_speed_to_the_nearest_and_clicks_once_per_change(float by, int segment, int clicks)
    {
        var rings = RiddleRings.Load(Tw, click);
        var a = rings["A"];
        var centre = rings.CentreOf(a);
        var radius = (rings.Level.Pixel(a) - centre).Magnitude;
        Vector2 At(float degrees) => centre + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * radius;
        Tw.Step("hold A at " + by + " degrees", () =>
        {
            Tw.PointerDown(At(0f), PointerKind.Mouse);
            Tw.Step(2);
            for (var i = 1; i <= 10; i++)
            {
                Tw.PointerMove(At(by * i / 10f), PointerKind.Mouse);
                Tw.Step();
            }
            Tw.Step(8);
        });
        // The finger's circle is drawn round the ring's centre as the camera sees it, a little off the piece's own.
        Assert.InRange(rings.Angle("A"), by - 2f, by + 1f);
        // Measured from the angle actually reached, not from the one asked for. With about 20
        // degrees left the snap takes 20 / 360 = 0.056 seconds, under two frames of 1/30 second.
        var left = MathF.Abs(segment * 60f - rings.Angle("A"));
        Tw.PointerUp(At(by), PointerKind.Mouse);
        var frames = 0;
        // The cap of 60 frames makes a piece that does not arrive fail the checks below instead of
        // hanging the test.
        while (MathF.Abs(segment * 60f - rings.Angle("A")) > 0.01f && frames < 60)
        {
            Tw.Step();
            frames++;
        }
        // At 360 degrees a second: the time the distance takes, give or take the frame the finger lifts in and the last steps on the limit.
        Assert.InRange(frames / 30f, left / 360f - 1f / 30f, left / 360f + 3f / 30f);
        Tw.StepSeconds(1f);
        Assert.Equal(segment * 60f, rings.Angle("A"), 2);
        Assert.Equal(segment, a.Segment);
        Assert.Equal(clicks, Clicks());
        Tw.StepSeconds(2f);
        Assert.Equal(clicks, Clicks());
        Assert.False(a.Enabled, "a settled piece sleeps");
        rings.Level.AssertQuiet();
    }

    [Fact]
    public void A_puzzle_that_is_not_active_keeps_its_pieces_out_of_reach()
    {
        var rings = RiddleRings.Load(Tw, click, state: PuzzleItemBase.PuzzleStates.Inactive);
        Tw.Step("try to turn A", () => rings.Turn("A", 60f));
        Assert.Equal(0f, rings.Angle("A"), 3);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, rings["A"].PuzzleState);
        rings.Level.AssertQuiet();
    }

    [Fact]
    public void Pieces_moved_and_saved_come_back_from_the_slot_file_on_their_segments_and_the_limits_are_worked_out_from_there()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        sw.EnterLevel("Boat");
        var rings = RiddleRings.Load(sw.Tw, click, "Boat");
        sw.Tw.Step("A into segment 1, E into 5", () =>
        {
            rings.Turn("A", 70f);
            rings.Turn("E", 60f);
        });
        sw.SaveAndWait(0);

        // Entering the level again with newGame false, with no explicit load call here, is enough
        // for the new rings to take up the saved segments.
        sw.EnterLevel("Boat", newGame: false);
        var fresh = RiddleRings.Load(sw.Tw, click, "Boat");
        Assert.Equal(60f, fresh.Angle("A"), 2);
        Assert.Equal(1, fresh["A"].Segment);
        Assert.Equal(5, fresh["E"].Segment);
        // A on 1 and C on 3 shut B in; E on 5 has left segment 4 free, which gives C an upper
        // limit of 4 * 60 = 240.
        AssertLimits(fresh["B"], 120f, 120f);
        AssertLimits(fresh["C"], 180f, 240f);
        sw.Tw.Step("C turned on into the segment E left", () => fresh.Turn("C", 60f));
        Assert.Equal(4, fresh["C"].Segment);
        fresh.Level.AssertQuiet();
    }
}
