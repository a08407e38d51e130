/*
 * Pushes a power lever round with a finger and checks when it locks, when it swings back and what
 * a save restores. Load builds the level with the lever powered or not, registers the savers and
 * listens for the solved event, so it has to run before Lever is used. The tests then move the
 * lever through face and let time pass, because the swing back to rest takes several frames.
 */
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>The bench's power switch as the rotor of the two-face level, pushed over by a finger going round it.</summary>
public sealed class LabPowerSwitchTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly List<string> events = new();
    private RotorFace<PuzzleItemLabPowerSwitch> face = null!;

    public LabPowerSwitchTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private PuzzleItemLabPowerSwitch Lever => face.Rotor;

    private void Load(bool powered)
    {
        face = RotorFace<PuzzleItemLabPowerSwitch>.Load(Tw, s => s.Powered = powered, sceneName: "Lab");
        sw.Saves.RegisterSavers();
        // Emptied on each load, so a solved event from before a reload does not count against the
        // restored lever.
        events.Clear();
        Lever.SolvedEventHandler += (_, _) => events.Add("solved");
    }

    private void AssertQuiet()
    {
        Assert.Equal(0, face.Level.Controller.InputBlockCount);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pushed_to_its_end_stop_a_powered_lever_locks_at_once_under_the_finger_and_an_unpowered_one_falls_back(bool powered)
    {
        Load(powered);
        // Press and Sweep are used instead of Turn to keep the finger down, since locking has to
        // be seen before the release.
        face.Press(0f);
        face.Sweep(0f, 200f, 40);
        // The finger goes on to 200, but the lever stops at its end stop of 180.
        Assert.Equal(180f, Lever.GetAbsoluteRotation(), 0.01f);
        Assert.Equal(powered, Lever.IsLocked);
        Assert.Equal(powered ? ["solved"] : [], events);
        // The locked lever has let go of the finger that is still down.
        Assert.Equal(powered ? 0 : 1, Lever.TouchInt!.GetNumTouches());
        face.Release();

        // Long enough for an unpowered lever to fall all the way from 180 to 0, so a powered one
        // still at 180 is really held.
        Tw.StepSeconds(5f);
        Assert.Equal(powered ? 180f : 0f, Lever.GetAbsoluteRotation(), 0.01f);
        Assert.Equal(powered, Lever.IsSolved());
        AssertQuiet();
    }

    [Fact]
    public void A_lever_let_go_short_of_its_end_stop_swings_back_to_rest_even_when_powered()
    {
        Load(powered: true);
        face.Turn(0f, 150f);
        // The lever may trail the finger by up to ten degrees but must not run ahead of it.
        Assert.InRange(Lever.GetAbsoluteRotation(), 140f, 150.01f);
        Tw.StepSeconds(5f);
        Assert.Equal(0f, Lever.GetAbsoluteRotation(), 0.01f);
        Assert.False(Lever.IsLocked || Lever.IsSolved());
        AssertQuiet();
    }

    [Fact]
    public void A_locked_lever_comes_back_locked_at_its_end_stop_and_raises_nothing()
    {
        Load(powered: true);
        face.Turn(0f, 200f);
        Assert.True(Lever.IsLocked);
        sw.SaveAndWait(0);

        // Loaded unpowered on purpose: Powered can then only be true because the save restored it.
        Load(powered: false);
        sw.Saves.LoadMainSave();
        // Gives a lever that came back at 180 without its lock time to swing away and fail the
        // assertions.
        Tw.StepSeconds(3f);
        Assert.True(Lever.Powered && Lever.IsLocked && Lever.IsSolved());
        Assert.Equal(180f, Lever.GetAbsoluteRotation(), 0.01f);
        Assert.Empty(events);
        AssertQuiet();
    }
}
