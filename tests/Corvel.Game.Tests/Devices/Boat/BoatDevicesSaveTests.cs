/*
 * Plays the boat's deck, saves it and continues it in a newly loaded level, to pin down what a
 * save carries over. The handle's rotation and the plank's state must return, while the island and
 * the rope start again from their scene values. The constructor activates a slot before the test
 * enters a level.
 */
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

/// <summary>The boat's deck played into a state, saved into a real slot file by the save thread and continued in a fresh level.</summary>
public sealed class BoatDevicesSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public BoatDevicesSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    [Fact]
    public void A_wound_handle_comes_back_turned_with_the_island_at_its_scene_place_at_rest_and_the_plank_keeps_its_state()
    {
        sw.EnterLevel("Boat");
        var deck = BoatDeck.Load(Tw, d => d.Handle.RopeTightenScale = 0.002f, "Boat");
        deck.Wind(200f);
        // The handle turns on for a while after release, so its rotation is read only once it has
        // disabled itself.
        Tw.Until("the handle sleeps", () => !deck.Handle.Enabled, 5f);
        var turned = deck.Handle.GetAbsoluteRotation();
        Assert.True(deck.Handle.CurrentIslandOffset < 0f);
        Tw.Step("save", () => sw.SaveAndWait(0));

        sw.EnterLevel("Boat", newGame: false);
        // The plank is loaded as Hidden, so it can be active below only if the save's state
        // replaced the scene's.
        var fresh = BoatDeck.Load(Tw, d => (d.Handle.RopeTightenScale, d.Plank.PuzzleState) = (0.002f, PuzzleItemBase.PuzzleStates.Hidden), "Boat");
        Assert.Equal(turned, fresh.Handle.GetAbsoluteRotation(), 2);
        Assert.Equal(BoatDeck.IslandStart, fresh.Island.Position);
        Assert.Equal((0f, 0f, 0.75f), (fresh.Handle.IslandVelocity, fresh.Handle.CurrentIslandOffset, fresh.Handle.CurrentRopeLengthMutlipler));
        Assert.True(fresh.Plank.IsActive());
        Assert.False(fresh.Handle.IsSolved());

        Tw.Step("wind on from where it was", () => fresh.Wind(200f));
        Assert.True(fresh.Handle.CurrentIslandOffset < 0f);
        fresh.Level.AssertQuiet();
    }
}
