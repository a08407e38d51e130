/*
 * Drives a dial of five detents, 72 degrees apart, and checks where it rests, what it reports on
 * the way and what survives a save. Tests either place the dial at an angle or turn it with
 * RotorFace's finger, then step the world until the component switches off. Two switches matter
 * here: the dial's own Enabled, which decides whether it takes touches, and the SceneComponent
 * one, which goes off when the dial sleeps. The last test also covers the lever, since both must
 * hold still when they have no detents.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class PuzzleItemRotateSegmentsTests : WorldTest
{
    private readonly AudioClip click = new("Click", 0.05f);

    private RotorFace<PlacedDial> Face(Action<PlacedDial>? configure = null) => RotorFace<PlacedDial>.Load(Tw, d =>
    {
        // The test's configure runs after these two settings, so it can replace the solved
        // segment. 9 is none of the detents 0 to 4, which leaves the dial with nowhere to be
        // solved by default.
        d.ClickNoises.Add(click);
        d.SolvedSegment = 9;
        configure?.Invoke(d);
    });

    /// <summary>The dial stands on the angle, 0 and 360 being one.</summary>
    private static void AssertAt(float angle, PuzzleItemRotateBase dial) => Assert.Equal(0f, FloatMath.DeltaAngle(angle, dial.TotalRotation), 3);

    private int Clicks() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == click);

    [Theory]
    [InlineData(40f, 72f)]
    [InlineData(30f, 0f)]
    // Exact halves go to the even detent: down from 36, up from 108.
    [InlineData(36f, 0f)]
    [InlineData(108f, 144f)]
    public void A_released_dial_snaps_to_its_nearest_detent_at_its_snap_speed_and_lands_exactly_on_it(float released, float detent)
    {
        var face = Face();
        var dial = face.Rotor;
        // 40 / 72 = 0.56 rounds to detent 1, at 72 degrees. 36 / 72 = 0.5 goes to detent 0 and 108
        // / 72 = 1.5 to detent 2, at 144.
        dial.Place(released);
        var fastest = 0f;
        Assert.True(Tw.RunUntil(() =>
        {
            // The wait's condition doubles as a probe: each time it is evaluated it records the
            // highest speed so far, whichever way the dial turns.
            fastest = MathF.Max(fastest, MathF.Abs(dial.AngularVelocity));
            // The cast reaches the component's switch, which sleep turns off. Plain dial.Enabled
            // is the touch switch and would not show that the dial has come to rest.
            return !((SceneComponent)dial).Enabled;
        }, 3f), "the dial comes to rest and sleeps");

        AssertAt(detent, dial);
        Assert.True(dial.IsInPlace());
        Assert.InRange(fastest, 0f, 360f);
        if (released != detent) Assert.Equal(360f, fastest);
    }

    /// <summary>
    /// Let go a hair off a detent (as a turn can end), the snap's last step is slower than the speed at which a rotor
    /// stops; the dial still ends on the detent, in place, not at rest just beside it.
    /// </summary>
    [Theory]
    [InlineData(72.0005f, 72f)]
    [InlineData(143.9995f, 144f)]
    [InlineData(359.9995f, 0f)]
    [InlineData(0.0012f, 0f)]
    public void A_dial_let_go_a_hair_off_a_detent_comes_to_rest_on_it_in_place(float released, float detent)
    {
        var dial = Face().Rotor;
        dial.Place(released);
        Assert.True(Tw.RunUntil(() => !((SceneComponent)dial).Enabled, 3f), "the dial comes to rest and sleeps");
        // Four decimals tell a dial left 0.0005 degrees off from one on its detent, and DeltaAngle
        // lets 359.9995 end at either 0 or 360.
        Assert.Equal(0f, FloatMath.DeltaAngle(detent, dial.TotalRotation), 4);
        Assert.True(dial.IsInPlace(), $"in place at {dial.TotalRotation}");
        Assert.Equal(0f, dial.AngularVelocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_a_dial_two_detents_clicks_twice_and_reports_each_change_with_or_without_listeners(bool listening)
    {
        var face = Face(d => d.SolvedSegment = 2);
        var dial = face.Rotor;
        var changes = new List<(int, int)>();
        // Without a listener the list stays empty, and the clicks, the current segment and the
        // solved event must come out the same.
        if (listening) dial.OnSegmentChange += (_, e) => changes.Add((e.OldSegment, e.NewSegment));
        var solved = 0;
        dial.SolvedEventHandler += (_, _) => solved++;

        // 150 / 72 = 2.08, so the dial passes detents 1 and 2 under the finger and falls back to
        // 144 when let go.
        face.Turn(0f, 150f);
        Assert.True(face.RunUntilAsleep(3f));

        Assert.Equal(144f, dial.GetAbsoluteRotation(), 3);
        Assert.Equal((2, 2, 1), (dial.CurrentSegment, Clicks(), solved));
        Assert.Equal(listening ? [(0, 1), (1, 2)] : [], changes);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_dial_starting_on_its_solved_detent_is_solved_at_its_first_step_awake_unless_it_waits_for_a_first_touch(bool waitForTouch, bool solvedAwake)
    {
        // Starting on segment 3 puts the dial at 3 * 72 = 216 degrees, already on its solved
        // detent. What differs between the cases is whether one awake step is enough to report it.
        var face = Face(d => (d.StartSegment, d.SolvedSegment, d.NoAutoMoveUntilFirstTouch) = (3, 3, waitForTouch));
        var dial = face.Rotor;
        Assert.Equal(216f, dial.TotalRotation, 3);
        dial.WakeUp();
        Tw.Step();
        Assert.Equal(solvedAwake, dial.IsSolved());

        // A press and release with no movement between them: the touch alone must lift the wait.
        face.Press(0f);
        face.Release();
        Tw.Step();
        Assert.True(dial.IsSolved() && dial.GetHasBeenTouched());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void A_dial_that_returns_to_its_start_runs_back_there_and_is_solved_only_if_that_is_its_solved_detent(int solvedSegment, bool solved)
    {
        var face = Face(d => (d.ReturnToStartSegmentWhenReleased, d.SolvedSegment) = (true, solvedSegment));
        // The finger carries the dial past detent 2 at 144 degrees before it runs back. With 2 as
        // the solved segment it must therefore end unsolved, having only visited that detent.
        face.Turn(0f, 150f);
        Assert.True(face.RunUntilAsleep(3f));
        AssertAt(0f, face.Rotor);
        Assert.Equal(solved, face.Rotor.IsSolved());
    }

    [Theory]
    [InlineData(true, 72f)]
    [InlineData(false, 0f)]
    public void With_momentum_and_no_acceleration_a_flicked_dial_keeps_its_speed_until_it_lands_on_a_detent(bool momentum, float detent)
    {
        var face = Face(d => d.AllowMomentum = momentum);
        face.Press(0f);
        // Two moves of 10 degrees leave the dial at most 20 degrees round, nearest to detent 0.
        // Only speed kept after the release can carry it on to 72.
        face.Sweep(0f, 20f, 2);
        face.Release();
        Assert.True(face.RunUntilAsleep(3f));
        AssertAt(detent, face.Rotor);
    }

    [Fact]
    public void A_dial_switched_off_refuses_every_touch_while_its_component_sleeps_and_wakes_as_before()
    {
        var face = Face(d => d.Enabled = false);
        face.Turn(0f, 60f);
        Assert.Equal(0f, face.Rotor.TotalRotation);
        // The refused drag must not have woken the component either.
        Assert.False(((SceneComponent)face.Rotor).Enabled);

        face.Rotor.Enabled = true;
        face.Turn(0f, 60f);
        Assert.NotEqual(0f, face.Rotor.GetAbsoluteRotation());
    }

    [Fact]
    public void A_dial_read_with_an_offset_comes_back_from_the_slot_file_in_the_pose_it_was_left_in()
    {
        // This world comes with its own save slots, so everything below uses its tw and not the
        // class's Tw.
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var tw = sw.Tw;
        // Both loads get the same settings, so a difference in pose can only come from what was
        // saved and restored.
        static void Offset(PuzzleItemRotateSegments d) => (d.SegmentAngleOffset, d.SolvedSegment) = (10f, 9);
        // Measures the turn on the transform itself, from the initial rotation. An offset lost or
        // applied twice on loading would show here even with TotalRotation correct.
        static float Pose(PuzzleItemRotateSegments d) =>
            KLMath.GetRotationAroundAxis(d.Transform.LocalRotation * Quaternion.Inverse(d.InitialLocalRotation), Vector3.Forward);
        var face = RotorFace<PuzzleItemRotateSegments>.Load(tw, Offset, sceneName: "Boat");
        sw.Saves.RegisterSavers();
        var left = 0f;
        tw.Step("turn the dial onto its next detent and let it settle", () =>
        {
            face.Turn(0f, 80f);
            Assert.True(face.RunUntilAsleep(3f));
            // 80 / 72 = 1.11, so the dial settles on detent 1.
            Assert.Equal((72f, 1), (MathF.Round(face.Rotor.TotalRotation, 2), face.Rotor.CurrentSegment));
            left = Pose(face.Rotor);
        });
        tw.Step("save", () => sw.SaveAndWait(0));

        // The new dial starts at 0, so the 72 degrees checked below must come from the save.
        var fresh = RotorFace<PuzzleItemRotateSegments>.Load(tw, Offset, sceneName: "Boat");
        sw.Saves.RegisterSavers();
        tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Assert.Equal(72f, fresh.Rotor.TotalRotation, 2);
        Assert.Equal(left, Pose(fresh.Rotor), 2);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, -3)]
    [InlineData(true, 0)]
    public void A_dial_or_lever_of_no_detents_is_reported_once_and_holds_still_at_its_start_angle_under_the_finger(bool lever, int numSegments)
    {
        // StartSegment is 2 in both cases, yet the expected start angle is the lever's MinAngle of
        // 10 or the dial's 0: without detents the start segment adds nothing.
        if (lever) HoldsStill<PuzzleItemRotateBetweenPointsWithSegments>(l => (l.NumSegments, l.StartSegment, l.MinAngle) = (numSegments, 2, 10f), numSegments, 10f);
        else HoldsStill<PuzzleItemRotateSegments>(d => (d.NumSegments, d.StartSegment) = (numSegments, 2), numSegments, 0f);
    }

    private void HoldsStill<T>(Action<T> configure, int numSegments, float startAngle) where T : PuzzleItemRotateBase
    {
        var face = RotorFace<T>.Load(Tw, configure);
        var rotor = face.Rotor;
        var pose = rotor.Transform.Rotation;
        // The finger, a forced wake and, for a lever, two scripted moves each get their chance to
        // turn the rotor away from the pose taken above.
        face.Turn(0f, 90f);
        rotor.WakeUp();
        Tw.StepSeconds(1f);
        if (rotor is PuzzleItemRotateBetweenPointsWithSegments lever)
        {
            lever.RotateToSegment(1);
            lever.AITouchMove(0);
            Tw.StepSeconds(1f);
        }

        // The lever reads 0 here while its transform stands 10 degrees round, so this reading
        // counts from the start angle.
        Assert.Equal(0f, rotor.GetAbsoluteRotation());
        var turned = KLMath.GetRotationAroundAxis(pose * Quaternion.Inverse(rotor.InitialLocalRotation), Vector3.Forward);
        Assert.Equal(startAngle, turned, 3);
        Assert.Equal(pose, rotor.Transform.Rotation);
        Assert.False(rotor.IsSolved());
        // Comparing the whole list proves that the warning came once, despite the many frames and
        // calls before it.
        Assert.Equal([$"Rotor 'Rotor' ({typeof(T).Name}) has NumSegments {numSegments}; it needs 1 or more, and holds still at its start angle until then"],
            Tw.Warnings);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    /// <summary>A dial whose unit tests put it at an angle directly.</summary>
    public sealed class PlacedDial : PuzzleItemRotateSegments
    {
        public void Place(float totalRotation)
        {
            // Waking comes first because the tests wait for the component to switch off; on a
            // sleeping dial that wait would end at once.
            WakeUp();
            TotalRotation = totalRotation;
        }
    }
}
