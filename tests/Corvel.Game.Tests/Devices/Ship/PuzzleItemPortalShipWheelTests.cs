/*
 * Turns the miniature ship's wheel with a simulated finger and checks how it behaves when held,
 * released, never touched and reloaded. The wheel counts as touched only once it has been held;
 * from then on a spring draws it back to its start, while before that only a push towards the
 * lower limit moves it. Gestures are a press, a sweep and repeated moves at the final angle, and
 * they keep the finger down until an explicit release.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The miniature ship's wheel on the rotor face, turning between -90 and 90 degrees, turned by a finger circling
/// its centre. Its spring gain is 60; the push towards the lower limit is that same gain, as the wheel inherits it.
/// </summary>
public sealed class PuzzleItemPortalShipWheelTests : WorldTest
{
    /// <summary>
    /// No angle between -90 and 90 reaches the 1000 given to AngleToPushToMax. A test that needs
    /// another gain sets AutoMoveAcceleration after calling this, since the call would overwrite an
    /// earlier value.
    /// </summary>
    private static void Wheel(PuzzleItemPortalShipWheel w) =>
        (w.MinAngle, w.MaxAngle, w.AutoMoveAcceleration, w.AngleToPushToMax, w.CanBeSolved) = (-90f, 90f, 60f, 1000f, false);

    [Fact]
    public void Turned_to_30_the_wheel_reads_a_third_and_released_it_springs_back_slowing_as_it_nears_the_start()
    {
        var face = RotorFace<PuzzleItemPortalShipWheel>.Load(Tw, Wheel);
        var wheel = face.Rotor;
        Assert.False(wheel.HasBeenTouched);

        Tw.Step("turn the wheel to 30 degrees and hold it", () =>
        {
            face.Press(0f);
            face.Sweep(0f, 30f, 10);
            for (var i = 0; i < 10; i++) face.MoveTo(30f);
        });
        Assert.True(wheel.IsBeingSteeredByPlayer());
        Assert.True(wheel.HasBeenTouched);
        Assert.Equal(30f, wheel.GetAbsoluteRotation(), 0);
        // The offset is the angle over the half range of 90 degrees: (30 + 90) / 90 - 1 = 1/3.
        Assert.Equal(1f / 3f, wheel.GetShipWheelOffset(), 2);

        var angles = new List<float>();
        var speeds = new List<float>();
        Tw.Step("let go and watch it come back", () =>
        {
            face.Release();
            for (var i = 0; i < 90; i++)
            {
                Tw.Step();
                angles.Add(wheel.GetAbsoluteRotation());
                speeds.Add(MathF.Abs(wheel.ActualAngularVelocityAppliedThisFrame));
            }
        });
        Assert.False(wheel.IsBeingSteeredByPlayer());
        // Equal neighbours pass, so the wheel may come to rest, but a sample higher than the one
        // before it fails.
        Assert.All(angles.Zip(angles.Skip(1)), p => Assert.True(p.Second <= p.First, $"the wheel turned back up from {p.First} to {p.Second}"));
        Assert.True(speeds[^1] < speeds[1] / 4f, "the spring's speed follows the deflection");
        Assert.InRange(angles[^1], -2f, 3f);
        Assert.InRange(wheel.GetShipWheelOffset(), -0.03f, 0.04f);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_wheel_never_held_only_drifts_on_its_push_and_touches_ended_mid_drag_let_the_spring_take_it_at_once()
    {
        var face = RotorFace<PuzzleItemPortalShipWheel>.Load(Tw, w =>
        {
            Wheel(w);
            w.AutoMoveAcceleration = 6f;
        });
        var wheel = face.Rotor;
        wheel.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        wheel.SetState(PuzzleItemBase.PuzzleStates.Active);
        // With a gain of 6, one second (30 frames) of steady push gives about -6 degrees a second
        // and -3 degrees of travel, inside both bounds below.
        Tw.Step("the untouched wheel gathers speed towards its lower limit", () => Tw.Step(30));
        Assert.False(wheel.HasBeenTouched);
        var drift = wheel.GetAbsoluteRotation();
        Assert.InRange(drift, -5f, -1f);
        Assert.True(wheel.AngularVelocity < -4f, "the push accumulates: nothing damps an unarmed wheel");
        Assert.Equal((drift + 90f) / 90f - 1f, wheel.GetShipWheelOffset(), 4);

        Tw.Step("grab it, turn it up to 40 degrees and have its touches ended under the finger", () =>
        {
            face.Press(-10f);
            face.Sweep(-10f, 40f, 12);
            for (var i = 0; i < 6; i++) face.MoveTo(40f);
            // The finger is lifted only after the spring has been seen to move the wheel, so it is
            // this call and not a release that ends the steering.
            wheel.InvalidateTouches();
            Tw.Step();
        });
        Assert.False(wheel.IsBeingSteeredByPlayer());
        var at = wheel.GetAbsoluteRotation();
        Tw.Step(3);
        Assert.True(wheel.GetAbsoluteRotation() < at, "the spring pulls it back with the finger still down");
        face.Release();
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_wheel_saved_while_held_comes_back_from_the_slot_file_at_its_angle_and_unarmed_until_it_is_held_again()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var face = RotorFace<PuzzleItemPortalShipWheel>.Load(sw.Tw, w => (w.MinAngle, w.MaxAngle, w.AngleToPushToMax, w.CanBeSolved) = (-90f, 90f, 1000f, false));
        sw.Saves.RegisterSavers();
        face.Press(0f);
        face.Sweep(0f, 45f, 10);
        for (var i = 0; i < 10; i++) face.MoveTo(45f);
        Assert.True(face.Rotor.HasBeenTouched);
        // Saved with the finger still down and HasBeenTouched true, so the false expected after
        // loading shows that the flag does not come back with the angle.
        sw.SaveAndWait(0);
        face.Release();

        var fresh = RotorFace<PuzzleItemPortalShipWheel>.Load(sw.Tw, w =>
        {
            Wheel(w);
            // Without gain neither spring nor push moves the wheel between the load and the
            // checks, so it stays at the saved 45, an offset of 45 / 90 = 0.5.
            w.AutoMoveAcceleration = 0f;
        });
        sw.Saves.RegisterSavers();
        sw.Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        var wheel = fresh.Rotor;
        Assert.Equal(45f, wheel.GetAbsoluteRotation(), 1);
        Assert.False(wheel.HasBeenTouched);
        Assert.Equal(0.5f, wheel.GetShipWheelOffset(), 2);
        sw.Tw.AssertNoErrors();
    }
}
