/*
 * Plays the one desk key against its three locks in each possible order. For each lock, the test
 * first offers the key in another lock's shape and expects a refusal, then shapes it correctly,
 * opens the lock through SeanceStory and checks inventory, flag, faces and receiver. The Locks
 * table supplies the names that differ between locks, so one loop body serves them all. After the
 * first lock it also reloads, and the remaining rounds continue from the restored state.
 */
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The desk key and its three locks, played in the seance level: the key shaped in its viewer, refused by a lock
/// it does not fit, turned in the lock it fits, and back in the inventory unless the other two locks are open.
/// </summary>
public sealed class DeskLockTests() : WorldTest(SeanceRun.Options)
{
    private const string Owner = "logic_Seance_Desk_Seance_Desk_1";
    private const string Key = "Seance_Desk_Key_Pickup";

    public enum Lock
    {
        Drawers,
        SpinBox,
        SliderPuzzle,
    }

    /// <summary>
    /// The flag is a field name on Seance_Desk, taken with nameof and read by reflection below, so
    /// a rename follows here but turning the field into a property would make GetField return null.
    /// </summary>
    private static readonly Dictionary<Lock, (string Receiver, string Flag, string LockFace, string OpenFace)> Locks = new()
    {
        [Lock.Drawers] = ("DeskKey1Receiver", nameof(Seance_Desk.DrawersUnlocked), "DrawersLockFace", "DrawersFace"),
        [Lock.SpinBox] = ("Seance_Desk_Door01", nameof(Seance_Desk.Spinbox_unlocked), "SpinBoxLockFace", "SpinBoxFace"),
        [Lock.SliderPuzzle] = ("SliderPuzzleLock", nameof(Seance_Desk.SliderPuzzleUnlocked), "CodePuzzleLockFace", "CodePuzzleFace"),
    };

    private SeanceRun run = null!;
    private SeanceStory story = null!;

    /// <summary>
    /// Found anew on each read, so it still gives the current desk after a reload.
    /// </summary>
    private Seance_Desk Desk => run.Find<Seance_Component>("Seance").ExposedVariables!.Desk;

    /// <summary>
    /// Leans on both enums listing the locks in the same order, with KeyFit one ahead: Drawers is 0
    /// here and gives 1, SliderPuzzle is 2 and gives 3. Reordering either one shapes the wrong key.
    /// </summary>
    private static SeanceStory.KeyFit Fit(Lock l) => (SeanceStory.KeyFit)((int)l + 1);

    private void Open(Lock l)
    {
        switch (l)
        {
            case Lock.Drawers:
                story.OpenTheDrawerLock();
                break;
            case Lock.SpinBox:
                // The spin box needs its ball released as well as its lock opened; the ball stays
                // in throughout this test, so the checkpoint awaited is the one for the lock
                // alone.
                story.OpenTheSpinBoxLock("SEA_SpinboxUnlocked");
                break;
            default:
                story.OpenTheSliderPuzzleLock();
                break;
        }
    }

    /// <summary>
    /// The six rows are all the orders of three locks, so each lock is tried first, second and
    /// last, and the key's return is tested for every pair still shut.
    /// </summary>
    [Theory]
    [InlineData(Lock.Drawers, Lock.SpinBox, Lock.SliderPuzzle)]
    [InlineData(Lock.Drawers, Lock.SliderPuzzle, Lock.SpinBox)]
    [InlineData(Lock.SpinBox, Lock.Drawers, Lock.SliderPuzzle)]
    [InlineData(Lock.SpinBox, Lock.SliderPuzzle, Lock.Drawers)]
    [InlineData(Lock.SliderPuzzle, Lock.Drawers, Lock.SpinBox)]
    [InlineData(Lock.SliderPuzzle, Lock.SpinBox, Lock.Drawers)]
    public void A_turned_key_comes_back_unless_both_other_locks_are_open_a_wrong_shape_is_refused_and_a_reload_between_locks_keeps_the_choice(
        Lock first, Lock second, Lock third)
    {
        story = SeanceStory.NewGame(Tw);
        run = story.Run;
        story.CameraToTheDesk();
        story.TakeTheDeskKey();
        Tw.Step("the picked-up key offers the drawer lock's hint", () => Assert.True(run.Find<PuzzleItemBase>("DeskKey1Receiver").HintAvailable));

        Lock[] order = [first, second, third];
        for (var i = 0; i < order.Length; i++)
        {
            var l = order[i];
            var (receiver, flag, lockFace, openFace) = Locks[l];
            // Takes the next lock in the order and wraps round: in the first round the second
            // lock's shape, and in the last round (2 + 1) % 3 = 0, the shape of the first lock,
            // which is already open.
            var wrong = order[(i + 1) % order.Length];
            Tw.Step($"the key shaped for the {wrong} lock is refused by the {l} lock, with its message", () =>
            {
                story.ShapeTheKey(Fit(wrong));
                story.Reach(lockFace);
                run.DropFromStrip(Key, run.Object(receiver));
                Tw.StepSeconds(0.3f);
                Assert.Equal("WRONG_SHAPE_KEY_MESSAGE", run.Message);
                // A refusal must cost nothing: the key stays held and the receiver stays Active,
                // or the correct attempt that follows could not be made.
                Assert.True(run.Holds(Key));
                Assert.True(run.Find<PuzzleItemBase>(receiver).IsActive());
                run.DismissMessage();
            });
            story.ShapeTheKey(Fit(l));
            Open(l);
            var last = i == order.Length - 1;
            Tw.Step(last ? "the last lock keeps the key" : "the key is back in the inventory, without its message", () =>
            {
                // Compares the whole inventory, so the key must be there exactly once after the
                // first two locks and nothing at all may be left after the third.
                Assert.Equal(last ? [] : [Key], InventoryManager.Instance!.Items.Select(item => item!.Name));
                Assert.False(Tw.World.FindObjectsOfType<FoundInventoryHud>(includeInactive: true).Single().IsShowing);
                Assert.True((bool)typeof(Seance_Desk).GetField(flag)!.GetValue(Desk)!);
                Assert.True(run.Find<Face>(lockFace).Locked);
                Assert.False(run.Find<Face>(openFace).Locked);
                Assert.True(run.Find<PuzzleItemBase>(receiver).IsHidden());
                run.AssertQuiet();
            });
            // The reload happens once, with two locks still shut, so the later rounds also prove
            // that play can go on from the restored state.
            if (i != 0) continue;
            Tw.Step("a reload after the first lock: its flag alone is saved under the desk's owner and comes back", () =>
            {
                var saved = run.SavedBools(Owner);
                Assert.Equal(8, saved.Count);
                // Of the eight saved values only this lock's may be true, which shows that opening
                // one lock does not set another's flag.
                Assert.Equal([flag], saved.Where(p => p.Value).Select(p => p.Key));
                run.Reload();
                Tw.StepSeconds(0.5f);
                Assert.True((bool)typeof(Seance_Desk).GetField(flag)!.GetValue(Desk)!);
                Assert.True(run.Holds(Key));
                Assert.True(run.Find<Face>(lockFace).Locked);
                run.AssertQuiet();
            });
        }
    }
}
