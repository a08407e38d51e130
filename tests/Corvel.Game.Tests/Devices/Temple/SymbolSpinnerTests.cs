/*
 * Turns two dials to the combination their set expects and checks that the set pulses solved and
 * unsolved, then expects its other combination. Load builds the symbol rig, registers the savers
 * and records the set's events in pulses, which each test reads to see what was raised and in
 * which order. Other tests play the swap animation and reload a swapped set from slot 0.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

public sealed class SymbolSpinnerTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private SymbolRig rig = null!;
    private readonly List<string> pulses = new();

    public SymbolSpinnerTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private SymbolRig Load()
    {
        rig = SymbolRig.Load(Tw, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        pulses.Clear();
        rig.Spinners.SolvedEventHandler += (_, _) => pulses.Add("solved");
        rig.Spinners.UnSolvedEventHandler += (_, _) => pulses.Add("unsolved");
        return rig;
    }

    [Fact]
    public void The_released_dials_showing_the_expected_combination_pulse_the_set_once_and_it_then_expects_the_other()
    {
        Load();
        rig.TurnDial(rig.DialA, 90f);
        // Four detents lie 90 degrees apart, so 180 degrees put this dial on detent 2. The
        // combination already shows, but with the finger still down nothing may pulse yet.
        rig.TurnDial(rig.DialB, 180f, lift: false);
        Tw.Step(5);
        Assert.Equal((1, 2), (rig.DialA.GetClosestSegment(), rig.DialB.GetClosestSegment()));
        Assert.Empty(pulses);

        rig.LiftFinger();
        Assert.Equal(["solved", "unsolved"], pulses);
        Assert.True(rig.Spinners.SolutionsSwapped);
        Assert.Equal([3, 0], rig.Spinners.CorrectSegmentForSolution);
        Tw.StepSeconds(1f);
        Assert.Equal(2, pulses.Count);

        // The dials now stand at 1 and 2. Half a turn takes DialA to 3, and 3 with 2 matches
        // neither combination; DialB then goes from 2 past 3 round to 0, completing 3 and 0.
        rig.TurnDial(rig.DialA, 180f);
        rig.TurnDial(rig.DialB, 180f);
        Assert.Equal(["solved", "unsolved", "solved", "unsolved"], pulses);
        Assert.False(rig.Spinners.SolutionsSwapped);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void The_scenes_swap_event_reaches_the_graph_through_the_swap_boxes_node()
    {
        Load();
        var animation = rig.Spinners.GetComponent<Engine.Animation>()!;
        animation.Play(SymbolRig.SwapClip);
        // The clip lasts 0.5 s with its event at 0.2 s, so one second plays it out and would
        // reveal a second call.
        Tw.StepSeconds(1f);
        Assert.Equal(1, rig.Graph.Swaps);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_set_saved_expecting_the_other_combination_expects_it_after_loading_and_raises_nothing()
    {
        Load();
        rig.TurnDial(rig.DialA, 90f);
        rig.TurnDial(rig.DialB, 180f);
        Assert.True(rig.Spinners.SolutionsSwapped);
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.StepSeconds(1f);

        Assert.True(rig.Spinners.SolutionsSwapped);
        Assert.Equal([3, 0], rig.Spinners.CorrectSegmentForSolution);
        Assert.Equal((1, 2), (rig.DialA.GetClosestSegment(), rig.DialB.GetClosestSegment()));
        // The second Load emptied the list and subscribed before the save was loaded, so an empty
        // list shows that restoring raised nothing.
        Assert.Empty(pulses);
        rig.Level.AssertQuiet();
    }
}
