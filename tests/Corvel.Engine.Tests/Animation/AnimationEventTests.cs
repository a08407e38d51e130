/*
 * Checks when the events of a playing clip fire, in what order, and which methods they reach. Each
 * test gives the lever's animation a clip, plays it and steps the world. The receiver on the same
 * object writes down each call it gets, and the tests compare that list with the expected order.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Animation;

public sealed class AnimationEventTests : WorldTest
{
    private readonly SceneObject obj;
    /// <summary>
    /// The full name is needed: inside this namespace, plain Animation means the namespace itself.
    /// </summary>
    private readonly Corvel.Engine.Animation anim;
    private readonly Receiver receiver;

    public AnimationEventTests()
    {
        // Quarter-second frames land exactly on the times the cases check.
        Tw.Time.TargetFrameRate = 4;
        obj = Tw.Create("Lever");
        anim = obj.AddComponent<Corvel.Engine.Animation>();
        receiver = obj.AddComponent<Receiver>();
    }


    /// <summary>A one-second clip with Hit(0), Hit(1) and Hit(2) at 0, 0.5 and 1 s.</summary>
    private static AnimationClip Ticks(WrapMode wrap)
    {
        var clip = new AnimationClip("Ticks") { WrapMode = wrap, Length = 1f };
        for (var i = 0; i < 3; i++) clip.AddEvent(new AnimationEvent(i * 0.5f, "Hit", i));
        return clip;
    }

    /// <summary>
    /// At 2.25 s a loop has begun its third pass, which adds the last Hit 0. A ping-pong meets the
    /// events at the turning points, 1 s and 2 s, only once each.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.5f, new[] { 0, 1, 2 })]
    [InlineData(WrapMode.Loop, 2.25f, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(WrapMode.PingPong, 2.25f, new[] { 0, 1, 2, 1, 0 })]
    public void Events_fire_once_per_pass_in_the_order_the_playhead_meets_them(WrapMode wrap, float seconds, int[] expected)
    {
        anim.Clip = Ticks(wrap);
        anim.Play();
        Tw.StepSeconds(seconds);
        Assert.Equal(expected.Select(i => "Hit " + i), receiver.Calls);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_skipped_over_in_order()
    {
        anim.Clip = Ticks(WrapMode.Loop);
        anim.Play();
        Tw.World.Step(0.3f);
        // Takes the playhead from 0.3 to 1.55 s: past 0.5 s, the end and the new start at 1 s, and
        // 0.5 s of the second pass.
        Tw.World.Step(1.25f);
        Assert.Equal(["Hit 0", "Hit 1", "Hit 2", "Hit 0", "Hit 1"], receiver.Calls);
    }

    [Fact]
    public void Played_backwards_the_events_fire_from_the_end()
    {
        anim.Clip = Ticks(WrapMode.Once);
        var state = anim["Ticks"]!;
        state.Speed = -1f;
        // Play keeps a time set before it, so at speed -1 the playhead starts on the last event
        // and meets the others on its way to 0. The 1.25 s played are more than the clip's length,
        // so it also stops.
        state.Time = state.Length;
        anim.Play();
        Tw.StepSeconds(1.25f);
        Assert.Equal(["Hit 2", "Hit 1", "Hit 0"], receiver.Calls);
        Assert.False(anim.IsAnyPlaying);
    }

    /// <summary>
    /// No argument, an int and an audio clip each pick their own PlayClip overload.
    /// </summary>
    [Fact]
    public void The_arguments_kind_picks_the_method_and_every_component_with_one_gets_it()
    {
        var creak = new AudioClip("Creak", 1f);
        var clip = new AnimationClip("Calls") { Length = 1f };
        clip.AddEvent(new AnimationEvent(0.1f, "PlayClip"));
        clip.AddEvent(new AnimationEvent(0.2f, "PlayClip", 3));
        clip.AddEvent(new AnimationEvent(0.3f, "PlayClip", creak));
        clip.AddEvent(new AnimationEvent(0.4f, "Cut", 0.5f));
        clip.AddEvent(new AnimationEvent(0.5f, "CutWithEvent", "Flash"));
        // No component has this method; the event is dropped without an error.
        clip.AddEvent(new AnimationEvent(0.6f, "Nobody"));
        var second = obj.AddComponent<Receiver>();
        // A disabled component still gets the events, as its list of calls shows below.
        second.Enabled = false;
        anim.Clip = clip;
        anim.Play();
        Tw.StepSeconds(1f);
        string[] expected = ["PlayClip()", "PlayClip 3", "PlayClip Creak", "Cut 0.5", "CutWithEvent Flash"];
        Assert.Equal(expected, receiver.Calls);
        Assert.Equal(expected, second.Calls);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Both events fall in the first quarter-second frame, so the exception must not cost the later
    /// event of the same frame its call.
    /// </summary>
    [Fact]
    public void An_event_method_that_throws_is_logged_and_the_clip_plays_on()
    {
        var clip = new AnimationClip("Broken") { Length = 1f };
        clip.AddEvent(new AnimationEvent(0.1f, "Explode"));
        clip.AddEvent(new AnimationEvent(0.2f, "Hit", 7));
        anim.Clip = clip;
        anim.Play();
        Tw.StepSeconds(0.5f);
        Assert.Equal(["Hit 7"], receiver.Calls);
        Assert.Contains(Tw.Errors, e => e.Contains("Receiver.Explode (event of 'Broken') on 'Lever'"));
    }

    /// <summary>
    /// The jumps come at 0.75, 1.25 and 1.75 s of play. Each is followed by another Hit 1, so an
    /// event lying exactly on the time jumped to fires again.
    /// </summary>
    [Fact]
    public void An_event_can_jump_its_state_back_to_loop_a_section()
    {
        var clip = new AnimationClip("Section") { Length = 1f };
        clip.AddEvent(new AnimationEvent(0.25f, "Hit", 1));
        clip.AddEvent(new AnimationEvent(0.75f, "JumpBack"));
        anim.Clip = clip;
        anim.Play();
        Tw.StepSeconds(2f);
        Assert.Equal(["Hit 1", "JumpBack", "Hit 1", "JumpBack", "Hit 1", "JumpBack", "Hit 1"], receiver.Calls);
        // After 2 s the one-second clip still plays, because the jumps keep the playhead from its
        // end.
        Assert.True(anim.IsPlaying("Section"));
    }

    /// <summary>
    /// Events find these public methods by name and argument type, so renaming one or changing its
    /// parameter breaks the tests that name it in a string.
    /// </summary>
    private sealed class Receiver : SceneComponent
    {
        public List<string> Calls { get; } = new();

        public void Hit(int index) => Calls.Add("Hit " + index);

        public void PlayClip() => Calls.Add("PlayClip()");

        public void PlayClip(int index) => Calls.Add("PlayClip " + index);

        public void PlayClip(AudioClip clip) => Calls.Add("PlayClip " + clip.Name);

        /// <summary>
        /// The invariant culture keeps the text at '0.5' on machines that write a decimal comma.
        /// </summary>
        public void Cut(float fadeTime) => Calls.Add("Cut " + fadeTime.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void CutWithEvent(string name) => Calls.Add("CutWithEvent " + name);

        public void Explode() => throw new InvalidOperationException("boom");

        public void JumpBack()
        {
            Calls.Add("JumpBack");
            // Changes the state's time from inside the event call, while the animation is still
            // handling that frame.
            GetComponent<Corvel.Engine.Animation>()!["Section"]!.Time = 0.25f;
        }
    }
}
