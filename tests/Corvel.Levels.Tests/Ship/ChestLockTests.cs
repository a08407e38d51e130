/*
 * Plays the chest's mechanical lock through simulated input on a new game and checks what the
 * world reports at each step. Both tests call Start first, which brings play to the lock and fills
 * the run and play fields that the other helpers read. The long test follows one fixed order and
 * gives each step its exact list of journal entries, so each step relies on the state the earlier
 * ones left. The theory plays the four corners in two other orders, once with a reload between
 * corners, and checks after each corner whether the receiver and its checkpoint have come yet.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;
using static Corvel.Levels.Tests.Ship.MiniShipFirstSectionTests;
using static Corvel.Levels.Tests.Ship.ShipChest;

namespace Corvel.Levels.Tests.Ship;

/// <summary>The chest's mechanical lock, played by hand after the chest's outside on a new game.</summary>
public sealed class ChestLockTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// SavedBool looks the section's flags up under this text, so it has to match the identifier in
    /// the save character for character.
    /// </summary>
    private const string Owner = "logic_Ship_ChestVirelle_Ship_ChestVirelle_3";

    /// <summary>
    /// Filled by Start, so nothing may use it earlier. xUnit builds a new instance of the class for
    /// each test case, so no run carries over from one to the next.
    /// </summary>
    private ShipRun run = null!;
    private ShipPlay play = null!;

    private void Start()
    {
        run = ShipRun.Start(Tw, newGame: true);
        play = new ShipPlay(run);
        PlayToTheLock(run, play);
        run.AssertQuiet();
    }

    private PuzzleItemBase Item(string path) => run.Find<PuzzleItemBase>(path);

    /// <summary>
    /// Looks in the HUD's inventory strip and compares exact object names, so it tells what the
    /// player is holding, not whether the object is somewhere in the scene.
    /// </summary>
    private bool Holds(string item) => run.Find<InventoryPanel>("/HUD UI Root (2D)/InventoryStrip").Items.Any(i => i.name == item);

    /// <summary>
    /// The corners open the irises in the order 2, 3, 1, 4. Each step's list covers order as well
    /// as content, so a reaction that moves ahead of another fails even when the lock ends in the
    /// same state.
    /// </summary>
    [Fact]
    public void The_lock_opens_corner_by_corner_and_the_centre_key_in_state_open_opens_the_lock_whose_solve_ends_the_section()
    {
        Start();
        var lockSection = run.Root.ChestVirelle;
        // Counting starts before the first step, so the zero checked before the lock is turned and
        // the one checked after it cover the whole section.
        var ended = 0;
        lockSection.End += (_, _) => ended++;

        // No entries are expected: a drop on a receiver that is still Inactive must leave no trace
        // in the journal.
        Expect(run, play, "the receiver still asleep takes a drop and keeps the key",
            () => play.DragFromStrip("Ship_DKeyPickup", KeyFace + "Ship_Chest_DKeyReceiver"));
        Assert.True(Holds("Ship_DKeyPickup"));
        // The iris takes the eyepiece off; the map's own listener hears that within the same step and stops the portal's sound.
        play.ClickHud("/HUD UI Root (2D)/GogglesButton");
        // The eyepiece has to be on here, or the check that this corner took it off would pass
        // without proving anything.
        Assert.True(Goggles.Instance!.Active);
        Expect(run, play, "the left centre: the slider at both ends solves it, the second iris opens, a plain save",
            () => Play(play, Corner.LeftCentre),
            "focus VirelleGogglePanelAFace", "Ship_Chest_Puz03a_PartA shown", "Ship_Chest_Puz03a_SocketA hidden",
            "Ship_Chest_Puz03a solved", "Ship_Chest_Puz03a_PartB shown", "Ship_Chest_Puz03a_SocketB hidden", "block 1", "block 0",
            "focus ChestOpenTopFace", "block 1", "block 0", "block 1", "Ship_Chest_MLock_Iris2Dummy plays SHIP_Chest_Iris2_Open",
            "Ship_Chest_MLock_Iris2Dummy still", "block 0", "save requested slot 0");
        Assert.False(Goggles.Instance.Active);
        // One member solves only itself. Its part slides and the game saves, but the camera stays
        // and no iris opens until the second member is tapped.
        Expect(run, play, "the pair's first member slides its part and the pair test saves",
            () =>
            {
                play.Look(L + "VirelleGogglePanelBFace");
                play.Tap(PanelB + "Ship_Chest_Puz05b");
            },
            "focus VirelleGogglePanelBFace", "Ship_Chest_Puz05b solved", "block 1",
            "Ship_Chest_Puz05c plays SHIP_Chest_Puz05c_Slide", "Ship_Chest_Puz05c still", "block 0", "save requested slot 0");
        // The pair's solved entry comes before that of Puz05d, the member that completes it. The
        // slide then ends before the camera leaves for the iris, and the second switch wakes only
        // after the iris is open, which the hatch steps below depend on.
        Expect(run, play, "the pair's second member: its slide, then the third iris, the hidden button's face and the second switch",
            () => play.Tap(PanelB + "Ship_Chest_Puz05d"),
            "Ship_Chest_Puz05Combo solved", "Ship_Chest_Puz05d solved", "block 1",
            "Ship_Chest_Puz05e plays SHIP_Chest_Puz05e_Slide", "Ship_Chest_Puz05e still", "block 0", "block 1", "block 0",
            "focus ChestOpenTopFace", "block 1", "block 0", "block 1", "Ship_Chest_MLock_Iris3Dummy plays SHIP_Chest_Iris3_Open",
            "Ship_Chest_MLock_Iris3Dummy still", "block 0", "VirelleHiddenWheelButtonFace unlocked",
            "Ship_Chest_Hatch_02Switch Active", "save requested slot 0");
        Expect(run, play, "a hatch touched shows the eyepiece message", () =>
        {
            play.Look(C + "ChestOpenTopFace");
            play.Tap(L + "Ship_Chest_MLock_Top/Ship_Chest_Hatch_02");
            Assert.Equal("SHIP_CHEST_VIRELLE_GOGGLE_PANEL_TOUCH", run.Find<MessageBox>("/HUD UI Root (2D)/MessageBox").Text);
            play.DismissMessage();
        },
            "Ship_Chest_Hatch_02 solved", "AnimRoot plays MessageBoxAppear", "AnimRoot plays MessageBoxDisappear");
        // The AnimRoot entry belongs to the message dismissed in the step before: its closing clip
        // ends only after this step has begun. Removing the message step means removing this entry
        // too.
        Expect(run, play, "the second switch: the camera to the top, the hatch opens and hides, the combination wakes",
            () =>
            {
                play.Look(L + "VirelleHiddenWheelButtonFace");
                play.Tap(L + "VirelleHiddenWheelButtonFace/Ship_Chest_Hatch_02Switch");
            },
            "focus VirelleHiddenWheelButtonFace", "AnimRoot still", "Ship_Chest_Hatch_02Switch solved", "block 1",
            "focus ChestOpenTopFace", "block 0", "block 1", "Ship_Chest_Hatch_02 plays SHIP_Chest_Hatch02_Open",
            "Ship_Chest_Hatch_02 still", "block 0", "Ship_Chest_PuzACombo Active", "Ship_Chest_PuzACombo_Left Active",
            "Ship_Chest_PuzACombo_Right Active", "Ship_Chest_Hatch_02 Hidden", "save requested slot 0");
        // This can't move ahead of the second switch, because opening the hatch there is what
        // makes the combination and its two halves Active.
        Expect(run, play, "the right top: the combination opens the first iris",
            () =>
            {
                play.Look(L + "VirelleGogglePanelDFace");
                play.Tap(PanelD + "Ship_Chest_PuzACombo/Ship_Chest_PuzACombo_Left");
                play.Tap(PanelD + "Ship_Chest_PuzACombo/Ship_Chest_PuzACombo_Right");
            },
            "focus VirelleGogglePanelDFace", "Ship_Chest_PuzACombo_Left solved", "Ship_Chest_PuzACombo solved",
            "Ship_Chest_PuzACombo_Right solved", "block 1", "block 0", "focus ChestOpenTopFace", "block 1", "block 0", "block 1",
            "Ship_Chest_MLock_Iris1Dummy plays SHIP_Chest_Iris1_Open", "Ship_Chest_MLock_Iris1Dummy still", "block 0",
            "save requested slot 0");
        // The panel's face unlocks before the camera goes to it, and the button's face locks only
        // once the camera has left it, so the player is not left on a locked face in between.
        Expect(run, play, "the first switch: the hatch opens, the camera to the panel behind, its button face locked, the combination wakes",
            () =>
            {
                play.Look(L + "VirelleGogglePanelCFaceButton");
                play.Tap(L + "VirelleGogglePanelCFaceButton/Ship_Chest_Hatch_01Switch");
            },
            "focus VirelleGogglePanelCFaceButton", "Ship_Chest_Hatch_01Switch solved", "block 1",
            "Ship_Chest_Hatch_01 plays SHIP_Chest_Hatch01_Open", "Ship_Chest_Hatch_01 still", "block 0",
            "VirelleGogglePanelCFace unlocked", "block 1", "focus VirelleGogglePanelCFace", "block 0",
            "VirelleGogglePanelCFaceButton locked", "Ship_Chest_Puz04Combo Active", "Ship_Chest_Puz04Combo_Left Active",
            "Ship_Chest_Puz04Combo_Right Active", "Ship_Chest_Hatch_01 Hidden", "save requested slot 0");
        Expect(run, play, "the combination behind the first hatch wakes the spin lock",
            () =>
            {
                play.Tap(PanelC + "Ship_Chest_Puz04Combo/Ship_Chest_Puz04Combo_Left");
                play.Tap(PanelC + "Ship_Chest_Puz04Combo/Ship_Chest_Puz04Combo_Right");
            },
            "Ship_Chest_Puz04Combo_Left solved", "Ship_Chest_Puz04Combo solved", "Ship_Chest_Puz04Combo_Right solved",
            "Ship_Chest_Puz04a Active", "Ship_Chest_Puz04a_Turntable Active", "save requested slot 0");
        // The slides overlap: Puz04e starts before Puz04d is still, which takes the block count to
        // 2. It drops to 1, returns to 2 and reaches 0 only after Puz04e is still, and then the
        // camera moves to the iris.
        Expect(run, play, "the right bottom, last: both slides, the fourth iris after the first, and all four open wake the receiver",
            () => SpinTheLock(play),
            "Ship_Chest_Puz04a solved", "block 1", "Ship_Chest_Puz04d plays SHIP_Chest_Puz04d_Slide", "block 2",
            "Ship_Chest_Puz04e plays SHIP_Chest_Puz04e_Slide", "Ship_Chest_Puz04d still", "block 1", "block 2",
            "Ship_Chest_Puz04e still", "block 1", "block 0", "focus ChestOpenTopFace", "block 1", "block 0", "block 1",
            "Ship_Chest_MLock_Iris4Dummy plays SHIP_Chest_Iris4_Open", "Ship_Chest_MLock_Iris4Dummy still", "block 0",
            "Ship_Chest_DKeyReceiver Active", "hint Ship_Chest_DKeyReceiver", "checkpoint SHIP_CHEST_MLOCK_ALL_PUZZLES_SOLVED",
            "save requested slot 0");
        Assert.True(Item(C + "Ship_Chest_Handle_Combo").HintAvailable);
        // The receiver is Active by now, so this refusal is about the wrong item, unlike the first
        // step's, which was about a sleeping receiver. Only the camera's move is recorded.
        Expect(run, play, "another item on the awake receiver changes nothing",
            () =>
            {
                play.Look(L + "VirelleKeyFace");
                play.DragFromStrip("Ship_TideHandle_Pickup", KeyFace + "Ship_Chest_DKeyReceiver");
            },
            "focus VirelleKeyFace");
        // This is the same drag as in the first step, and the difference in outcome comes from the
        // receiver being awake.
        Expect(run, play, "the open key placed: shown, the camera to it, woken, the hint off, a checkpoint",
            () => play.DragFromStrip("Ship_DKeyPickup", KeyFace + "Ship_Chest_DKeyReceiver"),
            "Ship_Chest_DKeyPlaced shown", "Ship_Chest_DKeyPlaced Active", "hint Ship_Chest_Cover_Combo",
            "checkpoint SHIP_CHEST_MLOCK_CENTER_KEY_PLACED", "save requested slot 0");
        Assert.False(Holds("Ship_DKeyPickup"));
        Assert.True(Holds("Ship_TideHandle_Pickup"));
        // The list ends without a save request, so a save slipping into this chain fails the step.
        Expect(run, play, "the placed key turned: the lid's face, the receiver solved, the map shown, the lock's unsaved opening, the lock woken",
            () => play.Tap(KeyFace + "Ship_Chest_DKeyPlaced"),
            "Ship_Chest_DKeyPlaced solved", "OpenVirelleLidFace unlocked", "block 1", "focus OpenVirelleLidFace", "block 0",
            "Ship_Chest_DKeyReceiver solved", "Ship_Chest_Map shown", "block 1", "Ship_Chest_MLock plays SHIP_Chest_MLock_Open",
            "Ship_Chest_MLock still", "block 0", "Ship_Chest_MLock Active");
        // Opening the lock by the key does not end the section; End waits for the player to turn
        // the lock itself.
        Assert.Equal(0, ended);
        // The map's tiles run from A01 to H06, eight letters of six, so 48 must wake in exactly
        // this order before the maze does.
        Expect(run, play, "the lock turned: its outline hidden, End, and the map begins a tenth later",
            () => play.Tap(L + "OpenVirelleLidFace/Ship_Chest_MLock"),
            "Ship_Chest_MLock solved", "Ship_Chest_MLock_Vis hidden", "block 1", "block 0", "ChestOpenBottomFace unlocked",
            "ChestMap_WaterFace unlocked", "ChestMap_RiddleAFace unlocked", "hint ChestMap_RiddleAFace",
            "Ship_Map_2Side_A01 Active", "Ship_Map_2Side_A02 Active", "Ship_Map_2Side_A03 Active", "Ship_Map_2Side_A04 Active",
            "Ship_Map_2Side_A05 Active", "Ship_Map_2Side_A06 Active", "Ship_Map_2Side_B01 Active", "Ship_Map_2Side_B02 Active",
            "Ship_Map_2Side_B03 Active", "Ship_Map_2Side_B04 Active", "Ship_Map_2Side_B05 Active", "Ship_Map_2Side_B06 Active",
            "Ship_Map_2Side_C01 Active", "Ship_Map_2Side_C02 Active", "Ship_Map_2Side_C03 Active", "Ship_Map_2Side_C04 Active",
            "Ship_Map_2Side_C05 Active", "Ship_Map_2Side_C06 Active", "Ship_Map_2Side_D01 Active", "Ship_Map_2Side_D02 Active",
            "Ship_Map_2Side_D03 Active", "Ship_Map_2Side_D04 Active", "Ship_Map_2Side_D05 Active", "Ship_Map_2Side_D06 Active",
            "Ship_Map_2Side_E01 Active", "Ship_Map_2Side_E02 Active", "Ship_Map_2Side_E03 Active", "Ship_Map_2Side_E04 Active",
            "Ship_Map_2Side_E05 Active", "Ship_Map_2Side_E06 Active", "Ship_Map_2Side_F01 Active", "Ship_Map_2Side_F02 Active",
            "Ship_Map_2Side_F03 Active", "Ship_Map_2Side_F04 Active", "Ship_Map_2Side_F05 Active", "Ship_Map_2Side_F06 Active",
            "Ship_Map_2Side_G01 Active", "Ship_Map_2Side_G02 Active", "Ship_Map_2Side_G03 Active", "Ship_Map_2Side_G04 Active",
            "Ship_Map_2Side_G05 Active", "Ship_Map_2Side_G06 Active", "Ship_Map_2Side_H01 Active", "Ship_Map_2Side_H02 Active",
            "Ship_Map_2Side_H03 Active", "Ship_Map_2Side_H04 Active", "Ship_Map_2Side_H05 Active", "Ship_Map_2Side_H06 Active",
            "Ship_Chest_ShipMaze_Enter Active", "Ship_Chest_ShipMaze Active", "block 1", "focus ChestOpenBottomFace",
            "ChestOpenTopFace locked", "checkpoint SHIP_CHEST_MLOCK_SOLVED_MAP_REVEALED", "save requested slot 0", "block 0");
        Assert.Equal(1, ended);
        // The first of the four was reached on the way to the lock, which is why no step above
        // lists it.
        run.AssertLastCheckpoints("SHIP_CHEST_LID_UNLOCKED", "SHIP_CHEST_MLOCK_ALL_PUZZLES_SOLVED", "SHIP_CHEST_MLOCK_CENTER_KEY_PLACED",
            "SHIP_CHEST_MLOCK_SOLVED_MAP_REVEALED");
        // The flags are read from saved data by name, so each name must be spelt as the save
        // spells it. Comparing six values at once shows the whole set when one is wrong.
        Assert.Equal([true, true, true, true, true, true],
            new[] { "VirelleLeftCenterSoved", "VirelleLidBottomLeftSoved", "VirelleRightBottomSolved", "VirelleRightTopSolved", "Puz05ASolved", "Puz05BSolved" }
                .Select(n => run.SavedBool(Owner, n)));
        run.AssertQuiet();
    }

    /// <summary>
    /// The rows end on different corners, RightTop and RightBottom, so the receiver can't be tied
    /// to one particular iris. The last number says how many corners are played before the reload,
    /// with 0 for no reload.
    /// </summary>
    [Theory]
    [InlineData(new[] { Corner.RightBottom, Corner.LeftCentre, Corner.LidBottomLeft, Corner.RightTop }, false, 2)]
    [InlineData(new[] { Corner.LidBottomLeft, Corner.RightTop, Corner.LeftCentre, Corner.RightBottom }, true, 0)]
    public void Only_the_corner_whose_iris_opens_last_wakes_the_receiver_whatever_the_order_and_a_reload_between_corners_keeps_the_earlier_ones(
        Corner[] order, bool pairFirst, int reloadAfter)
    {
        Start();
        // The slot keeps reached checkpoints as hashes, so the name is converted once before the
        // loop.
        var all = SlotManager.GetCheckpointHash("SHIP_CHEST_MLOCK_ALL_PUZZLES_SOLVED");
        for (var i = 0; i < order.Length; i++)
        {
            // With 2 the reload comes at i == 2, after two corners and before the third. The
            // second condition keeps 0 from reloading before anything has been played.
            if (i == reloadAfter && i > 0) play.ContinueFromTheSlotFile();
            Tw.Step("play the corner " + order[i], () => Play(play, order[i], pairFirst));
            var last = i == order.Length - 1;
            // Checked after every corner, so a receiver that wakes with three irises open fails at
            // i == 2 instead of going unnoticed until the end.
            Assert.Equal(last ? PuzzleItemBase.PuzzleStates.Active : PuzzleItemBase.PuzzleStates.Inactive, Item(KeyFace + "Ship_Chest_DKeyReceiver").PuzzleState);
            Assert.Equal(last, run.Slots.GetActiveSlot()!.CheckpointsReached.Contains(all));
            run.AssertQuiet();
        }
        PlayTheCentreKey(play);
        // The maze is the last item the turned lock wakes, so finding it Active shows that the
        // chain ran through to its end after this order too.
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, Item(W + "ChestOpenBottomFace/Ship_Chest_Map/Ship_Chest_ShipMaze").PuzzleState);
        run.AssertQuiet();
    }
}
