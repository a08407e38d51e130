using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The ship from boot, as a player plays it on a phone: a story slot standing at the ship, the real menus, and the
/// level's script through every section, quitting to the menu and continuing on the way. Before each gesture the
/// level must be quiet, and after each reload nothing of what was done may play again.
/// </summary>
public sealed class ShipPlaythroughTests : IDisposable
{
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "Ship.txt");

    /// <summary>The chronometer's 21 checkpoints, the spring placed before the winder key is found.</summary>
    public static readonly string[] ChronometerCheckpoints =
    [
        "SHIP_WEIGHTS_BOX_SOLVED", "SHIP_ANCHOR_PICKEDUP", "SHIP_MINISHIP_PART3_ANCHOR_PLACED", "SHIP_MINISHIP_PART3_CHRONOMETER_FRONT_KEY_PICKDUP",
        "SHIP_CHRONOMETER_LID_OPENED", "SHIP_CHRONOMETER_CLOCKFACE_UNLOCKED", "SHIP_CHRONOMETER_CLOCK_FLIPPED_ONTO_BACK",
        "SHIP_CHRONOMETER_SCREWDRIVER_PICKEDUP", "SHIP_COIL_PICKEDUP", "SHIP_CHRONOMETER_SCREWDRIVER_PLACED", "SHIP_CHRONOMETER_SPRING_PANEL_OPENED",
        "SHIP_CHRONOMETER_SPRING_PLACED", "SHIP_CHRONOMETER_WINDERKEY_PICKEDUP", "SHIP_CHRONOMETER_WINDER_KEY_PLACED", "SHIP_CHRONOMETER_CLOCK_WOUND_UP",
        "SHIP_CHRONOMETER_CORRECT_TIME_SET", "SHIP_CHRONOMETER_SECOND_LID_KEY_PICKEDUP", "SHIP_CHRONOMETER_SECOND_LID_OPENED",
        "SHIP_CHRONOMETER_GOGGLE_DISKS_SOLVED", "SHIP_CHRONOMETER_NULLPYRAMID_COLLECTED", "SHIP_CHRONOMETER_NULLPYRAMIDPLACED",
    ];

    /// <summary>The level's 65 checkpoints in the order the story reaches them as the script plays it.</summary>
    public static readonly string[] Checkpoints =
    [
        "SHIP_MINISHIP_CROWSNEST_KEY_FOUND", "SHIP_MINISHIP_CANNONS_SOLVED", "SHIP_MINISHIP_SIDE_UNLOCKED", "SHIP_MINISHIP_CHESTKEY_PICKEDUP",
        "SHIP_CHESTEXTERIOR_STARTED", "SHIP_CHESTEXTERIOR_SIDE_KEY_PANEL_OPENED", "SHIP_CHESTEXTERIOR_SIDE_KEY_PICKED_UP",
        "SHIP_CHESTEXTERIOR_SIDE_KEY_INVENTORY_OPENED", "SHIP_CHESTEXTERIOR_PILLARKEY_FOUND", "SHIP_CHESTEXTERIOR_FRONT_KEYHOLE_FOUND",
        "SHIP_CHEST_LID_UNLOCKED", "SHIP_CHEST_MLOCK_ALL_PUZZLES_SOLVED", "SHIP_CHEST_MLOCK_CENTER_KEY_PLACED", "SHIP_CHEST_MLOCK_SOLVED_MAP_REVEALED",
        "SHIP_CHEST_MAP_ROUTEA_SOLVED", "SHIP_CHEST_MAP_RIDDLE_B_KEYSPINNERS_SOLVED", "SHIP_CHEST_MAP_ROUTEB_SOLVED", "SHIP_CHEST_MAP_ROUTEC_SOLVED",
        "SHIP_CHEST_FIGUREHEAD_COLLECTED", "SHIP_MINISHIP_PART2_FIGUREHEAD_PLACED", "SHIP_MINISHIP_PART2_WHEEL_PICKEDUP", "SHIP_MINISHIP_PART2_WHEEL_TURNED",
        "SHIP_MINISHIP_PART2_SAILS_DROPPED", "SHIP_MINISHIP_PART2_SPINNERS_REVEALED", "SHIP_MINISHIP_PART2_SPINNERS_CORRECT_CODE_ENTERED",
        "SHIP_MINISHIP_PART2_GEM_PICKED_UP", "SHIP_MINISHIP_PART2_RIGHT_GEM_PLACED", "SHIP_ROUNDTABLE_REVEALED", "SHIP_WEIGHTS_10KG_WEIGHT_PICKEDUP",
        "SHIP_WEIGHTS_10KG_WEIGHT_PLACED", "SHIP_WEIGHTS_10KG_WEIGHT_BOX_LID_OPENED", "SHIP_WEIGHTS_DISCA_SOLVED", "SHIP_WEIGHTS_7.5KG_WEIGHT_PICKEDUP",
        "SHIP_WEIGHTS_7.5KG_WEIGHT_PLACED", "SHIP_WEIGHTS_DISKB_SOLVED", "SHIP_WEIGHTS_15KG_WEIGHT_PICKEDUP", "SHIP_WEIGHTS_15KG_WEIGHT_PLACED",
        "SHIP_WEIGHTS_DISKC_SOLVED", "SHIP_WEIGHTS_17.5KG_WEIGHT_PICKEDUP", "SHIP_WEIGHTS_17.5KG_WEIGHT_PLACED", "SHIP_WEIGHTS_DISKD_SOLVED",
        "SHIP_WEIGHTS_25KG_WEIGHT_PICKEDUP", "SHIP_WEIGHTS_1KG_INVENTORY_WEIGHT_FOUND", "SHIP_WEIGHTS_24KG_WEIGHT_PLACED",
        .. ChronometerCheckpoints,
    ];

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public ShipPlaythroughTests() => LevelGraph.StepTrace = kit.Journal.Sample;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// A journal entry that a reload must not bring: a checkpoint or a save, a clip or a cutscene played again, a
    /// message box shown again.
    /// </summary>
    internal static bool Replayed(string entry) =>
        entry.StartsWith("checkpoint ", StringComparison.Ordinal) || entry.StartsWith("save requested", StringComparison.Ordinal)
        || entry.Contains(" plays ", StringComparison.Ordinal);

    [Fact]
    public void From_a_seeded_slot_the_script_plays_the_ship_to_its_end_reloading_on_the_way_and_completes_into_the_next_level()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        var ship = levels.IndexOf(ShipRun.SceneName);
        Assert.True(ship >= 0, "the ship is in the shipped level list");
        Playthrough.SeedStorySlot(0, "Ada", ship);
        var saved = new SavedCheckpoints(kit.Tw.World);
        var watch = new ScriptWatch(kit, Replayed, firstContinueStarts: true);

        kit.Boot();
        kit.SelectSlot(0);
        kit.PlayScript(Script);

        kit.Tw.Step("the slot file held every checkpoint of the level, in the order the story reached them, one save at a time",
            () =>
            {
                Assert.Equal(Checkpoints, saved.Longest(Checkpoints));
                Assert.Equal(Enumerable.Range(1, Checkpoints.Length), saved.Counts.Distinct().Where(c => c > 0));
            });
        Assert.Empty(watch.Restless);
        Assert.Empty(watch.Replayed);
        Assert.Equal(4, watch.Continues);
        Assert.Empty(kit.Tw.Warnings);
        Assert.Contains("UnlockAchievement Ship True", kit.Tw.LogLines);

        // The next level of the list, or, after the last one, the menu with the story's current level cleared.
        var next = ship + 1 < levels.Count ? levels[ship + 1] : null;
        kit.ContinueFromLevelComplete(next);
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
        Assert.Equal((ship, next is null ? -1 : ship + 1), (profile!.MaxLevelCompleted, profile.CurrentLevel));
        kit.AssertNoErrors();
    }
}
