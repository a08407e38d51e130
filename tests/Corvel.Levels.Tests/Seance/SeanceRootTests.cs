/*
 * Checks the intro and the opening of the sections from two sides. One test drives a whole
 * playthrough through the menus, then quits and continues, to show that the intro is not repeated;
 * the other starts the scene directly through SeanceRun and reads the order of the journal's
 * entries. Both judge by journal entries, so what counts is when a mark is taken or which entry
 * follows which.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The seance level's root graph in the shipped scene: the intro of a new game and the sections' start on the
/// master object's start. The camera's end opening the desk and its photo reaching the table are the camera's
/// story (<see cref="PlateCameraTests"/>).
/// </summary>
public sealed class SeanceRootTests() : WorldTest(SeanceRun.Options)
{
    /// <summary>
    /// Null until GameJournalOnFirstFrame assigns it; the playthrough test works on its own kit and
    /// leaves it unset.
    /// </summary>
    private SeanceRun run = null!;

    [Fact]
    public void A_new_story_plays_the_intro_once_and_after_pause_quit_and_continue_the_level_starts_without_it()
    {
        using var kit = new Playthrough(GameContent.Register);
        // The seeded slot stands at level index 0, which is the seance because the list holds just
        // this one level.
        kit.UseLevels((SeanceRun.Level, "Seance"));
        Playthrough.SeedStorySlot(0, "Ada", 0);
        kit.Boot();
        kit.SelectSlot(0);
        var tw = kit.Tw;
        int DoorPlays() => tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Source.SceneObject.Name == "IntroDoor");
        var mark = kit.Journal.Mark();
        kit.Continue(SeanceRun.Level);
        Corvel.Levels.Seance.Seance Root() => tw.World.Find("Seance")!.GetComponent<Seance_Component>()!.ExposedVariables!;
        tw.Step("the intro played once: the door heard, the cutscene ended on the room, the darkness gone", () =>
        {
            Assert.False(Root().NeedsIntro);
            Assert.Equal(1, DoorPlays());
            var seen = kit.Journal.Since(mark);
            Assert.Single(seen, "HUB_RoomDoorDarknessIntro hidden");
            Assert.Equal("focus RoomFace", seen.Last(e => e.StartsWith("focus", StringComparison.Ordinal)));
        });
        // The new mark leaves out the first pass, while DoorPlays still counts over the whole
        // audio log: 1 again means the door did not sound a second time.
        mark = kit.Journal.Mark();
        kit.PauseQuitAndContinue(SeanceRun.Level);
        tw.Step("the flag came back from the slot file and nothing of the intro ran again", () =>
        {
            Assert.False(Root().NeedsIntro);
            Assert.Equal(1, DoorPlays());
            Assert.False(tw.World.Find("HUB_RoomDoorDarknessIntro")!.GetComponent<VisibilitySaver>()!.Visible);
            Assert.DoesNotContain(kit.Journal.Since(mark), e => e.StartsWith("save ", StringComparison.Ordinal) || e.Contains("DarknessIntro"));
        });
        kit.AssertQuiet();
    }

    [Fact]
    public void The_start_begins_the_camera_cabinet_and_table_and_the_intros_last_step_asks_for_a_save()
    {
        var journal = GameJournalOnFirstFrame();
        Tw.Step("the master object's start opens the three sections' faces in order", () =>
            Assert.Equal(["TableLetterFace unlocked", "CabinetFace unlocked", "TableFace unlocked"],
                journal.Entries.Where(e => e.EndsWith(" unlocked", StringComparison.Ordinal))));
        // Waiting for SaveRequested to clear as well keeps the later quiet check from running
        // while the intro's save is still pending.
        Tw.Until("the intro is over", () => run.Controller.InputBlockCount == 0 && run.Controller.CurrentCutscene is null && !run.Saves.SaveRequested, 10f);
        Tw.Step("the intro's last step, once the darkness is gone, asks for a save", () =>
        {
            var entries = journal.Entries.ToList();
            var hidden = entries.IndexOf("HUB_RoomDoorDarknessIntro hidden");
            // The save request must be the very next entry after the darkness is hidden; anything
            // journalled between the two fails the test.
            Assert.Equal("save requested slot 0", entries[hidden + 1]);
        });
        Tw.StepSeconds(0.5f);
        Tw.Step("quiet: the camera, cabinet and table wait", () => run.AssertQuiet());
    }

    private EffectsJournal GameJournalOnFirstFrame()
    {
        run = SeanceRun.Start(Tw);
        return run.Journal;
    }
}
