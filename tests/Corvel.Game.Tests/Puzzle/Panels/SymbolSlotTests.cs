/*
 * Checks how a slidable slot links to the slot at its notch, and that links and taken slots
 * survive a save. The constructor activates a save slot before Load builds the level in the same
 * SaveWorld. Each test then calls UpdateConnections directly in place of a moving slider.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;

namespace Corvel.Game.Tests.Puzzle.Panels;

public sealed class SymbolSlotTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public SymbolSlotTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    /// <summary>Two fixed slots "A" and "B" of one rail and a slidable slot "S" whose slider meets A at notch 0 and B at notch 2.</summary>
    private (SymbolSlot A, SymbolSlot B, SlidableSymbolSlot S) Load()
    {
        SymbolSlot a = null!, b = null!;
        SlidableSymbolSlot s = null!;
        sw.LoadLevel("Temple", builder =>
        {
            a = builder.Add<SymbolSlot>(builder.Object("A"));
            b = builder.Add<SymbolSlot>(builder.Object("B"));
            s = builder.Add<SlidableSymbolSlot>(builder.Object("S"));
            // The null holds a place for notch 1, which has no neighbour, so that B keeps index 2.
            s.Connections = [a, null, b];
        });
        return (a, b, s);
    }

    [Fact]
    public void A_slidable_slot_links_to_its_notch_both_ways_and_drops_only_its_own_links_when_it_leaves()
    {
        var (a, b, s) = Load();
        s.UpdateConnections(true, 2);
        Assert.Equal((b, s), (s.SlotToTheLeft, b.SlotToTheRight));

        s.UpdateConnections(false, 2);
        // b still points to s, because leaving clears the links s holds and not its neighbour's.
        Assert.Equal((null, null, s), (s.SlotToTheLeft, s.SlotToTheRight, b.SlotToTheRight));

        s.UpdateConnections(true, 1);
        Assert.Null(s.SlotToTheLeft);
        // Index 7 lies past the three entries and must neither throw nor link.
        s.UpdateConnections(true, 7);
        Assert.Null(s.SlotToTheLeft);
        Assert.Null(a.SlotToTheRight);
    }

    [Fact]
    public void Links_made_by_a_slidable_slot_and_taken_slots_come_back_from_the_slot_file()
    {
        var (_, b, s) = Load();
        s.UpdateConnections(true, 2);
        b.IsFree = false;
        sw.SaveAndWait(0);

        var (_, b2, s2) = Load();
        // These are new objects, so the taken state checked below can come only from the file.
        Assert.True(b2.IsFree);
        sw.Saves.LoadMainSave();
        Assert.Equal((b2, s2, false), (s2.SlotToTheLeft, b2.SlotToTheRight, b2.IsFree));
        Assert.True(s2.IsFree);
        sw.Tw.AssertNoErrors();
    }
}
