/*
 * Checks the screen fader frame by frame: when a fade ends, what alpha, colour and volume it
 * passes through, and what it draws. Tests get a fader from Fader, start a fade and step the
 * world, where 30 steps make one second at normal time scale. Watch adds a probe that records the
 * fader's values late in each frame, so entry 0 belongs to the first step after the call. The time
 * scale is part of the input, because a paused frame moves a running fade no further.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class FadeManagerTests : WorldTest
{
    private const float Frame = 1f / 30f;
    private static readonly Color Teal = new(0.2f, 0.4f, 0.6f, 1f);

    private FadeManager Fader()
    {
        // Registration comes first because it makes the white overlay texture available; a fader
        // created without it logs an error.
        GameSetup.Register(Tw.World);
        FadeManager.CreateInstance();
        return FadeManager.Instance!;
    }

    /// <summary>Every frame's alpha and colour, after the fader's step.</summary>
    private List<(float Alpha, Color Colour)> Watch(FadeManager fader)
    {
        var seen = new List<(float, Color)>();
        // The probe samples in LateUpdate, after the ordinary updates of the frame, so it sees the
        // values the fader has just set.
        Tw.Create<FrameProbe>("Probe").Check = () => seen.Add((fader.CurrentAlpha, fader.FadeColor));
        return seen;
    }

    /// <summary>
    /// The columns are the case name, whether it fades out, the fade time in seconds, the time
    /// scale and the step in which the handler must be called. A step is 1/30 s, about 0.033 s, so
    /// a 0.02 s fade ends in step 1 and a 1 s fade in step 30. With no length on a paused frame
    /// both elapsed time and duration are 0, and the values must still be finite.
    /// </summary>
    public static TheoryData<string, bool, float, float, int> EndingFades => new()
    {
        { "0-s fade-out from clear", true, 0f, 1f, 1 },
        { "0-s fade-in", false, 0f, 1f, 1 },
        { "0-s fade-out on a paused frame", true, 0f, 0f, 1 },
        { "0-s fade-in on a paused frame", false, 0f, 0f, 1 },
        { "a step longer than the fade", true, 0.02f, 1f, 1 },
        { "1-s fade-out in 30 steps", true, 1f, 1f, 30 },
        { "1-s fade-in in 30 steps", false, 1f, 1f, 30 },
        { "a fade time that is no number", true, float.NaN, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(EndingFades))]
    public void A_fade_ends_in_the_step_that_reaches_its_time_with_exact_end_values_and_one_call(string name, bool fadeOut, float seconds, float timeScale, int endFrame)
    {
        var fader = Fader();
        // A fade-in needs a covered screen to start from, and this also supplies the colour that
        // is checked at the end.
        if (!fadeOut) fader.InstantFadeOut(Teal);
        var seen = Watch(fader);
        var calledAt = new List<int>();
        var frames = 0;
        Tw.World.Time.TimeScale = timeScale;

        // The handler reads the counter at the moment it is called. It is still 0 here, so a
        // handler called straight from FadeOut would record 0 and fail the check.
        if (fadeOut) fader.FadeOut(Teal, seconds, () => calledAt.Add(frames), fadeAudio: true);
        else fader.FadeIn(seconds, () => calledAt.Add(frames), fadeAudio: true);
        // Three steps beyond the expected end would reveal a late or a second call.
        for (frames = 1; frames <= endFrame + 3; frames++) Tw.Step();

        Assert.True(calledAt.SequenceEqual([endFrame]), $"{name}: handler called in frames {string.Join(", ", calledAt)}");
        Assert.All(seen, s => Assert.True(float.IsFinite(s.Alpha) && float.IsFinite(s.Colour.r) && float.IsFinite(s.Colour.a), name));
        Assert.True(float.IsFinite(Tw.World.Audio.Volume));
        Assert.Equal(Teal.r, fader.FadeColor.r);
        Assert.Equal(Teal.g, fader.FadeColor.g);
        Assert.Equal(Teal.b, fader.FadeColor.b);
        Assert.Equal(fadeOut ? 1f : 0f, fader.CurrentAlpha);
        Assert.Equal(fadeOut ? FadeManager.eState.FadedOut : FadeManager.eState.FadedIn, fader.State);
        // The fader's object stays active while the screen is covered and is switched off once it
        // is clear.
        Assert.Equal(fadeOut, fader.SceneObject.ActiveSelf);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_paused_frame_in_the_middle_of_a_fade_changes_nothing_and_the_fade_ends_on_time_after()
    {
        var fader = Fader();
        var calls = 0;
        fader.FadeOut(Teal, 1f, () => calls++, fadeAudio: false);
        Tw.Step(15);
        var alpha = fader.CurrentAlpha;
        Tw.World.Time.TimeScale = 0f;
        Tw.Step(3);
        Assert.Equal(alpha, fader.CurrentAlpha);
        Assert.True(float.IsFinite(fader.FadeColor.r));
        Tw.World.Time.TimeScale = 1f;
        // The 15 steps before the pause and these 14 make 29 of the 30; the three paused ones do
        // not count, so the fade ends on the single step that follows.
        Tw.Step(14);
        Assert.Equal(0, calls);
        Tw.Step();
        Assert.Equal((1, 1f), (calls, fader.CurrentAlpha));
    }

    [Fact]
    public void A_fade_out_begun_mid_fade_moves_alpha_and_colour_in_a_straight_line_from_where_they_stand()
    {
        var fader = Fader();
        var blue = new Color(0f, 0f, 1f, 1f);
        var red = new Color(1f, 0f, 0f, 1f);
        fader.FadeOut(blue, 1f, null, fadeAudio: false);
        Tw.Step(15);
        Assert.Equal(0f, fader.FadeColor.r); // from clear the colour is taken at once
        Assert.InRange(fader.CurrentAlpha, 0.5f - 1e-4f, 0.5f + 1e-4f);
        // Watching starts after the first half-fade, so seen[0] is the first step of the second
        // fade.
        var seen = Watch(fader);

        fader.FadeOut(red, 1f, null, fadeAudio: false);
        Tw.Step(30);

        for (var k = 1; k <= 29; k++)
        {
            // Alpha runs from 0.5 to 1 while the colour runs from blue to red. At k = 15 the share
            // is 0.5, giving alpha 0.75 with red and blue both at 0.5. Step 30 is left out because
            // its values must be exact.
            var share = k / 30f;
            Assert.InRange(seen[k - 1].Alpha, 0.5f + 0.5f * share - 1e-4f, 0.5f + 0.5f * share + 1e-4f);
            Assert.InRange(seen[k - 1].Colour.r, share - 1e-4f, share + 1e-4f);
            Assert.InRange(seen[k - 1].Colour.b, 1f - share - 1e-4f, 1f - share + 1e-4f);
        }
        Assert.Equal((1f, red.r, red.b), (fader.CurrentAlpha, fader.FadeColor.r, fader.FadeColor.b));
    }

    [Theory]
    [InlineData(true, 0.8f)]
    [InlineData(false, 0f)]
    public void The_sound_follows_a_sound_fading_fade_out_and_comes_back_only_with_a_sound_fading_fade_in(bool fadeInAudio, float volumeAfter)
    {
        var fader = Fader();
        Tw.World.Audio.Volume = 0.8f;
        fader.FadeOut(Color.Black, 1f, null, fadeAudio: true);
        Tw.Step(15);
        Assert.InRange(Tw.World.Audio.Volume, 0.4f - 1e-3f, 0.4f + 1e-3f);
        // One step more than the remaining 15, so the fade has surely ended. The volume is then 0,
        // and the level from before the fade, 0.8, is kept for a later fade-in.
        Tw.Step(16);
        Assert.Equal((0f, 0.8f), (Tw.World.Audio.Volume, fader.PreviousAudioVol));

        // Half a second is 15 steps. Without the audio flag the volume stays at 0 even though the
        // picture returns.
        fader.FadeIn(0.5f, null, fadeInAudio);
        Tw.Step(16);

        Assert.InRange(Tw.World.Audio.Volume, volumeAfter - 1e-5f, volumeAfter + 1e-5f);
    }

    [Fact]
    public void The_overlay_draws_the_white_texture_over_the_screen_in_the_fade_colour_and_a_picture_at_most_half_opaque_above_it()
    {
        var fader = Fader();
        var picture = new Texture2D(4, 4) { Name = "Picture" };
        fader.SetDisplayTex(picture, 4f, 4f);
        fader.FadeOut(Teal, 1f, null, fadeAudio: false);
        Tw.Step(12);

        // At alpha 12/30 = 0.4 only the overlay is drawn, since the picture appears above half
        // alpha.
        var overlay = Assert.Single(Tw.World.Gui.DrawList.Commands);
        Assert.Equal(FadeManager.WhiteTextureName, overlay.Texture!.Name);
        Assert.Equal(new Rect(0f, 0f, 1024f, 768f), overlay.ScreenRect);
        Assert.Equal(-10, overlay.Depth);
        Assert.InRange(overlay.Color.a, 0.4f - 1e-4f, 0.4f + 1e-4f);
        Assert.Equal(Teal.g, overlay.Color.g);

        Tw.Step(12);
        var picked = Tw.World.Gui.DrawList.InPaintOrder();
        Assert.Equal(2, picked.Count);
        Assert.Same(picture, picked[1].Texture);
        // The picture's opacity is the fade's alpha less 0.5: after 24 steps 0.8 gives 0.3, and a
        // full fade gives 0.5.
        Assert.InRange(picked[1].Color.a, (0.8f - 0.5f) - 1e-4f, (0.8f - 0.5f) + 1e-4f);

        fader.FadeIn(0f, null, fadeAudio: false);
        Tw.Step(2);
        Assert.Empty(Tw.World.Gui.DrawList.Commands);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_fader_is_made_once_kept_across_scene_loads_and_reports_a_missing_white_texture_and_an_update_while_clear()
    {
        FadeManager.CreateInstance();
        var fader = FadeManager.Instance!;
        // The second call must leave the first instance in place.
        FadeManager.CreateInstance();
        Assert.Single(Tw.World.FindObjectsOfType<FadeManager>(includeInactive: true));
        Assert.Equal(FadeManager.ObjectName, fader.Name);
        Assert.False(fader.SceneObject.ActiveSelf);
        Assert.Contains("Failed to find Resources/White.png", Tw.Errors);

        Tw.LoadScene(_ => { }, "Other");
        Tw.Step();
        Assert.True(fader.IsAlive());

        // A clear fader is normally inactive, so it has to be switched on by force to reach the
        // error.
        fader.SceneObject.SetActive(true);
        Tw.Step();
        Assert.Contains("FadeManager shouldn't be being updated when faded in", Tw.Errors);
    }
}
