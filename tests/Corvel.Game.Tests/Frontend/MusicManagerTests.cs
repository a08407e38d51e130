/*
 * Checks how the music manager blends between two ambiences and the two-part music, by stepping
 * whole frames and then reading volume, position and play state from its audio sources. The
 * constructor sets the frame rate and creates the manager from a template, the tests switch sounds
 * through it, and Seconds moves the game on. The expected numbers rest on frames of 0.1 s, a 3 s
 * blend for an ambience and a 6 s fade-out for the music.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class MusicManagerTests : WorldTest
{
    private const int Precision = 4;
    private readonly MusicManager music;

    public MusicManagerTests()
    {
        // Tenth-of-a-second frames: a 3 s blend moves a thirtieth a frame.
        Tw.Time.TargetFrameRate = 10;
        // The manager is created from the template and then read back through Instance, so the
        // tests work on the object the game itself would find.
        MusicManager.CreateSceneObject(Template("Music"));
        music = MusicManager.Instance!;
    }

    /// <summary>
    /// AmbientSources follows the order in which Template adds the ambiences: index 0 is Light and
    /// 1 is Dark. Reordering them there would swap these two properties.
    /// </summary>
    private AudioSource Light => music.AmbientSources[0];

    private AudioSource Dark => music.AmbientSources[1];

    private AudioSource Main => music.MainMusicSource!;

    private AudioSource Loop => music.MusicLoopSource!;

    /// <summary>
    /// The clip lengths matter to the tests: the 5 s opening piece ends within a short wait, while
    /// the 20 s ambiences never wrap, so their positions can be compared directly.
    /// </summary>
    private SceneObject Template(string name)
    {
        var template = Tw.World.Scenes.CreateTemplate(name);
        var m = template.AddComponent<MusicManager>();
        m.Ambiences.Add(new MusicManager.Ambient { Name = "Light", Clip = new AudioClip("Light", 20f) });
        m.Ambiences.Add(new MusicManager.Ambient { Name = "Dark", Clip = new AudioClip("Dark", 20f) });
        m.MainMusic = new AudioClip("Main", 5f);
        m.MusicLoop = new AudioClip("Loop", 8f);
        return template;
    }

    /// <summary>
    /// Turns seconds into frames at the constructor's rate of 10, so 1.6 s is 16 frames. Rounding
    /// keeps a product that lands just under a whole number from losing a frame.
    /// </summary>
    private void Seconds(float seconds) => Tw.Step((int)MathF.Round(seconds * 10f));

    [Fact]
    public void The_first_template_makes_the_one_manager_for_the_whole_run()
    {
        MusicManager.CreateSceneObject(Template("Other Music"));
        Tw.LoadScene(_ => { }, "Tutorial");
        Tw.Step();

        Assert.Same(music, MusicManager.Instance);
        Assert.Single(Tw.World.FindObjectsOfType<MusicManager>());
        // Four sources are two ambiences, the opening piece and the loop; a second manager or a
        // repeated set-up would add more.
        Assert.Equal(4, music.SceneObject.GetComponents<AudioSource>().Length);
        Assert.Equal((true, true, false, true), (Light.Loop, Dark.Loop, Main.Loop, Loop.Loop));
        Assert.False(Light.IsPlaying || Dark.IsPlaying || Main.IsPlaying || Loop.IsPlaying);
        Assert.Equal((MusicManager.eMusicMode.None, -1), (music.MusicMode, music.CurrentAmbient));
    }

    [Fact]
    public void The_first_ambience_starts_from_its_beginning_in_silence_and_is_full_after_the_blend_time()
    {
        music.SwitchToAmbient("Light");
        Seconds(1.5f);
        Assert.True(Light.IsPlaying);
        Assert.Equal(0.5f, Light.Volume, Precision);
        Assert.Equal(1.5f, Light.Time, Precision);

        Seconds(1.5f);
        Assert.Equal(1f, Light.Volume, Precision);
        Assert.False(Dark.IsPlaying);
    }

    /// <summary>
    /// Light is at 4 s when Dark takes over its position, so 1.5 s later Dark stands at 5.5 s with
    /// both volumes at one half. The last wait is 1.6 s, one frame more than the blend has left, so
    /// that the old source has also been stopped.
    /// </summary>
    [Fact]
    public void A_cross_fade_continues_at_the_old_position_and_takes_the_blend_time_each_way()
    {
        music.SwitchToAmbient("Light");
        Seconds(4f);

        music.SwitchToAmbient("Dark");
        Assert.Equal(Light.Time, Dark.Time);
        Seconds(1.5f);
        Assert.Equal((0.5f, 0.5f), (MathF.Round(Light.Volume, Precision), MathF.Round(Dark.Volume, Precision)));
        Assert.Equal(5.5f, Dark.Time, Precision);

        Seconds(1.6f);
        Assert.False(Light.IsPlaying);
        Assert.Equal(0f, Light.Volume);
        Assert.Equal(1f, Dark.Volume);
    }

    /// <summary>
    /// After 1 s of the blend Light is down to 2/3 and Dark up to 1/3. One frame after switching
    /// back they have moved by 1/30 from there, to 0.7 and 0.3, instead of jumping to an end of the
    /// range.
    /// </summary>
    [Fact]
    public void Switching_back_while_it_fades_out_raises_it_from_its_present_volume()
    {
        music.SwitchToAmbient("Light");
        Seconds(4f);
        music.SwitchToAmbient("Dark");
        Seconds(1f);
        var darkTime = Dark.Time;

        music.SwitchToAmbient("Light");
        Assert.Equal(darkTime, Light.Time);
        Tw.Step();

        Assert.Equal(0.7f, Light.Volume, Precision);
        Assert.Equal(0.3f, Dark.Volume, Precision);
    }

    [Fact]
    public void The_music_starts_at_full_volume_from_silence_and_fades_in_over_an_ambience()
    {
        music.SwitchToMusic();
        Tw.Step();
        Assert.Equal((true, 1f), (Main.IsPlaying, Main.Volume));
        music.SwitchToAmbient("Light");
        Seconds(4f);

        // The music has had only 4 s of its 6 s fade-out here. Volume 0.5 and position 1.5 s after
        // another 1.5 s show that the piece starts over from its beginning in silence.
        music.SwitchToMusic();
        Seconds(1.5f);
        Assert.Equal(0.5f, Main.Volume, Precision);
        Assert.Equal(1.5f, Main.Time, Precision);
        Assert.Equal(0.5f, Light.Volume, Precision);
        Seconds(1.6f);
        Assert.Equal(1f, Main.Volume);
        Assert.False(Light.IsPlaying);
    }

    [Fact]
    public void After_the_opening_piece_the_loop_plays_at_full_volume_and_a_second_switch_changes_nothing()
    {
        music.SwitchToMusic();
        // Just past the 5 s of the opening piece, so the loop has taken over.
        Seconds(5.2f);
        Assert.False(Main.IsPlaying);
        Assert.Equal((true, 1f), (Loop.IsPlaying, Loop.Volume));

        // Longer than the 8 s loop, so it has also wrapped round before the second switch.
        Seconds(10f);
        music.SwitchToMusic();
        Tw.Step();
        Assert.True(Loop.IsPlaying);
        Assert.False(Main.IsPlaying);
    }

    [Fact]
    public void Leaving_the_music_fades_it_out_over_its_own_time_while_the_ambience_fades_in()
    {
        music.SwitchToMusic();
        // Six seconds is past the opening piece, so the loop is the source that fades. At 3 s the
        // ambience is full while the loop is only halfway down.
        Seconds(6f);
        music.SwitchToAmbient("Light");

        Seconds(3f);
        Assert.Equal(1f, Light.Volume, Precision);
        Assert.Equal(0.5f, Loop.Volume, Precision);
        Seconds(3.1f);
        Assert.False(Loop.IsPlaying || Main.IsPlaying);
    }

    [Fact]
    public void A_current_ambience_found_stopped_starts_again_in_silence()
    {
        music.SwitchToAmbient("Light");
        Seconds(4f);

        // Stops the source behind the manager's back. The next frame has to start it again from
        // position 0, which gives one frame of blend, 1/30, and 0.1 s of play.
        Light.Stop();
        Tw.Step();

        Assert.True(Light.IsPlaying);
        Assert.Equal(1f / 30f, Light.Volume, Precision);
        Assert.Equal(0.1f, Light.Time, Precision);
    }

    [Fact]
    public void Nothing_fades_while_the_time_scale_is_0_and_a_paused_ambience_waits_for_the_resume()
    {
        music.SwitchToAmbient("Light");
        Seconds(1.5f);
        music.SwitchToAmbient("Dark");
        Tw.Step();
        var volumes = (Light.Volume, Dark.Volume);

        // Frames go on at time scale 0 but game time does not, so 20 frames must leave both
        // volumes alone. A paused source must also not be taken for a stopped one and started
        // again.
        Tw.Time.TimeScale = 0f;
        Light.Pause();
        Dark.Pause();
        Seconds(2f);
        Assert.Equal(volumes, (Light.Volume, Dark.Volume));
        Assert.True(Dark.IsPaused);

        Tw.Time.TimeScale = 1f;
        Light.Play();
        Dark.Play();
        Tw.Step();
        Assert.Equal(volumes.Item2 + 1f / 30f, Dark.Volume, Precision);
        Assert.Equal(volumes.Item1 - 1f / 30f, Light.Volume, Precision);
    }

    [Fact]
    public void Stopping_the_current_ambience_silences_the_old_one_at_once()
    {
        music.SwitchToAmbient("Light");
        Seconds(4f);

        // Light ends without a fade, yet Dark still takes over its position: 4 s plus one frame is
        // 4.1 s.
        music.StopCurrentAndFadeInAmbient("Dark");

        Assert.False(Light.IsPlaying);
        Tw.Step();
        Assert.Equal(1f / 30f, Dark.Volume, Precision);
        Assert.Equal(4.1f, Dark.Time, Precision);
    }

    [Fact]
    public void An_unknown_ambience_is_reported_and_changes_only_the_mode()
    {
        music.SwitchToMusic();
        Seconds(1f);

        music.SwitchToAmbient("Storm");

        Assert.Equal(["Failed to find ambience Storm"], Tw.Errors);
        Assert.Equal((MusicManager.eMusicMode.Ambient, -1), (music.MusicMode, music.CurrentAmbient));
        // The mode change alone makes the music fade: 1.5 s of 6 s takes a quarter off, leaving
        // 0.75.
        Seconds(1.5f);
        Assert.Equal(0.75f, Main.Volume, Precision);
        Assert.False(Light.IsPlaying || Dark.IsPlaying);
    }
}
