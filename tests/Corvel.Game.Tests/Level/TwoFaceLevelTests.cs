/*
 * Plays whole gestures on the two-face level and checks how the camera rig and the dial answer.
 * Each test loads the level, sends drags, pinches, taps or raw fingers, and then checks that no
 * touch record is left in the manager, the rig, the controller or the dial. Values that peak in
 * the middle of a gesture are gathered by a probe component, because a gesture helper runs many
 * frames within one call. Expected limits come from the constants and camera limits of
 * `TwoFaceLevel`.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class TwoFaceLevelTests : WorldTest
{
    private static readonly Vector2 ScreenCentre = new(512f, 384f);

    /// <summary>
    /// Runs `check` from a component inside the world, so it sees the frames within a drag or pinch
    /// and not just the state after it. Create it before the gesture starts.
    /// </summary>
    private FrameProbe Probe(Action check)
    {
        var probe = Tw.Create<FrameProbe>("Probe");
        probe.Check = check;
        return probe;
    }

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void A_drag_reaches_the_rig_as_one_touch_and_orbits_it_within_the_faces_pitch_limits(PointerKind pointer)
    {
        var level = TwoFaceLevel.Load(Tw, pointer);
        var heard = level.Rig.SceneObject.AddComponent<TouchRecorder>();
        var focus = level.FaceA.Transform.Position;
        var headingBefore = level.RigHeading();
        // The pitch extremes start at 0, the level view, so they can only widen from there.
        // `nearest` starts at the largest float so that the first sample replaces it.
        float lowest = 0f, highest = 0f, farthest = 0f, nearest = float.MaxValue;
        Probe(() =>
        {
            lowest = MathF.Min(lowest, level.RigPitch());
            highest = MathF.Max(highest, level.RigPitch());
            var distance = Vector3.Distance(level.Rig.Transform.Position, focus);
            farthest = MathF.Max(farthest, distance);
            nearest = MathF.Min(nearest, distance);
        });

        // Up and to the right, far past the pitch limit, then a second of the flick dying away.
        Tw.Drag(ScreenCentre, new Vector2(900f, 760f), frames: 20, pointer);
        Tw.StepSeconds(1f);

        // Moves aside, a single start and end remain: the rig is given the drag once and keeps it.
        Assert.Equal(["TouchStart", "TouchEnd"], heard.Names.Where(n => n != "TouchMove").ToArray());
        var touch = heard.Messages[0].Touch;
        Assert.Equal((0, ScreenCentre), (touch.inputID, touch.startPixelPosition));
        // The start is also kept as a share of the screen: (512, 384) is its centre, hence one
        // half each way.
        Assert.Equal(new Vector2(0.5f, 0.5f), touch.startPosition);
        Assert.True(heard.Messages.Count(m => m.Message == "TouchMove") >= 18);
        // `DeltaAngle` takes the short way round, so a heading that passes 180 degrees still gives
        // the true turn.
        Assert.True(MathF.Abs(FloatMath.DeltaAngle(headingBefore, level.RigHeading())) > 10f, "the rig orbits the face");
        // Half a degree of slack past the limit of 10. Dragging up drives the pitch negative, and
        // the check on `lowest` below asks for more than 9 degrees, so a rig that hardly tilts
        // fails too.
        Assert.InRange(lowest, -TwoFaceLevel.PitchLimit - 0.5f, 0f);
        Assert.InRange(highest, 0f, TwoFaceLevel.PitchLimit + 0.5f);
        Assert.True(lowest < -TwoFaceLevel.PitchLimit + 1f, "the drag pushes the view to its limit");
        // Turning must not change the distance: the rig stays within 0.1 of 6 units from the
        // face's centre throughout, the flick included.
        Assert.InRange(nearest, TwoFaceLevel.FaceADistance - 0.1f, TwoFaceLevel.FaceADistance + 0.1f);
        Assert.InRange(farthest, TwoFaceLevel.FaceADistance - 0.1f, TwoFaceLevel.FaceADistance + 0.1f);
        level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Spreading_two_fingers_zooms_along_the_ray_under_them_no_further_than_the_faces_zoom_share()
    {
        var level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        var ratios = new List<float>();
        level.Rig.ZoomDelegateList += (ratio, _, _) => ratios.Add(ratio);
        // The zoom limit is a share of the orbit distance, so the longest offset allowed is
        // `ZoomPct` times 6.
        var allowed = level.LimitsA.ZoomPct * TwoFaceLevel.FaceADistance;
        var longest = 0f;
        Probe(() => longest = MathF.Max(longest, level.Rig.CurrentZoomOffset.Magnitude));

        Tw.Pinch(ScreenCentre, startDistance: 100f, endDistance: 700f, frames: 20);

        // Bounded on both sides: the spread must reach the limit and not pass it.
        Assert.InRange(longest, allowed - 0.01f, allowed + 1e-4f);
        Assert.True(ratios.Count >= 20);
        // The ratio compares the gap with its start: 700 / 100 = 7 at the widest.
        Assert.InRange(ratios.Max(), 6.5f, 7.5f);
        Tw.StepSeconds(2f);
        Assert.True(level.Rig.CurrentZoomOffset.Magnitude < 1e-3f, "the zoom dies away once the fingers are off");
        Assert.InRange(Vector3.Distance(level.Rig.Transform.Position, level.FaceA.Transform.Position), 5.9f, 6.1f);
        level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_offset_of_a_spread_points_along_the_view_through_the_fingers_midpoint()
    {
        var level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(462f, 384f));
        feed.TouchDown(1, new Vector2(562f, 384f));
        // The fingers need a frame at their first gap of 100 pixels; the next, at 150, is measured
        // against it. Both move 25 pixels outward, so the midpoint stays at x = 512.
        Tw.Step();
        feed.TouchMove(0, new Vector2(437f, 384f));
        feed.TouchMove(1, new Vector2(587f, 384f));
        Tw.Step();

        var offset = level.Rig.CurrentZoomOffset;
        Assert.True(offset.Magnitude > 0.1f);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(offset.Normalized, Vector3.Forward) > 0.999f, "the midpoint is the screen centre, straight ahead");
        feed.TouchUp(0, new Vector2(437f, 384f));
        feed.TouchUp(1, new Vector2(587f, 384f));
        Tw.Step();
        level.AssertNoTouchesLeft();
    }

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void The_dial_on_the_second_face_becomes_usable_only_when_the_camera_has_arrived_after_a_second(PointerKind pointer)
    {
        var level = TwoFaceLevel.Load(Tw, pointer);
        var solved = 0;
        level.Dial.SolvedEventHandler += (_, _) => solved++;
        (float Time, float Frame)? arrival = null;

        // Transition time and frame length are read inside the arrival callback, so both belong to
        // the very frame in which the camera arrives.
        Tw.Step("focus the second face", () => level.Controller.FocusOnFace(level.FaceB.SceneObject,
            () => arrival = (level.Rig.TimeInTransition, Tw.Time.DeltaTime), fast: true));
        Tw.Step("tap the dial while the camera flies", () =>
        {
            // Still short of the one-second flight, so the tap comes while the dial is not yet
            // usable, and it must neither start nor solve it.
            Tw.StepSeconds(0.8f);
            Assert.Equal(CameraController.TransState.LerpToNewTarget, level.Rig.eTransState);
            Assert.False(level.FaceB.IsItemInteractive(level.Dial.SceneObject));
            Tw.TapObject(level.Dial.SceneObject, pointer: pointer);
            Assert.Equal((0, 0), (level.Dial.Starts, solved));
        });
        Tw.Until("the camera arrives", () => arrival is not null, 3f);
        Tw.Step("the arrival took the first frame past one second", () =>
        {
            // Together these pin the arrival to the first frame past one second. With frames of
            // 0.02, a time of 1.01 passes since 1.01 - 0.02 = 0.99, while 1.03 would be one frame
            // late.
            Assert.True(arrival!.Value.Time > 1f);
            Assert.True(arrival.Value.Time - arrival.Value.Frame <= 1f);
            Assert.True(level.FaceB.IsItemInteractive(level.Dial.SceneObject));
            Assert.Equal(1, level.Dial.FocusChanges);
        });
        Tw.Step("tap the dial", () => Tw.TapObject(level.Dial.SceneObject, pointer: pointer));

        Assert.Equal((1, 1, 1), (level.Dial.Starts, level.Dial.Ends, solved));
        Assert.True(level.Dial.IsSolved());
        // The level sets `SetHiddenOnSolved` on the dial, so solving it also hides it, and its
        // collider is off afterwards.
        Assert.True(level.Dial.IsHidden());
        Assert.False(level.Dial.GetComponent<Collider>()!.Enabled);
        level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Ten_fingers_at_once_all_go_to_the_camera_and_leave_nothing_behind()
    {
        var level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        var feed = Tw.InputFeed;
        // Ten fingers 80 pixels apart, from x = 100 to 820, all landing in one frame.
        for (var finger = 0; finger < 10; finger++) feed.TouchDown(finger, new Vector2(100f + 80f * finger, 300f));
        Tw.Step();
        Assert.Equal(10, level.Manager.mTouchArray.Count);
        Assert.Equal(10, level.Rig.TouchInter!.GetNumTouches());
        Assert.All(level.Manager.mTouchArray, t => Assert.True(t.hasBeenMultiTouch));
        for (var finger = 0; finger < 10; finger++) feed.TouchMove(finger, new Vector2(120f + 80f * finger, 330f));
        Tw.Step(3);
        for (var finger = 0; finger < 10; finger++) feed.TouchUp(finger, new Vector2(120f + 80f * finger, 330f));
        Tw.Step();

        level.AssertNoTouchesLeft();
        // A finger wrongly still counted would make this single drag part of a multi-touch
        // gesture, so a normal turn shows the count is back to zero.
        var heading = level.RigHeading();
        Tw.Drag(ScreenCentre, new Vector2(800f, 384f), frames: 10, PointerKind.Touch);
        Assert.True(MathF.Abs(FloatMath.DeltaAngle(heading, level.RigHeading())) > 5f, "a finger after them still turns the camera");
        Tw.AssertNoErrors();
    }
}
