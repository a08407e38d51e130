/*
 * Drives a camera rig with synthetic touches, target changes and cutscenes, and checks taps,
 * turning, zoom, flights and depth of field. Load builds the scene and leaves the rig resting on
 * target A; it must run before the fields are used, because it fills them. Press and Release then
 * feed one finger and advance the world by a chosen frame length, so a test sets touch ages and
 * gaps exactly. Results are read from the rig's state, its delegates and the dynamics object that
 * holds its pan and tilt speed.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// A rig that owns every touch (the touch manager sits on the rig's own object), looking at a target camera 5
/// units in front of a focus at the origin, with limits that leave the view free and a turn that dies away 99 %
/// a second. Half a second passes first, so the first tap is not taken for the second of a double tap.
/// </summary>
public sealed class CameraControllerTests : WorldTest
{
    private CameraController rig = null!;
    private ControlManagerBase manager = null!;
    private CameraLimitsRadial limits = null!;
    private Camera targetA = null!;
    private Camera targetB = null!;

    /// <summary>
    /// The order matters: the scene is built, one step lets its components start, and only then is
    /// the rig enabled and put on A without a flight. The closing half second is a single long
    /// step.
    /// </summary>
    private void Load(PointerKind pointer = PointerKind.Touch, float damping = 0.99f, bool depthOfField = false)
    {
        Tw.LoadScene(b =>
        {
            var rigObject = b.Object("Main Camera", new Vector3(0f, 0f, -5f));
            rigObject.Tag = Camera.MainCameraTag;
            b.Add<Camera>(rigObject);
            b.Add<TouchInterface>(rigObject);
            // The manager decides which input is heard, so a test that drags with the mouse must
            // ask for PointerKind.Mouse here.
            manager = pointer == PointerKind.Mouse ? b.Add<ControlManagerPC>(rigObject) : b.Add<ControlManagerIOS>(rigObject);
            rig = b.Add<CameraController>(rigObject, r => r.LerpFactor = 2f);
            if (depthOfField) b.Add<SimpleDofCircle>(rigObject);
            // The limits field holds A's limits; those of B are dropped, and tests that need them
            // fetch the component from targetB.
            targetA = AddTarget(b, "A", Vector3.Zero, damping, out limits);
            targetB = AddTarget(b, "B", new Vector3(10f, 0f, 0f), damping, out _);
        });
        Tw.Step();
        rig.SetEnabled(true);
        rig.SetTargetCameraInstant(targetA);
        Tw.World.Step(0.5f);
    }

    /// <summary>
    /// The camera's position is relative to its focus, so B, with its focus at x = 10, also stands
    /// 5 units from what it looks at. An AngleLimit of 0 means no limit.
    /// </summary>
    private static Camera AddTarget(SceneBuilder b, string name, Vector3 focus, float damping, out CameraLimitsRadial limits)
    {
        var focusObject = b.Object("Focus " + name, focus);
        var cameraObject = b.Object("Camera " + name, new Vector3(0f, 0f, -5f), focusObject);
        // A target only lends its pose and limits. Left disabled, it does not compete with the
        // rig's own camera, which is the enabled one in this scene.
        var camera = b.Add<Camera>(cameraObject, c => c.Enabled = false);
        limits = b.Add<CameraLimitsRadial>(cameraObject, l =>
        {
            l.AngleLimit = 0f;
            l.PanTiltDamping = damping;
        });
        return camera;
    }

    /// <summary>
    /// The touch begins inside this step, so the step's length does not count towards the age of
    /// the touch.
    /// </summary>
    private void Press(Vector2 point, float frame)
    {
        Tw.InputFeed.TouchDown(0, point);
        Tw.World.Step(frame);
    }

    /// <summary>
    /// The step runs before the end of the touch is judged, so its length is the age a touch gets
    /// when Release directly follows Press.
    /// </summary>
    private void Release(Vector2 point, float frame)
    {
        Tw.InputFeed.TouchUp(0, point);
        Tw.World.Step(frame);
    }

    /// <summary>
    /// The press frame of 0.125 s is not part of the age: with it, the 0.15 case would reach 0.275
    /// and fail. Exactly 0.2 is already too old. The finger also travels from (300, 300) to (600,
    /// 500), so distance does not spoil a tap.
    /// </summary>
    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.25f, false)]
    public void A_touch_is_a_tap_only_when_it_ends_younger_than_a_fifth_of_a_second(float age, bool tap)
    {
        Load();
        Press(new Vector2(300f, 300f), 0.125f);
        Release(new Vector2(600f, 500f), age);

        Assert.Equal(tap, rig.LastTapTime > 0.0);
    }

    /// <summary>
    /// The time between the two tap ends is gap + age: 0.25 + 0.125 = 0.375 counts, 0.25 + 0.15 =
    /// 0.4 does not, and 0.5 + 0.125 = 0.625 is far too late. Both ages stay under 0.2, so the
    /// second touch is a tap in each case and only the gap decides.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.125f, true)]
    [InlineData(0.25f, 0.15f, false)]
    [InlineData(0.5f, 0.125f, false)]
    public void A_tap_is_a_double_tap_only_when_it_ends_less_than_four_tenths_of_a_second_after_the_last(float gap, float age, bool doubleTap)
    {
        Load();
        var doubles = 0;
        rig.DoubleTapDelegateList += (_, _) => doubles++;
        Press(new Vector2(300f, 300f), 0.25f);
        Release(new Vector2(300f, 300f), 0.125f);
        Press(new Vector2(300f, 300f), gap);
        Release(new Vector2(300f, 300f), age);

        Assert.Equal(doubleTap ? 1 : 0, doubles);
    }

    [Fact]
    public void Three_quick_taps_make_two_double_taps_each_with_the_first_taps_ray()
    {
        Load();
        var rays = new List<Ray>();
        rig.DoubleTapDelegateList += (_, ray) => rays.Add(ray);
        var first = new Vector2(200f, 200f);
        // Taken before any tap, from the first point. The later taps land elsewhere, so a ray
        // rebuilt from the second or third point would not compare equal.
        var expected = Camera.Main!.ScreenPointToRay(first);
        foreach (var point in new[] { first, new Vector2(500f, 400f), new Vector2(800f, 600f) })
        {
            Press(point, 1f / 30f);
            Release(point, 1f / 30f);
        }

        Assert.Equal([expected, expected], rays);
    }

    /// <summary>
    /// The still time is frame × stillFrames: 0.05 × 2 and 0.1 × 1 give just 0.1 s and keep the
    /// speed, while 0.15 s and 0.2 s clear it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2, false)]
    [InlineData(0.05f, 3, true)]
    [InlineData(0.1f, 1, false)]
    [InlineData(0.1f, 2, true)]
    public void A_finger_held_still_for_more_than_a_tenth_of_a_second_has_no_speed(float frame, int stillFrames, bool stopped)
    {
        Load();
        Press(new Vector2(300f, 300f), frame);
        Tw.InputFeed.TouchMove(0, new Vector2(400f, 300f));
        Tw.World.Step(frame);
        var touch = manager.mTouchArray[0];
        // Speed is measured in screen widths per second: 100 of 1024 pixels in 0.05 s is about
        // 1.95, in 0.1 s about 0.98.
        Assert.Equal(100f / 1024f / frame, touch.velocity.x, 3);
        for (var i = 0; i < stillFrames; i++) Tw.World.Step(frame);

        Assert.Equal(stopped, touch.velocity == Vector2.Zero);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void A_flick_loses_ninety_nine_percent_of_its_turn_each_second_at_any_frame_rate_and_a_finger_stops_it(float frame)
    {
        Load();
        var dynamics = rig.CurrentLimitDynamics!;
        dynamics.PanVelocity = 100f;
        dynamics.TiltVelocity = -50f;
        // One second's worth of frames: 30, 60 or 4. A damping of 0.99 leaves a factor of 0.01 per
        // second, so a 0.25 s frame must multiply by 0.01^0.25, about 0.316: 100, 31.6, 10, 3.16,
        // 1.
        var frames = (int)MathF.Round(1f / frame);
        for (var i = 0; i < frames; i++) Tw.World.Step(frame);

        Assert.Equal(1f, dynamics.PanVelocity, 2);
        Assert.Equal(-0.5f, dynamics.TiltVelocity, 2);
        // Merely putting a finger down must zero both speeds exactly, not just damp them further.
        Press(new Vector2(500f, 400f), frame);
        Assert.Equal((0f, 0f), (dynamics.PanVelocity, dynamics.TiltVelocity));
    }

    [Fact]
    public void A_swipe_across_the_whole_width_in_one_second_pans_about_ninety_six_degrees_a_second()
    {
        // Without damping the speed of the drag survives its release, so it can be read afterwards
        // undiminished.
        Load(PointerKind.Mouse, damping: 0f);
        Tw.Drag(new Vector2(0f, 384f), new Vector2(1024f, 384f), frames: 30, PointerKind.Mouse);

        // 0.07 × 1024 pixels is 71.68, and the aspect ratio of 1024 / 768 raises it to about
        // 95.57. The drag is level, so the tilt stays at exactly 0.
        Assert.Equal(0.07f * 1024f * (1024f / 768f), rig.CurrentLimitDynamics!.PanVelocity, 2);
        Assert.Equal(0f, rig.CurrentLimitDynamics.TiltVelocity);
    }

    [Fact]
    public void Two_fingers_on_one_point_never_put_a_number_that_is_no_number_into_the_camera()
    {
        Load();
        var ratios = new List<float>();
        rig.ZoomDelegateList += (ratio, _, _) => ratios.Add(ratio);
        var feed = Tw.InputFeed;
        var centre = new Vector2(512f, 384f);
        void Fingers(float half)
        {
            feed.TouchMove(0, centre - new Vector2(half, 0f));
            feed.TouchMove(1, centre + new Vector2(half, 0f));
            Tw.Step();
            // One component that is not finite makes the squared length not finite too, so a
            // single test covers the whole vector.
            Assert.True(float.IsFinite(rig.CurrentZoomOffset.SqrMagnitude), "zoom offset");
            Assert.True(float.IsFinite(rig.Transform.Position.SqrMagnitude), "rig position");
        }

        feed.TouchDown(0, centre);
        feed.TouchDown(1, centre);
        Tw.Step();
        // Half the finger distance per frame. The fingers start on one point, spread, meet for two
        // frames and spread again, so a ratio would meet both a zero divisor and zero over zero.
        foreach (var half in new[] { 40f, 80f, 0f, 0f, 60f, 120f }) Fingers(half);

        Assert.True(rig.CurrentZoomOffset.Magnitude > 0f, "spreads from a single point still zoom");
        Assert.All(ratios, r => Assert.True(float.IsFinite(r)));
        feed.TouchUp(0, centre);
        feed.TouchUp(1, centre);
        Tw.Step();
        Assert.Empty(manager.mTouchArray);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void With_zoom_switched_off_a_spread_moves_nothing_but_is_still_reported()
    {
        Load();
        var ratios = new List<float>();
        rig.ZoomDelegateList += (ratio, _, _) => ratios.Add(ratio);
        CameraController.SetZoomEnabled(false);
        Tw.Pinch(new Vector2(512f, 384f), 100f, 400f, frames: 10);

        Assert.False(CameraController.IsZoomEnabled());
        Assert.Equal(Vector3.Zero, rig.CurrentZoomOffset);
        // The fingers go from 100 to 400 apart, a ratio of 4; the range leaves room for how the
        // steps sample the spread.
        Assert.InRange(ratios.Max(), 3.5f, 4.5f);
    }

    [Fact]
    public void A_new_transition_drops_the_pending_callback_uncalled_and_a_transition_never_ends_within_its_first_second()
    {
        Load();
        var calls = new List<string>();
        rig.SetTargetCamera(targetB, fast: true, () => calls.Add("B"));
        Tw.StepSeconds(0.5f);
        rig.SetTargetCamera(targetA, fast: true, () => calls.Add("A"));
        // Only 0.95 s have passed since the second call but 1.45 s since the first, so this also
        // shows that a new flight restarts the minimum time.
        Tw.StepSeconds(0.95f);
        Assert.Empty(calls);
        Assert.Equal(CameraController.TransState.LerpToNewTarget, rig.eTransState);

        Tw.Until("the rig is back on A", () => calls.Count > 0, 2f);
        // The extra frames give a late "B" or a repeated "A" the chance to show up before the list
        // is compared.
        Tw.Step(10);
        Assert.Equal(["A"], calls);
        Assert.Equal(CameraController.TransState.Interactive, rig.eTransState);
        Assert.Same(limits, rig.CurrentLimits);
    }

    [Fact]
    public void A_cutscene_camera_is_followed_while_it_plays_then_the_rig_hands_over_to_the_next_target_and_ends_once()
    {
        Load();
        var cutscene = Tw.Create<Cutscene>("Cutscene");
        // The curve lasts 10 s, far longer than the 1.5 s watched, so the cutscene ends only when
        // the test clears its playing flag.
        cutscene.curves = [new CurveClip { length = 10f, ignoreTarget = true }];
        cutscene.Play();
        var shot = Tw.Create<Camera>("Shot");
        shot.Enabled = false;
        shot.Transform.SetPositionAndRotation(new Vector3(3f, 2f, -8f), Quaternion.Euler(10f, -20f, 0f));
        var ends = 0;
        rig.PlayCutsceneCamera(cutscene, shot, targetB, () => ends++, CameraController.CutsceneMode.Lerp, false, 1f, 1f, 0f);
        Tw.StepSeconds(1.5f);

        Assert.True(Vector3.Distance(rig.Transform.Position, shot.Transform.Position) < 1e-3f, "a smooth-in speed of 1 copies the shot");
        Assert.True(rig.IsPlayingCutscene());
        cutscene.playing = false;
        Tw.Step();
        Assert.Equal(1, ends);
        Assert.Equal(CameraController.TransState.Interactive, rig.eTransState);
        Assert.Same(targetB, rig.GetCurrentTarget());
        // The hand-over itself is done within one step, but the rig still has to travel from the
        // shot to B's orbit. The time also proves that the end callback does not come again.
        Tw.StepSeconds(3f);
        var focus = targetB.Transform.Parent!.Position;
        Assert.InRange(Vector3.Distance(rig.Transform.Position, focus), 4.95f, 5.05f);
        Assert.True(Vector3.Dot(rig.Transform.Forward, (focus - rig.Transform.Position).Normalized) > 0.999f, "the next target's limits pull the rig onto its orbit");
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_depth_of_field_follows_the_current_faces_limits_and_fades_out_on_a_face_without_it()
    {
        // Must be set before Load, because the rig is switched on there and takes over the
        // platform settings at that moment.
        PlatformSettings.GetRecommendedSettings().enableDepthOfField = true;
        Load(depthOfField: true);
        var dof = rig.GetComponent<SimpleDofCircle>()!;
        Tw.Step();
        Assert.True(dof.Enabled);
        // The focus distance is the 5 units between the target camera and its focus.
        Assert.Equal((5f, 1f), (dof.TargetFocusDist, dof.TargetFocusRange));

        // The platform setting stays on; this flag on B's limits alone takes the effect away.
        targetB.GetComponent<CameraLimits>()!.EnabledForSlowDevices = false;
        var arrived = false;
        rig.SetTargetCamera(targetB, fast: true, () => arrived = true);
        Tw.Until("the rig arrives on B", () => arrived, 3f);
        Assert.False(dof.ShouldBeEnabledByCamera);
        // The request is gone on arrival, but the component may stay on until its fade has run,
        // hence the fade time and a margin of 0.1 s.
        Tw.StepSeconds(dof.DofFadeInTime + 0.1f);
        Assert.False(dof.Enabled);
    }

    [Fact]
    public void A_paused_game_leaves_a_turning_rig_where_it_is()
    {
        Load();
        rig.CurrentLimitDynamics!.PanVelocity = 90f;
        var pose = (rig.Transform.Position, rig.Transform.Rotation);
        Tw.World.Time.TimeScale = 0f;
        Tw.Step(10);

        Assert.Equal(pose, (rig.Transform.Position, rig.Transform.Rotation));
        // The speed must survive as well: with no time elapsed there is nothing to damp, and the
        // turn can go on after the pause.
        Assert.Equal(90f, rig.CurrentLimitDynamics.PanVelocity);
    }

    [Fact]
    public void Every_flight_gives_the_rig_a_turn_at_rest_of_its_new_limits_kind_whatever_it_turned_before()
    {
        Load();
        var pitchCamera = Tw.Create<Camera>("Camera C");
        pitchCamera.Enabled = false;
        pitchCamera.SceneObject.AddComponent<CameraLimitsPitch>();
        Tw.Step();

        // The order covers a flight between two limits of the same kind and a change of kind in
        // both directions.
        foreach (var (target, kind) in new[]
                 {
                     (targetB, typeof(CameraLimitsRadial.CameraRadialDynamics)),
                     (pitchCamera, typeof(CameraLimitsPitch.CameraPitchDynamics)),
                     (targetA, typeof(CameraLimitsRadial.CameraRadialDynamics)),
                 })
        {
            var before = rig.CurrentLimitDynamics!;
            before.PanVelocity = 90f;
            before.TiltVelocity = -40f;
            rig.SetTargetCamera(target, fast: true, null);

            // Read again straight after the call, without a step: the dynamics are already those
            // of the new limits, before the flight has moved.
            var now = rig.CurrentLimitDynamics!;
            Assert.IsType(kind, now);
            Assert.Equal((0f, 0f), (now.PanVelocity, now.TiltVelocity));
            // Lets the flight end, so the next round starts from a rig that has arrived.
            Tw.StepSeconds(3f);
        }
    }
}
