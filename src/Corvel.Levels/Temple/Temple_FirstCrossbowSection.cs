/*
 * Wires the crossbow section as a graph built wholly in the constructor: scene objects are bound
 * first, then each method links events to chains of numbered steps. The two public calls only run
 * inputs; everything else starts from scene events. Each correct piece raises a flag and tests the
 * other's, so the later of trigger and string starts the camera tour. The tour's closing steps are
 * also reachable from the load event, which is why the assembly is built before the methods that
 * link to it. Drops pass through slots, filled by the event and read by the placing step.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The chest, the peg and symbol puzzle, and the crossbow. The chest's drawer and handle give the string; the peg
/// placed on the old box opens the symbol puzzle, whose solving reveals the trigger. The bar, the trigger and the
/// string go onto the crossbow, each on its own receiver or on the one that takes all three (the bar first, for
/// the string); the second of trigger and string shows the crossbow completed and opens the aim and bolt views.
/// The bolt drawer gives the bolt, a placed bolt readies the string, and the latch catching it moves the hint on.
/// <see cref="EyeGetsShot"/> records a hit on the eye. The section never ends. A game loaded between the second
/// piece's checkpoint and the completed crossbow's finishes the assembly without the camera's tour.
/// </summary>
public sealed class Temple_FirstCrossbowSection : TempleGraph<Temple_FirstCrossbowSection>
{
    public const string StringBeforeBarMessage = "PLACE_CROSSBOW_STRING_BEFORE_BAR";

    /// <summary>
    /// Raised by the eyeGetsShot input and read after a bolt is placed and after the latch engages.
    /// While it is false those moments offer the next hint; once it is true the hints stop but the
    /// mechanism goes on working.
    /// </summary>
    public bool EyeHasBeenShot;
    public bool LookedAtChest;
    public bool LookedAtOldBox;
    /// <summary>
    /// Together with Trigger_placed this decides when the tour starts. Each flag is raised before
    /// the other is tested: with the trigger placed first, its test finds this false and stops; the
    /// string then raises this, finds Trigger_placed true and starts the tour.
    /// </summary>
    public bool String_placed;
    public bool Trigger_placed;

    private readonly SceneVariable groundFace, oldBoxFace, chestDrawer, chestHandle, stringPickup, pegPickup, pegSocket, pegPlaced;
    /// <summary>
    /// The three shared variables name one scene object, CrossbowPlacePieceReceiver, under separate
    /// ids so that each piece has its own listener and its own slot.
    /// </summary>
    private readonly SceneVariable triggerPickup, barReceiver, sharedForBar, sharedForTrigger, sharedForString, triggerReceiver;
    private readonly SceneVariable stringReceiver, plinthDrawer, aimFace, boltReceiver, stringHook, sceneControl;
    /// <summary>
    /// Slots are bound to no scene name. A drop event writes the dropped item into one, and the
    /// placing step compares that item with the wanted piece, so a slot means something only after
    /// a drop has filled it.
    /// </summary>
    private readonly SceneVariable pegSlot, barSlot, triggerSlot, stringSlot, boltSlot;
    private readonly GraphInput begin, eyeGetsShot;
    /// <summary>
    /// Scratch value: it is read afresh from the bar's receiver just before it is tested, so it
    /// need not survive between drops or a reload.
    /// </summary>
    private bool barInPlace;
    /// <summary>
    /// Scratch value filled from the aim face on load, just before the test that uses it.
    /// </summary>
    private bool aimFaceLocked;

    public Temple_FirstCrossbowSection()
    {
        // The numbers given to objects, events and steps do not repeat anywhere in this graph; a
        // new entry needs a free one.
        groundFace = Obj(1, "GroundFace");
        oldBoxFace = Obj(3, "OldBoxFace");
        chestDrawer = Obj(5, "TMP_Chest_Handle_Rotate");
        chestHandle = Obj(7, "TMP_Chest_Handle");
        stringPickup = Obj(109, "TMP_Crossbow_String_Hidden");
        pegPickup = Obj(111, "TMP_OldBox_Peg_Hidden");
        pegSocket = Obj(113, "TMP_OldBox_Peg_Socket");
        pegPlaced = Obj(115, "TMP_OldBox_Peg_Placed");
        triggerPickup = Obj(117, "TMP_Crossbow_Trigger_Hidden");
        barReceiver = Obj(119, "TMP_Crossbow_Bar_Extra_Placed");
        // One drop on the shared receiver is heard by the bar, trigger and string checks, in that order.
        sharedForBar = Obj(121, "CrossbowPlacePieceReceiver");
        sharedForTrigger = Obj(123, "CrossbowPlacePieceReceiver");
        sharedForString = Obj(125, "CrossbowPlacePieceReceiver");
        triggerReceiver = Obj(127, "TMP_Crossbow_Trigger_Placed");
        stringReceiver = Obj(129, "TMP_Crossbow_String_Placed");
        plinthDrawer = Obj(131, "TMP_Crossbow_Plinth_Drawer");
        aimFace = Obj(133, "CrossbowAimFace");
        boltReceiver = Obj(135, "TMP_Crossbow_Bolt_Placed");
        stringHook = Obj(137, "TMP_Crossbow_String_Hook");
        sceneControl = Obj(139, "SceneControl");
        pegSlot = Obj(141);
        barSlot = Obj(142);
        triggerSlot = Obj(143);
        stringSlot = Obj(144);
        boltSlot = Obj(145);
        begin = Input(nameof(Begin));
        eyeGetsShot = Input(nameof(EyeGetsShot));
        OpenTheViews();
        LookAround();
        OpenTheChest();
        PlaceThePeg();
        SolveTheSymbolPuzzle();
        // Has to run before the trigger, string and load wiring, because they link to the steps it
        // returns.
        var assembly = AssembleTheCrossbow();
        PlaceTheBar();
        PlaceTheTrigger(assembly);
        PlaceTheString(assembly);
        FinishAnInterruptedAssembly(assembly.Finish);
        LoadTheBolt();
        DrawTheString();
        AimThroughTheSight();
        // The flag goes up before the sound plays. Nothing here opens the wall; the flag only
        // silences the later loading hints.
        Chain(eyeGetsShot, Node(103, new SetBool(), n => n.True(out EyeHasBeenShot)),
            Node(104, new PlayAudioSource(), (n, o) => n.Play(o, null), "WallRotationDummySceneObject"));
    }

    public void Begin() => begin.Run();

    public void EyeGetsShot() => eyeGetsShot.Run();

    private void OpenTheViews() => Chain(begin,
        Node(10, new UnlockFaceAction(), (n, o) => n.In(o),
            "GroundFace", "SliderPuzzleFace", "OldBoxTopFace", "OldBoxFace", "ChestHandleFace", "SandFace", "CrossbowFace"),
        Hint(11, true, groundFace),
        Hint(12, true, oldBoxFace),
        Hint(13, true, barReceiver),
        Save(14));

    // The first look at each face offers the next hint, once for the slot.
    private void LookAround()
    {
        // The flag is tested when the face gains focus. Only the false branch is linked, so a
        // second look at the ground finds it true and does nothing.
        var chestSeen = Node(15, new CompareBool(), n => n.In(LookedAtChest));
        Chain(On<Face>(2, groundFace).Event(nameof(Face.OnFocussed)), chestSeen);
        chestSeen.On(n => n.False, Chain(Node(16, new SetBool(), n => n.True(out LookedAtChest)), Hint(17, true, chestDrawer), Save(18)));
        var boxSeen = Node(19, new CompareBool(), n => n.In(LookedAtOldBox));
        Chain(On<Face>(4, oldBoxFace).Event(nameof(Face.OnFocussed)), boxSeen);
        boxSeen.On(n => n.False, Chain(Node(20, new SetBool(), n => n.True(out LookedAtOldBox)), Hint(21, true, pegPickup), Save(22)));
    }

    private void OpenTheChest()
    {
        // The rotating drawer piece is switched off and the handle shown in its place before the
        // opening animation, which plays on the handle. The handle becomes active only when that
        // animation finishes, so it cannot be solved while the drawer is still moving.
        Chain(On<PuzzleItemSolvedEvent>(6, chestDrawer),
            Node(23, new ToggleVisibility(), (n, o) => n.TurnOff(o), chestDrawer),
            Node(24, new ToggleVisibility(), (n, o) => n.TurnOn(o), chestHandle),
            Node(25, new PlaySavedAnimationAction(), (n, o) => n.In(o, "TEMPLE_ChestDrawOpen", 1f, WrapMode.Default, true, true, false), chestHandle),
            When(nameof(PlaySavedAnimationAction.Finished)),
            Active(26, chestHandle),
            Checkpoint(27, "TMP_RotateChestDrawer"));
        // The string stays out of reach until the handle reports solved; taking it then points the
        // hint at its receiver on the crossbow.
        Chain(On<PuzzleItemSolvedEvent>(8, chestHandle), Active(28, stringPickup), Checkpoint(29, "TMP_PullChestHandle"));
        Chain(On<PuzzleItemSolvedEvent>(110, stringPickup), Hint(30, true, stringReceiver), Checkpoint(31, "TMP_PickUpString"));
    }

    private void PlaceThePeg()
    {
        Chain(On<PuzzleItemSolvedEvent>(112, pegPickup), Hint(32, false, oldBoxFace), Hint(33, true, pegSocket), Save(34));
        // Store puts the dropped item into pegSlot, which the placing step reads. A wrong item
        // leaves the Correct output unfired, so the socket stays as it was.
        var dropped = On<InventoryDroppedOnReceiverEvent>(114, pegSocket).Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => pegSlot.Set(e.Item));
        Chain(dropped.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
            Place(35, pegSlot, "TMP_OldBox_Peg_Hidden", "TMP_OldBox_Peg_Placed"),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hidden(36, pegSocket),
            Active(37, pegPlaced),
            Checkpoint(38, "TMP_PlacePeg"));
    }

    private void SolveTheSymbolPuzzle()
    {
        // The placed peg is the object that reports the symbol puzzle solved. The changes wait for
        // the cutscene's end; then the puzzle's view is locked and the peg and symbols stop taking
        // part, so it cannot be played again behind the revealed trigger.
        Chain(On<PuzzleItemSolvedEvent>(116, pegPlaced),
            Node(39, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 2f, 0.065f, 0.065f),
                "GameController", "Cutscene_SliderPuzzleComplete", "CutsceneCamera", "CrossbowTriggerFace"),
            When(nameof(TriggerCutsceneAction.Finished)),
            Node(40, new UnlockFaceAction(), (n, o) => n.In(o), "CrossbowTriggerFace"),
            Node(41, new LockFaceAction(), (n, o) => n.In(o), "SliderPuzzleFace"),
            Active(42, triggerPickup),
            Hidden(43, pegPlaced, "TMP_OldBox_Symb_01", "TMP_OldBox_Symb_02", "TMP_OldBox_Symb_03"),
            Checkpoint(44, "TMP_SolveSymbolPuzzle"));
        Chain(On<PuzzleItemSolvedEvent>(118, triggerPickup), Hint(45, true, triggerReceiver), Checkpoint(46, "TMP_PickUpTrigger"));
    }

    private void PlaceTheBar()
    {
        // Both receivers feed this one step and the one barSlot, so what follows a correct bar is
        // written once.
        var place = Place(47, barSlot, "TMP_Crossbow_Bar_Extra_Hidden", "TMP_Crossbow_Bar_Extra_Placed");
        Chain(DroppedWhileActive(120, barReceiver, barSlot), place);
        Chain(DroppedWhileActive(122, sharedForBar, barSlot), place);
        // SetSolved on the bar's receiver is what the string's check later reads through IsSolved;
        // without it a string dropped on the shared receiver would go on getting the message.
        // Waking the string's receiver moves its drops from the inactive event to the normal one.
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Call<PuzzleItemReceiveInventory>(barReceiver, r => r.SetSolved()),
            Active(48, stringReceiver),
            Checkpoint(49, "TMP_PlaceCrossbowBar"));
    }

    private void PlaceTheTrigger((GraphStep Start, GraphStep Finish) assembly)
    {
        // Needs no bar, unlike the string: the trigger is accepted on its own receiver or the
        // shared one at any stage while that receiver is active.
        var place = Place(50, triggerSlot, "TMP_Crossbow_Trigger_Hidden", "TMP_Crossbow_Trigger_Placed");
        Chain(DroppedWhileActive(128, triggerReceiver, triggerSlot), place);
        Chain(DroppedWhileActive(124, sharedForTrigger, triggerSlot), place);
        var other = Node(54, new CompareBool(), n => n.In(String_placed));
        // The checkpoint comes before the test that may start the tour, so a quit during the tour
        // reloads with both pieces placed. That gap is what the load check covers.
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hidden(51, triggerReceiver),
            Node(52, new SetBool(), n => n.True(out Trigger_placed)),
            Call<PuzzleItemReceiveInventory>(triggerReceiver, r => r.SetSolved()),
            Checkpoint(53, "TMP_PlaceCrossbowTrigger"),
            other);
        other.On(n => n.True, assembly.Start);
    }

    private void PlaceTheString((GraphStep Start, GraphStep Finish) assembly)
    {
        var place = Place(55, stringSlot, "TMP_Crossbow_String_Hidden", "TMP_Crossbow_String_Placed");
        // Kept in a variable because two of its events are used: drops while the receiver is
        // active go to the placing step, and drops while it is inactive go to the message.
        var receiverDrop = On<InventoryDroppedOnReceiverEvent>(130, stringReceiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => stringSlot.Set(e.Item));
        Chain(receiverDrop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), place);
        var other = Node(60, new CompareBool(), n => n.In(Trigger_placed));
        // Mirrors the trigger's chain, with the flag raised before the other piece is tested, and
        // also shows the crossbow's second base.
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hidden(56, stringReceiver),
            Node(57, new ToggleVisibility(), (n, o) => n.TurnOn(o), "TMP_Crossbow_Base002"),
            Node(58, new SetBool(), n => n.True(out String_placed)),
            Call<PuzzleItemReceiveInventory>(stringReceiver, r => r.SetSolved()),
            Checkpoint(59, "TMP_PlaceCrossbowString"),
            other);
        other.On(n => n.True, assembly.Start);

        // Before the bar any piece dropped on the string's receiver gets the message; on the shared one only the string.
        var barFirst = Message(61, StringBeforeBarMessage);
        Chain(receiverDrop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedInactiveEventList)), barFirst);
        var barThere = Node(62, new CompareBool(), n => n.In(barInPlace));
        // Needed because the shared receiver reports every piece here. A trigger dropped before
        // the bar has already gone to its own check; here barInPlace is false and the slot does
        // not match the string, so no message appears.
        var isTheString = Node(63, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, false), stringSlot, stringPickup);
        Chain(DroppedWhileActive(126, sharedForString, stringSlot),
            Call<PuzzleItemReceiveInventory, bool>(barReceiver, r => r.IsSolved(), v => barInPlace = v),
            barThere);
        barThere.On(n => n.True, place);
        barThere.On(n => n.False, isTheString);
        isTheString.On(n => n.Same, barFirst);
    }

    /// <summary>The camera's tour of the completed crossbow, input held throughout; its last steps open the crossbow for use.</summary>
    private (GraphStep Start, GraphStep Finish) AssembleTheCrossbow()
    {
        // Built first because the tour ends in it and an interrupted load jumps straight to it.
        // Unlocking the aim face is also the sign that this part has run. Hiding sharedForBar
        // closes the shared receiver for all three pieces, since they name the same object.
        var finish = Node(80, new UnlockFaceAction(), (n, o) => n.In(o), aimFace, "CrossbowPlaceBoltFace");
        Chain(finish,
            Active(81, boltReceiver),
            Active(82, "TMP_Crossbow_Trigger_Trigger", plinthDrawer, "EyeTarget"),
            Hidden(83, triggerReceiver, sharedForBar),
            Checkpoint(84, "TMP_CrossbowPutTogether"));
        // Each later step waits for the camera move or animation before it. The fixed waits add up
        // to 2.6 seconds (0.1 + 0.5 + 0.5 + 1 + 0.5), on top of the moves and animations
        // themselves.
        var start = Delay(70, 0.1f, blockInput: true);
        Chain(start,
            Focus(71, "CrossbowShowTriggerFace"),
            When(nameof(FocusOnFaceAction.Finished)),
            Delay(72, 0.5f, blockInput: true),
            Node(73, new PlaySavedAnimationAction(), (n, o) => n.In(o, "TEMPLE_CrossbowSightReveal", 1f, WrapMode.Default, true, true, true),
                "TMP_Crossbow_Trigger_Sight"),
            When(nameof(PlaySavedAnimationAction.Finished)),
            Delay(74, 0.5f, blockInput: true),
            Focus(75, "CrossbowShowDrawerFace"),
            When(nameof(FocusOnFaceAction.Finished)),
            Delay(76, 1f, blockInput: true),
            Node(77, new PlaySavedAnimationAction(), (n, o) => n.In(o, "TEMPLE_CrossbowBoltDrawOpen", 1f, WrapMode.Default, true, true, false),
                plinthDrawer),
            When(nameof(PlaySavedAnimationAction.Finished)),
            Delay(78, 0.5f, blockInput: true),
            Focus(79, "CrossbowFace"),
            When(nameof(FocusOnFaceAction.Finished)),
            finish);
        return (start, finish);
    }

    // A quit during the tour left both pieces placed and the crossbow closed for good; the load opens it instead.
    private void FinishAnInterruptedAssembly(GraphStep finish)
    {
        // Three tests must hold in turn: trigger placed, string placed, aim face still locked.
        // After a completed tour the face is unlocked, so an ordinary load stops at the third test
        // and the finish is not run again.
        var trigger = Node(85, new CompareBool(), n => n.In(Trigger_placed));
        var stringToo = Node(86, new CompareBool(), n => n.In(String_placed));
        var stillClosed = Node(87, new CompareBool(), n => n.In(aimFaceLocked));
        Chain(On<GameLoadedEvent>(140, sceneControl), trigger);
        trigger.On(n => n.True, stringToo);
        stringToo.On(n => n.True, Chain(Read<Face, bool>(aimFace, f => f.Locked, v => aimFaceLocked = v), stillClosed));
        stillClosed.On(n => n.True, finish);
    }

    private void LoadTheBolt()
    {
        Chain(On<PuzzleItemSolvedEvent>(132, plinthDrawer), Active(88, "TMP_Crossbow_Bolt_Hidden"), Save(89));
        var notYet = Node(92, new CompareBool(), n => n.In(EyeHasBeenShot));
        // Only the hint depends on the eye; a bolt placed after the hit still readies the string.
        notYet.On(n => n.False, Chain(Hint(93, true, stringHook), Save(94)));
        // After a correct bolt the pickup is set back to unsolved, then two branches follow: the
        // optional hint, and the change that closes the bolt's receiver and wakes the string hook.
        Chain(DroppedWhileActive(136, boltReceiver, boltSlot),
            Place(90, boltSlot, "TMP_Crossbow_Bolt_Hidden", "TMP_Crossbow_Bolt_Placed"),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Node(91, new SetItemUnsolved(), (n, o) => n.In(o), "TMP_Crossbow_Bolt_Hidden")
                .Then(notYet, Chain(Hidden(95, boltReceiver), Active(96, stringHook), Save(97))));
    }

    private void DrawTheString()
    {
        var notYet = Node(98, new CompareBool(), n => n.In(EyeHasBeenShot));
        notYet.On(n => n.False, Chain(Hint(99, true, "TMP_Crossbow_Base"), Save(100)));
        // The latch's own event drives this, not the hook being solved. The hook's hint is
        // withdrawn whatever the eye's state, while the base's hint is offered only until the eye
        // is hit.
        On<PuzzleItemCrossbowBoltAttachPoint>(138, stringHook).Event(nameof(PuzzleItemCrossbowBoltAttachPoint.OnLatchEngaged))
            .Then(notYet, Chain(Hint(101, false, stringHook), Save(102)));
    }

    // While aiming, the sight lets touches through to the items behind it.
    private void AimThroughTheSight()
    {
        // One listener serves both focus events, and the two calls must stay paired: leaving the
        // aim view restores the blocking that entering it lifted.
        var aim = On<Face>(134, aimFace);
        Chain(aim.Event(nameof(Face.OnFocussed)), Call<BlockPuzzleCollision>("TMP_Crossbow_Trigger_Sight", b => b.SetShouldBlockPuzzleItems(false)));
        Chain(aim.Event(nameof(Face.OnUnfocussed)), Call<BlockPuzzleCollision>("TMP_Crossbow_Trigger_Sight", b => b.SetShouldBlockPuzzleItems(true)));
    }
}

public sealed partial class Temple_FirstCrossbowSection_Component : GraphComponent<Temple_FirstCrossbowSection>
{
}
