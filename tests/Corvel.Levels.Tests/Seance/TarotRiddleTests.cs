/*
 * Plays the glass box's riddles by laying cards and pressing the button, and compares what the
 * level then does with the effects journal. Each test sets story and run first, since the lookup
 * helpers read run, and then works through the riddles in order because each starts from the state
 * the last one left. The usual pattern is to lay the cards, mark the journal, press, wait, and
 * compare the entries since the mark. Checkpoint counts taken before a reload show that loading
 * replays nothing, while a fresh lookup of planes, tray and chalkboard shows what was restored.
 * The number given to AssertQuiet is the running total of repeated checkpoints.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The tarot table and the glass box's button in the seance level, played with the mouse: cards dragged from the
/// strip and across the table onto its three places, the button pressed beside them, each riddle's chain in the
/// effects journal, and reloads through the slot file.
/// </summary>
public sealed class TarotRiddleTests() : WorldTest(SeanceRun.Options)
{
    private SeanceRun run = null!;
    private SeanceStory story = null!;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    private bool Visible(string name) => run.Find<VisibilitySaver>(name).Visible;

    private PuzzleItemChalkBoard Chalkboard => run.Find<PuzzleItemChalkBoard>("Seance_GlassBox_Chalkboard");

    /// <summary>Where the drawer's tray stands: 0 drawn out, 0.15 drawn in.</summary>
    private float Tray => run.Object("Tray").Transform.LocalPosition.z;

    /// <summary>
    /// Null when there is no music manager or when the current index lies outside the list, so the
    /// NotEqual checks after a reload also pass when no ambience is chosen.
    /// </summary>
    private string? Ambience => MusicManager.Instance is { } m ? m.Ambiences.ElementAtOrDefault(m.CurrentAmbient)?.Name : null;

    /// <summary>
    /// Keeps the riddle's own chain by dropping input blocks, saves and hints. The entry "no hint"
    /// needs its own test because it does not begin with "hint".
    /// </summary>
    private static bool Story(string entry) => !entry.StartsWith("block", StringComparison.Ordinal) && !entry.StartsWith("save", StringComparison.Ordinal)
        && !entry.StartsWith("hint", StringComparison.Ordinal) && entry != "no hint";

    /// <summary>What differs between the first three riddles' beats, as the player sees it after each.</summary>
    public static TheoryData<int, string[], string[], string> FirstRiddles() => new()
    {
        { 1, ["VoyagePlane shown"], ["VoyagePlane"], "Cutscene_Voyage" },
        { 2, ["VoyagePlane hidden", "EndlessPlane shown"], ["EndlessPlane"], "Cutscene_Endless" },
        { 3, ["EndlessPlane hidden", "HopePlane shown"], ["HopePlane"], "Cutscene_BellBreaks" },
    };

    [Fact]
    public void Riddles_one_to_three_draw_the_cards_in_show_one_plane_each_play_their_cutscene_and_hand_the_button_back_and_a_reload_keeps_it_all()
    {
        story = SeanceStory.ToTheTarotTable(Tw);
        run = story.Run;
        // Checkpoints are recorded as hashes, so the name is hashed once here for the count below.
        var placed = SeanceRun.Hash("SEA_TarotCardPlaced");
        // The rows are walked in one running level and not as separate cases, since riddle 2 hides
        // the plane that riddle 1 showed.
        foreach (var row in FirstRiddles())
        {
            var (riddle, planes, shown, cutscene) = ((int)row[0], (string[])row[1], (string[])row[2], (string)row[3]);
            story.LayTheCards(SeanceStory.Answers[riddle - 1]);
            // Marked after the cards are laid, so the slice begins with the press and holds no
            // entries from the dragging.
            var mark = run.Journal.Mark();
            story.PressTheGlassBoxButton();
            story.AwaitCheckpoint("SEA_TarotCardPuzzle" + riddle, 30f);
            Tw.Step($"riddle {riddle}: its chain, its plane, the cards back and the drawer out, the button ready again", () =>
            {
                // Empty for the first two riddles. For the third, its place in the list below
                // requires the bell to break after the button is released and before the
                // checkpoint.
                string[] bell = riddle == 3 ? ["Seance_Bell_Top_broken01 Active", "Seance_Bell_Top Hidden"] : [];
                // The whole list is compared, so an extra, missing or misplaced entry fails.
                // Riddle 2 contributes two plane entries, the old plane hidden and then the new
                // one shown.
                Assert.Equal(["Seance_GlassBox_Button solved", "focus GlassBoxDrawerFace",
                    "Seance_GlassBox_Drawer plays Seance_GlassBoxCardDrawIn", "Seance_GlassBox_Drawer still", .. planes,
                    "focus ChalkboardFace", "Seance_GlassBox_Drawer plays Seance_GlassBoxCardDrawOut", "Seance_GlassBox_Drawer still",
                    "Seance_GlassBox_Button unsolved", .. bell, "checkpoint SEA_TarotCardPuzzle" + riddle], run.Journal.Since(mark).Where(Story));
                // Each riddle adds one drawer sound and one plane sound. After riddle 2 the
                // planes' sum is 2, so hiding the first plane must make no sound of its own.
                Assert.Equal((riddle, riddle), (run.Sounds("Seance_GlassBox_Drawer"), run.Sounds("VoyagePlane") + run.Sounds("EndlessPlane") + run.Sounds("HopePlane")));
                Assert.Equal(shown, new[] { "VoyagePlane", "EndlessPlane", "HopePlane" }.Where(Visible));
                // The index equals the number of riddles answered: 1 after the first, 3 after the
                // third.
                Assert.Equal(riddle, Chalkboard.PuzzleIndex);
                Assert.False(Item("Seance_GlassBox_Button").IsSolved());
                // A card is back only if it has left its place on the table and also stands
                // exactly where it started.
                Assert.All(run.Find<PuzzleItemTarotCardArea>("TarotCardPuzzleArea").Cards, c =>
                    Assert.Equal((null, c!.StartPosition), (c.Placement, c.Transform.Position)));
                Assert.Equal(0f, Tray);
                // The typewriter's hint set runs one behind the riddle number: 0 after the first
                // riddle and 2 after the third, which is the value the reload must bring back.
                Assert.Equal(riddle - 1, run.HintSet("Seance_Typewriter"));
                Assert.True(Item("Seance_Typewriter").HintAvailable);
                Assert.False(Item("TarotCardPuzzleArea").HintAvailable);
                Assert.Equal((1, "SeanceLevel3"), (run.Find<RandomClipPlayer>("RandomAudio").CurrentClipLevel, Ambience));
                // One record however many cards have been laid; a card that reaches this
                // checkpoint again shows up in the quiet check's count instead.
                Assert.Equal(1, run.Checkpoints.Count(c => c == placed));
                // The Star was the first card laid; Death, laid for the second riddle, reached the checkpoint again.
                run.AssertQuiet(riddle == 1 ? 0 : 1);
            });
        }
        Tw.Step("the third broke the bell: its broken top can be taken and the whole one takes no touch", () =>
        {
            Assert.True(Item("Seance_Bell_Top_broken01").IsActive());
            Assert.True(Item("Seance_Bell_Top").IsHidden());
        });

        var reached = run.Checkpoints.Count;
        Tw.Step("a reload: the riddle, the plane, the drawn-out drawer, the clip level and the bell come back; nothing plays again", () =>
        {
            run.Reload();
            // Gives anything the load might wrongly replay a second to happen before the checks.
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            Assert.Equal(3, Chalkboard.PuzzleIndex);
            Assert.Equal(["HopePlane"], new[] { "VoyagePlane", "EndlessPlane", "HopePlane" }.Where(Visible));
            Assert.Equal(0f, Tray);
            Assert.Equal(1, run.Find<RandomClipPlayer>("RandomAudio").CurrentClipLevel);
            Assert.True(Item("Seance_Bell_Top_broken01").IsActive() && Item("Seance_Bell_Top").IsHidden());
            Assert.Equal(2, run.HintSet("Seance_Typewriter"));
            // The clip level is restored but the ambience is not, so the two are checked in
            // opposite senses.
            Assert.NotEqual("SeanceLevel3", Ambience);
            run.AssertQuiet(1);
        });
    }

    [Fact]
    public void The_button_only_answers_with_its_message_before_the_photograph_and_after_it_a_wrong_answer_draws_the_cards_in_and_out_unrecorded()
    {
        story = SeanceStory.NewGame(Tw);
        run = story.Run;
        story.CameraToTheDesk();
        var button = Item("Seance_GlassBox_Button");
        var reached = run.Checkpoints.Count;
        Tw.Step("over to the tarot table", () => story.Reach("TarotCardsFace"));
        // The second press proves that the first one left the button free and its answer
        // unchanged.
        for (var press = 1; press <= 2; press++)
        {
            var mark = run.Journal.Mark();
            story.PressTheGlassBoxButton();
            Tw.Step($"press {press} before the photograph: the message, the button free again at once, a save and nothing else", () =>
            {
                Assert.Equal("BUTTON_PRESS_NO_GLASS_BOX_MESSAGE", run.Message);
                Assert.False(button.IsSolved());
                // Only block entries are dropped here, unlike in Story, so the save must appear
                // and any change of hint would fail.
                Assert.Equal(["Seance_GlassBox_Button solved", "Seance_GlassBox_Button unsolved", "save requested slot 0"],
                    run.Journal.Since(mark).Where(e => !e.StartsWith("block", StringComparison.Ordinal)));
                // The message is closed before the quiet check and before the next press.
                run.DismissMessage();
                Assert.Equal(reached, run.Checkpoints.Count);
                run.AssertQuiet();
            });
        }

        story.ToTheGlassBox();
        story.TakeTheDesksCards();
        var drawer = run.Find<AnimationSaver>("Seance_GlassBox_Drawer");
        // Cards stay on the table after a wrong answer, so each row names all that lies there and
        // extends the row before: nothing, then two cards, then a full but wrong three.
        string[][] wrong = [[], ["Moon", "Stars"], ["Moon", "Stars", "Chariot"]];
        foreach (var cards in wrong)
        {
            story.LayTheCards(cards);
            var mark = run.Journal.Mark();
            // Counted anew each round, because the drawer has already sounded in the rounds
            // before.
            var sounds = run.Sounds("Seance_GlassBox_Drawer");
            story.PressTheGlassBoxButton();
            Tw.Step($"a wrong answer ({string.Join(", ", cards)}): the button's hint goes, input is held while the drawer goes in and out", () =>
            {
                Assert.False(button.HintAvailable);
                Assert.True(run.Controller.InputBlockCount > 0);
                // Waits for both conditions, since either the button or the input could be
                // released before the other.
                Tw.Until("the button is free again", () => !button.IsSolved() && run.Controller.InputBlockCount == 0, 5f);
            });
            Tw.Step("the drawer's sound and its two moves, unrecorded; the cards stay where they lie, a save and no riddle", () =>
            {
                // No focus, plane or checkpoint entry may appear, which is what sets a wrong
                // answer's chain apart from a right one's.
                Assert.Equal(["Seance_GlassBox_Button solved", "Seance_GlassBox_Drawer plays Seance_GlassBoxCardDrawIn", "Seance_GlassBox_Drawer still",
                    "Seance_GlassBox_Drawer plays Seance_GlassBoxCardDrawOut", "Seance_GlassBox_Drawer still", "Seance_GlassBox_Button unsolved",
                    "save requested slot 0"], run.Journal.Since(mark).Where(e => !e.StartsWith("block", StringComparison.Ordinal) && !e.StartsWith("hint", StringComparison.Ordinal)));
                Assert.Equal(sounds + 1, run.Sounds("Seance_GlassBox_Drawer"));
                // An empty list means neither move was recorded, so the saver holds nothing of the
                // wrong answers.
                Assert.Empty(drawer.AnimList);
                Assert.Equal(0, Chalkboard.PuzzleIndex);
                var places = run.Find<PuzzleItemTarotCardArea>("TarotCardPuzzleArea").Placements();
                // Compares as many places as cards were laid, in order; with two cards the third
                // place is not looked at.
                Assert.Equal(cards.Select(SeanceStory.Card), places.Take(cards.Length).Select(p => p.Card?.Name));
                run.AssertQuiet();
            });
        }
    }

    [Fact]
    public void The_fourth_riddle_turns_the_ambience_at_once_smashes_the_glass_10_35_s_into_its_pause_and_leaves_the_drawer_drawn_in_after_a_reload()
    {
        story = SeanceStory.ToTheTarotTable(Tw);
        run = story.Run;
        for (var riddle = 1; riddle <= 3; riddle++) story.AnswerRiddle(riddle);
        // The null card is taken after the third riddle and before the fourth answer is laid, the
        // order the chalkboard test follows too.
        new StoryDriver(Tw).PickUp("/Seance_Tarot_Null_Pickup");
        new StoryDriver(Tw).Dismiss();
        story.LayTheCards(SeanceStory.Answers[3]);
        var smash = run.Find<ParticleSystem>("Glass Smash");
        var reached = run.Checkpoints.Count;
        Tw.Step("the press: the last ambience and clip level before the camera has reached the drawer", () =>
        {
            story.PressTheGlassBoxButton();
            Assert.Equal((2, "SeanceLevel4"), (run.Find<RandomClipPlayer>("RandomAudio").CurrentClipLevel, Ambience));
            Assert.Equal("GlassBoxDrawerFace", run.Controller.CurrentFace?.Name);
            // The camera must still be moving here. This is what proves that the ambience changed
            // with the press and did not wait for the view to settle.
            Assert.False(run.Controller.CurrentFace!.FocusHasFinished);
        });
        Tw.Step("the cards drawn in, the chalkboard's sound and the last plane gone; then the long pause and the cutscene", () =>
        {
            // The plane's disappearance is the moment from which the pause is timed, so steps
            // added between here and the loop below would shorten the measured wait.
            Tw.Until("the hope plane is gone", () => !Visible("HopePlane"), 5f);
            Assert.Equal(1, run.Sounds("Seance_GlassBox_Chalkboard"));
            Assert.False(Item("TarotCardPuzzleArea").HintAvailable || Item("Seance_Typewriter").HintAvailable);
            Assert.Equal("Cutscene_CabinetSmashes", run.Controller.CurrentCutscene?.Name);
        });
        var held = 0f;
        var waited = 0f;
        // Each pass steps first and then adds the same frame time to both totals, so equal totals
        // mean input was blocked in every frame. The limit of 12 s ends the loop if the glass
        // never breaks, and the range check then fails.
        while (!smash.IsPlaying && waited < 12f)
        {
            Tw.Step();
            waited += Tw.World.Time.DeltaTime;
            if (run.Controller.InputBlockCount > 0) held += Tw.World.Time.DeltaTime;
        }
        Tw.Step("the glass smashes 10.35 s into the pause, while the cutscene still plays; input was held all the while", () =>
        {
            // Accepts 10.30 to 10.40 s, because the smash is noticed only at a frame's end.
            Assert.InRange(waited, 10.35f - 0.05f, 10.35f + 0.05f);
            Assert.Equal(waited, held, 3);
            Assert.NotNull(run.Controller.CurrentCutscene);
            Assert.Equal(reached, run.Checkpoints.Count);
        });
        story.AwaitCheckpoint("SEA_TarotCardPuzzle4", 10f);
        string[] locked = ["DrawersFace", "SpinBoxFace", "CodePuzzleLockFace", "TypewriterFace", "BooksFace", "TarotCardsFace", "DeskLetterFace"];
        // Shared by the checks before and after the reload. It looks each object up when called,
        // so the second call examines the reloaded level.
        void AssertTheSmashLeftItsMark()
        {
            Assert.All(locked, f => Assert.True(run.Find<Face>(f).Locked, f + " is open"));
            Assert.True(Item("AS_Photo_Placed").IsActive());
            Assert.True(Item("Seance_Desk_Drawer02_handle").HintAvailable);
            Assert.False(Visible("Glass_cab_Helper") || Visible("HopePlane"));
            // Unlike after the first three riddles, the button stays solved and the tray stays at
            // 0.15.
            Assert.True(Item("Seance_GlassBox_Button").IsSolved());
            Assert.Equal(0.15f, Tray, 3);
            Assert.Equal(4, Chalkboard.PuzzleIndex);
        }
        Tw.Step("the cutscene ended on the cabinet: the desk's and cards' faces locked, the photograph's frame ready, the drawer left drawn in", () =>
        {
            Assert.Equal("CabinetAndSafeFace", run.Controller.CurrentFace?.Name);
            AssertTheSmashLeftItsMark();
            run.AssertQuiet(2);
        });
        // Taken again because the fourth riddle has added its checkpoint since the first count.
        reached = run.Checkpoints.Count;
        Tw.Step("a reload: the drawer shows drawn in, as it was left; the ambience and the smash are not played again", () =>
        {
            run.Reload();
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            AssertTheSmashLeftItsMark();
            Assert.NotEqual("SeanceLevel4", Ambience);
            Assert.False(run.Find<ParticleSystem>("Glass Smash").IsPlaying);
            run.AssertQuiet(2);
        });
    }

    [Fact]
    public void A_tap_on_the_chalkboard_reads_the_current_riddle_each_riddle_in_turn_after_a_reload_too_and_nothing_once_all_are_answered()
    {
        story = SeanceStory.ToTheTarotTable(Tw);
        run = story.Run;
        // The expected words come from the English text resource, so rewording a riddle there
        // needs no change here.
        var english = TextTableReader.Read(File.ReadAllBytes(Path.Combine(TestWorld.ResourceFolder, "English.txt")), "English", null);
        void Tap() => Tw.Step("the chalkboard tapped from its face", () =>
        {
            story.Reach("ChalkboardFace");
            run.Tap(run.Object("Seance_GlassBox_Chalkboard"));
        });
        // The second argument is the running total of repeated checkpoints, not those of this
        // riddle: the calls below pass 0, 0, 1, 1, and the last check expects 2.
        void Read(int riddle, int repeatedCheckpoints)
        {
            Tap();
            Tw.Step($"riddle {riddle} in words at the bottom of the screen, until a click", () =>
            {
                var key = "SEA_CHALKBOARD_RIDDLE_" + riddle;
                // The message is held as a key; the box's own text, checked below, is the wording
                // looked up from it.
                Assert.Equal(key, run.Message);
                var box = Tw.World.FindObjectOfType<MessageBox>()!;
                // The message is set before its box appears, so the delay must run out before the
                // text and position are read.
                Tw.Until("the box is up", () => box.Delay <= 0f, 2f);
                Assert.Equal((english[key], MessageBox.BoxPosition.Bottom), (box.MainText!.Text, box.Position));
                run.DismissMessage();
                run.AssertQuiet(repeatedCheckpoints);
            });
        }

        Read(1, 0);
        story.AnswerRiddle(1);
        Tw.Step("the riddle's cutscene ends before the chalkboard", () => Assert.Equal("ChalkboardFace", run.Controller.CurrentFace?.Name));
        Read(2, 0);
        story.AnswerRiddle(2);
        // Placed between two riddles, so the third can only be read correctly if the chalkboard's
        // index was restored.
        Tw.Step("a reload", () =>
        {
            run.Reload();
            Tw.StepSeconds(1f);
        });
        Read(3, 1);
        story.AnswerRiddle(3);
        Read(4, 1);
        new StoryDriver(Tw).PickUp("/Seance_Tarot_Null_Pickup");
        new StoryDriver(Tw).Dismiss();
        story.AnswerRiddle(4);
        // Tapped directly and not through Read, which would wait for a message that must not come.
        Tap();
        Tw.Step("every riddle answered: the board has nothing more to read", () =>
        {
            Tw.StepSeconds(0.5f);
            Assert.Null(run.Message);
            run.AssertQuiet(2);
        });
    }
}
