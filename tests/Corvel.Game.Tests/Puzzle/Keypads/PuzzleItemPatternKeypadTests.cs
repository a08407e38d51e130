/*
 * Checks a keypad whose keys are turned to form a pattern and then submitted with a main button.
 * Load builds four keys, the main button and three solutions, and the tests tap through the pad's
 * entry, animating and locked states. After a submission the keys first turn to show success or
 * failure, then a match is reported by its solution index, and finally the pad returns to entry
 * with its keys turned back. The waits in the tests follow that sequence, so a change to the pad's
 * timing affects them.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;
using static Corvel.Game.PuzzleItemPatternKeypad;

namespace Corvel.Game.Tests.Puzzle.Keypads;

public sealed class PuzzleItemPatternKeypadTests : WorldTest
{
    private readonly AudioClip success = new("Success", 0.5f);
    private readonly AudioClip fail = new("Fail", 0.5f);

    /// <summary>
    /// Four keys in a row above the main button. The solutions: keys 0 and 2 (not available), keys 0 and 2 again,
    /// and no key at all.
    /// </summary>
    private (MechanismLevel Level, PuzzleItemPatternKeypad Pad, Transform[] Keys) Load()
    {
        PuzzleItemPatternKeypad pad = null!;
        var keys = new Transform[4];
        var level = MechanismLevel.Load(Tw, (b, face) =>
        {
            pad = MechanismLevel.Item<PuzzleItemPatternKeypad>(b, face, "PatternPad", new Vector3(0f, 0f, -0.3f), p =>
            {
                (p.SuccessClip, p.FailClip) = (success, fail);
            }, new Vector3(1.6f, 1f, 0.05f));
            for (var i = 0; i < 4; i++)
            {
                var key = b.Object("Tile" + i, new Vector3(-0.6f + 0.4f * i, 0.2f, -0.06f), pad.SceneObject);
                b.Add<BoxCollider>(key, c => c.Size = new Vector3(0.25f, 0.25f, 0.05f));
                keys[i] = key.Transform;
            }
            var main = b.Object("Enter", new Vector3(0f, -0.3f, -0.06f), pad.SceneObject);
            b.Add<BoxCollider>(main, c => c.Size = new Vector3(0.5f, 0.2f, 0.05f));
            pad.MainButton = main.Transform;
            pad.Buttons.AddRange(keys);
            pad.Solutions =
            [
                new Solution { Buttons = [keys[0], keys[2]], Available = false },
                new Solution { Buttons = [keys[0], keys[2]] },
                new Solution { Buttons = [] },
            ];
        });
        return (level, pad, keys);
    }

    // A key stops turning once its rotation is within about 1.6 degrees of its target.
    private const float Settled = 2f;

    /// <summary>
    /// The angle has no sign, so it tells how far a key stands from its initial pose but not which
    /// way it turned.
    /// </summary>
    private static float Turned(PuzzleItemPatternKeypad pad, int key) =>
        Quaternion.Angle(pad.ButtonInfos[key].InitialLocalRot, pad.ButtonInfos[key].Button.LocalRotation);

    /// <summary>
    /// The expected number is the index of the matched solution, or -1 for none. Keys 0 and 2 give
    /// 1 because solution 0 is unavailable and passed over; no keys match the empty solution 2;
    /// keys 0, 2 and 3 fail because an extra key spoils the match.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2 }, 1)]
    [InlineData(new int[0], 2)]
    [InlineData(new[] { 1 }, -1)]
    [InlineData(new[] { 0, 2, 3 }, -1)]
    public void The_main_button_tries_the_available_solutions_in_order_shows_the_result_and_then_reports_a_match(int[] turned, int expected)
    {
        var (level, pad, keys) = Load();
        var entered = new List<int>();
        pad.SolutionEnteredDelegate += (_, e) => entered.Add(e.SolutionIndex);

        foreach (var key in turned) Tw.TapObject(keys[key].SceneObject);
        Tw.StepSeconds(1.5f);
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(turned.Contains(k) ? 60f : 0f, Turned(pad, k), Settled));

        Tw.TapObject(pad.MainButton!.SceneObject);
        Assert.Equal(KeypadState.Animating, pad.PadState);
        Tw.StepSeconds(1.5f);
        // The result is shown on the whole row, including keys the player left alone: 60 degrees
        // for a match, 120 for a failure.
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(expected >= 0 ? 60f : 120f, Turned(pad, k), Settled));
        // The result is already on show here, but listeners must not have heard of it yet.
        Assert.Empty(entered);
        Assert.Equal(1, Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == (expected >= 0 ? success : fail)));

        // Brings the wait since the tap to just over 2.1 seconds, so the report has to fall
        // between the two checks.
        Tw.StepSeconds(0.6f);
        Assert.Equal(expected >= 0 ? [expected] : [], entered);
        Tw.StepSeconds(1.5f);
        Assert.Equal(KeypadState.Entry, pad.PadState);
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(0f, Turned(pad, k), Settled));
        // A matched solution is reported to listeners but does not mark the pad itself as solved.
        Assert.False(pad.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void While_the_result_shows_taps_on_keys_and_the_main_button_go_to_the_camera()
    {
        var (level, pad, keys) = Load();
        var heard = level.Level.Rig.SceneObject.AddComponent<TouchRecorder>();
        // Submitting with no key turned matches the empty solution, so the pad is now showing a
        // success.
        Tw.TapObject(pad.MainButton!.SceneObject);

        Tw.TapObject(keys[1].SceneObject);
        Tw.TapObject(pad.MainButton.SceneObject);

        Assert.Equal(2, heard.Names.Count(n => n == "TouchStart"));
        // The tap on key 1 changed nothing: it still shows the success state the submission gave
        // it.
        Assert.Equal(ButtonState.Success, pad.ButtonInfos[1].State);
        level.AssertQuiet();
    }

    [Fact]
    public void A_locked_pad_tells_its_listeners_of_a_press_on_its_main_button_and_gives_key_taps_to_the_camera()
    {
        var (level, pad, keys) = Load();
        var heard = level.Level.Rig.SceneObject.AddComponent<TouchRecorder>();
        var pressed = new List<int>();
        pad.ButtonPressedWhileLockedDelegate += (_, e) => pressed.Add(e.SolutionIndex);
        pad.SetLocked(true);

        Tw.TapObject(keys[0].SceneObject);
        Tw.TapObject(pad.MainButton!.SceneObject);

        // No pattern is tried while the pad is locked, so the event carries -1 as its solution
        // index.
        Assert.Equal([-1], pressed);
        // The one touch is the key tap; the press on the main button was taken by the pad and did
        // not reach the camera.
        Assert.Equal(1, heard.Names.Count(n => n == "TouchStart"));
        Assert.Equal(ButtonState.Initial, pad.ButtonInfos[0].State);
        Assert.Equal(KeypadState.Locked, pad.PadState);
        level.AssertQuiet();
    }
}
