/*
 * Drives a six-key code pad with simulated taps and checks when the pad judges the keys that are
 * in. Load builds the level and returns it with the pad and the key transforms; the tests then
 * read the outcome from key depths, PushedButtons, the solved event and the world's audio log. A
 * right code succeeds after SetCodeAvailable has been called, so a test that wants the pad solved
 * calls it before tapping the code.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Keypads;

public sealed class PuzzleItemKeypadTests : WorldTest
{
    private const float PushDistance = 0.02f;

    private readonly AudioClip pushIn = new("PushIn", 0.1f);
    private readonly AudioClip pushOut = new("PushOut", 0.1f);
    private readonly AudioClip success = new("Success", 0.5f);
    private readonly AudioClip fail = new("Fail", 0.5f);

    /// <summary>A pad of six keys in two rows of three, the code being the top row; the keys' colliders are off the puzzle layer.</summary>
    private (MechanismLevel Level, PuzzleItemKeypad Pad, Transform[] Keys) Load(PointerKind pointer = PointerKind.Touch)
    {
        // Filled in by the build callback, which has to run inside MechanismLevel.Load because the
        // pad is returned straight after it.
        PuzzleItemKeypad pad = null!;
        var keys = new Transform[6];
        var level = MechanismLevel.Load(Tw, (b, face) =>
        {
            pad = MechanismLevel.Item<PuzzleItemKeypad>(b, face, "Keypad", new Vector3(0f, 0f, -0.3f), p =>
            {
                p.ButtonPushDirection = new Vector3(0f, 0f, 1f);
                p.ButtonPushDistance = PushDistance;
                (p.ButtonPushInClip, p.ButtonPushOutClip, p.CodeSuccessClip, p.CodeFailClip) = (pushIn, pushOut, success, fail);
            }, new Vector3(1.4f, 1f, 0.05f));
            for (var i = 0; i < 6; i++)
            {
                // The remainder picks the column and the integer quotient the row: key 4 gets x =
                // -0.4 + 0.4 * 1 = 0 and y = 0.2 - 0.4 * 1 = -0.2.
                var key = b.Object("Key" + i, new Vector3(-0.4f + 0.4f * (i % 3), 0.2f - 0.4f * (i / 3), -0.06f), pad.SceneObject);
                b.Add<BoxCollider>(key, c => c.Size = new Vector3(0.25f, 0.25f, 0.05f));
                keys[i] = key.Transform;
            }
            pad.Buttons.AddRange(keys);
            pad.SolutionButtons.AddRange(keys.Take(3));
        }, pointer);
        return (level, pad, keys);
    }

    private int Played(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    /// <summary>
    /// A key rests at z = -0.06 and a full push takes it to -0.04, so the limit is the halfway
    /// depth of -0.05. The -0.06 must stay equal to the key depth set in Load.
    /// </summary>
    private static bool IsIn(Transform key) => key.LocalPosition.z > -0.06f + PushDistance / 2f;

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void Three_wrong_keys_fail_on_the_third_push_and_spring_every_key_back_out(PointerKind pointer)
    {
        var (level, pad, keys) = Load(pointer);
        pad.SetCodeAvailable();

        Tw.TapObject(keys[3].SceneObject, pointer: pointer);
        Tw.TapObject(keys[4].SceneObject, pointer: pointer);
        Assert.True(IsIn(keys[3]) && IsIn(keys[4]));
        // Two keys are in, one short of the three in the solution, so nothing has been judged yet.
        Assert.Equal(0, Played(fail));

        Tw.TapObject(keys[5].SceneObject, pointer: pointer);
        Assert.Equal(1, Played(fail));
        Assert.Equal(3, Played(pushIn));
        Assert.Empty(pad.PushedButtons);
        Assert.All(keys, k => Assert.False(IsIn(k)));
        Assert.False(pad.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void The_right_keys_fail_until_the_code_is_available_and_then_solve_the_pad_and_stay_in()
    {
        var (level, pad, keys) = Load();
        var solved = 0;
        pad.SolvedEventHandler += (_, _) => solved++;

        foreach (var key in keys.Take(3)) Tw.TapObject(key.SceneObject);
        Assert.Equal((1, 0), (Played(fail), solved));
        Assert.All(keys, k => Assert.False(IsIn(k)));

        pad.SetCodeAvailable();
        // Tapped as 2, 1, 0, so solving depends on which keys are in and not on the order they
        // were pushed.
        foreach (var key in keys.Take(3).Reverse()) Tw.TapObject(key.SceneObject);
        // The one failure is the earlier attempt's; the log keeps counting through the whole test.
        Assert.Equal((1, 1, 1), (Played(fail), Played(success), solved));
        Assert.All(keys.Take(3), k => Assert.True(IsIn(k)));
        level.AssertQuiet();
    }

    [Fact]
    public void A_key_pushed_twice_comes_back_out_without_a_check_and_plays_its_animation_backwards()
    {
        var (level, pad, keys) = Load();
        var animation = keys[0].SceneObject.AddComponent<Animation>();
        animation.AddClip(new AnimationClip("KeyDown") { Length = 0.5f }, "KeyDown");
        pad.SetCodeAvailable();

        Tw.TapObject(keys[0].SceneObject);
        Assert.Equal(1f, animation["KeyDown"]!.Speed);
        Tw.TapObject(keys[0].SceneObject);
        // This is the third tap, but the second one took key 0 out again, so a single key is in
        // and no check is due.
        Tw.TapObject(keys[1].SceneObject);

        Assert.Equal(-1f, animation["KeyDown"]!.Speed);
        Assert.Equal((1, 0), (Played(pushOut), Played(fail)));
        Assert.Equal([keys[1]], pad.PushedButtons);
        Assert.False(IsIn(keys[0]));
        level.AssertQuiet();
    }

    [Fact]
    public void A_touch_on_the_pad_between_its_keys_goes_to_the_camera()
    {
        var (level, pad, keys) = Load();
        var heard = level.Level.Rig.SceneObject.AddComponent<TouchRecorder>();
        // Halfway between key 0 at (-0.4, 0.2) and key 4 at (0, -0.2) is about (-0.2, 0), outside
        // both 0.25-wide keys but still on the pad's own collider.
        var between = (Tw.ScreenPointOf(keys[0].SceneObject) + Tw.ScreenPointOf(keys[4].SceneObject)) / 2f;

        Tw.Tap(between);

        Assert.Equal(["TouchStart", "TouchEnd"], heard.Names.Where(n => n != "TouchMove"));
        Assert.Empty(pad.PushedButtons);
        level.AssertQuiet();
    }
}
