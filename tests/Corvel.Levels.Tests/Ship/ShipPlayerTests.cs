/*
 * Runs the headless player's entry point in-process on two scripts in turn over one temporary data
 * folder, so that Ship.txt starts from the profile ToShip.txt left there. The test then reads slot
 * 0 back from that folder and checks its name and its highest completed level. Dispose removes the
 * folder.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>The README's way to play the ship: the headless player makes a profile standing at the ship, then plays the ship's script on it.</summary>
public sealed class ShipPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each its own
    /// folder.
    /// </summary>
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
    public void From_a_fresh_data_folder_ToShip_makes_a_profile_at_the_ship_and_Ship_plays_it_to_the_level_complete_menu()
    {
        var (code, output, errors) = Play("ToShip.txt");
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);

        (code, output, errors) = Play("Ship.txt");
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);
        Assert.Contains("UnlockAchievement Ship True", output);
        // Sharing the data root makes this world's PersistentDataPath lead to the slot file the
        // player wrote.
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        var levels = TestLevelList.Shipped(reader.World).Select(e => e.Filename).ToList();
        Assert.Equal(SaveManager.DeserialiseResult.Success,
            SaveManager.DeserialisePlayerSlotFromFile(Path.Combine(reader.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), out var profile));
        Assert.Equal(("Zoë", levels.IndexOf(ShipRun.SceneName)), (profile!.SlotName, profile.MaxLevelCompleted));
    }
}
