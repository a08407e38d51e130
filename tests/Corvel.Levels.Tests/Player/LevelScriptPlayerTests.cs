/*
 * Proves that the scripts which jump ahead to a level and the scripts which play that level fit
 * together. Each case calls the player's entry point twice in this process on one temporary data
 * folder, so the only thing carried from the first run to the second is what was saved there. The
 * second run's log is then searched for the stages of the story in order, and the slot file is
 * read back through a test world opened on the same folder.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Player;

/// <summary>
/// The README's way to play a level that a story reaches later: the headless player makes a profile standing at the
/// level with one script, then plays the level's own script on it to its level-complete menu; the log tells where the
/// game went.
/// </summary>
public sealed class LevelScriptPlayerTests : IDisposable
{
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a run that fails early may not have
        // made it.
        if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
    }

    private (int Code, string Out, string Err) Play(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Corvel.Player.Program.Run(["--script", Path.Combine(AppContext.BaseDirectory, "content", "scripts", script), "--data", dataRoot],
            output, errors, paced: false);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("ToBoat.txt", "Boat.txt", "Boat", "Level-complete menu: 'Boat' is complete")]
    [InlineData("ToShip.txt", "Ship.txt", "Ship", "Level-complete menu: 'Ship' is complete")]
    [InlineData("ToSeance.txt", "Seance.txt", "Seance", "Level-complete menu: 'Seance' is complete")]
    [InlineData("ToLab.txt", "Lab.txt", "Lab", "Game-complete menu: the game is complete")]
    public void From_a_fresh_data_folder_one_script_makes_a_profile_at_the_level_and_the_level_s_script_plays_it_to_the_level_complete_menu(
        string toLevel, string levelScript, string scene, string completed)
    {
        var (code, output, errors) = Play(toLevel);
        // Comparing the error text together with the code puts the player's own message into the
        // failure report.
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);

        (code, output, errors) = Play(levelScript);
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);
        Assert.Contains($"UnlockAchievement {scene} True", output);
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        var levels = TestLevelList.Shipped(reader.World).Select(e => e.Filename).ToList();
        // Continued, paused, quit to the menu, continued again and completed.
        var loading = $"[info] Level flow: loading level {levels.IndexOf(scene)} '{scene}' (story)";
        // The loading line stands twice because the level is entered, left for the menu and
        // entered again; for Boat, at index 1, both read "loading level 1 'Boat' (story)".
        string[] story = [loading, "[info] Pause menu: open", "[info] Level flow: quitting the level to the menu", "[info] Level flow: loading the menu 'MainMenu'", loading, "[info] " + completed];
        var at = 0;
        foreach (var line in story)
        {
            // Each search starts where the last match ended, so the second loading line can't be
            // met by the first one, and lines in the wrong order fail.
            at = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(at >= 0, $"No '{line}' where the log should have it:\n{output}");
            at += line.Length;
        }
        Assert.Equal(SaveManager.DeserialiseResult.Success,
            SaveManager.DeserialisePlayerSlotFromFile(Path.Combine(reader.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), out var profile));
        // The finished level's own index is the highest completed, so Boat gives 1.
        Assert.Equal(("Zoë", levels.IndexOf(scene)), (profile!.SlotName, profile.MaxLevelCompleted));
    }
}
