/*
 * Runs the headless player in process, twice on one data folder: the first script leaves a profile
 * there and the second continues from it. Play collects the exit code and both output streams, and
 * a test world opened on the same folder then reads the saved slot back. The order of the two runs
 * matters, because the boat's script needs the profile made by the first.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Boat;

/// <summary>The README's way to play the boat: the headless player makes a profile standing at the boat, then plays the boat's script on it.</summary>
public sealed class BoatPlayerTests : IDisposable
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

    [Fact]
    public void From_a_fresh_data_folder_ToBoat_makes_a_profile_at_the_boat_and_Boat_plays_it_to_the_level_complete_menu()
    {
        var (code, output, errors) = Play("ToBoat.txt");
        // The error text stands first in the pair, so a failing run shows its message along with
        // the exit code.
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);

        (code, output, errors) = Play("Boat.txt");
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);
        Assert.Contains("UnlockAchievement Boat True", output);
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        var levels = TestLevelList.Shipped(reader.World).Select(e => e.Filename).ToList();
        Assert.Equal(SaveManager.DeserialiseResult.Success,
            SaveManager.DeserialisePlayerSlotFromFile(Path.Combine(reader.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), out var profile));
        // The boat's own index as the highest completed level shows that the level was finished,
        // not just entered.
        Assert.Equal(("Zoë", levels.IndexOf(BoatRun.SceneName)), (profile!.SlotName, profile.MaxLevelCompleted));
    }
}
