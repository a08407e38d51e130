using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Player;

/// <summary>
/// The README's way to play a level that a story reaches later: the headless player makes a profile standing at the
/// level with one script, then plays the level's own script on it to its level-complete menu.
/// </summary>
public sealed class LevelScriptPlayerTests : IDisposable
{
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
    [InlineData("ToBoat.txt", "Boat.txt", "Boat")]
    [InlineData("ToShip.txt", "Ship.txt", "Ship")]
    [InlineData("ToSeance.txt", "Seance.txt", "Seance")]
    [InlineData("ToLab.txt", "Lab.txt", "Lab")]
    public void From_a_fresh_data_folder_one_script_makes_a_profile_at_the_level_and_the_level_s_script_plays_it_to_the_level_complete_menu(
        string toLevel, string levelScript, string scene)
    {
        var (code, output, errors) = Play(toLevel);
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);

        (code, output, errors) = Play(levelScript);
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);
        Assert.Contains($"UnlockAchievement {scene} True", output);
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        var levels = TestLevelList.Shipped(reader.World).Select(e => e.Filename).ToList();
        Assert.Equal(SaveManager.DeserialiseResult.Success,
            SaveManager.DeserialisePlayerSlotFromFile(Path.Combine(reader.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), out var profile));
        Assert.Equal(("Zoë", levels.IndexOf(scene)), (profile!.SlotName, profile.MaxLevelCompleted));
    }
}
