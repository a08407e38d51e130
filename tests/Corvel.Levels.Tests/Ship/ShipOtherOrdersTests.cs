using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The ship as players play it who do not follow the playthrough: who quit to the menu and continue where the
/// playthrough goes straight on, or who do things in another order. Each plays the level's own script from boot, in
/// pieces, with a reload or the player's own steps between them, and finishes the level: every quiet point quiet,
/// nothing run again by a reload, and no error line.
/// </summary>
public sealed class ShipOtherOrdersTests : IDisposable
{
    private const string Pinch = "pinch 512 740 300 to 60";

    private readonly ScriptedRun run = new(GameContent.Register, ShipRun.SceneName, ShipPlaythroughTests.Script, ShipPlaythroughTests.Replayed, Pinch);

    public ShipOtherOrdersTests() => LevelGraph.StepTrace = run.Kit.Journal.Sample;

    public void Dispose() => run.Dispose();

    private void Finish()
    {
        var levels = TestLevelList.Shipped(run.Kit.Tw.World).Select(e => e.Filename).ToList();
        run.Finish(ShipRun.SceneName);
        run.Kit.ContinueFromLevelComplete(levels[levels.IndexOf(ShipRun.SceneName) + 1]);
        run.Kit.AssertNoErrors();
    }

    /// <summary>A reload after every checkpoint the script waits for, but the last, whose null element ends the level.</summary>
    [Fact]
    public void A_reload_after_every_checkpoint_goes_on_to_the_next_level()
    {
        run.Boot();
        var checkpoints = File.ReadLines(ShipPlaythroughTests.Script).Select(l => l.Trim())
            .Where(l => l.StartsWith("wait-for checkpoint ", StringComparison.Ordinal) || l.StartsWith("expect checkpoint ", StringComparison.Ordinal))
            .SkipLast(1).ToList();
        foreach (var line in checkpoints)
        {
            run.PlayThrough(line);
            run.ReloadHere();
        }
        Finish();
    }
}
