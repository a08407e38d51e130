/*
 * Checks how the crank turns speed into charge, and when that charge drains, holds, is saved and
 * raises events. Load builds the crank with its parts, sets the length of the physics step and
 * starts listening to the solved and unsolved events. Spin then presses and sweeps the finger and
 * leaves it down, so each test decides when to call Release. The expected charges all follow from
 * one rate: the charge per second is the speed above 360 degrees per second, divided by 3600. A
 * second Load replaces the crank and all the fields that belong to it.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// The charging crank as the rotor of the two-face level, turned by a finger going round it. It may turn at up to
/// 3000 degrees per second, and the physics step is one frame long, so a finger sweeping at a steady speed turns it
/// at that speed. Its sparks ("Sparks", a looping clip with its renderer), two glows, the spark light, the needle,
/// the crackle and the hum are its own children and clips.
/// </summary>
public sealed class CrankTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly SaveWorld sw = new();
    /// <summary>
    /// Records the events in order, so one comparison shows both which were raised and how often.
    /// </summary>
    private readonly List<string> events = new();
    private readonly AudioClip crackle = new("Crackle", 0.1f);
    private readonly AudioClip hum = new("Hum", 1f);
    private RotorFace<PuzzleItemCrank> face = null!;
    private Renderer sparkRenderer = null!;
    private Renderer[] glows = [];
    private Light sparkLight = null!;
    private GuageNeedle needle = null!;

    public CrankTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// Read through face each time, so after a second Load it gives the new crank and not the one
    /// before.
    /// </summary>
    private PuzzleItemCrank Crank => face.Rotor;

    private void Load(bool restricted)
    {
        face = RotorFace<PuzzleItemCrank>.Load(Tw, c =>
        {
            var sparks = Tw.Create("Sparks", c.SceneObject);
            sparkRenderer = sparks.AddComponent<MeshRenderer>();
            var flicker = new AnimationClip("SparkFlicker") { WrapMode = WrapMode.Loop, Length = 0.5f };
            var animation = sparks.AddComponent<Animation>();
            // The clip is added under its own name and also made the default clip of the
            // animation.
            animation.AddClip(flicker, flicker.Name);
            animation.Clip = flicker;
            glows = [Tw.Create<MeshRenderer>("Glow1", c.SceneObject), Tw.Create<MeshRenderer>("Glow2", c.SceneObject)];
            sparkLight = Tw.Create<Light>("SparkLight", c.SceneObject);
            needle = Tw.Create<GuageNeedle>("Needle", c.SceneObject);
            (c.SparkAnim, c.SparkGlows, c.SparkLight, c.Needle) = (animation, [.. glows], sparkLight, needle);
            (c.SparkClips, c.ChargingClip, c.Restricted, c.MaxAngularVelocity) = ([crackle], hum, restricted, 3000f);
        }, sceneName: "Lab");
        // With one physics step per frame, the angle swept in a frame is also the angle the crank
        // has to cover in one step.
        Tw.Time.FixedDeltaTime = Frame;
        sw.Saves.RegisterSavers();
        // Cleared before the handlers are attached to the new crank, so events from an earlier
        // Load, or raised while this one builds the scene, do not count.
        events.Clear();
        Crank.SolvedEventHandler += (_, _) => events.Add("solved");
        Crank.UnSolvedEventHandler += (_, _) => events.Add("unsolved");
    }

    /// <summary>The finger goes down and round the crank counter-clockwise at a steady speed for the seconds, and stays down.</summary>
    private void Spin(float degreesPerSecond, float seconds)
    {
        face.Press(0f);
        // One move per frame: 1080 degrees per second for 2 seconds is 2160 degrees in 60 moves of
        // 36 degrees.
        face.Sweep(0f, degreesPerSecond * seconds, (int)MathF.Round(seconds / Frame));
    }

    /// <summary>
    /// True only while both the animation and the sound run. A false result therefore shows that at
    /// least one has stopped, not that both have.
    /// </summary>
    private bool SparksGoing() => Crank.SparkAnim!.IsAnyPlaying && Crank.ChargeSource!.IsPlaying;

    /// <summary>
    /// Called at the end of a test, after Release: no input block and no touch may be left behind,
    /// and no error logged.
    /// </summary>
    private void AssertQuiet()
    {
        Assert.Equal(0, face.Level.Controller.InputBlockCount);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_restricted_crank_only_rocks_between_its_limits_and_charges_nothing_however_fast_it_is_spun()
    {
        Load(restricted: true);
        Spin(1080f, 1f);
        // The limits are 30 degrees either way; the extra 0.01 allows for rounding.
        Assert.InRange(Crank.GetAbsoluteRotation(), -30.01f, 30.01f);
        face.Release();
        Tw.StepSeconds(1f);
        Assert.Equal(0f, Crank.CurrentOutput);
        Assert.False(SparksGoing());
        Assert.Empty(events);
        AssertQuiet();
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(720f, 0.2f)]
    [InlineData(1080f, 0.4f)]
    [InlineData(1440f, 0.6f)]
    public void Charge_grows_in_step_with_the_speed_above_the_least_that_charges(float degreesPerSecond, float afterTwoSeconds)
    {
        Load(restricted: false);
        Spin(degreesPerSecond, 2f);
        // The sweep's first frame only sets the crank going: it charges for one frame less than two seconds.
        Assert.Equal(afterTwoSeconds, Crank.CurrentOutput, 0.015f);
        Assert.Equal(afterTwoSeconds > 0f, SparksGoing());
        face.Release();
        Assert.Empty(events);
        AssertQuiet();
    }

    [Fact]
    public void Spun_up_to_full_charge_and_let_go_it_is_solved_holds_its_charge_until_discharged_and_then_charges_again()
    {
        Load(restricted: false);
        Tw.Step("half a charge drains away once the crank is let go", () =>
        {
            Spin(1080f, 2.5f);
            face.Release();
            // Two and a half seconds at 0.2 per second give 0.5, less one frame.
            Assert.InRange(Crank.CurrentOutput, 0.45f, 0.5f);
            Tw.StepSeconds(0.4f);
            // The charge drains at about 1 per second, so 0.4 seconds take it from about 0.49 to
            // 0.09. The next 0.2 seconds would take it below zero, but it stops there.
            Assert.InRange(Crank.CurrentOutput, 0.05f, 0.1f);
            Tw.StepSeconds(0.2f);
            Assert.Equal(0f, Crank.CurrentOutput);
            Assert.False(SparksGoing());
            Assert.False(sparkRenderer.Enabled || glows.Any(g => g.Enabled));
            Assert.Equal(0f, sparkLight.Intensity);
            Assert.Empty(events);
        });
        Tw.Step("five seconds at full speed charge it fully; let go, it is solved once and holds the charge", () =>
        {
            // One extra frame makes up for the first, which does not charge, and the other carries
            // the sum just past 1. An output of exactly 1 then shows that the charge is capped.
            Spin(1080f, 5f + 2 * Frame);
            Assert.Equal(1f, Crank.CurrentOutput);
            Assert.True(SparksGoing());
            Assert.Equal(1f, Crank.ChargeSource!.Volume);
            Assert.Equal(1f, needle.CurrentTarget);
            face.Release();
            Tw.StepSeconds(2f);
            // Two seconds would be enough to drain a charge that is not held.
            Assert.Equal(1f, Crank.CurrentOutput);
            Assert.True(SparksGoing());
            Assert.Contains(Tw.World.Audio.Log, e => e.Kind == AudioLogKind.Play && e.Clip == crackle);
            Assert.Equal(["solved"], events);
        });
        Tw.Step("discharged, it drains in a second even from full, then charges again", () =>
        {
            Crank.Discharge();
            Tw.StepSeconds(0.5f);
            Assert.InRange(Crank.CurrentOutput, 0.45f, 0.55f);
            Tw.StepSeconds(0.55f);
            Assert.Equal(0f, Crank.CurrentOutput);
            Assert.False(Crank.Discharging);
            Assert.False(SparksGoing());
            Spin(1080f, 1f);
            // Charging again at the usual rate of 0.2 per second shows that nothing of the
            // discharge is left over.
            Assert.Equal(0.2f, Crank.CurrentOutput, 0.01f);
            face.Release();
        });
        Tw.Step("restricting it again marks it unsolved", () =>
        {
            Crank.SetRestricted(true);
            Assert.Equal(["solved", "unsolved"], events);
            Assert.False(Crank.IsSolved());
        });
        AssertQuiet();
    }

    [Fact]
    public void A_discharging_crank_drains_while_it_is_spun_and_charges_again_once_empty()
    {
        Load(restricted: false);
        Spin(1080f, 2f);
        Crank.Discharge();
        // The finger goes on from 2160, where Spin left it, at the same 36 degrees per frame. Nine
        // frames drain 0.3 of the roughly 0.4 charged, and the spinning adds nothing.
        face.Sweep(2160f, 2160f + 324f, 9);
        Assert.Equal(0.1f, Crank.CurrentOutput, 0.01f);
        Assert.True(Crank.Discharging);
        face.Sweep(2484f, 2484f + 1080f, 30);
        Assert.False(Crank.Discharging);
        // The remaining 0.1 takes about a tenth of a second to drain; the other 0.9 seconds charge
        // at 0.2 per second, which gives about 0.18.
        Assert.InRange(Crank.CurrentOutput, 0.15f, 0.2f);
        face.Release();
        AssertQuiet();
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(2.5f, false)]
    public void A_crank_saved_full_comes_back_full_with_its_sparks_and_needle_and_one_saved_half_full_comes_back_empty(float seconds, bool full)
    {
        Load(restricted: false);
        Spin(1080f, seconds + 2 * Frame);
        // Saved while the finger is still down, since a half charge would start to drain on
        // release.
        sw.SaveAndWait(0);
        face.Release();

        // The new crank starts out restricted, the opposite of the saved one, so finding it
        // unrestricted later shows that the value came from the save.
        Load(restricted: true);
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.False(Crank.Restricted);
        Assert.Equal(full ? 1f : 0f, Crank.CurrentOutput);
        Assert.Equal(full, SparksGoing());
        Assert.Equal(full ? 1f : 0f, needle.CurrentTarget);
        Assert.False(Crank.IsSolved());
        // Loading a full charge must not count as solving the crank again.
        Assert.Empty(events);
        AssertQuiet();
    }
}
