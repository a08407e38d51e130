/*
 * Tests components whose methods are called by animation events, using a crank object set up in
 * the constructor. Each test adds its component beside the crank's Animation, and PlayCrank then
 * runs a clip whose events name the method to call, either forwards or in reverse. Trigger tests
 * watch a separate door and the AnimationSaver on it, while shake tests watch a pane's transform.
 * Some calls are made directly, where the timing of a clip doesn't matter.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Common;

/// <summary>Triggers, loopers and shakes driven by the events of clips played on "Crank" at 30 frames a second.</summary>
public sealed class AnimEventMotionTests : WorldTest
{
    private readonly SceneObject crank;
    private readonly Animation crankAnimation;

    public AnimEventMotionTests()
    {
        crank = Tw.Create("Crank");
        crankAnimation = crank.AddComponent<Animation>();
    }

    /// <summary>A clip of <paramref name="length"/> seconds calling <paramref name="calls"/> at their times.</summary>
    private static AnimationClip Clip(string name, float length, params AnimationEvent[] calls)
    {
        var clip = new AnimationClip(name) { Length = length };
        foreach (var e in calls) clip.AddEvent(e);
        return clip;
    }

    /// <summary>
    /// A reversed clip starts at its end, so it has its full length to run back through and passes
    /// its events on the way. With a length of 1 and speed -1, an event at 0.5 comes after half a
    /// second.
    /// </summary>
    private void PlayCrank(AnimationClip clip, float speed = 1f)
    {
        crankAnimation.AddClip(clip, clip.Name);
        var state = crankAnimation[clip.Name]!;
        state.Speed = speed;
        state.Time = speed < 0f ? state.Length : 0f;
        crankAnimation.Play(clip.Name);
    }

    /// <summary>
    /// Gives the door two clips of two seconds without curves or events, so what a test reads is
    /// purely which state plays, how fast and in which direction. The saver sits on the same object
    /// and collects the recorded plays.
    /// </summary>
    private (Animation Door, AnimationSaver Saver) Door()
    {
        var obj = Tw.Create("Door");
        var door = obj.AddComponent<Animation>();
        door.AddClip(new AnimationClip("Swing") { Length = 2f }, "Swing");
        door.AddClip(new AnimationClip("Rattle") { Length = 2f }, "Rattle");
        door.Clip = door.GetClip("Rattle");
        return (door, obj.AddComponent<AnimationSaver>());
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(-1f, -1f, false)]
    public void A_triggered_clip_plays_at_its_rate_backwards_from_its_end_and_is_recorded_in_that_direction(float rate, float speed, bool forward)
    {
        var (door, saver) = Door();
        // Rattle has to be running beforehand, or StopOtherAnims would have nothing to stop.
        door.Play("Rattle");
        var trigger = crank.AddComponent<AnimEventTriggerAnim>();
        // Both entries answer to "open". Rattle staying silent and the single saved record below
        // show that the first match is the one played.
        trigger.Anims =
        [
            new AnimEventTriggerAnim.AnimParams { Nickname = "open", ObjectToAnimate = door, AnimationName = "Swing", Rate = rate, StopOtherAnims = true },
            new AnimEventTriggerAnim.AnimParams { Nickname = "open", ObjectToAnimate = door, AnimationName = "Rattle" },
        ];
        PlayCrank(Clip("Turn", 1f, new AnimationEvent(0.5f, "TriggerAnim", "open")));
        Tw.StepSeconds(0.55f);

        var swing = door["Swing"]!;
        Assert.True(swing.Enabled);
        Assert.False(door.IsPlaying("Rattle"));
        Assert.Equal(speed, swing.Speed);
        // The event comes at 0.5 and the test looks at 0.55, so Swing has barely left its starting
        // end: 0 forwards, 2 backwards.
        Assert.InRange(MathF.Abs((forward ? 0f : 2f) - swing.Time), 0f, 0.15f);
        // The record holds where the clip will end, 1 forwards and 0 backwards, although Swing has
        // only just begun.
        Assert.Equal([("Swing", forward, false, forward ? 1f : 0f)], saver.AnimList.Select(e => (e.AnimName, e.Forward, e.IsLooping, e.NormalTime)));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_trigger_plays_only_in_its_direction_and_reports_a_nickname_it_lacks()
    {
        var (door, saver) = Door();
        var trigger = crank.AddComponent<AnimEventTriggerAnim>();
        // "shut" is barred while the crank runs forwards, and "gone" names a clip that the door
        // doesn't have.
        trigger.Anims =
        [
            new AnimEventTriggerAnim.AnimParams { Nickname = "shut", ObjectToAnimate = door, AnimationName = "Swing", OnlyPlayOnReverse = true },
            new AnimEventTriggerAnim.AnimParams { Nickname = "gone", ObjectToAnimate = door, AnimationName = "Missing" },
        ];
        PlayCrank(Clip("Turn", 1f, new AnimationEvent(0.5f, "TriggerAnim", "shut"), new AnimationEvent(0.6f, "TriggerAnim", "gone")));
        Tw.StepSeconds(1.2f);
        Assert.False(door.IsAnyPlaying);

        // Running back from 1, the crank reaches the event after half a second, and now the
        // reverse-only entry may play.
        PlayCrank(Clip("Turn", 1f, new AnimationEvent(0.5f, "TriggerAnim", "shut")), speed: -1f);
        Tw.StepSeconds(0.6f);
        Assert.True(door.IsPlaying("Swing"));
        Assert.Single(saver.AnimList);

        trigger.TriggerAnim("nothing");
        // This is the full list of errors, so the missing clip earlier was passed over silently;
        // only the unknown nickname is reported.
        Assert.Equal(["Animation out of range"], Tw.Errors);
    }

    [Fact]
    public void A_looper_repeats_the_section_between_its_two_events_until_the_animation_changes()
    {
        crank.AddComponent<AnimationLooper>().AnimName = "Wind";
        PlayCrank(Clip("Wind", 2f, new AnimationEvent(0.5f, "SetLoopPoint"), new AnimationEvent(1.5f, "Loop")));
        // Five seconds is well beyond the clip's two, so a state still enabled afterwards must
        // have been sent back by the Loop event.
        Tw.StepSeconds(5f);
        var state = crankAnimation["Wind"]!;
        Assert.True(state.Enabled);
        // The upper bound lies a little past 1.5 because an event is noticed on the first frame at
        // or after its time.
        Assert.InRange(state.Time, 0.5f, 1.6f);
        Assert.Equal(0.5f, crank.GetComponent<AnimationLooper>()!.LoopPoint, 1);
    }

    [Fact]
    public void A_shake_jolts_its_target_for_its_time_and_leaves_it_exactly_where_it_was()
    {
        var frame = Tw.Create("Frame");
        // The parent is turned and unevenly scaled, so an offset applied in local space would come
        // out with a different size in the world, where the limit is checked.
        frame.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 40f, 0f));
        frame.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var pane = Tw.Create("Pane", frame);
        pane.Transform.LocalPosition = new Vector3(0.3f, 0.1f, -0.7f);
        var rest = pane.Transform.LocalPosition;
        var world = pane.Transform.Position;
        var shake = crank.AddComponent<ShakeTrigger>();
        shake.Shakes = [new ShakeTrigger.ShakeDetail { Target = pane.Transform, MaxDisplacement = 0.05f, ShakeTime = 0.5f }];
        Tw.Step();
        // With no shake running the component switches itself off after one step; a trigger has to
        // wake it.
        Assert.False(shake.Enabled);

        PlayCrank(Clip("Turn", 1f, new AnimationEvent(0f, "TriggerShake", 0)));
        var moves = 0;
        for (var i = 0; i < 20; i++)
        {
            Tw.Step();
            var offset = pane.Transform.Position - world;
            // The limit holds for each world axis separately, with a sliver added for rounding.
            Assert.True(MathF.Abs(offset.x) <= 0.0501f && MathF.Abs(offset.y) <= 0.0501f && MathF.Abs(offset.z) <= 0.0501f, $"frame {i}: {offset}");
            if (pane.Transform.LocalPosition != rest) moves++;
        }
        // Half a second at 30 frames a second is 15 displaced frames, with room for two more at
        // the edges. The loop's 20 frames outlast the shake, so the checks after it see the pane
        // at rest.
        Assert.InRange(moves, 15, 17);
        // Exact equality is meant: restoring by subtracting offsets could leave rounding errors
        // that grow with each shake.
        Assert.Equal(rest, pane.Transform.LocalPosition);
        Assert.False(shake.Enabled);
    }

    [Fact]
    public void A_shake_of_no_time_moves_its_target_for_one_frame_and_a_bad_index_only_wakes_the_component()
    {
        var pane = Tw.Create("Pane");
        var shake = crank.AddComponent<ShakeTrigger>();
        // ShakeTime is left at its default of zero, yet the pane must still be displaced for one
        // frame and be back on the next.
        shake.Shakes = [new ShakeTrigger.ShakeDetail { Target = pane.Transform, MaxDisplacement = 1f }];
        Tw.Step();

        shake.TriggerShake(0);
        Tw.Step();
        Assert.NotEqual(Vector3.Zero, pane.Transform.Position);
        Tw.Step();
        Assert.Equal(Vector3.Zero, pane.Transform.Position);
        Assert.False(shake.Enabled);

        // The list holds a single entry, so index 1 is out of range. The component is woken all
        // the same, finds nothing to shake and sleeps after one step.
        shake.TriggerShake(1);
        Assert.True(shake.Enabled);
        Tw.Step();
        Assert.False(shake.Enabled);
        Assert.Equal(["Shake index out of range"], Tw.Errors);
    }

    [Fact]
    public void A_target_that_an_animation_places_every_frame_shakes_about_that_pose_and_keeps_it_once_the_shake_stops_early()
    {
        var pane = Tw.Create("Pane");
        var slide = new AnimationClip("Slide") { WrapMode = WrapMode.Loop };
        // The curve moves x from 0 to 1 each second, so the clip's time modulo 1 is the pose
        // expected on any frame.
        slide.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var animation = pane.AddComponent<Animation>();
        animation.AddClip(slide, "Slide");
        animation.Play("Slide");
        var shake = crank.AddComponent<ShakeTrigger>();
        shake.Shakes = [new ShakeTrigger.ShakeDetail { Target = pane.Transform, MaxDisplacement = 0.01f, ShakeTime = 5f }];
        Tw.Step();
        shake.TriggerShake(0);
        for (var i = 0; i < 10; i++)
        {
            Tw.Step();
            // The pane must follow the curve while shaking; holding on to the position from the
            // start of the shake would leave it behind as the slide moves on.
            Assert.Equal(animation["Slide"]!.Time % 1f, pane.Transform.LocalPosition.x, 1);
        }

        // Only about a third of the five seconds' shake would be needed to pass before this; no
        // step follows, so the offset must be removed by the disabling itself.
        shake.Enabled = false;
        Assert.Equal(animation["Slide"]!.Time % 1f, pane.Transform.LocalPosition.x, 5);
        // The animation doesn't write y and z, so any shake offset left in them would stay.
        Assert.Equal((0f, 0f), (pane.Transform.LocalPosition.y, pane.Transform.LocalPosition.z));
    }
}
