using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The seance from boot, as a player plays it on a phone: a story slot standing at the seance, the real menus, and
/// the level's script through the camera, the desk, the table, the cabinet and the finale, reloading three times
/// through pause, quit and continue, to the level-complete menu and into the lab. Before each gesture the level
/// must be quiet; after each reload nothing of what was done may run again.
/// </summary>
public sealed class SeancePlaythroughTests : IDisposable
{
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "Seance.txt");

    /// <summary>
    /// The checkpoints the slot file holds at the last save before the outro, in the order the story reaches them. The spin box
    /// has a second way to its first checkpoint ("SEA_SpinboxUnlocked", its lock opened before the bulb is taken),
    /// which the desk's tests play; "SEA_TakeNull" is the last, whose level completion starts the next level's list.
    /// </summary>
    public static readonly string[] Checkpoints =
    [
        "SEA_PickUpLens", "SEA_PlaceLens", "SEA_PickUpHandle", "SEA_PlaceHandle", "SEA_ExtendCamera", "SEA_FocusCamera", "SEA_DeskUnlocked",
        "SEA_FindKey", "SEA_UnlockSliderPuzzle", "SEA_SolveSliderPuzzle", "SEA_PickupSymbolFromSliderPuzzle", "SEA_GetTypewriterButton",
        "SEA_FixTypewriter", "SEA_TypewriterPuzzleWordEntered", "SEA_UnlockDeskDrawers", "SEA_DrawerPuzzleComplete", "SEA_SpinboxBallReleased",
        "SEA_SpinboxActivated", "SEA_SpinboxSolved", "SEA_RevealSwitches", "SEA_SwitchesSolved", "SEA_OpenPhotoDrawer", "SEA_PlaceBulb",
        "SEA_TakePicture", "SEA_PullOutPicturePlate", "SEA_GlassBoxRevealed", "SEA_TarotCardPlaced", "SEA_TarotCardPuzzle1",
        "SEA_TarotCardPuzzle2", "SEA_TarotCardPuzzle3", "SEA_UnlockBellClapper", "SEA_SolveBellClapper", "SEA_UnlockSafeSpinner",
        "SEA_PickUpSafeSpinner", "SEA_PlaceCabinetKey", "SEA_TurnCabinetKey", "SEA_PickupPlate", "SEA_PlacePlate", "SEA_SolvePlate",
        "SEA_RevealSafe", "SEA_PlaceSafeSpinner", "SEA_UnlockSafe", "SEA_PickUpNullCard", "SEA_TarotCardPuzzle4", "SEA_PlaceASPhoto",
        "SEA_RevealAS", "SEA_OpenPocketWatch", "SEA_LookAtWatchWithGoggles", "SEA_UnlockGlassBoxDrawer",
    ];

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public SeancePlaythroughTests() => LevelGraph.StepTrace = kit.Journal.Sample;

    public void Dispose() => kit.Dispose();

    [Fact]
    public void From_a_seeded_slot_the_script_plays_the_whole_seance_reloading_three_times_and_completes_into_the_lab()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        var seance = levels.IndexOf(SeanceRun.Level);
        Assert.Equal("Lab", levels.ElementAtOrDefault(seance + 1));
        Playthrough.SeedStorySlot(0, "Ada", seance);
        var saved = new SavedCheckpoints(kit.Tw.World);
        var watch = new ScriptWatch(kit, Replayed);
        // The level completes in the same call that reaches its last checkpoint; until then, what the slot has reached.
        List<int> reachedBeforeCompletion = [];
        kit.Journal.Watch(report =>
        {
            if (SlotManager.Instance.Live()?.GetActiveSlot() is not { } slot) return;
            if (slot.MaxLevelCompleted < seance) reachedBeforeCompletion = [.. slot.CheckpointsReached];
            report(slot, "completed", slot.MaxLevelCompleted < seance ? null : "level completed " + slot.MaxLevelCompleted);
        });

        kit.Boot();
        kit.SelectSlot(0);
        var lines = File.ReadAllLines(Script);
        kit.PlayLines("Seance.txt", lines);

        kit.Tw.Step("the slot file held every checkpoint of the level up to the outro, in the order the story reached them", () =>
            Assert.Equal(Checkpoints, saved.Longest(Checkpoints)));
        kit.Tw.Step("the last checkpoint was reached before the level was completed, and the lab stands", () =>
        {
            CabinetPlay.InOrder(kit.Journal.Entries, "checkpoint SEA_TakeNull", "level completed " + seance);
            Assert.Equal([.. Checkpoints.Select(SlotManager.GetCheckpointHash), SlotManager.GetCheckpointHash("SEA_TakeNull")], reachedBeforeCompletion);
            Assert.Equal("Lab", kit.Level.SceneName);
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
            Assert.Equal((seance, seance + 1), (profile!.MaxLevelCompleted, profile.CurrentLevel));
        });
        Assert.Equal(watch.QuietPointsIn(lines), watch.QuietPoints);
        Assert.Empty(watch.Restless);
        Assert.Empty(watch.Replayed);
        Assert.Equal(3, lines.Count(l => l == "tap /HUD UI Root (2D)/PausePanel/Parent/QuitConfirm/Yes"));
        // The typewriter's first word is the desk's checkpoint and the first card laid the table's; the three words and
        // two cards after them reach those checkpoints again, which the slot reports each time. Nothing else is an error.
        Assert.Equal(Enumerable.Repeat(SeanceRun.RepeatedCheckpoint, 5), kit.Tw.Errors);
        // No clip, saver or object the story names is missing: the two looping animations' dropped input blocks are the only warnings.
        Assert.Equal(["Anim set to loop and block input. Ignoring block input. Seance_WatchGears",
            "Anim set to loop and block input. Ignoring block input. Seance_NullRotate"], kit.Tw.Warnings);
    }

    /// <summary>
    /// What a chain that ran again after a reload shows: a checkpoint, or an animation played; the two looping ones
    /// go on from their records, as they should.
    /// </summary>
    internal static bool Replayed(string entry) => entry.StartsWith("checkpoint ", StringComparison.Ordinal)
        || entry.Contains(" plays ", StringComparison.Ordinal) && !entry.EndsWith(" plays Seance_NullRotate", StringComparison.Ordinal)
        && !entry.EndsWith(" plays Seance_WatchGears", StringComparison.Ordinal);
}
