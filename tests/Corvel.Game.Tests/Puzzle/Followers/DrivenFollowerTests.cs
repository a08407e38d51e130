/*
 * Checks parts whose pose follows another part, turning a rotor's turn, a transform's angle or a
 * slide into a turn, a shift or a clip time. The rotor on the face, turned by the mouse or set
 * with Place, drives several tests; others use a plain object or a slider. Follower makes the part
 * under test at a start pose of its own and runs a frame, so it has started before the driver
 * moves. Results are then measured from that start pose, with Turned for angles and the local
 * position for shifts.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Followers;

public sealed class DrivenFollowerTests : WorldTest
{
    private readonly RotorFace<StepRotor> face;

    // In the editor on Windows, where assertions with a context object are reported; the mouse plays there.
    public DrivenFollowerTests() : base(o => o.Platform = RuntimePlatform.WindowsEditor) => face = RotorFace<StepRotor>.Load(Tw, pointer: PointerKind.Mouse);

    private StepRotor Driver => face.Rotor;

    /// <summary>A follower on its own object beside the driver's face, set up and started.</summary>
    private T Follower<T>(Action<T>? configure = null) where T : SceneComponent
    {
        var follower = Tw.Create<T>(typeof(T).Name);
        // A start pose away from zero shows whether a follower adds to where it started or
        // overwrites it; expected positions count from (1, 2, 3).
        follower.Transform.LocalRotation = Quaternion.AngleAxis(20f, Vector3.Up);
        follower.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        configure?.Invoke(follower);
        // Runs after configure, so what a test sets there is in place for the first frame. What it
        // sets on the returned follower comes after the start.
        Tw.Step();
        return follower;
    }

    /// <summary>How far the follower has turned about its own axis from its start rotation, in degrees, -180..180.</summary>
    private static float Turned(SceneComponent follower, Vector3 axis) =>
        KLMath.GetRotationAroundAxis(Quaternion.Inverse(Quaternion.AngleAxis(20f, Vector3.Up)) * follower.Transform.LocalRotation, axis);

    [Fact]
    public void Followers_of_a_dial_turned_two_full_turns_and_30_degrees_by_a_finger_follow_the_whole_750_degrees()
    {
        var plain = Follower<DrivenRotation>(f => (f.Driver, f.DrivenRotateAxis) = (Driver, DrivenRotation.Axis.Z));
        var geared = Follower<DrivenRotationScaled>(f => (f.Driver, f.DrivenRotateAxis, f.Scale) = (Driver, DrivenRotation.Axis.Z, 0.25f));
        var bolt = Follower<RotationDrivenTranslation>(f => (f.Driver, f.RotationForMaxTranslation, f.MaxTranslationDist) = (Driver, 1000f, 2f));
        var worst = 0f;
        var probe = Tw.Create<FrameProbe>("Probe");
        // Compared as a difference of angles, since Turned wraps: a quarter of 750 is 187.5
        // degrees, which it reads as -172.5. Keeping the worst frame catches a jump in the middle
        // of the sweep that the end pose would hide.
        probe.Check = () => worst = MathF.Max(worst,
            MathF.Abs(FloatMath.DeltaAngle(Driver.GetAbsoluteRotation() * 0.25f, Turned(geared, Vector3.Forward))));

        face.Press(0f);
        face.Sweep(0f, 750f, 75);
        // The finger is held at 750 degrees for ten more moves, so the dial can settle there
        // before the release.
        for (var i = 0; i < 10; i++) face.MoveTo(750f);
        face.Release();

        Assert.Equal(750f, Driver.GetAbsoluteRotation(), 0);
        Assert.Equal(2, Driver.NumFullRotations);
        Assert.True(worst < 0.01f, $"the geared follower strayed {worst} degrees from a quarter of the dial's angle");
        Assert.Equal(187.5f, KLMath.WrapAngle0To360(Turned(geared, Vector3.Forward)), 0);
        // The plain follower's pose shows what is left after two full turns: 750 - 720 = 30.
        Assert.Equal(30f, Turned(plain, Vector3.Forward), 0);
        // 750 of the 1000 degrees for full travel gives 0.75 * 2 = 1.5 units.
        Assert.Equal(1.5f, (bolt.Transform.LocalPosition - new Vector3(1f, 2f, 3f)).Magnitude, 2);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(400f, 0, 180f, 1f)]
    [InlineData(-180f, 0, -90f, 0.5f)]
    [InlineData(180f, 0, 90f, 0.5f)]
    [InlineData(30f, 2, 180f, 1f)]
    public void The_clamped_gear_stops_at_its_limit_and_the_rotation_driven_bolt_moves_the_same_either_way_round(
        float rotation, int fullTurns, float clamped, float boltShare)
    {
        var gear = Follower<DrivenRotationScaledClamped>(f => (f.DrivenRotateAxis, f.Scale) = (DrivenRotation.Axis.Y, 0.5f));
        var bolt = Follower<RotationDrivenTranslation>();
        // The drivers are set only now, after both followers have run a frame without one, and
        // they must still pick it up.
        gear.Driver = Driver;
        bolt.Driver = Driver;
        // A negative angle is given as a positive one with a turn fewer: -180 becomes 180 with -1
        // full turns. The row of 30 with 2 turns stands for 750 degrees, which halves to 375 and
        // is clamped to 180.
        Driver.Place(rotation < 0f ? rotation + 360f : rotation, rotation < 0f ? fullTurns - 1 : fullTurns);
        Tw.Step();
        var turned = Turned(gear, Vector3.Up);
        // Half a turn either way is one pose.
        if (MathF.Abs(clamped) == 180f) Assert.Equal(180f, MathF.Abs(turned), 1);
        else Assert.Equal(clamped, turned, 1);
        // The bolt rises from its start height of 2, and by the same half unit for 180 and for
        // -180.
        Assert.Equal(boltShare, bolt.Transform.LocalPosition.y - 2f, 3);
    }

    [Theory]
    [InlineData(45f, 1f)]
    [InlineData(40f, 0.75f)]
    [InlineData(50f, 0.75f)]
    [InlineData(25f, 0f)]
    [InlineData(65f, 0f)]
    public void A_deflected_flap_tilts_fully_at_the_drivers_angle_and_fades_out_over_the_range(float driverAngle, float share)
    {
        var lever = Tw.Create("Lever").Transform;
        var flap = Follower<DrivenRotationDeflect>(f =>
        {
            (f.Driver, f.DriverRotateAxis, f.DrivenRotateAxis) = (lever, DrivenRotationDeflect.Axis.Z, DrivenRotationDeflect.Axis.X);
            (f.DriverMaxDeflection, f.DriverDeflectionRange, f.DrivenDeflectionAngle) = (45f, 20f, 30f);
        });
        lever.LocalRotation = Quaternion.AngleAxis(driverAngle, Vector3.Forward);
        Tw.Step();
        // The share falls evenly with the distance from 45 degrees: 40 is 5 of the 20 away, so 1 -
        // 5 / 20 = 0.75 and the flap tilts 22.5 degrees. At 25 and 65 the whole range is used up.
        Assert.Equal(30f * share, Turned(flap, Vector3.Right), 2);
    }

    [Fact]
    public void Translation_driven_followers_take_the_distance_moved_whichever_way_and_the_relative_follower_copies_the_pose_across_roots()
    {
        var carriage = Tw.Create("Carriage");
        var item = carriage.AddComponent<TapItem>();
        var wheel = Follower<TranslationDrivenRotation>(f => (f.Driver, f.RotateAxis, f.TranslateToRotateScale) = (carriage.Transform, Vector3.Right, 90f));
        var arm = Follower<TranslationDrivenTranslation>(f => (f.Driver, f.TranslationScale) = (item, 2f));
        var copy = Follower<DrivenRelativeTransform>();
        var driverRoot = Tw.Create("DriverRoot").Transform;
        driverRoot.Position = new Vector3(5f, 0f, 0f);
        var localRoot = Tw.Create("LocalRoot").Transform;
        localRoot.SetPositionAndRotation(new Vector3(0f, 10f, 0f), Quaternion.AngleAxis(90f, Vector3.Up));
        (copy.Driver, copy.DriverRoot, copy.LocalRoot) = (carriage.Transform, driverRoot, localRoot);

        // The second place is 1 unit from the first but again 0.5 from the start. Followers that
        // added up the path would reach 1.5 units, which is 135 degrees for the wheel.
        foreach (var x in new[] { 0.5f, -0.5f })
        {
            carriage.Transform.Position = new Vector3(x, 0f, 0f);
            Tw.Step();
            Assert.Equal(45f, Turned(wheel, Vector3.Right), 2);
            Assert.Equal(1f, arm.Transform.LocalPosition.y - 2f, 4);
        }
        // The carriage stands at -0.5 and its root at 5, so it is -5.5 along the root's x. The
        // same offset is taken inside the other root, which is raised and turned, so copying world
        // positions would not pass.
        Assert.True(KLMath.IsEqual(localRoot.TransformPoint(new Vector3(-5.5f, 0f, 0f)), copy.Transform.Position, 1e-4f));
        Assert.True(KLMath.IsEqual(localRoot.Rotation, copy.Transform.Rotation, 1e-4f));
    }

    [Fact]
    public void A_driven_slider_follows_the_notched_slider_from_its_start_either_way()
    {
        var notched = Tw.Create("Notched");
        var slider = notched.AddComponent<PuzzleItemNotchedSlider>();
        (slider.SlideAxis, slider.SlideLimit, slider.SolvedNotch) = (Vector3.Right, 0.9f, 20);
        // The slider runs along x and the followers along y, so it is the distance slid that
        // carries over, not the direction.
        var out_ = Follower<DrivenSlider>(f => (f.Driver, f.DrivenRotateAxis) = (slider, DrivenSlider.Axis.Y));
        var back = Follower<DrivenSlider>(f => (f.Driver, f.DrivenRotateAxis, f.NegateAxis) = (slider, DrivenSlider.Axis.Y, true));
        notched.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        Tw.Step();
        Assert.Equal(2.3f, out_.Transform.LocalPosition.y, 3);
        Assert.Equal(1.7f, back.Transform.LocalPosition.y, 3);
    }

    [Fact]
    public void A_point_orbiter_circles_where_it_started()
    {
        var orbiter = Follower<RotateAroundPoint>(f => (f.Radius, f.DegsPerSecond) = (2f, 90f));
        // The centre is the start position (1, 2, 3), so the orbit begins 2 units along x from it.
        // The tolerance leaves room for the movement of the first frame.
        Assert.True(KLMath.IsEqual(new Vector3(3f, 2f, 3f), orbiter.Transform.Position, 0.2f));
        Tw.StepSeconds(2f);
        // 2 seconds at 90 degrees a second is half a circle, which puts it on the far side of the
        // centre.
        Assert.True(KLMath.IsEqual(new Vector3(-1f, 2f, 3f), orbiter.Transform.Position, 0.2f));
        Assert.Equal(2f, (orbiter.Transform.Position - orbiter.CenterPos).Magnitude, 3);
    }

    [Fact]
    public void Followers_without_a_driver_stand_still_and_only_the_plain_rotation_follower_says_so()
    {
        var plain = Follower<DrivenRotation>();
        Follower<DrivenRotationScaled>();
        Follower<RotationDrivenTranslation>();
        var animated = Follower<RotationDrivenAnimation>(f => f.TargetAnimation = f.SceneObject.AddComponent<Animation>());
        // This one does get a driver; what it lacks is a clip, so it finds no animation state to
        // scrub.
        animated.Driver = Driver;
        Tw.Step();
        Assert.Null(animated.TargetAnimationState);
        Assert.All(Tw.Errors, e => Assert.Equal("DrivenRotation - Driver missing on DrivenRotation", e));
        // The check over all errors would pass on an empty list, so this makes sure the plain
        // follower spoke up. How often it does so is left open.
        Assert.NotEmpty(Tw.Errors);
        Assert.True(KLMath.IsEqual(Quaternion.AngleAxis(20f, Vector3.Up), plain.Transform.LocalRotation));
    }

    [Fact]
    public void A_wheel_scrubs_its_default_clip_to_the_time_its_angle_gives_and_holds_it_there()
    {
        var animated = Follower<RotationDrivenAnimation>(f =>
        {
            var animation = f.SceneObject.AddComponent<Animation>();
            animation.Clip = new AnimationClip("Crank") { Length = 10f };
            (f.TargetAnimation, f.DegreesPerSecondOfAnimation, f.AngleOffset) = (animation, 60f, 30f);
        });
        animated.Driver = Driver;
        Driver.Place(90f, 1);
        // Several frames run, so a clip that played on by itself would have left the expected
        // time.
        Tw.Step(3);
        var state = animated.TargetAnimationState!;
        // One full turn and 90 degrees is 450, plus the offset of 30 is 480, and at 60 degrees a
        // second that is 8 seconds into the 10-second clip. Speed 0 keeps it there although it
        // counts as playing.
        Assert.Equal((480f / 60f, 0f), (state.Time, state.Speed));
        Assert.True(animated.TargetAnimation!.IsAnyPlaying);
    }
}
