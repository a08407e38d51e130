/*
 * Types five words on the repaired typewriter in one continuous run and checks the hints, the
 * journal, the printed text and the reported errors that each leaves behind. SeanceStory makes the
 * player's moves, while SeanceRun finds scene objects by name and gives access to the journal and
 * the checkpoints. The steps hold only in the order written, because state carries over: the tarot
 * cards' hint set climbs from -1 to 2, and each reply after the first adds one more message to the
 * error list.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The repaired typewriter in the seance level: each right word typed with the letter arm, the strike key and
/// Enter turns the table's hints on, then the ghost types its reply while the light flickers, and the camera shows
/// the typed text; a word out of order gets only the reply.
/// </summary>
public sealed class GhostReplyTests() : WorldTest(SeanceRun.Options)
{
    private const string Again = "Checkpoint already reached";

    /// <summary>
    /// Both fields are filled at the start of the test, the run from the story, so Item must not be
    /// called before that.
    /// </summary>
    private SeanceRun run = null!;
    private SeanceStory story = null!;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);


    [Fact]
    public void Each_right_word_turns_the_tables_hints_on_and_is_answered_by_the_ghost_and_a_word_out_of_order_is_only_answered()
    {
        story = SeanceStory.NewGame(Tw);
        run = story.Run;
        story.CameraToTheDesk();
        story.ToTheRepairedTypewriter();
        var typewriter = run.Find<PuzzleItemTypewriter>("Seance_Typewriter");
        var journal = run.Journal;

        // Taken before the first word is typed and used again after the reply, so the order checks
        // of both steps search the same stretch of the journal.
        var mark = journal.Mark();
        Tw.Step("the repaired typewriter offers its hint", () => Assert.True(typewriter.HintAvailable));
        story.Type("HELLO");
        Tw.Step("the first word: the typewriter's hint withdrawn, the spin box's lock and the tarot cards offer theirs; the camera turns to the ghost, the light flickers 0.2 s on", () =>
        {
            Assert.False(typewriter.HintAvailable);
            Assert.True(Item("Seance_Desk_Door01").HintAvailable);
            Assert.True(Item("TarotCardPuzzleArea").HintAvailable);
            Assert.Equal(-1, run.HintSet("TarotCardPuzzleArea"));
            var seen = journal.Since(mark);
            var flicker = seen.ToList().IndexOf("LightController plays Seance_LightFlickerStart");
            // IndexOf gives -1 for a missing entry, and any flicker index would be greater than
            // that; the pattern therefore demands that the focus was found before comparing the
            // two.
            Assert.True(seen.ToList().IndexOf("focus TypewriterGhostTypingFace") is >= 0 and var focus && flicker > focus);
        });
        story.AwaitTheReply();
        Tw.Step("the reply is typed on arrival, the lens over the letters following the arm; the checkpoint kept; then the flicker stops and, a second later, the camera reads the text", () =>
        {
            var seen = journal.Since(mark).ToList();
            Assert.True(seen.IndexOf("checkpoint SEA_TypewriterPuzzleWordEntered") > seen.IndexOf("focus TypewriterGhostTypingFace"));
            Assert.True(seen.IndexOf("focus TypewriterTextFace") > seen.IndexOf("LightController plays Seance_LightFlickerStop"));
            Assert.Contains("WHO CALLS", run.Find<TypewriterPaper>("Paper").CurrentText);
            var arm = run.Find<PuzzleItemRotateBetweenPointsWithSegments>("Type_LetterArm");
            var lens = run.Find<TypewriterDaisyLens>("Seance_Desk_TypewriterLens_Placed");
            // The expected offset is the arm's distance from the lens's initial rotation as a
            // share of its range: with a range of 180, an arm 45 away in either direction would
            // give 0.25.
            Assert.Equal(MathF.Abs(arm.GetAbsoluteRotation() - lens.InitialRotation) / lens.RotationRange,
                run.Find<MeshRenderer>("Seance_Desk_TypewriterLens_Placed").Material!.GetTextureOffset("_MainTex").x, 3);
            run.AssertQuiet();
        });

        // A fresh mark is needed because the first reply already left the same focus entry in the
        // journal.
        mark = journal.Mark();
        story.Type("HELLO");
        story.AwaitTheReply();
        Tw.Step("the first word again, out of order: the reply again and nothing more", () =>
        {
            Assert.Equal(-1, run.HintSet("TarotCardPuzzleArea"));
            Assert.Contains("focus TypewriterGhostTypingFace", journal.Since(mark));
            Assert.Equal([Again], Tw.Errors);
        });

        story.Type("FRIEND");
        story.AwaitTheReply();
        Tw.Step("the second word: the tarot cards' first hint list; the reply ends in invisible ink", () =>
        {
            Assert.Equal(0, run.HintSet("TarotCardPuzzleArea"));
            Assert.True(typewriter.HasJustPrintedInvisibleInk());
        });

        story.Type("WHERE");
        // Checked before the reply is awaited, because the typed text's hint is gone once the
        // camera has read that face.
        Tw.Step("the third word, before the camera moves: the second list, and the hints of the first switch, the typed text while the switches are out, and the button", () =>
        {
            Assert.Equal(1, run.HintSet("TarotCardPuzzleArea"));
            Assert.Equal((true, true, true),
                (Item("Seance_Desk_Drawer_Switch01").HintAvailable, run.Find<Face>("TypewriterTextFace").HintAvailable, Item("Seance_Desk_Drawer_ButtonA").HintAvailable));
        });
        story.AwaitTheReply();
        Tw.Step("the reply read on the typed text's face spends that face's hint; it ended in plain ink", () =>
        {
            Assert.False(run.Find<Face>("TypewriterTextFace").HintAvailable);
            Assert.False(typewriter.HasJustPrintedInvisibleInk());
        });

        story.Type("WHY");
        story.AwaitTheReply();
        Tw.Step("the fourth word: the third list; the checkpoint was kept once, its repeats only reported", () =>
        {
            Assert.Equal(2, run.HintSet("TarotCardPuzzleArea"));
            Assert.Single(run.Checkpoints, SeanceRun.Hash("SEA_TypewriterPuzzleWordEntered"));
            // Five words gave five replies: the first kept the checkpoint and the other four each
            // reported it again.
            Assert.Equal([Again, Again, Again, Again], Tw.Errors);
            Assert.Equal(0, run.Controller.InputBlockCount);
        });
    }
}
