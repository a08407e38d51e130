/*
 * Runs a LabCabinetGears train frame by frame and checks its speed curve and how far each gear
 * turns. Train builds the gears and steps once, after which the component is disabled until
 * Animate is called. Run takes Enabled as the sign that the train is still moving, so Animate has
 * to come first, or Run returns zeros at once.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>A train of three gears of 20, 10 and 40 teeth, each on its own object, turning about their z axes.</summary>
public sealed class LabCabinetGearsTests : WorldTest
{
    /// <summary>
    /// With these counts the second gear turns 20 / 10 = 2 times as far as the first, the other
    /// way, and the third 20 / 40 = 0.5 times as far, the same way as the first.
    /// </summary>
    private static readonly int[] Teeth = [20, 10, 40];

    private LabCabinetGears Train(out Transform[] cogs)
    {
        var gears = Tw.Create<LabCabinetGears>("Gears");
        cogs = Teeth.Select(t => Tw.Create("Cog" + t, gears.SceneObject).Transform).ToArray();
        gears.OrderedCogs = cogs.Select((c, i) => new LabCabinetGears.CogInfo { Cog = c, NumTeeth = Teeth[i] }).ToList();
        Tw.Step();
        return gears;
    }

    /// <summary>Runs frames until the train stops, adding up each gear's turn, frame by frame.</summary>
    private float[] Run(LabCabinetGears gears, Transform[] cogs, List<float>? speeds = null)
    {
        var turned = new float[cogs.Length];
        var frames = 0;
        // The cap of 300 frames ends the loop if the train fails to stop; a full run takes about
        // 120.
        while (gears.Enabled && frames++ < 300)
        {
            // The turn is summed from small per-frame differences because a single start-to-end
            // comparison cannot tell three whole turns, the first gear's 1080 degrees, from none.
            var before = cogs.Select(c => c.LocalRotation).ToArray();
            Tw.Step();
            speeds?.Add(gears.CurrentSpeed);
            for (var k = 0; k < cogs.Length; k++)
                turned[k] += KLMath.GetRotationAroundAxis(cogs[k].LocalRotation * Quaternion.Inverse(before[k]), Vector3.Forward);
        }
        return turned;
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void A_run_eases_in_over_a_second_runs_two_at_full_speed_and_eases_out_each_gear_turning_by_the_teeth_before_it(bool forwards, float sign)
    {
        var gears = Train(out var cogs);
        Assert.False(gears.Enabled);
        var speeds = new List<float>();
        gears.Animate(forwards);
        var turned = Run(gears, cogs, speeds);

        // Three quarters of four seconds at 360 degrees a second, to within a frame's turn.
        Assert.Equal(sign * 1080f, turned[0], 15f);
        Assert.Equal(-2f * turned[0], turned[1], 0.5f);
        Assert.Equal(0.5f * turned[0], turned[2], 0.5f);
        Assert.InRange(speeds[0], 0f, 15f);
        // Frame 60 is about two seconds in, the middle of the full-speed stretch. The speed is
        // positive for both directions; only the turn carries the sign.
        Assert.Equal(360f, speeds[60]);
        // Takes the last entry but one, since the last was recorded in the frame that stopped the
        // train and is zero.
        Assert.InRange(speeds[^2], 0f, 15f);
        Assert.Equal(0f, gears.CurrentSpeed);
        Assert.InRange(speeds.Count, 119, 122);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Asked_again_while_running_the_train_starts_its_run_again_from_the_ease_in()
    {
        var gears = Train(out var cogs);
        gears.Animate(true);
        Tw.StepSeconds(2f);
        Assert.Equal(360f, gears.CurrentSpeed);
        gears.Animate(true);
        Tw.Step();
        Assert.InRange(gears.CurrentSpeed, 0f, 15f);
        var speeds = new List<float>();
        Run(gears, cogs, speeds);
        // One frame of the new run was already stepped by hand, so the range is one lower than for
        // a whole run.
        Assert.InRange(speeds.Count, 118, 121);
    }
}
