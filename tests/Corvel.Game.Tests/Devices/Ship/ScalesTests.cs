using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The round table's balance beam, "Ship_Scales_Beam", in a level of its own, with a creaking loop. Nothing on it
/// is touched: the round-table graph puts each placed weight on a pan, as these tests do.
/// </summary>
public sealed class ScalesTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip creak = new("Creak", 1f);

    public ScalesTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private Scales Load()
    {
        Scales scales = null!;
        sw.LoadLevel("Ship", b => scales = b.Add<Scales>(b.Object("Ship_Scales_Beam", new Vector3(2f, 1f, 0f)), s => s.RotateAudio = creak));
        return scales;
    }

    /// <summary>Places the weights one a second, as "L8" or "R29", the way the graph's placements do.</summary>
    private void Place(Scales scales, string placements)
    {
        foreach (var p in placements.Split(' '))
        {
            var weight = float.Parse(p[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (p[0] == 'L') scales.AddWeightToLeftScale(weight);
            else scales.AddWeightToRightScale(weight);
            Tw.StepSeconds(1f);
        }
    }

    private static void AssertTilted(Scales scales, float degrees)
    {
        Assert.Equal(degrees, scales.CurrentAngleOffset, 0.05f);
        Assert.True(Quaternion.Angle(scales.Transform.LocalRotation, Quaternion.AngleAxis(scales.CurrentAngleOffset, Vector3.Forward)) < 0.01f);
    }

    [Theory]
    [InlineData("L8", -2.4f, false)]
    // The round table's six placements: 36 on each pan.
    [InlineData("L8 R7 L10 L17 R29 L1", 0f, false)]
    // A tilt of 18 lies past the limit: the beam hits it, bounces back and comes to rest against it.
    [InlineData("R60", 15f, true)]
    public void The_beam_swings_towards_the_heavier_pan_and_settles_at_the_tilt_the_difference_gives_within_its_limit(string placements, float restsAt, bool bounces)
    {
        var scales = Load();
        var bounced = false;
        var probe = Tw.Create<Level.FrameProbe>("Probe");
        probe.Check = () => bounced |= scales.CurrentAngleOffset == scales.AngleLimit && scales.AngularVelocity < 0f;

        Place(scales, placements);
        Tw.StepSeconds(12f);

        AssertTilted(scales, restsAt);
        Assert.Equal(0f, scales.AngularVelocity, 0.05f);
        Assert.Equal(bounces, bounced);
        Assert.InRange(scales.CurrentAngleOffset, -scales.AngleLimit, scales.AngleLimit);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_beam_creaks_while_it_swings_faster_than_a_degree_a_second_louder_the_faster_and_falls_silent_at_rest()
    {
        var scales = Load();
        var loudest = 0f;
        var probe = Tw.Create<Level.FrameProbe>("Probe");
        probe.Check = () =>
        {
            var source = scales.RotateAudioSource!;
            var speed = MathF.Abs(scales.AngularVelocity);
            Assert.Equal(speed > scales.MinVelocityForAudio, source.IsPlaying);
            if (source.IsPlaying) Assert.Equal(MathF.Min(1f, MathF.Max(speed, 1f) / 9f), source.Volume, 0.0001f);
            loudest = MathF.Max(loudest, source.Volume);
        };
        scales.AddWeightToRightScale(60f);
        Tw.StepSeconds(12f);
        Assert.True(loudest > 0.3f, "the beam creaked");
        Assert.False(scales.RotateAudioSource!.IsPlaying);
        Assert.Equal(0f, scales.RotateAudioSource.Volume);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swinging_beam_comes_back_from_the_slot_file_mid_swing_and_swings_on_and_a_damaged_record_leaves_it_as_the_scene_has_it(bool damaged)
    {
        var scales = Load();
        scales.AddWeightToLeftScale(8f);
        Tw.StepSeconds(0.5f);
        var (tilt, speed) = (scales.CurrentAngleOffset, scales.AngularVelocity);
        Assert.True(speed < -0.1f, "the beam is mid-swing");
        if (damaged) scales.CurrentAngleOffset = float.NaN;
        sw.SaveAndWait(0);
        // The frame that handed the save over swung the beam on once more.
        if (!damaged) (tilt, speed) = (scales.CurrentAngleOffset, scales.AngularVelocity);

        var fresh = Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        if (damaged)
        {
            Assert.Contains(Tw.Warnings, w => w.Contains("Scales Ship_Scales_Beam loaded a position, weight or tilt that is not a finite number"));
            Assert.Equal((0f, 0f), (fresh.LeftWeight, fresh.CurrentAngleOffset));
            return;
        }

        Assert.Equal((8f, 0f), (fresh.LeftWeight, fresh.RightWeight));
        Assert.Equal(new Vector3(2f, 1f, 0f), fresh.Transform.Position);
        Assert.Equal((tilt, speed), (fresh.CurrentAngleOffset, fresh.AngularVelocity));
        Tw.StepSeconds(12f);
        AssertTilted(fresh, -2.4f);
        Assert.Empty(Tw.Errors);
    }
}
