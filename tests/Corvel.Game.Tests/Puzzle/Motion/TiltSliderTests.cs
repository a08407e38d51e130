/*
 * Checks how a slider moves under the accelerometer: its speed, its clicks, the slot ends,
 * solving, focus, screen orientation and samples that are not finite. Load builds the slider with
 * its edge and solved markers as children of one face, so their local x values can be compared
 * directly. Tilt sets a reading that stays until it is changed, and the tests then step time and
 * read X, Clicks and Velocity.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Motion;

/// <summary>A tilt slider in a slot from x = -1 to 1 across "FaceB" of the two-face level, starting in the middle, with a click every 0.02 units.</summary>
public sealed class TiltSliderTests : WorldTest
{
    private readonly AudioClip click = new("Tick", 0.05f);
    private TwoFaceLevel level = null!;
    private PuzzleItemTiltSlider slider = null!;

    /// <summary>
    /// The slot ends at -1 and 1, so a solvedAt of 5 or -5 is a mark the slider cannot reach and
    /// only a tap could solve it.
    /// </summary>
    private void Load(float solvedAt, PointerKind pointer = PointerKind.Touch)
    {
        level = TwoFaceLevel.Load(Tw, pointer);
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var face = level.FaceB.SceneObject;
        Transform Marker(string name, float x)
        {
            var marker = Tw.Create(name, face).Transform;
            marker.LocalPosition = new Vector3(x, 0f, -0.5f);
            return marker;
        }
        var obj = Tw.Create("Slider", face);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        obj.Layer = LayerTable.MainObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.2f);
        obj.AddComponent<TouchInterface>();
        slider = obj.AddComponent<PuzzleItemTiltSlider>();
        (slider.LeftEdge, slider.RightEdge, slider.SolvedPos, slider.ClickNoises, slider.PuzzleState) =
            (Marker("Left", -1f), Marker("Right", 1f), Marker("Solved", solvedAt), [click], PuzzleItemBase.PuzzleStates.Active);
        level.FaceB.InteractiveObjects.Add(obj.Transform);
        Tw.Step();
        level.Controller.FocusOnFaceInstant(face);
    }

    private float X => slider.Transform.LocalPosition.x;

    /// <summary>
    /// Counts in the audio log of the whole world, telling this click from other sounds by the clip
    /// object.
    /// </summary>
    private int Clicks => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == click);

    /// <summary>Holds the device tilted so that the accelerometer reads <paramref name="y"/> g along the screen's vertical.</summary>
    private void Tilt(float y) => Tw.InputFeed.Acceleration = new Vector3(0f, y, 0f);

    [Fact]
    public void A_steady_tilt_speeds_the_slider_up_until_the_damping_balances_it_and_holds_it_at_the_slot_end_it_is_pushed_against()
    {
        // The mark lies left of the start and the first tilt pushes right, so the slider does not
        // get solved on its way to the end.
        Load(solvedAt: -0.8f);
        Tilt(-0.5f);
        Tw.StepSeconds(1.5f);
        Assert.True(X > 0.2f);
        // More than 0.2 units at one click every 0.02 units makes more than 10 clicks.
        Assert.True(Clicks > 10);
        Tw.StepSeconds(4f);
        // At the end of the slot, the speed it is pushed with keeps growing to the balance of the tilt and the
        // damping: v = (v + g Δt) × 0.3^Δt.
        Assert.Equal(1f, X, 4);
        // At balance v = (v + a) × keep, with a the speed gained in a frame, which gives v = a ×
        // keep / (1 - keep). With a frame of 0.02 seconds keep is about 0.976 and v about 0.41.
        var keep = MathF.Pow(0.3f, Tw.Time.DeltaTime);
        Assert.Equal(0.5f * Tw.Time.DeltaTime * keep / (1f - keep), slider.Velocity, 2);

        // The opposite tilt has to bring the slider back across the slot to the mark at -0.8.
        Tilt(0.5f);
        Assert.True(Tw.RunUntil(() => slider.IsSolved(), 10f));
        var at = X;
        Assert.InRange(at, -0.9f, -0.7f);
        // The tilt is still on, so the exact match shows that a solved slider no longer follows
        // it.
        Tw.StepSeconds(1f);
        Assert.Equal(at, X);
    }

    [Theory]
    [InlineData(DeviceOrientation.LandscapeLeft, 1f)]
    [InlineData(DeviceOrientation.LandscapeRight, -1f)]
    public void The_tilt_turns_round_when_the_device_is_held_landscape_right(DeviceOrientation orientation, float sense)
    {
        Load(solvedAt: 5f);
        Tw.InputFeed.DeviceOrientation = orientation;
        Tilt(-0.5f);
        Tw.StepSeconds(0.5f);
        // Only the direction is compared: the same reading must move the slider right in one
        // orientation and left in the other.
        Assert.Equal(sense, MathF.Sign(X));
    }

    [Fact]
    public void A_slider_whose_face_has_lost_the_focus_does_not_move_however_the_device_is_tilted_and_a_tap_solves_it()
    {
        Load(solvedAt: 5f);
        level.Controller.FocusOnFaceInstant(level.FaceA.SceneObject);
        Tilt(-1f);
        Tw.StepSeconds(1f);
        Assert.Equal(0f, X);
        // Losing the focus switches the item off, which is why even a full g leaves it at exactly
        // 0.
        Assert.False(slider.Enabled);

        level.Controller.FocusOnFaceInstant(level.FaceB.SceneObject);
        // Levelled before the tap, so that the slider stands still under the finger.
        Tilt(0f);
        Tw.TapObject(slider.SceneObject);
        Assert.True(slider.IsSolved());
        Assert.Equal(0, level.Controller.InputBlockCount);
        level.AssertNoTouchesLeft();
    }

    /// <summary>
    /// One bad frame and a run of four must both give a single warning, so the count follows runs
    /// and not samples.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1)]
    [InlineData(float.PositiveInfinity, 4)]
    public void A_run_of_samples_that_are_no_number_is_dropped_with_one_line_and_the_slider_goes_on_from_the_good_ones(float bad, int frames)
    {
        Load(solvedAt: -5f);
        Tilt(-0.5f);
        Tw.StepSeconds(0.5f);
        Tw.InputFeed.Acceleration = new Vector3(0f, bad, 0f);
        Tw.Step(frames);
        Tilt(-0.5f);
        Tw.StepSeconds(3f);

        // A bad sample added to the speed even once would leave it not finite for good, so the
        // speed is checked as well as the position.
        Assert.True(float.IsFinite(slider.Velocity));
        Assert.True(float.IsFinite(X) && X > 0.9f, "the slider goes on along the slot, at " + X);
        Assert.Equal(["The accelerometer gave a sample that is not a finite number; such samples are dropped until it reads again"], Tw.Warnings);
        // The bad value is now on x, an axis the tilt does not use, and it still counts. Good
        // samples came in between, so this is a new run and brings a second warning.
        Tw.InputFeed.Acceleration = new Vector3(float.NaN, 0f, 0f);
        Tw.Step();
        Tilt(0.5f);
        Tw.StepSeconds(2f);
        Assert.Equal(2, Tw.Warnings.Count);
        Assert.True(X < 0.9f, "the slider comes back, at " + X);
    }

    [Fact]
    public void On_a_desktop_the_slider_feels_no_tilt()
    {
        Load(solvedAt: 5f, PointerKind.Mouse);
        Tilt(-1f);
        Tw.StepSeconds(1f);
        Assert.Equal(0f, X);
        // The item is switched on here, unlike after a lost focus, so it stands still because of
        // the pointer kind.
        Assert.True(slider.Enabled);
    }
}
