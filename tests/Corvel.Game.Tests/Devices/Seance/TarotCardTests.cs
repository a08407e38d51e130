/*
 * Plays the tarot table with touches and checks where cards come to rest, how the chalkboard
 * judges them and what a save restores. A card starts as an inventory item: Lay drops it from the
 * strip onto a place, where it becomes its table card, and from then on DragCard moves it, since
 * the item has left the strip. Graph.Submit has the laid cards judged, AnswerRight tells the
 * result, and a right answer moves PuzzleIndex on. Places are numbered from 1.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

public sealed class TarotCardTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private TarotTable table = null!;

    public TarotCardTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private TarotTable Load()
    {
        table = TarotTable.Load(Tw);
        sw.Saves.RegisterSavers();
        return table;
    }

    private void Lay(string card, int place) => table.DropItem(card, table.PlacePixel(place));

    [Fact]
    public void A_card_item_dropped_on_the_table_becomes_its_table_card_on_the_place_under_the_finger_and_the_graph_hears_it()
    {
        Load();
        var sun = table.Card("Sun");

        Lay("Sun", 2);

        Assert.Same(sun, table.Place(2).Card);
        Assert.Same(table.Place(2), sun.Placement);
        Assert.True(sun.GetComponent<VisibilitySaver>()!.Visible);
        Assert.True(sun.IsActive());
        Assert.True(KLMath.IsEqual(table.Place(2).Collider!.Transform.Position, sun.Transform.Position));
        Assert.Equal(["Moon", "Star"], table.Level.SlotShows());
        Assert.Equal(1, table.Graph.CardsPlaced);
        table.AssertQuiet();
    }

    [Theory]
    // Over an empty place: it snaps there.
    [InlineData(3, 3)]
    // Over the place the moon already holds, or off every place: back to where it started.
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_card_picked_up_from_its_place_frees_it_at_once_and_let_go_snaps_onto_a_free_place_or_goes_back_to_its_start(int dropOn, int endsOn)
    {
        Load();
        Lay("Sun", 2);
        Lay("Moon", 1);
        var sun = table.Card("Sun");
        var start = sun.StartPosition;

        Tw.InputFeed.TouchDown(0, table.PlacePixel(2));
        Tw.Step(2);
        // The press alone, with no movement, has to free the place on both sides: the place
        // forgets the card and the card forgets the place.
        Assert.Null(table.Place(2).Card);
        Assert.Null(sun.Placement);
        // Zero picks a spot on the table at z 21.6, beyond the places, which reach from 19.6 to
        // 20.4.
        var to = dropOn == 0 ? table.Pixel(new Vector3(0f, 2f, 21.6f)) : table.PlacePixel(dropOn);
        // This finger is lifted first because DragCard puts the same finger down again, at
        // wherever the card then lies.
        Tw.InputFeed.TouchUp(0, table.PlacePixel(2));
        Tw.Step();
        table.DragCard(sun, to);

        Assert.Equal(endsOn == 0 ? null : table.Place(endsOn), sun.Placement);
        Assert.True(KLMath.IsEqual(endsOn == 0 ? start : table.Place(endsOn).Collider!.Transform.Position, sun.Transform.Position));
        Assert.Same(table.Card("Moon"), table.Place(1).Card);
        Assert.Equal(2f, sun.Transform.Position.y, 4);
        table.AssertQuiet();
    }

    [Fact]
    public void A_card_dragged_is_kept_on_the_table_in_front_of_it_within_its_bounds_and_at_its_height()
    {
        Load();
        Lay("Star", 3);
        var star = table.Card("Star");
        Tw.InputFeed.TouchDown(0, table.PlacePixel(3));
        Tw.Step(2);
        var from = table.PlacePixel(3);
        // Both targets are out of bounds: the first lies 9 to the right of the centre of a sphere
        // of radius 2.5, the second far nearer the player than the table's own origin at z 19. The
        // finger stays down between them, so the second drag starts where the first ended.
        foreach (var far in new[] { new Vector3(9f, 2f, 20f), new Vector3(0f, 2f, 12f) })
        {
            for (var i = 1; i <= 8; i++)
            {
                Tw.InputFeed.TouchMove(0, Vector2.Lerp(from, table.Pixel(far), i / 8f));
                Tw.Step();
            }
            var centre = table.Area.Transform.TransformPoint(new Vector3(0f, 0f, 1f));
            Assert.True(Vector3.Distance(centre, star.Transform.Position) <= 2.5f + 1e-3f);
            // A tighter limit than the sphere, which alone would let the card come down to z 17.5;
            // the area's origin at z 19 stops it sooner.
            Assert.True(star.Transform.Position.z >= table.Area.Transform.Position.z - 1e-4f);
            Assert.Equal(2f, star.Transform.Position.y, 4);
            from = table.Pixel(far);
        }
        Tw.InputFeed.TouchUp(0, from);
        Tw.Step();
        table.AssertQuiet();
    }

    [Fact]
    public void The_chalkboard_takes_the_riddles_answers_in_order_only_and_nothing_once_all_are_answered()
    {
        Load();
        var solved = new List<int>();
        table.Chalkboard.OnRiddle1Solved += (_, _) => solved.Add(1);
        table.Chalkboard.OnRiddle2Solved += (_, _) => solved.Add(2);

        Tw.Step("lay the second riddle's answer first", () =>
        {
            Lay("Star", 1);
            Lay("Moon", 3);
            table.Graph.Submit();
            Assert.False(table.Graph.AnswerRight);
        });
        Tw.Step("clear the table and lay the first riddle's answer", () =>
        {
            table.Area.ResetCardPositions();
            Tw.Step();
            foreach (var card in table.Cards) Assert.Null(card.Placement);
            // Sun is still in the strip, while Moon and Star already became table cards in the
            // step before, so they are dragged.
            Lay("Sun", 1);
            table.DragCard(table.Card("Moon"), table.PlacePixel(2));
            table.DragCard(table.Card("Star"), table.PlacePixel(3));
            table.Graph.Submit();
            Assert.True(table.Graph.AnswerRight);
        });
        Tw.Step("the second riddle: the middle place must be empty", () =>
        {
            // Order matters, as a card dropped on a held place goes back to its start: Sun leaves
            // place 1 before Star takes it, and Star leaves place 3 before Moon does.
            table.DragCard(table.Card("Sun"), table.Pixel(new Vector3(0f, 2f, 21.5f)));
            table.DragCard(table.Card("Star"), table.PlacePixel(1));
            table.DragCard(table.Card("Moon"), table.PlacePixel(3));
            table.Graph.Submit();
            Assert.True(table.Graph.AnswerRight);
        });
        // The same cards are judged again, but with both riddles answered none is left for them to
        // match.
        table.Graph.Submit();

        Assert.False(table.Graph.AnswerRight);
        Assert.Equal([1, 2], solved);
        Assert.Equal(2, table.Chalkboard.PuzzleIndex);
        table.AssertQuiet();
    }

    [Fact]
    public void After_a_load_the_cards_lie_on_their_saved_places_and_the_chalkboard_goes_on_with_the_same_riddle()
    {
        Load();
        Lay("Sun", 1);
        Lay("Moon", 2);
        Lay("Star", 3);
        table.Graph.Submit();
        table.DragCard(table.Card("Moon"), table.Pixel(new Vector3(0f, 2f, 21.5f)));
        table.DragCard(table.Card("Star"), table.PlacePixel(2));
        sw.SaveAndWait(0);

        Load();
        var placed = 0;
        // Subscribed before the load, so a placement raised by restoring would be counted. The
        // later drag of the Moon does not count either, as it moves a table card and drops no
        // item.
        table.Receiver.CardPlacedEventHandler += (_, _) => placed++;
        sw.Saves.LoadMainSave();
        Tw.Step();

        // Cutting the last four characters takes "Card" off a name, so "SunCard" reads "Sun"; an
        // empty place gives null.
        Assert.Equal(["Sun", "Star", null], table.Area.Placements().Select(p => p.Card?.Name[..^4]));
        Assert.True(KLMath.IsEqual(table.Place(2).Collider!.Transform.Position, table.Card("Star").Transform.Position));
        Assert.Equal(1, table.Chalkboard.PuzzleIndex);
        Assert.Empty(table.Level.SlotShows());
        table.DragCard(table.Card("Moon"), table.PlacePixel(3));
        table.Graph.Submit();
        Assert.False(table.Graph.AnswerRight);
        Assert.Equal(0, placed);
        table.AssertQuiet();
    }

    [Theory]
    // A riddle below the first starts the board over; one beyond the last leaves every riddle answered.
    [InlineData(-3, 0)]
    [InlineData(7, 2)]
    public void A_saved_riddle_outside_the_boards_riddles_is_reported_once_and_the_board_goes_on_from_the_nearest(int saved, int goesOn)
    {
        Load();
        table.Chalkboard.PuzzleIndex = saved;
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();

        Assert.Equal(goesOn, table.Chalkboard.PuzzleIndex);
        Assert.Equal([$"Chalkboard Chalkboard was saved at riddle {saved} of its 2; it goes on at {goesOn}"], Tw.Warnings);
        Lay("Sun", 1);
        Lay("Moon", 2);
        Lay("Star", 3);
        table.Graph.Submit();
        // Sun, Moon, Star answers the first riddle, so it is right only if the board really went
        // back to 0; at 2 no riddle is left to answer.
        Assert.Equal(goesOn == 0, table.Graph.AnswerRight);
    }
}
