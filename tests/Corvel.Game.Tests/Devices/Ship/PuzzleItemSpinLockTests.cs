/*
 * Exercises the ship's weight-disk spin lock through touch input in a small built level. Each test
 * gets a Rig from Rig.Load, wakes the lock with Activate, then alternates Slide and Turn and reads
 * the result from States, Shown and TotalRotation. The order matters: the core must face a piece
 * before that piece can be slid, and a few frames must pass after a turn before the lock is read.
 * One test walks the full solution, others cover snapping and refused moves, and the last carries
 * a half-solved lock through a save and a reload in a world of its own.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;
using static Corvel.Game.PuzzleItemSpinLock;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// A weight disk's spin lock on the mechanism face: the core, 0.6 across, faces the fitting piece's track on its
/// right at 0 degrees, the exit track on its left at 180 and the non-fitting piece below it at 270. The fitting
/// piece slides in leftwards, the exit piece out leftwards, the non-fitting piece in upwards, and the blocker,
/// above the exit track, clears it upwards. Every slider is done at the far end of its travel.
/// </summary>
public sealed class PuzzleItemSpinLockTests : WorldTest
{
    /// <summary>
    /// The slider shortcuts read the lock's own fields, so they follow whatever the lock is wired
    /// to. Their null-forgiving marks hold only because Load assigns all four sliders.
    /// </summary>
    private sealed class Rig(MechanismLevel level, PuzzleItemSpinLock spinLock)
    {
        public MechanismLevel Level { get; } = level;
        public PuzzleItemSpinLock Lock { get; } = spinLock;
        public PuzzleItemSlider Middle => Lock.FittingSliderMiddle!;
        public PuzzleItemSlider Exit => Lock.FittingSliderAtExit!;
        public PuzzleItemSlider Blocker => Lock.BlockerSlider!;
        public PuzzleItemSlider NonFitting => Lock.NonFittingSlider!;
        public TestWorld Tw => Level.Tw;

        public static Rig Load(TestWorld tw, string scene = "Test")
        {
            // Filled in by the build callback, so the Rig can be made only after
            // MechanismLevel.Load has run it.
            PuzzleItemSpinLock spinLock = null!;
            var level = MechanismLevel.Load(tw, (b, face) =>
            {
                PuzzleItemSlider Slider(string name, Vector3 at, Vector3 axis, float travel, bool shown = false)
                {
                    var slider = MechanismLevel.Item<PuzzleItemSlider>(b, face, name, at, s =>
                        (s.SlideAxis, s.SlideLimit, s.DisableWhenSolved) = (axis, travel, false), new Vector3(0.2f, 0.2f, 0.1f));
                    if (shown) ShowAndHide(b, slider.SceneObject);
                    return slider;
                }
                // The two fitting sliders mirror each other about the core: the middle one travels
                // from x = 0.9 to 0.4, the exit one from -0.4 to -0.9. Both stand for one piece,
                // so they carry visibility savers that let the lock show one and hide the other.
                var middle = Slider("FittingMiddle", new Vector3(0.9f, 0f, -0.5f), Vector3.Left, 0.5f, shown: true);
                var exit = Slider("FittingExit", new Vector3(-0.4f, 0f, -0.5f), Vector3.Left, 0.5f, shown: true);
                var blocker = Slider("Blocker", new Vector3(-0.65f, 0.25f, -0.5f), Vector3.Up, 0.4f);
                var nonFitting = Slider("NonFitting", new Vector3(0f, -0.9f, -0.5f), Vector3.Up, 0.5f);
                spinLock = MechanismLevel.Item<PuzzleItemSpinLock>(b, face, "Ship_Weight_Disk_01_SpinLock", new Vector3(0f, 0f, -0.5f), l =>
                {
                    // Starts inactive so that a test can check the lock before the disk is placed;
                    // Activate switches it on.
                    l.PuzzleState = PuzzleItemBase.PuzzleStates.Inactive;
                    (l.FittingSliderMiddle, l.FittingSliderAtExit, l.BlockerSlider, l.NonFittingSlider) = (middle, exit, blocker, nonFitting);
                    (l.FittingSliderRotation, l.BlockerSliderRotation, l.NonFittingSliderRotation) = (0f, 180f, 270f);
                }, new Vector3(0.6f, 0.6f, 0.1f));
                // Built after the lock because it hangs under the lock's object, which makes it
                // turn with the core. At 0 degrees it sits 0.2 to the right, on the side where the
                // fitting piece comes in.
                spinLock.FittingSlider_Child = ShowAndHide(b, b.Object("FittingPieceInCore", new Vector3(0.2f, 0f, 0f), spinLock.SceneObject));
            }, sceneName: scene);
            return new Rig(level, spinLock);
        }

        private static VisibilitySaver ShowAndHide(SceneBuilder b, SceneObject obj)
        {
            b.Add<MeshRenderer>(obj);
            return b.Add<VisibilitySaver>(obj);
        }

        private Vector2 Face(Vector3 local) => Level.Pixel(Level.Face.Transform.TransformPoint(local));

        /// <summary>Drags the slider from its centre to <paramref name="fraction"/> of its travel and holds it there before lifting.</summary>
        public void Slide(PuzzleItemSlider slider, float fraction)
        {
            var from = Level.Pixel(slider);
            // The target is measured from the lower limit, not from where the slider stands. With
            // a travel of 0.5, a fraction of 1.3 aims 0.65 along, 0.15 past the end, so the
            // slider's own limit has to stop it; -0.3 aims 0.15 behind the start.
            var to = Face(slider.LowerLimit + slider.ParentSpaceSlideAxis * (slider.SlideLimit * fraction));
            Level.DragAndHold(from, to, frames: 10, holdFrames: 3);
        }

        /// <summary>A finger round the core's centre from <paramref name="from"/> degrees through <paramref name="by"/>, held still before it lifts.</summary>
        public void Turn(float from, float by)
        {
            var centre = Level.Pixel(Lock);
            // The radius is found in pixels by projecting two face points 0.2 apart, which keeps
            // the finger inside the core's half-width of 0.3.
            var radius = (Face(new Vector3(0.2f, 0f, -0.5f)) - Face(new Vector3(0f, 0f, -0.5f))).Magnitude;
            // One frame per 6 degrees, rounded up, and at least 5: a turn of 175 takes 30 frames,
            // a turn of 9 takes 5.
            Tw.Arc(centre, radius, from, by, frames: Math.Max(5, (int)MathF.Ceiling(MathF.Abs(by) / 6f)), stillFrames: 10);
        }

        /// <summary>What the graph does when the disk is placed, and the frames the core takes to face its first slider.</summary>
        public void Activate()
        {
            Lock.SetState(PuzzleItemBase.PuzzleStates.Active);
            Tw.Step(3);
        }

        /// <summary>
        /// Reads as the piece the core faces, where the fitting piece is, then the states of the
        /// middle, exit and non-fitting sliders. The blocker is left out, so tests ask for it
        /// directly.
        /// </summary>
        public string States() => string.Join(" ", Lock.LockPosition, Lock.FittingPosition, Middle.GetState(), Exit.GetState(), NonFitting.GetState());

        /// <summary>
        /// The same fitting piece drawn in its three places: on its track, in the core, at the
        /// exit. The expected strings have just one True, or the piece would be seen twice or not
        /// at all.
        /// </summary>
        public string Shown() => string.Join(" ", Lock.FittingSliderMiddle_Vis!.Visible, Lock.FittingSlider_Child!.Visible, Lock.FittingSliderAtExit_Vis!.Visible);
    }

    [Fact]
    public void The_fitting_piece_rides_round_in_the_core_to_the_exit_slides_out_once_the_blocker_is_cleared_and_the_non_fitting_piece_then_opens_the_lock()
    {
        var rig = Rig.Load(Tw);
        var solved = 0;
        // Counts the events instead of setting a flag, so a lock that reports itself solved twice
        // fails the test.
        rig.Lock.SolvedEventHandler += (_, _) => solved++;
        Assert.Equal("None Middle Inactive Hidden Inactive", rig.States());
        Assert.Equal("True False False", rig.Shown());

        Tw.Step("the disk is placed: the core faces the fitting piece", rig.Activate);
        Assert.Equal("Fitting Middle Active Hidden Inactive", rig.States());

        Tw.Step("slide the fitting piece into the core", () => rig.Slide(rig.Middle, 1.3f));
        Assert.Equal(1f, rig.Middle.GetRelativePosition(), 3);
        // 175 degrees stops 5 short of the exit on purpose: the exact 180 asserted below can come
        // only from the snap.
        Tw.Step("turn the core half round to the exit and let go", () => rig.Turn(0f, 175f));
        Tw.Step(3);
        Assert.Equal(180f, rig.Lock.TotalRotation, 2);
        Assert.Equal("Blocker Exit Hidden Inactive Inactive", rig.States());
        Assert.Equal("False False True", rig.Shown());

        // The exit slider is still inactive here, so the drag must leave it at 0. Solving the
        // blocker is what makes it active.
        Tw.Step("the exit piece will not move past the blocker", () => rig.Slide(rig.Exit, 1.3f));
        Assert.Equal(0f, rig.Exit.GetRelativePosition(), 3);
        Tw.Step("clear the blocker", () => rig.Slide(rig.Blocker, 1.3f));
        Assert.True(rig.Blocker.IsSolved());
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, rig.Exit.GetState());
        Tw.Step("slide the fitting piece out", () => rig.Slide(rig.Exit, 1.3f));
        Assert.True(rig.Exit.IsSolved());
        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, rig.Blocker.GetState());

        // From 180 through 95 the finger ends at 275, 5 past the non-fitting angle, so this snap
        // pulls the core back to 270.
        Tw.Step("turn the core to the non-fitting piece", () => rig.Turn(180f, 95f));
        Tw.Step(3);
        Assert.Equal(270f, rig.Lock.TotalRotation, 2);
        Assert.Equal("NonFitting Exit Hidden Inactive Active", rig.States());
        // Getting the fitting piece out is not enough; the lock counts as solved only when the
        // non-fitting piece is home too.
        Assert.Equal(0, solved);
        Tw.Step("push the non-fitting piece home", () => rig.Slide(rig.NonFitting, 1.3f));

        Assert.Equal(1, solved);
        Assert.True(rig.Lock.IsSolved());
        Assert.Equal((PuzzleItemBase.PuzzleStates.Inactive, PuzzleItemBase.PuzzleStates.Inactive), (rig.Lock.GetState(), rig.NonFitting.GetState()));
        rig.Level.AssertQuiet();
    }

    /// <summary>
    /// The first two rows straddle the ten-degree limit. In the last, -188 is the same as 172, 8
    /// short of the blocker's 180, so it snaps there and also shows that angles are kept from 0 up
    /// to 360.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, eSpinLockPosition.Fitting)]
    [InlineData(11f, 11f, eSpinLockPosition.None)]
    // No wrap-around: 5 degrees short of a full turn is 355, far from the fitting angle of 0.
    [InlineData(-5f, 355f, eSpinLockPosition.None)]
    [InlineData(-188f, 180f, eSpinLockPosition.Blocker)]
    public void Let_go_within_ten_degrees_of_an_angle_the_core_snaps_onto_it_at_once_and_farther_off_it_stays_put(float turn, float restsAt,
        eSpinLockPosition facing)
    {
        var rig = Rig.Load(Tw);
        rig.Activate();
        rig.Turn(0f, turn);
        Tw.Step(3);
        // A snapped core lands on its angle exactly; one left alone rests about where the finger left it.
        Assert.Equal(restsAt, rig.Lock.TotalRotation, facing == eSpinLockPosition.None ? 1.5f : 0.01f);
        Assert.Equal(facing, rig.Lock.LockPosition);
        Assert.Equal(facing == eSpinLockPosition.Fitting, rig.Middle.IsActive());
        // Compared again two seconds later to catch a core that creeps or snaps late.
        var at = rig.Lock.TotalRotation;
        Tw.StepSeconds(2f);
        Assert.Equal(at, rig.Lock.TotalRotation, 0.5f);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void The_core_will_not_turn_while_the_piece_it_faces_is_part_way_in_and_the_non_fitting_piece_home_early_opens_nothing()
    {
        var rig = Rig.Load(Tw);
        rig.Activate();
        Tw.Step("slide the fitting piece half-way in and try to turn the core", () =>
        {
            rig.Slide(rig.Middle, 0.5f);
            rig.Turn(0f, 90f);
        });
        Assert.Equal((0f, eSpinLockPosition.Fitting), (rig.Lock.TotalRotation, rig.Lock.LockPosition));

        Tw.Step("slide it back out and turn the core to the non-fitting piece", () =>
        {
            // Aiming behind the start makes sure the piece is fully out, since part-way in it
            // holds the core.
            rig.Slide(rig.Middle, -0.3f);
            // -88 degrees is 272, within reach of 270, so the core snaps to the non-fitting piece
            // without passing the exit.
            rig.Turn(0f, -88f);
        });
        Tw.Step(3);
        Assert.Equal("NonFitting Middle Inactive Hidden Active", rig.States());
        Tw.Step("push the non-fitting piece home", () => rig.Slide(rig.NonFitting, 1.3f));
        // The piece itself is solved, yet the lock stays active and unsolved because the fitting
        // piece is still on its first track.
        Assert.True(rig.NonFitting.IsSolved());
        Assert.False(rig.Lock.IsSolved());
        Assert.True(rig.Lock.IsActive());

        // -90 is the same place on the circle as 270, so the finger starts where the core faces.
        // The piece now inside holds the core still.
        Tw.Step("try to turn the core with the piece in", () => rig.Turn(-90f, 60f));
        Assert.Equal(270f, rig.Lock.TotalRotation, 0.01f);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_lock_left_with_the_fitting_piece_at_the_exit_comes_back_from_the_slot_file_as_it_was_and_opens_from_there_once()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        sw.EnterLevel("Ship");
        var rig = Rig.Load(sw.Tw, "Ship");
        rig.Activate();
        rig.Slide(rig.Middle, 1.3f);
        rig.Turn(0f, 175f);
        sw.Tw.StepSeconds(2f);
        // Taken before the save as the yardstick for the reloaded lock.
        var (states, shown) = (rig.States(), rig.Shown());
        Assert.Equal("Blocker Exit Hidden Inactive Inactive", states);
        sw.SaveAndWait(0);

        sw.EnterLevel("Ship", newGame: false);
        var fresh = Rig.Load(sw.Tw, "Ship");
        var solved = 0;
        fresh.Lock.SolvedEventHandler += (_, _) => solved++;
        // Activate is not called on the fresh rig: its states and angle have to come from the slot
        // file, while the scene alone would leave the lock inactive.
        sw.Tw.Step(3);
        Assert.Equal((states, shown), (fresh.States(), fresh.Shown()));
        Assert.Equal(180f, fresh.Lock.TotalRotation, 2);

        fresh.Slide(fresh.Blocker, 1.3f);
        Assert.True(fresh.Exit.IsActive());
        fresh.Slide(fresh.Exit, 1.3f);
        fresh.Turn(180f, 95f);
        sw.Tw.Step(3);
        fresh.Slide(fresh.NonFitting, 1.3f);
        Assert.Equal(1, solved);
        fresh.Level.AssertQuiet();
    }
}
