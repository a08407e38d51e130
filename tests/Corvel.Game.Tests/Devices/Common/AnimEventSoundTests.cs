/*
 * Checks which sounds animation events play, depending on the direction the animation runs in. The
 * constructor puts the sound components beside an Animation whose clip calls them, and Play starts
 * a state either way. Tests then let the events fire or call the methods directly, and read the
 * result from the audio log through Played. The log keeps growing, so a test with two passes has
 * to clear it in between.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Common;

/// <summary>
/// "Lever" plays its one-second clip "Pull", whose events at 0.5 s call the sound components beside its animation:
/// "Creak" forwards and "Squeak" in reverse from <see cref="AnimEventPlayClip"/>, "Clank" (index 1) forwards and
/// "Clunk" (index 0) in reverse from <see cref="AnimEventPlayMultiClips"/>. A second clip player has no clip.
/// </summary>
public sealed class AnimEventSoundTests : WorldTest
{
    private readonly Animation animation;
    private readonly AnimEventPlayClip creak;
    private readonly AnimEventPlayClip silent;
    private readonly AnimEventPlayMultiClips multi;

    public AnimEventSoundTests()
    {
        var lever = Tw.Create("Lever");
        animation = lever.AddComponent<Animation>();
        var pull = new AnimationClip("Pull") { Length = 1f };
        pull.AddEvent(new AnimationEvent(0.5f, "PlayClip"));
        pull.AddEvent(new AnimationEvent(0.5f, "PlayClipOnReverse"));
        // The method name is the same as two lines above; the integer argument makes the call fit
        // the player with a list, so each event sounds just one component.
        pull.AddEvent(new AnimationEvent(0.5f, "PlayClip", 1));
        pull.AddEvent(new AnimationEvent(0.5f, "PlayClipOnReverse", 0));
        animation.AddClip(pull, "Pull");
        animation.AddClip(new AnimationClip("Sway") { Length = 5f }, "Sway");
        creak = lever.AddComponent<AnimEventPlayClip>();
        creak.Clip = Clip("Creak");
        silent = lever.AddComponent<AnimEventPlayClip>();
        multi = lever.AddComponent<AnimEventPlayMultiClips>();
        multi.Clips = [Clip("Clunk"), Clip("Clank")];
    }

    private static AudioClip Clip(string name) => new(name, 0.2f);

    /// <summary>
    /// Plays that aren't 2D at full volume are left out, so an expected name also proves how it was
    /// played.
    /// </summary>
    private IEnumerable<string> Played() =>
        Tw.World.Audio.Log.Where(e => e.Kind == AudioLogKind.Play && e.Is2D && e.Volume == 1f).Select(e => e.Clip!.Name);

    private void Play(string state, float speed)
    {
        var s = animation[state]!;
        s.Speed = speed;
        s.Time = speed < 0f ? s.Length : 0f;
        animation.Play(state, PlayMode.StopSameLayer);
    }

    [Fact]
    public void Forwards_only_the_forward_sounds_play_and_backwards_only_the_reverse_ones()
    {
        Play("Pull", 1f);
        Tw.StepSeconds(1.2f);
        Assert.Equal(["Creak", "Clank"], Played());

        Tw.World.Audio.ClearLog();
        creak.Clip = Clip("Squeak");
        Play("Pull", -1f);
        Tw.StepSeconds(1.2f);
        // The two events share the time 0.5, so the names are sorted and the order in reverse is
        // left open.
        Assert.Equal(["Clunk", "Squeak"], Played().Order());
    }

    [Theory]
    [InlineData(0f, new[] { "Creak", "Creak", "Clank", "Clunk" })]
    [InlineData(2f, new string[0])]
    public void Called_directly_a_stopped_animation_lets_both_directions_play_and_one_running_both_ways_neither(float bothWays, string[] expected)
    {
        if (bothWays > 0f)
        {
            Play("Pull", 1f);
            // Play stops just the states on its own layer, so Sway needs another layer, set
            // beforehand, to run alongside Pull.
            animation["Sway"]!.Layer = 1;
            Play("Sway", -1f);
        }
        // A forward state bars the reverse sounds and a reversed one the forward sounds, so both
        // together bar all four. With nothing playing, neither bar applies.
        creak.PlayClip();
        creak.PlayClipOnReverse();
        multi.PlayClipAtIndex(1);
        multi.PlayClipAtIndexOnReverse(0);
        silent.PlayClip();
        Assert.Equal(expected, Played());
    }

    [Fact]
    public void A_bad_index_is_reported_and_plays_nothing_and_a_given_clip_plays_whichever_way_the_animation_runs()
    {
        Play("Pull", -1f);
        // The list has two clips, so 2 is one past the end. It is reported even though the
        // reversed animation would have kept a forward sound silent anyway.
        multi.PlayClip(2);
        multi.PlayClipOnReverse(-1);
        Assert.Empty(Played());
        Assert.Equal(["Clip index out of range on object Lever", "Clip index out of range on object Lever"], Tw.Errors);

        multi.PlayClip(Clip("Bell"));
        multi.PlayClipOnReverse(Clip("Gong"));
        // The cast picks the overload that takes a clip; null plays nothing and adds no name.
        multi.PlayClip((AudioClip?)null);
        Assert.Equal(["Bell", "Gong"], Played());
    }

    [Fact]
    public void A_random_clip_comes_from_the_whole_list_and_an_empty_list_plays_nothing()
    {
        var random = Tw.Create("Chimes").AddComponent<AnimEventPlayRandomClip>();
        // Called once with the list as created and once with an empty one.
        random.PlayRandomClip();
        random.Clips = [];
        random.PlayRandomClip();
        Assert.Empty(Played());

        random.Clips = [Clip("A"), Clip("B"), Clip("C")];
        // If the three are equally likely, the chance that 60 draws miss one of them is about 3 ×
        // (2/3)^60, less than one in a billion.
        for (var i = 0; i < 60; i++) random.PlayRandomClip();
        Assert.Equal(["A", "B", "C"], Played().Distinct().Order());
    }
}
