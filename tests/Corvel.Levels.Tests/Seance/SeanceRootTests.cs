using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The seance level's root graph in the shipped scene: the intro of a new game, the sections' start on the
/// master object's start (their stand-ins' opening steps), the camera section's end beginning the desk, and its
/// photo reaching the table.
/// </summary>
public sealed class SeanceRootTests() : WorldTest(SeanceRun.Options)
{
    private SeanceRun run = null!;

    private Corvel.Levels.Seance.Seance Root => run.Find<Seance_Component>("Seance").ExposedVariables!;

    private int DoorPlays() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Source.SceneObject.Name == "IntroDoor");

    [Fact]
    public void A_new_game_plays_the_intro_once_and_a_reload_of_its_save_plays_none()
    {
        Tw.Step("a new game enters the seance", () => run = SeanceRun.Start(Tw));
        var journal = run.Journal;
        var intro = run.Find<Cutscene>("Cutscene_Intro");
        Tw.Step("the level start clears the flag and turns the screen black", () => Assert.False(Root.NeedsIntro));
        Tw.Until("the black fade is done and the door is heard", () => DoorPlays() > 0, 1f);
        Tw.Step("at once the cutscene plays, the darkness still there", () =>
        {
            Assert.Equal(1, DoorPlays());
            Assert.Same(intro, run.Controller.CurrentCutscene);
            Assert.True(run.Find<VisibilitySaver>("HUB_RoomDoorDarknessIntro").Visible);
        });
        var mark = journal.Mark();
        Tw.Until("the cutscene ends on the room", () => !run.Find<VisibilitySaver>("HUB_RoomDoorDarknessIntro").Visible, 10f);
        Tw.Step("then the darkness goes and the intro asks for one save", () =>
        {
            journal.Expect(mark, "block 1", "HUB_RoomDoorDarknessIntro hidden", "save requested slot 0");
            Assert.Same(run.Find<Face>("RoomFace"), run.Controller.CurrentFace);
        });
        Tw.StepSeconds(2f);
        Tw.Step("quiet: the intro is over", () => run.AssertQuiet());

        Tw.Step("continuing the slot loads the level again from its file", () => run.Reload());
        Tw.StepSeconds(3f);
        Tw.Step("the flag comes back from the file and the intro does not play", () =>
        {
            Assert.False(Root.NeedsIntro);
            Assert.Equal(1, DoorPlays());
            Assert.Null(run.Controller.CurrentCutscene);
            Assert.False(run.Find<VisibilitySaver>("HUB_RoomDoorDarknessIntro").Visible);
            Assert.Same(run.Find<Face>("RoomFace"), run.Controller.CurrentFace);
            run.AssertQuiet();
        });
    }

    [Fact]
    public void The_start_begins_the_camera_cabinet_and_table_the_cameras_end_opens_the_desk_and_its_photo_reaches_the_table()
    {
        var journal = GameJournalOnFirstFrame();
        Tw.Step("the master object's start opens the three sections' faces in order", () =>
            Assert.Equal(["TableLetterFace unlocked", "CabinetFace unlocked", "TableFace unlocked"],
                journal.Entries.Where(e => e.EndsWith(" unlocked", StringComparison.Ordinal))));
        Tw.Until("the intro is over", () => run.Controller.InputBlockCount == 0 && run.Controller.CurrentCutscene is null && !run.Saves.SaveRequested, 10f);
        Tw.StepSeconds(1f);

        var mark = journal.Mark();
        Tw.Step("the camera section ends: the desk opens and records its checkpoint", () =>
        {
            Root.Camera.Finish();
            // One step changes several objects at once; the journal lists those in scene order.
            var seen = journal.Since(mark);
            Assert.Equal(
                new[] { "BooksFace", "CodePuzzleLockFace", "TypewriterFace", "DrawersLockFace", "SpinBoxLockFace", "TypewriterTextFace", "DrawersFace", "SpinBoxFace", "DeskLetterFace" }
                    .Select(f => f + " unlocked").Order(), seen.Take(9).Order());
            Assert.Equal(
                new[] { "SliderPuzzleLock", "DeskKey1Receiver", "Seance_Desk_Door01", "Seance_Desk_TypewriterLens_Placed", "SEA_OtherTextplaced_02" }
                    .Select(i => i + " Active").Order(), seen.Skip(9).Take(5).Order());
            Assert.Equal(["hint Seance_Desk_Globe_Base_Spinner", "checkpoint SEA_DeskUnlocked", "save requested slot 0"], seen.Skip(14));
            Assert.Equal([SeanceRun.Hash("SEA_DeskUnlocked")], run.Checkpoints);
        });
        Tw.Step("the photo reaches the table, as often as it is taken", () =>
        {
            Assert.False(Root.Table.Picture_taken);
            Root.Camera.TakePicture();
            Root.Camera.TakePicture();
            Assert.True(Root.Table.Picture_taken);
        });
        Tw.StepSeconds(0.5f);
        Tw.Step("quiet: the desk is open", () => run.AssertQuiet());
    }

    private EffectsJournal GameJournalOnFirstFrame()
    {
        run = SeanceRun.Start(Tw);
        return run.Journal;
    }
}
