/*
 * Plays the safe from the pulled book to the null card and checks each stage by the order of the
 * journal's entries and the state of the scene's parts. Each test starts in
 * NewGameWithTheCabinetOpen, which sets the shared run and play fields and opens the cabinet
 * through CabinetPlay. One test covers the reveal and the views that zoom out afterwards, one
 * repeats the reveal with a view missing, and one goes through spinner, handle, dial and card.
 * Stages build on each other within a test, so a later step relies on the checkpoint awaited
 * before it.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The cabinet's safe, played with the mouse in the shipped scene: the pulled book's reveal and the views that then
/// zoom out to the cabinet and safe, the letter spinner fitted, its code set and the handle turned, the dial of the
/// inner door and the null card; with reloads after the reveal and after the safe's opening.
/// </summary>
public sealed class CabinetSafeTests() : WorldTest(SeanceRun.Options)
{
    /// <summary>
    /// The views whose parent becomes the cabinet and safe with the reveal. CabinetFace is appended
    /// where it is needed, since it changes in the same way but is also locked by the reveal.
    /// </summary>
    private static readonly string[] ZoomingOutToTheSafe = ["PlateFace", "BookShelfFace", "CabinetPhotoFace", "LatchBookFace", "SafeCodeFace"];

    private SeanceRun run = null!;
    private CabinetPlay play = null!;

    /// <summary>
    /// Must run first in each test, as run and play are null before it. It returns with the
    /// cabinet's inside unlocked and input free, so the bookshelf can be reached at once.
    /// </summary>
    private void NewGameWithTheCabinetOpen()
    {
        run = SeanceRun.Start(Tw);
        run.AfterIntro();
        play = new CabinetPlay(run);
        play.OpenTheCabinet();
    }

    [Fact]
    public void The_pulled_book_reveals_the_safe_and_every_cabinet_view_then_zooms_out_to_the_cabinet_and_safe_also_after_a_reload()
    {
        NewGameWithTheCabinetOpen();
        var journal = run.Journal;
        Tw.Step("to the bookshelf", () => play.Reach("BookShelfFace"));
        // Marked after the camera has reached the shelf, so the journal's slice begins with the
        // book and holds no entries from the way there.
        var mark = journal.Mark();
        Tw.Step("the book pulled", () => play.Click("Seance_Cabinet_Book"));
        play.AwaitCheckpoint("SEA_RevealSafe");
        Tw.Step("the door leaves play, the book sounds, the reveal ends on the cabinet and safe; then the views change", () =>
        {
            // Input is blocked and released again before the focus entry, and the locks change
            // only after the camera has moved. The checkpoint follows these changes, so the save
            // it requests already holds the new views.
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Cabinet_Book solved", "Seance_Cabinet_Door Hidden", "block 1", "block 0", "focus CabinetAndSafeFace",
                "SafeFace unlocked", "CabinetFace locked", "SafeSpinnerReceiver Active", "checkpoint SEA_RevealSafe", "save requested slot 0");
            Assert.False(play.Face("CabinetAndSafeFace").Locked);
            Assert.Equal(1, run.Sounds("Seance_Cabinet_Book"));
            Assert.True(play.Item("ClapperKeyReceiver").HintAvailable);
            var safeView = play.Face("CabinetAndSafeFace");
            // Assert.Same compares the object itself, so a different view that happened to carry
            // the same name would fail.
            Assert.All(ZoomingOutToTheSafe.Append("CabinetFace"), f => Assert.Same(safeView, play.Face(f).ParentFace));
            run.AssertQuiet();
        });
        ZoomOutOfEachView();

        // Taken before the reload, because the entries wanted next are written while the scene is
        // being loaded.
        mark = journal.Mark();
        Tw.Step("continuing the slot after the reveal", () => run.Reload());
        Tw.StepSeconds(1f);
        Tw.Step("the opening step ran before the saved views came back: the cabinet's own view stays locked", () =>
        {
            // Both entries are needed in this order: the opening step unlocks the view and the
            // restored save locks it again. Were the order reversed, the player could enter a view
            // that the reveal had closed.
            CabinetPlay.InOrder(journal.Since(mark), "CabinetFace unlocked", "CabinetFace locked");
            Assert.True(play.Face("CabinetFace").Locked, "the saved lock stands over the opening step");
            Assert.False(play.Face("CabinetAndSafeFace").Locked);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Active, play.Item("SafeSpinnerReceiver").GetState());
            // A restored game must not replay the reveal, so no checkpoint is reached again and no
            // animation or cutscene entry with "plays" appears.
            Assert.DoesNotContain(journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.Contains("plays"));
            run.AssertQuiet();
        });
        ZoomOutOfEachView();
    }

    [Fact]
    public void A_cabinet_view_without_its_face_is_passed_over_by_the_reveal_which_goes_on_to_its_checkpoint()
    {
        NewGameWithTheCabinetOpen();
        Tw.Step("the code's view has lost its face", () =>
        {
            // Destroys only the Face component, which leaves its object in the scene without a
            // view; other views still list that object among their clickable faces.
            Tw.World.Destroy(play.Face("SafeCodeFace"));
            Tw.Step();
        });
        // Returns only when the reveal's checkpoint has come, so passing this line already shows
        // that the missing view did not stop the sequence.
        play.RevealTheSafe();
        Tw.Step("the other views zoom out to the cabinet and safe; only the views listing the broken one report it", () =>
        {
            // The broken view is left out, as it has no Face to look up any more. The rest must
            // all be changed, including those that come after it in the order.
            Assert.All(ZoomingOutToTheSafe.Where(f => f != "SafeCodeFace").Append("CabinetFace"),
                f => Assert.Equal("CabinetAndSafeFace", play.Face(f).ParentFace!.Name));
            Assert.True(play.Item("SafeSpinnerReceiver").IsActive());
            // Every error logged must be about a view's list of clickable faces, so an error from
            // the reveal itself would fail here.
            Assert.All(Tw.Errors, e => Assert.StartsWith("Non-face object found in clickable faces list of ", e));
            Assert.Equal(0, run.Controller.InputBlockCount);
        });
    }

    /// <summary>
    /// Each cabinet view, right clicked out of, lands on the cabinet and safe. The views still locked here (the
    /// cabinet's own, and the code's until the plate is solved) are reached as the story's camera moves reach them.
    /// </summary>
    private void ZoomOutOfEachView()
    {
        var driver = new StoryDriver(Tw);
        foreach (var face in ZoomingOutToTheSafe.Append("CabinetFace"))
        {
            Tw.Step($"zoom out of {face}", () =>
            {
                // The lock is read on each pass, so the same loop serves before and after the
                // reload. The right click that follows is the same for both ways in.
                if (play.Face(face).Locked) driver.Focus("/" + face);
                else play.Reach(face);
                run.ZoomOut();
                Assert.Equal("CabinetAndSafeFace", run.Controller.CurrentFace!.Name);
                run.AssertQuiet();
            });
        }
    }

    [Fact]
    public void The_fitted_spinner_set_to_its_code_frees_the_handle_whose_turn_opens_the_safe_and_the_inner_doors_dial_gives_the_null_card()
    {
        NewGameWithTheCabinetOpen();
        play.RevealTheSafe();
        var journal = run.Journal;
        play.TakeFromAnotherSection("Seance_Safe_Door_Spinner_Pickup", "table");
        Tw.Step("to the safe", () => play.Reach("SafeFace"));
        // Marked once the spinner is held and the safe is in view, so only the drop and its
        // consequences are searched.
        var mark = journal.Mark();
        Tw.Step("the spinner dropped on the safe", () => play.Drop("Seance_Safe_Door_Spinner_Pickup", "SafeSpinnerReceiver"));
        play.AwaitCheckpoint("SEA_PlaceSafeSpinner");
        Tw.Step("the spinner shows on the door, spinner and handle wake, the receiver leaves", () =>
        {
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Safe_Door_Spinner_Placed shown", "SafeSpinnerReceiver Hidden", "checkpoint SEA_PlaceSafeSpinner");
            Assert.True(play.Item("Seance_Safe_Door_Spinner_Placed").IsActive());
            Assert.True(play.Item("Seance_Safe_Door_Handle").IsActive());
            Assert.True(play.Item("Seance_Cabinet_Book_Lid_SlideButton").HintAvailable);
            Assert.False(run.Holds("Seance_Safe_Door_Spinner_Pickup"));
        });

        // The same gesture as the one that later opens the safe, so the only difference between
        // the two attempts is the code.
        Tw.Step("the handle before the code: it does not move", () => play.Turn("Seance_Safe_Door_Handle", 70f, 100f));
        Assert.False(play.Item("Seance_Safe_Door_Handle").IsSolved());
        // One unbroken drag with three legs, whose pointer angle runs from 0 to 145, back to -30
        // and on to 55 degrees. Each change of direction ends one part of the code, so splitting
        // this into separate presses would be a different input.
        Tw.Step("the code set: 2 one way, 5 back, 1 forth", () => play.Turn("Seance_Safe_Door_Spinner_Placed", 70f, 145f, -175f, 85f));
        Tw.Until("the spinner is solved", () => play.Item("Seance_Safe_Door_Spinner_Placed").IsSolved(), 2f);
        mark = journal.Mark();
        Tw.Step("the handle turned to its end and let go", () => play.Turn("Seance_Safe_Door_Handle", 70f, 100f));
        play.AwaitCheckpoint("SEA_UnlockSafe");
        Tw.Step("the door sounds, the safe's views change, the camera goes inside, the door swings open, then the inner door wakes", () =>
        {
            // The camera goes inside before the door's animation plays, and the door becomes
            // Active only after it is still. The checkpoint therefore saves a door that has
            // finished opening.
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Safe_Door_Handle solved", "SafeFace locked", "SafeOpenFace unlocked", "focus SafeOpenFace",
                "Seance_Safe_Door plays Seance_SafeOpen", "Seance_Safe_Door still", "Seance_Safe_Door Active", "checkpoint SEA_UnlockSafe", "save requested slot 0");
            Assert.True(play.Item("Seance_Safe_Dial").IsActive(), "the inner door's dial wakes with it");
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, play.Item("Seance_Safe_Door_Spinner_Placed").GetState());
            Assert.Equal(1, run.Sounds("Seance_Safe_Door"));
            run.AssertQuiet();
        });

        // The open angle and the number of sounds are kept from before the reload, so the restored
        // door can be compared with the one the player left.
        var leaf = run.Object("Seance_Safe_Door").Transform.Find("Leaf")!;
        var open = leaf.LocalEulerAngles.y;
        var doorSounds = run.Sounds("Seance_Safe_Door");
        Tw.Step("continuing the slot after the safe's checkpoint", () => run.Reload());
        mark = journal.Mark();
        Tw.StepSeconds(1f);
        Tw.Step("the door stands open from its animation's record and waits Active; nothing ran again", () =>
        {
            // The leaf is looked up again because the reload rebuilds the scene. The angle has to
            // agree to two decimals.
            Assert.Equal(open, run.Object("Seance_Safe_Door").Transform.Find("Leaf")!.LocalEulerAngles.y, 2);
            Assert.True(play.Item("Seance_Safe_Door").IsActive());
            Assert.True(play.Item("Seance_Safe_Dial").IsActive());
            Assert.True(play.Face("SafeFace").Locked);
            // An unchanged count shows that the door was put in its open pose without playing its
            // opening a second time.
            Assert.Equal(doorSounds, run.Sounds("Seance_Safe_Door"));
            Assert.DoesNotContain(journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal));
            run.AssertQuiet();
        });

        Tw.Step("into the safe", () => play.Reach("SafeOpenFace"));
        mark = journal.Mark();
        // Three separate presses, each starting again at the pointer's angle 0, so the dial adds
        // them up: 120, then 120 - 80 = 40, then 40 + 210 = 250.
        Tw.Step("the dial to 120, back to 40, on to 250", () =>
        {
            play.Turn("Seance_Safe_Dial", 60f, 120f);
            play.Turn("Seance_Safe_Dial", 60f, -80f);
            play.Turn("Seance_Safe_Dial", 60f, 210f);
        });
        // Waits for the card, for input to be free and for the save to be finished, so that taking
        // the card next does not run into a pending save.
        Tw.Until("the inner door opens and the card can be taken", () => play.Item("Seance_Tarot_Null_Pickup").IsActive() && play.Quiet && !run.Saves.SaveRequested, 3f);
        Tw.Step("the hints of the door and the book's parts are withdrawn, the card wakes and a plain save, no checkpoint", () =>
        {
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Safe_Door solved", "Seance_Tarot_Null_Pickup Active", "save requested slot 0");
            Assert.True(play.Item("Seance_Safe_Dial").IsSolved());
            Assert.DoesNotContain(journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal));
            // The item's name is passed as the assertion's message, so a failure tells which hint
            // was left available.
            Assert.All(["Seance_Safe_Door", "Seance_Cabinet_Book_Lid_Hinge", "Seance_Cabinet_Book_Lid", "Seance_Cabinet_Book_Lid_SlideButton",
                "Seance_Cabinet_Plate_Disc02_Pickup", "Seance_Cabinet_Plate_Disc02_Placed"], i => Assert.False(play.Item(i).HintAvailable, i));
        });
        Tw.Step("the null card taken", () => run.PickUp("Seance_Tarot_Null_Pickup"));
        play.AwaitCheckpoint("SEA_PickUpNullCard");
        Tw.Step("in the inventory, with its checkpoint last", () =>
        {
            Assert.True(run.Holds("Seance_Tarot_Null_Pickup"));
            // Checkpoints are recorded as hashes, so the name is hashed before it is compared with
            // the last entry.
            Assert.Equal(SeanceRun.Hash("SEA_PickUpNullCard"), run.Checkpoints[^1]);
            run.AssertQuiet();
        });
    }
}
