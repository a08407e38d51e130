/*
 * Wires the chest's outside as a graph of event chains, all built in the constructor and run
 * later, when the player or the root acts. Begin makes the first puzzles workable; after that the
 * solved event of one object usually activates the next, so progress passes from chain to chain
 * through the state of scene objects, not through direct calls. The public flags record what the
 * player has already found, and FrontKeyhole reads most of them to choose its hints. The section
 * closes when the lid chain raises End.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Ship;

/// <summary>
/// The second section, the outside of the chest: the beam spinners free the tide handle, the two side handles
/// open the panel of the side key, whose own combination opens it in the inventory, the covers uncover the front
/// keyhole (told to the root as <see cref="ChestFrontKeyUncovered"/>), the code wheels mark the chest key good or
/// bad, the good key placed shows the mechanical lock, and the lid opened switches the mood and ends the section.
/// </summary>
public sealed class ShipChestExterior : ShipGraph<ShipChestExterior>
{
    /// <summary>
    /// These flags start false and are only ever set to true here. LookedAtChest limits FirstLook
    /// to one hint; the other four decide which hints FrontKeyhole gives.
    /// </summary>
    public bool ChestKeyPickedUp;
    public bool LookedAtChest;
    public bool LookedAtKeyCode;
    public bool LookedAtPillarCode;
    public bool LookedAtPlaqueCode;

    /// <summary>
    /// All are bound by name to scene objects except dropped, which stays without a target until
    /// KeyPlacement stores the item let go over the receiver.
    /// </summary>
    private readonly SceneVariable dKey, handleA2, beamCombo, dKeyCombo, handleA1, coverCombo, spinnerCombo, receiver, liftSideFace,
        chestFace, placedKey, tideHandle, keyInventoryFace, lid, dropped;
    private readonly GraphInput begin, onChestKeyPickedUp;

    /// <summary>
    /// The fields must be assigned before the wiring methods run, because those methods hand them
    /// to the nodes they create. The numbers passed to objects, events and nodes are distinct
    /// throughout the class.
    /// </summary>
    public ShipChestExterior()
    {
        dKey = Obj(1, "Ship_DKeyPickup");
        handleA2 = Obj(2, "Ship_Chest_HandleA2");
        beamCombo = Obj(6, "Ship_Chest_BeamSpinnerCombo");
        dKeyCombo = Obj(7, "Ship_DKey_Combo");
        handleA1 = Obj(11, "Ship_Chest_HandleA1");
        coverCombo = Obj(12, "Ship_Chest_Cover_Combo");
        spinnerCombo = Obj(13, "Ship_Chest_Spinner_Combo");
        receiver = Obj(14, "Ship_Section2Key_Receiver");
        liftSideFace = Obj(16, "ChestLiftSideSymbolFace");
        chestFace = Obj(18, "ChestFace");
        placedKey = Obj(19, "Ship_Section2Key_Placed");
        tideHandle = Obj(23, "Ship_TideHandle_Pickup");
        keyInventoryFace = Obj(27, "ShipChestKeyInventoryCamController");
        lid = Obj(29, "Ship_ChestLid");
        dropped = Obj(41);
        begin = Input(nameof(Begin));
        onChestKeyPickedUp = Input(nameof(OnChestKeyPickedUp));
        Opening();
        KeyPickedUp();
        FirstLook();
        BeamDoors();
        TideHandle();
        SideHandles();
        SideKey();
        FrontKeyhole();
        CodeWheels();
        KeyPlacement();
        Lid();
        ClueFaces();
    }

    /// <summary>
    /// Both events reach Raise inside a lambda, so the subscribers are looked up when it is called;
    /// in the constructor there can be none yet.
    /// </summary>
    public event GraphEventHandler? ChestFrontKeyUncovered;
    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    /// <summary>
    /// Has to be called before the cover combo is solved to have an effect on the hints:
    /// FrontKeyhole tests the flag once, at that moment.
    /// </summary>
    public void OnChestKeyPickedUp() => onChestKeyPickedUp.Run();

    /// <summary>
    /// The state is plain text, so the "Good" written by CodeWheels must match the "Good" that
    /// KeyPlacement demands.
    /// </summary>
    private GraphNode<SetInventoryItemStateAction> ItemState(int id, string state, Link item) =>
        Node(id, new SetInventoryItemStateAction(), (n, o) => n.In(o, state), item);

    /// <summary>
    /// Objects missing from this list, such as tideHandle, dKey, spinnerCombo, receiver and lid,
    /// are activated later by the chain that leads to them.
    /// </summary>
    private void Opening() => Chain(begin,
        Unlock(60, chestFace, "ChestFrontKeyholeFace", liftSideFace, "WallRightSideSymbolFace", "ChestGogglePanelFace", "ChestSideHandleFace", "ChestLetterFace"),
        State(61, States.Active, "Ship_Chest_CoverL", "Ship_Chest_CoverR", coverCombo, "Ship_Chest_Door", "Ship_Chest_BeamSpinnerL",
            "Ship_Chest_BeamSpinnerR", beamCombo, handleA1, "Ship_Chest_Code1_Button", "Ship_Chest_Code2_Button", "Ship_Othertext_01Placed"),
        Checkpoint(62, "SHIP_CHESTEXTERIOR_STARTED"));

    private void KeyPickedUp() => Chain(onChestKeyPickedUp, Node(63, new SetBool(), n => n.True(out ChestKeyPickedUp)));

    /// <summary>
    /// The first focus finds the flag false, sets it and gives the hint; a second focus finds it
    /// true, and that result has no branch.
    /// </summary>
    private void FirstLook() => Chain(On<Face>(44, chestFace).Event(nameof(Face.OnFocussed)), Test(64, () => LookedAtChest)
        .On(n => n.False, Chain(Node(65, new SetBool(), n => n.True(out LookedAtChest)), Hint(66, true, coverCombo))));

    /// <summary>
    /// The handle becomes active only once the door animation has finished, so it can't be taken
    /// through closed doors.
    /// </summary>
    private void BeamDoors() => Chain(On<PuzzleItemSolvedEvent>(45, beamCombo),
        Delay(67, 0.5f, blockInput: true),
        Animation(57, "SHIP_Chest_Beam_DoorsOpen", "Ship_Chest_Beam", record: true),
        When(nameof(PlaySavedAnimationAction.Finished)),
        State(68, States.Active, tideHandle),
        Save(69));

    /// <summary>
    /// Taking the handle counts as having seen the pillar code: it is activated by the solved beam
    /// combo, so a later hint to that combo would be pointless.
    /// </summary>
    private void TideHandle() => Chain(On<PuzzleItemSolvedEvent>(46, tideHandle),
        Hint(70, true, "Ship_TideHandle_Receiver"),
        Node(71, new SetBool(), n => n.True(out LookedAtPillarCode)),
        Checkpoint(72, "SHIP_CHESTEXTERIOR_PILLARKEY_FOUND"));

    // The finger still on the first handle goes on turning the second.
    private void SideHandles()
    {
        // The second handle is shown and active before the touch moves to it. The side key is
        // activated here too, but gets its hint only when the second handle is solved.
        Chain(On<PuzzleItemSolvedEvent>(47, handleA1),
            Hide(73, handleA1), Show(74, handleA2), State(75, States.Active, handleA2, dKey), Save(76),
            Node(77, new ReassignTouchAction(), (n, o) => n.In(o[0], o[1]), handleA1, handleA2));
        Chain(On<PuzzleItemSolvedEvent>(48, handleA2), Hint(78, true, dKey), Checkpoint(79, "SHIP_CHESTEXTERIOR_SIDE_KEY_PANEL_OPENED"));
    }

    private void SideKey()
    {
        Chain(On<PuzzleItemSolvedEvent>(49, dKey),
            State(80, States.Active, dKeyCombo), Hint(81, false, "Ship_Chest_Handle_Combo"), Checkpoint(82, "SHIP_CHESTEXTERIOR_SIDE_KEY_PICKED_UP"));
        // The item turns "open" only after its opening animation, so the receiver's hint comes
        // when the key is ready.
        Chain(On<PuzzleItemSolvedEvent>(50, dKeyCombo),
            Animation(56, "SHIP_DKey_Inventory_Open", "Ship_DKey_Inventory", record: true),
            When(nameof(PlaySavedAnimationAction.Finished)),
            ItemState(83, "open", dKey), Hint(84, true, "Ship_Chest_DKeyReceiver"), Checkpoint(85, "SHIP_CHESTEXTERIOR_SIDE_KEY_INVENTORY_OPENED"));
    }

    // The three hint gates are read here only, and all of them before the root hears of the keyhole.
    private void FrontKeyhole()
    {
        // Kept in a local because it both ends the first chain and starts four separate followers.
        var found = Checkpoint(91, "SHIP_CHESTEXTERIOR_FRONT_KEYHOLE_FOUND");
        Chain(On<PuzzleItemSolvedEvent>(51, coverCombo),
            State(86, States.Active, spinnerCombo, receiver),
            Unlock(87, "ChestFrontKeyholeOpened"),
            Focus(88, "ChestFrontKeyholeOpened"),
            Lock(89, "ChestFrontKeyholeFace"),
            Hint(90, true, spinnerCombo),
            found);
        // A test without a matching branch does nothing. With the key picked up, its code unseen,
        // the tide handle taken and the plaque seen, only keyInventoryFace gets a hint. The event
        // is a follower of its own, so it is raised whatever the tests give.
        found.Then(
            Test(92, () => LookedAtKeyCode).On(n => n.False, Test(93, () => ChestKeyPickedUp).On(n => n.True, Hint(94, true, keyInventoryFace))),
            Test(95, () => LookedAtPillarCode).On(n => n.False, Hint(96, true, beamCombo)),
            Test(97, () => LookedAtPlaqueCode).On(n => n.False, Hint(98, true, liftSideFace)),
            Raise(() => ChestFrontKeyUncovered));
    }

    // Both results of the wheels go to one save.
    private void CodeWheels()
    {
        // The key's state follows the wheels both ways: turning them off the solution after "Good"
        // sets it to "Bad" again.
        var wheels = On<PuzzleItemCombo>(52, spinnerCombo);
        var save = Save(101);
        Chain(wheels.Event(nameof(PuzzleItemBase.SolvedEventHandler)), ItemState(99, "Good", "Ship_Section2Key"), save);
        Chain(wheels.Event(nameof(PuzzleItemBase.UnSolvedEventHandler)), ItemState(100, "Bad", "Ship_Section2Key"), save);
    }

    private void KeyPlacement()
    {
        // The store fills dropped from the event's arguments, and the place node reads it as its
        // first object, o[0].
        var drop = On<InventoryDroppedOnReceiverEvent>(53, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        var place = Node(102, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], "Good"),
            dropped, "Ship_Section2Key", placedKey);
        Chain(drop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            State(103, States.Inactive, spinnerCombo, receiver),
            State(104, States.Active, placedKey),
            Hint(105, false, liftSideFace, keyInventoryFace, "Ship_Chest_Door"),
            Save(106));
        // Here the wheels and the receiver stay active, unlike after a correct placement, so the
        // player can reset the code and drop the key again.
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectState)),
            Message(107, "SHIP_CHEST_CODEWHEELS_WRONG"));
    }

    private void Lid()
    {
        // The lock appears once the camera has arrived. The lid is activated before its animation
        // starts, and nothing waits for that animation to end.
        Chain(On<PuzzleItemSolvedEvent>(54, placedKey),
            Hide(108, placedKey),
            Focus(109, "ChestOpenLidFace"),
            When(nameof(FocusOnFaceAction.Finished)),
            Show(110, "Ship_Chest_MLock", "Ship_Chest_MLock_Vis"),
            State(111, States.Active, lid),
            Animation(58, "SHIP_Chest_Lid_Open", "Ship_Chest", record: false));
        // End comes last, after the camera's arrival and the change of mood and clip level, so a
        // listener finds both already requested.
        Chain(On<PuzzleItemSolvedEvent>(55, lid),
            Unlock(112, "ChestOpenTopFace"),
            Focus(113, "ChestOpenTopFace"),
            When(nameof(FocusOnFaceAction.Finished)),
            Node(114, new SwitchAmbientMoodAction(), n => n.In("ShipLevel2")),
            Call<RandomClipPlayer>("RandomAudio", p => p.SetClipLevel(1)),
            Raise(() => End));
    }

    private void ClueFaces()
    {
        // Each focus sets the flag and saves again, which leaves the flag unchanged. The pillar
        // code has no face here because TideHandle sets its flag.
        Chain(On<Face>(42, liftSideFace).Event(nameof(Face.OnFocussed)), Node(115, new SetBool(), n => n.True(out LookedAtPlaqueCode)), Save(116));
        Chain(On<Face>(43, keyInventoryFace).Event(nameof(Face.OnFocussed)), Node(117, new SetBool(), n => n.True(out LookedAtKeyCode)), Save(118));
    }
}

public sealed partial class ShipChestExterior_Component : GraphComponent<ShipChestExterior>
{
}
