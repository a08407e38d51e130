/*
 * Plays animation clips on a small door-and-hinge scene and checks the resulting pose and the
 * state flags. The constructor builds the scene for each case, since xUnit makes a new instance
 * per case. Swing supplies a one-second linear clip, a test plays it and steps the world, and
 * Angle reads back the hinge. With the default arguments the expected angle is 90 times the clip
 * time, so 0.25 s gives 22.5 degrees. Clips are looked up by the name of their state, which is the
 * clip's own name when it is set through Clip.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Animation;

public sealed class AnimationTests : WorldTest
{
    private readonly SceneObject door;
    private readonly Transform hinge;
    private readonly Corvel.Engine.Animation anim;

    public AnimationTests()
    {
        // Quarter-second frames land exactly on the times the cases check.
        Tw.Time.TargetFrameRate = 4;
        door = Tw.Create("Door");
        // The name and the parent both matter: Swing's curve addresses the path "Hinge" below the
        // object that holds the Animation.
        hinge = Tw.Create("Hinge", door).Transform;
        anim = door.AddComponent<Corvel.Engine.Animation>();
    }

    /// <summary>
    /// Euler angles may come back near 360 instead of 0, so a check around zero has to compare by
    /// angular difference.
    /// </summary>
    private float Angle => hinge.LocalEulerAngles.y;

    /// <summary>The hinge turns from <paramref name="from"/> to <paramref name="to"/> degrees about y over one second.</summary>
    private static AnimationClip Swing(string name = "Swing", float from = 0f, float to = 90f, WrapMode wrap = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("Hinge", "Transform", "localEulerAngles.y", AnimationCurve.Linear(0f, from, 1f, to));
        return clip;
    }


    [Fact]
    public void A_clip_swings_the_door_through_its_poses_and_stops_at_the_end()
    {
        anim.Clip = Swing();
        Assert.True(anim.Play("Swing"));
        var state = anim["Swing"]!;
        // A quarter second moves the linear curve by 90 * 0.25 = 22.5 degrees, and the clip still
        // counts as playing before its end.
        foreach (var expected in new[] { 22.5f, 45f, 67.5f })
        {
            Tw.StepSeconds(0.25f);
            MathAssert.Near(expected, Angle, 1e-3f);
            Assert.True(anim.IsPlaying("Swing"));
        }
        Tw.StepSeconds(0.25f);
        MathAssert.Near(90f, Angle, 1e-3f);
        Assert.False(anim.IsPlaying("Swing"));
        Assert.False(anim.IsAnyPlaying);
        // The state rewinds to 0 on finishing while the hinge stays at 90, so time and pose part
        // here. The extra half second below shows that the rewound state is not sampled again.
        Assert.Equal(0f, state.Time);
        Tw.StepSeconds(0.5f);
        MathAssert.Near(90f, Angle, 1e-3f);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Over a one-second clip, Loop keeps the fraction: 3.5 s becomes 0.5, so 45 degrees. PingPong
    /// runs back on odd passes: 1.25 s reads the curve at 0.75 (67.5), and 2.25 s is forward again
    /// at 0.25 (22.5). Default and Once hold the last pose and stop.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, 1.5f, 90f, false)]
    [InlineData(WrapMode.Once, 1.5f, 90f, false)]
    [InlineData(WrapMode.Loop, 1.25f, 22.5f, true)]
    [InlineData(WrapMode.Loop, 3.5f, 45f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 67.5f, true)]
    [InlineData(WrapMode.PingPong, 2.25f, 22.5f, true)]
    public void The_clips_wrap_mode_clamps_loops_or_ping_pongs(WrapMode wrap, float seconds, float angle, bool playing)
    {
        anim.Clip = Swing(wrap: wrap);
        anim.Play();
        Tw.StepSeconds(seconds);
        MathAssert.Near(angle, Angle, 1e-3f);
        Assert.Equal(playing, anim.IsPlaying("Swing"));
    }

    [Fact]
    public void A_states_own_wrap_mode_overrides_the_clips_and_time_keeps_counting_across_passes()
    {
        anim.Clip = Swing(wrap: WrapMode.Once);
        // Assigning Clip has already made a state under the clip's name, so it can be set up
        // before Play.
        var state = anim["Swing"]!;
        state.WrapMode = WrapMode.Loop;
        anim.Play();
        Tw.StepSeconds(2.5f);
        Assert.True(state.Enabled);
        // Time is not folded back into the clip. It reads 2.5 after two and a half passes, equal
        // to the normalized time because the length is 1, while the pose comes from the fraction
        // 0.5.
        MathAssert.Near(2.5f, state.Time, 1e-5f);
        MathAssert.Near(2.5f, state.NormalizedTime, 1e-5f);
        MathAssert.Near(45f, Angle, 1e-3f);
    }

    [Fact]
    public void Played_backwards_from_its_end_the_door_closes_and_the_state_ends_at_the_start()
    {
        anim.Clip = Swing();
        var state = anim["Swing"]!;
        state.Speed = -1f;
        // Backward play has to begin at the end: 1 - 0.25 leaves 0.75 s, so 67.5 degrees, and a
        // full second brings it to 0.
        state.Time = state.Length;
        anim.Play("Swing");
        Tw.StepSeconds(0.25f);
        MathAssert.Near(67.5f, Angle, 1e-3f);
        Tw.StepSeconds(0.75f);
        // The closed door may read as just under 360 degrees, so the shortest difference from 0 is
        // measured.
        MathAssert.Near(0f, MathF.Abs(FloatMath.DeltaAngle(0f, Angle)), 1e-3f);
        Assert.False(state.Enabled);
    }

    [Fact]
    public void Play_keeps_a_time_set_before_it_and_stopping_rewinds_without_moving_the_object()
    {
        anim.Clip = Swing();
        var state = anim["Swing"]!;
        state.Time = 0.5f;
        anim.Play("Swing");
        // Play does not rewind a preset time: 0.5 + 0.25 = 0.75 s, which is 67.5 degrees. From 0
        // it would be 22.5.
        Tw.StepSeconds(0.25f);
        MathAssert.Near(67.5f, Angle, 1e-3f);
        anim.Stop("Swing");
        Assert.False(state.Enabled);
        Assert.Equal(0f, state.Time);
        Assert.Equal(0f, state.Weight);
        // Stepping on after the stop proves that the rewound time is not written to the hinge,
        // which keeps 67.5.
        Tw.StepSeconds(0.25f);
        MathAssert.Near(67.5f, Angle, 1e-3f);
    }

    [Fact]
    public void Play_stops_the_other_states_of_its_layer_and_stop_all_mode_stops_every_state()
    {
        anim.AddClip(Swing("A"), "A");
        anim.AddClip(Swing("B"), "B");
        anim.AddClip(Swing("Overlay"), "Overlay");
        // Overlay moves to its own layer, so playing B stops A on layer 0 and leaves Overlay
        // running.
        anim["Overlay"]!.Layer = 1;
        anim.Play("A");
        anim.Play("Overlay");
        anim.Play("B");
        Assert.Equal([false, true, true], anim.Select(s => s.Enabled));
        // Play with just a mode starts the default clip, so A is made the default first.
        anim.Clip = anim.GetClip("A");
        anim.Play(PlayMode.StopAll);
        Assert.Equal([true, false, false], anim.Select(s => s.Enabled));
        anim.Clip = null;
        // Without a default clip Play returns false, and A, which was running, is no longer
        // playing afterwards.
        Assert.False(anim.Play(PlayMode.StopAll));
        Assert.False(anim.IsAnyPlaying);
    }

    [Fact]
    public void States_keep_the_order_they_were_added_in_and_can_be_replaced_and_removed()
    {
        var a = Swing("A");
        anim.AddClip(a, "A");
        anim.AddClip(Swing("B"), "B");
        anim.AddClip(Swing("C"), "C");
        var replacement = Swing("A2");
        // The key is the name passed to AddClip, not the clip's own name: the clip "A2" takes over
        // state "A" and keeps its first place in the order.
        anim.AddClip(replacement, "A");
        Assert.Equal(["A", "B", "C"], anim.Select(s => s.Name));
        Assert.Same(replacement, anim.GetClip("A"));
        anim.RemoveClip("B");
        Assert.Equal(["A", "C"], anim.Select(s => s.Name));
        Assert.Null(anim["B"]);
        // Playing an unknown name returns false and logs a warning that names the object, and does
        // not throw.
        Assert.False(anim.Play("B"));
        Assert.Contains("Animation 'B' not found on 'Door'", Tw.Warnings);
    }

    [Fact]
    public void A_cross_fade_blends_the_poses_by_weight_and_then_stops_the_old_state()
    {
        // Constant curves make the angle depend on the weights alone, and looping keeps either
        // clip from ending during the fade.
        anim.AddClip(Swing("Shut", 0f, 0f, WrapMode.Loop), "Shut");
        anim.AddClip(Swing("Open", 90f, 90f, WrapMode.Loop), "Open");
        anim.Play("Shut");
        Tw.StepSeconds(0.25f);
        anim.CrossFade("Open", 1f);
        Tw.StepSeconds(0.5f);
        // Halfway through the one-second fade the weights are 0.5 each: 0.5 * 0 + 0.5 * 90 = 45.
        MathAssert.Near(45f, Angle, 1e-3f);
        MathAssert.Near(0.5f, anim["Open"]!.Weight, 1e-5f);
        Assert.True(anim.IsPlaying("Shut"));
        Tw.StepSeconds(0.5f);
        MathAssert.Near(90f, Angle, 1e-3f);
        Assert.False(anim.IsPlaying("Shut"));
        Assert.True(anim.IsPlaying("Open"));
        Assert.Equal(1f, anim["Open"]!.Weight);
    }

    [Fact]
    public void A_higher_layer_takes_its_weight_first_and_the_lower_one_fills_the_rest()
    {
        anim.AddClip(Swing("Left", 0f, 0f), "Left");
        anim.AddClip(Swing("Right", 80f, 80f), "Right");
        var left = anim["Left"]!;
        var right = anim["Right"]!;
        right.Layer = 1;
        // The states are enabled by hand instead of through Play, so the weights are the test's
        // own, and Sample applies the pose without advancing time.
        left.Enabled = right.Enabled = true;
        left.Weight = 1f;
        right.Weight = 0.25f;
        anim.Sample();
        // Layer 1 takes 0.25 of the pose and layer 0 the remaining 0.75: 0.25 * 80 + 0.75 * 0 =
        // 20. At weight 0 the upper layer leaves everything to the lower one.
        MathAssert.Near(20f, Angle, 1e-3f);
        right.Weight = 0f;
        anim.Sample();
        MathAssert.Near(0f, Angle, 1e-3f);
    }

    [Fact]
    public void States_advance_by_scaled_time_times_their_speed()
    {
        anim.Clip = Swing();
        anim["Swing"]!.Speed = 0.5f;
        anim.Play();
        Tw.StepSeconds(0.5f);
        // Half a second at half speed is 0.25 s of clip time, so 22.5 degrees.
        MathAssert.Near(22.5f, Angle, 1e-3f);
        // A zero time scale freezes the state where it is but does not stop it.
        Tw.Time.TimeScale = 0f;
        Tw.StepSeconds(0.5f);
        MathAssert.Near(22.5f, Angle, 1e-3f);
        Assert.True(anim.IsPlaying("Swing"));
    }

    [Fact]
    public void Nothing_plays_on_an_inactive_object_and_going_inactive_stops_the_states()
    {
        anim.Clip = Swing();
        anim.Play();
        Tw.StepSeconds(0.25f);
        door.SetActive(false);
        Assert.False(anim.IsAnyPlaying);
        // Play reports false while the object is inactive, and succeeds again once it is active.
        Assert.False(anim.Play());
        door.SetActive(true);
        Assert.True(anim.Play());
    }

    [Fact]
    public void A_copied_object_plays_its_own_states()
    {
        anim.Clip = Swing();
        // The copy gets its own hinge and its own state, so playing it turns one hinge to 45 and
        // leaves the other at 0.
        var copy = Tw.World.Instantiate(door);
        var copyAnim = copy.GetComponent<Corvel.Engine.Animation>()!;
        Assert.NotSame(anim["Swing"], copyAnim["Swing"]);
        copyAnim.Play();
        Tw.StepSeconds(0.5f);
        MathAssert.Near(45f, copy.Transform.Find("Hinge")!.LocalEulerAngles.y, 1e-3f);
        MathAssert.Near(0f, Angle, 1e-3f);
        Assert.False(anim.IsAnyPlaying);
    }

    [Fact]
    public void Playing_automatically_starts_the_default_clip()
    {
        var other = Tw.Create("Lid");
        // The lid needs a child of this name for the clip's path to resolve.
        Tw.Create("Hinge", other);
        var lid = other.AddComponent<Corvel.Engine.Animation>();
        lid.Clip = Swing();
        lid.PlayAutomatically = true;
        // No Play call is made: the first step after PlayAutomatically is set starts the clip.
        Tw.Step();
        Assert.True(lid.IsPlaying("Swing"));
    }
}
