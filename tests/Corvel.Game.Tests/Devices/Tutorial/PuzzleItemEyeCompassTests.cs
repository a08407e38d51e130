/*
 * Drives the eye compass through its dial as a finger would and checks the letters, wheels, eye,
 * sounds and the events told to the graph. Load builds the CompassRig and must run first in a
 * test, since the rig field is null until then. A drag past a cardinal point adds a letter to
 * CurrentInput and sends the next wheel to it; letting go compares the entry with the solution. A
 * right entry rolls the eye up and solves the compass once it faces up, a wrong one resets wheels
 * and eye.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Tutorial;

public sealed class PuzzleItemEyeCompassTests : WorldTest
{
    /// <summary>
    /// Two separate clips, so that Plays can tell the solve sound from the reset sound in the audio
    /// log.
    /// </summary>
    private readonly AudioClip solve = new("Solve", 1f);
    private readonly AudioClip reset = new("Reset", 1f);
    private CompassRig rig = null!;

    /// <summary>
    /// The clips are set before configure runs, so a test can still replace them or take other
    /// parts away.
    /// </summary>
    private void Load(Action<PuzzleItemEyeCompass>? configure = null) => rig = CompassRig.Load(Tw, c =>
    {
        (c.SolveAudio, c.ResetAudio) = (solve, reset);
        configure?.Invoke(c);
    });

    private int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    private bool EyeFacesUp => Vector3.Dot(rig.Eye.Transform.Forward, Vector3.Up) > 0.99999f;

    [Fact]
    public void Turning_the_dial_through_S_E_S_W_N_and_letting_go_rolls_the_eye_up_and_the_compass_is_solved_only_once_it_faces_up()
    {
        Load();
        Tw.Step("the eye starts looking up", () => Assert.True(Tw.RunUntil(() => rig.Eye.DesiredHeadingReached, 3f)));
        Tw.Step("each cardinal point passed spins the next wheel to its letter, and the eye follows the finger", () =>
        {
            rig.Face.Press(0f);
            rig.Face.Sweep(0f, 45f, 8);
            Assert.Equal(("S", "S----"), (rig.Compass.CurrentInput, rig.WheelLetters()));
            Assert.Equal(rig.Dial.CurrentGrabPosition + rig.Eye.LookAtOffset, rig.Eye.LookAt);
            Assert.False(rig.Eye.DesiredHeadingReached);
            // Going back to -45 enters E. The long sweep then passes 45 (S), 135 (W) and 225 (N),
            // which completes SESWN.
            rig.Face.Sweep(45f, -45f, 15);
            rig.Face.Sweep(-45f, 225f, 45);
            for (var i = 0; i < 5; i++) rig.Face.MoveTo(225f);
            Assert.Equal(("SESWN", "SESWN"), (rig.Compass.CurrentInput, rig.WheelLetters()));
        });
        Tw.Step("letting go plays the solve sound at once and hides the dial, before the compass is solved", () =>
        {
            rig.Face.Release();
            Assert.Equal((1, 0, 0), (Plays(solve), Plays(reset), rig.Solved));
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, rig.Dial.PuzzleState);
            Assert.False(rig.Dial.GetComponent<Collider>()!.Enabled);
            Assert.False(EyeFacesUp);
        });
        Tw.Step("solved once the eye has rolled up, and only once", () =>
        {
            Assert.True(Tw.RunUntil(() => rig.Solved > 0, 3f));
            Assert.True(EyeFacesUp);
            Assert.True(rig.Compass.IsSolved());
            // Two more seconds would show a second solved event; the entry is empty again by then.
            Tw.StepSeconds(2f);
            Assert.Equal((1, 0, ""), (rig.Solved, rig.Incorrect, rig.Compass.CurrentInput));
        });
        Tw.Until("the wheels have landed on their letters", () => rig.Wheels.All(w => w.DesiredRotationReached), 10f);
        Assert.Equal(216f, rig.Wheels[0].CurrentRotation);
        rig.Face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Three ways to be wrong: nothing entered, an entry too short, and five letters in the wrong
    /// order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, "")]
    [InlineData(new[] { 45f, 135f }, "SW")]
    [InlineData(new[] { 45f, 135f, 225f, 315f, 405f }, "SWNES")]
    public void A_wrong_entry_let_go_resets_the_wheels_and_the_eye_with_the_reset_sound_and_tells_the_graph(float[] path, string entered)
    {
        Load();
        rig.DragThrough(path);
        Assert.Equal(entered, rig.Compass.CurrentInput);
        rig.Face.Release();
        Assert.Equal((0, 1, 1, ""), (Plays(solve), Plays(reset), rig.Incorrect, rig.Compass.CurrentInput));
        // The eye's target is put straight above it at the release; the turn itself takes further
        // frames, as the wait below allows.
        Assert.Equal(rig.Eye.Transform.Position + Vector3.Up, rig.Eye.LookAt);
        Assert.True(Tw.RunUntil(() => rig.Wheels.All(w => w.DesiredRotationReached) && rig.Eye.DesiredHeadingReached, 10f));
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.CurrentRotation));
        Assert.Equal((0, PuzzleItemBase.PuzzleStates.Active), (rig.Solved, rig.Dial.PuzzleState));
        Tw.AssertNoErrors();
    }

    [Theory]
    // Back and forth over two points enters each pass; lingering at one enters it once.
    [InlineData(new[] { 45f, -45f, 45f }, "SES")]
    [InlineData(new[] { 45f, 30f, 60f, 35f, 50f }, "S")]
    // The sixth point passed finds no wheel left.
    [InlineData(new[] { 45f, 135f, 225f, 315f, 405f, 495f }, "SWNES")]
    // The dial's rest is no cardinal point: a small wiggle enters nothing.
    [InlineData(new[] { 20f, -20f, 0f }, "")]
    public void A_cardinal_point_enters_its_letter_when_the_arrow_comes_within_its_window_and_again_only_after_leaving_it(float[] path, string entered)
    {
        Load();
        rig.DragThrough(path);
        Assert.Equal(entered, rig.Compass.CurrentInput);
        // Wheels without a letter read as dashes, so an entry of SES is expected as SES--.
        Assert.Equal(entered.PadRight(5, '-'), rig.WheelLetters());
        rig.Face.Release();
    }

    [Fact]
    public void Letting_go_of_the_dial_while_the_compass_is_not_active_tells_the_graph_and_keeps_the_letters_shown()
    {
        Load();
        rig.DragThrough(45f, -45f);
        rig.Compass.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        // The finger goes back past 45, which would enter a second S if the compass were active.
        rig.Face.Sweep(-45f, 45f, 15);
        Assert.Equal("SE", rig.Compass.CurrentInput);
        rig.Face.Release();
        Assert.Equal((1, 0, 0, 0), (rig.MovedInactive, rig.Incorrect, Plays(reset), Plays(solve)));
        Assert.Equal("SE---", rig.WheelLetters());
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// From 200 the way up to 360 is 160 degrees and the way down is 200, so the dial turns up.
    /// From 100 the way down to 0 is shorter, so it turns down.
    /// </summary>
    [Theory]
    [InlineData(200f, 1f)]
    [InlineData(100f, -1f)]
    public void A_released_dial_springs_back_to_its_start_the_shorter_way_round(float released, float direction)
    {
        Load();
        rig.DragThrough(released);
        rig.Face.Release();
        var last = rig.Dial.GetAbsoluteRotation();
        var wrongWay = false;
        Assert.True(Tw.RunUntil(() =>
        {
            var now = rig.Dial.GetAbsoluteRotation();
            // Multiplying by the direction makes a step the wrong way negative in both cases: from
            // 210 to 205 with direction 1 gives -5. The 1e-3 lets rounding pass.
            wrongWay |= (now - last) * direction < -1e-3f;
            last = now;
            return !rig.Dial.JustReleased;
        }, 10f));
        Assert.False(wrongWay);
        Assert.InRange(MathF.Abs(FloatMath.DeltaAngle(0f, rig.Dial.TotalRotation)), 0f, 0.5f);
        // The absolute rotation is not wrapped at a full turn, so the start is 360 when reached
        // from 200 but 0 when reached from 100.
        Assert.Equal(direction > 0f ? 360f : 0f, rig.Dial.GetAbsoluteRotation(), 0);
    }

    [Theory]
    // Straight down, sideways, nearly up and the way it faces: from anywhere the roll ends and is told once.
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.001f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void Told_to_look_up_the_eye_lands_facing_straight_up_from_any_heading_and_says_so_once(float x, float y, float z)
    {
        Load();
        var eye = rig.Eye;
        var ups = 0;
        eye.OnEyeLookUp += () => ups++;
        // The look-at point gets LookAtOffset added, so it is taken off here to aim the eye along
        // (x, y, z) itself.
        eye.SetLookAt(eye.Transform.Position + new Vector3(x, y, z) - eye.LookAtOffset);
        Assert.True(Tw.RunUntil(() => eye.DesiredHeadingReached, 5f), "the eye turns to the point");
        eye.LookUp();
        Assert.True(Tw.RunUntil(() => ups > 0, 5f), "the eye reports that it looks up");
        // The eye goes on being updated while it looks up, so a report repeated in later frames
        // would raise the count.
        Tw.StepSeconds(1f);
        Assert.Equal(1, ups);
        Assert.Equal(1f, Vector3.Dot(eye.Transform.Forward, Vector3.Up), 6);
    }

    [Theory]
    [InlineData("eye", "PuzzleItemEyeCompass - CompassEye missing")]
    [InlineData("solution", "PuzzleItemEyeCompass - Solution length not equal to number of letter spinners.")]
    [InlineData("map", "PuzzleItemEyeCompass - SegmentToCharacterMap missing")]
    public void A_compass_missing_a_part_says_which_in_one_line_and_plays_on_without_it(string missing, string line)
    {
        Load(c =>
        {
            if (missing == "eye") c.CompassEye = null;
            // Four letters against the rig's five wheels.
            if (missing == "solution") c.Solution = "SESW";
            if (missing == "map") c.SegmentToCharacterMap.Clear();
        });
        Assert.Equal([line], Tw.Errors);
        rig.DragThrough(45f);
        rig.Face.Release();
        Tw.StepSeconds(1f);
        // The empty map gives a second line once the compass is played; the other two cases stay
        // at the line from loading.
        Assert.Equal(missing == "map" ? ["PuzzleItemEyeCompass - SegmentToCharacterMap number of characters does not match number of segments."] : [],
            Tw.Errors.Skip(1));
        // Whichever part is missing, the release still counts as a wrong entry and reaches the
        // graph once.
        Assert.Equal(1, rig.Incorrect);
    }
}
