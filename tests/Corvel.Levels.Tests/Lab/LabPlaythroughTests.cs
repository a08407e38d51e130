using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab from boot, as a player plays it on a phone: a story slot standing at the lab, the real menus, and the
/// level's script through the real input path. Before each gesture the level must be quiet; after each reload
/// nothing of what was done may run again; the slot file holds the checkpoints in the order the story reaches them.
/// </summary>
public sealed class LabPlaythroughTests : IDisposable
{
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "Lab.txt");

    /// <summary>The checkpoints the script reaches, in the order the story reaches them.</summary>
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
    ];

    /// <summary>Checkpoints reached again: the drawers swapped back, and the crank wound for the second battery and after the repair.</summary>
    private const int RepeatedCheckpoints = 4;

    // Every checkpoint of the lab's sections, so that the slot file's list reads as names.
    private static readonly string[] Known =
        ["LAB_AimBenchBeam", "LAB_AimCabinetBeam", "LAB_CollectKinetBug", "LAB_CollectShelfBug", "LAB_CollectDrawerBug", "LAB_AimLaserAtBeetle", "LAB_BlowFuse", "LAB_ChargeCrank", "LAB_CollectBrokenFuse", "LAB_CollectCabinetBattery", "LAB_CollectDrawerSpinner", "LAB_CollectFerroHandle", "LAB_CollectFirstBattery", "LAB_CollectFirstChargedBattery", "LAB_CollectHeartBug", "LAB_CollectKinetReel", "LAB_CollectLens", "LAB_CollectPlaque", "LAB_CollectScrewdriver", "LAB_CollectSecondChargedBattery", "LAB_DrawerSwitch", "LAB_FlickLaserSwitch", "LAB_FocusBenchLaser", "LAB_GotBatteryCase", "LAB_HeartboxDiscs", "LAB_MirrorBugSwitch", "LAB_MovedToHub", "LAB_OpenJar", "LAB_OpenLeftDrawer", "LAB_OpenRightDrawer", "LAB_PlaceBugCollection", "LAB_PlaceDrawerSpinner", "LAB_PlaceFerroKey", "LAB_PlaceFirstBatteryInCharger", "LAB_PlaceFirstChargedBattery", "LAB_PlaceFixedFuse", "LAB_PlaceKinetReel", "LAB_PlaceMiddleBeetle", "LAB_PlacePadlockKey", "LAB_PlacePlaque", "LAB_PlaceScrewdriverForFuse", "LAB_PlaceScrewdriver_1", "LAB_PlaceSecondBatteryInCharger", "LAB_PlaceTableHandle", "LAB_PlacedKinetBatteryCharged", "LAB_PoweredKinetBeam", "LAB_PullHandleChargeSecondBattery", "LAB_PullPowerLever", "LAB_RevealPadlockKey", "LAB_SwitchDrawers", "LAB_TouchedNull", "LAB_UnlockBatteryCase", "LAB_UnlockPadlock", "LAB_UnscrewBatteryCase", "LAB_UnscrewFuse", "LAB_ViewKinetVideoGoggles"];

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public LabPlaythroughTests() => LevelGraph.StepTrace = kit.Journal.Sample;

    public void Dispose() => kit.Dispose();

    [Fact]
    public void From_a_seeded_slot_the_script_plays_the_lab_through_the_real_input_path()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        var lab = levels.IndexOf(LabRun.SceneName);
        Assert.Equal(levels.Count - 1, lab);
        Playthrough.SeedStorySlot(0, "Ada", lab);
        var saved = new SavedCheckpoints(kit.Tw.World);
        var restless = new List<string>();
        var replayed = new List<string>();
        int? continued = null;
        var quietPoints = 0;
        kit.Tw.World.Log.Written += line =>
        {
            if (!line.Message.StartsWith("Script line ", StringComparison.Ordinal)) return;
            var step = line.Message[(line.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..];
            if (step == "tap /Menu UI Root/SelectGame/Continue") continued = kit.Journal.Mark();
            if (!IsGesture(step) || Game.Corvel.Instance.Live() is not { } level) return;
            quietPoints++;
            if (level.InputBlockCount != 0 || level.ControlManager?.IsHijacked() == true || level.ControlManager?.mTouchArray.Count > 0)
                restless.Add($"{step}: input block {level.InputBlockCount}, hijack {level.ControlManager?.IsHijacked()}");
            if (continued is not { } mark) return;
            continued = null;
            replayed.AddRange(kit.Journal.Since(mark).Where(Replayed).Select(e => step + ": " + e));
        };

        kit.Boot();
        kit.SelectSlot(0);
        var lines = File.ReadAllLines(Script);
        kit.Tw.Step("play Lab.txt", () =>
        {
            var script = PlayerScript.Parse(lines, Script, out var error) ?? throw new InvalidOperationException(error);
            if (script.Play(kit.Tw.World) is { } fault) throw new InvalidOperationException(fault + Situation());
        });

        File.WriteAllLines("/tmp/dump/cps.txt", saved.Longest(Known));
        kit.Tw.Step("the slot file held every checkpoint the script reaches, in the order the story reached them", () =>
            Assert.Equal(Checkpoints, saved.Longest(Known)));
        Assert.Equal(lines.Count(l => IsGesture(l.Trim())), quietPoints);
        Assert.True(restless.Count == 0, "Not quiet before: " + string.Join("; ", restless));
        Assert.True(replayed.Count == 0, "Ran again after a reload: " + string.Join("; ", replayed));
        // The swap back of the drawers and the crank wound again reach their checkpoints again, which the slot reports
        // each time. Nothing else is an error.
        Assert.Equal(Enumerable.Repeat(LabRun.RepeatedCheckpoint, RepeatedCheckpoints), kit.Tw.Errors);
    }

    // Where the level stands when a step fails: the face, and the items it makes touchable.
    private string Situation()
    {
        if (Game.Corvel.Instance.Live() is not { } level) return "";
        var face = level.CurrentFace;
        var items = face?.InteractiveObjects.Select(t => t.Live()?.GetComponent<PuzzleItemBase>()).OfType<PuzzleItemBase>()
            .Select(i => $"{i.Name} {i.PuzzleState}{(i.IsSolved() ? " solved" : "")}") ?? [];
        var mirrors = string.Join(", ", new[] { "LAB_Kinet_LaserMirror_frame", "LAB_Cab_LaserMirror_frame" }
            .Select(n => kit.Tw.World.Find(n)?.GetComponent<PuzzleItemLaserMirror>() is { } m ? $"{n} powered {m.Powered} target {m.CurrentTarget} on {m.IsOnTarget} solved {m.IsSolved()}" : n));
        var dbg = mirrors;
        var log = kit.Tw.World.Log.Entries.Where(l => !l.Message.StartsWith("<color", StringComparison.Ordinal)).TakeLast(30).Select(l => l.ToString());
        return dbg + $" (face {face?.Name}, block {level.InputBlockCount}: {string.Join(", ", items)}; the log ends: {string.Join(" | ", log)})";
    }

    /// <summary>What a chain that ran again after a reload shows: a checkpoint, or an animation played.</summary>
    private static bool Replayed(string entry) => entry.StartsWith("checkpoint ", StringComparison.Ordinal) || entry.Contains(" plays ", StringComparison.Ordinal);

    // A gesture on the level, not a tap that dismisses a dialog, one on the menus or the level-complete menu's.
    private static bool IsGesture(string step) =>
        step.Split(' ')[0] is "tap" or "drag" or "arc" or "pinch" && step != "tap 512 384" && !step.Contains("/Menu UI Root/", StringComparison.Ordinal)
        && !step.Contains("/LevelComplete/", StringComparison.Ordinal) && !step.Contains("/PausePanel/", StringComparison.Ordinal);
}
