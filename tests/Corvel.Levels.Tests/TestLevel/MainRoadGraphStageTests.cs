/*
 * Plays one level from a new game to a continued one and checks the order of events as well as
 * their results. The journal records what the game does: Mark notes a position in it, and Expect
 * compares everything recorded since that mark, so an extra event fails as well as a missing one.
 * The button's solve starts a chain that wakes the lever, moves the camera, opens the door and
 * saves. The test then waits for the lever's hint, continues from the slot file, and checks that
 * the chain's results are restored without its nodes running again.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.TestLevel;

/// <summary>
/// The main road's graph stage: the test level's graph drives the story through the game's own script nodes. A
/// click solves the button through the routing, the chain runs as its journal says, the lever's hint comes due a
/// minute later, and a continued game restores from the real slot file what the chain did.
/// </summary>
public sealed class MainRoadGraphStageTests() : WorldTest(TestLevelRun.Options)
{
    [Fact]
    public void The_graph_opens_the_door_saves_with_a_checkpoint_and_a_continued_game_restores_it_without_running_again()
    {
        TestLevelRun run = null!;
        Tw.Step("a new game in slot 0 goes through the empty scene to the level", () => run = TestLevelRun.Start(Tw, newGame: true));
        Tw.Step("quiet: the level has started", () => run.AssertQuiet());
        var journal = run.Journal;

        // Counted beforehand so that the check after the chain sees only the save that the chain
        // itself asked for.
        var savesBefore = Saves();
        var mark = journal.Mark();
        var chosenAt = 0.0;
        Tw.Step("a click on the button solves it: the lever wakes, its hint is chosen, the camera sets off holding input", () =>
        {
            Tw.TapObject(run.Button.SceneObject, pointer: PointerKind.Mouse);
            // Read right after the click, since the hint's minute is measured from the moment the
            // solve chooses it.
            chosenAt = Tw.Time.TimeAsDouble;
            journal.Expect(mark, "Button solved", "Lever Active", "hint Lever", "block 1", "focus RightFace");
        });
        // The mark is not taken again after the dropped click, so the next comparison also covers
        // the click and shows that it left nothing in the journal.
        mark = journal.Mark();
        Tw.Step("a click on the lever while the camera flies is dropped", () =>
        {
            Tw.TapObject(run.Lever.SceneObject, pointer: PointerKind.Mouse);
            Assert.False(run.Lever.IsSolved());
            // With no entries given, the journal must not have grown since the mark.
            journal.Expect(mark);
        });
        Tw.Until("the camera arrives and the door starts to swing, holding input", () => run.Door.IsAnyPlaying);
        // The block is released on arrival and taken again for the door, so input is held through
        // both the flight and the swing.
        journal.Expect(mark, "block 0", "block 1", "Door plays DoorOpen");
        mark = journal.Mark();
        // The flag alone would be too early a sign; the save request has to be taken up as well
        // before the file can be waited for.
        Tw.Until("the door is open and the save is under way", () => run.Graph.DoorOpened && !run.Saves.SaveRequested);
        Tw.Step("then the lamp goes out, the story flag is set, a checkpoint is recorded and one save asked for", () =>
        {
            journal.Expect(mark, "Door still", "block 0", "Lamp hidden", "checkpoint " + TestLevel_Door.Checkpoint, "save requested slot 0");
            Assert.Equal(90f, run.Hinge.LocalEulerAngles.y, 3);
            Assert.True(run.Graph.DoorOpened);
            Assert.Equal([SlotManager.GetCheckpointHash(TestLevel_Door.Checkpoint)], run.Slots.GetActiveSlot()!.CheckpointsReached);
            // The file is read back further down, so the writing must be complete before the test
            // goes on.
            run.Saves.Saver.WaitForSaveComplete();
            Assert.Equal(savesBefore + 1, Saves());
        });
        Tw.Step("quiet: the door is open and saved", () => run.AssertQuiet());

        // Read while the file holds the state from before the hint came due. No save is recorded
        // after this, so the continued game starts from exactly these values.
        var saved = SavedHints();
        mark = journal.Mark();
        Tw.Until("the lever's hint comes due", () => run.Hints.CurrentHintIndex == 0, 70f);
        Tw.Step("a minute after it was chosen the hint button shows and flashes", () =>
        {
            // The upper limit allows a tenth of a second for the frame on which the timer runs
            // out.
            Assert.InRange(Tw.Time.TimeAsDouble - chosenAt, 60.0, 60.1);
            journal.Expect(mark, "hint Lever step 1", "hint button flashing");
            Assert.Equal(HintManager.TutorialKey, TextManager.Instance!.CurrentString);
        });
        Tw.Step("quiet: the hint is due", () => run.AssertQuiet());

        mark = journal.Mark();
        Tw.Step("continuing the game loads the level again from the slot file", () =>
        {
            run.Flow.ContinueGame();
            run.WaitForLevel();
        });
        Tw.Step("the door's pose, the lamp, the hint and the story flag are back, and the chain did not run again", () =>
        {
            Assert.Equal(90f, run.Hinge.LocalEulerAngles.y, 3);
            // The door stands open without its animation playing, so the pose was restored and not
            // reached by a second swing.
            Assert.False(run.Door.IsAnyPlaying);
            Assert.False(run.Lamp.Visible);
            Assert.False(run.Lamp.GetComponent<Renderer>()!.Enabled);
            Assert.True(run.Graph.DoorOpened);
            Assert.True(run.Button.IsSolved());
            Assert.Equal(PuzzleItemBase.PuzzleStates.Active, run.Lever.PuzzleState);
            Assert.Same(run.Lever, run.Hints.CurrentHintItem!.Owner);
            // The index -1 means that no step of the hint has come due yet; the first step is 0.
            // The game had reached 0 before continuing, but the file was written earlier.
            Assert.Equal(-1, run.Hints.CurrentHintIndex);
            // The load frame's own step of the timer has already run.
            Assert.Equal(saved.TimeUntilNextHint - Tw.Time.DeltaTime, run.Hints.TimeUntilNextHint, 4);
            Assert.False(run.Hud.HintButton!.ActiveSelf);
            // The level starts as its scene has it, then the save puts back what the chain did; no node ran.
            journal.Expect(mark, "focus Overview", "hint button hidden", "Lamp shown",
                "Button solved", "Lever Active", "hint Lever", "Lamp hidden");
        });
        Tw.Step("quiet: the level is continued", () => run.AssertQuiet());

        var continuedAt = Tw.Time.TimeAsDouble;
        Tw.Until("the restored timer brings the hint due again", () => run.Hints.CurrentHintIndex == 0, 70f);
        // The restored timer carries on with what was left and does not begin a new minute: with
        // 55 seconds left in the file, the hint comes due about 55 seconds after continuing.
        Assert.InRange(Tw.Time.TimeAsDouble - continuedAt, saved.TimeUntilNextHint - 0.1, saved.TimeUntilNextHint + 0.1);
        Tw.Step("quiet: the restored hint is due", () => run.AssertQuiet());
    }

    /// <summary>
    /// Saves are counted by their log line, so a change to the wording of that message has to be
    /// made here too.
    /// </summary>
    private int Saves() => Tw.LogLines.Count(l => l.StartsWith("Saving game at ", StringComparison.Ordinal));

    /// <summary>The hint manager's record as the slot file holds it.</summary>
    private HintManager.HintManagerSaveData SavedHints()
    {
        var file = Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        // Reads the file itself rather than the manager in memory. Single throws unless the slot
        // holds exactly one such record.
        var record = SaveManager.DeserialiseFromFile(file)!.Components.OfType<HintManager.HintManagerSaveData>().Single();
        Assert.Equal(["Lever"], record.HintObjectNames);
        Assert.Equal(("Lever", -1), (record.CurrentHintObject, record.CurrentHintIndex));
        return record;
    }
}
