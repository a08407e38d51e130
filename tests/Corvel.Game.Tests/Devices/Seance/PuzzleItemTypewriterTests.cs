/*
 * Works the typewriter puzzle through TypewriterRig and checks what reaches the paper, which
 * sequence events are raised and what a save restores. A line typed by the rig ends with Enter and
 * is matched against the word sequence; if AIText then holds a reply, the machine types it, and
 * its end adds "finished" to rig.Events. rig.Sheet() gives the visible text and the ink text, with
 * '|' for a line feed, and a letter in one leaves a blank in the other. The save tests load twice,
 * so that the second rig starts fresh before the save is read.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

public sealed class PuzzleItemTypewriterTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private TypewriterRig rig = null!;

    public PuzzleItemTypewriterTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private TypewriterRig Load()
    {
        rig = TypewriterRig.Load(Tw);
        sw.Saves.RegisterSavers();
        return rig;
    }

    [Fact]
    public void A_word_typed_with_the_arm_the_strike_key_and_Enter_is_answered_by_the_machine_pressing_its_own_keys_with_its_ink_apart()
    {
        Load();
        Tw.Step("the player types A and ends the line", () => rig.TypeLine("A"));
        Assert.Equal(["1st"], rig.Events);
        Assert.Equal(("A|", " |"), rig.Sheet());
        Tw.Step("the machine answers by itself", () => rig.LetTheMachineAnswer());
        Assert.False(rig.Typewriter.HasJustPrintedInvisibleInk());
        Tw.Step("the player types B, which is the second word, and the machine answers", () =>
        {
            rig.TypeLine("B");
            rig.LetTheMachineAnswer();
        });

        // "HELLO " fills six places; "WORLD" and the closing line feed make six more, so an Enter comes first.
        Assert.Equal(["1st", "finished", "2nd", "finished"], rig.Events);
        Assert.Equal(("A|WHO IS IT|B|HELLO |WORLD|    |", " |         | |      |     |LOOK|"), rig.Sheet());
        Assert.True(rig.Typewriter.HasJustPrintedInvisibleInk());
        Assert.Equal((1, 0), (rig.Typewriter.LastCorrectWordEntered, rig.Typewriter.NumLettersThisLine));
        rig.Level.AssertQuiet();
    }

    /// <summary>
    /// The last number is a zero-based place in the sequence. In "ACB" the early C is reported but
    /// costs nothing, so B still counts as the second word and leaves 1. In "BZA" three lines give
    /// two events: B is a sequence word typed too early, while Z adds none. In "ABCDE" the E moves
    /// the place on to 4 without adding a name to the list.
    /// </summary>
    [Theory]
    [InlineData("AA", "1st, out of sequence", 0)]
    [InlineData("ACB", "1st, out of sequence, 2nd", 1)]
    [InlineData("ABCDE", "1st, 2nd, 3rd, 4th", 4)]
    [InlineData("BZA", "out of sequence, 1st", 0)]
    public void Each_finished_line_is_matched_in_sequence_order(string lines, string events, int last)
    {
        Load();
        foreach (var line in lines)
        {
            rig.TypeLine(line.ToString());
            // A line may leave no reply, and then there is no answer to run.
            if (rig.Typewriter.AIText.Length > 0) rig.LetTheMachineAnswer();
        }
        Assert.Equal(events, string.Join(", ", rig.Events.Where(e => e != "finished")));
        Assert.Equal(last, rig.Typewriter.LastCorrectWordEntered);
        rig.Level.AssertQuiet();
    }

    /// <summary>
    /// "C" is answered with a twelve-letter word on a line of ten, so it breaks into ten letters
    /// and two. "D" ends in invisible ink, which the visible sheet shows as blanks after "OK|";
    /// hence only the beginning is compared.
    /// </summary>
    [Theory]
    [InlineData("A", "WHO IS IT|", false)]
    [InlineData("C", "ABCDEFGHIJ|KL|", false)]
    [InlineData("D", "OK|", true)]
    public void A_reply_is_typed_to_its_end_even_a_word_longer_than_a_line(string word, string reply, bool ink)
    {
        Load();
        rig.TypeLine(word);
        rig.LetTheMachineAnswer();
        Assert.Equal(["finished"], rig.Events.Where(e => e == "finished"));
        Assert.StartsWith(word + "|" + reply, rig.Sheet().Visible);
        Assert.Equal(ink, rig.Typewriter.HasJustPrintedInvisibleInk());
        Tw.StepSeconds(1f);
        Assert.Single(rig.Events, "finished");
        rig.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(4)]
    [InlineData(30)]
    public void A_stroke_of_the_strike_key_types_one_letter_once_the_bar_has_struck_and_the_key_is_let_go(int framesHeld)
    {
        Load();
        rig.TurnArmTo('C');
        Tw.PointerDown(rig.Level.Pixel(rig.Strike), PointerKind.Mouse);
        Tw.Step(framesHeld);
        // With the key still down the bar has already struck and returned, yet the sheet is empty:
        // the letter waits for the release, after 4 frames just as after 30.
        Assert.Equal(("", TypewriterHammer.MoveState.Idle), (rig.Sheet().Visible, rig.Hammer.HammerMoveState));
        Tw.PointerUp(rig.Level.Pixel(rig.Strike), PointerKind.Mouse);
        Tw.Step();
        Assert.Equal("C", rig.Sheet().Visible);
        rig.Settle();
        Assert.Equal((1, "C"), (rig.Typewriter.NumLettersThisLine, rig.Sheet().Visible));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void The_lens_scrolls_with_the_arm_and_the_sheet_is_rendered_only_while_it_moves_and_for_half_a_second_after_a_change()
    {
        Load();
        var camera = rig.Paper.TextCamera!;
        rig.TurnArmTo('H');
        Tw.StepSeconds(1f);
        Assert.Equal(7, rig.Arm.GetClosestSegment());
        Assert.Equal(rig.Arm.GetAbsoluteRotation() / 140f, rig.Lens.GetComponent<Renderer>()!.Material!.GetTextureOffset("_MainTex").x, 3);

        // The second before this count lets the rendering caused by loading and turning die down;
        // the next second must add no render at all.
        var idle = camera.RenderCount;
        Tw.StepSeconds(1f);
        Assert.Equal(idle, camera.RenderCount);

        rig.Click(rig.Strike);
        Tw.StepSeconds(1f);
        var afterLetter = camera.RenderCount - idle;
        // About half a second of frames: a camera left running for the whole second would pass the
        // upper bound.
        Assert.InRange(afterLetter, 15, 17);

        var beforeFeed = camera.RenderCount;
        rig.Click(rig.Enter);
        Tw.StepSeconds(2f);
        // The line feed lifts the text as the roller turns, half a second here, which the half second after the
        // change covers; then nothing more.
        Assert.InRange(camera.RenderCount - beforeFeed, 15, 20);
        var fed = camera.RenderCount;
        Tw.StepSeconds(1f);
        Assert.Equal(fed, camera.RenderCount);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_press_of_the_strike_key_while_the_carriage_runs_back_is_refused_and_its_later_release_types_nothing()
    {
        Load();
        rig.TypeLetters("ZZZZ");
        var carriage = rig.Carriage;
        rig.Click(rig.Enter);
        Tw.Step("Enter after four letters sends the carriage back", () => Assert.True(carriage.Resetting));
        var key = rig.Strike.Transform.LocalRotation;
        Tw.PointerDown(rig.Level.Pixel(rig.Strike), PointerKind.Mouse);
        Tw.Step(3);
        Assert.Equal(key, rig.Strike.Transform.LocalRotation);
        // The carriage finishes its run while the finger is still down, so the release meets an
        // idle machine, and only the earlier refusal keeps it from typing.
        rig.Settle();
        Tw.PointerUp(rig.Level.Pixel(rig.Strike), PointerKind.Mouse);
        Tw.Step();
        rig.Settle();
        Assert.Equal(0, rig.Typewriter.NumLettersThisLine);
        Assert.Equal("ZZZZ|", rig.Sheet().Visible);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_saved_typewriter_comes_back_with_its_place_in_the_sequence_its_line_its_sheet_and_its_carriage_and_raises_nothing()
    {
        Load();
        rig.TypeLine("A");
        rig.LetTheMachineAnswer();
        // "DC" stays an unfinished line, so the save has to carry two letters and a carriage
        // offset as well as the place in the sequence.
        rig.TypeLetters("DC");
        var sheet = rig.Sheet();
        var offset = rig.Carriage.CurrentOffset;
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.StepSeconds(0.5f);
        Assert.Equal((0, 2, false), (rig.Typewriter.LastCorrectWordEntered, rig.Typewriter.NumLettersThisLine, rig.Typewriter.LastMessageHadInvisibleInk));
        Assert.Equal(sheet, rig.Sheet());
        Assert.Equal((sheet.Visible.Replace('|', '\n'), sheet.Ink.Replace('|', '\n')), (rig.Paper.TypewriterText!.Text, rig.Paper.TypewriterGogglesText!.Text));
        Assert.Equal(offset, rig.Carriage.CurrentOffset, 4);
        Assert.Empty(rig.Events);

        // Enter ends the restored "DC", which raises no event. B then counts as the second word,
        // which it could not if the place in the sequence had been lost.
        rig.Click(rig.Enter);
        rig.Settle();
        rig.TypeLine("B");
        Assert.Equal(["2nd"], rig.Events);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_sheet_typed_far_past_its_first_room_shows_saves_and_loads_every_letter_in_both_inks()
    {
        Load();
        var visible = new System.Text.StringBuilder();
        var ink = new System.Text.StringBuilder();
        // Letters go straight to the paper, past the typewriter's limit of ten a line. A line feed
        // comes at i = 39, 79 and so on up to 1479, which makes 37 feeds and 1463 letters; those
        // at an i divisible by 3 are in ink.
        for (var i = 0; i < 1500; i++)
        {
            var letter = (char)('A' + i % 26);
            var invisible = i % 3 == 0;
            if (i % 40 == 39)
            {
                rig.Paper.NewLine();
                visible.Append('\n');
                ink.Append('\n');
                continue;
            }
            rig.Paper.AddLetter(letter, invisible);
            visible.Append(invisible ? ' ' : letter);
            ink.Append(invisible ? letter : ' ');
        }
        Assert.Equal((visible.ToString(), ink.ToString()), (rig.Paper.TypewriterText!.Text, rig.Paper.TypewriterGogglesText!.Text));
        Assert.Equal((visible.ToString(), ink.ToString()), (rig.Paper.CurrentText, rig.Paper.CurrentGogglesText));
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();
        rig.Paper.AddLetter('Z', false);
        Assert.Equal(visible + "Z", rig.Paper.TypewriterText!.Text);
        Assert.Equal(ink + " ", rig.Paper.CurrentGogglesText);
        var all = visible.ToString();
        // The current line starts after the last feed, at i = 1480, so it holds twenty places,
        // with blanks where ink went, and then the Z.
        Assert.Equal(all[(all.LastIndexOf('\n') + 1)..] + "Z", rig.Paper.GetCurrentLineOfTypedText());
    }

    [Fact]
    public void A_saved_letter_count_beyond_the_line_and_a_carriage_offset_that_is_no_number_are_reported_and_start_a_fresh_line()
    {
        Load();
        rig.TypeLetters("AB");
        rig.Typewriter.NumLettersThisLine = 42;
        rig.Carriage.CurrentOffset = float.NaN;
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();
        // Sorting makes the check independent of the order in which the two warnings are raised;
        // ordinally the space after "Typewriter" comes before the P of "TypewriterPaperFrame".
        Assert.Equal([
            "Typewriter - saved letter count 42 does not fit a line of 10 on Seance_Typewriter; the next letter starts a line",
            "TypewriterPaperFrame - saved offset is not a number on Carriage; the carriage starts from the left"],
            Tw.Warnings.Where(w => w.StartsWith("Typewriter", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Equal((0, 0f), (rig.Typewriter.NumLettersThisLine, rig.Carriage.CurrentOffset));
        rig.TypeLetters("C");
        // The count restarts but the sheet keeps its saved text, so C lands behind AB.
        Assert.Equal("ABC", rig.Sheet().Visible);
        rig.Level.AssertQuiet();
    }
}
