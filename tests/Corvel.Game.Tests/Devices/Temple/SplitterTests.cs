/*
 * Turns a sprung disc with a simulated finger and checks that it is solved at the top, holds there
 * for about three seconds, then unsolves and springs back. Load builds the disc and logs its
 * solved and unsolved events with their game times, and the tests take their timings from that
 * log. The save test loads the scene twice, so the wait is also checked on a disc restored from
 * slot 0.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The rotating wall's skull switch "TMP_RotWall_SkullSwitch", a skull splitter on a mechanism face: a disc pushed
/// counter-clockwise from rest at 0 up to 90 degrees, its spring pulling back at 1000 degrees per second squared.
/// </summary>
public sealed class SplitterTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private MechanismLevel level = null!;
    private PuzzleItemSplitter splitter = null!;
    private readonly List<(string What, float At)> events = new();

    public SplitterTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
            splitter = MechanismLevel.Item<PuzzleItemSplitter>(b, face, "TMP_RotWall_SkullSwitch", new Vector3(0f, 0f, -0.5f),
                s => s.ReturnSpeed = 1000f, new Vector3(1.6f, 1.6f, 0.02f)), sceneName: "Temple");
        sw.Saves.RegisterSavers();
        // Emptied on each load, so after a reload the list holds only what the new disc raises.
        events.Clear();
        splitter.SolvedEventHandler += (_, _) => events.Add(("solved", Tw.Time.Time));
        splitter.UnSolvedEventHandler += (_, _) => events.Add(("unsolved", Tw.Time.Time));
    }

    /// <summary>
    /// The finger travels past the 90-degree stop, so the disc reaches the top even if it lags a
    /// little. At 6 degrees a frame, 110 degrees take 19 frames.
    /// </summary>
    private void Push() => TempleHands.Turn(Tw, splitter, 110f, radius: 70f);

    [Fact]
    public void Pushed_to_the_top_the_switch_is_solved_and_let_go_three_seconds_later_it_unsolves_springs_back_and_works_again()
    {
        Load();
        Push();
        Assert.Single(events);
        Assert.True(splitter.IsSolved());
        Assert.Equal(0, splitter.TouchInt!.GetNumTouches());
        level.AssertQuiet();

        // Counts from the solved event, not from the end of the push: had the push ended 0.3 s
        // after it, this would step 2.5 s. The next 0.5 s then crosses the three-second mark.
        Tw.StepSeconds(events[0].At + 2.8f - Tw.Time.Time);
        Assert.Single(events);
        Assert.Equal(90f, splitter.GetAbsoluteRotation(), 1);
        Tw.StepSeconds(0.5f);
        Assert.Equal("unsolved", events[1].What);
        Assert.Equal(3f, events[1].At - events[0].At, 1);

        Tw.StepSeconds(1f);
        Assert.Equal(0f, splitter.GetAbsoluteRotation(), 1);
        Assert.False(splitter.IsSolved());
        Push();
        Assert.Equal(["solved", "unsolved", "solved"], events.Select(e => e.What));
        level.AssertQuiet();
    }

    [Fact]
    public void A_switch_saved_while_solved_reloads_solved_without_raising_it_and_unsolves_three_seconds_after_the_load()
    {
        Load();
        Push();
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        // The wait starts afresh at the load, so the time is measured from here and not from the
        // solve before saving.
        var loadedAt = Tw.Time.Time;
        Tw.StepSeconds(2.5f);
        Assert.True(splitter.IsSolved());
        Assert.Empty(events);
        Tw.StepSeconds(1f);

        Assert.Equal("unsolved", Assert.Single(events).What);
        Assert.Equal(3f, events[0].At - loadedAt, 1);
        Tw.StepSeconds(1f);
        Assert.Equal(0f, splitter.GetAbsoluteRotation(), 1);
        level.AssertQuiet();
    }
}
