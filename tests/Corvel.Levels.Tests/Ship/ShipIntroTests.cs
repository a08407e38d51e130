/*
 * Checks the intro by stepping the test world and reading fader, cutscene, journal and slot file
 * between steps. The first test follows a new game from the black screen to the intro's closing
 * save. The second keeps the bytes of a save made during the intro, puts them back once the intro
 * is over, and continues from them. Both rest on NeedsIntro being cleared at the level's start,
 * not at the intro's end, so a save made in between already holds false.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>The ship's intro on a new game, and the level resumed from a save, through real slot files.</summary>
public sealed class ShipIntroTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// One frame at thirty a second, used as the tolerance when the fade is timed.
    /// </summary>
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Read from the static instance at each use, so it is valid only once the world has created a
    /// fader.
    /// </summary>
    private FadeManager Fader => FadeManager.Instance!;

    [Fact]
    public void A_new_game_goes_black_fades_in_over_two_seconds_on_the_cut_intro_with_its_sound_then_hides_the_darkness_starts_the_imposter_and_saves()
    {
        // Assigned inside the first step's lambda and captured by the later ones, so that step has
        // to run first.
        ShipRun run = null!;
        Tw.Step("a new game brings the level in; its start clears the intro flag and blacks the screen at once", () =>
        {
            run = ShipRun.Start(Tw, newGame: true);
            Assert.False(run.Root.NeedsIntro);
            Assert.Equal(Color.Black, Fader.TargetFadeColor);
            // Either state will do, since the fade to black may or may not have finished by the
            // time the level is in.
            Assert.True(Fader.State is FadeManager.eState.FadingOut or FadeManager.eState.FadedOut);
            Assert.True(run.Controller.InputBlockCount > 0);
        });
        var cutscene = run.Find<Cutscene>("/Cutscene_Intro");
        var sound = run.Find<AudioSource>("/Cutscene_Intro");
        var imposter = run.Find<GeometryImposter>("/ShipImposter");
        var darkness = run.Find<VisibilitySaver>("/HUB_RoomDoorDarknessIntro");
        Tw.Until("the fader turns to its fade-in", () => Fader.State == FadeManager.eState.FadingIn, 0.2f);
        var fadeInAt = Tw.Time.Time;
        Tw.Step("the intro plays cut in, with its sound, under the fade-in", () =>
        {
            Assert.True(cutscene.playing);
            Assert.True(sound.IsPlaying);
            // After one step the main camera must stand exactly at the cutscene's camera; a blend
            // would still be on its way.
            Tw.Step();
            Assert.Equal(run.Object("/CutsceneCamera").Transform.Position, Tw.World.Cameras.Main!.Transform.Position);
            Assert.True(darkness.Visible);
            Assert.False(imposter.Enabled);
        });
        Tw.Until("the fade-in ends", () => Fader.State == FadeManager.eState.FadedIn, 3f);
        // Allows about 1.97 to 2.07 seconds, because both ends of the fade are noticed only on a
        // step.
        Assert.InRange(Tw.Time.Time - fadeInAt, 2f - Frame, 2f + 2 * Frame);
        // Taken before the wait, so the lines written as the intro ends fall after it and the
        // earlier ones stay out.
        var mark = run.Journal.Mark();
        Tw.Until("the intro ends on the room's face", () => !darkness.Visible, 5f);
        Tw.Step("the darkness is hidden, the imposter on and the slot saved with the flag false", () =>
        {
            run.Journal.Expect(mark, "block 0", "HUB_RoomDoorDarknessIntro hidden", "save requested slot 0");
            Assert.True(imposter.Enabled);
            Assert.Same(run.Find<Face>("/RoomMainFace"), run.Controller.CurrentFace);
            // The save has only been requested at this point; a step passes before the slot is
            // read.
            Tw.Step();
            Assert.Equal(false, run.SavedBool("Root", "NeedsIntro"));
        });
        Tw.Step("quiet: the intro is over", () => run.AssertQuiet());
    }

    /// <summary>
    /// Stands for a player who quits mid-intro: the intro may finish here, but its later save is
    /// replaced by the earlier bytes.
    /// </summary>
    [Fact]
    public void A_game_saved_while_the_intro_still_runs_resumes_without_it_and_only_turns_the_imposter_on()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        var path = Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        byte[] duringIntro = [];
        Tw.Step("save while the screen is still black", () =>
        {
            run.Saves.RequestSave(0);
            Tw.Step();
            // Shows that the copied save already has the flag cleared, which the resumed game
            // depends on.
            Assert.Equal(false, run.SavedBool("Root", "NeedsIntro"));
            duringIntro = File.ReadAllBytes(path);
        });
        Tw.Until("the intro is over", () => !run.Find<VisibilitySaver>("/HUB_RoomDoorDarknessIntro").Visible, 6f);
        Tw.Step(2);
        // A write still under way could otherwise land on top of the bytes restored below.
        run.Saves.Saver.WaitForSaveComplete();
        // The player quit before the intro's own save: the slot file is the one taken during the intro.
        File.WriteAllBytes(path, duringIntro);

        var mark = run.Journal.Mark();
        Tw.Step("continue the game", () =>
        {
            run.Flow.ContinueGame();
            run.WaitForLevel();
        });
        // Gives the level's start a few steps to act, so the checks that nothing played or saved
        // mean something.
        Tw.Step(3);
        Assert.False(run.Root.NeedsIntro);
        Assert.True(run.Find<GeometryImposter>("/ShipImposter").Enabled);
        Assert.False(run.Find<Cutscene>("/Cutscene_Intro").playing);
        Assert.False(run.Find<AudioSource>("/Cutscene_Intro").IsPlaying);
        Assert.NotEqual(FadeManager.eState.FadingOut, Fader.State);
        Assert.DoesNotContain("save requested slot 0", run.Journal.Since(mark));
        // The save was taken while the darkness was still showing and the intro's end, which hides
        // it, does not run on a resume.
        Assert.True(run.Find<VisibilitySaver>("/HUB_RoomDoorDarknessIntro").Visible, "the darkness keeps what its saver restored");
        run.AssertQuiet();
    }
}
