/*
 * Plays the level's last stretch, from the raised apparition to the level-complete menu.
 * ToTheApparition sets story and run and does the earlier riddles, and ToTheNullElement calls it
 * and goes on to the last key, so each test starts from one of the two. An optional scene change
 * is handed down through both and applied when the level is built. The tests then compare journal
 * entries since a mark, reload partway to check that recorded state returns without replaying, and
 * time the fade from the moment the last key is solved.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The seance's end, played with the mouse: the pocket watch in the apparition's hand opened and looked at
/// through the eyepiece, the portal key's cutscene, the watch key in the null drawer, the null element, and the last
/// key's outro with its fade to black, up to the level-complete menu; with reloads after the watch and the null
/// element. The cabinet's null card is taken as that section gives it.
/// </summary>
public sealed class WatchAndFinaleTests() : WorldTest(SeanceRun.Options)
{
    private const string Eyepiece = "/HUD UI Root (2D)/GogglesButton";

    private SeanceRun run = null!;
    private SeanceStory story = null!;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    private bool Visible(string name) => run.Find<VisibilitySaver>(name).Visible;

    private bool EyepieceButtonShown => HudManager.Instance!.GogglesButton!.ActiveSelf;

    /// <summary>
    /// Checked as a group both when the lid is worked and after the reload; each name is passed as
    /// the failure message, so a part left showing is named.
    /// </summary>
    private static readonly string[] GogglesParts =
        ["SEA_PocketWatch_Spindle_GOG", "SEA_PocketWatch_Hand_Second_GOG", "SEA_PocketWatch_Hand_Hour_GOG", "SEA_PocketWatch_Hand_Minute_GOG"];

    /// <summary>The four riddles answered, the photograph placed and the apparition raised: the watch's switch is live.</summary>
    private void ToTheApparition(Action<SceneBuilder>? extend = null)
    {
        story = SeanceStory.ToTheTarotTable(Tw, extend);
        run = story.Run;
        for (var riddle = 1; riddle <= 3; riddle++) story.AnswerRiddle(riddle);
        // Taken between the third and fourth riddles, as in the tarot tests, but handed over
        // without playing the cabinet.
        new CabinetPlay(run).TakeFromAnotherSection("Seance_Tarot_Null_Pickup", "cabinet");
        story.AnswerRiddle(4);
        story.TakeThePhotographFromTheDesk();
        story.RaiseTheApparition();
    }

    [Fact]
    public void The_watch_opened_and_seen_through_the_eyepiece_gives_the_portal_key_whose_cutscene_alone_hides_the_eyepiece_button()
    {
        ToTheApparition();
        Tw.Step("the watch's switch pressed: the lid springs open, recorded, and can be worked; a save", () =>
        {
            story.Reach("ASHandFace");
            run.Tap(run.Object("SEA_PocketWatch_Switch"));
            Assert.True(run.Controller.InputBlockCount > 0);
            // The lid may wake while input is still held, and a tap is wanted next, so both
            // conditions are awaited.
            Tw.Until("the lid can be worked", () => Item("SEA_PocketWatch_lid").IsActive() && run.Controller.InputBlockCount == 0, 3f);
            // Single also fails on a second record, so the opening must have been recorded exactly
            // once.
            Assert.Equal("Seance_PocketWatchOpen", run.Find<AnimationSaver>("SEA_PocketWatch_lid").AnimList.Single().AnimName);
        });
        Tw.Step("the lid worked: the watch face for the eyepiece shows and wakes, its four parts go", () =>
        {
            run.Tap(run.Object("SEA_PocketWatch_lid"));
            story.AwaitCheckpoint("SEA_OpenPocketWatch");
            Assert.True(Visible("SEA_PocketWatch_Face_goggles") && Item("SEA_PocketWatch_Face_goggles").IsActive());
            Assert.All(GogglesParts, p => Assert.False(Visible(p), p));
        });
        Tw.Step("without the eyepiece the face does not answer", () =>
        {
            // The face is already awake at this point, so its silence can be put down to the
            // missing eyepiece and not to an inactive item.
            run.Tap(run.Object("SEA_PocketWatch_Face_goggles"));
            Tw.StepSeconds(0.5f);
            Assert.False(Item("SEA_PocketWatch_Face_goggles").IsSolved());
            run.AssertQuiet(2);
        });
        var reached = run.Checkpoints.Count;
        Tw.Step("a reload after the lid: the face shown and live, the parts hidden, its beat still to come", () =>
        {
            run.Reload();
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            Assert.True(Visible("SEA_PocketWatch_Face_goggles") && Item("SEA_PocketWatch_Face_goggles").IsActive());
            // The face must come back live but unsolved, otherwise the eyepiece could not set off
            // its cutscene after loading.
            Assert.False(Item("SEA_PocketWatch_Face_goggles").IsSolved());
            Assert.All(GogglesParts, p => Assert.False(Visible(p), p));
            run.AssertQuiet(2);
        });

        // Marked before the trip back to the watch, so the later check covers the whole beat from
        // the tap to the checkpoint.
        var mark = run.Journal.Mark();
        Tw.Step("back at the watch from the room, the face seen through the eyepiece: the gears turn for good, both keys show, the eyepiece button goes", () =>
        {
            story.Reach("ASHandFace");
            run.ClickHud(Eyepiece);
            Assert.True(Goggles.Instance!.Active);
            run.Tap(run.Object("SEA_PocketWatch_Face_goggles"));
            Assert.Equal("Cutscene_PortalKey", run.Controller.CurrentCutscene?.Name);
            Assert.False(EyepieceButtonShown);
            Assert.True(Visible("SEA_PocketWatch_Key_Watch") && Visible("SEA_PocketWatch_Key_Portal"));
            Assert.Equal(1, run.Sounds("SEA_PocketWatch_Key_Watch"));
            // The key is shown at the start of the cutscene but wakes only near its end, so it can
            // be seen before it can be taken.
            Assert.False(Item("SEA_PocketWatch_Key_Watch").IsActive());
            var gears = run.Find<AnimationSaver>("Seance_Table_FBX").AnimList.Single();
            // The looping flag is checked on the record, not just on the running animation, since
            // the record is what the saver keeps.
            Assert.Equal(("Seance_WatchGears", true), (gears.AnimName, gears.IsLooping));
        });
        story.AwaitCheckpoint("SEA_LookAtWatchWithGoggles");
        Tw.Step("the cutscene ended on the hand with the key: the button is back, the hand's view locked, the key's open and live", () =>
        {
            // The sequence runs from the solved face to the checkpoint: the old view is locked
            // before the key's view is opened, and the key is awake before progress is recorded.
            CabinetPlay.InOrder(run.Journal.Since(mark), "SEA_PocketWatch_Face_goggles solved", "focus ASHandPickupKeyFace", "ASHandFace locked",
                "ASHandPickupKeyFace unlocked", "SEA_PocketWatch_Key_Watch Active", "checkpoint SEA_LookAtWatchWithGoggles");
            Assert.True(EyepieceButtonShown);
            Assert.Equal("ASHandPickupKeyFace", run.Controller.CurrentFace?.Name);
            Assert.True(run.Find<Engine.Animation>("Seance_Table_FBX").IsPlaying("Seance_WatchGears"));
            // The button is gone during the cutscene, so this second click on it has to wait until
            // the check above has seen it return.
            run.ClickHud(Eyepiece);
            run.AssertQuiet(2);
        });
    }

    /// <summary>From the apparition to the null element: the watch opened and seen, its key in the null drawer and the null key turned.</summary>
    private void ToTheNullElement(Action<SceneBuilder>? extend = null)
    {
        // The scene change has to travel with the setup, because it applies while the level is
        // being built.
        ToTheApparition(extend);
        Tw.Step("the watch opened and its face seen through the eyepiece", () =>
        {
            story.Reach("ASHandFace");
            run.Tap(run.Object("SEA_PocketWatch_Switch"));
            Tw.Until("the lid can be worked", () => Item("SEA_PocketWatch_lid").IsActive() && run.Controller.InputBlockCount == 0, 3f);
            run.Tap(run.Object("SEA_PocketWatch_lid"));
            story.AwaitCheckpoint("SEA_OpenPocketWatch");
            run.ClickHud(Eyepiece);
            run.Tap(run.Object("SEA_PocketWatch_Face_goggles"));
        });
        story.AwaitCheckpoint("SEA_LookAtWatchWithGoggles");
        Tw.Step("the watch key taken: the null drawer wakes", () =>
        {
            // The eyepiece button is clicked a second time before the key is picked up, as the
            // watch test does after its cutscene.
            run.ClickHud(Eyepiece);
            run.PickUp("SEA_PocketWatch_Key_Watch");
            Assert.True(Item("Seance_Null_Drawer").IsActive());
        });
        Tw.Step("the key in the null drawer: the null key shows and wakes, the drawer's hint goes, a save once the camera is there", () =>
        {
            story.Reach("GlassBoxLockFace");
            // Marked after the view is reached, so the slice starts with the key's drop.
            var mark = run.Journal.Mark();
            run.DropFromStrip("SEA_PocketWatch_Key_Watch", run.Object("Seance_Null_Drawer"));
            // Also waits for the requested save to be dealt with, since unblocked input alone
            // would not show that the save had been asked for and finished.
            Tw.Until("quiet", () => run.Controller.InputBlockCount == 0 && !run.Saves.SaveRequested, 3f);
            CabinetPlay.InOrder(run.Journal.Since(mark), "Seance_Null_Key shown", "Seance_Null_Key Active", "save requested slot 0");
            Assert.False(run.Holds("SEA_PocketWatch_Key_Watch"));
            Assert.False(Item("Seance_Null_Drawer").HintAvailable);
        });
        Tw.Step("the null key turned: it goes, the element turns for good, the cutscene shows it and the last key wakes", () =>
        {
            run.Circle(run.Object("Seance_Null_Key"), 100f);
            Assert.False(Visible("Seance_Null_Key"));
            Assert.Equal(1, run.Sounds("Seance_Null_Drawer"));
        });
        story.AwaitCheckpoint("SEA_UnlockGlassBoxDrawer");
    }

    /// <summary>The last key turned on the null element's face.</summary>
    private void TurnTheLastKey() => Tw.Step("the last key turned", () =>
    {
        story.Reach("NullFace");
        run.Circle(run.Object("Orr_Key_core001"), 100f);
    });

    [Fact]
    public void An_outro_that_cannot_start_says_so_once_and_the_screen_still_goes_black_at_4_5_s_with_neither_the_checkpoint_nor_the_completion()
    {
        // Renaming the object while the scene is built leaves nothing under the name the outro is
        // looked up by. The cutscene step then finds null and warns, while the rest of the level
        // stays as it is.
        ToTheNullElement(b => TestWorld.ObjectAt(b, "/Cutscene_Outro").Name = "Cutscene_Mislaid");
        TurnTheLastKey();
        // Runs 2.5 s beyond the fade's start, long enough for the screen to be fully black and for
        // a late checkpoint or completion to show.
        Tw.StepSeconds(7f);
        Tw.Step("black from 4.5 s on, input back, no checkpoint, no completion, no menu; the one warning the cutscene step gives", () =>
        {
            Assert.Equal((FadeManager.eState.FadedOut, 1f), (FadeManager.Instance!.State, FadeManager.Instance.CurrentAlpha));
            Assert.DoesNotContain(SeanceRun.Hash("SEA_TakeNull"), run.Checkpoints);
            // -1 stands for no level completed; the first completed level is 0, as the full
            // outro's test shows.
            Assert.Equal(-1, run.Slots.GetActiveSlotMaxLevelCompleted());
            // The menu may be inactive while hidden, so the search has to include inactive
            // objects.
            Assert.False(Tw.World.FindObjectOfType<LevelCompleteMenu>(includeInactive: true)!.Shown);
            // Exactly one warning must match this text; warnings with other texts are not counted.
            Assert.Single(Tw.Warnings, w => w == "TriggerCutsceneAction - Failed - null element.");
            run.AssertQuiet(2);
        });
    }

    [Fact]
    public void The_watch_key_opens_the_null_drawer_the_null_key_shows_the_element_and_the_last_key_fades_out_at_4_5_s_and_completes_the_level_after_the_outro()
    {
        ToTheNullElement();
        // Run before and after the reload with the same expectations, including two repeated
        // checkpoints, so loading may add none.
        void AssertTheElementStands()
        {
            Assert.True(run.Find<Engine.Animation>("Seance_Null").IsPlaying("Seance_NullRotate"));
            Assert.False(run.Find<Face>("NullFace").Locked);
            Assert.True(run.Find<Face>("GlassBoxLockFace").Locked);
            Assert.True(Item("Orr_Key_core001").IsActive());
            run.AssertQuiet(2);
        }
        Tw.Step("on the null element's face: the element turns, blocking nothing; the lock's view is locked", () =>
        {
            Assert.Equal("NullFace", run.Controller.CurrentFace?.Name);
            AssertTheElementStands();
        });
        var reached = run.Checkpoints.Count;
        Tw.Step("a reload: the element turns on from its record and nothing plays again", () =>
        {
            run.Reload();
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            AssertTheElementStands();
        });

        // The fader, the effect and the key are fetched after the reload, so the checks below
        // follow the objects of the level now running.
        var fader = FadeManager.Instance!;
        var effect = run.Find<CorruptedNullElementFX>("Main Camera");
        Assert.False(effect.Enabled);
        var turned = -1f;
        // The event stores the moment the key is solved. The story step returns later than that,
        // so timing from its end would make the fade seem early.
        Item("Orr_Key_core001").SolvedEventHandler += (_, _) => turned = Tw.Time.Time;
        TurnTheLastKey();
        Tw.Step("the last key turned: the corrupted view at once, input held, the element's sound and the outro", () =>
        {
            Assert.True(effect.Enabled);
            Assert.Equal("Cutscene_Outro", run.Controller.CurrentCutscene?.Name);
            Assert.Equal(1, run.Sounds("Seance_Null"));
        });
        var waited = 0f;
        var held = true;
        while (fader.State == FadeManager.eState.FadedIn && waited < 6f)
        {
            // One frame without a block turns this false for good, so the single check afterwards
            // speaks for the whole wait. The 6 s limit ends the loop if the fade never starts.
            held &= run.Controller.InputBlockCount > 0;
            Tw.Step();
            waited += Tw.World.Time.DeltaTime;
        }
        Tw.Step("4.5 s after the turn the screen fades to black while the outro still plays; input was held throughout", () =>
        {
            // Counted from the physics step in which the key reached its turn, to the frame that shows the fade.
            Assert.InRange(Tw.Time.Time - turned, 4.5f, 4.5f + 0.05f);
            Assert.True(held);
            Assert.Equal("Cutscene_Outro", run.Controller.CurrentCutscene?.Name);
            // The screen has begun to fade but the checkpoint is still to come: it belongs to the
            // outro's end, not to the fade.
            Assert.DoesNotContain(SeanceRun.Hash("SEA_TakeNull"), run.Checkpoints);
        });
        // Until the level is complete, what the slot has reached; then the completion itself.
        List<int> reachedBefore = [];
        var mark = run.Journal.Mark();
        // While no level is completed, each look copies the slot's checkpoints; once one is, the
        // copying stops. The list therefore keeps what had been reached just before the
        // completion, and later changes to the slot cannot alter it.
        run.Journal.Watch(report =>
        {
            if (run.Slots.GetActiveSlot() is not { } slot) return;
            if (slot.MaxLevelCompleted < 0) reachedBefore = [.. slot.CheckpointsReached];
            report(slot, "completed", slot.MaxLevelCompleted < 0 ? null : "level completed " + slot.MaxLevelCompleted);
        });
        var menu = Tw.World.FindObjectOfType<LevelCompleteMenu>(includeInactive: true)!;
        Tw.Until("the level-complete menu", () => menu.Shown, 15f);
        Tw.Step("the outro's end saved \"SEA_TakeNull\" and then completed the level: the screen stayed black, the menu came", () =>
        {
            CabinetPlay.InOrder(run.Journal.Since(mark), "checkpoint SEA_TakeNull", "level completed 0");
            Assert.Equal(SeanceRun.Hash("SEA_TakeNull"), reachedBefore.Last());
            // One more than at the reload, so the final checkpoint is the only one added and it
            // was in the slot before the level counted as completed.
            Assert.Equal(reached + 1, reachedBefore.Count);
            Assert.Equal(1f, fader.CurrentAlpha);
            // The same two reports the earlier quiet checks allowed, so the ending has added no
            // error.
            Assert.Equal(2, Tw.Errors.Count);
        });
    }
}
