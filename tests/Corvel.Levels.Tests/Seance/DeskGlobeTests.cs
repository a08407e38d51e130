/*
 * Plays one chain of puzzle steps in the seance level: the desk's globe is turned, that wakes a
 * button, and the button's press leads to the desk key. The single test drives real touches
 * through SeanceRun and SeanceStory, then reads the result from object states and from the run's
 * journal. A journal mark is taken before an action and the entries after it are compared, so
 * order is tested as well as outcome. The last part reloads the save slot and compares with values
 * captured before it, so those captures must stay ahead of the reload.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>The desk opened in the seance level, and its globe played with real touches up to the desk key.</summary>
public sealed class DeskGlobeTests() : WorldTest(SeanceRun.Options)
{
    private const string Spinner = "Seance_Desk_Globe_Base_Spinner";
    private const string Button = "Seance_Desk_Globe_Base_Button";
    private const string Key = "Seance_Desk_Key_Pickup";

    private SeanceRun run = null!;

    /// <summary>
    /// Counts plays over the whole audio log, not since a mark, so callers compare with an absolute
    /// number or with a count they took earlier.
    /// </summary>
    private int SpinnerSounds() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Source.SceneObject.Name == Spinner);

    [Fact]
    public void The_turned_globe_wakes_its_button_whose_press_reveals_the_key_and_a_reload_keeps_all_of_it()
    {
        Tw.Step("a new game, the intro over, the camera played to its end", () =>
        {
            run = SeanceRun.Start(Tw);
            run.AfterIntro();
            new SeanceStory(run).CameraToTheDesk();
        });
        var journal = run.Journal;
        Tw.Step("to the desk, then the globe", () => new SeanceStory(run).Reach("GlobeFace"));
        var spinner = run.Find<PuzzleItemRotateSegments>(Spinner);
        var button = run.Find<PuzzleItemButton>(Button);
        var key = run.Find<InventoryItemPickup>(Key);
        Tw.Step("a tap on the button before the globe is turned does nothing", () =>
        {
            // Tapping first shows that the button depends on the globe: without this step, a
            // button that was awake from the start would pass the rest of the test.
            run.Tap(button.SceneObject);
            Tw.Step(3);
            Assert.False(button.IsSolved());
        });

        // Marked before the turn, because the solve, the button's waking and the save request are
        // all looked for among the entries that follow.
        var mark = journal.Mark();
        Tw.Step("the globe's base turned half round and let go", () => run.Circle(spinner.SceneObject, 180f));
        Tw.Until("it settles on its solved detent", () => spinner.IsSolved(), 3f);
        Tw.Step("the button wakes and a save is asked for", () =>
            journal.Expect(mark, "Seance_Desk_Globe_Base_Spinner solved", "Seance_Desk_Globe_Base_Button Active", "save requested slot 0"));
        // The save is let finish before the next press, so that its work does not run into the
        // entries read after the second mark.
        run.Saves.Saver.WaitForSaveComplete();
        Tw.StepSeconds(0.5f);

        mark = journal.Mark();
        var flown = false;
        Tw.Step("the button pressed: the spinner sounds, the globe face locks, the key face opens and the camera sets off", () =>
        {
            run.Tap(button.SceneObject);
            // One play in the whole log also means that turning the globe to its solved detent
            // logged none for the spinner.
            Assert.Equal(1, SpinnerSounds());
            Assert.True(run.Find<Face>("GlobeFace").Locked);
            Assert.False(run.Find<Face>("GlobeKeyFace").Locked);
            // The press alone must leave the key asleep; it becomes Active only later, after the
            // panel has moved.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, key.PuzzleState);
            flown = run.Controller.InputBlockCount > 0;
        });
        Assert.True(flown);
        Tw.Until("the key is revealed and Active", () => key.IsActive(), 5f);
        Tw.Step("after the camera's arrival the panel swings open, and only then is the key usable, with its checkpoint", () =>
        {
            var seen = journal.Since(mark);
            // Compared as an exact prefix: the first five entries after the mark must be these, in
            // this order, with nothing between them.
            Assert.Equal(["Seance_Desk_Globe_Base_Button solved", "GlobeFace locked", "GlobeKeyFace unlocked", "block 1", "focus GlobeKeyFace"], seen.Take(5));
            // Skips to the first animation entry, then compares all that remains, so input is
            // released before the key wakes and an extra entry at the end would fail.
            Assert.Equal(["Seance_Desk_Globe_Panel plays Seance_DeskKeyReveal", "Seance_Desk_Globe_Panel still", "block 0",
                "Seance_Desk_Key_Pickup Active", "checkpoint SEA_FindKey", "save requested slot 0"], seen.SkipWhile(e => !e.Contains("plays")));
            Assert.Equal([SeanceRun.Hash("SEA_DeskUnlocked"), SeanceRun.Hash("SEA_FindKey")], run.Checkpoints.TakeLast(2));
        });
        var lid = run.Object("Seance_Desk_Globe_Panel").Transform.Find("Lid")!;
        // Read while the panel stands open, to be compared to two decimals with the lid found
        // after the reload.
        var opened = lid.LocalEulerAngles.x;
        Tw.Step("quiet: the key waits", () => run.AssertQuiet());

        var sounds = SpinnerSounds();
        var reached = run.Checkpoints.Count;
        Tw.Step("continuing the slot loads the level again from its file", () => run.Reload());
        Tw.StepSeconds(1f);
        Tw.Step("the key is Active, the panel open and the globe face locked, and nothing ran again", () =>
        {
            // Looked up afresh, since the reload builds the level again and the earlier reference
            // belongs to the scene that was left.
            key = run.Find<InventoryItemPickup>(Key);
            Assert.True(key.IsActive());
            Assert.True(run.Find<PuzzleItemButton>(Button).IsSolved());
            Assert.True(run.Find<Face>("GlobeFace").Locked);
            Assert.False(run.Find<Face>("GlobeKeyFace").Locked);
            Assert.Equal(opened, run.Object("Seance_Desk_Globe_Panel").Transform.Find("Lid")!.LocalEulerAngles.x, 2);
            // Equality rules out a replayed sound, and relies on the audio log carrying over the
            // reload.
            Assert.Equal(sounds, SpinnerSounds());
            Assert.Equal(reached, run.Checkpoints.Count);
            run.AssertQuiet();
        });
    }
}
