using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Ship;

/// <summary>
/// The third section, the mechanical lock in the chest's lid: four corner puzzles each open an iris (the eyepiece
/// taken off and the camera cut to the open top first), two hatches opened by their switches lead on to further
/// corners, all four irises open wake the centre key's receiver, the key placed and turned shows the map and opens
/// the lock, and the lock solved ends the section.
/// </summary>
public sealed class Ship_ChestVirelle : ShipGraph<Ship_ChestVirelle>
{
    private const string TopFace = "ChestOpenTopFace";

    public bool VirelleLeftCenterSoved;
    public bool VirelleLidBottomLeftSoved;
    public bool VirelleRightBottomSolved;
    public bool VirelleRightTopSolved;

    private readonly SceneVariable placedKey, receiver, puz04Combo, puz03a, puz04a, puz05b, puz05d, hatch2, puzACombo, hatch1, mlock,
        hatch1Switch, hatch2Switch, dropped;
    private readonly GraphInput begin;

    public bool Puz05ASolved;
    public bool Puz05BSolved;

    public Ship_ChestVirelle()
    {
        placedKey = Obj(1, "Ship_Chest_DKeyPlaced");
        receiver = Obj(2, "Ship_Chest_DKeyReceiver");
        puz04Combo = Obj(3, "Ship_Chest_Puz04Combo");
        puz03a = Obj(4, "Ship_Chest_Puz03a");
        puz04a = Obj(5, "Ship_Chest_Puz04a");
        puz05b = Obj(6, "Ship_Chest_Puz05b");
        puz05d = Obj(7, "Ship_Chest_Puz05d");
        hatch2 = Obj(8, "Ship_Chest_Hatch_02");
        puzACombo = Obj(9, "Ship_Chest_PuzACombo");
        hatch1 = Obj(10, "Ship_Chest_Hatch_01");
        mlock = Obj(11, "Ship_Chest_MLock");
        hatch1Switch = Obj(12, "Ship_Chest_Hatch_01Switch");
        hatch2Switch = Obj(13, "Ship_Chest_Hatch_02Switch");
        dropped = Obj(14);
        begin = Input(nameof(Begin));
        Opening();
        var corners = AllCorners();
        LeftCentre(corners);
        LidBottomLeft(corners);
        SecondHatch();
        RightTop(corners);
        FirstHatch();
        RightBottom(corners);
        HatchMessage();
        CentreKey();
        OpenTheLock();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void Opening() => Chain(begin,
        Active(100, "Ship_Chest_VirelleSubPuzzles_Combo"),
        Unlock(101, "VirelleKeyFace", "VirelleGogglePanelBFace", "VirelleGogglePanelDFace", "VirelleGogglePanelAFace", "VirelleGogglePanelCFaceButton"),
        Active(102, puz03a, "Ship_Chest_Puz05Combo", hatch1Switch, hatch1, hatch2),
        Checkpoint(103, "SHIP_CHEST_LID_UNLOCKED"));

    /// <summary>
    /// A corner's iris: half a second, the eyepiece off, a cut to the open top, half a second, the iris opens; then
    /// the corner's own steps, its flag and the all-corners test. Each corner has nodes of its own.
    /// </summary>
    private GraphStep Iris(int firstDelay, int secondDelay, int cut, int animation, string clip, string dummy, GraphStep corners, GraphStep flag,
        params GraphStep[] own)
    {
        var opens = Animation(animation, clip, dummy, record: true);
        Chain(opens, [When(nameof(PlaySavedAnimationAction.Finished)), .. own, flag, corners]);
        return Chain(Delay(firstDelay, 0.5f, blockInput: true),
            Call<Goggles>("GogglesManager", g => g.Deactivate()),
            FocusInstant(cut, TopFace),
            Delay(secondDelay, 0.5f, blockInput: true),
            opens);
    }

    // Every corner's iris ends here; only the last of the four finds them all open.
    private GraphStep AllCorners()
    {
        var save = Save(104);
        var open = Chain(Active(105, receiver), Hint(106, true, "Ship_Chest_Handle_Combo"), Checkpoint(107, "SHIP_CHEST_MLOCK_ALL_PUZZLES_SOLVED"));
        var rightBottom = Test(108, () => VirelleRightBottomSolved).On(n => n.False, save).On(n => n.True, open);
        var rightTop = Test(109, () => VirelleRightTopSolved).On(n => n.False, save).On(n => n.True, rightBottom);
        var leftCentre = Test(110, () => VirelleLeftCenterSoved).On(n => n.False, save).On(n => n.True, rightTop);
        return Test(111, () => VirelleLidBottomLeftSoved).On(n => n.False, save).On(n => n.True, leftCentre);
    }

    private void LeftCentre(GraphStep corners) => Chain(On<PuzzleItemSolvedEvent>(41, puz03a),
        Iris(81, 85, 89, 69, "SHIP_Chest_Iris2_Open", "Ship_Chest_MLock_Iris2Dummy", corners, Node(112, new SetBool(), n => n.True(out VirelleLeftCenterSoved))));

    // Either member of the pair may come first; the second slide's end opens the third iris.
    private void LidBottomLeft(GraphStep corners)
    {
        var save = Save(113);
        var iris = Iris(80, 84, 88, 66, "SHIP_Chest_Iris3_Open", "Ship_Chest_MLock_Iris3Dummy", corners,
            Node(114, new SetBool(), n => n.True(out VirelleLidBottomLeftSoved)),
            Unlock(115, "VirelleHiddenWheelButtonFace"), Active(116, hatch2Switch));
        var pair = Test(117, () => Puz05ASolved).On(n => n.False, save)
            .On(n => n.True, Test(118, () => Puz05BSolved).On(n => n.False, save).On(n => n.True, iris));
        Chain(On<PuzzleItemSolvedEvent>(42, puz05b), Node(119, new SetBool(), n => n.True(out Puz05ASolved)),
            Animation(64, "SHIP_Chest_Puz05c_Slide", "Ship_Chest_Puz05c", record: true), When(nameof(PlaySavedAnimationAction.Finished)), pair);
        Chain(On<PuzzleItemSolvedEvent>(43, puz05d), Node(120, new SetBool(), n => n.True(out Puz05BSolved)),
            Animation(65, "SHIP_Chest_Puz05e_Slide", "Ship_Chest_Puz05e", record: true), When(nameof(PlaySavedAnimationAction.Finished)), pair);
    }

    private void SecondHatch() => Chain(On<PuzzleItemSolvedEvent>(44, hatch2Switch),
        Focus(67, TopFace), When(nameof(FocusOnFaceAction.Finished)),
        Animation(68, "SHIP_Chest_Hatch02_Open", hatch2, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Active(121, puzACombo), State(122, States.Hidden, hatch2), Save(123));

    private void RightTop(GraphStep corners) => Chain(On<PuzzleItemSolvedEvent>(45, puzACombo),
        Iris(82, 86, 90, 70, "SHIP_Chest_Iris1_Open", "Ship_Chest_MLock_Iris1Dummy", corners, Node(124, new SetBool(), n => n.True(out VirelleRightTopSolved))));

    private void FirstHatch()
    {
        Chain(On<PuzzleItemSolvedEvent>(46, hatch1Switch),
            Animation(71, "SHIP_Chest_Hatch01_Open", hatch1, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Unlock(125, "VirelleGogglePanelCFace"), Focus(72, "VirelleGogglePanelCFace"), When(nameof(FocusOnFaceAction.Finished)),
            Lock(126, "VirelleGogglePanelCFaceButton"), Active(127, puz04Combo), State(128, States.Hidden, hatch1), Save(129));
        Chain(On<PuzzleItemSolvedEvent>(47, puz04Combo), Active(130, puz04a), Save(131));
    }

    // Both slides start together; only the first one's end is waited for.
    private void RightBottom(GraphStep corners)
    {
        var slideD = Animation(74, "SHIP_Chest_Puz04d_Slide", "Ship_Chest_Puz04d", record: true);
        Chain(On<PuzzleItemSolvedEvent>(48, puz04a), slideD, Animation(75, "SHIP_Chest_Puz04e_Slide", "Ship_Chest_Puz04e", record: true));
        Chain(slideD, When(nameof(PlaySavedAnimationAction.Finished)),
            Iris(83, 87, 91, 73, "SHIP_Chest_Iris4_Open", "Ship_Chest_MLock_Iris4Dummy", corners, Node(132, new SetBool(), n => n.True(out VirelleRightBottomSolved))));
    }

    private void HatchMessage()
    {
        var message = Message(78, "SHIP_CHEST_VIRELLE_GOGGLE_PANEL_TOUCH");
        Chain(On<PuzzleItemSolvedEvent>(49, hatch1), message);
        Chain(On<PuzzleItemSolvedEvent>(50, hatch2), message);
    }

    // Both drops remember the item; only a drop on the active receiver tries to place it.
    private void CentreKey()
    {
        var drop = On<InventoryDroppedOnReceiverEvent>(51, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        var place = Node(62, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], "open"), dropped, "Ship_DKeyPickup", placedKey);
        Chain(drop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Focus(76, "VirelleKeyFace"), When(nameof(FocusOnFaceAction.Finished)),
            Active(133, placedKey), Hint(134, false, receiver), Checkpoint(135, "SHIP_CHEST_MLOCK_CENTER_KEY_PLACED"));
    }

    // The lock's opening is not recorded: its solved state and the hidden lock stand for it after a load.
    private void OpenTheLock()
    {
        Chain(On<PuzzleItemSolvedEvent>(52, placedKey),
            Unlock(136, "OpenVirelleLidFace"), Focus(61, "OpenVirelleLidFace"), When(nameof(FocusOnFaceAction.Finished)),
            Call<PuzzleItemReceiveInventory>(receiver, r => r.SetSolved()),
            Show(77, "Ship_Chest_Map"),
            Animation(63, "SHIP_Chest_MLock_Open", mlock, record: false), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(137, mlock));
        Chain(On<PuzzleItemSolvedEvent>(53, mlock), Hide(79, "Ship_Chest_MLock_Vis"), Raise(() => End));
    }
}

public sealed partial class Ship_ChestVirelle_Component : GraphComponent<Ship_ChestVirelle>
{
}
