/*
 * Loads a scene in which a graph host looks for device objects that exist by name but lack their
 * device components. The graph starts during the steps, adds its event nodes to those objects, and
 * each node reports its missing device. The test then checks the errors, the added nodes and the
 * graph's counters.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

/// <summary>The device event nodes a graph adds to objects that lack their devices; their relays are played through in the devices' own tests.</summary>
public sealed class DeviceEventNodeTests : WorldTest
{
    [Fact]
    public void A_node_added_by_a_graph_to_an_object_without_its_device_says_so_once_and_stays_silent()
    {
        Test_DeviceEvents.Host host = null!;
        Tw.LoadScene(b =>
        {
            GameSetup.Register(b.World);
            b.Add<GraphMaster>(b.Object("Master"));
            foreach (var name in new[] { "TMP_Crossbow_String_Hook", "Spinners", "Tile", "CardReceiver" }) b.Object(name);
            host = b.Add<Test_DeviceEvents.Host>(b.Object("Logic"));
        }, "Test");
        Tw.Step(10);

        // Ten frames have run, so one entry per object shows that the error is not repeated.
        // Sorting makes the check independent of the order in which the nodes start.
        Assert.Equal([
            "Failed to find PuzzleItemCrossbowBoltAttachPoint on object TMP_Crossbow_String_Hook",
            "Failed to find PuzzleItemSymbol on object Tile",
            "Failed to find PuzzleItemSymbolSpinner on object Spinners",
            "Failed to find PuzzleItemTarotCardReceiver on object CardReceiver",
        ], Tw.Errors.Order());
        // A node that finds no device stays on its object and is not removed.
        Assert.NotNull(Tw.World.Find("TMP_Crossbow_String_Hook")!.GetComponent<TempleCrossbowFiredEvent>());
        Assert.NotNull(Tw.World.Find("CardReceiver")!.GetComponent<TarotCardPlacedEvent>());
        var graph = host.ExposedVariables!;
        // The graph's counters are still zero, so none of the nodes raised an event.
        Assert.Equal((0, 0, 0, 0), (graph.Shots, graph.Swaps, graph.Moves, graph.CardsPlaced));
    }
}
