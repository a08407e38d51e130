/*
 * Checks the shared rotor behaviour through StepRotor, whose Place sets an angle and whose Spin
 * sets a speed without any touch. Tests of exact sums use PhysicsSteps, so one loop is one step of
 * 0.02 seconds; tests of dragging go through RotorFace, where a pointer move sets the speed and a
 * later physics step applies it. The angle is kept as a remainder in TotalRotation plus a count of
 * full turns, and GetAbsoluteRotation joins the two. Many tests compare that number with the pose
 * of the transform, because both must stay in agreement.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class PuzzleItemRotateBaseTests : WorldTest
{
    private RotorFace<StepRotor> Face(Action<StepRotor>? configure = null, PointerKind pointer = PointerKind.Touch) =>
        RotorFace<StepRotor>.Load(Tw, configure, pointer);

    /// <summary>Runs frames of exactly one physics step each.</summary>
    private void PhysicsSteps(int steps)
    {
        for (var i = 0; i < steps; i++) Tw.World.Step(Tw.Time.FixedDeltaTime);
    }

    private static float TurnOfPose(PuzzleItemRotateBase rotor)
    {
        // Taking the starting rotation out leaves the turn made since then, read about the forward
        // axis. It comes from the transform alone, so it can expose an angle that was counted but
        // not posed.
        var turn = rotor.Transform.LocalRotation * Quaternion.Inverse(rotor.InitialLocalRotation);
        return KLMath.GetRotationAroundAxis(turn, Vector3.Forward);
    }

    /// <summary>
    /// With 0.02 second steps: 500 is capped at 360 and turns 7.2. From 359, 2 degrees more wrap to
    /// 1 with one full turn; from 1, 3 degrees less wrap to 358 with minus one. From 89, a limited
    /// rotor moves only 1 degree to 90, so its speed becomes 1 / 0.02 = 50, and a second step at
    /// the limit leaves 0. A speed of 0.04 still turns 0.0008 and is then set to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, false, 1, 7.2f, 0, 360f)]
    [InlineData(359f, 100f, false, 1, 1f, 1, 100f)]
    [InlineData(1f, -150f, false, 1, 358f, -1, -150f)]
    [InlineData(89f, 100f, true, 1, 90f, 0, 50f)]
    [InlineData(89f, 100f, true, 2, 90f, 0, 0f)]
    [InlineData(10f, 0.04f, false, 1, 10.0008f, 0, 0f)]
    public void A_physics_step_clamps_turns_wraps_and_lands_on_limits(float start, float velocity, bool limited, int steps,
        float total, int turns, float velocityAfter)
    {
        var face = Face(r => r.Limited = limited);
        var rotor = face.Rotor;
        rotor.Place(start);
        rotor.Spin(velocity);
        PhysicsSteps(steps);

        Assert.Equal(total, rotor.TotalRotation, 3);
        Assert.Equal(turns, rotor.NumFullRotations);
        Assert.Equal(velocityAfter, rotor.AngularVelocity, 3);
        // The pose turns by what the step applied; the placed start angle was never posed.
        Assert.Equal(KLMath.WrapAngle0To360(rotor.GetAbsoluteRotation() - start), KLMath.WrapAngle0To360(TurnOfPose(rotor)), 2);
    }

    [Fact]
    public void A_resting_rotor_sleeps_after_just_over_a_second_and_a_touch_wakes_it_running_OnAwake_only_from_sleep()
    {
        var face = Face();
        var rotor = face.Rotor;
        Assert.False(rotor.Enabled);
        // Half a degree per second is slow enough to count as resting. Spin has already woken the
        // rotor, so the WakeUp that follows must not count a second wake.
        rotor.Spin(0.5f);
        rotor.WakeUp();
        Assert.Equal(1, rotor.Wakes);

        // 49 steps are 0.98 seconds, just short of the rest period; three more make 1.04 and put
        // it to sleep.
        PhysicsSteps(49);
        Assert.True(rotor.Enabled);
        PhysicsSteps(3);
        Assert.False(rotor.Enabled);
        Assert.Equal(1, rotor.Sleeps);
        var asleepAt = rotor.TotalRotation;
        PhysicsSteps(5);
        Assert.Equal(asleepAt, rotor.TotalRotation);

        face.Press(0f);
        Assert.True(rotor.Enabled);
        Assert.Equal(2, rotor.Wakes);
        face.Release();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void At_time_scale_0_nothing_turns_and_the_sleep_timer_stands()
    {
        var face = Face();
        var rotor = face.Rotor;
        // The slow speed keeps the sleep timer running, so there is a timer value that the pause
        // could wrongly advance.
        rotor.Spin(0.5f);
        PhysicsSteps(10);
        var (angle, timer) = (rotor.TotalRotation, rotor.SleepTimer);
        LevelBasics.Pause(Tw.World);
        // Three seconds is well beyond the rest period, so a timer that ignored the time scale
        // would have put the rotor to sleep.
        Tw.StepSeconds(3f);
        Assert.Equal((angle, timer), (rotor.TotalRotation, rotor.SleepTimer));
        Assert.True(rotor.Enabled);
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1f, 1)]
    public void The_limit_sound_plays_once_per_arrival_not_while_resting_and_not_again_within_its_delay(float delay, int expected)
    {
        var clunk = new AudioClip("Clunk", 0.1f);
        var face = Face(r => (r.Limited, r.HitLimitClip, r.HitLimitClipRepeatDelay) = (true, clunk, delay));
        var rotor = face.Rotor;
        int Clunks() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clunk);

        rotor.Place(80f);
        // Steps of 7.2 degrees go from 80 to 87.2 and then land on 90, so the arrival is in the
        // second of the three steps.
        rotor.Spin(360f);
        PhysicsSteps(3);
        Assert.Equal(90f, rotor.GetAbsoluteRotation(), 3);
        Assert.Equal(1, Clunks());

        // The rotor is pushed against the limit it already rests on, which is not a new arrival
        // and makes no sound.
        rotor.Spin(200f);
        PhysicsSteps(5);
        Assert.Equal(1, Clunks());

        // Moving back to 85 makes a second arrival possible. It comes seven steps, or 0.14
        // seconds, after the first: allowed with a delay of 0, silenced with a delay of 1.
        rotor.Place(85f);
        rotor.Spin(360f);
        PhysicsSteps(3);
        Assert.Equal(expected, Clunks());
    }

    /// <summary>
    /// Under Both the angle decides: 80 degrees scrolls and 30 rotates. The last two rows use the
    /// same angles with a fixed setting and get the opposite result, so the setting must win.
    /// </summary>
    [Theory]
    [InlineData(80f, PuzzleItemRotateBase.eInteractMode.Both, PuzzleItemRotateBase.InteractionMode.Scroll)]
    [InlineData(30f, PuzzleItemRotateBase.eInteractMode.Both, PuzzleItemRotateBase.InteractionMode.Rotate)]
    [InlineData(80f, PuzzleItemRotateBase.eInteractMode.SideOn, PuzzleItemRotateBase.InteractionMode.Rotate)]
    [InlineData(30f, PuzzleItemRotateBase.eInteractMode.FaceOn, PuzzleItemRotateBase.InteractionMode.Scroll)]
    public void A_touch_scrolls_or_rotates_by_the_cameras_angle_to_the_axis_unless_the_designer_chose(float degreesToCamera,
        PuzzleItemRotateBase.eInteractMode designed, PuzzleItemRotateBase.InteractionMode expected)
    {
        // The axis is tilted away from the z direction by the given angle; 0 would point it along
        // the camera's line of sight.
        var (sin, cos) = MathF.SinCos(degreesToCamera * FloatMath.Deg2Rad);
        var face = Face(r => (r.RotateAxis, r.InteractMode) = (new Vector3(sin, 0f, cos), designed));
        face.Press(0f);
        Assert.Equal(expected, face.Rotor.Mode);
        face.Release();
    }

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_finger_circling_the_rotor_turns_it_with_the_finger_in_the_physics_step(PointerKind pointer)
    {
        var face = Face(pointer: pointer);
        var rotor = face.Rotor;
        face.Press(0f);
        face.Sweep(0f, 60f, 15);
        for (var i = 0; i < 10; i++) face.MoveTo(60f);

        // A frame too short for a physics step does not turn it, however fast the finger asks.
        face.MoveTo(70f);
        var before = rotor.TotalRotation;
        // Feed passes on the pointer position without running a frame, so the next line can choose
        // a frame of 0.001 seconds, too short for a physics step of 0.02. The speed is set but the
        // angle stays.
        face.Feed(face.PointAt(80f));
        Tw.World.Step(0.001f);
        Assert.NotEqual(0f, rotor.AngularVelocity);
        Assert.Equal(before, rotor.TotalRotation);

        for (var i = 0; i < 10; i++) face.MoveTo(60f);
        face.Release();
        Assert.Equal(60f, rotor.GetAbsoluteRotation(), 0);
        face.Level.AssertNoTouchesLeft();
        Assert.Equal(0, face.Rotor.TouchInt!.GetNumTouches());
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_finger_more_than_90_degrees_from_the_grab_point_asks_for_a_90_degree_turn_then_the_step_clamps_it()
    {
        var face = Face();
        var rotor = face.Rotor;
        face.Press(0f);
        face.MoveTo(150f);
        // The finger is 150 degrees away but the request stops at 90, to be covered in a thirtieth
        // of a second: 2700 degrees per second.
        Assert.Equal(90f * 30f, rotor.AngularVelocity, 0);
        Tw.World.Step(Tw.Time.FixedDeltaTime);
        // The step then caps the speed, so the applied turn is 360 * 0.02 = 7.2 degrees.
        Assert.Equal(rotor.MaxAngularVelocity * Tw.Time.FixedDeltaTime, rotor.ActualAngularVelocityAppliedThisFrame, 4);
        face.Release();
    }

    [Fact]
    public void A_side_on_rotor_scrolls_against_the_drag_by_the_swept_distance_over_the_grab_radius()
    {
        // An upward axis is side-on to the camera, which selects scrolling. The cube's half width
        // of 1 sets the grab radius.
        var face = Face(r =>
        {
            r.RotateAxis = Vector3.Up;
            r.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 2f, 2f);
        });
        var rotor = face.Rotor;
        var from = face.Centre;
        var to = from + new Vector2(100f, 0f);
        face.PressPixel(from);
        Assert.Equal(PuzzleItemRotateBase.InteractionMode.Scroll, rotor.Mode);
        for (var i = 1; i <= 15; i++) face.MoveToPixel(Vector2.Lerp(from, to, i / 15f));
        for (var i = 0; i < 5; i++) face.MoveToPixel(to);
        face.Release();

        // The drag plane faces the camera through the grab point, 1 unit from the axis.
        var camera = Tw.World.Cameras.Main!;
        var plane = new Plane(Vector3.Back, rotor.TouchPlaneRotateCenterWorld);
        float Hit(Vector2 pixel)
        {
            var ray = camera.ScreenPointToRay(pixel);
            plane.Raycast(ray, out var enter);
            return ray.GetPoint(enter).x;
        }
        // Arc length over a radius of 1 is the angle in radians, hence the plain conversion to
        // degrees. The minus sign is there because the rotor turns against the drag.
        var expected = -(Hit(to) - Hit(from)) * FloatMath.Rad2Deg;
        Assert.InRange(rotor.GetAbsoluteRotation(), expected - 1.5f, expected + 1.5f);
        // If the expected turn were near 0, a rotor that never moved would pass the range check
        // above.
        Assert.True(expected < -15f);
    }

    [Fact]
    public void The_same_scripted_drag_twice_gives_bit_identical_angles()
    {
        static List<float> Run()
        {
            using var tw = new TestWorld();
            var face = RotorFace<StepRotor>.Load(tw);
            var angles = new List<float>();
            face.Press(10f);
            for (var i = 1; i <= 40; i++)
            {
                // The sine takes the finger out to about 180 and back past its start to below
                // -140, so the runs cover both directions and speeds that hit the cap.
                face.MoveTo(10f + 170f * MathF.Sin(i * 0.11f));
                angles.Add(face.Rotor.GetAbsoluteRotation());
            }
            face.Release();
            angles.Add(face.Rotor.GetAbsoluteRotation());
            return angles;
        }

        var first = Run();
        var second = Run();
        // Comparing bits rather than rounded values lets even the smallest drift between the two
        // worlds fail the test.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
        Assert.True(first.Max() - first.Min() > 90f);
    }

    [Fact]
    public void Drags_that_give_no_finite_speed_leave_the_rotor_still_with_one_line_each_and_it_turns_again_after()
    {
        var face = Face();
        var rotor = face.Rotor;
        face.Press(0f);
        face.Sweep(0f, 20f, 5);
        face.MoveToPixel(new Vector2(float.NaN, float.NaN));
        face.MoveToPixel(new Vector2(float.PositiveInfinity, 3f));

        // Frames of no time: the drag has no speed to give. The level's controller sets the scale back each frame.
        Tw.Time.TimeScale = 0f;
        face.MoveTo(40f);
        Tw.Time.TimeScale = 0f;
        face.MoveTo(45f);
        Assert.Equal(0f, rotor.AngularVelocity);
        face.Sweep(45f, 60f, 5);
        for (var i = 0; i < 10; i++) face.MoveTo(60f);
        face.Release();

        // The finger moved from 20 to 45 while the rotor stood still, yet it ends at the finger's
        // 60, so the missed turn is made up.
        Assert.Equal(60f, rotor.GetAbsoluteRotation(), 0);
        Assert.Single(Tw.Warnings, w => w == "Ignoring touch moves to a point that is not a finite number: (NaN, NaN)");
        // Two frames without time passed, but the warning appears once.
        Assert.Single(Tw.Warnings, w => w == "Drag on rotor Rotor gave no finite turning speed; the rotor holds still");
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Saving_a_NaN_angle_writes_0_and_loading_one_reads_0_both_reported()
    {
        var face = Face();
        var rotor = face.Rotor;
        rotor.Place(float.NaN);
        var record = (PuzzleItemRotateBase.PuzzleItemRotateSaveData)rotor.CreateSaveData();
        rotor.SaveData(record);
        Assert.Equal(0f, record.Rotation);

        record.Rotation = float.NaN;
        record.NumFullRotations = 2;
        rotor.LoadData(record, 0);
        // Only the remainder is replaced by 0. The two full turns are kept, which gives 720.
        Assert.Equal((0f, 2, 720f), (rotor.TotalRotation, rotor.NumFullRotations, rotor.GetAbsoluteRotation()));
        Assert.Equal(["NaN TotalRotation when saving RotateItemBase", "NaN data.Rotation when Loading RotateItemBase"], Tw.Errors);
    }

    [Fact]
    public void Loading_poses_the_rotor_from_its_start_pose_plus_the_remainder_and_stops_it()
    {
        var face = Face();
        var rotor = face.Rotor;
        rotor.Spin(200f);
        // Seven steps at 200 turn the rotor 28 degrees and leave it moving. Loading must therefore
        // discard both the pose and the speed, not add to them.
        PhysicsSteps(7);
        var record = (PuzzleItemRotateBase.PuzzleItemRotateSaveData)rotor.CreateSaveData();
        rotor.SaveData(record);
        (record.Rotation, record.NumFullRotations) = (30f, 2);

        rotor.LoadData(record, 0);
        Assert.Equal((0f, 750f), (rotor.AngularVelocity, rotor.GetAbsoluteRotation()));
        Assert.Equal(30f, TurnOfPose(rotor), 3);
        // Any speed left over from before the load would show here as a change from 750.
        PhysicsSteps(3);
        Assert.Equal(750f, rotor.GetAbsoluteRotation());
    }

    [Fact]
    public void A_rotor_hinged_off_its_centre_swings_round_the_hinge_and_ResetRotation_puts_it_back_where_it_started()
    {
        Transform hinge = null!;
        var face = RotorFace<StepRotor>.Load(Tw, build: obj =>
        {
            var pivot = Tw.Create("Hinge", obj.Transform.Parent!.SceneObject);
            pivot.Transform.LocalPosition = obj.Transform.LocalPosition + new Vector3(1f, 0f, 0f);
            // Build stores the hinge before configure hands it to the rotor.
            hinge = pivot.Transform;
        }, configure: r => r.RotateAround = hinge);
        var rotor = face.Rotor;
        var start = rotor.Transform.Position;
        rotor.Spin(90f);
        PhysicsSteps(50);
        Assert.Equal(90f, rotor.GetAbsoluteRotation(), 2);
        // The rotor starts one unit to the left of the hinge. A quarter turn, 50 steps of 1.8
        // degrees, swings it to one unit below.
        Assert.Equal(hinge.Position + new Vector3(0f, -1f, 0f), rotor.Transform.Position, new Vector3Near(1e-3f));

        rotor.ResetRotation();
        Assert.Equal(start, rotor.Transform.Position);
        Assert.Equal(rotor.InitialLocalRotation, rotor.Transform.LocalRotation);
        Assert.Equal(0f, rotor.GetAbsoluteRotation());
    }

    /// <summary>
    /// From the right-hand point, straight up is 90 degrees and down to the right is -45. The third
    /// target is about 169 degrees away and is cut to 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(1f, -1f, -45f)]
    [InlineData(-1f, 0.2f, 90f)]
    public void Turning_a_point_to_a_point_turns_the_rotor_by_the_angle_between_them_at_most_90_degrees(float x, float y, float turned)
    {
        var rotor = Face().Rotor;
        var centre = rotor.Transform.Position;
        rotor.RotatePointToPoint(centre + Vector3.Right, centre + new Vector3(x, y, 0f));
        // TotalRotation stays between 0 and 360, so -45 is held as 315 and is brought back to a
        // signed angle here.
        Assert.Equal(turned, rotor.TotalRotation > 180f ? rotor.TotalRotation - 360f : rotor.TotalRotation, 3);
        Assert.Equal(turned, TurnOfPose(rotor), 2);
    }

    [Fact]
    public void Solving_a_contact_wakes_both_rotors_and_brings_both_contact_points_to_their_midpoint()
    {
        StepRotor other = null!;
        var face = RotorFace<StepRotor>.Load(Tw, build: obj =>
        {
            other = Tw.Create<StepRotor>("Other", obj.Transform.Parent!.SceneObject);
            other.Transform.LocalPosition = obj.Transform.LocalPosition + new Vector3(2f, 0f, 0f);
        });
        var rotor = face.Rotor;
        var (a, b) = (rotor.Transform.Position, other.Transform.Position);
        var onThis = a + new Vector3(1f, 0.1f, 0f);
        var onOther = b + new Vector3(-1f, -0.1f, 0f);
        // The contact points lie 0.1 above and 0.1 below the line between the centres, so their
        // midpoint is on it. Each rotor has to turn about 5.7 degrees clockwise, though the call
        // is made on only one.
        rotor.SolveContact(other, onThis, onOther, Vector3.Left);

        Assert.True(rotor.Enabled && other.Enabled);
        var middle = (onThis + onOther) * 0.5f;
        foreach (var (turned, centre, point) in new[] { (rotor, a, onThis), (other, b, onOther) })
        {
            var carried = Quaternion.AngleAxis(turned.TotalRotation, Vector3.Forward) * (point - centre);
            // A zero cross product means the two directions are parallel. Positions are not
            // compared, because a contact point is about 1.005 from its centre and the midpoint
            // exactly 1.
            Assert.Equal(0f, Vector3.Cross((middle - centre).Normalized, carried.Normalized).Magnitude, 4);
            Assert.Equal(KLMath.WrapAngle0To360(turned.TotalRotation), KLMath.WrapAngle0To360(TurnOfPose(turned)), 2);
        }
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
