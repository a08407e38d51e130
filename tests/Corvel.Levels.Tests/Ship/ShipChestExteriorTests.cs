/*
 * Drives the chest's outside through simulated input and compares what each step causes with an
 * ordered list of journal lines. PlayTheFirstSection must run before anything else in a test,
 * since it fills the run and play fields that the other helpers read. Expect then takes an action
 * and the lines it should cause, while plain asserts cover flags and hints the list does not show.
 * The steps build on one another: each opens, wakes or hands over what a later one touches, so
 * they cannot be reordered freely. The theory replays the start in two orders to check one shared
 * hint.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;
using static Corvel.Levels.Tests.Ship.MiniShipFirstSectionTests;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The chest exterior, played after the first section on a new game: each trigger's chain against its journal,
/// the hand-offs with the first section, and the root's chain on to the chest's lock.
/// </summary>
public sealed class ShipChestExteriorTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// Ends in a slash so that a child's path can be appended directly; paths outside the chest's
    /// exterior are written out in full.
    /// </summary>
    private const string C = "/ChestExterior/";
    /// <summary>
    /// The name under which this section's flags are looked up in the saved slot; the first
    /// section's flags are saved under another.
    /// </summary>
    private const string Owner = "logic_ShipChestExterior_ShipChestExterior_2";

    /// <summary>
    /// Unset until PlayTheFirstSection runs. xUnit builds a new instance for each test case, so no
    /// run carries over from one to the next.
    /// </summary>
    private ShipRun run = null!;
    private ShipPlay play = null!;

    private PuzzleItemBase Item(string path) => run.Find<PuzzleItemBase>(C + path);

    /// <summary>
    /// Looked up again at each read, outside the exterior's path, because the face belongs to the
    /// key's viewer.
    /// </summary>
    private Face KeyCodeFace => run.Find<Face>("/Ship_Section2Key_Viewer/ShipChestKeyInventoryCamController");

    /// <summary>A new game played through the first section; the section-2 key picked up first when <paramref name="keyFirst"/>.</summary>
    private void PlayTheFirstSection(bool keyFirst)
    {
        run = ShipRun.Start(Tw, newGame: true);
        play = new ShipPlay(run);
        play.WaitSettled();
        PlayToTheReceiver(run, play);
        PlayToTheSidePanel(run, play);
        // Has to come before the light slider, which starts the chest's opening: this way the key
        // is already held when the exterior begins.
        if (keyFirst) play.PickUp(M + "ShipSideFace/Ship_Section2Key");
        PlayTheLightSlider(run, play, ChestOpening);
        // Nothing may still be running here, or its late lines could fall into the first Expect of
        // the test.
        run.AssertQuiet();
    }

    /// <summary>
    /// Waits until the chain has settled, so a caller can read the hint straight afterwards.
    /// </summary>
    private void UncoverTheKeyhole()
    {
        play.Look(C + "ChestFrontKeyholeFace");
        play.Tap(C + "ChestFrontKeyholeFace/Ship_Chest_CoverL");
        play.Tap(C + "ChestFrontKeyholeFace/Ship_Chest_CoverR");
        play.WaitSettled();
    }

    /// <summary>
    /// One long run rather than many tests, because each trigger needs the state the one before it
    /// left.
    /// </summary>
    [Fact]
    public void The_chest_s_outside_plays_trigger_by_trigger_to_its_lid_and_the_root_begins_the_chest_s_lock()
    {
        PlayTheFirstSection(keyFirst: true);
        var chest = run.Chest;
        Assert.True(chest.LookedAtChest, "the medallion cutscene ended on the chest's face, whose first focus the section heard");
        Assert.True(chest.ChestKeyPickedUp);

        play.Look(C + "BeamFace");
        // Tapped outside the Expect: the combination is solved only with the right spinner, so the
        // whole chain belongs to that second tap.
        play.Tap(C + "BeamFace/Ship_Chest_BeamSpinnerL");
        // The first block 1 and block 0 are the half-second hold; the second pair encloses the
        // door animation. The handle wakes only after input is released.
        Expect(run, play, "the beam spinners solved: half a second held, the doors open, the tide handle woken, a save",
            () => play.Tap(C + "BeamFace/Ship_Chest_BeamSpinnerR"),
            "Ship_Chest_BeamSpinnerR solved", "Ship_Chest_BeamSpinnerCombo solved", "block 1", "block 0", "block 1",
            "Ship_Chest_Beam plays SHIP_Chest_Beam_DoorsOpen", "Ship_Chest_Beam still", "block 0", "Ship_TideHandle_Pickup Active", "save requested slot 0");
        Expect(run, play, "the tide handle picked up: its receiver's hint, the pillar code seen, a checkpoint",
            () => play.PickUp(C + "BeamFace/Ship_TideHandle_Pickup"),
            "Ship_TideHandle_Pickup Hidden", "Ship_TideHandle_Pickup solved", "Ship_TideHandle_Pickup hidden",
            "checkpoint SHIP_CHESTEXTERIOR_PILLARKEY_FOUND", "save requested slot 0");
        Assert.True(chest.LookedAtPillarCode);
        // The receiver sits in the water puzzle and no hint line is expected for it above, so its
        // flag is read directly.
        Assert.True(run.Find<PuzzleItemBase>("/ChestWaterPuzzle/ChestMap_RiddleBFace/Ship_TideHandle_Receiver").HintAvailable);

        play.Look(C + "ChestSideHandleFace");
        Expect(run, play, "the first handle swaps for the second and wakes the side key, a save",
            () => play.Tap(C + "ChestSideHandleFace/Ship_Chest_HandleA1"),
            "Ship_Chest_HandleA1 solved", "Ship_Chest_HandleA1 hidden", "Ship_Chest_HandleA2 shown", "Ship_Chest_HandleA2 Active",
            "Ship_DKeyPickup Active", "save requested slot 0");
        // The handle combination needs both handles, and the second exists for the player only
        // once the first has been tapped.
        Expect(run, play, "the second handle opens the panel: the side key's hint, a checkpoint",
            () => play.Tap(C + "ChestSideHandleFace/Ship_Chest_HandleA2"),
            "Ship_Chest_HandleA2 solved", "Ship_Chest_Handle_Combo solved", "hint Ship_DKeyPickup",
            "checkpoint SHIP_CHESTEXTERIOR_SIDE_KEY_PANEL_OPENED", "save requested slot 0");
        Expect(run, play, "the side key picked up: its combination woken, the handles' hint withdrawn, a checkpoint",
            () => play.PickUp(C + "ChestSideHandleFace/Ship_DKeyPickup"),
            "Ship_DKeyPickup Hidden", "Ship_DKeyPickup solved", "hint Ship_Chest_Door", "Ship_DKeyPickup hidden", "Ship_DKey_Combo Active",
            "checkpoint SHIP_CHESTEXTERIOR_SIDE_KEY_PICKED_UP", "save requested slot 0");
        Assert.False(Item("Ship_Chest_Handle_Combo").HintAvailable);
        // The combination lives in the key's inventory view.
        play.Examine("Ship_DKeyPickup");
        Expect(run, play, "the side key's combination opens the key in its view, marks it open, a checkpoint",
            () => play.TapInViewer("/Ship_DKey_Viewer/Ship_DKey_Combo"),
            "Ship_DKey_Combo solved", "block 1", "Ship_DKey_Inventory plays SHIP_DKey_Inventory_Open", "Ship_DKey_Inventory still", "block 0",
            "Ship_DKeyPickup state open", "checkpoint SHIP_CHESTEXTERIOR_SIDE_KEY_INVENTORY_OPENED", "save requested slot 0");
        // Opening the key in its viewer is what makes the hint at its receiver in the lock
        // available.
        Assert.True(run.Find<PuzzleItemBase>("/ChestVirelle/VirelleKeyFace/Ship_Chest_DKeyReceiver").HintAvailable);
        play.Examine("Ship_DKeyPickup");

        // Records the first section's flag at the moment the event is raised, which a check made
        // after the tap could not tell apart from a flag set later.
        var uncoveredHeard = new List<bool>();
        chest.ChestFrontKeyUncovered += (_, _) => uncoveredHeard.Add(run.MiniShip.ChestFrontKeyUncovered);
        play.Look(C + "ChestFrontKeyholeFace");
        play.Tap(C + "ChestFrontKeyholeFace/Ship_Chest_CoverL");
        // Focus moves to ChestFrontKeyholeOpened and the old face is locked, so the steps below
        // use paths under the new face. The key code's hint is among the lines only because the
        // key was picked up before the covers came off.
        Expect(run, play, "the covers off: wheels and receiver woken, the camera set off, the old face locked, the checkpoint, two gates give hints",
            () => play.Tap(C + "ChestFrontKeyholeFace/Ship_Chest_CoverR"),
            "Ship_Chest_CoverR solved", "Ship_Chest_Cover_Combo solved", "Ship_Chest_SpinnerA Active", "Ship_Chest_SpinnerB Active",
            "Ship_Section2Key_Receiver Active", "Ship_Chest_Spinner_Combo Active", "ChestFrontKeyholeOpened unlocked", "block 1",
            "focus ChestFrontKeyholeOpened", "ChestFrontKeyholeFace locked", "hint Ship_Chest_Spinner_Combo",
            "checkpoint SHIP_CHESTEXTERIOR_FRONT_KEYHOLE_FOUND", "save requested slot 0", "hint ShipChestKeyInventoryCamController",
            "hint ChestLiftSideSymbolFace", "block 0");
        // A single true proves two things: the event was raised once, and the flag was already set
        // when the handler ran.
        Assert.Equal([true], uncoveredHeard);
        Assert.True(KeyCodeFace.HintAvailable);
        Expect(run, play, "the key examined: the viewer's face takes the focus, the code is seen, a save", () => play.Examine("Ship_Section2Key"),
            "focus ShipChestKeyInventoryCamController", "save requested slot 0");
        Assert.True(chest.LookedAtKeyCode);
        play.Examine("Ship_Section2Key");
        Assert.False(Item("Ship_Chest_BeamSpinnerCombo").HintAvailable);

        // Spinner B goes from 60 to 120 and back to 60 degrees while A stays at 60: good, bad,
        // then good again.
        const string Wheels = C + "ChestFrontKeyholeOpened/";
        play.Turn(Wheels + "Ship_Chest_SpinnerA", 60f);
        Expect(run, play, "the wheels right: the key is good, a save", () => play.Turn(Wheels + "Ship_Chest_SpinnerB", 60f),
            "Ship_Chest_SpinnerB solved", "Ship_Chest_Spinner_Combo solved", "Ship_Section2Key state Good", "save requested slot 0");
        Expect(run, play, "a wheel turned off: the key is bad, a save", () => play.Turn(Wheels + "Ship_Chest_SpinnerB", 60f),
            "Ship_Chest_SpinnerB unsolved", "Ship_Chest_Spinner_Combo unsolved", "Ship_Section2Key state Bad", "save requested slot 0");
        // The box is read and dismissed inside the action, so both of its animations fall within
        // the expected lines. No solved or save line is listed: a refused key changes no progress.
        Expect(run, play, "the bad key dropped on the receiver: the wrong-code message, the key kept", () =>
        {
            play.DragFromStrip("Ship_Section2Key", C + "ChestFrontKeyholeOpened/Ship_Section2Key_Receiver");
            Assert.Equal("SHIP_CHEST_CODEWHEELS_WRONG", run.Find<MessageBox>("/HUD UI Root (2D)/MessageBox").Text);
            play.DismissMessage();
        }, "AnimRoot plays MessageBoxAppear", "AnimRoot plays MessageBoxDisappear");
        Assert.Contains("Ship_Section2Key", run.Find<InventoryPanel>("/HUD UI Root (2D)/InventoryStrip").Items.Select(i => i.name));
        // Makes the key good again before the drop. The Good state was already checked above, so
        // this turn stands outside an Expect.
        play.Turn(Wheels + "Ship_Chest_SpinnerB", -60f);
        Expect(run, play, "the good key placed: wheels and receiver asleep, the placed key woken, three hints withdrawn, a save",
            () => play.DragFromStrip("Ship_Section2Key", C + "ChestFrontKeyholeOpened/Ship_Section2Key_Receiver"),
            "Ship_Section2Key_Placed shown", "Ship_Chest_SpinnerA Inactive",
            "Ship_Chest_SpinnerB Inactive", "Ship_Section2Key_Receiver Inactive", "Ship_Chest_Spinner_Combo Inactive",
            "Ship_Section2Key_Placed Active", "hint Ship_Chest_Cover_Combo", "save requested slot 0");
        // Both hints must be off, as the negation covers the whole or. Each was given earlier in
        // this test, so false here means withdrawn.
        Assert.False(KeyCodeFace.HintAvailable || Item("ChestFace/Ship_Chest_Door").HintAvailable);
        // The list holds no save line, which is how the opening is shown to be unsaved; the next
        // save comes from looking at the plaque.
        Expect(run, play, "the placed key turned: hidden, the camera to the lid, the lock shown, the lid woken, its unsaved opening",
            () => play.Tap(C + "ChestFrontKeyholeOpened/Ship_Section2Key_Placed"),
            "Ship_Section2Key_Placed solved", "Ship_Section2Key_Placed hidden", "block 1", "focus ChestOpenLidFace", "block 0",
            "Ship_Chest_MLock_Vis shown", "Ship_Chest_MLock shown", "Ship_ChestLid Active", "block 1", "Ship_Chest plays SHIP_Chest_Lid_Open",
            "Ship_Chest still", "block 0");

        Expect(run, play, "the plaque's face seen: its flag, a save", () => play.Look(C + "ChestLiftSideSymbolFace"),
            "save requested slot 0", "focus ChestLiftSideSymbolFace");
        // Read from the saved slot rather than the live section. The uncovered keyhole is stored
        // under the first section's name, although it is the chest that raises the event.
        Assert.Equal(true, run.SavedBool(Owner, "LookedAtPlaqueCode"));
        Assert.Equal(true, run.SavedBool(Owner, "ChestKeyPickedUp"));
        Assert.Equal(true, run.SavedBool("logic_Ship_MiniShipFirstSection_Ship_MiniShipFirstSection_0", "ChestFrontKeyUncovered"));

        play.Look(C + "ChestOpenLidFace");
        var random = run.Find<RandomClipPlayer>("/RandomAudio");
        // The first blocked stretch moves the camera to the top, the second is the mood's. The
        // lines from Ship_Chest_VirelleSubPuzzles_Combo on belong to the lock, so they show that
        // the root passed control on.
        Expect(run, play, "the lid opened: the camera to the top, then the mood, the clip level, End, and the chest's lock begun",
            () => play.Tap(C + "ChestOpenLidFace/Ship_ChestLid"),
            "Ship_ChestLid solved", "ChestOpenTopFace unlocked", "block 1", "focus ChestOpenTopFace", "block 0",
            "block 1", "block 0", "Ship_Chest_VirelleSubPuzzles_Combo Active", "VirelleGogglePanelAFace unlocked",
            "VirelleGogglePanelBFace unlocked", "VirelleGogglePanelCFaceButton unlocked", "VirelleGogglePanelDFace unlocked",
            "VirelleKeyFace unlocked", "Ship_Chest_Puz05Combo Active", "Ship_Chest_Hatch_01 Active", "Ship_Chest_Hatch_02 Active",
            "Ship_Chest_Puz03a Active", "Ship_Chest_Puz05b Active", "Ship_Chest_Puz05d Active", "Ship_Chest_Hatch_01Switch Active",
            "checkpoint SHIP_CHEST_LID_UNLOCKED", "save requested slot 0");
        // The clip level is not among the expected lines, so it is checked on the player itself.
        Assert.Equal(1, random.CurrentClipLevel);
        run.AssertQuiet();
    }

    /// <summary>
    /// The hint needs both facts. With the key first, uncovering the keyhole gives it at once;
    /// otherwise it stays off after uncovering and comes with the pickup.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_key_code_hint_comes_from_whichever_section_learns_last_that_the_key_is_held_and_the_keyhole_uncovered(bool keyFirst)
    {
        PlayTheFirstSection(keyFirst);
        UncoverTheKeyhole();
        Assert.True(run.MiniShip.ChestFrontKeyUncovered);
        Assert.Equal(keyFirst, KeyCodeFace.HintAvailable);
        if (!keyFirst)
        {
            // Uncovering the keyhole left the camera at the chest, so the ship's side has to be
            // looked at again before the key can be taken.
            play.Look(M + "ShipSideFace");
            play.PickUp(M + "ShipSideFace/Ship_Section2Key");
            play.WaitSettled();
            Assert.True(run.Chest.ChestKeyPickedUp);
            Assert.True(KeyCodeFace.HintAvailable);
        }
        // This overload counts matches of the given hash: the pickup's checkpoint must be there
        // exactly once in either order, whatever others were reached.
        Assert.Single(run.Slots.GetActiveSlot()!.CheckpointsReached, SlotManager.GetCheckpointHash("SHIP_MINISHIP_CHESTKEY_PICKEDUP"));
        run.AssertQuiet();
    }
}
