/*
 * Checks that a key made of four-segment rings writes the index of the matching setting into its
 * inventory item's state, comparing the rings by their offsets from the first ring.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Keypads;

public sealed class PuzzleItemMultiKeyTests : WorldTest
{
    /// <summary>
    /// Rings 0, 0, 0 have offsets 0, 0, 0, as does the setting 3, 3, 3 at index 2. Rings 2, 3, 0
    /// wrap round to offsets 0, 1, 2. Rings 0, 2, 1 give 0, 2, 1, which no setting has.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "2")]
    // Both of the first two settings stand one and two detents on from the first ring: the later one wins.
    [InlineData(new[] { 2, 3, 0 }, "1")]
    [InlineData(new[] { 0, 2, 1 }, PuzzleItemMultiKey.NotSolved)]
    public void The_key_tells_its_inventory_item_the_last_setting_its_rings_show_relative_to_the_first_ring(int[] rings, string state)
    {
        var item = Tw.Create<InventoryItem>("Key Item");
        var key = Tw.Create("Key");
        for (var i = 0; i < rings.Length; i++)
        {
            var start = rings[i];
            var ring = Tw.Create("Ring" + i, key).AddComponent<PuzzleItemRotateSegments>();
            (ring.NumSegments, ring.StartSegment) = (4, start);
        }
        var multiKey = key.AddComponent<PuzzleItemMultiKey>();
        multiKey.InventoryItem = item;
        multiKey.Solutions =
        [
            new PuzzleItemMultiKey.MultiKeySolution { Segments = [0, 1, 2] },
            new PuzzleItemMultiKey.MultiKeySolution { Segments = [1, 2, 3] },
            new PuzzleItemMultiKey.MultiKeySolution { Segments = [3, 3, 3] },
        ];

        Tw.Step();

        // Nothing here fills Parts; the component collects the three rings itself.
        Assert.Equal(3, multiKey.Parts.Count);
        Assert.Equal(state, item.CurrentState);
    }
}
