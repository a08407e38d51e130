/*
 * Taps the heart box's switches and checks what the gyro controller makes of each tap: which ring
 * starts, which loop plays, and when all rings count as spinning. Each test loads a rig, taps its
 * switches in a chosen order, steps the world, and then reads the rings, the controller and the
 * rig's event list. The save tests write the slot, load a fresh rig over the same save world and
 * read the slot back into it, so what the first rig left behind reaches the second only through
 * the save.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>The heart box's nested gyros, started by the box's switches (see <see cref="HeartBoxRig"/>).</summary>
public sealed class NestedGyroTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public NestedGyroTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private HeartBoxRig Load() => HeartBoxRig.Load(sw, [2f, 1f, 0.5f]);

    private static void AssertQuiet(HeartBoxRig rig) => rig.Level.AssertQuiet();

    /// <summary>
    /// The second order starts with switch 3, yet the assertions on ring 0 and sound 0 stay the
    /// same: the count of started rings picks the next ring, not the number of the switch.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(3, 1, 2)]
    public void The_switches_start_the_rings_in_the_controllers_order_and_the_third_raises_all_spinning_inside_its_own_chain(int first, int second, int third)
    {
        var rig = Load();
        rig.TapSwitch(first);
        Assert.Equal([true, false, false], rig.Rings.Select(r => r.IsSpinning()));
        Assert.Equal(1, rig.Plays(rig.StartSounds[0]));
        Assert.Same(rig.LoopSounds[0], rig.Gyros.LoopSource!.Clip);
        rig.TapSwitch(second);
        Assert.Same(rig.LoopSounds[1], rig.Gyros.LoopSource!.Clip);
        Assert.DoesNotContain(rig.Events, e => e.StartsWith("all"));

        rig.TapSwitch(third);
        // The event comes inside the third ring's start, before that chain steps the heart on.
        Assert.Equal(["switch " + first, "switch " + second, "switch " + third, "all spinning at heart speed 1"], rig.Events);
        Assert.Equal(3, rig.Gyros.NumGyrosActive);
        Assert.All(rig.Rings, r => Assert.True(r.IsSpinning()));
        Assert.All(rig.StartSounds, s => Assert.Equal(1, rig.Plays(s)));
        Assert.Same(rig.LoopSounds[2], rig.Gyros.LoopSource!.Clip);
        Assert.True(rig.Gyros.LoopSource.IsPlaying && rig.Gyros.LoopSource.Loop);

        Tw.Step("a fourth start is refused and changes nothing", () => rig.Gyros.ActivateNextGyro());
        Assert.Equal(["Trying to activate too many gyros"], Tw.Errors);
        Assert.Equal(3, rig.Gyros.NumGyrosActive);
        Assert.Single(rig.Events, e => e.StartsWith("all"));
        Assert.All(rig.StartSounds, s => Assert.Equal(1, rig.Plays(s)));
    }

    [Fact]
    public void With_every_ring_running_they_ramp_up_together_and_the_blurred_model_spins_once_all_are_at_full_speed_until_the_gyros_stop()
    {
        var rig = Load();
        rig.TapSwitch(1);
        // Ring 0 runs alone for these five seconds, so its multiplier must still be 1; the shared
        // ramp may not begin before the third ring starts.
        Tw.StepSeconds(5f);
        Assert.Equal(1f, rig.Rings[0].AngVelMult);
        Assert.InRange(rig.Rings[0].AngVel, 490f, 530f);
        rig.TapSwitch(2);
        rig.TapSwitch(3);

        Tw.Step("the multiplier rises from 1 to 5 in 1.6 s", () =>
        {
            // From 1 to 5 in 1.6 s is 2.5 a second, so 0.8 s gives 1 + 2 = 3; the range leaves
            // room for the frames already gone.
            Tw.StepSeconds(0.8f);
            // The ramp began with the third tap, a frame or two before.
            Assert.InRange(rig.Gyros.CurrentMult, 2.9f, 3.4f);
            Assert.All(rig.Rings, r => Assert.Equal(rig.Gyros.CurrentMult, r.AngVelMult));
            // This makes 1.8 s in all, past the end of the ramp, so the multiplier must stand at
            // exactly 5.
            Tw.StepSeconds(1f);
            Assert.Equal(5f, rig.Gyros.CurrentMult);
        });
        Tw.Step("a ring turns its multiplied speed about its own axis", () =>
        {
            var ring = rig.Rings[1];
            var before = ring.Transform.LocalRotation;
            Tw.Step();
            // The speed is read after the step because the ring is still gaining speed; the half
            // degree of tolerance below covers the change within one frame.
            var expected = ring.AngVelMult * ring.AngVel * Tw.Time.DeltaTime;
            Assert.Equal(expected, Quaternion.Angle(before, ring.Transform.LocalRotation), 0.5f);
            Assert.Equal(0f, Vector3.Angle(ring.Transform.Up, before * Vector3.Up), 0.01f);
        });
        Tw.Step("the blurred model waits for the last ring to reach full speed", () =>
        {
            Assert.False(rig.Blurred.Enabled);
            // Ring 0 had a five-second start, so the wait is really for the two rings started
            // later.
            Tw.Until("every ring is at full speed", () => rig.Rings.All(r => r.IsFullSpeed()), 12f);
            Tw.Step();
            Assert.True(rig.Blurred.Enabled);
            var pose = rig.Blurred.Transform.Rotation;
            Tw.Step();
            Assert.NotEqual(pose, rig.Blurred.Transform.Rotation);
        });
        Tw.Step("stopped, the count and the loop are gone and the rings spin on as they are", () =>
        {
            rig.Gyros.Stop();
            Tw.Step();
            // The count and loop are reset, but the rings keep spinning at multiplier 5; only the
            // blurred model's pose freezes.
            Assert.Equal(0, rig.Gyros.NumGyrosActive);
            Assert.False(rig.Gyros.LoopSource!.IsPlaying);
            var pose = rig.Blurred.Transform.Rotation;
            Tw.StepSeconds(1f);
            Assert.Equal(pose, rig.Blurred.Transform.Rotation);
            Assert.All(rig.Rings, r => Assert.True(r.IsSpinning() && r.AngVelMult == 5f));
        });
        AssertQuiet(rig);
    }

    [Fact]
    public void Rings_saved_mid_spin_come_back_at_their_speeds_with_the_count_and_the_last_loop_and_the_heart_rests_until_stepped_again()
    {
        var rig = Load();
        rig.TapSwitch(2);
        // Starting the second ring only now leaves the two at different speeds in the save, with
        // the third at rest.
        Tw.Until("the first ring spins at 500 degrees a second", () => rig.Rings[0].AngVel >= 500f, 6f);
        rig.TapSwitch(1);
        sw.SaveAndWait(0);
        // Kept in a local because the next lines replace the rig.
        var speed = rig.Rings[0].AngVel;

        rig = Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Assert.Equal(speed, rig.Rings[0].AngVel, 0.01f);
        Assert.Equal([true, true, false], rig.Rings.Select(r => r.IsSpinning()));
        Assert.Equal(2, rig.Gyros.NumGyrosActive);
        Assert.Same(rig.LoopSounds[1], rig.Gyros.LoopSource!.Clip);
        Assert.True(rig.Gyros.LoopSource.IsPlaying);
        Assert.False(rig.Heart.Enabled);
        Tw.Step();
        // One step may add at most 5 degrees a second, which shows that the ring goes on from its
        // saved speed instead of starting again from rest.
        Assert.InRange(rig.Rings[0].AngVel, speed, speed + 5f);

        rig.TapSwitch(3);
        // The new rig's list holds nothing from the load itself, only this tap and what it set
        // off.
        Assert.Equal(["switch 3", "all spinning at heart speed -1"], rig.Events);
        AssertQuiet(rig);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    public void A_saved_count_outside_the_rings_is_reported_and_held_to_them(int saved, int counted)
    {
        var rig = Load();
        // Overwrites the count just before saving, so the slot holds a number the controller would
        // not reach by starting rings.
        rig.Gyros.NumGyrosActive = saved;
        sw.SaveAndWait(0);

        rig = Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Assert.Equal([$"Gyro controller LAB_Table_HeartBox_Gyro_01 loaded {saved} started rings but has 3; it counts {counted}"], Tw.Warnings);
        Assert.Equal(counted, rig.Gyros.NumGyrosActive);
        // Shows that the corrected count is really used: from 0 the next start takes ring 0 and
        // plays its sound, while from 3 it is refused with an error.
        rig.Gyros.ActivateNextGyro();
        Assert.Equal(counted < 3 ? 1 : 0, rig.Plays(rig.StartSounds[0]));
        Assert.Equal(counted < 3 ? [] : ["Trying to activate too many gyros"], Tw.Errors);
    }
}
