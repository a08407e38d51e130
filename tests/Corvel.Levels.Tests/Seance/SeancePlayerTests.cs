/*
 * Runs the headless player twice over one data folder: ToSeance.txt leaves a profile on disk and
 * Seance.txt has to find it there, so the two runs cannot swap places. Each run is judged by its
 * exit code and captured text, and the slot file is then read back through a separate test world.
 */
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>The README's way to play the seance: the headless player makes a profile standing at the seance, then plays the seance's script on it.</summary>
public sealed class SeancePlayerTests : IDisposable
{
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing directory throws, which would happen here if a run failed before it
        // wrote anything.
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
    public void From_a_fresh_data_folder_ToSeance_makes_a_profile_at_the_seance_and_Seance_plays_it_into_the_lab()
    {
        var (code, output, errors) = Play("ToSeance.txt");
        // The error text is compared along with the code, so a failing run shows what it wrote and
        // not just a number.
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);

        (code, output, errors) = Play("Seance.txt");
        Assert.Equal(("", 0), (errors, code));
        Assert.DoesNotContain("[error]", output);
        Assert.Contains("Checkpoint: SEA_TakeNull", output);
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        var levels = TestLevelList.Shipped(reader.World).Select(e => e.Filename).ToList();
        Assert.Equal(SaveManager.DeserialiseResult.Success,
            SaveManager.DeserialisePlayerSlotFromFile(Path.Combine(reader.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), out var profile));
        // Finishing the level at index n leaves n as the highest completed and Lab's index as the
        // current level.
        Assert.Equal(("Zoë", levels.IndexOf(SeanceRun.Level), levels.IndexOf("Lab")), (profile!.SlotName, profile.MaxLevelCompleted, profile.CurrentLevel));
    }
}
