/*
 * Checks that a handle turned by a simulated finger drives one of two plates according to
 * direction: forwards turns the clockwise plate, backwards the anticlockwise one. Once the handle
 * is let go and has slowed, the plate it drove settles on its nearest segment, and the handle is
 * solved when both plates rest on solutions at the same index. The tests therefore step the world
 * for seconds after a turn before they read segments or the solved state. One of them also saves a
 * solved handle and loads it into a fresh level.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The chronometer's opposing-plates handle on the rotor face, turned by a finger circling its centre, driving two
/// plates of eight segments (45 degrees each) beside it. The clockwise plate's solutions are segments 2 and 3, the
/// anticlockwise plate's 3 and 1: the combinations are (2, 3) and (3, 1).
/// </summary>
public sealed class PuzzleItemRotateOpposingPlatesTests : WorldTest
{
    /// <summary>
    /// The plates must exist before the handle can refer to them: build creates them as children of
    /// the face and stores them in the captured locals, and configure then assigns them. Passing
    /// other clockwise solutions lets a caller tell the scene's values from saved ones.
    /// </summary>
    private static RotorFace<PuzzleItemRotateOpposingPlates> Load(TestWorld tw, int[]? clockwiseSolutions = null)
    {
        OpposingPlate clockwise = null!, anticlockwise = null!;
        OpposingPlate Plate(SceneObject face, string name, int[] solutions)
        {
            var plate = tw.Create(name, face).AddComponent<OpposingPlate>();
            (plate.NumSegments, plate.Solutions) = (8, solutions);
            return plate;
        }
        return RotorFace<PuzzleItemRotateOpposingPlates>.Load(tw, build: obj =>
        {
            clockwise = Plate(obj.Transform.Parent!.SceneObject, "ClockwisePlate", clockwiseSolutions ?? [2, 3]);
            anticlockwise = Plate(obj.Transform.Parent!.SceneObject, "AnticlockwisePlate", [3, 1]);
        }, configure: h => (h.ClockwiseRotateOpposingPlate, h.AnticlockwiseRotateOpposingPlate) = (clockwise, anticlockwise));
    }

    /// <summary>
    /// Row one settles at 100 / 45 = 2.2, segment 2, and 130 / 45 = 2.9, segment 3, which is pair
    /// 0; row two at 2.6, segment 3, and 0.9, segment 1, which is pair 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 130f, 0)]
    [InlineData(115f, 40f, 1)]
    // Segment 2 is the clockwise plate's first solution and segment 1 the anticlockwise plate's second: no pair.
    [InlineData(100f, 40f, -1)]
    public void Turned_forwards_then_back_and_let_go_the_plates_settle_on_their_segments_and_a_designed_pair_solves_the_handle(float forwards,
        float back, int combination)
    {
        var face = Load(Tw);
        var handle = face.Rotor;
        var (clockwise, anticlockwise) = (handle.ClockwiseRotateOpposingPlate!, handle.AnticlockwiseRotateOpposingPlate!);
        var reported = new List<int>();
        handle.OnOpposingPlatesSolved += (_, e) => reported.Add(e.SolutionIndex);

        Tw.Step("turn forwards and let go", () => face.Turn(0f, forwards));
        Assert.Equal(forwards, clockwise.TotalRotation, 2f);
        Tw.StepSeconds(4f);
        // The handle's small step back as it catches up with the finger is the anticlockwise plate's to follow.
        Assert.Equal(0f, anticlockwise.TotalRotation, 2f);
        // 100 degrees is 2.2 segments and 115 degrees 2.6: each settles on its nearest.
        var clockwiseSegment = (int)MathF.Round(forwards / 45f);
        Assert.Equal(45f * clockwiseSegment, clockwise.TotalRotation, 1f);
        // The clockwise plate is already on one of its solutions, but the other plate still stands
        // at segment 0, which is in no pair.
        Assert.Empty(reported);

        Tw.Step("turn back and let go", () => face.Turn(0f, -back));
        Tw.StepSeconds(4f);
        // Turned backwards the plate counts its segments backwards: -130 degrees is segment 3, not 5.
        var anticlockwiseSegment = (int)MathF.Round(back / 45f);
        Assert.Equal(-45f * anticlockwiseSegment, anticlockwise.TotalRotation, 1f);
        Assert.Equal(anticlockwiseSegment, anticlockwise.GetClosestSegmentWrapped());
        Assert.Equal(45f * clockwiseSegment, clockwise.TotalRotation, 1f);

        Assert.Equal(combination >= 0, handle.IsSolved());
        Assert.Equal(combination >= 0 ? [combination] : [], reported);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_handle_let_go_while_turning_fast_drives_its_plate_until_it_slows_and_a_touch_during_the_settle_stops_it_where_it_is()
    {
        var face = Load(Tw);
        var handle = face.Rotor;
        var clockwise = handle.ClockwiseRotateOpposingPlate!;

        Tw.Step("flick the handle forwards", () =>
        {
            face.Press(0f);
            // Twelve degrees a move with no pause at the end, so the handle still has speed when
            // it is released.
            face.Sweep(0f, 60f, 5);
            face.Release();
        });
        var atRelease = clockwise.TotalRotation;
        Tw.Step(10);
        Assert.True(handle.Driven);
        Assert.True(clockwise.TotalRotation > atRelease + 20f, "the plate follows the coasting handle");
        Tw.Until("the handle slows below a degree a second", () => !handle.Driven, 5f);
        Assert.True(MathF.Abs(handle.AngularVelocity) < 1f);
        Tw.StepSeconds(4f);
        var settled = clockwise.TotalRotation;
        // How far the handle coasts is not fixed, so only the distance to the nearest multiple of
        // 45 is checked: a plate at 134.6 is 0.4 from 135.
        Assert.Equal(0f, MathF.Abs(settled - 45f * MathF.Round(settled / 45f)), 1f);

        // 60 degrees is one segment and 15 degrees more, which leaves the plate about 15 degrees
        // to settle back.
        Tw.Step("turn on a third of a segment and let go", () => face.Turn(0f, 60f));
        Tw.Until("the plate starts to settle", () => clockwise.LockingToClosestSegment, 1f);
        Tw.StepSeconds(0.3f);
        Tw.Step("hold the handle still", () => face.Press(30f));
        Assert.True(clockwise.LockingToClosestSegment);
        // The handle at rest counts as turning forwards: the next physics step turns its plate by nothing, which ends the settle.
        Tw.Step();
        Assert.False(clockwise.LockingToClosestSegment);
        var heldAt = clockwise.TotalRotation;
        // DesiredLockAngle still holds the target after the settle has ended, so a gap of a degree
        // or more proves that the plate had not arrived.
        Assert.True(MathF.Abs(clockwise.DesiredLockAngle - heldAt) >= 1f, "the settle was stopped short");
        Tw.Step(10);
        Assert.Equal(heldAt, clockwise.TotalRotation, 0.5f);
        face.Release();
        Tw.StepSeconds(5f);
        Assert.Equal(0f, MathF.Abs(clockwise.TotalRotation - 45f * MathF.Round(clockwise.TotalRotation / 45f)), 1f);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_solved_handle_comes_back_from_the_slot_file_solved_with_its_plates_saved_solutions_and_the_plates_back_at_their_scene_pose()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var face = Load(sw.Tw);
        sw.Saves.RegisterSavers();
        face.Turn(0f, 100f);
        sw.Tw.StepSeconds(3f);
        face.Turn(0f, -130f);
        sw.Tw.StepSeconds(3f);
        Assert.True(face.Rotor.IsSolved());
        var angle = face.Rotor.GetAbsoluteRotation();
        sw.SaveAndWait(0);

        // These solutions differ from the saved ones, so [2, 3] found after loading can only have
        // come from the slot file.
        var fresh = Load(sw.Tw, clockwiseSolutions: [7, 7]);
        var handle = fresh.Rotor;
        sw.Saves.RegisterSavers();
        var events = 0;
        // Subscribed before the load, so an event raised while the solved state is restored would
        // be counted; none is expected.
        handle.SolvedEventHandler += (_, _) => events++;
        handle.OnOpposingPlatesSolved += (_, _) => events++;
        sw.Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        sw.Tw.StepSeconds(1f);

        Assert.True(handle.IsSolved());
        Assert.Equal(angle, handle.GetAbsoluteRotation(), 3);
        Assert.Equal([2, 3], handle.ClockwiseRotateOpposingPlate!.Solutions);
        Assert.Equal((0f, 0f), (handle.ClockwiseRotateOpposingPlate.TotalRotation, handle.AnticlockwiseRotateOpposingPlate!.TotalRotation));
        Assert.Equal(0, events);
        Assert.Empty(sw.Tw.Errors);
    }
}
