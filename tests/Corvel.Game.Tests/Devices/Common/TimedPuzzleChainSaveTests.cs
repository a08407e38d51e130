/*
 * Checks that a running compartment timer and the links between compartments survive a save and a
 * load. Each test builds a level with LoadLevel, brings its chain into some state, saves, then
 * calls LoadLevel again for new objects and reads the slot into them with LoadMainSave. Links are
 * restored by name, so the second level must use the same compartment names unless a missing link
 * is the point.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using static Corvel.Game.PuzzleItemBase;

namespace Corvel.Game.Tests.Devices.Common;

/// <summary>Timed compartments saved into a real slot file by the save thread and loaded into a fresh level.</summary>
public sealed class TimedPuzzleChainSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    /// <summary>
    /// The slot is activated before any test body runs, as saving and loading both work on it.
    /// </summary>
    public TimedPuzzleChainSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    /// <summary>Compartments "A" and, named <paramref name="second"/>, "B"; A's time-outs go to <paramref name="timeOuts"/>.</summary>
    private (Compartment A, Compartment B) LoadLevel(List<object> timeOuts, string second = "B")
    {
        Compartment a = null!, b = null!;
        sw.LoadLevel("Boat", builder =>
        {
            a = Compartment.Make((n, p) => builder.Object(n, p), "A", Vector3.Zero);
            b = Compartment.Make((n, p) => builder.Object(n, p), second, Vector3.Zero);
        });
        a.Chain.TimedOutDelegate += (sender, _) => timeOuts.Add(sender);
        return (a, b);
    }

    [Fact]
    public void A_running_timer_comes_back_linked_by_name_with_its_time_and_runs_out_on_the_fresh_chain()
    {
        var (a, b) = LoadLevel([]);
        a.Chain.Open();
        a.Key.ItemSolved();
        a.Chain.OpenNextDoorAndStartTimer(b.Chain);
        // B was opened before its puzzle is switched off, so its key is still Active; both facts
        // must come back separately.
        b.Chain.SetPuzzleEnabled(0, false);
        sw.Tw.StepSeconds(3f);
        sw.SaveAndWait(0);
        var left = ((TimedPuzzleChain.TimedPuzzleChainSaveData)a.Chain.Data!).TimeRemaining;
        // The limit is 10 seconds, so about 7 remain after 3. The value is taken from the saved
        // data and later compared exactly with the loaded timer.
        Assert.InRange(left, 6.9f, 7f);

        var timeOuts = new List<object>();
        var (freshA, freshB) = LoadLevel(timeOuts);
        sw.Saves.LoadMainSave();

        Assert.Equal((true, left), (freshA.Chain.TimerRunning, freshA.Chain.TimeRemaining));
        Assert.Same(freshB.Chain, freshA.Chain.NextInChain);
        Assert.Same(freshA.Chain, freshB.Chain.PreviousInChain);
        Assert.Null(freshA.Chain.PreviousInChain);
        Assert.False(freshB.Chain.ControlledPuzzles[0].enabled);
        Assert.Equal(PuzzleStates.Active, freshB.Key.GetState());
        Assert.Equal((true, 1f), (freshB.Rise.Enabled, freshB.Rise.Speed));
        Assert.False(freshA.Rise.Enabled);

        // Runs just past the restored time. The sender must be the fresh A, proving that the
        // time-out comes from the new level's chain.
        sw.Tw.StepSeconds(left + 0.1f);
        Assert.Equal([freshA.Chain], timeOuts);
        Assert.Equal(PuzzleStates.Hidden, freshB.Key.GetState());
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void Only_two_puzzles_are_saved_and_a_link_to_a_compartment_the_level_lacks_is_reported_and_dropped()
    {
        var (a, b) = LoadLevel([]);
        // A compartment starts with one controlled puzzle, so the two spares make three, one more
        // than the save holds.
        var spare = sw.Tw.Create("Spare").AddComponent<Level.TapItem>();
        a.Chain.ControlledPuzzles.Add(new TimedPuzzleChain.ControlledPuzzle { puzzle = spare });
        a.Chain.ControlledPuzzles.Add(new TimedPuzzleChain.ControlledPuzzle { puzzle = spare, enabled = false });
        a.Chain.Open();
        a.Chain.OpenNextDoorAndStartTimer(b.Chain);
        sw.SaveAndWait(0);
        Assert.Equal(["Too many controlled puzzles for save structure"], sw.Tw.Errors);

        // B's name no longer exists in this level, so the saved link cannot be resolved. The timer
        // is restored regardless.
        var (freshA, _) = LoadLevel([], second: "Renamed");
        sw.Saves.LoadMainSave();
        Assert.Null(freshA.Chain.NextInChain);
        Assert.Contains("Failed to find TimedPuzzleChain with name B", sw.Tw.Errors);
        Assert.True(freshA.Chain.TimerRunning);
    }
}
