using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab from boot, as a player plays it on a phone: a story slot standing at the lab, the real menus, and the
/// level's script through every section, reloading through pause, quit and continue after the repaired fuse, the
/// fitted lens and the move to the hub, through the hub to the game-complete menu and the front end. Before each
/// gesture the level must be quiet; after each reload nothing of what was done may run again; the slot file holds
/// every checkpoint in the order the story reaches them.
/// </summary>
public sealed class LabPlaythroughTests : IDisposable
{
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "Lab.txt");

    /// <summary>
    /// Every checkpoint of the lab, in the order the story reaches them: the drawer, the bench and the power station's
    /// first charge; the bench's beam, the drawers swapped, door 1 and the table's handle; the kinetoscope's mirror on
    /// the beetle, door 2, the plaque and the fuse repaired; the kinetoscope's film, the bugs, the ferrofluid, the
    /// padlock, the heart bug and the mirrors; the lens, the heart box and the hub.
    /// </summary>
    public static readonly string[] Checkpoints =
    [
        "LAB_CollectScrewdriver", "LAB_PlaceScrewdriver_1", "LAB_UnscrewBatteryCase", "LAB_GotBatteryCase", "LAB_UnlockBatteryCase",
        "LAB_CollectFirstBattery", "LAB_PlaceFirstBatteryInCharger", "LAB_ChargeCrank", "LAB_PullPowerLever", "LAB_CollectFirstChargedBattery",
        "LAB_PlaceFirstChargedBattery", "LAB_FlickLaserSwitch", "LAB_FocusBenchLaser", "LAB_AimBenchBeam", "LAB_CollectDrawerSpinner",
        "LAB_PlaceDrawerSpinner", "LAB_SwitchDrawers", "LAB_CollectKinetReel", "LAB_DrawerSwitch", "LAB_OpenLeftDrawer", "LAB_MirrorBugSwitch",
        "LAB_PlaceTableHandle", "LAB_PoweredKinetBeam", "LAB_AimLaserAtBeetle", "LAB_OpenRightDrawer", "LAB_CollectCabinetBattery",
        "LAB_OpenJar", "LAB_CollectPlaque", "LAB_PlacePlaque", "LAB_PlaceSecondBatteryInCharger", "LAB_BlowFuse",
        "LAB_PlaceScrewdriverForFuse", "LAB_UnscrewFuse", "LAB_CollectBrokenFuse", "LAB_PlaceFixedFuse", "LAB_PullHandleChargeSecondBattery",
        "LAB_CollectSecondChargedBattery", "LAB_PlaceKinetReel", "LAB_PlacedKinetBatteryCharged", "LAB_ViewKinetVideoGoggles",
        "LAB_CollectKinetBug", "LAB_CollectShelfBug", "LAB_CollectDrawerBug", "LAB_PlaceBugCollection",
        "LAB_CollectFerroHandle", "LAB_PlaceFerroKey", "LAB_RevealPadlockKey", "LAB_PlacePadlockKey", "LAB_UnlockPadlock", "LAB_CollectHeartBug",
        "LAB_PlaceMiddleBeetle", "LAB_AimCabinetBeam", "LAB_CollectLens", "LAB_HeartboxDiscs",
        "LAB_MovedToHub", "LAB_TouchedNull",
    ];

    /// <summary>
    /// Checkpoints reached again, which the slot reports each time: the drawers swapped back for the plaque and again
    /// for the drawer's bug, the crank wound for the second battery and once more after the repair.
    /// </summary>
    private const int RepeatedCheckpoints = 4;

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public LabPlaythroughTests() => LevelGraph.StepTrace = kit.Journal.Sample;

    public void Dispose() => kit.Dispose();

    [Fact]
    public void From_a_seeded_slot_the_script_plays_the_whole_lab_reloading_three_times_and_completes_the_game()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        var lab = levels.IndexOf(LabRun.SceneName);
        Assert.Equal(levels.Count - 1, lab);
        Playthrough.SeedStorySlot(0, "Ada", lab);
        var saved = new SavedCheckpoints(kit.Tw.World);
        var watch = new ScriptWatch(kit, Replayed);

        kit.Boot();
        kit.SelectSlot(0);
        var lines = File.ReadAllLines(Script);
        kit.Tw.Step("play Lab.txt", () =>
        {
            var script = PlayerScript.Parse(lines, Script, out var error) ?? throw new InvalidOperationException(error);
            if (script.Play(kit.Tw.World) is { } fault) throw new InvalidOperationException(fault + Situation());
        });

        kit.Tw.Step("the slot file held every checkpoint the script reaches, in the order the story reached them", () =>
            Assert.Equal(Checkpoints, saved.Longest(Checkpoints)));
        kit.Tw.Step("the game is complete: both achievements, the profile's last level completed, and the front end in its game-complete mode", () =>
        {
            Assert.Contains("UnlockAchievement Lab True", kit.Tw.LogLines);
            Assert.Contains("UnlockAchievement GameComplete True", kit.Tw.LogLines);
            Assert.Equal(CorvelStateManager.eFrontEndMode.GameComplete, CorvelStateManager.Instance!.FeMode);
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
            Assert.Equal(lab, profile!.MaxLevelCompleted);
        });
        Assert.Equal(3, lines.Count(l => l == "tap /HUD UI Root (2D)/PausePanel/Parent/QuitConfirm/Yes"));
        Assert.Equal(watch.QuietPointsIn(lines), watch.QuietPoints);
        Assert.True(watch.Restless.Count == 0, "Not quiet before: " + string.Join("; ", watch.Restless));
        Assert.True(watch.Replayed.Count == 0, "Ran again after a reload: " + string.Join("; ", watch.Replayed));
        // Nothing but the repeated checkpoints is an error.
        Assert.Equal(Enumerable.Repeat(LabRun.RepeatedCheckpoint, RepeatedCheckpoints), kit.Tw.Errors);
    }

    // Where the level stands when a step fails: the face, the items it makes touchable, and the log's last lines.
    private string Situation()
    {
        if (Game.Corvel.Instance.Live() is not { } level) return "";
        var face = level.CurrentFace;
        var items = face?.InteractiveObjects.Select(t => t.Live()?.GetComponent<PuzzleItemBase>()).OfType<PuzzleItemBase>()
            .Select(i => $"{i.Name} {i.PuzzleState}{(i.IsSolved() ? " solved" : "")}") ?? [];
        var log = kit.Tw.World.Log.Entries.Where(l => !l.Message.StartsWith("<color", StringComparison.Ordinal)).TakeLast(12).Select(l => l.ToString());
        return $" (face {face?.Name}, block {level.InputBlockCount}: {string.Join(", ", items)}; the log ends: {string.Join(" | ", log)})";
    }

    /// <summary>What a chain that ran again after a reload shows: a checkpoint, or an animation played.</summary>
    private static bool Replayed(string entry) => entry.StartsWith("checkpoint ", StringComparison.Ordinal) || entry.Contains(" plays ", StringComparison.Ordinal);
}
