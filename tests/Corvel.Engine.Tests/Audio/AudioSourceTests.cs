/*
 * Checks playback of an audio source against the position it reports and the event log of the
 * world's audio. The constructor puts a one-second clip on a source, and each test issues calls,
 * steps the world in quarter seconds and reads the source back. Kinds gives the logged events in
 * order, which tells apart cases that look the same on the source, such as a clip that ended and
 * one that was stopped.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Audio;

public sealed class AudioSourceTests : WorldTest
{
    private readonly AudioClip clip = new("Creak", 1f);
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        // Quarter-second frames land exactly on the times the cases check.
        Tw.Time.TargetFrameRate = 4;
        source = Tw.Create<AudioSource>("Door");
        source.Clip = clip;
    }


    /// <summary>
    /// The query is lazy, so each use reads the log as it stands at that moment.
    /// </summary>
    private IEnumerable<AudioLogKind> Kinds => Tw.World.Audio.Log.Select(e => e.Kind);

    [Fact]
    public void A_clip_that_does_not_loop_plays_to_its_end_then_stops_and_rewinds()
    {
        source.Play();
        Tw.StepSeconds(0.5f);
        Assert.True(source.IsPlaying);
        MathAssert.Near(0.5f, source.Time);
        Tw.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Running out is logged as End, whereas an explicit Stop call is logged as Stop.
        Assert.Equal([AudioLogKind.Play, AudioLogKind.End], Kinds);
        var play = Tw.World.Audio.Log[0];
        Assert.Equal((clip, 1f, false, true), (play.Clip, play.Volume, play.Loop, play.Is2D));
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_on_and_pitch_sets_the_rate()
    {
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        // At pitch 2, 1.25 s covers 2.5 s of clip, which wraps twice and leaves 0.5.
        Tw.StepSeconds(1.25f);
        Assert.True(source.IsPlaying);
        MathAssert.Near(0.5f, source.Time);
    }

    [Fact]
    public void The_time_scale_does_not_pause_sound_but_the_listener_pause_does()
    {
        source.Play();
        Tw.Time.TimeScale = 0f;
        Tw.StepSeconds(0.5f);
        MathAssert.Near(0.5f, source.Time);
        // The listener pause freezes the position, yet the source still reports that it is
        // playing, unlike after its own Pause.
        Tw.World.Audio.Paused = true;
        Tw.StepSeconds(0.5f);
        MathAssert.Near(0.5f, source.Time);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_play_resumes_it_and_stop_rewinds()
    {
        source.Play();
        Tw.StepSeconds(0.25f);
        source.Pause();
        Tw.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        MathAssert.Near(0.25f, source.Time);
        // After a pause, Play goes on from 0.25 and logs Resume.
        source.Play();
        Tw.StepSeconds(0.25f);
        MathAssert.Near(0.5f, source.Time);
        // On a source that is already playing, Play restarts from 0 and logs a second Play.
        source.Play();
        Assert.Equal(0f, source.Time);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal([AudioLogKind.Play, AudioLogKind.Pause, AudioLogKind.Resume, AudioLogKind.Play, AudioLogKind.Stop], Kinds);
    }

    /// <summary>
    /// With a length of 1, a looping source takes 2.25 to 0.25 and -0.25 to 0.75. Without looping
    /// the same values are held to 1 and 0. The source is not playing here.
    /// </summary>
    [Theory]
    [InlineData(true, 2.25f, 0.25f)]
    [InlineData(true, -0.25f, 0.75f)]
    [InlineData(false, 2.25f, 1f)]
    [InlineData(false, -0.25f, 0f)]
    public void A_position_past_the_clip_wraps_for_a_looping_source_and_clamps_otherwise(bool loop, float set, float expected)
    {
        source.Loop = loop;
        source.Time = set;
        MathAssert.Near(expected, source.Time);
    }

    [Fact]
    public void A_stopped_source_starts_from_a_position_set_before_it_plays()
    {
        source.Time = 0.75f;
        source.Play();
        // 0.75 + 0.25 reaches the end of the clip. Had Play started from 0, the source would still
        // be playing.
        Tw.StepSeconds(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(10f / 9f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Volume_is_clamped_to_0_to_1(float set, float expected)
    {
        source.Volume = set;
        // The same limits hold for the source's volume and for the volume of the whole audio
        // system.
        Tw.World.Audio.Volume = set;
        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, Tw.World.Audio.Volume);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_and_the_source_plays_until_it_ends()
    {
        var knock = new AudioClip("Knock", 0.5f);
        source.Volume = 0.5f;
        source.PlayOneShot(knock, 0.5f);
        Assert.True(source.IsPlaying);
        var shot = Assert.Single(Tw.World.Audio.Log);
        // The logged volume is the source's times the shot's: 0.5 * 0.5 = 0.25. The source's own
        // clip is not started, so the log has one entry.
        Assert.Equal((AudioLogKind.OneShot, knock, 0.25f), (shot.Kind, shot.Clip, shot.Volume));
        Tw.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_switched_off_source_does_not_play_and_switching_off_stops_it()
    {
        source.Play();
        var playing = new List<AudioSource>();
        Tw.World.Audio.GetPlayingSources(playing);
        Assert.Equal([source], playing);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // On a disabled source Play leaves it silent and logs a warning that names the object.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains("Cannot play a disabled audio source on 'Door'", Tw.Warnings);
        source.Enabled = true;
        // PlayOnAwake acts when the source is switched on, so it takes another off and on to start
        // it without a Play call.
        source.PlayOnAwake = true;
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_copied_source_starts_silent()
    {
        source.Loop = true;
        source.Play();
        // The copy is made while the original plays, which shows that the playing state is not
        // carried over.
        var copy = Tw.World.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Play();
        Tw.StepSeconds(0.5f);
        Assert.True(copy.IsPlaying);
        MathAssert.Near(0.5f, copy.Time);
    }
}
