using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Boat;

/// <summary>
/// The boat from boot, as a player plays it: a story slot standing at the boat, the real menus, and the level's
/// script, which reloads twice through pause, quit and continue. Each save is read back from the slot file as it
/// is written; every expectation of the script is a quiet point.
/// </summary>
public sealed class BoatPlaythroughTests : IDisposable
{
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "Boat.txt");

    private readonly Playthrough kit = new(GameContent.Register);

    public void Dispose() => kit.Dispose();

    [Fact]
    public void From_a_seeded_slot_the_script_plays_the_boat_saving_four_times_in_order_reloading_twice_and_completing_into_the_next_level()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        var boat = levels.IndexOf(BoatRun.SceneName);
        Assert.True(boat >= 0, "the boat is in the shipped level list");
        Playthrough.SeedStorySlot(0, "Ada", boat);
        var states = new List<string>();
        new SlotFileWrites(kit.Tw.World).Written += path => states.Add(StateOf(path, states));
        var watch = new ScriptWatch(kit, alsoQuiet: step => step.StartsWith("expect ", StringComparison.Ordinal));

        kit.Boot();
        kit.SelectSlot(0);
        kit.PlayScript(Script);

        kit.Tw.Step("the saves, read back from the slot file as each was written", () => Assert.Equal(
        [
            "start: plank Active, handle in the water Active, receiver Inactive, handle on the boat Hidden, creature not yet",
            "swim-by: plank Active, handle in the water Active, receiver Inactive, handle on the boat Hidden, creature has been",
            "pickup: plank Active, handle in the water Hidden solved, receiver Active, handle on the boat Hidden, creature has been",
            "start: plank Active, handle in the water Hidden solved, receiver Active, handle on the boat Hidden, creature has been",
            "placed: plank Active, handle in the water Hidden solved, receiver Active solved, handle on the boat Active, creature has been",
            "start: plank Active, handle in the water Hidden solved, receiver Active solved, handle on the boat Active, creature has been",
        ], states));
        Assert.Equal(watch.QuietPointsIn(File.ReadLines(Script)), watch.QuietPoints);
        Assert.Empty(watch.Restless);
        Assert.Empty(watch.Replayed);
        Assert.Equal(3, watch.Continues);
        Assert.Empty(kit.SlotCheckpoints());
        Assert.Equal(0, kit.Level.InputBlockCount);

        // The next level of the list, or, after the last one, the menu with the story's current level cleared.
        var next = boat + 1 < levels.Count ? levels[boat + 1] : null;
        kit.ContinueFromLevelComplete(next);
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
        Assert.Equal((boat, next is null ? -1 : boat + 1), (profile!.MaxLevelCompleted, profile.CurrentLevel));
        kit.AssertNoErrors();
    }

    /// <summary>
    /// What the slot file holds of the boat's story, as the frame that wrote it leaves it, named by the graph's save
    /// point it must be after the ones <paramref name="before"/>: the start flow's, the swim-by's, the pickup's or
    /// the placing's.
    /// </summary>
    private static string StateOf(string path, IReadOnlyList<string> before)
    {
        var data = SaveManager.DeserialiseFromFile(path);
        if (data is null) return "a slot file that does not read";
        string Item(string name, string component)
        {
            var record = data.Components.OfType<PuzzleItemBase.PuzzleItemSaveData>().SingleOrDefault(r => r.Key == name + component);
            return record is null ? "missing" : record.State + (record.Solved ? " solved" : "");
        }
        var creature = data.Components.OfType<GraphStateSaver.GraphStateSaveData>().Single(r => r.Key == "BoatLogic" + nameof(GraphStateSaver))
            .BoolValues.Single(v => (v.Owner, v.Name) == ("Root", "CreatureAppeared")).Value;
        var state = $"plank {Item("BOAT_Water_Plank", nameof(PuzzleItemPlank))}, handle in the water {Item("BOAT_Water_Handle_Hidden", nameof(InventoryItemPickup))}, "
            + $"receiver {Item("BOAT_Boat_Handle_Placed_Receiver", nameof(PuzzleItemReceiveInventory))}, "
            + $"handle on the boat {Item("BOAT_Boat_Handle_Placed", nameof(PuzzleItemBoatHandle))}, creature {(creature ? "has been" : "not yet")}";
        var last = before.Count > 0 ? before[^1][(before[^1].IndexOf(':') + 2)..] : null;
        var point = state == last || before.Count == 0 || Game.Corvel.Instance.Live() is { } level && level.WaitingFirstUpdate ? "start"
            : !creature || last?.Contains("creature not yet") == true ? "swim-by"
            : state.Contains("receiver Active solved") ? "placed" : "pickup";
        return point + ": " + state;
    }
}
