using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Ship;

/// <summary>
/// The sixth section, the round table: the weights picked up and opened in the item viewer; the weight box's lids,
/// its drawer behind the hidden panel and four weight disks whose spin locks each raise the next weight out of the
/// box's base; six weights on the balance scales, 36 on each pan; and, once the 24 kg and 1 kg weights both lie on
/// the scales, whichever comes last, the closing cutscene, the box hidden and the chronometer raised out of the
/// table. The amounts the pans take are the designer's, not the weights' masses.
/// </summary>
public sealed class Ship_RoundTableWeights : ShipGraph<Ship_RoundTableWeights>
{
    private const float Smooth = 0.065f;
    private const string Orbit = "OrbitWeightBoxFace";
    private const string Left = "WeightScalesCutsceneFaceLeft";
    private const string Right = "WeightScalesCutsceneFaceRight";
    private const string Beam = "Ship_Scales_Beam";
    private const string Finished = nameof(PlaySavedAnimationAction.Finished);
    private const string Arrived = nameof(FocusOnFaceAction.Finished);
    private const string Correct = nameof(PlaceInventoryItemIfCorrectAction.Correct);

    public bool _4kgWeightPlaced;
    public bool _kgWeightPlaced;
    public bool DrawDiscPickedUp;

    private bool EnableWeightDrawer;

    private readonly SceneVariable scalesTouch, w10, w75, w15, w15Top, w175, w175Combo, w25, w25Top, lidCombo, lidA, handle, ring, squares,
        squaresCombo, r10, r75, r15, r175, r24, r1;
    private readonly SceneVariable[] sliders, disks, locks, diskReceivers, diskDropped, weightDropped;
    private readonly GraphInput begin;

    public Ship_RoundTableWeights()
    {
        scalesTouch = Obj(1, "Ship_Scales_Touch");
        w10 = Obj(2, "Ship_10_Pickup");
        w75 = Obj(3, "Ship_7.5_Pickup");
        w15 = Obj(4, "Ship_15_Pickup");
        w15Top = Obj(5, "Ship_15_Pickup_SpinTop_Inventory");
        w175 = Obj(6, "Ship_17.5_Pickup");
        sliders = [Obj(7, "Ship_17.5_Pickup_Slider01_Inventory"), Obj(8, "Ship_17.5_Pickup_Slider02_Inventory"),
            Obj(9, "Ship_17.5_Pickup_Slider03_Inventory"), Obj(10, "Ship_17.5_Pickup_Slider04_Inventory")];
        w175Combo = Obj(11, "Ship_17.5_Inventory_Combo");
        w25 = Obj(12, "Ship_25_Pickup");
        w25Top = Obj(13, "Ship_25_Top_Inventory");
        lidCombo = Obj(14, "Ship_Weight_Lid_OpenCombo");
        lidA = Obj(15, "Ship_Weight_LidA");
        handle = Obj(16, "Ship_Weight_LidA_PanelHandle");
        ring = Obj(17, "Ship_Weight_Ring");
        disks = [Obj(18, "Ship_Weight_Disk_01_hidden"), Obj(19, "Ship_Weight_Disk_02_hidden"), Obj(20, "Ship_Weight_Disk_03_hidden"),
            Obj(21, "Ship_Weight_Disk_04_hidden")];
        locks = [Obj(22, "Ship_Weight_Disk_01_SpinLock"), Obj(23, "Ship_Weight_Disk_02_SpinLock"), Obj(24, "Ship_Weight_Disk_03_SpinLock"),
            Obj(25, "Ship_Weight_Disk_04_SpinLock")];
        squares = Obj(26, "Ship_Weight_LidB_SquareSpinnersCombo");
        squaresCombo = Obj(27, "Ship_Weight_LidB_SquareSpinnersCombo");
        diskReceivers = [Obj(28, "Ship_Weight_Disk_01_placed_receiver"), Obj(29, "Ship_Weight_Disk_02_placed_receiver"),
            Obj(30, "Ship_Weight_Disk_03_placed_receiver"), Obj(31, "Ship_Weight_Disk_04_placed_receiver")];
        diskDropped = [Obj(32), Obj(33), Obj(34), Obj(35)];
        r10 = Obj(36, "Ship_10_PlacedReceiver");
        r75 = Obj(37, "Ship_7.5_PlacedReceiver");
        r15 = Obj(38, "Ship_15_Placed_Receiver");
        r175 = Obj(39, "Ship_17.5_Receiver");
        r24 = Obj(40, "Ship_24_Placed_Receiver");
        r1 = Obj(41, "Ship_1_Placed_Receiver");
        weightDropped = [Obj(42), Obj(43), Obj(44), Obj(45), Obj(46), Obj(47)];
        begin = Input(nameof(Begin));
        Opening();
        WeightsInHand();
        WeightsOpened();
        Lids();
        Drawer();
        Disks();
        SpinLocks();
        Ring();
        Placements();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private GraphNode<SetInventoryItemStateAction> ItemState(int id, string state, Link item) =>
        Node(id, new SetInventoryItemStateAction(), (n, o) => n.In(o, state), item);

    private ComponentCall<PuzzleItemReceiveInventory> Solved(Link receiver) => Call<PuzzleItemReceiveInventory>(receiver, r => r.SetSolved());

    // ---- the opening and the weights in hand ---------------------------------------------------------------------

    private void Opening()
    {
        Chain(begin,
            Unlock(300, "RoundTableFace", "WeightPickupFace", "WeightScalesFace", Orbit, "RoundTableLetterFace", "CubbyLetterFace"),
            Active(301, w10, "Ship_Scales_Combo", scalesTouch, "ShipLetter_InGameAS02", "Ship_Othertext_02placed"),
            Checkpoint(302, "SHIP_ROUNDTABLE_REVEALED"));
        Chain(On<PuzzleItemSolvedEvent>(100, scalesTouch), Message(303, "SHIP_WEIGHT_BOX_SCALES_TOUCH"));
    }

    private void WeightsInHand()
    {
        Chain(On<PuzzleItemSolvedEvent>(101, w10),
            Lock(304, "WeightPickupFace"), Hint(305, true, r10), Checkpoint(306, "SHIP_WEIGHTS_10KG_WEIGHT_PICKEDUP"));
        Chain(On<PuzzleItemSolvedEvent>(102, w75),
            Lock(307, "7.5WeightPickupFace"), Hint(308, true, r75), Checkpoint(309, "SHIP_WEIGHTS_7.5KG_WEIGHT_PICKEDUP"));
        Chain(On<PuzzleItemSolvedEvent>(103, w15),
            Active(310, w15Top), Lock(311, "15WeightPickupFace"), Checkpoint(312, "SHIP_WEIGHTS_15KG_WEIGHT_PICKEDUP"));
        Chain(On<PuzzleItemSolvedEvent>(104, w175),
            Active(313, "Ship_Weight_KeyPart04", w175Combo), Checkpoint(314, "SHIP_WEIGHTS_17.5KG_WEIGHT_PICKEDUP"));
        Chain(On<PuzzleItemSolvedEvent>(105, w25),
            Active(315, w25Top), Hint(316, true, w25Top), Checkpoint(317, "SHIP_WEIGHTS_25KG_WEIGHT_PICKEDUP"));
    }

    // Opened in the item viewer, each weight takes the state its receiver asks for.
    private void WeightsOpened()
    {
        // While the drawer still holds the third disk, the opened 15 kg weight points to it; either way one save.
        var save = Save(318);
        Chain(On<PuzzleItemSolvedEvent>(106, w15Top),
            Animation(201, "SHIP_15_Weight_Inventory_Open", "Ship_15_Inventory", record: true), When(Finished),
            ItemState(319, "Open", w15), Hint(320, true, r15),
            Test(321, () => DrawDiscPickedUp).On(n => n.True, save).On(n => n.False, Chain(Hint(322, true, handle), save)));

        // The sliders turn down without holding the input; only the combination opens the weight.
        var sliderSave = Save(323);
        for (var i = 0; i < sliders.Length; i++)
        {
            Chain(On<PuzzleItemSolvedEvent>(107 + i, sliders[i]),
                SliderAnimation(202 + i, $"SHIP_17.5_Slider0{i + 1}_RotateDown", sliders[i]), When(Finished), sliderSave);
        }
        Chain(On<PuzzleItemSolvedEvent>(111, w175Combo), ItemState(324, "Open", w175), Hint(325, true, r175), Save(326));

        // The top taken off is the 1 kg weight: an item of its own, and both last receivers wake before the weight counts as opened.
        Chain(On<PuzzleItemSolvedEvent>(112, w25Top),
            Node(327, new AddToInventoryAction(), (n, o) => n.In(o, false), w25Top),
            Hide(328, w25Top),
            Active(329, r1, r24), Hint(330, true, r1), Hint(331, true, r24),
            Animation(223, "SHIP_25_Inventory_Open", "Ship_25_Inventory", record: true), When(Finished),
            ItemState(332, "Open", w25), Checkpoint(333, "SHIP_WEIGHTS_1KG_INVENTORY_WEIGHT_FOUND"));
    }

    private GraphNode<PlaySavedAnimationAction> SliderAnimation(int id, string clip, Link target) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, false, true), target);

    // ---- the weight box, its drawer and the disks ----------------------------------------------------------------

    // The camera is sent to the box and the chain goes straight on; only the checkpoint waits, for the disc panel.
    private void Lids()
    {
        Chain(On<PuzzleItemSolvedEvent>(113, lidCombo),
            Focus(334, Orbit),
            Unlock(335, "PickupAWeightFace", "PickupBWeightFace", "PickupCWeightFace", "PickupDWeightFace", "WeightKeyAFace"),
            Active(336, diskReceivers[0]),
            State(337, States.Hidden, "Ship_Weight_LidB", lidA),
            Lock(338, "WeightBoxOpenFace", "PickupFirstWeightKeyLockWhenOpeningLid"),
            Hint(339, false, lidCombo),
            Animation(224, "SHIP_WeightDiscPanel01_SlideRight", "Ship_Weight_DiscPanel_01", record: true), When(Finished),
            Checkpoint(340, "SHIP_WEIGHTS_10KG_WEIGHT_BOX_LID_OPENED"));
        Chain(On<PuzzleItemSolvedEvent>(114, lidA),
            Unlock(341, "WeightBoxLeftHiddenPanelFace", "PickupFirstWeightKeyLock"), Active(342, disks[0], handle));
    }

    // The drawer follows the square spinners both ways; its own save keeps where it stands.
    private void Drawer()
    {
        On<PuzzleItemSolvedEvent>(115, squares);
        var combo = On<PuzzleItemCombo>(116, squaresCombo);
        var enable = Node(343, new SetBool(), n => n.True(out EnableWeightDrawer));
        Chain(enable, Call<PuzzleItemHingedDrawerHandle>(handle, h => h.SetDrawerMoveable(EnableWeightDrawer)), Save(344));
        Chain(combo.Event(nameof(PuzzleItemBase.SolvedEventHandler)), enable);
        Chain(combo.Event(nameof(PuzzleItemBase.UnSolvedEventHandler)), enable.Input(n => n.False(out EnableWeightDrawer)));
        Chain(On<PuzzleItemSolvedEvent>(117, handle), State(345, States.Hidden, squares), Active(346, disks[2]), Save(347));
    }

    // Picked up, a disk points to its receiver; placed, its receiver goes and its spin lock wakes.
    private void Disks()
    {
        var pickedSave = Save(348);
        for (var i = 0; i < disks.Length; i++)
        {
            var hint = Hint(349 + i, true, diskReceivers[i]);
            if (i == 2)
            {
                Chain(On<PuzzleItemSolvedEvent>(120 + i, disks[i]),
                    Node(353, new SetBool(), n => n.True(out DrawDiscPickedUp)), Hint(354, false, handle), hint, pickedSave);
            }
            else
            {
                Chain(On<PuzzleItemSolvedEvent>(120 + i, disks[i]), hint, pickedSave);
            }
            var wake = Active(363 + i, locks[i]);
            Chain(Dropped(124 + i, diskReceivers[i], diskDropped[i]),
                Place(355 + i, diskDropped[i], disks[i], $"Ship_Weight_Disk_0{i + 1}_placed"), When(Correct),
                Solved(diskReceivers[i]), State(359 + i, States.Hidden, diskReceivers[i]), wake);
            // The last disk's receiver gives up its hint; each receiver saves with a node of its own.
            if (i == 3) Chain(wake, Hint(367, false, diskReceivers[i]), Save(371));
            else Chain(wake, Save(368 + i));
        }
    }

    // Four waits in turn, solve animation, camera, base, raise, before the next weight takes touches.
    private void SpinLocks()
    {
        (string Disk, string Base, string BaseObject, string Raise, Link Weight, Link[] Woken, string Checkpoint)[] rows =
        [
            ("A", "SHIP_Weight_Base_Lid_Open", "Ship_Weight_Base_Lid", "SHIP_RoundTable_75WeightRaise", w75, [w75, disks[1]], "SHIP_WEIGHTS_DISCA_SOLVED"),
            ("B", "SHIP_Weight_Base_Weight2Open", "Ship_Weight_Base", "SHIP_15_Weight_Raise", w15, [w15, squares], "SHIP_WEIGHTS_DISKB_SOLVED"),
            ("C", "SHIP_Weight_Base_Weight3Open", "Ship_Weight_Base", "SHIP_17.5_Weight_Raise", w175, [w175, ring], "SHIP_WEIGHTS_DISKC_SOLVED"),
            ("D", "SHIP_WeightBase_Weight4Open", "Ship_Weight_Base", "SHIP_25_Weight_Raise", w25, [w25], "SHIP_WEIGHTS_DISKD_SOLVED"),
        ];
        // Node ids of the base and raise animations, in the order of the frame's per-frame steps.
        int[] baseIds = [207, 213, 214, 215], raiseIds = [208, 209, 210, 211];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            Chain(On<PuzzleItemSolvedEvent>(128 + i, locks[i]),
                Animation(219 + i, $"SHIP_Chest_WeightDisk_{row.Disk}_Solve", $"Ship_Weight_Disk_0{i + 1}_placed", record: true), When(Finished),
                Focus(372 + i, $"Pickup{row.Disk}WeightFace"), When(Arrived),
                Animation(baseIds[i], row.Base, row.BaseObject, record: true), When(Finished),
                Animation(raiseIds[i], row.Raise, row.Weight, record: true), When(Finished),
                Active(376 + i, row.Woken),
                Checkpoint(380 + i, row.Checkpoint));
        }
    }

    private void Ring() => Chain(On<PuzzleItemSolvedEvent>(132, ring), Active(384, disks[3]), Hint(385, true, disks[3]), Save(386));

    // ---- the weights on the scales and the end -------------------------------------------------------------------

    private void Placements()
    {
        // Each row: the pan takes its amount, the camera goes to its side, the slide moves, then the row's own steps.
        void Placement(int i, SceneVariable receiver, Link correct, string shown, string state, Action<Scales> pan, string face, int slideId,
            string slide, string slideObject, GraphStep next)
        {
            Chain(Dropped(133 + i, receiver, weightDropped[i]),
                Place(387 + i, weightDropped[i], correct, shown, state), When(Correct),
                Call(Beam, pan),
                Focus(393 + i, face), When(Arrived),
                Animation(slideId, slide, slideObject, record: true), When(Finished),
                next);
        }

        Placement(0, r10, w10, "Ship_10_Placed", "", s => s.AddWeightToLeftScale(8), Left, 227, "SHIP_Slide01_SlideA", "Ship_Slide01",
            Chain(Focus(399, Orbit), When(Arrived),
                Animation(225, "SHIP_Weight_LidB_Unlatch", "Ship_Weight_LidB", record: true), When(Finished),
                Active(400, "WeightBoxLidOpenCombo", lidCombo), Solved(r10), Checkpoint(401, "SHIP_WEIGHTS_10KG_WEIGHT_PLACED")));
        Placement(1, r75, w75, "Ship_7.5_Placed", "", s => s.AddWeightToRightScale(7), Right, 228, "SHIP_Slide02_SlideA", "Ship_Slide02",
            Chain(Focus(402, Orbit), When(Arrived),
                Solved(r75),
                Animation(216, "SHIP_Weight_Disc_Panel_01_SlideLeft", "Ship_Weight_DiscPanel_01", record: true), When(Finished),
                Active(403, diskReceivers[1]), Lock(404, "WeightKeyAFace"), Unlock(405, "WeightKeyBFace"),
                Checkpoint(406, "SHIP_WEIGHTS_7.5KG_WEIGHT_PLACED")));
        Placement(2, r15, w15, "Ship_15_Placed", "Open", s => s.AddWeightToLeftScale(10), Left, 229, "SHIP_Slide01_SlideB", "Ship_Slide01",
            Chain(Active(407, diskReceivers[2]),
                Focus(408, Orbit), When(Arrived),
                Animation(217, "SHIP_Weight_Disc_Panel_02_SlideLeft", "Ship_Weight_DiscPanel_02", record: true), When(Finished),
                Lock(409, "WeightKeyBFace"), Unlock(410, "WeightKeyCFace"), Solved(r15), Checkpoint(411, "SHIP_WEIGHTS_15KG_WEIGHT_PLACED")));
        Placement(3, r175, w175, "Ship_17.5_Placed", "Open", s => s.AddWeightToLeftScale(17), Left, 230, "SHIP_Slide01_SlideC", "Ship_Slide01",
            Chain(Focus(412, Orbit), When(Arrived),
                Lock(413, "WeightKeyCFace"), Unlock(414, "WeightKeyDFace"),
                Animation(218, "SHIP_Weight_Disc_Panel_03_SlideLeft", "Ship_Weight_DiscPanel_03", record: true), When(Finished),
                Active(415, diskReceivers[3]), Solved(r175), Hint(416, true, ring), Checkpoint(417, "SHIP_WEIGHTS_17.5KG_WEIGHT_PLACED")));

        // The last two weights, in either order: whichever is placed second finds the other's flag set and ends the section.
        var final = FinalSequence();
        Placement(4, r24, w25, "Ship_24_Placed", "Open", s => s.AddWeightToRightScale(29), Right, 231, "SHIP_Slide02_SlideB", "Ship_Slide02",
            Chain(Solved(r24), Node(418, new SetBool(), n => n.True(out _4kgWeightPlaced)),
                Test(419, () => _kgWeightPlaced).On(n => n.True, final)
                    .On(n => n.False, Chain(Focus(420, Orbit), When(Arrived), Checkpoint(421, "SHIP_WEIGHTS_24KG_WEIGHT_PLACED")))));
        Placement(5, r1, w25Top, "Ship_1_Placed", "", s => s.AddWeightToLeftScale(1), Left, 232, "SHIP_Slide01_SlideD", "Ship_Slide01",
            Chain(Solved(r1), Node(422, new SetBool(), n => n.True(out _kgWeightPlaced)),
                Test(423, () => _4kgWeightPlaced).On(n => n.True, final)
                    .On(n => n.False, Chain(Focus(424, Orbit), When(Arrived), Checkpoint(425, "SHIP_WEIGHTS_1KG_WEIGHT_PLACED")))));
    }

    // The cutscene starts and the drawer begins to shut by itself at once; the box goes two seconds later. End comes before
    // the mood changes, in the same step, and nothing here saves.
    private GraphStep[] FinalSequence()
    {
        var cutscene = Cutscene(426, "Cutscene_FinalWeightPlaced", "UnderBoxFace", false, 2f, Smooth, Smooth);
        Chain(cutscene, Delay(427, 2f, blockInput: true),
            Animation(206, "SHIP_RoundTable_WeightBoxSolved_Hide", "Ship_RoundTableParent", record: true), When(Finished),
            Hide(428, "Ship_Weight_Base", "Ship_Scales_Base", "Ship_Chronometer_FalseLid"),
            Show(429, "Ship_Weight_FalseLid", "Ship_Chronometer"),
            Animation(212, "SHIP_Slide03_Slide", "Ship_Slide03", record: true), When(Finished),
            Animation(226, "SHIP_Chronometer_Raise", "Ship_Chronometer", record: true), When(Finished),
            Call<RandomClipPlayer>("RandomAudio", p => p.SetClipLevel(2)).Then(
                Raise(() => End),
                Node(430, new SwitchAmbientMoodAction(), n => n.In("ShipLevel3"))));
        return [cutscene, Call<PuzzleItemHingedDrawerHandle>(handle, h => h.StartAutoClose())];
    }
}

public sealed partial class Ship_RoundTableWeights_Component : GraphComponent<Ship_RoundTableWeights>
{
}
