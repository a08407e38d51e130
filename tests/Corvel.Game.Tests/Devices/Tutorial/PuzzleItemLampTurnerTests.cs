/*
 * Turns the lamp by simulated drags and checks its limits, coasting, sound, symbol search,
 * whispers and reset. Load comes first in each test and sets the rig that the Lamp property reads.
 * Short of the limit, 30 pixels of drag turn the yaw 4 degrees against the finger, which is how
 * the tests aim: 150 pixels to the right reach the first symbol. Finding a symbol takes the chosen
 * index, the beam resting on it for over half a second and, if the scene has an eyepiece, the
 * eyepiece switched on.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Tutorial;

public sealed class PuzzleItemLampTurnerTests : WorldTest
{
    private LampRig rig = null!;

    private PuzzleItemLampTurner Lamp => rig.Lamp;

    private void Load(Action<PuzzleItemLampTurner>? configure = null, bool spotlight = true) => rig = LampRig.Load(Tw, configure, spotlight: spotlight);

    /// <summary>
    /// At 4/30 of a degree a pixel, 150 pixels give 20 degrees and -90 give 12. 600 would give 80,
    /// so the yaw stops at its limit of 45.
    /// </summary>
    [Theory]
    [InlineData(150f, -20f)]
    [InlineData(-90f, 12f)]
    [InlineData(600f, -45f)]
    [InlineData(-600f, 45f)]
    public void A_drag_swings_the_lamp_against_the_finger_and_the_yaw_stops_at_its_limit_while_the_pitch_stays(float pixels, float yaw)
    {
        Load();
        var at = rig.DragAndHold(pixels);
        Assert.Equal(yaw, Lamp.TotalRotation.x, 2);
        Assert.Equal(yaw, rig.Yaw, 2);
        Assert.Equal(0f, Lamp.TotalRotation.y);
        Assert.Equal(0f, Vector3.Dot(Lamp.Transform.Forward, Vector3.Up), 4);

        Tw.Step("dragging on into the limit neither passes it nor bounces back", () =>
        {
            rig.Level.MoveFinger(at, at + new Vector2(MathF.Sign(pixels) * 100f, 0f), 10);
            // A lamp at its limit stays there. Otherwise another 100 pixels add 13.3 degrees: -20
            // goes to -33.3 and 12 to 25.3.
            Assert.Equal(MathF.Abs(yaw) == 45f ? yaw : yaw - MathF.Sign(pixels) * 4f / 30f * 100f, Lamp.TotalRotation.x, 1);
        });
        rig.Level.Release(at);
        Assert.Equal(0, rig.Solved);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_released_lamp_coasts_to_a_stop_and_its_turning_sound_follows_its_speed()
    {
        var turning = new AudioClip("Turning", 2f);
        Load(l => l.RotateAudioClip = turning);
        var from = rig.LampPixel;
        rig.Level.PressAndMove(from, from + new Vector2(80f, 0f), 4);
        Assert.True(Lamp.RotateAudio!.IsPlaying);
        // The volume is the speed over 360, held between 0 and 1: a speed of 90 gives 0.25.
        Assert.Equal(FloatMath.Clamp01(Lamp.Velocity.Magnitude / 360f), Lamp.RotateAudio.Volume, 4);
        // Velocity has the finger's sign while the yaw goes the other way, so coasting on means a
        // smaller TotalRotation.x below.
        Assert.True(Lamp.Velocity.x > 0f);
        rig.Level.Release(from + new Vector2(80f, 0f));
        var released = Lamp.TotalRotation.x;
        Tw.StepSeconds(2f);
        Assert.True(Lamp.TotalRotation.x < released, "the lamp coasted on past where the finger left it");
        Assert.True(Lamp.Velocity.Magnitude < 0.5f);
        Assert.True(Lamp.RotateAudio.Volume < 0.01f);
        rig.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_beam_dragged_onto_the_symbol_through_the_eyepiece_solves_once_ends_the_drag_and_once_reset_finds_the_next(bool eyepieceInScene)
    {
        Load();
        // With no eyepiece in the scene the lamp does not wait for one, so the first hold already
        // solves. The later use of rig.Goggles sits behind the same condition because its object
        // is gone.
        if (!eyepieceInScene) Tw.World.DestroyImmediate(rig.Goggles.SceneObject);
        Tw.Step("the beam on the first symbol without the eyepiece finds nothing", () =>
        {
            rig.DragAndHold(150f, holdFrames: 30);
            Assert.Equal(eyepieceInScene ? 0 : 1, rig.Solved);
        });
        if (eyepieceInScene)
        {
            Tw.Step("through the eyepiece, held on it longer than half a second", () =>
            {
                rig.Goggles.Activate();
                Tw.Step(20);
                Assert.Equal(1, rig.Solved);
            });
        }
        Tw.Step("the drag was ended and the lamp stopped", () =>
        {
            // The finger has not been lifted, yet the lamp has no touch left: solving let go of
            // it.
            Assert.Equal(0, Lamp.TouchInt!.GetNumTouches());
            Assert.Equal(Vector2.Zero, Lamp.Velocity);
            Tw.Step(30);
            Assert.Equal(1, rig.Solved);
        });
        Tw.InputFeed.TouchUp(0, rig.LampPixel);
        Tw.Step();

        Tw.Step("reset to unsolved and aimed at the second symbol, straight ahead", () =>
        {
            Lamp.ResetToUnsolved();
            Lamp.SetSolutionIndex(1);
            // 150 pixels to the left add 20 degrees, from -20 back to 0, where the second symbol
            // stands.
            rig.DragAndHold(-150f, holdFrames: 30);
            Assert.Equal(2, rig.Solved);
        });
        Tw.InputFeed.TouchUp(0, rig.LampPixel);
        Tw.Step();
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void The_beam_must_rest_longer_than_its_time_the_eyepiece_off_pauses_the_count_and_leaving_the_symbol_restarts_it()
    {
        // The second symbol is straight ahead, so the beam rests on it without a drag.
        Load(l => l.SetSolutionIndex(1));
        // Frames of 1/32 s add up to exactly half a second.
        Tw.Time.TargetFrameRate = 32;
        rig.Goggles.Activate();
        Tw.Step(16);
        Assert.Equal(0.5f, Lamp.CurrentTimeSpentHoveringOverSymbol);
        Assert.Equal(0, rig.Solved);

        rig.Goggles.Deactivate();
        Tw.Step(10);
        Assert.Equal(0.5f, Lamp.CurrentTimeSpentHoveringOverSymbol);
        rig.Goggles.Activate();
        // Exactly 0.5 was not enough, as the time has to be exceeded. The count goes on from
        // there, so one more frame, 17/32 of a second, solves.
        Tw.Step();
        Assert.Equal(1, rig.Solved);
        Assert.Equal(0f, Lamp.CurrentTimeSpentHoveringOverSymbol);

        Lamp.ResetToUnsolved();
        // Eight frames count up a quarter of a second; 60 pixels then turn the beam 8 degrees off
        // the symbol, which sets the count back to 0.
        Tw.Step(8);
        var at = rig.DragAndHold(60f);
        Assert.Equal(0f, Lamp.CurrentTimeSpentHoveringOverSymbol);
        rig.Level.Release(at);
        Assert.Equal(1, rig.Solved);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void Only_the_chosen_whisper_fades_in_while_the_eyepiece_is_on_and_all_fade_out_without_it()
    {
        var clips = new[] { new AudioClip("W1", 5f), new AudioClip("W2", 5f), new AudioClip("W3", 5f) };
        Load(l => (l.Level1Whisper, l.Level2Whisper, l.Level3Whisper, l.WhispersLerpSpeed) = (clips[0], clips[1], clips[2], 2f));
        var sources = new[] { Lamp.Level1WhisperSource!, Lamp.Level2WhisperSource!, Lamp.Level3WhisperSource! };
        Assert.All(sources, s => Assert.True(s.IsPlaying && s.Loop && s.Volume == 0f));

        Lamp.SetWhispersEnabled(true);
        Lamp.SetWhisperIndex(1);
        Tw.StepSeconds(1f);
        Assert.All(sources, s => Assert.Equal(0f, s.Volume));
        rig.Goggles.Activate();
        Tw.StepSeconds(3f);
        // The lerp closes in on 1 without having to reach it, hence the rounding; the other two
        // must stay at exactly 0.
        Assert.Equal((0f, 1f, 0f), (sources[0].Volume, MathF.Round(sources[1].Volume, 2), sources[2].Volume));

        rig.Goggles.Deactivate();
        Tw.StepSeconds(3f);
        Assert.All(sources, s => Assert.True(s.Volume < 0.01f));
        // 7 is past the three whispers and is cut to 2 without an error line.
        Lamp.SetWhisperIndex(7);
        Assert.Equal(2, Lamp.WhisperIndex);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_reset_returns_the_lamp_exactly_to_its_reset_rotation_the_slow_one_more_slowly_and_the_graph_can_move_that_rotation()
    {
        Load();
        var start = Lamp.Transform.LocalRotation;
        rig.Level.Release(rig.DragAndHold(150f));
        Lamp.ResetRotation();
        Tw.StepSeconds(1f);
        // The angle still left after one second; the slow reset must leave more in the same time.
        var fast = Quaternion.Angle(Lamp.Transform.LocalRotation, start);
        Assert.True(Tw.RunUntil(() => !Lamp.IsResetting, 10f));
        Assert.Equal(start, Lamp.Transform.LocalRotation);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (Lamp.TotalRotation, Lamp.Velocity));

        rig.Level.Release(rig.DragAndHold(150f));
        Lamp.ResetRotationSlow();
        Tw.StepSeconds(1f);
        Assert.True(Quaternion.Angle(Lamp.Transform.LocalRotation, start) > fast);
        Assert.True(Tw.RunUntil(() => !Lamp.IsResetting, 90f));

        rig.Level.Release(rig.DragAndHold(-90f));
        var moved = Lamp.Transform.LocalRotation;
        Lamp.SetCurrentRotationAsResetTarget();
        // From 12 degrees this turns the lamp to about -8, so the reset has to bring it back to
        // 12, not to the 0 it started at.
        rig.Level.Release(rig.DragAndHold(150f));
        Lamp.ResetRotation();
        Assert.True(Tw.RunUntil(() => !Lamp.IsResetting, 10f));
        Assert.Equal(moved, Lamp.Transform.LocalRotation);
        Assert.Equal(0, rig.Solved);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_lamp_with_no_spotlight_and_a_solution_index_out_of_range_are_each_reported_in_one_line_and_the_lamp_goes_on()
    {
        Load(spotlight: false);
        Assert.Equal(["PuzzleItemLampTurner - Trying to get child spotlight but either none exist or there are multiple child lights on Lamp"], Tw.Errors);
        Lamp.SetSolutionIndex(1);
        rig.Goggles.Activate();
        Tw.StepSeconds(1f);
        Assert.Equal(0, rig.Solved);

        // Indexes run from 0 to 2: 3 is cut to 2 and -1 to 0, with one error line for each.
        Lamp.SetSolutionIndex(3);
        Assert.Equal(2, Lamp.CurrentSolutionIndex);
        Lamp.SetSolutionIndex(-1);
        Assert.Equal(0, Lamp.CurrentSolutionIndex);
        Assert.Equal(2, Tw.Errors.Count(e => e == "PuzzleItemLampTurner - SetSolutionIndex, index out of range on Lamp"));
        rig.Level.Release(rig.DragAndHold(-30f));
        Assert.Equal(4f, Lamp.TotalRotation.x, 2);
    }
}
