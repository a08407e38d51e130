using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>
/// The bell "Seance_Bell_Top" on a mechanism face, square on to the camera, turning between -40 and 40 degrees about
/// the axis away from the camera (counter-clockwise on screen positive), damped and without a pull of its own. Its
/// clapper "Clapper" hangs from the bell's pivot with its centre of mass 0.5 below, free to swing 15 degrees either
/// way of the bell; a strike sounds from 40 degrees per second of relative speed, at full volume from 400.
/// </summary>
public sealed class PuzzleItemBellTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip ding = new("Ding", 0.5f);
    private MechanismLevel level = null!;
    private PuzzleItemBell bell = null!;

    public PuzzleItemBellTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            var clapper = b.Object("Clapper", new Vector3(0f, 0.4f, -0.5f), face.SceneObject);
            var com = b.Object("ClapperCom", new Vector3(0f, -0.5f, 0f), clapper);
            bell = MechanismLevel.Item<PuzzleItemBell>(b, face, "Seance_Bell_Top", new Vector3(0f, 0.4f, -0.5f), bt =>
            {
                (bt.InteractMode, bt.MinAngle, bt.MaxAngle, bt.Damping) = (PuzzleItemRotateBase.eInteractMode.SideOn, -40f, 40f, 0.9f);
                (bt.Clapper, bt.ClapperCom, bt.ClapperRotationAxis) = (clapper.Transform, com.Transform, new Vector3(0f, 0f, 1f));
                (bt.MinClapperAngle, bt.MaxClapperAngle, bt.VelocityForDing, bt.VelocityForMaxDingVolume) = (-15f, 15f, 40f, 400f);
                bt.Dings.Add(ding);
            }, new Vector3(1.6f, 1.6f, 0.2f));
        }, sceneName: "Seance");
        sw.Saves.RegisterSavers();
    }

    /// <summary>A finger on the bell swinging it through each leg at <paramref name="degreesPerFrame"/>, held a moment at each turning point, then let go.</summary>
    private void Swing(float degreesPerFrame, params float[] legs) => FingerCircle.Turn(Tw, level.Pixel(bell), 90f, -90f, degreesPerFrame, 3, legs);

    private List<float> Dings() => Tw.World.Audio.Log.Where(e => e.Kind == AudioLogKind.Play && e.Clip == ding).Select(e => e.Volume).ToList();

    [Theory]
    // A hard swing: the clapper, left behind, meets the near side fast and rings the bell loudly.
    [InlineData(8f, true)]
    // A gentle one carries the clapper along and strikes silently.
    [InlineData(0.5f, false)]
    public void A_hard_swing_makes_the_clapper_ring_the_bell_and_a_gentle_one_does_not(float degreesPerFrame, bool rings)
    {
        Load();
        Swing(degreesPerFrame, 25f, -25f);

        var dings = Dings();
        Assert.Equal(rings, dings.Count > 0);
        if (rings) Assert.True(dings.Max() >= 0.3f, $"the loudest ding was at {dings.Max()}");
        Assert.All(dings, v => Assert.InRange(v, 0.1f, 1f));
        level.AssertQuiet();
    }

    [Theory]
    // The volume is the relative speed over 400, after the step's damping; too slow a strike is silent.
    [InlineData(200f, 0.45f, 0.5f)]
    [InlineData(800f, 1f, 1f)]
    [InlineData(30f, 0f, 0f)]
    public void A_strike_rings_by_its_speed_and_bounces_the_clapper_back_with_thirty_percent_of_it(float speed, float quietest, float loudest)
    {
        Load();
        bell.WakeUp();
        Tw.StepSeconds(0.3f);
        (bell.ClapperAngle, bell.ClapperAngularVelocity) = (15f, speed);
        bell.WakeUp();
        Tw.Step();

        var dings = Dings();
        Assert.Equal(loudest > 0f ? 1 : 0, dings.Count);
        Assert.All(dings, v => Assert.InRange(v, quietest, loudest));
        Assert.InRange(bell.ClapperAngularVelocity, -0.3f * speed - 2f, -0.3f * speed * 0.85f);
        level.AssertQuiet();
    }

    [Fact]
    public void Two_strikes_within_a_tenth_of_a_second_ring_once()
    {
        Load();
        bell.WakeUp();
        Tw.StepSeconds(0.3f);
        foreach (var wait in new[] { 0f, 0.05f, 0.2f })
        {
            Tw.StepSeconds(wait);
            (bell.ClapperAngle, bell.ClapperAngularVelocity) = (15f, 200f);
            bell.WakeUp();
            Tw.Step();
        }
        Assert.Equal(2, Dings().Count);
    }

    [Fact]
    public void A_clapper_still_swinging_keeps_the_resting_bell_running_until_it_settles()
    {
        Load();
        Swing(8f, 25f, -25f);
        Tw.StepSeconds(3f);
        Assert.True(MathF.Abs(bell.AngularVelocity) < 1f, $"the bell still turns at {bell.AngularVelocity}");
        Assert.True(bell.Enabled, "the bell sleeps with its clapper swinging");
        Assert.True(MathF.Abs(bell.ClapperAngularVelocity) > 0.0001f);
        var hangs = bell.ClapperRotateAroundPoint + Quaternion.AngleAxis(bell.ClapperAngle, Vector3.Forward) * new Vector3(0f, -0.5f, 0f);
        Assert.True(KLMath.IsEqual(hangs, bell.ClapperCom!.Position, 1e-3f), $"the clapper hangs at {bell.ClapperCom.Position}, not at its turn of {bell.ClapperAngle}");

        Assert.True(Tw.RunUntil(() => !bell.Enabled, 20f), "the bell never went to sleep");
        Assert.True(MathF.Abs(bell.ClapperAngularVelocity) <= 0.0001f);
        level.AssertQuiet();
    }

    [Fact]
    public void The_bell_comes_back_from_the_slot_file_at_its_turn_and_switched_off_as_the_level_left_it()
    {
        Load();
        Swing(4f, 20f);
        Tw.StepSeconds(2f);
        var turned = bell.GetAbsoluteRotation();
        Assert.InRange(turned, 10f, 40f);
        bell.Enabled = false;
        sw.SaveAndWait(0);

        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Assert.Equal(turned, bell.GetAbsoluteRotation(), 3);
        Assert.False(bell.Enabled);
        level.AssertQuiet();
    }

    [Fact]
    public void Reset_rotation_limits_measures_the_bells_limits_from_its_pose_of_the_moment()
    {
        Load();
        Swing(4f, 30f);
        Tw.StepSeconds(2f);
        var pose = bell.Transform.LocalRotation;
        bell.ResetRotationLimits();
        Assert.Equal((0f, 0), (bell.GetAbsoluteRotation(), bell.NumFullRotations));

        Swing(4f, 70f);
        Tw.StepSeconds(0.5f);
        Assert.Equal(40f, bell.GetAbsoluteRotation(), 2);
        Assert.True(KLMath.IsEqual(Quaternion.AngleAxis(40f, Vector3.Forward) * pose, bell.Transform.LocalRotation, 1e-3f));
        level.AssertQuiet();
    }
}
