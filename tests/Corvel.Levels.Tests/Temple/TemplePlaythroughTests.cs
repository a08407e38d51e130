using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>
/// The temple from boot, as a player plays it on a phone: a story slot standing at the temple, the real menus, and the level's
/// script, which reloads four times through pause, quit and continue. Every expectation of the script is a quiet
/// point; the checkpoints come back from the slot file in the story's order.
/// </summary>
public sealed class TemplePlaythroughTests : IDisposable
{
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "Temple.txt");

    /// <summary>Makes a data folder whose profile stands at the temple: a new game with the tutorial and the boat skipped.</summary>
    public static readonly string ToTemple = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "ToTemple.txt");

    /// <summary>Every checkpoint of the temple, in the order its story reaches them.</summary>
    public static readonly string[] Checkpoints =
    [
        Temple_Sarcophagus.LatchCheckpoint, Temple_Sarcophagus.EscapeCheckpoint, Temple_PlaquePuzzle.SolvedCheckpoint,
        "TMP_RotateChestDrawer", "TMP_PullChestHandle", "TMP_PickUpString", "TMP_PlacePeg", "TMP_SolveSymbolPuzzle", "TMP_PickUpTrigger",
        "TMP_PlaceCrossbowBar", "TMP_PlaceCrossbowTrigger", "TMP_PlaceCrossbowString", "TMP_CrossbowPutTogether", Temple_CrossbowFired.EyeCheckpoint,
        Temple_BoardGame.TokenCheckpoint, Temple_BoardGame.PlaceCheckpoint, Temple_BoardGame.KeyCheckpoint,
        Temple_Hammer.KeyCheckpoint, Temple_Hammer.UnlockedCheckpoint, Temple_Hammer.HammerCheckpoint, Temple_Hammer.PlaceHammerCheckpoint,
        Temple_Hammer.SmashedCheckpoint, Temple_Hammer.ShardCheckpoint,
        Temple_Mirror.FixCheckpoint, Temple_NewBoxDoor.SwitchCheckpoint, Temple_NewBoxDoor.FirstDoorCheckpoint, Temple_NewBoxDoor.SecondDoorCheckpoint,
        Temple_Dagger.PickUpPillarCheckpoint, Temple_Dagger.PlacePillarCheckpoint, Temple_Dagger.PickUpDaggerCheckpoint, Temple_Dagger.PlaceDaggerCheckpoint,
        Temple_FireRun.PickUpEffigyCheckpoint, Temple_FireRun.PickUpGemCheckpoint, Temple_FireRun.PlaceGemCheckpoint, Temple_FireRun.GemButtonsCheckpoint,
        Temple_FireRun.PickUpLighterCheckpoint, Temple_FireRun.PlaceLighterCheckpoint, Temple_FireRun.PlaceEffigyCheckpoint, Temple_FireRun.LitCheckpoint,
        Temple_CrossbowFired.SandbagCheckpoint,
        Temple_CompassPuzzle.PlaceOpenerCheckpoint, Temple_CompassPuzzle.UseOpenerCheckpoint, Temple_CompassPuzzle.PlacePieceCheckpoint,
        Temple_CompassPuzzle.UnlockedCheckpoint, Temple_CompassPuzzle.CompleteCheckpoint, Temple_CompassPuzzle.PickUpSkullCheckpoint,
        Temple_Skull.PlaceSkullCheckpoint, Temple_Skull.SplitCheckpoint,
    ];

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public void Dispose() => kit.Dispose();

    [Fact]
    public void From_a_seeded_slot_the_script_plays_the_whole_temple_through_four_reloads_recording_every_checkpoint_in_order_into_the_next_level()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        var temple = levels.IndexOf(TempleRun.SceneName);
        Assert.True(temple >= 0, "the temple is in the shipped level list");
        Playthrough.SeedStorySlot(0, "Ada", temple);
        var saved = new SavedCheckpoints(kit.Tw.World);
        var watch = new ScriptWatch(kit, alsoQuiet: step => step.StartsWith("expect ", StringComparison.Ordinal));

        kit.Boot();
        kit.SelectSlot(0);
        kit.PlayScript(Script);

        Assert.Equal(watch.QuietPointsIn(File.ReadLines(Script)), watch.QuietPoints);
        Assert.Empty(watch.Restless);
        Assert.Empty(watch.Replayed);
        Assert.Equal(4, watch.Continues - 1);
        // The completion moves the story on and clears the level's checkpoints; the last file of the temple has them all.
        Assert.Equal(Checkpoints, saved.Longest(Checkpoints));
        Assert.Empty(kit.SlotCheckpoints());
        Assert.Contains("UnlockAchievement Temple True", kit.Tw.LogLines);
        Assert.Equal(0, kit.Level.InputBlockCount);

        var next = temple + 1 < levels.Count ? levels[temple + 1] : null;
        kit.ContinueFromLevelComplete(next);
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
        Assert.Equal((temple, next is null ? -1 : temple + 1), (profile!.MaxLevelCompleted, profile.CurrentLevel));
        kit.AssertNoErrors();
    }

    [Fact]
    public void The_headless_player_makes_a_profile_at_the_temple_and_then_plays_the_whole_temple_into_the_next_level()
    {
        var dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var script in new[] { ToTemple, Script })
            {
                var output = new StringWriter();
                var errors = new StringWriter();
                var code = Corvel.Player.Program.Run(["--script", script, "--data", dataRoot], output, errors, paced: false);
                Assert.Equal(("", 0), (errors.ToString(), code));
                Assert.DoesNotContain("[error]", output.ToString());
            }
            using var reader = new TestWorld(o => o.DataRoot = dataRoot);
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(
                Path.Combine(reader.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), out var profile));
            var temple = TestLevelList.Shipped(reader.World).Select(e => e.Filename).ToList().IndexOf(TempleRun.SceneName);
            Assert.Equal(("Zoë", temple, temple + 1), (profile!.SlotName, profile.MaxLevelCompleted, profile.CurrentLevel));
        }
        finally
        {
            if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
        }
    }
}
