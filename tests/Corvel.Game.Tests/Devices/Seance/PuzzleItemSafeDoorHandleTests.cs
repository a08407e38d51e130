/*
 * Checks that the safe's handle stays locked until the knob has the right code, and that letting
 * go at its limit opens the door. The first test runs this on a fresh rig, with and without the
 * code. The second saves a solved knob, loads it into a new rig and turns the handle there.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

public sealed class PuzzleItemSafeDoorHandleTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PuzzleItemSafeDoorHandleTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    [Theory]
    // Before the code the handle does not move.
    [InlineData(false, 100f, 0f, false)]
    // With the code right, turned to its limit and let go, it opens the door.
    [InlineData(true, 100f, 90f, true)]
    // Let go short of its limit it is pulled back.
    [InlineData(true, 60f, 0f, false)]
    public void The_handle_turns_only_once_the_code_is_right_and_opens_the_door_only_when_let_go_at_its_limit(
        bool codeRight, float turn, float endsAt, bool opens)
    {
        var rig = SafeDoorRig.Load(Tw);
        var opened = 0;
        rig.Handle.SolvedEventHandler += (_, _) => opened++;
        if (codeRight) rig.Turn(rig.Knob, SafeDoorRig.RightCode);
        Tw.Step();
        Assert.Equal(codeRight, rig.Knob.IsSolved());

        var heldAt = -1f;
        rig.Turn(rig.Handle, [turn], () => heldAt = rig.Handle.GetAbsoluteRotation());
        // The angle is sampled with the pointer still down, since a release short of the limit
        // sends the handle back to 0. A turn of 100 is expected to be held at 90, one of 60 at 60,
        // and a locked handle at 0, each within five degrees.
        var held = codeRight ? MathF.Min(turn, 90f) : 0f;
        Assert.InRange(heldAt, held - 5f, held + 5f);
        Tw.StepSeconds(2f);

        Assert.Equal(endsAt, rig.Handle.GetAbsoluteRotation(), 2);
        Assert.Equal((opens, opens ? 1 : 0), (rig.Handle.IsSolved(), opened));
        // Opening hides the knob along with the handle; otherwise both stay active.
        var left = opens ? PuzzleItemBase.PuzzleStates.Hidden : PuzzleItemBase.PuzzleStates.Active;
        Assert.Equal((left, left), (rig.Handle.GetState(), rig.Knob.GetState()));
        if (opens) Assert.False(rig.Handle.Enabled, "the handle of an opened door no longer runs");
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_spinner_saved_solved_comes_back_solved_from_the_slot_file_without_its_event_and_frees_the_handle()
    {
        var rig = SafeDoorRig.Load(Tw);
        sw.Saves.RegisterSavers();
        rig.Turn(rig.Knob, SafeDoorRig.RightCode);
        Tw.Step();
        Assert.True(rig.Knob.IsSolved());
        sw.SaveAndWait(0);

        rig = SafeDoorRig.Load(Tw);
        sw.Saves.RegisterSavers();
        var events = 0;
        // Subscribed before the load, so a solved event raised by restoring the knob would be
        // counted.
        rig.Knob.SolvedEventHandler += (_, _) => events++;
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tw.StepSeconds(1f);
        Assert.True(rig.Knob.IsSolved());
        // DeltaAngle ignores whole turns, so a wheel at 360 counts as 0: the wheels stand at their
        // start although the knob is solved.
        Assert.All(rig.Wheels, w => Assert.Equal(0f, FloatMath.DeltaAngle(0f, w.Angle), 0));

        rig.Turn(rig.Handle, 100f);
        Tw.Step();
        Assert.True(rig.Handle.IsSolved());
        Assert.Equal(0, events);
        rig.Level.AssertQuiet();
    }
}
