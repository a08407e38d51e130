/*
 * Checks the script nodes for puzzle states, hints, checkpoints, saving and level completion, in a
 * story-mode level on a new profile. A test calls a node and then reads the item, the hint
 * manager, the active slot, or the journal, where a mark taken before the call limits the
 * comparison to the effects after it. Saving has two stages: a node sets SaveRequested, and the
 * file is written once the world steps. The save world outlives the level and is disposed after
 * each test.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class PuzzleNodeTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly NodeLevel level;

    /// <summary>
    /// Depends on the save world above, whose field initialiser has run by the time this body does.
    /// </summary>
    public PuzzleNodeTests() => level = NodeLevel.Load(sw);

    public void Dispose() => sw.Dispose();

    private TapItem Dial => level.Level.Dial;

    /// <summary>
    /// State and hint are set before the step, so the item has both by its first frame in the
    /// world.
    /// </summary>
    private TapItem AddItem(string name, PuzzleItemBase.PuzzleStates state)
    {
        var item = level.Tw.Create<TapItem>(name);
        item.PuzzleState = state;
        item.Hints.Add("HINT_" + name);
        level.Tw.Step();
        return item;
    }

    /// <summary>
    /// Counts the log lines that open a save. The log covers the whole world, so a test takes the
    /// number before and after and compares the difference.
    /// </summary>
    private int SavesWritten() => level.Tw.LogLines.Count(l => l.StartsWith("Saving game at ", StringComparison.Ordinal));

    [Fact]
    public void Puzzle_states_change_each_item_in_the_list_past_its_gaps_and_an_item_already_there_stays_as_it_is()
    {
        var lever = AddItem("Lever", PuzzleItemBase.PuzzleStates.Inactive);
        // Dial is active from the start, so setting it to Active must leave this count alone and
        // add no line to the journal.
        var changes = Dial.StateChanges;
        var mark = level.Journal.Mark();

        new SetPuzzleStateAction().In([lever.SceneObject, null, Dial.SceneObject], PuzzleItemBase.PuzzleStates.Active);

        level.Journal.Expect(mark, "Lever Active", "hint Lever");
        Assert.Equal(changes, Dial.StateChanges);
        Assert.Same(lever, level.Level.Hints.CurrentHintItem!.Owner);
    }

    [Fact]
    public void An_item_set_unsolved_is_heard_again_when_next_solved()
    {
        var solved = 0;
        Dial.SolvedEventHandler += (_, _) => solved++;
        Dial.ItemSolved();
        // The second call is silent because the item is already solved. The total of 2 is one
        // event from this pair and one after SetItemUnsolved.
        Dial.ItemSolved();

        new SetItemUnsolved().In([Dial.SceneObject]);
        Assert.False(Dial.IsSolved());
        Dial.ItemSolved();

        Assert.Equal(2, solved);
    }

    [Fact]
    public void Hint_availability_goes_to_the_puzzle_item_of_a_target_and_else_to_its_face()
    {
        var face = level.Level.FaceA;
        face.Hints.Add("HINT_FACE");
        var hints = level.Level.Hints;

        // Dial has a puzzle item and takes the setting there; the face's object has none, so its
        // Face takes it. Both are then gone from the offered hints.
        new SetHintAvailableAction().In([Dial.SceneObject, face.SceneObject], false);
        Assert.Empty(hints.AvailableHintItems);
        Assert.False(face.HintAvailable);

        new SetHintAvailableAction().In([face.SceneObject], true);
        Assert.Equal([face], hints.AvailableHintItems.Select(h => h.Owner));
        // An object with both is a puzzle item only.
        var both = Dial.SceneObject.AddComponent<Face>();
        both.Hints.Add("HINT_BOTH");
        new SetHintAvailableAction().In([Dial.SceneObject], true);
        // The owner listed after the face is Dial, not the Face just added to the same object.
        Assert.Equal([face, Dial], hints.AvailableHintItems.Select(h => h.Owner));
    }

    [Fact]
    public void A_hint_set_chosen_by_node_replaces_what_the_manager_offers_for_the_item()
    {
        Dial.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = ["HINT_DIAL_2a", "HINT_DIAL_2b"] });

        // Index 0 is the first extra set, not the item's own hints. The null target is skipped.
        new SetHintSetAction().In([null, Dial.SceneObject], 0);

        Assert.Equal(["HINT_DIAL_2a", "HINT_DIAL_2b"], level.Level.Hints.CurrentHintItem!.Hints);
    }

    // A checkpoint goes into the profile in every mode; only story mode asks for the save.
    [Theory]
    [InlineData(true, "Gate", new[] { "checkpoint Gate", "save requested slot 0" }, 1)]
    [InlineData(true, "", new[] { "save requested slot 0" }, 0)]
    [InlineData(true, null, new[] { "save requested slot 0" }, 0)]
    [InlineData(false, "Gate", new[] { "checkpoint Gate" }, 1)]
    public void A_checkpoint_save_records_the_checkpoint_and_asks_for_a_save_in_story_mode(bool story, string? checkpoint, string[] effects, int recorded)
    {
        // Loading starts in story mode, so only the freeplay row has to change it, and it does so
        // before the mark.
        if (!story) level.Sw.Flow.GameMode = CorvelStateManager.eGameMode.GameModeFreeplay;
        var mark = level.Journal.Mark();

        new SaveProgressAndCheckpointAction().SaveWithCheckpoint(checkpoint);

        // An empty or null checkpoint records nothing but still asks for the save; in freeplay it
        // is the other way round, with the checkpoint recorded and no save asked for.
        level.Journal.Expect(mark, effects);
        Assert.Equal(recorded, level.Sw.Slots.GetActiveSlot()!.CheckpointsReached.Count);
    }

    [Fact]
    public void Two_checkpoints_in_one_frame_record_both_and_give_one_save_and_a_checkpoint_reached_again_adds_nothing()
    {
        var saves = SavesWritten();
        new SaveProgressAndCheckpointAction().SaveWithCheckpoint("A");
        new SaveProgressAndCheckpointAction().SaveWithCheckpoint("B");
        // Both requests fall in the same frame and are served by this one step. The saver must
        // then finish before its log lines are counted.
        level.Tw.Step();
        level.Sw.Saves.Saver.WaitForSaveComplete();
        Assert.Equal(saves + 1, SavesWritten());

        // The repeat logs an error and leaves the profile with the same two hashes in the order
        // reached, yet a save is still requested.
        new SaveProgressAndCheckpointAction().SaveWithCheckpoint("A");
        Assert.Equal([SlotManager.GetCheckpointHash("A"), SlotManager.GetCheckpointHash("B")], level.Sw.Slots.GetActiveSlot()!.CheckpointsReached);
        Assert.Equal(["Checkpoint already reached"], level.Tw.Errors);
        Assert.True(level.Sw.Saves.SaveRequested);
    }

    [Fact]
    public void Progress_saves_in_story_mode_only_and_a_telemetry_checkpoint_never_asks_for_one()
    {
        new AddTelemetryCheckpointAction().In("Seen");
        new AddTelemetryCheckpointAction().In(null);
        Assert.False(level.Sw.Saves.SaveRequested);
        // One checkpoint from two calls: the null one records nothing.
        Assert.Single(level.Sw.Slots.GetActiveSlot()!.CheckpointsReached);

        // Freeplay is tried while no request is pending. After the story-mode call the flag is
        // set, and it could no longer show that freeplay asks for nothing.
        level.Sw.Flow.GameMode = CorvelStateManager.eGameMode.GameModeFreeplay;
        new SaveProgressAction().In();
        Assert.False(level.Sw.Saves.SaveRequested);
        level.Sw.Flow.GameMode = CorvelStateManager.eGameMode.GameModeStory;
        new SaveProgressAction().In();
        Assert.True(level.Sw.Saves.SaveRequested);
    }

    [Fact]
    public void Level_complete_records_the_progress_and_opens_the_menu_after_the_fade()
    {
        new LevelCompleteAction().In();
        // The menu opens after the fade, so it is waited for, and the assert fails if 2 s pass
        // without it.
        Assert.True(level.Tw.RunUntil(() => level.Controller.LevelComplete!.Shown, 2f));
        Assert.Equal(0, level.Sw.Slots.GetActiveSlot()!.MaxLevelCompleted);
    }
}
