/*
 * Drags a tile between fixed slots and a slot carried by a vertical slider, checking who holds the
 * tile at each stage. Once let go in a slot, the tile takes that slot's parent, which is how it
 * comes to ride the slider and later to leave it. Each test calls Load, then drives the rig with
 * SlideTile, whose fraction runs from 0 at the left slot to 1 at the right, and SlideToNotch,
 * where 0 is the top and 1 the bottom. The slot file test repeats Load before restoring slot 0.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

public sealed class SymbolTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private SymbolRig rig = null!;

    public SymbolTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private SymbolRig Load()
    {
        rig = SymbolRig.Load(Tw, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        return rig;
    }

    private float SliderY() => rig.Slider.Transform.LocalPosition.y;

    [Fact]
    public void A_tile_slides_onto_the_vertical_slider_rides_it_to_the_other_notch_and_slides_off_into_its_own_slot_solving_the_puzzle()
    {
        Load();
        var moved = 0;
        rig.Tile.MovedEventHandler += (_, _) => moved++;

        Tw.Step("slide the tile half way: the vertical slider is held at its notch", () =>
        {
            // Half of the 1.2 travel leaves the tile 0.6 from either slot, straddling the gap, so
            // moving the slider now would tear the two apart.
            rig.SlideTile(0.5f);
            Assert.False(rig.Slider.AreAllHorizontalPiecesInPlace());
            var y = SliderY();
            rig.SlideToNotch(1);
            Assert.Equal(y, SliderY(), 3);
            Assert.Equal(0, rig.Slider.GetNearestNotch());
        });
        Tw.Step("slide it on to the slider's slot: it is handed over to the slider once let go", () =>
        {
            rig.SlideTile(1f);
            Assert.Same(rig.OnSlider, rig.Tile.CurrentSlot);
            Assert.True(rig.Top.IsFree);
            Assert.False(rig.OnSlider.IsFree);
            // The change of parent is what makes the tile follow the slider in the next step.
            Assert.Same(rig.Slider.Transform, rig.Tile.Transform.Parent);
            Assert.Equal((1, 1), (moved, rig.Graph.Moves));
        });
        Tw.Step("every tile rests: the slider carries the tile down to the bottom slot", () =>
        {
            rig.SlideToNotch(1);
            Assert.Equal(1, rig.Slider.GetNearestNotch());
            // The fixed slots' right-hand neighbour depends on where the slider stands: at the
            // bottom notch only the bottom slot has one, so the tile can leave in that row alone.
            Assert.Same(rig.OnSlider, rig.Bottom.SlotToTheRight);
            Assert.Null(rig.Top.SlotToTheRight);
            Assert.Equal(rig.OnSlider.Transform.Position.y, rig.Tile.Transform.Position.y, 3);
        });
        var solved = 0;
        // Subscribed once the slider already stands at its solved notch, so the one event counted
        // comes from the tile reaching its own slot.
        rig.Slider.SolvedEventHandler += (_, _) => solved++;
        Tw.Step("slide it off into the bottom slot", () => rig.SlideTile(0f));

        Assert.Same(rig.Bottom, rig.Tile.CurrentSlot);
        Assert.Same(rig.Bottom.Transform.Parent, rig.Tile.Transform.Parent);
        Assert.Equal((2, 2), (moved, rig.Graph.Moves));
        Assert.True(rig.Tile.IsSolved() && rig.Slider.IsSolved());
        Assert.Equal(1, solved);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_tile_with_no_free_neighbour_is_inactive_and_a_drag_on_it_moves_nothing()
    {
        Load();
        // Moving the empty slider down takes away the top slot's neighbour, leaving the tile there
        // with nowhere to go.
        rig.SlideToNotch(1);
        Tw.Step();
        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, rig.Tile.GetState());
        var locked = 0;
        rig.Tile.LockedTouchEventHandler += (_, _) => locked++;

        rig.SlideTile(1f);

        Assert.Equal(0f, rig.Tile.GetRelativePosition(), 4);
        Assert.Same(rig.Top, rig.Tile.CurrentSlot);
        // The drag must still reach the tile and be reported as a locked touch; without this
        // check, a finger that missed the tile would pass as well.
        Assert.True(locked > 0);
        rig.SlideToNotch(0);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, rig.Tile.GetState());
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_tile_the_level_hides_stays_hidden_and_untouchable_until_the_level_shows_it_again()
    {
        Load();
        new SetPuzzleStateAction().In([rig.Tile.SceneObject], PuzzleItemBase.PuzzleStates.Hidden);
        Tw.Step(5);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, rig.Tile.GetState());
        // Hiding also switches the collider off, so the drag below finds nothing to touch.
        Assert.False(rig.Tile.GetComponent<Collider>()!.Enabled);
        rig.SlideTile(1f);
        Assert.Equal(0f, rig.Tile.GetRelativePosition(), 4);

        // The level asks for Inactive, but the tile has a free neighbour on the slider and so
        // makes itself Active by the next step. Only Hidden holds against that rule.
        new SetPuzzleStateAction().In([rig.Tile.SceneObject], PuzzleItemBase.PuzzleStates.Inactive);
        Tw.Step();
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, rig.Tile.GetState());
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_tile_riding_the_slider_comes_back_from_the_slot_file_under_the_slider_with_its_travel_and_slides_off_as_before()
    {
        Load();
        rig.SlideTile(1f);
        rig.SlideToNotch(1);
        var (at, world) = (rig.Tile.Transform.LocalPosition, rig.Tile.Transform.Position);
        sw.SaveAndWait(0);

        Load();
        var moved = 0;
        // Attached before the save is loaded: putting the tile back under the slider must not
        // count as a move, while sliding it off afterwards counts as one.
        rig.Tile.MovedEventHandler += (_, _) => moved++;
        sw.Saves.LoadMainSave();
        Tw.Step();

        Assert.Same(rig.Slider.Transform, rig.Tile.Transform.Parent);
        Assert.Same(rig.OnSlider, rig.Tile.CurrentSlot);
        Assert.Equal(at, rig.Tile.Transform.LocalPosition);
        // The world position is worked out through the restored slider, so it is compared with a
        // tolerance, unlike the local position above.
        Assert.True(KLMath.IsEqual(world, rig.Tile.Transform.Position));
        Assert.Equal(1, rig.Slider.GetNearestNotch());
        Assert.Equal(0, moved);
        rig.SlideTile(0f);
        Assert.Same(rig.Bottom, rig.Tile.CurrentSlot);
        Assert.True(rig.Tile.IsSolved());
        Assert.Equal(1, moved);
        rig.Level.AssertQuiet();
    }
}
