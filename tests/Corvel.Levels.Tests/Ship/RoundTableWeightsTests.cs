/*
 * Plays one long puzzle section twice, with the two free choices in its order taken differently,
 * and checks that both ways reach the same end. Start sets up the shared run, play and
 * checkJournal fields and must come before the other helpers. PlayToTheLastTwoWeights then carries
 * the section up to the last two placements, and each test makes those in its own order. Actions
 * go through Step, which compares the journal with the given list in the first test and ignores
 * the list in the second. Direct assertions on weights, flags, inventory and the drawer therefore
 * carry the second test.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;
using static Corvel.Levels.Tests.Ship.ShipTable;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The round table, played by hand after the miniature ship's second part on a new game: the weights picked up and
/// opened in the item viewer, the box's lids, drawer and four spin locks, the six weights on the scales, and the last
/// two in either order.
/// </summary>
public sealed class RoundTableWeightsTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// The key under which SavedBool looks up the section's saved flags. It has to match the owner
    /// name used in the save data exactly.
    /// </summary>
    private const string Owner = "logic_Ship_RoundTableWeights_Ship_RoundTableWeights_12";
    private const string Strip = "/HUD UI Root (2D)/InventoryStrip";

    /// <summary>
    /// Filled by Start, not by the constructor, hence the null-forgiving initialisers. A helper or
    /// property used before Start would fail on a null reference.
    /// </summary>
    private ShipRun run = null!;
    private ShipPlay play = null!;
    /// <summary>
    /// Decides whether the expected lists passed to Step mean anything. It is set once per test, by
    /// Start.
    /// </summary>
    private bool checkJournal;

    /// <summary>
    /// Looked up again at each use, like Drawer and Item below, so no reference is held across
    /// ContinueFromTheSlotFile.
    /// </summary>
    private Game.Scales Beam => run.Find<Game.Scales>(ScalesFace + "Ship_Scales_Beam");

    private PuzzleItemHingedDrawerHandle Drawer => run.Find<PuzzleItemHingedDrawerHandle>(Handle);

    private PuzzleItemBase Item(string path) => run.Find<PuzzleItemBase>(path);

    /// <summary>
    /// Matches by object name, not by the weight's title: the 1 kg weight, for example, is held as
    /// Ship_25_Top_Inventory.
    /// </summary>
    private bool Holds(string item) => run.Find<InventoryPanel>(Strip).Items.Any(i => i.name == item);

    /// <summary>
    /// Plays all that comes before the round table, without comparing journals for it here. The
    /// quiet check at the end makes sure the section begins from a run with no trouble left over.
    /// </summary>
    private void Start(bool journal)
    {
        checkJournal = journal;
        run = ShipRun.Start(Tw, newGame: true);
        play = new ShipPlay(run);
        PlayToTheSecondSection(run, play);
        PlayTheSecondSection(play);
        run.AssertQuiet();
    }

    /// <summary>
    /// A player's step; when the journal is checked, what its chains did is compared with the list. The save thread,
    /// which runs in real time, then finishes what the step asked of it, as it would before a player's next move.
    /// </summary>
    private void Step(string name, Action act, params string[] expected)
    {
        // With the journal on, a missing list means "nothing happens" and is enforced. With it
        // off, the same call just acts and waits for the game to settle, so an empty or wrong list
        // goes unnoticed and the assertion after the step has to do the checking.
        if (checkJournal) MiniShipFirstSectionTests.Expect(run, play, name, act, expected);
        else Tw.Step(name, () =>
        {
            act();
            play.WaitSettled();
        });
        // Waits on both paths. Without it, a step followed by ContinueFromTheSlotFile or SavedBool
        // could read a slot that is still being written.
        run.Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>What the chronometer's opening changes, in the same step as the section's end, before its checkpoint.</summary>
    private static readonly string[] ChronometerOpening =
    [
        "UnderBoxFace unlocked", "OrbitChronometerFace unlocked", "ChronometerUnlockLidFace unlocked", "ChronometerSideHiddenScrewdriverSliderFaceA unlocked",
        "ChronometerSideHiddenScrewdriverSliderFaceB unlocked", "ChronometerSideHiddenCogPanelFace unlocked", "WeightScalesFace locked", "OrbitWeightBoxFace locked",
        "PickupFirstWeightKeyLock locked", "WeightKeyDFace locked", "Ship_Anchor_Pickup Active", "Ship_Chrono_SliderA Active", "Ship_Chrono_SliderB Active",
        "Ship_Chrono_Spring_hidden Active", "Ship_Chronometer_SlideButton02 Active", "Ship_Chrono_Slider_Combo Active",
    ];

    /// <summary>
    /// Indexes count from 0 and object names from 1, so Disk(0) is "Ship_Weight_Disk_01_hidden".
    /// The index is also used for DiskLetters, which keeps a disk and its key face paired.
    /// </summary>
    private static string Disk(int index) => $"Ship_Weight_Disk_0{index + 1}_hidden";

    /// <summary>The disk picked up where it lies.</summary>
    private void PickUpTheDisk(int index, string face, params string[] expected)
    {
        // The disk with index 2 lies inside the drawer, so its path runs through
        // Ship_Weight_Drawer under Panel. The others sit directly under the face passed in: index
        // 1 with PickupAWeightFace ends in "PickupAWeightFace/Ship_Weight_Disk_02_hidden".
        var path = index == 2 ? Panel + "Ship_Weight_Drawer/" + Disk(index) : $"{T}{face}/{Disk(index)}";
        play.Look(T + face);
        Step($"disk {DiskLetters[index]} picked up: its receiver's hint, a save", () => play.PickUp(path), expected);
    }

    /// <summary>The held disk dropped on its receiver on its key's face, and its spin lock opened.</summary>
    private void PlaceTheDiskAndOpenItsLock(int index, string[] placed, string[] opened)
    {
        // The letter names the key face and the number names the disk and receiver. Both come from
        // the one index, so they cannot drift apart.
        var letter = DiskLetters[index];
        play.Look($"{T}WeightKey{letter}Face");
        Step($"disk {letter} placed: shown, its receiver solved and gone, its spin lock woken, a save",
            () => play.DragFromStrip(Disk(index), $"{T}WeightKey{letter}Face/Ship_Weight_Disk_0{index + 1}_placed_receiver"), placed);
        // Has to follow the placement directly: that step wakes the spin lock and leaves the view
        // on the key's face, and there is no Look in between.
        Step($"spin lock {letter} opened: the disk turns, the camera to its weight, the base opens, the weight rises and wakes, a checkpoint",
            () => OpenTheSpinLock(run, play, index), opened);
    }

    /// <summary>
    /// What opening a disk's spin lock gives: its pieces through the core, the lock solved, then its chain, the disk's
    /// solve animation, the camera to the weight's face, the base's animation, the weight's rise, what wakes and the checkpoint.
    /// </summary>
    private static string[] LockOpened(int index, string face, string baseClip, string baseObject, string raiseClip, string weight, string[] woken,
        string checkpoint)
    {
        // The four locks share one naming pattern, so index 0 gives Ship_Weight_Disk_01_SpinLock
        // and Ship_Weight_Disk_01_placed. What differs irregularly between them, such as clip
        // names and the animated base object, comes in as parameters.
        var l = $"Ship_Weight_Disk_0{index + 1}_SpinLock";
        var placed = $"Ship_Weight_Disk_0{index + 1}_placed";
        // The first three lines are the lock's own pieces; the chain begins at "block 1". The
        // woken entries are spread in after the last "block 0" and before the checkpoint, so what
        // the lock wakes is already awake when the save is requested.
        return
        [
            $"{l}_FittingMiddle solved", $"{l}_FittingInCore shown", $"{l}_FittingMiddle hidden", $"{l}_FittingMiddle Hidden", $"{l}_FittingExit Inactive",
            $"{l}_FittingInCore hidden", $"{l}_FittingExit shown", $"{l}_FittingExit Active", $"{l}_Blocker solved", $"{l}_FittingExit solved",
            $"{l}_Blocker Inactive", $"{l}_FittingExit Inactive", $"{l}_NonFitting Active", $"{l} solved", $"{l}_NonFitting solved",
            "block 1", $"{placed} plays SHIP_Chest_WeightDisk_{DiskLetters[index]}_Solve", $"{l} Inactive", $"{l}_NonFitting Inactive", $"{placed} still",
            "block 0", "block 1", "focus " + face, "block 0", "block 1", $"{baseObject} plays {baseClip}", $"{baseObject} still", "block 0",
            "block 1", $"{weight} plays {raiseClip}", $"{weight} still", "block 0", .. woken, "checkpoint " + checkpoint, "save requested slot 0",
        ];
    }

    /// <summary>The weight dropped from the strip on its receiver by the scales.</summary>
    private void PlaceOnTheScales(string item, string receiver, string step, params string[] expected)
    {
        // Looks at the scales before each drop, because the chains in between leave the view on
        // other faces, such as a weight's pick-up face.
        play.Look(ScalesFace[..^1]);
        Step(step, () => play.DragFromStrip(item, ScalesFace + receiver), expected);
    }

    /// <summary>From the round table's beginning to the 25 kg weight opened, with the 15 kg weight opened before or after the drawer's disk.</summary>
    private void PlayToTheLastTwoWeights(bool fifteenBeforeDrawerDisk)
    {
        play.Look(ScalesFace[..^1]);
        // The message is read while its box is open and then dismissed within the same step. The
        // list needs both, since it ends with MessageBoxDisappear.
        Step("the scales touched: their message", () =>
        {
            play.Tap(ScalesFace + "Ship_Scales_Touch");
            Assert.Equal("SHIP_WEIGHT_BOX_SCALES_TOUCH", run.Find<MessageBox>("/HUD UI Root (2D)/MessageBox").Text);
            play.DismissMessage();
        },
            "Ship_Scales_Touch solved", "AnimRoot plays MessageBoxAppear", "AnimRoot plays MessageBoxDisappear");
        play.Look(T + "WeightPickupFace");
        Step("the 10 kg weight picked up: its face locked, its receiver's hint, a checkpoint", () => play.PickUp(T + "WeightPickupFace/Ship_10_Pickup"),
            "Ship_10_Pickup Hidden", "Ship_10_Pickup solved", "Ship_10_Pickup hidden", "WeightPickupFace locked", "hint Ship_10_PlacedReceiver",
            "checkpoint SHIP_WEIGHTS_10KG_WEIGHT_PICKEDUP", "save requested slot 0");
        // The number on the pan is not the weight's title: the 10 kg weight counts as 8. These pan
        // values matter at the end, where both sides must add up to 36.
        PlaceOnTheScales("Ship_10_Pickup", "Ship_10_PlacedReceiver",
            "the 10 kg weight placed: 8 on the left, its slide, the box's lid unlatched, the lids woken, the receiver solved, a checkpoint",
            "Ship_10_Placed shown", "block 1", "focus WeightScalesCutsceneFaceLeft", "block 0", "block 1", "Ship_Slide01 plays SHIP_Slide01_SlideA",
            "Ship_Slide01 still", "block 0", "block 1", "focus OrbitWeightBoxFace", "block 0", "block 1",
            "Ship_Weight_LidB plays SHIP_Weight_LidB_Unlatch", "Ship_Weight_LidB still", "block 0", "Ship_Weight_LidA Active",
            "Ship_Weight_LidB Active", "Ship_Weight_Lid_OpenCombo Active", "WeightBoxLidOpenCombo Active", "hint Ship_Weight_Lid_OpenCombo",
            "Ship_10_PlacedReceiver solved", "checkpoint SHIP_WEIGHTS_10KG_WEIGHT_PLACED", "save requested slot 0");
        // One lid alone solves just itself. The combination needs both, so the whole opening chain
        // hangs on the second lid in the next step.
        Step("the right lid opened: no chain", () => play.Tap(Box + "Ship_Weight_LidB"),
            "Ship_Weight_LidB solved");
        // The lids are hidden and their faces locked as soon as both are open, so they cannot be
        // shut again. The first disk and the drawer handle wake during the panel's slide, between
        // its "plays" and "still" entries.
        Step("the left lid opened: the hidden panel, the first disk and the drawer woken; both open, the box opens and the disc panel slides",
            () => play.Tap(Box + "Ship_Weight_LidA"),
            "Ship_Weight_LidA solved", "Ship_Weight_Lid_OpenCombo solved", "PickupAWeightFace unlocked", "PickupBWeightFace unlocked",
            "PickupCWeightFace unlocked", "PickupDWeightFace unlocked", "WeightKeyAFace unlocked", "Ship_Weight_Disk_01_placed_receiver Active",
            "Ship_Weight_LidA Hidden", "Ship_Weight_LidB Hidden", "WeightBoxOpenFace locked", "PickupFirstWeightKeyLockWhenOpeningLid locked",
            "hint Ship_10_PlacedReceiver", "block 1", "Ship_Weight_DiscPanel_01 plays SHIP_WeightDiscPanel01_SlideRight",
            "WeightBoxLeftHiddenPanelFace unlocked", "PickupFirstWeightKeyLock unlocked", "Ship_Weight_Disk_01_hidden Active",
            "Ship_Weight_LidA_PanelHandle Active", "Ship_Weight_DiscPanel_01 still", "block 0", "checkpoint SHIP_WEIGHTS_10KG_WEIGHT_BOX_LID_OPENED",
            "save requested slot 0");

        PickUpTheDisk(0, "WeightBoxLeftHiddenPanelFace",
            "Ship_Weight_Disk_01_hidden Hidden", "Ship_Weight_Disk_01_hidden solved", "Ship_Weight_Disk_01_hidden hidden",
            "hint Ship_Weight_Disk_01_placed_receiver", "save requested slot 0");
        // In the placement list the spin lock's FittingMiddle piece becomes active after the save
        // request, not before it. The same order holds for all four disks.
        PlaceTheDiskAndOpenItsLock(0,
            [
                "Ship_Weight_Disk_01_placed shown", "Ship_Weight_Disk_01_placed_receiver solved", "Ship_Weight_Disk_01_placed_receiver Hidden",
                "hint Ship_10_PlacedReceiver", "Ship_Weight_Disk_01_SpinLock Active", "save requested slot 0",
                "Ship_Weight_Disk_01_SpinLock_FittingMiddle Active"
            ],
            LockOpened(0, "PickupAWeightFace", "SHIP_Weight_Base_Lid_Open", "Ship_Weight_Base_Lid", "SHIP_RoundTable_75WeightRaise", "Ship_7.5_Pickup",
            ["Ship_7.5_Pickup Active", "Ship_Weight_Disk_02_hidden Active"], "SHIP_WEIGHTS_DISCA_SOLVED"));
        // No Look is needed, because lock A's chain has already moved the camera to
        // PickupAWeightFace.
        Step("the 7.5 kg weight picked up: its face locked, its receiver's hint, a checkpoint", () => play.PickUp(T + "PickupAWeightFace/Ship_7.5_Pickup"),
            "Ship_7.5_Pickup Hidden", "Ship_7.5_Pickup solved", "Ship_7.5_Pickup hidden", "7.5WeightPickupFace locked",
            "hint Ship_7.5_PlacedReceiver", "checkpoint SHIP_WEIGHTS_7.5KG_WEIGHT_PICKEDUP", "save requested slot 0");
        // Locking key face A and unlocking B is what keeps the disks in order: the second disk is
        // already awake, but its receiver and its key face open just now, with the 7.5 kg weight
        // on the scales.
        PlaceOnTheScales("Ship_7.5_Pickup", "Ship_7.5_PlacedReceiver",
            "the 7.5 kg weight placed: 7 on the right, its slide, the receiver solved, the panel slides back, the second receiver woken, the keys swapped",
            "Ship_7.5_Placed shown", "block 1", "focus WeightScalesCutsceneFaceRight", "block 0", "block 1",
            "Ship_Slide02 plays SHIP_Slide02_SlideA", "Ship_Slide02 still", "block 0", "block 1", "focus OrbitWeightBoxFace", "block 0",
            "Ship_7.5_PlacedReceiver solved", "block 1", "Ship_Weight_DiscPanel_01 plays SHIP_Weight_Disc_Panel_01_SlideLeft",
            "Ship_Weight_DiscPanel_01 still", "block 0", "Ship_Weight_Disk_02_placed_receiver Active", "WeightKeyAFace locked",
            "WeightKeyBFace unlocked", "checkpoint SHIP_WEIGHTS_7.5KG_WEIGHT_PLACED", "save requested slot 0");

        PickUpTheDisk(1, "PickupAWeightFace",
            "Ship_Weight_Disk_02_hidden Hidden", "Ship_Weight_Disk_02_hidden solved", "Ship_Weight_Disk_02_hidden hidden",
            "hint Ship_Weight_Disk_02_placed_receiver", "save requested slot 0");
        // Besides the 15 kg weight, this lock wakes the two square spinners that hold the drawer,
        // so the drawer puzzle cannot be solved earlier.
        PlaceTheDiskAndOpenItsLock(1,
            [
                "Ship_Weight_Disk_02_placed shown", "Ship_Weight_Disk_02_placed_receiver solved", "Ship_Weight_Disk_02_placed_receiver Hidden",
                "hint Ship_7.5_PlacedReceiver", "Ship_Weight_Disk_02_SpinLock Active", "save requested slot 0",
                "Ship_Weight_Disk_02_SpinLock_FittingMiddle Active"
            ],
            LockOpened(1, "PickupBWeightFace", "SHIP_Weight_Base_Weight2Open", "Ship_Weight_Base", "SHIP_15_Weight_Raise", "Ship_15_Pickup",
            ["Ship_Weight_LidB_SquareSpinner01 Active", "Ship_Weight_LidB_SquareSpinner02 Active", "Ship_Weight_LidB_SquareSpinnersCombo Active",
                "Ship_15_Pickup Active"], "SHIP_WEIGHTS_DISKB_SOLVED"));
        Step("the 15 kg weight picked up: its spin top woken, its face locked, a checkpoint", () => play.PickUp(T + "PickupBWeightFace/Ship_15_Pickup"),
            "Ship_15_Pickup Hidden", "Ship_15_Pickup solved", "Ship_15_Pickup hidden", "Ship_15_Pickup_SpinTop_Inventory Active",
            "15WeightPickupFace locked", "checkpoint SHIP_WEIGHTS_15KG_WEIGHT_PICKEDUP", "save requested slot 0");
        // The receiver has been active since the round table appeared, so the refusal comes from
        // the weight's unopened state. The item must stay in the strip, which the next line checks
        // in both tests.
        PlaceOnTheScales("Ship_15_Pickup", "Ship_15_Placed_Receiver", "the 15 kg weight dropped before it is opened: the wrong state, nothing");
        Assert.True(Holds("Ship_15_Pickup"));

        // A local function because the same action is played at one of two points. Its list
        // includes the drawer's hint, which fits the order where the disk is still in the drawer;
        // that is the order used with the journal checked. The other order runs with the list
        // ignored.
        void OpenTheFifteen() => Step("the 15 kg weight opened in the viewer: its opening, its state, its receiver's hint, the drawer's hint while the disk is in it, a save", () =>
        {
            // Examine works as a toggle here: the first call opens the viewer and the second,
            // after the opening has settled, closes it. The list shows this as the focus moving to
            // the viewer's rig and back to WeightScalesFace.
            play.Examine("Ship_15_Pickup");
            play.TapInViewer("/Ship_15_Viewer/Ship_15_Pickup_SpinTop_Inventory");
            play.WaitSettled();
            play.Examine("Ship_15_Pickup");
        },
            "focus Ship_15_Viewer Rig", "Ship_15_Pickup_SpinTop_Inventory solved", "block 1",
            "Ship_15_Inventory plays SHIP_15_Weight_Inventory_Open", "Ship_15_Inventory still", "block 0", "Ship_15_Pickup state Open",
            "hint Ship_15_Placed_Receiver", "hint Ship_Weight_LidA_PanelHandle", "save requested slot 0", "focus WeightScalesFace");
        if (fifteenBeforeDrawerDisk)
        {
            OpenTheFifteen();
            Assert.True(Item(Handle).HintAvailable);
        }

        play.Look(Panel[..^1]);
        // The same pull of 0.9 is repeated after the spinners are right, so the two steps differ
        // just in whether the drawer is released. Here it must not move at all.
        Step("the drawer pulled while its spinners are wrong: it stays shut", () => PullTheDrawer(run, play, 0.9f));
        Assert.Equal(0f, Drawer.TotalLinearMovement);
        // Each spinner is right after a turn of 60. The combination is solved by the second one,
        // and a single save covers both turns.
        Step("both square spinners right: the drawer may move, a save", () =>
        {
            play.Turn(Panel + "Ship_Weight_LidB_SquareSpinner01", 60f);
            play.Turn(Panel + "Ship_Weight_LidB_SquareSpinner02", 60f);
        },
            "Ship_Weight_LidB_SquareSpinner01 solved", "Ship_Weight_LidB_SquareSpinner02 solved", "Ship_Weight_LidB_SquareSpinnersCombo solved",
            "save requested slot 0");
        // Moveable does not yet mean solved: the drawer is released now, but is solved by the pull
        // further down.
        Assert.True(Drawer.DrawerMoveable);
        // A further 60 leaves this spinner 120 from where it began, which undoes the combination
        // although the other one is still right. The turn of -60 in the next step brings it back
        // to 60 and releases the drawer again.
        Step("a spinner turned off again: the drawer may not move, a save", () => play.Turn(Panel + "Ship_Weight_LidB_SquareSpinner02", 60f),
            "Ship_Weight_LidB_SquareSpinner02 unsolved", "Ship_Weight_LidB_SquareSpinnersCombo unsolved", "save requested slot 0");
        Assert.False(Drawer.DrawerMoveable);
        Step("the spinner turned back: the drawer may move again, a save", () => play.Turn(Panel + "Ship_Weight_LidB_SquareSpinner02", -60f),
            "Ship_Weight_LidB_SquareSpinner02 solved", "Ship_Weight_LidB_SquareSpinnersCombo solved", "save requested slot 0");
        // Once the drawer is open the spinners are hidden, so it can no longer be locked by
        // turning them. Its disk wakes here and not before.
        Step("the drawer pulled open: the spinners put away, the drawer's disk woken, a save", () => PullTheDrawer(run, play, 0.9f),
            "Ship_Weight_LidA_PanelHandle solved", "Ship_Weight_LidB_SquareSpinner01 Hidden", "Ship_Weight_LidB_SquareSpinner02 Hidden",
            "Ship_Weight_LidB_SquareSpinnersCombo Hidden", "Ship_Weight_Disk_03_hidden Active", "save requested slot 0");
        Assert.True(Drawer.IsSolved());

        // Reloads between opening the drawer and taking its disk. The drawer must stay open and
        // free although the spinners that released it are hidden, and the disk must still count as
        // not taken.
        play.ContinueFromTheSlotFile();
        Assert.True(Drawer.DrawerMoveable && Drawer.IsSolved());
        Assert.False(run.Root.RoundTableWeights.DrawDiscPickedUp);
        // The hint shows after the reload exactly when the 15 kg weight was opened before it, so
        // the parameter itself is the expected value.
        Assert.Equal(fifteenBeforeDrawerDisk, Item(Handle).HintAvailable);

        PickUpTheDisk(2, "WeightBoxLeftHiddenPanelFace",
            "Ship_Weight_Disk_03_hidden Hidden", "Ship_Weight_Disk_03_hidden solved", "Ship_Weight_Disk_03_hidden hidden",
            "hint Ship_15_Placed_Receiver", "save requested slot 0");
        Assert.True(run.Root.RoundTableWeights.DrawDiscPickedUp);
        // Taking the disk ends the drawer's hint. In the first order this turns it off; in the
        // second it was never on.
        Assert.False(Item(Handle).HintAvailable);
        if (!fifteenBeforeDrawerDisk)
        {
            OpenTheFifteen();
            // Opening the weight turns the drawer's hint on just while the disk is still inside.
            // With the disk gone, the hint must stay off, whichever came first.
            Assert.False(Item(Handle).HintAvailable);
        }
        // The same drop that was refused earlier now works, as the weight's state is Open. It
        // counts as 10 on the left, making 18 with the first weight, and moves the open key face
        // from B to C.
        PlaceOnTheScales("Ship_15_Pickup", "Ship_15_Placed_Receiver",
            "the opened 15 kg weight placed: 10 on the left, its slide, the third receiver woken, the second panel, the keys swapped, a checkpoint",
            "Ship_15_Placed shown", "block 1", "focus WeightScalesCutsceneFaceLeft", "block 0", "block 1", "Ship_Slide01 plays SHIP_Slide01_SlideB",
            "Ship_Slide01 still", "block 0", "Ship_Weight_Disk_03_placed_receiver Active", "hint Ship_Weight_Disk_03_placed_receiver", "block 1",
            "focus OrbitWeightBoxFace", "block 0", "block 1", "Ship_Weight_DiscPanel_02 plays SHIP_Weight_Disc_Panel_02_SlideLeft",
            "Ship_Weight_DiscPanel_02 still", "block 0", "WeightKeyBFace locked", "WeightKeyCFace unlocked", "Ship_15_Placed_Receiver solved",
            "checkpoint SHIP_WEIGHTS_15KG_WEIGHT_PLACED", "save requested slot 0");
        PlaceTheDiskAndOpenItsLock(2,
            [
                "Ship_Weight_Disk_03_placed shown", "Ship_Weight_Disk_03_placed_receiver solved", "Ship_Weight_Disk_03_placed_receiver Hidden",
                "hint Ship_15_Placed_Receiver", "Ship_Weight_Disk_03_SpinLock Active", "save requested slot 0",
                "Ship_Weight_Disk_03_SpinLock_FittingMiddle Active"
            ],
            LockOpened(2, "PickupCWeightFace", "SHIP_Weight_Base_Weight3Open", "Ship_Weight_Base", "SHIP_17.5_Weight_Raise", "Ship_17.5_Pickup",
            ["Ship_17.5_Pickup Active", "Ship_Weight_Ring Active"], "SHIP_WEIGHTS_DISKC_SOLVED"));

        play.Look(T + "PickupCWeightFace");
        Step("the 17.5 kg weight picked up: its key part and combination woken, a checkpoint", () => play.PickUp(T + "PickupCWeightFace/Ship_17.5_Pickup"),
            "Ship_17.5_Pickup Hidden", "Ship_17.5_Pickup solved", "Ship_17.5_Pickup hidden", "Ship_Weight_KeyPart04 Active",
            "Ship_17.5_Inventory_Combo Active", "Ship_17.5_Pickup_Slider01_Inventory Active", "Ship_17.5_Pickup_Slider02_Inventory Active",
            "Ship_17.5_Pickup_Slider03_Inventory Active", "Ship_17.5_Pickup_Slider04_Inventory Active",
            "checkpoint SHIP_WEIGHTS_17.5KG_WEIGHT_PICKEDUP", "save requested slot 0");
        // Opening this weight takes four sliders, which were woken by the pick-up. The fourth
        // entry pair is reversed: the combination is reported solved before Slider04, whose turn
        // completes it.
        Step("the 17.5 kg weight opened in the viewer: each slider turns down without holding the input and saves, the combination opens it", () =>
        {
            play.Examine("Ship_17.5_Pickup");
            for (var i = 1; i <= 4; i++)
            {
                play.TapInViewer($"/Ship_17.5_Viewer/Ship_17.5_Inventory_Combo/Ship_17.5_Pickup_Slider0{i}_Inventory");
                // Read straight after the tap, before time is stepped, to show that a turning
                // slider does not block the player's input.
                Assert.Equal(0, run.Controller.InputBlockCount);
                // Gives the slider time to finish turning, so that its "still" entry and save come
                // before the next tap. Shortening this would mix the entries of neighbouring
                // sliders.
                Tw.StepSeconds(0.5f);
                // Step waits for the save thread just once, at its end, while each slider here
                // asks for a save of its own.
                run.Saves.Saver.WaitForSaveComplete();
            }
            play.Examine("Ship_17.5_Pickup");
        },
            "focus Ship_17.5_Viewer Rig", "Ship_17.5_Pickup_Slider01_Inventory solved",
            "Ship_17.5_Pickup_Slider01_Inventory plays SHIP_17.5_Slider01_RotateDown", "Ship_17.5_Pickup_Slider01_Inventory still",
            "save requested slot 0", "Ship_17.5_Pickup_Slider02_Inventory solved",
            "Ship_17.5_Pickup_Slider02_Inventory plays SHIP_17.5_Slider02_RotateDown", "Ship_17.5_Pickup_Slider02_Inventory still",
            "save requested slot 0", "Ship_17.5_Pickup_Slider03_Inventory solved",
            "Ship_17.5_Pickup_Slider03_Inventory plays SHIP_17.5_Slider03_RotateDown", "Ship_17.5_Pickup_Slider03_Inventory still",
            "save requested slot 0", "Ship_17.5_Inventory_Combo solved", "Ship_17.5_Pickup_Slider04_Inventory solved", "Ship_17.5_Pickup state Open",
            "hint Ship_17.5_Receiver", "save requested slot 0", "Ship_17.5_Pickup_Slider04_Inventory plays SHIP_17.5_Slider04_RotateDown",
            "Ship_17.5_Pickup_Slider04_Inventory still", "save requested slot 0", "focus PickupCWeightFace");
        // This brings the left pan to 35, from 8, 10 and 17. Ship_Scales_Combo is solved here,
        // before the last two weights are placed, so it does not mark the end of the section.
        PlaceOnTheScales("Ship_17.5_Pickup", "Ship_17.5_Receiver",
            "the opened 17.5 kg weight placed: 17 on the left, its slide, the keys swapped, the third panel, the last receiver woken, the ring's hint",
            "Ship_17.5_Placed shown", "block 1", "focus WeightScalesCutsceneFaceLeft", "block 0", "block 1",
            "Ship_Slide01 plays SHIP_Slide01_SlideC", "Ship_Slide01 still", "block 0", "block 1", "focus OrbitWeightBoxFace", "block 0",
            "WeightKeyCFace locked", "WeightKeyDFace unlocked", "block 1", "Ship_Weight_DiscPanel_03 plays SHIP_Weight_Disc_Panel_03_SlideLeft",
            "Ship_Weight_DiscPanel_03 still", "block 0", "Ship_Weight_Disk_04_placed_receiver Active", "Ship_Scales_Combo solved",
            "Ship_17.5_Receiver solved", "hint Ship_Weight_Ring", "checkpoint SHIP_WEIGHTS_17.5KG_WEIGHT_PLACED", "save requested slot 0");
        play.Look(T + "PickupCWeightFace");
        // The ring was woken together with the 17.5 kg weight, but its hint came on when that
        // weight was placed. Turning it is what wakes the last disk.
        Step("the ring turned: the last disk woken with its hint, a save", () => play.Tap(T + "PickupCWeightFace/Ship_Weight_Ring"),
            "Ship_Weight_Ring solved", "Ship_Weight_Disk_04_hidden Active", "hint Ship_Weight_Disk_04_hidden", "save requested slot 0");
        PickUpTheDisk(3, "PickupCWeightFace",
            "Ship_Weight_Disk_04_hidden Hidden", "Ship_Weight_Disk_04_hidden solved", "hint Ship_Weight_Ring", "Ship_Weight_Disk_04_hidden hidden",
            "hint Ship_Weight_Disk_04_placed_receiver", "save requested slot 0");
        PlaceTheDiskAndOpenItsLock(3,
            [
                "Ship_Weight_Disk_04_placed shown", "Ship_Weight_Disk_04_placed_receiver solved", "Ship_Weight_Disk_04_placed_receiver Hidden",
                "hint Ship_Weight_Ring", "Ship_Weight_Disk_04_SpinLock Active", "save requested slot 0",
                "Ship_Weight_Disk_04_SpinLock_FittingMiddle Active"
            ],
            LockOpened(3, "PickupDWeightFace", "SHIP_WeightBase_Weight4Open", "Ship_Weight_Base", "SHIP_25_Weight_Raise", "Ship_25_Pickup",
            ["Ship_25_Pickup Active"], "SHIP_WEIGHTS_DISKD_SOLVED"));

        Step("the 25 kg weight picked up: its top woken with its hint, a checkpoint", () => play.PickUp(T + "PickupDWeightFace/Ship_25_Pickup"),
            "Ship_25_Pickup Hidden", "Ship_25_Pickup solved", "Ship_25_Pickup hidden", "Ship_25_Top_Inventory Active", "hint Ship_25_Top_Inventory",
            "checkpoint SHIP_WEIGHTS_25KG_WEIGHT_PICKEDUP", "save requested slot 0");
        // Unlike the 15 kg weight's early drop, this one meets a receiver that is not yet active.
        // It wakes in the next step, when the weight's top is taken off.
        PlaceOnTheScales("Ship_25_Pickup", "Ship_24_Placed_Receiver", "the 25 kg weight dropped while its receiver sleeps: nothing");
        Assert.True(Holds("Ship_25_Pickup"));
        // One item becomes two: the top goes to the strip as the 1 kg weight and the rest counts
        // as the 24 kg one. The found-item dialog has to be closed before the game can settle, and
        // the second Examine closes the viewer.
        Step("the 25 kg weight's top taken off in the viewer: the 1 kg weight found, the top hidden, both last receivers woken, the opening, the state, a checkpoint", () =>
        {
            play.Examine("Ship_25_Pickup");
            play.TapInViewer("/Ship_25_Viewer/Ship_25_Top_Inventory");
            CloseTheFoundItemDialog(run);
            play.WaitSettled();
            play.Examine("Ship_25_Pickup");
        },
            "focus Ship_25_Viewer Rig", "Ship_25_Top_Inventory solved", "Ship_25_Top_Inventory hidden", "Ship_1_Placed_Receiver Active",
            "Ship_24_Placed_Receiver Active", "hint Ship_1_Placed_Receiver", "hint Ship_24_Placed_Receiver", "block 1",
            "Ship_25_Inventory plays SHIP_25_Inventory_Open", "Ship_25_Inventory still", "block 0", "Ship_25_Pickup state Open",
            "checkpoint SHIP_WEIGHTS_1KG_INVENTORY_WEIGHT_FOUND", "save requested slot 0", "focus WeightScalesFace");
        Assert.True(Holds("Ship_25_Top_Inventory"));
    }

    /// <summary>
    /// The order checked in full against the journal. The 15 kg weight is opened while the disk is
    /// still in the drawer, as the list in PlayToTheLastTwoWeights requires.
    /// </summary>
    [Fact]
    public void The_round_table_plays_to_its_end_the_pans_take_36_each_and_the_24_kg_weight_before_the_1_kg_one_ends_it_with_End_before_the_mood()
    {
        Start(journal: true);
        PlayToTheLastTwoWeights(fifteenBeforeDrawerDisk: true);

        // The 24 kg weight counts as 29 on the right, which with the 7 already there makes 36. The
        // left pan still lacks 1, and the section does not end yet.
        PlaceOnTheScales("Ship_25_Pickup", "Ship_24_Placed_Receiver",
            "the opened 24 kg weight placed first: 29 on the right, its slide, the receiver solved, its flag, the camera back to the box, a checkpoint",
            "Ship_24_Placed shown", "block 1", "focus WeightScalesCutsceneFaceRight", "block 0", "block 1", "Ship_Slide02 plays SHIP_Slide02_SlideB",
            "Ship_Slide02 still", "block 0", "Ship_24_Placed_Receiver solved", "block 1", "focus OrbitWeightBoxFace", "block 0",
            "checkpoint SHIP_WEIGHTS_24KG_WEIGHT_PLACED", "save requested slot 0");
        // The flag _4kgWeightPlaced goes with the 24 kg receiver and _kgWeightPlaced with the 1 kg
        // one. They are read from the save, to show that the first placement was written there.
        Assert.Equal([true, false], new[] { "_4kgWeightPlaced", "_kgWeightPlaced" }.Select(n => run.SavedBool(Owner, n)));

        // Created by the test so that the change of ambience can be observed, and before the final
        // placement because that is when it happens.
        MusicManager.CreateSceneObject(Tw.World.Scenes.LoadTemplate("Templates/MusicManager")!);
        var music = MusicManager.Instance!;
        var moodAtEnd = new List<string>();
        // Records the ambience at the moment End is raised, as afterwards it has already changed.
        // A negative CurrentAmbient means none is playing and would be an invalid index, so it is
        // caught first.
        run.Root.RoundTableWeights.End += (_, _) => moodAtEnd.Add(music.CurrentAmbient < 0 ? "none" : music.Ambiences[music.CurrentAmbient].Name);
        // The block count climbs to 3 because the final sequence overlaps with the drawer closing
        // itself; "Ship_Weight_LidA_PanelHandle unsolved" is that closing. The chronometer's
        // entries are spread in before the checkpoint, so one save covers the end of this section
        // and the start of the next.
        PlaceOnTheScales("Ship_25_Top_Inventory", "Ship_1_Placed_Receiver",
            "the 1 kg weight placed second: 1 on the left, its slide, the gate open: the cutscene and the drawer closing by itself, the box hidden, the chronometer raised, End, and the chronometer begun",
            [
            "Ship_1_Placed shown", "block 1", "focus WeightScalesCutsceneFaceLeft", "block 0", "block 1", "Ship_Slide01 plays SHIP_Slide01_SlideD",
            "Ship_Slide01 still", "block 0", "Ship_1_Placed_Receiver solved", "block 1", "block 2", "block 3",
            "Ship_Weight_LidA_PanelHandle unsolved", "block 2", "block 3", "Ship_RoundTableParent plays SHIP_RoundTable_WeightBoxSolved_Hide",
            "Ship_RoundTableParent still", "block 2", "Ship_Scales_Base hidden", "Ship_Weight_Base hidden", "Ship_Chronometer_FalseLid hidden",
            "Ship_Weight_FalseLid shown", "Ship_Chronometer shown", "block 3", "Ship_Slide03 plays SHIP_Slide03_Slide", "Ship_Slide03 still",
            "block 2", "block 3", "Ship_Chronometer plays SHIP_Chronometer_Raise", "Ship_Chronometer still", "block 2", "block 3", "block 2",
            .. ChronometerOpening, "checkpoint SHIP_WEIGHTS_BOX_SOLVED", "save requested slot 0", "block 1", "block 0", "focus UnderBoxFace",
            ]);
        // The drawer's own hold on the input lasted until it was shut, after the section's end.
        Assert.Equal((0f, false), (Drawer.TotalLinearMovement, Drawer.IsAutoClosing));
        // The left pan holds 8 + 10 + 17 + 1 and the right 7 + 29, both 36. Changing the value of
        // any one weight breaks this balance.
        Assert.Equal((36f, 36f), (Beam.LeftWeight, Beam.RightWeight));
        // Comparing the whole list shows two things: End was raised exactly once, and no ambience
        // was playing at that moment. The next line shows that ShipLevel3 followed.
        Assert.Equal(["none"], moodAtEnd);
        Assert.Equal("ShipLevel3", music.Ambiences[music.CurrentAmbient].Name);
        Assert.Equal(2, run.Find<RandomClipPlayer>("/RandomAudio").CurrentClipLevel);
        // The beam may still be swinging when the step settles. Ten seconds of game time let it
        // come to rest, and equal pans must then leave it level within 0.05.
        Tw.StepSeconds(10f);
        Assert.InRange(Beam.CurrentAngleOffset, -0.05f, 0.05f);
        // Picking up or placing a disk leaves no entry, since those steps save without a
        // checkpoint. The 1 kg weight is missing too: placed second, it leads straight to
        // SHIP_WEIGHTS_BOX_SOLVED.
        run.AssertLastCheckpoints("SHIP_ROUNDTABLE_REVEALED", "SHIP_WEIGHTS_10KG_WEIGHT_PICKEDUP", "SHIP_WEIGHTS_10KG_WEIGHT_PLACED",
            "SHIP_WEIGHTS_10KG_WEIGHT_BOX_LID_OPENED", "SHIP_WEIGHTS_DISCA_SOLVED", "SHIP_WEIGHTS_7.5KG_WEIGHT_PICKEDUP", "SHIP_WEIGHTS_7.5KG_WEIGHT_PLACED",
            "SHIP_WEIGHTS_DISKB_SOLVED", "SHIP_WEIGHTS_15KG_WEIGHT_PICKEDUP", "SHIP_WEIGHTS_15KG_WEIGHT_PLACED", "SHIP_WEIGHTS_DISKC_SOLVED",
            "SHIP_WEIGHTS_17.5KG_WEIGHT_PICKEDUP", "SHIP_WEIGHTS_17.5KG_WEIGHT_PLACED", "SHIP_WEIGHTS_DISKD_SOLVED", "SHIP_WEIGHTS_25KG_WEIGHT_PICKEDUP",
            "SHIP_WEIGHTS_1KG_INVENTORY_WEIGHT_FOUND", "SHIP_WEIGHTS_24KG_WEIGHT_PLACED", "SHIP_WEIGHTS_BOX_SOLVED");
        run.AssertQuiet();
    }

    /// <summary>
    /// The opposite choice at both points: the drawer's disk before the 15 kg weight is opened, and
    /// the 1 kg weight before the 24 kg one. The journal is off, so the assertions here look at
    /// results and not at the chain of events.
    /// </summary>
    [Fact]
    public void The_1_kg_weight_first_is_kept_across_a_reload_and_the_24_kg_weight_then_ends_the_section_from_its_own_placement()
    {
        Start(journal: false);
        PlayToTheLastTwoWeights(fifteenBeforeDrawerDisk: false);

        PlaceOnTheScales("Ship_25_Top_Inventory", "Ship_1_Placed_Receiver", "the 1 kg weight placed first: its flag, the camera back to the box, a checkpoint");
        run.AssertLastCheckpoints("SHIP_WEIGHTS_1KG_WEIGHT_PLACED");
        // The mirror of the other test's flags, again read from the save. The section ends when
        // both are set, so one of them alone must survive the reload.
        Assert.Equal([false, true], new[] { "_4kgWeightPlaced", "_kgWeightPlaced" }.Select(n => run.SavedBool(Owner, n)));

        play.ContinueFromTheSlotFile();
        // Fetched after the reload, so that the flags are read from, and the End handler is added
        // to, the section in the continued game.
        var table = run.Root.RoundTableWeights;
        Assert.True(table._kgWeightPlaced && !table._4kgWeightPlaced && table.DrawDiscPickedUp);
        // The left pan is already complete with 8 + 10 + 17 + 1 = 36, while the right has just the
        // 7.5 kg weight's 7. The reload must rebuild these sums from what was saved.
        Assert.Equal((36f, 7f), (Beam.LeftWeight, Beam.RightWeight));
        // The placed weight must not come back to the strip with the reload, and the one not yet
        // placed must still be there for the last step.
        Assert.True(Holds("Ship_25_Pickup") && !Holds("Ship_25_Top_Inventory"));
        var ends = 0;
        table.End += (_, _) => ends++;

        PlaceOnTheScales("Ship_25_Pickup", "Ship_24_Placed_Receiver", "the 24 kg weight placed second: the gate open, the final sequence, End");
        // The counter starts after the reload, so this shows that the second placement alone
        // raises End, and raises it once.
        Assert.Equal(1, ends);
        Assert.Equal((36f, 36f), (Beam.LeftWeight, Beam.RightWeight));
        // The drawer was left open earlier and shuts itself during the final sequence. By the time
        // the step has settled, it must be fully closed and no longer moving.
        Assert.Equal((0f, false), (Drawer.TotalLinearMovement, Drawer.IsAutoClosing));
        Assert.True(run.Find<VisibilitySaver>(T + "UnderBoxFace/Ship_Chronometer").Visible);
        // The second of the last two placements saves nothing of its own: the last checkpoints are the 1 kg weight's and the chronometer's.
        run.AssertLastCheckpoints("SHIP_WEIGHTS_1KG_WEIGHT_PLACED", "SHIP_WEIGHTS_BOX_SOLVED");
        run.AssertQuiet();
    }
}
