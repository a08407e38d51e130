/*
 * Exercises the sarcophagus from a fresh start: taking the bar, opening the door, the cutscene
 * into the chamber, and the state a reload brings back. The first test follows the journal through
 * the whole escape, moving its mark forward so that each step is checked against its own entries.
 * The others cover the eyepiece's one-time sound and a reload from before or after the escape.
 * Each test starts its own run, but the steps within a test depend on the ones before them.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The temple's opening: the level's start, the escape from the sarcophagus and what a loaded game makes of it.</summary>
public sealed class SarcophagusTests : TempleTest
{
    /// <summary>
    /// These eight views must stay locked until the escape's cutscene is over; the same eight
    /// appear as unlocked in the journal expected after it.
    /// </summary>
    private static readonly string[] LaterFaces =
        ["PlaqueFace", "GroundFace", "SliderPuzzleFace", "OldBoxTopFace", "OldBoxFace", "ChestHandleFace", "SandFace", "CrossbowFace"];

    [Fact]
    public void The_level_start_begins_only_the_sarcophagus_and_the_escape_plays_bar_door_cutscene_six_items_ambience_and_the_end()
    {
        var run = Start();
        Tw.Step("the story opens the temple inside the sarcophagus, with only the start view unlocked", () =>
        {
            Assert.False(run.Face("StartFace").Locked);
            Assert.All(LaterFaces, f => Assert.True(run.Face(f).Locked, f + " is still locked"));
            Assert.Equal("StartFace", run.Controller.CurrentFace!.Name);
            run.AssertQuiet();
        });
        var journal = run.Journal;

        var mark = journal.Mark();
        Tw.Step("a click on the hidden bar takes it: its found dialog opens and the bar goes out of sight", () =>
        {
            run.Click("TMP_Crossbow_Bar_Extra_Hidden");
            Assert.True(run.Holds("TMP_Crossbow_Bar_Extra_Hidden"));
            journal.Expect(mark, "TMP_Crossbow_Bar_Extra_Hidden solved", "TMP_Crossbow_Bar_Extra_Hidden hidden");
        });
        // This mark serves two steps: the click on the covered door must add nothing to the
        // journal, and closing the dialog must then add the door's waking as the first entry.
        mark = journal.Mark();
        Tw.Step("a click on the door while the dialog shows goes to the dialog", () =>
        {
            run.Click("TMP_Sarc_Door");
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, run.Item("TMP_Sarc_Door").PuzzleState);
            // With no entries listed, this expects the journal to be empty since the mark, so the
            // click did not reach the door.
            journal.Expect(mark);
        });
        Tw.Step("closing the dialog wakes the door and saves the latch", () =>
        {
            run.DismissDialog();
            journal.Expect(mark, "TMP_Sarc_Door Active", "checkpoint " + Temple_Sarcophagus.LatchCheckpoint, "save requested slot 0");
            run.WaitForSave();
        });
        Tw.Step("quiet: the door can be opened", () => run.AssertQuiet());

        mark = journal.Mark();
        Tw.Step("a click on the door plays the escape, holding input until the chamber's view is current", () =>
        {
            run.Click("TMP_Sarc_Door");
            // Checked straight after the click: the block is already held and the later views are
            // still locked, so nothing in the chamber opens before the cutscene has run.
            Assert.Equal(1, run.Controller.InputBlockCount);
            Assert.All(LaterFaces, f => Assert.True(run.Face(f).Locked));
            Tw.Until("the cutscene has ended on the chamber", () => run.Controller.InputBlockCount == 0, 20f);
        });
        Tw.Step("then the six items wake, the ambience changes, the escape is saved and the plaque and crossbow sections begin", () =>
        {
            // Single strings fix the order, while each nested array groups entries that belong at
            // one point of the sequence. The items wake before the escape checkpoint, and the
            // views unlock only after it.
            run.Expect(mark, "TMP_Sarc_Door solved", "block 1", "block 0", "focus RoomFace",
                new[] { "TMP_Chest_Handle_Rotate Active", "SandRevealer Active", "TMP_OldBox_Plaque Active", "TMP_Chest_LockTurn_Right Active",
                    "TMP_OldBox_Peg_Hidden Active", "PlaqueComboPuzzle Active" },
                "checkpoint " + Temple_Sarcophagus.EscapeCheckpoint, "save requested slot 0",
                "PlaqueFace unlocked",
                new[] { "GroundFace unlocked", "SliderPuzzleFace unlocked", "OldBoxTopFace unlocked", "OldBoxFace unlocked", "ChestHandleFace unlocked",
                    "SandFace unlocked", "CrossbowFace unlocked" },
                "hint GroundFace", "hint OldBoxFace", "hint TMP_Crossbow_Bar_Extra_Placed");
            Assert.Equal(Temple_Sarcophagus.Ambience, run.Ambience);
            Assert.Equal([Temple_Sarcophagus.LatchCheckpoint, Temple_Sarcophagus.EscapeCheckpoint],
                run.Checkpoints(Temple_Sarcophagus.LatchCheckpoint, Temple_Sarcophagus.EscapeCheckpoint));
            run.WaitForSave();
        });
        Tw.Step("quiet: in the chamber", () => run.AssertQuiet());
    }

    [Fact]
    public void The_eyepiece_put_on_inside_plays_the_symbols_sound_once_and_never_after_the_escape()
    {
        var run = Start();
        var goggles = Goggles.Instance!;
        // Counts afresh on each call, over the plays of this one clip in the audio log, so other
        // sounds do not disturb the result.
        int Plays() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip?.Name == "SarcSymbol");
        Tw.Step("on, off and on again inside", () =>
        {
            goggles.Activate();
            Tw.Step();
            // Taken off and put on again with no step between, so the second activation follows at
            // once; the count must still be 1.
            goggles.Deactivate();
            goggles.Activate();
            Tw.Step();
            Assert.Equal(1, Plays());
            goggles.Deactivate();
        });
        Tw.Step("escape", run.Escape);
        Tw.Step("on again after a reload, when the sound could play once more, but the door is open", () =>
        {
            run.Reload();
            // The instance is read again here instead of using the local taken before the reload,
            // which may no longer be the one in use.
            Goggles.Instance!.Activate();
            Tw.Step();
            // The total stays at 1, the play from inside the sarcophagus; one more play after the
            // escape would make it 2.
            Assert.Equal(1, Plays());
            Goggles.Instance.Deactivate();
        });
        run.AssertQuiet();
    }

    /// <summary>
    /// With false the slot holds only the bar and the woken door; with true the escape is saved as
    /// well. Both cases share the checks after the reload, and the flag picks the expected values.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reload_begins_only_the_sarcophagus_and_starts_in_the_chamber_only_once_the_escape_was_saved(bool escaped)
    {
        var run = Start();
        run.Collect("TMP_Crossbow_Bar_Extra_Hidden");
        run.WaitForSave();
        if (escaped) run.Escape();

        // Marked after the setup's own checkpoints, so a checkpoint found later can only come from
        // the reload running the story again.
        var mark = run.Journal.Mark();
        Tw.Step("quit and continue", run.Reload);
        Tw.Step("the view, the door and the faces come back from the slot file; no cutscene, checkpoint or end runs", () =>
        {
            Assert.Equal(escaped ? "RoomFace" : "StartFace", run.Controller.CurrentFace!.Name);
            Assert.Equal(escaped, run.Item("TMP_Sarc_Door").IsSolved());
            // Solved and Active are independent: the door comes back Active in both cases, and
            // only its solved flag tells whether the escape took place.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Active, run.Item("TMP_Sarc_Door").PuzzleState);
            Assert.Equal(!escaped, run.Face("PlaqueFace").Locked);
            Assert.True(run.Holds("TMP_Crossbow_Bar_Extra_Hidden"));
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal));
            Assert.Equal(0, run.Controller.InputBlockCount);
        });
        if (!escaped)
        {
            Tw.Step("the door, still closed, opens with a click as before", () =>
            {
                run.Click("TMP_Sarc_Door");
                // The plaque item wakes only after the cutscene, which makes it a usable sign that
                // the escape got through and not merely that the door was clicked.
                Tw.Until("the escape has ended", () => run.Item("TMP_OldBox_Plaque").IsActive(), 20f);
                Assert.False(run.Face("PlaqueFace").Locked);
                run.WaitForSave();
            });
        }
        run.AssertQuiet();
    }
}
