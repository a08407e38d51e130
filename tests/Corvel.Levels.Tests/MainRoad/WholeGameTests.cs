using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.MainRoad;

/// <summary>
/// The whole story in one sitting on a phone: New game, then every level of the shipped list by its own script, in
/// one world and one slot file, to the game-complete menu. Between two levels the player continues from the
/// level-complete menu into the next level, quits to the menu there and continues, which is where each level's
/// script takes up. Before each gesture the level must be quiet.
/// </summary>
[Trait("Category", "Slow")]
public sealed class WholeGameTests : IDisposable
{
    private const string Pause = "/HUD UI Root (2D)/PauseButton";
    private const string LevelCompleteContinue = "tap /LevelComplete/Continue";

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public WholeGameTests() => LevelGraph.StepTrace = kit.Journal.Sample;

    public void Dispose() => kit.Dispose();

    private static string ScriptOf(string level) => Path.Combine(AppContext.BaseDirectory, "content", "scripts", level + ".txt");

    [Fact]
    public void A_new_game_plays_every_level_by_its_script_in_one_sitting_to_the_game_complete_menu()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        Assert.Equal(["Tutorial", "Boat", "Temple", "Ship", "Seance", "Lab"], levels);
        var watch = new ScriptWatch(kit);
        var quietPoints = 0;

        kit.Boot();
        for (var i = 0; i < levels.Count; i++)
        {
            var lines = File.ReadAllLines(ScriptOf(levels[i])).ToList();
            // Every script plays on the phone this game is; the first also makes the profile and starts the new game.
            if (lines.FirstOrDefault(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#'))?.Trim() != "device phone") lines.Insert(0, "device phone");
            quietPoints += watch.QuietPointsIn(lines);
            kit.PlayLines(levels[i] + ".txt", lines);
            if (i + 1 < levels.Count) kit.PlayLines("into " + levels[i + 1], IntoNext(lines, File.ReadAllLines(ScriptOf(levels[i + 1]))));
        }

        Assert.Empty(watch.Restless);
        Assert.Equal(quietPoints, watch.QuietPoints);
        foreach (var achievement in levels.Append("GameComplete"))
            Assert.Contains($"UnlockAchievement {achievement} True", kit.Tw.LogLines);
        kit.Tw.Step("the story stands completed in the slot file", () =>
        {
            kit.WaitForSaves();
            Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(0, out var profile));
            Assert.Equal(levels.Count - 1, profile!.MaxLevelCompleted);
            Assert.Equal(CorvelStateManager.eFrontEndMode.GameComplete, CorvelStateManager.Instance!.FeMode);
        });
        // A checkpoint some level's story reaches twice is reported each time; nothing else is an error.
        Assert.All(kit.Tw.Errors, e => Assert.Equal("Checkpoint already reached", e));
    }

    /// <summary>
    /// From where a level's script ends, the level-complete menu or the next level already, to the game selection with
    /// the next level standing in the slot: continue into it (the next script's first wait names an object of its
    /// opening), then pause, quit and yes.
    /// </summary>
    private static List<string> IntoNext(IReadOnlyList<string> played, IReadOnlyList<string> next)
    {
        var steps = new List<string> { "device phone" };
        if (!played.Any(l => l.Trim() == LevelCompleteContinue))
            steps.AddRange(["wait-for /LevelComplete/Continue 30", "wait 1", LevelCompleteContinue]);
        // The next script's own wait for its level after its continue, and the wait that lets the level's opening run.
        var lines = next.Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var start = lines.FindIndex(l => l is "tap /Menu UI Root/SelectGame/Continue" or "tap /Menu UI Root/SelectGame/NewGame");
        var arrive = lines.FindIndex(start + 1, l => l.StartsWith("wait-for ", StringComparison.Ordinal));
        steps.AddRange(lines.Skip(arrive).TakeWhile((l, i) => i == 0 || l.StartsWith("wait ", StringComparison.Ordinal)));
        steps.AddRange([
            "tap " + Pause, "wait 0.6", "tap /HUD UI Root (2D)/PausePanel/Parent/PauseScreen/Quit", "wait 0.6",
            "tap /HUD UI Root (2D)/PausePanel/Parent/QuitConfirm/Yes", "wait-for /Menu UI Root/SelectGame/Continue 30"]);
        return steps;
    }
}
