using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The tutorial from boot, as a player plays it on a phone: a new game from the menu, the level's script through
/// every section, three reloads through pause, quit and continue, the level-complete menu and the next level. The
/// slot file is read back after every save; before each gesture the level must be quiet, and after each reload
/// nothing of what was done may play again.
/// </summary>
public sealed class TutorialPlaythroughTests : IDisposable
{
    /// <summary>The level's checkpoints in the order its story reaches them.</summary>
    public static readonly string[] Checkpoints =
    [
        "Tutorial_Tutorial_Section_Complete", "TUT_STONES_PLACED_IN_EYE_PANEL", "TUT_TUTORIAL_SECTION_DONE", "TUT_EYE_PANEL_SEMICIRCLES_SOLVED",
        "TUT_EYE_PICKED_UP", "TUT_EYE_PLACED_IN_COMPASS", "TUT_EYE_COMPASS_SOLVED", "TUT_MEDALLION_PICKED_UP", "TUT_MEDALLION_SOLVED_IN_INVENTORY",
        "TUT_LAMP_TURNER_REVEALED", "TUT_LAMP_TURNER_FIRST_SYMBOL_FOUND", "TUT_LAMP_TURNER_SECOND_SYMBOL_FOUND",
    ];

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public TutorialPlaythroughTests()
    {
        kit.Journal.Watch(report => TutorialRun.Report(kit.Tw.World, report));
        LevelGraph.StepTrace = kit.Journal.Sample;
    }

    public void Dispose() => kit.Dispose();

    [Fact]
    public void A_new_game_plays_the_tutorial_through_its_twelve_checkpoints_reloading_three_times_and_completes_into_the_next_level()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        Assert.Equal(0, levels.IndexOf(TutorialRun.SceneName));
        var saved = new SlotFileWrites(kit.Tw.World);
        var watch = new ScriptWatch(kit, TutorialRun.Replayed);

        kit.Boot();
        kit.PlayScript(TutorialRun.Script);

        kit.Tw.Step("the slot file held every checkpoint of the level, in the order the story reached them", () =>
        {
            Assert.Equal(Checkpoints, saved.Longest(Checkpoints));
            Assert.Equal(Enumerable.Range(1, 12), saved.Saves.Select(s => s.Checkpoints.Count).Distinct().Where(c => c > 0));
        });
        Assert.Equal(watch.QuietPointsIn(File.ReadLines(TutorialRun.Script)), watch.QuietPoints);
        Assert.Empty(watch.Restless);
        // No clip, saver or object the story names is missing: the strip's own notice is the only warning.
        Assert.All(kit.Tw.Warnings, w => Assert.Equal("InventoryPanel::SetShown - Ignoring legacy animation for tutorial prototype. Refactor.", w));
        Assert.Empty(watch.Replayed);
        Assert.Equal(3, watch.Continues);
        Assert.Contains("UnlockAchievement Tutorial True", kit.Tw.LogLines);
        Assert.Equal(levels[1], kit.Level.SceneName);
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
        Assert.Equal((0, 1), (profile!.MaxLevelCompleted, profile.CurrentLevel));
        kit.AssertQuiet();
    }

    [Fact]
    public void The_headless_player_plays_the_script_on_a_phone_from_a_fresh_data_folder_to_the_next_level()
    {
        var dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = Corvel.Player.Program.Run(["--script", TutorialRun.Script, "--data", dataRoot], output, errors, paced: false);
            Assert.Equal(("", 0), (errors.ToString(), code));
            Assert.DoesNotContain("[error]", output.ToString());
            Assert.Contains("UnlockAchievement Tutorial True", output.ToString());
            using var reader = new TestWorld(o => o.DataRoot = dataRoot);
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(
                Path.Combine(reader.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), out var profile));
            Assert.Equal(("Zoë", 0, 1), (profile!.SlotName, profile.MaxLevelCompleted, profile.CurrentLevel));
        }
        finally
        {
            if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
        }
    }
}
