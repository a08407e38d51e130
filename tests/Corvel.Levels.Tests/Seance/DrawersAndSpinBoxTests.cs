/*
 * Follows the desk from locked drawers to the open spin box, whose sliding out waits for two
 * conditions: its lock opened and its ball released by taking the bulb. The first test runs the
 * same story twice with those conditions met in opposite order, and expects the box to stay in
 * after the first and come out after the second. The second test takes one cutscene out of the
 * scene and shows that the story can still be finished. SeanceStory plays the longer passages, and
 * each depends on the state left by the one before, so the calls cannot be reordered freely.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The desk's drawers and spin box in the seance level: the locked drawers' message, the combination that frees
/// the camera's bulb and the photo drawer, the bulb that pushes the drawers back, and the spin box, which slides out
/// when its lock is open and its ball released, in whichever order, and gives up its card.
/// </summary>
public sealed class DrawersAndSpinBoxTests() : WorldTest(SeanceRun.Options)
{
    private SeanceRun run = null!;
    private SeanceStory story = null!;

    /// <summary>
    /// Looks the item up by name on each call, so the same call works before and after a reload.
    /// </summary>
    private Seance_Desk Desk => run.Find<Seance_Component>("Seance").ExposedVariables!.Desk;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    /// <summary>
    /// Taps, allows 0.3 seconds for the message, then compares it; a null message means that none
    /// may be showing. A message that did appear is dismissed, so that it is not still up at the
    /// next touch.
    /// </summary>
    private void TouchAndExpectMessage(string name, string? message)
    {
        run.Tap(run.Object(name));
        Tw.StepSeconds(0.3f);
        Assert.Equal(message, run.Message);
        if (message is not null) run.DismissMessage();
    }

    /// <summary>
    /// True opens the spin box's lock before the drawers' combination frees the ball, false after
    /// it; the argument also decides which checkpoint each half is expected to reach.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spin_box_slides_out_when_both_its_lock_and_its_ball_are_free_whichever_comes_second_and_gives_up_its_card(bool lockFirst)
    {
        story = SeanceStory.NewGame(Tw);
        run = story.Run;
        story.CameraToTheDesk();
        Tw.Step("before their lock opens, a touched drawer says the drawers are locked; so does the photo drawer", () =>
        {
            story.Reach("DrawersFace");
            TouchAndExpectMessage("Seance_Desk_Drawer01", "LOCKED_DRAWERS_MESSAGE");
            story.Reach("DeskLetterFace");
            TouchAndExpectMessage("Seance_Desk_Drawer02 1", "LOCKED_DRAWERS_MESSAGE");
        });
        story.TakeTheDeskKey();
        story.ShapeTheKey(SeanceStory.KeyFit.Drawers);
        story.OpenTheDrawerLock();
        Tw.Step("the drawer lock wakes the middle drawer and leaves the photo drawer, a second object, locked", () =>
        {
            Assert.True(Item("Seance_Desk_Drawer02").IsActive());
            // The two names differ only by the trailing \" 1\": the plain one is the middle drawer
            // of the combination, the other the photo drawer, which must not wake along with it.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, Item("Seance_Desk_Drawer02 1").PuzzleState);
            Assert.True(Item("Drawers_Node").IsActive());
            Assert.All(new[] { "BooksFace", "LegFace" }, f => Assert.True(run.Find<Face>(f).HintAvailable));
            Assert.True(Item("Seance_Desk_Code_Slider").HintAvailable);
        });

        if (lockFirst)
        {
            story.ShapeTheKey(SeanceStory.KeyFit.SpinBox);
            story.OpenTheSpinBoxLock("SEA_SpinboxUnlocked");
            // First half of the two-condition rule: the lock is open but the ball is not free, so
            // the box must still be asleep.
            Tw.Step("with only the lock open the box stays in", () => Assert.False(Item("Seance_Spin_Box01").IsActive()));
        }

        var journal = run.Journal;
        var mark = journal.Mark();
        // Taken before the pull, so that the check afterwards asks for exactly one more play,
        // whatever the node sounded earlier.
        var drawersSounds = run.Sounds("Drawers_Node");
        Tw.Step("the combination pulled: at once the drawers go and their sliders stop, the bulb face opens and the drawers sound, input held", () =>
        {
            story.Reach("DrawersFace");
            // Each drawer is pulled by its own amount along x: 0.1 for the first, 0.2 for the
            // second, 0.3 for the third. Together these make up the combination.
            for (var i = 1; i <= 3; i++) run.SlideBy(run.Object($"Seance_Desk_Drawer0{i}"), new Vector3(0.1f * i, 0f, 0f));
            Tw.Until("the combination is solved", () => Item("Drawers_Node").IsSolved(), 3f);
            // These checks follow the solve directly, with no waiting, because they concern what
            // happens at once; the effects of the cutscene are checked only after its checkpoint.
            Assert.True(Item("Seance_Desk_Drawer02 1").IsHidden());
            Assert.All(new[] { "Seance_Desk_Drawer01", "Seance_Desk_Drawer02 1", "Seance_Desk_Drawer03" },
                d => Assert.False(run.Find<PuzzleItemNotchedSlider>(d).Enabled));
            Assert.False(run.Find<Face>("BulbPickupFace").Locked);
            Assert.Equal(drawersSounds + 1, run.Sounds("Drawers_Node"));
            Assert.True(run.Controller.InputBlockCount > 0);
            // The clue hints are still offered at this moment and are withdrawn only by the time
            // the cutscene's checkpoint is reached, which the next step checks.
            Assert.True(run.Find<Face>("BooksFace").HintAvailable);
        });
        story.AwaitCheckpoint("SEA_DrawerPuzzleComplete");
        Tw.Step("after the drawers' cutscene: on the bulb, the drawers' face locked, the clue hints withdrawn", () =>
        {
            Assert.Equal("BulbPickupFace", run.Controller.CurrentFace?.Name);
            Assert.True(run.Find<Face>("DrawersFace").Locked);
            Assert.True(Item("Seance_Camera_BulbPickup").IsActive());
            Assert.All(new[] { "BooksFace", "LegFace" }, f => Assert.False(run.Find<Face>(f).HintAvailable));
            Assert.False(Item("Seance_Desk_Code_Slider").HintAvailable);
            Assert.Contains("focus BulbPickupFace", journal.Since(mark));
        });

        Tw.Step("the bulb clicked: the desk face locks while its message shows", () =>
        {
            run.Tap(run.Object("Seance_Camera_BulbPickup"));
            // The HUD is searched for with inactive objects included, so Single finds it before
            // the message has switched it on as well as after.
            Tw.Until("the bulb's message shows", () => Tw.World.FindObjectsOfType<FoundInventoryHud>(includeInactive: true).Single().IsShowing, 3f);
            Assert.True(run.Find<Face>("DeskFace").Locked);
        });
        Tw.Step("the message closed: the drawers pushed back, the camera's bulb receiver awake, the spin-box lock's hint offered", () =>
        {
            // The pattern fails on a missing HUD, a hidden one and one whose timer is still
            // running, so the tap comes only once the message can be closed by it.
            Tw.Until("the message takes a click", () => Tw.World.FindObjectOfType<FoundInventoryHud>() is { IsShowing: true, TapToContinueTimer: <= 0f }, 5f);
            Tw.Tap(new Vector2(512f, 384f), pointer: PointerKind.Mouse);
            // Releasing the ball is the second condition when the lock was opened first, so the
            // box is activated; otherwise only the release itself is recorded.
            story.AwaitCheckpoint(lockFirst ? "SEA_SpinboxActivated" : "SEA_SpinboxBallReleased");
            Assert.False(run.Find<Face>("DeskFace").Locked);
            Assert.True(run.Find<Face>("BulbPickupFace").Locked);
            Assert.Equal("SpinBoxFace", run.Controller.CurrentFace?.Name);
            Assert.True(Item("Seance_Camera_BulbPlaced").IsActive());
            Assert.True(Item("Seance_Desk_Door01").HintAvailable);
            Assert.True(Desk.Spinbox_ball_released);
            Assert.Equal(1, run.Sounds("Seance_Camera_BulbPickup"));
        });
        if (!lockFirst)
        {
            // The mirror of the earlier check: the ball is free but the lock is shut, and the box
            // must not move. Opening the lock then completes the pair, hence the activated
            // checkpoint.
            Tw.Step("with only the ball free the box stays in", () => Assert.False(Item("Seance_Spin_Box01").IsActive()));
            story.ShapeTheKey(SeanceStory.KeyFit.SpinBox);
            story.OpenTheSpinBoxLock("SEA_SpinboxActivated");
        }
        Tw.Step("the box slid out: its three parts awake", () =>
        {
            Assert.All(new[] { "Seance_Spin_Box01", "Seance_Spin_Box02", "Seance_Spin_Box03" }, b => Assert.True(Item(b).IsActive()));
            // The box has moved by its slide to -0.3 on local z; the same number is expected again
            // after the reload.
            Assert.Equal(-0.3f, run.Object("Seance_Spin_Box01").Transform.LocalPosition.z, 3);
            Assert.Equal(1, run.Sounds("Seance_Spin_Box01"));
        });

        story.SolveTheSpinBox();
        Tw.Step("the box solved: its blocks go, the drawer face shows the open drawer, the card is free and the drawer's hint withdrawn", () =>
        {
            Assert.True(Item("Seance_Spin_Box02").IsHidden() && Item("Seance_Spin_Box03").IsHidden());
            Assert.True(Item("Seance_Spin_Box01").IsSolved());
            Assert.True(run.Find<Face>("SpinBoxFace").Locked);
            Assert.Equal("SpinBoxDrawFace", run.Controller.CurrentFace?.Name);
            Assert.True(Item("Seance_Tarot_Stars_Pickup").IsActive());
            Assert.False(Item("Seance_Spin_BoxDrawer").HintAvailable);
            // The drawer's front stands at -0.1 while open. After the reload it is expected at 0,
            // unlike the box itself, whose position is restored.
            Assert.Equal(-0.1f, run.Object("Seance_Spin_BoxDrawer").Transform.Find("Front")!.LocalPosition.z, 3);
            Assert.Equal(1, run.Sounds("Seance_Tarot_Stars_Pickup"));
        });
        story.TakeThePhotoFromItsDrawer();
        Tw.Step("the photo drawer gave the photograph and the letter; the photo's hint goes when it is taken", () =>
        {
            Assert.True(Item("SEALetter_InGameAS001").IsActive());
            Assert.False(Item("AS_photo_Pickup").HintAvailable);
            Assert.True(run.Holds("AS_photo_Pickup"));
            run.AssertQuiet();
        });

        // Counted before the reload, so that restoring the state is shown to reach no checkpoint a
        // second time.
        var reached = run.Checkpoints.Count;
        Tw.Step("a reload: the slid-out box is restored by its saver, the opened box drawer, never recorded, is shut again", () =>
        {
            run.Reload();
            Tw.StepSeconds(0.5f);
            Assert.Equal(-0.3f, run.Object("Seance_Spin_Box01").Transform.LocalPosition.z, 3);
            Assert.Equal(0f, run.Object("Seance_Spin_BoxDrawer").Transform.Find("Front")!.LocalPosition.z, 3);
            // The card stays available although the drawer that held it is drawn shut again, so
            // the reload does not take away what the player had won.
            Assert.True(Item("Seance_Tarot_Stars_Pickup").IsActive());
            Assert.True(Desk.Spinbox_unlocked && Desk.Spinbox_ball_released && Desk.DrawersUnlocked);
            Assert.Equal(reached, run.Checkpoints.Count);
            run.AssertQuiet();
        });
    }

    [Fact]
    public void Without_its_unlock_cutscene_the_turned_spin_box_key_says_so_once_holds_no_input_and_the_bulb_still_slides_the_box_out()
    {
        // The cutscene is renamed while the scene is being built, so the lookup by its usual name
        // finds nothing when the key is turned.
        story = SeanceStory.NewGame(Tw, b => TestWorld.ObjectAt(b, "/Cutscene_UnlockSpinbox").Name = "Cutscene_Mislaid");
        run = story.Run;
        story.CameraToTheDesk();
        story.TakeTheDeskKey();
        story.ShapeTheKey(SeanceStory.KeyFit.SpinBox);
        Tw.Step("the key turned in the spin box's lock: the key is back, the missing cutscene is named once, and nothing waits", () =>
        {
            story.Reach("SpinBoxLockFace");
            // The lock is worked step by step: the key is dropped, must be standing in the lock
            // before it can be turned, and is then turned 100 degrees. A plain second of waiting
            // follows, in which anything left hanging would show.
            run.DropFromStrip("Seance_Desk_Key_Pickup", run.Object("Seance_Desk_Door01"));
            Tw.Until("the key stands in the lock", () => Item("Seance_Desk_Key02_Placed").IsActive(), 5f);
            run.Circle(run.Object("Seance_Desk_Key02_Placed"), 100f);
            Tw.StepSeconds(1f);
            Assert.True(Desk.Spinbox_unlocked);
            Assert.True(run.Holds("Seance_Desk_Key_Pickup"));
            // The list must hold exactly this one warning, so silence fails and so does a repeated
            // line.
            Assert.Equal(["TriggerCutsceneAction - Failed - null element."], Tw.Warnings.Where(w => w.StartsWith("TriggerCutscene", StringComparison.Ordinal)));
            // With the cutscene present this face ends up locked; without it the face stays open,
            // while the flag is still set and the key still comes back.
            Assert.False(run.Find<Face>("SpinBoxLockFace").Locked);
            run.AssertQuiet();
        });
        story.ShapeTheKey(SeanceStory.KeyFit.Drawers);
        story.OpenTheDrawerLock();
        story.SolveTheDrawers();
        // The lock's flag was set without the cutscene, so taking the bulb meets the second
        // condition and the activated checkpoint is the one to await.
        story.TakeTheBulb("SEA_SpinboxActivated");
        Tw.Step("the box slid out all the same", () =>
        {
            Assert.True(Item("Seance_Spin_Box01").IsActive());
            run.AssertQuiet();
        });
    }
}
