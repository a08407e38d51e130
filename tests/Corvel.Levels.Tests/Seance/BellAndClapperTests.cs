/*
 * Plays the bell's clapper from the broken bell to both locks it fits, checking held items,
 * sounds, checkpoints and journal order after each action. ToTheBrokenBell must run first, because
 * it fills the fields that the other helpers read. The test then frees the clapper and calls
 * TheTablesLock and TheCabinetsLock in the order its case asks for, telling the first that the
 * clapper comes back and the second that it stays used. It ends with a reload that must leave the
 * results standing and reach no further checkpoint.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The broken bell in the seance level, played with the mouse: its top taken and looked at, its bottom opened,
/// the clapper's two pull-outs drawn in its view, and the clapper used on the table's lock and the cabinet's, in
/// either order, with the glass box's spinners revealed by the table's.
/// </summary>
public sealed class BellAndClapperTests() : WorldTest(SeanceRun.Options)
{
    private const string Clapper = "Seance_Bell_Clapper_Inventory";

    /// <summary>
    /// These stay null until ToTheBrokenBell runs; story and cabinet both drive this same run, so
    /// what one changes the other sees.
    /// </summary>
    private SeanceRun run = null!;
    private SeanceStory story = null!;
    private CabinetPlay cabinet = null!;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    /// <summary>
    /// A world without the dialog object counts as not showing, because the pattern fails on null.
    /// </summary>
    private bool FoundDialogShows => Tw.World.FindObjectOfType<FoundInventoryHud>() is { IsShowing: true };

    /// <summary>
    /// The story comes first, since it owns the run that the cabinet helper is built on. Riddles 1,
    /// 2 and 3 are then answered in order.
    /// </summary>
    private void ToTheBrokenBell()
    {
        story = SeanceStory.ToTheTarotTable(Tw);
        run = story.Run;
        cabinet = new CabinetPlay(run);
        for (var riddle = 1; riddle <= 3; riddle++) story.AnswerRiddle(riddle);
    }

    /// <summary>
    /// The two cases swap only the order of the locks. Whichever is turned first returns the
    /// clapper, which the other still needs, and the second leaves it used up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clapper_from_the_broken_bell_opens_both_locks_in_either_order_and_the_tables_reveals_the_spinners(bool tableFirst)
    {
        ToTheBrokenBell();
        var journal = run.Journal;
        Tw.Step("the broken top taken: the bell's bottom wakes, a save", () =>
        {
            story.Reach("BellFace");
            run.PickUp("Seance_Bell_Top_broken01");
            Assert.True(Item("Seance_Bell_Bottom_Inventory").IsActive());
            run.AssertQuiet(1);
        });
        // Marked before the view opens, so the order checked after the dialog closes includes the
        // bottom being solved in the step between.
        var mark = journal.Mark();
        Tw.Step("the top looked at and its bottom opened: the clapper pops out with its sound and is found", () =>
        {
            run.ClickInStrip("Seance_Bell_Top_broken01");
            // An open view is not enough: input must also be released before the tap on the bell's
            // bottom.
            Tw.Until("the broken top's view is open", () => run.Controller.IsViewingInventoryItem && run.Controller.InputBlockCount == 0, 3f);
            run.Tap(run.Object("Seance_Bell_Bottom_Inventory"));
            Assert.Equal(1, run.Sounds(Clapper));
            // Input is held as soon as the bottom is tapped, while the clapper is still popping
            // out and before its dialog shows.
            Assert.True(run.Controller.InputBlockCount > 0);
            Tw.Until("the clapper's dialog waits", () => FoundDialogShows, 3f);
        });
        Tw.Step("the dialog closed: the broken top is gone, the clapper shows in its view, its first pull-out wakes", () =>
        {
            new StoryDriver(Tw).Dismiss();
            story.AwaitCheckpoint("SEA_UnlockBellClapper");
            // The pull-out wakes only after the slider's animation has gone still, and the
            // checkpoint comes after that.
            CabinetPlay.InOrder(journal.Since(mark), "Seance_Bell_Bottom_Inventory solved", "ClapperSlider plays Seance_BellClangerPopOut", "ClapperSlider still",
                "Seance_Bell_Clapper02_Pullout Active", "checkpoint SEA_UnlockBellClapper");
            Assert.False(run.Holds("Seance_Bell_Top_broken01"));
            Assert.True(run.Holds(Clapper));
            // The view stays open but changes its subject: the broken top has left the inventory,
            // and the item being viewed is now the clapper itself.
            Assert.Same(run.Find<InventoryItem>(Clapper), InventoryManager.Instance!.ItemBeingViewed);
            run.AssertQuiet(1);
        });
        Tw.Step("the first pull-out drawn: the second wakes with its sound", () =>
        {
            // The two pull-outs are drawn opposite ways along x, this one by -0.2 and the second
            // by +0.2.
            run.SlideBy(run.Object("Seance_Bell_Clapper02_Pullout"), new Vector3(-0.2f, 0f, 0f));
            Assert.True(Item("Seance_Bell_Clapper01_Pullout").IsActive());
            Assert.Equal(1, run.Sounds("Seance_Bell_Clapper01_Pullout"));
        });
        Tw.Step("the second drawn: its sound, both locks wake and offer their hints, the clapper is a key", () =>
        {
            run.SlideBy(run.Object("Seance_Bell_Clapper01_Pullout"), new Vector3(0.2f, 0f, 0f));
            story.AwaitCheckpoint("SEA_SolveBellClapper");
            // The count is cumulative: one sound when this pull-out woke, and one more now that it
            // is drawn.
            Assert.Equal(2, run.Sounds("Seance_Bell_Clapper01_Pullout"));
            Assert.True(Item("ClapperKeyReceiver").IsActive() && Item("Seance_Bell_Clapper_cabinet_Key1").IsActive());
            Assert.Equal("Solved", run.Find<InventoryItem>(Clapper).CurrentState);
            Assert.True(Item("ClapperKeyReceiver").HintAvailable && Item("CabinetLockReceiver").HintAvailable);
            // A click on the viewed item's strip entry closes its view. The test waits for that
            // and for input to be free before it moves on to a lock.
            run.ClickInStrip(Clapper);
            Tw.Until("the view is closed", () => !run.Controller.IsViewingInventoryItem && run.Controller.InputBlockCount == 0, 3f);
            run.AssertQuiet(1);
        });

        if (tableFirst)
        {
            TheTablesLock(givenBack: true);
            TheCabinetsLock(givenBack: false);
        }
        else
        {
            TheCabinetsLock(givenBack: true);
            TheTablesLock(givenBack: false);
        }
        Tw.Step("the safe's spinner taken: the safe's receiver offers its hint", () =>
        {
            story.Reach("GlassBoxSafeSpinnerFace");
            run.PickUp("Seance_Safe_Door_Spinner_Pickup");
            story.AwaitCheckpoint("SEA_PickUpSafeSpinner");
            Assert.True(Item("SafeSpinnerReceiver").HintAvailable);
            Assert.False(run.Holds(Clapper));
            run.AssertQuiet(1);
        });

        // Taken before the reload, so a beat that ran again and reached its checkpoint a second
        // time would raise the count.
        var reached = run.Checkpoints.Count;
        var wheel = run.Object("Seance_GlassBox_Spinner01").Transform.Find("Wheel")!;
        Tw.Step("a reload: the spinners stay revealed, the key hidden, the clapper used up, and no beat runs again", () =>
        {
            run.Reload();
            // A second of play gives anything the load might set off time to show before the
            // checks.
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            // The wheel's z is compared to three decimals, so the pose itself must come back and
            // not just the puzzle states.
            Assert.Equal(-0.04f, run.Object("Seance_GlassBox_Spinner01").Transform.Find("Wheel")!.LocalPosition.z, 3);
            Assert.False(run.Find<VisibilitySaver>("Seance_Bell_Clapper_Key").Visible);
            Assert.False(run.Holds(Clapper));
            Assert.True(run.Holds("Seance_Safe_Door_Spinner_Pickup"));
            run.AssertQuiet(1);
        });
    }

    /// <summary>The clapper dropped on the glass box's lock and turned there; the reveals follow.</summary>
    private void TheTablesLock(bool givenBack)
    {
        Tw.Step("the clapper dropped on the glass box's lock: it takes the key's shape there and the lock goes", () =>
        {
            story.Reach("GlassBoxSafeSpinnerFace");
            run.DropFromStrip(Clapper, run.Object("ClapperKeyReceiver"));
            Assert.False(run.Holds(Clapper));
            Assert.True(run.Find<VisibilitySaver>("Seance_Bell_Clapper_Key").Visible && Item("Seance_Bell_Clapper_Key").IsActive());
            Assert.True(Item("ClapperKeyReceiver").IsHidden());
        });
        // Marked after the drop, so the reveals are looked for only among the events of the turn.
        var mark = run.Journal.Mark();
        Tw.Step("the key turned: it goes, " + (givenBack ? "the clapper comes back without a dialog" : "the clapper stays used"), () =>
        {
            run.Circle(run.Object("Seance_Bell_Clapper_Key"), 100f);
            Assert.False(run.Find<VisibilitySaver>("Seance_Bell_Clapper_Key").Visible);
            // The clapper is back, or not, as soon as the turn ends, and a return goes straight to
            // the inventory with no found-item dialog.
            Assert.Equal(givenBack, run.Holds(Clapper));
            Assert.False(FoundDialogShows);
            Assert.Equal(1, run.Sounds("Seance_Safe_Door_Spinner_Pickup"));
        });
        // The reveals play on after the turn, so the journal is read only once their closing
        // checkpoint has been reached.
        story.AwaitCheckpoint("SEA_UnlockSafeSpinner");
        Tw.Step("half a second on, the six reveals in one frame; the safe's spinner follows the sixth while the first still plays", () =>
        {
            var seen = run.Journal.Since(mark);
            // For n = 3 this gives "Seance_GlassBox_Spinner03 plays Seance_SafeSpinnerReveal_03".
            var reveals = Enumerable.Range(1, 6).Select(n => $"Seance_GlassBox_Spinner0{n} plays Seance_SafeSpinnerReveal_0{n}").ToArray();
            // From the first reveal on, the next six play events must be exactly these, in order.
            // Events of other kinds may fall between them, but another animation starting among
            // them fails the check, as does a missing first reveal, which leaves nothing to
            // compare.
            Assert.Equal(reveals, seen.SkipWhile(e => e != reveals[0]).Where(e => e.Contains(" plays ", StringComparison.Ordinal)).Take(6));
            // The first spinner goes still after the checkpoint, which shows that the chain waits
            // for the sixth reveal and not for all of them.
            CabinetPlay.InOrder(seen, reveals[5], "Seance_GlassBox_Spinner06 still", "Seance_Safe_Door_Spinner_Pickup plays Seance_SafeSpinnerReveal",
                "Seance_Safe_Door_Spinner_Pickup still", "Seance_Safe_Door_Spinner_Pickup Active", "checkpoint SEA_UnlockSafeSpinner", "Seance_GlassBox_Spinner01 still");
            run.AssertQuiet(1);
        });
    }

    /// <summary>The clapper dropped in the cabinet's lock and turned; the cabinet's own chain opens its door.</summary>
    private void TheCabinetsLock(bool givenBack)
    {
        Tw.Step("the clapper in the cabinet's lock", () =>
        {
            cabinet.Reach("CabinetLockFace");
            cabinet.Drop(Clapper, "CabinetLockReceiver");
        });
        // The key is turned only after the checkpoint for placing it has been reached.
        cabinet.AwaitCheckpoint("SEA_PlaceCabinetKey");
        Tw.Step("the cabinet's key turned", () => cabinet.Turn("Seance_Bell_Clapper_cabinet_Key1", 50f, 100f));
        cabinet.AwaitCheckpoint("SEA_TurnCabinetKey");
        Tw.Step(givenBack ? "the clapper came back for the table's lock" : "the clapper stays used: the table's lock has had it", () =>
        {
            // Read after the turn's checkpoint, by which time a returned clapper is already held.
            Assert.Equal(givenBack, run.Holds(Clapper));
            run.AssertQuiet(1);
        });
    }
}
