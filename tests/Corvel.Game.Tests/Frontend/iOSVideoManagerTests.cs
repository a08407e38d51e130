/*
 * Follows a movie through its whole sequence in a loaded level: the screen fades out, the movie
 * plays, a hold passes, VideoFinishedEvent is raised and the screen fades in. The level's touches
 * are hijacked meanwhile and given back at the end, unless a listener has taken them. The
 * constructor loads the level, creates the manager and subscribes to the event, so tests read the
 * ends from the finished list. What was played is read from Tw.World.Movies.Played.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class iOSVideoManagerTests : WorldTest
{
    private readonly TwoFaceLevel level;
    private readonly iOSVideoManager videos;
    // Who raised each end, and whether the screen had begun to clear.
    private readonly List<(bool FromVideos, bool FadingIn)> finished = new();

    public iOSVideoManagerTests()
    {
        level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        videos = Tw.Create<iOSVideoManager>("VideoManager");
        // Runs at the moment the event is raised, so it catches the fader's state then; a look
        // after the step could come too late.
        videos.VideoFinishedEvent += (sender, _) =>
            finished.Add((sender == videos, FadeManager.Instance!.IsFadingIn()));
        Tw.Step();
    }

    private FadeManager Fader => FadeManager.Instance!;

    private void TapAnywhere() => Tw.Tap(new Vector2(300f, 300f));

    /// <summary>
    /// A shape of 1024 by 576 (1.78) takes the 16-9 folder, while 1.33 and also 1.5 take 4-3. A
    /// folder already in the name is dropped, with backslashes as well, and a bare name gets one.
    /// </summary>
    [Theory]
    [InlineData(1024, 576, "4-3/End_Sequence.mp4", "16-9/End_Sequence.mp4")]
    [InlineData(1024, 768, "4-3/End_Sequence.mp4", "4-3/End_Sequence.mp4")]
    [InlineData(900, 600, "16-9/End_Sequence.mp4", "4-3/End_Sequence.mp4")]
    [InlineData(1024, 576, "ArmTwitch Goggles.mp4", "16-9/ArmTwitch Goggles.mp4")]
    [InlineData(1024, 576, @"Movies\4-3\ArmTwitch.mp4", "16-9/ArmTwitch.mp4")]
    public void A_movie_plays_from_the_folder_of_the_main_cameras_shape_whatever_folder_it_is_named_in(int width, int height, string name, string played)
    {
        // The cast avoids whole-number division, which would turn 900 / 600 into 1.
        Tw.World.Cameras.Main!.Aspect = (float)width / height;
        videos.PlayMovie(name, false, MovieScaling.AspectFit);
        Tw.StepSeconds(0.6f);
        Assert.Equal([played], Tw.World.Movies.Played.Select(m => m.Path));
        Assert.Contains("Playing movie: " + played, Tw.LogLines);
    }

    [Fact]
    public void Without_a_main_camera_the_name_is_played_as_given()
    {
        // Without its tag the camera no longer counts as the main one, so there is no shape to
        // choose a folder by and the one in the name stays.
        Tw.World.Cameras.Main!.SceneObject.Tag = "Untagged";
        videos.PlayMovie("4-3/End_Sequence.mp4", false, MovieScaling.AspectFill);
        Tw.StepSeconds(0.6f);
        Assert.Equal("4-3/End_Sequence.mp4", Tw.World.Movies.Played.Single().Path);
    }

    [Theory]
    [InlineData(false, MovieControls.None)]
    [InlineData(true, MovieControls.CancelOnTouch)]
    public void The_sequence_covers_the_screen_plays_holds_for_game_time_and_reports_the_end_as_the_fade_in_begins(bool allowTouchExit, MovieControls controls)
    {
        // Hears the touches that get through to the level; it must stay empty until the whole
        // sequence is over.
        var heard = level.Controller.SceneObject.AddComponent<TouchRecorder>();
        videos.PlayMovieCustomFade("4-3/ArmTwitch.mp4", allowTouchExit, Color.White, MovieScaling.AspectFit);

        Tw.Step("the screen and the sound fade out to the colour, and touches reach nothing", () =>
        {
            Assert.Equal(iOSVideoManager.eVideoState.FadingOut, videos.State);
            Assert.True(Fader.IsFadingOut() && Fader.FadingAudio);
            Assert.Equal(Color.White, Fader.TargetFadeColor);
            TapAnywhere();
            Tw.StepSeconds(0.4f);
            // The fade out takes about half a second: nothing has played after 0.4, and the 0.1
            // that follows starts the movie.
            Assert.Empty(Tw.World.Movies.Played);
            Tw.StepSeconds(0.1f);
        });
        Tw.Step("the covered screen plays the movie on black, filling the screen", () =>
        {
            Assert.Equal(iOSVideoManager.eVideoState.Playing, videos.State);
            // The fade colour does not carry over: the screen went white, but the movie plays on
            // black. The AspectFit asked for arrives as AspectFill, and the touch exit decides
            // between CancelOnTouch and None.
            Assert.Equal([new MoviePlay("4-3/ArmTwitch.mp4", Color.Black, controls, MovieScaling.AspectFill)], Tw.World.Movies.Played);
            Assert.Null(videos.VideoName);
        });
        Tw.Step("the hold counts game time only", () =>
        {
            // Three seconds would outlast the hold if it ran in real time. After them 0.8 of game
            // time is still too short, and the end comes within the next 0.5.
            LevelBasics.HoldTime(Tw.World, true);
            Tw.StepSeconds(3f);
            LevelBasics.HoldTime(Tw.World, false);
            TapAnywhere();
            Tw.StepSeconds(0.8f);
            Assert.Empty(finished);
        });
        Tw.Until("the movie is over", () => finished.Count > 0, 0.5f);
        Tw.Step("the end is heard once, as the screen starts to clear", () =>
        {
            // One end, sent by this manager, with the fade in already begun when listeners heard
            // it.
            Assert.Equal([(true, true)], finished);
            Assert.Equal(iOSVideoManager.eVideoState.FadingIn, videos.State);
            Assert.True(level.Manager.IsHijacked());
            Tw.StepSeconds(0.6f);
        });

        Assert.Single(finished);
        // The state still reads FadingIn after the fade is done, so the returned touches, not the
        // state, tell that the sequence is over.
        Assert.Equal(iOSVideoManager.eVideoState.FadingIn, videos.State);
        Assert.Empty(heard.Messages);
        QuietPoint.Check(Tw);
        TapAnywhere();
        Assert.NotEmpty(heard.Messages);
    }

    [Theory]
    [InlineData(iOSVideoManager.eVideoState.FadingOut)]
    [InlineData(iOSVideoManager.eVideoState.FadingIn)]
    public void A_newer_fade_over_either_of_the_movies_fades_still_plays_it_reports_its_end_and_gives_the_touches_back(iOSVideoManager.eVideoState when)
    {
        videos.PlayMovie("4-3/ArmTwitch.mp4", false, MovieScaling.AspectFit);
        // The fade out begins with PlayMovie itself, so only the fade in has to be waited for.
        if (when == iOSVideoManager.eVideoState.FadingIn) Tw.Until("the movie is over", () => finished.Count == 1, 3f);
        Assert.Equal(when, videos.State);

        // Takes over the fader in the middle of the movie's own fade. The sequence must still
        // reach its end, with one play, one event and the hijack released.
        Tw.Step("another fade takes the screen", () => Fader.FadeOut(Color.Red, 0.2f, () => Fader.FadeIn(0.2f, null, false), false));
        Tw.Until("the touches come back", () => !level.Manager.IsHijacked(), 4f);
        Tw.StepSeconds(1f);

        Assert.Single(Tw.World.Movies.Played);
        Assert.Single(finished);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_second_movie_after_the_first_runs_the_whole_sequence_again()
    {
        videos.PlayMovie("ArmTwitch.mp4", false, MovieScaling.AspectFit);
        // Long enough for the first sequence to finish, so the second starts afresh although the
        // state was left at FadingIn.
        Tw.StepSeconds(3f);
        videos.PlayMovie("End_Sequence.mp4", false, MovieScaling.AspectFit);
        Tw.StepSeconds(3f);
        Assert.Equal(["4-3/ArmTwitch.mp4", "4-3/End_Sequence.mp4"], Tw.World.Movies.Played.Select(m => m.Path));
        Assert.Equal(2, finished.Count);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void What_the_end_of_a_movie_opens_takes_the_touches_for_itself_and_keeps_them_past_the_fade_in()
    {
        ControlManagerBase.HijackTouchesDelegate menu = _ => { };
        // Added after the constructor's listener and run while the manager's own hijack is still
        // in force, which it replaces.
        videos.VideoFinishedEvent += (_, _) => level.Manager.SetHijack(menu);
        videos.PlayMovie("End_Sequence.mp4", false, MovieScaling.AspectFill);
        Tw.Until("the movie is over", () => finished.Count == 1, 3f);
        Assert.Same(menu, level.Manager.CurrentHijack);
        Tw.StepSeconds(1f);

        Assert.Equal(FadeManager.eState.FadedIn, Fader.State);
        // When the fade in ends, the manager may release only its own hijack; clearing whatever is
        // set would take the touches from the menu.
        Assert.Same(menu, level.Manager.CurrentHijack);
        Tw.AssertNoErrors();
    }
}
