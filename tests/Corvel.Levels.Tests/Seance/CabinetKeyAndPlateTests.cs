/*
 * Drives the cabinet from its lock to the solved plate and checks the journal of events, the
 * puzzle states, the sounds and the timing at each stage. NewGame starts a run past the intro and
 * builds the CabinetPlay helper that each test works through. A typical stage takes a journal
 * mark, acts with the mouse, waits for a checkpoint or for quiet, and then compares the events
 * since the mark. The long test also reloads twice to show that finished stages persist without
 * replaying, while the two shorter ones cover drops that must fail and the rule for giving the
 * clapper back.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The first half of the cabinet, played with the mouse in the shipped scene: the clapper key in the lock and
/// turned, the door, the book's latch, hinge and lid, the second disc on the plate and the solved plate showing
/// the safe's code; with reloads from the slot file along the way.
/// </summary>
public sealed class CabinetKeyAndPlateTests() : WorldTest(SeanceRun.Options)
{
    /// <summary>
    /// Both are null until NewGame, which every test here calls first; play acts on this same run.
    /// </summary>
    private SeanceRun run = null!;
    private CabinetPlay play = null!;

    private void NewGame()
    {
        run = SeanceRun.Start(Tw);
        // The intro has to be over before the helper starts acting in the scene.
        run.AfterIntro();
        play = new CabinetPlay(run);
    }

    [Fact]
    public void The_clapper_key_opens_the_door_and_the_book_and_the_plates_discs_show_the_safes_code_with_reloads_that_replay_nothing()
    {
        NewGame();
        var journal = run.Journal;
        // The clapper is handed over directly, so this test does not depend on the bell being
        // played through.
        play.GiveTheClapper();
        Tw.Step("to the cabinet's lock", () => play.Reach("CabinetLockFace"));
        // Marked after the lock's view is reached, so the camera's move there stays out of the
        // events compared below.
        var mark = journal.Mark();
        Tw.Step("the clapper dropped in the lock", () => play.Drop(CabinetPlay.Clapper, "CabinetLockReceiver"));
        play.AwaitCheckpoint("SEA_PlaceCabinetKey");
        Tw.Step("the lock takes it and the key stands in the keyhole, the camera already there", () =>
        {
            Assert.Contains("CabinetLockReceiver Hidden", journal.Since(mark));
            journal.Expect(mark, "Seance_Bell_Clapper_cabinet_Key1 shown", "CabinetLockReceiver Hidden", "Seance_Bell_Clapper_cabinet_Key1 Active",
                "checkpoint SEA_PlaceCabinetKey", "save requested slot 0");
            Assert.False(run.Holds(CabinetPlay.Clapper));
            var owners = play.SavedGraphOwners();
            Assert.Contains("Root", owners);
            Assert.DoesNotContain("logic_Seance_Cabinet_Seance_Cabinet_3", owners);
            run.AssertQuiet();
        });

        mark = journal.Mark();
        Tw.Step("the key turned", () => play.Turn("Seance_Bell_Clapper_cabinet_Key1", 50f, 100f));
        play.AwaitCheckpoint("SEA_TurnCabinetKey");
        Tw.Step("the key hides, the clapper comes back, the camera goes to the cabinet, then the door sounds and swings ajar", () =>
        {
            // Hint events are dropped because the two comparisons below are exact. They cover the
            // whole list, 4 entries and then 9, so an unexpected fourteenth event would fail.
            var seen = journal.Since(mark).Where(e => !e.StartsWith("hint", StringComparison.Ordinal)).ToList();
            Assert.Equal(["Seance_Bell_Clapper_cabinet_Key1 solved", "Seance_Bell_Clapper_cabinet_Key1 hidden", "block 1", "focus CabinetFace"], seen.Take(4));
            // Input is released and held again between the camera's move and the door's animation,
            // which is why "block 0" and "block 1" both come before the door plays.
            Assert.Equal(["block 0", "CabinetLockFace locked", "block 1", "Seance_Cabinet_Door plays Seance_CabinetDoorOpen", "Seance_Cabinet_Door still",
                "block 0", "Seance_Cabinet_Door Active", "checkpoint SEA_TurnCabinetKey", "save requested slot 0"], seen.Skip(4));
            Assert.True(run.Holds(CabinetPlay.Clapper), "the table's lock still waits, so the clapper comes back");
            Assert.Equal(1, run.Sounds("Seance_Cabinet_Door"));
            run.AssertQuiet();
        });

        // Taken before the reload, so that a replayed opening would show as a higher count.
        var doorSounds = run.Sounds("Seance_Cabinet_Door");
        Tw.Step("continuing the slot after the key's checkpoint", () => run.Reload());
        mark = journal.Mark();
        Tw.StepSeconds(1f);
        Tw.Step("the door waits, unplayed: its opening is not recorded, and nothing of the key's beats ran again", () =>
        {
            Assert.True(play.Item("Seance_Cabinet_Door").IsActive());
            Assert.True(play.Face("CabinetLockFace").Locked);
            Assert.True(run.Holds(CabinetPlay.Clapper));
            // The mark was set after the reload and a second has passed, so a beat that started
            // again would have left a play or checkpoint event here.
            Assert.DoesNotContain(journal.Since(mark), e => e.Contains("plays") || e.StartsWith("checkpoint", StringComparison.Ordinal));
            Assert.Equal(doorSounds, run.Sounds("Seance_Cabinet_Door"));
            // Exactly these two checkpoints, in this order; the run keeps them as hashes of their
            // names.
            Assert.Equal([SeanceRun.Hash("SEA_PlaceCabinetKey"), SeanceRun.Hash("SEA_TurnCabinetKey")], run.Checkpoints);
            run.AssertQuiet();
        });

        mark = journal.Mark();
        Tw.Step("the door pulled open", () =>
        {
            play.Reach("CabinetFace");
            play.Click("Seance_Cabinet_Door");
        });
        // Waits for a pending save as well as for quiet, because the save's journal entry is
        // checked next.
        Tw.Until("the inside is open", () => !play.Face("BookShelfFace").Locked && play.Quiet && !run.Saves.SaveRequested, 3f);
        Tw.Step("three views open and the latch, plate, book and first disc wake, with a plain save", () =>
        {
            // The list starts at the door's solved event, index 0. Indexes 1 to 3 must be the
            // three unlocks and 4 to 7 the four activations. Sorting both sides frees the order
            // within each group but not between them.
            var seen = journal.Since(mark).SkipWhile(e => e != "Seance_Cabinet_Door solved").ToList();
            // One step's changes are journalled in scene order.
            Assert.Equal(new[] { "LatchBookFace unlocked", "PlateFace unlocked", "BookShelfFace unlocked" }.Order(), seen.Skip(1).Take(3).Order());
            Assert.Equal(new[] { "Seance_Cabinet_Book_Lid_SlideButton Active", "Seance_Cabinet_Plate Active", "Seance_Cabinet_Book Active", "Seance_Cabinet_Plate_Disc01 Active" }.Order(),
                seen.Skip(4).Take(4).Order());
            Assert.Contains("save requested slot 0", seen);
            Assert.False(run.Find<PuzzleItemBase>("Seance_Cabinet_Door").HintAvailable);
        });

        mark = journal.Mark();
        Tw.Step("the book's latch slid aside", () =>
        {
            play.Reach("LatchBookFace");
            run.SlideBy(run.Object("Seance_Cabinet_Book_Lid_SlideButton"), new Vector3(0.1f, 0f, 0f));
        });
        // The hinge wakes only after its clasp animation, so the journal is read once it is active
        // and play is quiet.
        Tw.Until("the hinge is free", () => play.Item("Seance_Cabinet_Book_Lid_Hinge").IsActive() && play.Quiet, 3f);
        Tw.Step("the hinge sounds and its clasp springs open, recorded, before the hinge wakes", () =>
        {
            // Input is held from before the clasp's animation until after it, and the hinge
            // becomes active only once input is released.
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Cabinet_Book_Lid_SlideButton solved", "block 1", "Seance_Cabinet_Book_Lid_Hinge plays Seance_BookLatchOpen",
                "Seance_Cabinet_Book_Lid_Hinge still", "block 0", "Seance_Cabinet_Book_Lid_Hinge Active", "save requested slot 0");
            Assert.Equal(1, run.Sounds("Seance_Cabinet_Book_Lid_Hinge"));
        });
        Tw.Step("the hinge lifted and the lid opened", () =>
        {
            // Each click wakes the next piece, hinge to lid to disc, so each must be waited for
            // before it is used.
            play.Click("Seance_Cabinet_Book_Lid_Hinge");
            Tw.Until("the lid is free", () => play.Item("Seance_Cabinet_Book_Lid").IsActive(), 2f);
            play.Click("Seance_Cabinet_Book_Lid");
            Tw.Until("the disc is free", () => play.Item("Seance_Cabinet_Plate_Disc02_Pickup").IsActive(), 2f);
        });
        Tw.Step("the disc taken", () => run.PickUp("Seance_Cabinet_Plate_Disc02_Pickup"));
        play.AwaitCheckpoint("SEA_PickupPlate");

        Tw.Step("to the plate", () => play.Reach("PlateFace"));
        mark = journal.Mark();
        Tw.Step("the disc dropped on the plate", () => play.Drop("Seance_Cabinet_Plate_Disc02_Pickup", "PlateReceiver"));
        play.AwaitCheckpoint("SEA_PlacePlate");
        Tw.Step("the placed disc shows and wakes beside the first; the receiver leaves", () =>
        {
            // The placed disc is a separate object from the one picked up: it is shown and made
            // active while the picked-up one leaves the inventory.
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Cabinet_Plate_Disc02_Placed shown", "Seance_Cabinet_Plate_Disc02_Placed Active", "PlateReceiver Hidden",
                "checkpoint SEA_PlacePlate", "save requested slot 0");
            Assert.True(play.Item("Seance_Cabinet_Plate_Disc01").IsActive());
            Assert.False(run.Holds("Seance_Cabinet_Plate_Disc02_Pickup"));
        });

        Tw.Step("the first disc turned half round", () => play.Turn("Seance_Cabinet_Plate_Disc01", 50f, 180f));
        // The first disc must settle before the mark below, so that the events after it belong to
        // the second disc's turn, the one that solves the plate.
        Tw.Until("it settles on its mark", () => play.Item("Seance_Cabinet_Plate_Disc01").IsSolved() && play.Quiet, 3f);
        mark = journal.Mark();
        // Zero means not yet seen. The loop below stores the game time of the first frame on which
        // each event holds and never overwrites it.
        var solvedAt = 0.0;
        var lockedAt = 0.0;
        var arrivedAt = 0.0;
        var revealAt = 0.0;
        Tw.Step("the second disc turned a quarter round", () => play.Turn("Seance_Cabinet_Plate_Disc02_Placed", 50f, 90f));
        Tw.Step("the solved plate: the discs leave play, a sound, 0.3 s held, the code's view, 0.2 s held, the code revealed", () =>
        {
            var plate = play.Item("Seance_Cabinet_Plate");
            var face = play.Face("PlateFace");
            var code = run.Find<Corvel.Engine.Animation>("Object011");
            // At most 300 frames are stepped. If the reveal never comes, revealAt stays 0 and the
            // second range check fails, so a stalled sequence cannot pass.
            for (var frame = 0; frame < 300 && revealAt == 0; frame++)
            {
                if (solvedAt == 0 && plate.IsSolved()) solvedAt = Tw.Time.TimeAsDouble;
                if (lockedAt == 0 && face.Locked) lockedAt = Tw.Time.TimeAsDouble;
                // Arrival needs both the right view and a finished camera move, so the second hold
                // is measured from the camera coming to rest and not from when it sets off.
                if (arrivedAt == 0 && run.Controller.CurrentFace?.Name == "SafeCodeFace" && run.Controller.CurrentFace.FocusHasFinished) arrivedAt = Tw.Time.TimeAsDouble;
                if (revealAt == 0 && code.IsPlaying("Seance_RevealSafeCode")) revealAt = Tw.Time.TimeAsDouble;
                // Checked on each frame from the solve until the reveal begins, so even one frame
                // with input released between the two fails.
                if (solvedAt > 0 && revealAt == 0) Assert.True(run.Controller.InputBlockCount > 0, "input stays held from the solve to the reveal");
                Tw.Step();
            }
            // The 0.3 s hold is timed by sampling once a frame, hence the margin: a lock seen 0.31
            // s after the solve passes, one at 0.25 s fails. The 0.2 s hold below has a similar
            // margin.
            Assert.InRange(lockedAt - solvedAt, 0.28, 0.37);
            Assert.InRange(revealAt - arrivedAt, 0.18, 0.27);
        });
        play.AwaitCheckpoint("SEA_SolvePlate");
        Tw.Step("then the handle's hint, both discs out of play again and the checkpoint", () =>
        {
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Cabinet_Plate solved", "Seance_Cabinet_Plate_Disc01 Hidden", "Seance_Cabinet_Plate_Disc02_Placed Hidden",
                "block 1", "PlateFace locked", "SafeCodeFace unlocked", "focus SafeCodeFace", "Object011 plays Seance_RevealSafeCode", "Object011 still",
                "checkpoint SEA_SolvePlate", "save requested slot 0");
            Assert.True(run.Find<PuzzleItemBase>("Seance_Safe_Door_Handle").HintAvailable);
            Assert.Equal(1, run.Sounds("Seance_Cabinet_Plate_Disc01"));
            run.AssertQuiet();
        });

        var panel = run.Object("Object011").Transform.Find("Panel")!;
        // Kept as a plain number, so it can be compared with the panel found afresh after the
        // reload.
        var shown = panel.LocalPosition.x;
        var discSounds = run.Sounds("Seance_Cabinet_Plate_Disc01");
        Tw.Step("continuing the slot after the plate's checkpoint", () => run.Reload());
        mark = journal.Mark();
        Tw.StepSeconds(1f);
        Tw.Step("the code stays revealed from its animation's record, the plate's view locked, and nothing ran again", () =>
        {
            Assert.Equal(0.3f, shown, 3);
            Assert.Equal(shown, run.Object("Object011").Transform.Find("Panel")!.LocalPosition.x, 3);
            Assert.True(play.Face("PlateFace").Locked);
            Assert.False(play.Face("SafeCodeFace").Locked);
            Assert.True(play.Item("Seance_Cabinet_Plate").IsSolved());
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, play.Item("Seance_Cabinet_Plate_Disc01").GetState());
            // No new input hold and no checkpoint since the load: the solved plate's sequence did
            // not start again.
            Assert.DoesNotContain(journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("block 1", StringComparison.Ordinal));
            Assert.Equal(discSounds, run.Sounds("Seance_Cabinet_Plate_Disc01"));
            run.AssertQuiet();
        });
    }

    /// <summary>
    /// Two kinds of refusal are told apart: the unready clapper gets a message at every try, while
    /// an unrelated item gets no response. Neither is used up, and the lock stays active.
    /// </summary>
    [Fact]
    public void Before_the_clapper_is_a_key_the_lock_shows_the_wrong_shape_message_each_time_and_any_other_item_changes_nothing()
    {
        NewGame();
        play.GiveTheClapper(state: "");
        play.TakeFromAnotherSection("AS_photo_Pickup", "desk");
        Tw.Step("to the cabinet's lock", () => play.Reach("CabinetLockFace"));
        var mark = run.Journal.Mark();
        // The second pass shows that the message is not a one-time one; the first must be
        // dismissed before the clapper is dropped again.
        for (var i = 1; i <= 2; i++)
        {
            Tw.Step($"the clapper, not yet a key, dropped in the lock ({i})", () =>
            {
                play.Drop(CabinetPlay.Clapper, "CabinetLockReceiver");
                Tw.Until("the message shows", () => run.Message == "WRONG_SHAPE_MESSAGE", 2f);
                run.DismissMessage();
                Assert.True(run.Holds(CabinetPlay.Clapper));
            });
        }
        Tw.Step("the photograph dropped in the lock: no message, nothing", () =>
        {
            play.Drop("AS_photo_Pickup", "CabinetLockReceiver");
            // Half a second leaves a message time to appear, so finding none means something.
            Tw.StepSeconds(0.5f);
            Assert.Null(run.Message);
            Assert.True(run.Holds("AS_photo_Pickup"));
        });
        Tw.Step("the lock waits as it was", () =>
        {
            // Covers both failed clapper drops and the photograph: no event may begin with the
            // lock's or the clapper's names, nor with a checkpoint.
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("Cabinet", StringComparison.Ordinal) || e.StartsWith("Seance_Bell", StringComparison.Ordinal)
                || e.StartsWith("checkpoint", StringComparison.Ordinal));
            Assert.True(play.Item("CabinetLockReceiver").IsActive());
            Assert.Empty(run.Checkpoints);
            run.AssertQuiet();
        });
    }

    /// <summary>
    /// What decides the return is the state of the table's receiver: still waiting, the clapper
    /// comes back; hidden, it stays used.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    // The table's lock has used the clapper already (its receiver is hidden): it stays used up.
    [InlineData(true, false)]
    public void The_turned_key_gives_the_clapper_back_without_a_dialog_only_while_the_tables_lock_still_waits(bool tableLockUsed, bool givenBack)
    {
        NewGame();
        // The receiver is hidden directly instead of playing the table's lock, and this has to
        // happen before the key is turned, when the clapper's return is settled.
        if (tableLockUsed) Tw.Step("the table's lock has taken the clapper", () => play.Item("ClapperKeyReceiver").SetState(PuzzleItemBase.PuzzleStates.Hidden));
        play.GiveTheClapper();
        Tw.Step("the clapper dropped in the lock and turned", () =>
        {
            play.Reach("CabinetLockFace");
            play.Drop(CabinetPlay.Clapper, "CabinetLockReceiver");
            play.AwaitCheckpoint("SEA_PlaceCabinetKey");
            play.Turn("Seance_Bell_Clapper_cabinet_Key1", 50f, 100f);
        });
        play.AwaitCheckpoint("SEA_TurnCabinetKey");
        Tw.Step("the clapper is back, or not, and no found-item dialog showed", () =>
        {
            Assert.Equal(givenBack, run.Holds(CabinetPlay.Clapper));
            // Checked in both cases: a returned clapper goes into the inventory silently, and the
            // door wakes whether or not it came back.
            Assert.False(Tw.World.FindObjectOfType<FoundInventoryHud>() is { IsShowing: true });
            Assert.True(play.Item("Seance_Cabinet_Door").IsActive());
            run.AssertQuiet();
        });
    }
}
