/*
 * Plays the photograph puzzle through real mouse input and checks it against the run's journal, an
 * ordered list of text entries. The tests start in NewGameWithThePhotograph, which sets the shared
 * run and play fields. Those that need the frame filled go on through PlaceThePhotograph. A test
 * takes a mark in the journal, acts, waits for a condition or checkpoint, then asserts on the
 * entries since that mark. Solving the photograph starts two branches, one timed by a delay and
 * one that waits for the cutscene's end, so the tests check them both together and with the
 * cutscene unable to play.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The living photograph on top of the cabinet, played with the mouse in the shipped scene: the frame's message
/// before the table readies it, the photograph placed, and its two branches once it is touched: the timed flash and
/// swap, and the closing branch after the cutscene; also when the cutscene cannot play.
/// </summary>
public sealed class CabinetPhotographTests() : WorldTest(SeanceRun.Options)
{
    private const string Photo = "AS_photo_Pickup";
    private const string Frame = "AS_Photo_Placed";
    /// <summary>
    /// Compared with run.Message as it stands, so the tests match the message's key and do not
    /// depend on displayed wording.
    /// </summary>
    private const string TouchMessage = "PHOTO_TOUCH_MESSAGE";

    /// <summary>
    /// Null until NewGameWithThePhotograph has run, so each test calls that first; the helpers and
    /// properties below read these fields without a check.
    /// </summary>
    private SeanceRun run = null!;
    private CabinetPlay play = null!;

    /// <summary>A new game, the photograph in the inventory as the desk gives it, the camera on the frame.</summary>
    private void NewGameWithThePhotograph()
    {
        // The order matters: the intro has to be over before the player can act, CabinetPlay is
        // built on the started run, and the pickup is taken before the camera moves, so that a
        // test begins with the view on the frame.
        run = SeanceRun.Start(Tw);
        run.AfterIntro();
        play = new CabinetPlay(run);
        play.TakeFromAnotherSection(Photo, "desk");
        Tw.Step("to the frame", () => play.Reach("CabinetPhotoFace"));
    }

    /// <summary>The table's fourth riddle readies the frame; the photograph dropped there comes alive.</summary>
    private void PlaceThePhotograph()
    {
        // Setting the state directly replaces playing the table's riddles. Without it the frame is
        // still Inactive and a drop only brings up the message, as the first test shows. Waiting
        // for the checkpoint at the end means callers continue only after the frame's whole
        // reaction has run.
        Tw.Step("the table readies the frame", () => play.Item(Frame).SetState(PuzzleItemBase.PuzzleStates.Active));
        Tw.Step("the photograph dropped in the frame", () => play.Drop(Photo, Frame));
        play.AwaitCheckpoint("SEA_PlaceASPhoto");
    }

    private bool Visible(string name) => run.Find<VisibilitySaver>(name).Visible;

    /// <summary>
    /// Tests a single bit of the camera's culling mask: the layer number is shifted into a bit, so
    /// layer 3, for example, would be tested with 8. Other layers in the mask do not affect the
    /// answer.
    /// </summary>
    private bool DrawsTheHologram => (run.Find<Camera>("Main Camera").CullingMask & (1 << LayerTable.Hologram0)) != 0;

    private bool EyepieceButtonShown => HudManager.Instance!.GogglesButton!.ActiveSelf;

    [Fact]
    public void The_unreadied_frame_shows_its_message_one_box_at_a_time_keeps_dropped_items_and_a_reload_forgets_an_open_box()
    {
        NewGameWithThePhotograph();
        var journal = run.Journal;
        var box = Tw.World.FindObjectOfType<MessageBox>()!;
        // Turns the box into one of three texts: no message, a message asked for while its delay
        // is still running, and a message up once the delay has reached zero. Telling the last two
        // apart is what lets the test count requests separately from appearances.
        journal.Watch(report => report(box, "box", box.Text is null ? "no box" : box.Delay > 0f ? "box asked " + box.Text : "box up " + box.Text));
        var mark = journal.Mark();
        Tw.Step("a click on the frame asks for its message; a second click at once asks for none and leaves it up", () =>
        {
            play.Click(Frame);
            play.Click(Frame);
            // Waits for the delay to run out as well as for the text, because the text is already
            // set while the box is only asked for. Stopping at the text alone could miss the "box
            // up" entry that is asserted next.
            Tw.Until("the message is up", () => run.Message == TouchMessage && box.Delay <= 0f, 2f);
            // The seance's message box has no appear clip of its own, which it reports as a warning.
            Assert.Equal(["box asked " + TouchMessage, "box up " + TouchMessage], journal.Since(mark).Where(e => !e.StartsWith("warning", StringComparison.Ordinal)));
            run.DismissMessage();
        });
        Tw.Step("after the box is closed, the next click shows it again", () =>
        {
            play.Click(Frame);
            Tw.Until("the message shows again", () => run.Message == TouchMessage, 2f);
            run.DismissMessage();
            // Counted from the mark taken before the first step: the two quick clicks gave one
            // request and this click gives the second, so a total of 2 also proves that the
            // ignored click was not queued for later.
            Assert.Equal(2, journal.Since(mark).Count(e => e == "box asked " + TouchMessage));
        });
        Tw.Step("the photograph dropped on the unreadied frame shows the message each time and stays in the inventory", () =>
        {
            // Two rounds, since a refused drop must leave the item available to be dragged again
            // and must not use up the message.
            for (var i = 0; i < 2; i++)
            {
                play.Drop(Photo, Frame);
                Tw.Until("the message shows", () => run.Message == TouchMessage, 2f);
                run.DismissMessage();
            }
            Assert.True(run.Holds(Photo));
            // The refusal must change nothing: the frame stays Inactive and unseen, so the puzzle
            // can still be completed later.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, play.Item(Frame).GetState());
            Assert.False(Visible(Frame));
            run.AssertQuiet();
        });

        Tw.Step("a click on the frame, and a reload while its box is up", () =>
        {
            play.Click(Frame);
            Tw.Until("the message shows", () => run.Message == TouchMessage, 2f);
            // Reloads without dismissing the box. If its open state outlived the load, the frame
            // would take the next click for a repeat and show nothing, which the following step
            // rules out.
            run.Reload();
        });
        Tw.Step("after the load the first click shows the message", () =>
        {
            play.Reach("CabinetPhotoFace");
            play.Click(Frame);
            Tw.Until("the message shows", () => run.Message == TouchMessage, 2f);
            run.DismissMessage();
            run.AssertQuiet();
        });
    }

    [Fact]
    public void The_placed_photograph_comes_alive_and_its_flash_comes_3_s_into_its_cutscene_whose_end_brings_back_the_eyepiece_button_and_the_checkpoint()
    {
        NewGameWithThePhotograph();
        var journal = run.Journal;
        var mark = journal.Mark();
        PlaceThePhotograph();
        Tw.Step("the frame takes the photograph, shows it and leaves play; the photograph wakes, shimmering and alive", () =>
        {
            // InOrder allows other entries in between, so this fixes only the sequence: the frame
            // shows the photograph before it goes Hidden, and the checkpoint comes after the
            // living photograph is Active.
            CabinetPlay.InOrder(journal.Since(mark), Frame + " shown", Frame + " Hidden", "Seance_Cabinet_Photo Active", "checkpoint SEA_PlaceASPhoto");
            Assert.False(run.Holds(Photo));
            Assert.True(Visible("AS_Photo_Alive_Shimmer") && Visible("AS_Photo_Alive") && !Visible("AS_Photo_Dead"));
            run.AssertQuiet();
        });

        // A fresh mark keeps the placing's entries out of the later checks on the reveal.
        mark = journal.Mark();
        Tw.Step("the photograph clicked", () => play.Click("Seance_Cabinet_Photo"));
        // Read once the click's step is done, so it is the zero point for both time ranges below;
        // their width leaves room for the frames around the click.
        var solvedAt = Tw.Time.TimeAsDouble;
        Tw.Step("the faces of A.S. open, the watch's switch and the letter wake, the button leaves, a sound, the cutscene", () =>
        {
            Assert.True(play.Item("Seance_Cabinet_Photo").IsSolved());
            Assert.False(play.Face("ASFace").Locked || play.Face("ASHandFace").Locked);
            Assert.True(play.Item("SEA_PocketWatch_Switch").IsActive() && play.Item("SEALetter_InGameAS002").IsActive());
            Assert.False(EyepieceButtonShown);
            Assert.Equal(1, run.Sounds("Seance_Cabinet_Photo"));
            Assert.Equal("Cutscene_AS Appears", run.Controller.CurrentCutscene!.Name);
            // Two separate holds on input, one from the cutscene and one from the delay. The count
            // is still 2 at the flash, so neither has let go by then.
            Assert.Equal(2, run.Controller.InputBlockCount);
        });
        // Requires the target colour as well as some opacity, so a fade to another colour is not
        // taken for the flash. The 5 s is only a limit on waiting; the exact time is asserted in
        // the next step.
        Tw.Until("the screen flashes white", () => FadeManager.Instance!.CurrentAlpha > 0f && FadeManager.Instance.TargetFadeColor == Color.White, 5f);
        Tw.Step("3 s after the cutscene began, while it plays, input held by the cutscene and the delay", () =>
        {
            Assert.InRange(Tw.Time.TimeAsDouble - solvedAt, 2.95, 3.1);
            Assert.NotNull(run.Controller.CurrentCutscene);
            Assert.False(Visible("AS_Photo_Dead"));
            Assert.Equal(2, run.Controller.InputBlockCount);
        });
        Tw.Until("the photograph turns", () => Visible("AS_Photo_Dead"), 5f);
        Tw.Step("3.1 s in, during the cutscene: the frame, the shimmer and the dead photograph swap and the hologram layer is drawn", () =>
        {
            // The swap follows the flash by about 0.1 s, while the screen is still covered by the
            // timed branch's start at 3 s; the cutscene must still be running, which shows that
            // its end did not cause the swap.
            Assert.InRange(Tw.Time.TimeAsDouble - solvedAt, 3.05, 3.2);
            Assert.NotNull(run.Controller.CurrentCutscene);
            Assert.False(Visible(Frame) || Visible("AS_Photo_Alive_Shimmer"));
            Assert.True(DrawsTheHologram);
            // The checkpoint belongs to the closing branch, so finding it here would mean that
            // branch had not waited for the cutscene.
            Assert.DoesNotContain(journal.Since(mark), e => e == "checkpoint SEA_RevealAS");
        });
        play.AwaitCheckpoint("SEA_RevealAS");
        Tw.Step("the cutscene's end on A.S.: the button is back and the checkpoint follows the swap", () =>
        {
            Assert.Equal("ASRevealedFace", run.Controller.CurrentFace!.Name);
            Assert.True(EyepieceButtonShown);
            var seen = journal.Since(mark);
            Assert.True(seen.ToList().IndexOf("AS_Photo_Dead shown") < seen.ToList().IndexOf("checkpoint SEA_RevealAS"));
            run.AssertQuiet();
        });

        // Checks that the result is restored from saved state: the mask and the visibilities must
        // come back although nobody clicks the photograph again.
        Tw.Step("continuing the slot after the photograph's checkpoint", () => run.Reload());
        Tw.StepSeconds(1f);
        Tw.Step("the layer comes back with the camera's saved mask, the photographs' visibility with theirs", () =>
        {
            Assert.True(DrawsTheHologram);
            Assert.True(Visible("AS_Photo_Dead") && Visible("AS_Photo_Alive") && !Visible("AS_Photo_Alive_Shimmer") && !Visible(Frame));
            Assert.True(play.Item("Seance_Cabinet_Photo").IsSolved());
            run.AssertQuiet();
        });
    }

    [Theory]
    // The cutscene's object gone from the scene: the node says so and plays nothing.
    [InlineData(false, "TriggerCutsceneAction - Failed - null element.")]
    // Another cutscene still playing when the photograph is solved: the controller refuses the second.
    [InlineData(true, "Trying to play cutscene when a cutscene ended callback is already registered")]
    public void The_timed_branch_runs_when_the_photographs_cutscene_cannot_play_and_the_closing_branch_never_comes(bool anotherPlays, string line)
    {
        NewGameWithThePhotograph();
        PlaceThePhotograph();
        var journal = run.Journal;
        var mark = journal.Mark();
        if (anotherPlays)
        {
            Tw.Step("another cutscene plays, and the photograph is reported solved meanwhile", () =>
            {
                // Started straight on the controller with an empty callback, so that a callback is
                // already registered when the photograph asks for its own cutscene.
                run.Controller.DoCutscene(run.Find<Game.Services.Cutscenes.Cutscene>("Cutscene_RevealSafe"), run.Find<Camera>("CutsceneCamera"),
                    play.Face("CabinetPhotoFace"), _ => { }, false, 2f, 0.065f, 0.065f);
                // The story driver reports the solution directly, in place of the mouse click used
                // in the other case, because the photograph must be solved while this cutscene is
                // still playing.
                new StoryDriver(Tw).Solve("/Seance_Cabinet_Photo");
            });
        }
        else
        {
            Tw.Step("the cutscene gone, the photograph clicked", () =>
            {
                Tw.World.Destroy(run.Object("Cutscene_AS Appears"));
                // One frame between the destruction and the click, so that the object is really
                // gone when the node looks for it.
                Tw.Step();
                play.Click("Seance_Cabinet_Photo");
            });
        }
        // Longer than the 3.1 s that the timed branch needs. In the second case it also covers the
        // end of the other cutscene, since no cutscene and no input block may remain below.
        Tw.StepSeconds(4f);
        Tw.Step("the flash, swap and layer came all the same; the button stays hidden and the checkpoint is not saved", () =>
        {
            Assert.True(Visible("AS_Photo_Dead") && !Visible(Frame) && !Visible("AS_Photo_Alive_Shimmer"));
            Assert.True(DrawsTheHologram);
            // The button was hidden when the photograph was solved and only the closing branch
            // shows it again, so its absence, like the missing checkpoint, proves that branch
            // never ran.
            Assert.False(EyepieceButtonShown);
            Assert.DoesNotContain(SeanceRun.Hash("SEA_RevealAS"), run.Checkpoints);
            Assert.Contains(line, anotherPlays ? Tw.Errors : Tw.Warnings);
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.Null(run.Controller.CurrentCutscene);
            // The refused cutscene must log exactly this one error, while the missing object logs
            // a warning and no error at all.
            Assert.Equal(anotherPlays ? [line] : [], Tw.Errors);
        });
    }
}
