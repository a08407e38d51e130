using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Seance;

/// <summary>
/// The writing desk's section. <see cref="Begin"/> opens the desk ("SEA_DeskUnlocked"); the globe gives the desk key
/// ("SEA_FindKey"). The key, shaped in the inventory, opens three locks: the drawers, the spin box and the slider
/// puzzle; each turned key comes back to the inventory unless the other two locks are already open. The drawers'
/// combination, read from three roman numerals, frees the camera's bulb; taking it pushes the drawers back and is
/// the spin box's second condition besides its lock. The slider puzzle's symbol opens the hatches over the
/// typewriter's letter button, whose repair ("SEA_FixTypewriter") raises <see cref="End"/>. The repaired
/// typewriter answers the right words with the ghost's replies, and the drawer of eight switches opens once on its
/// pattern. The typewriter and the two clue faces are heard from their first enable on, by name, every frame until
/// found.
/// </summary>
public sealed class Seance_Desk : SeanceGraph<Seance_Desk>
{
    public bool DrawersUnlocked;
    public bool HasSeenRomanNumeral1;
    public bool HasSeenRomanNumeral2;
    public bool HasSeenRomanNumeral3;
    public bool SliderPuzzleUnlocked;
    public bool SolvedSwitches;
    public bool Spinbox_ball_released;
    public bool Spinbox_unlocked;

    private static readonly string[] NotchedSlider = ["PuzzleItemNotchedSlider"];

    private readonly SceneVariable key, key01Placed, key02Placed, key03Placed, deskKey1Receiver, door01, sliderPuzzleLock, codeSliderPlaced,
        letterButtonReceiver, globeSpinner, globeButton, puzzle3, codeSliderPickup, codeSlider, spinBox01, spinBoxDrawer, drawersNode,
        drawer01, drawer02Front, drawer03, bulb, bulbPickup, letterButtonPickup, drawerHandle, photo, buttonA, panels, switchDrawer;
    private readonly SceneVariable[] switches = new SceneVariable[8];
    private readonly SceneVariable dropped1, dropped2, dropped3, droppedSymbol, droppedLetterButton;
    private readonly GraphInput begin;
    private bool combinationSolved, switchesHidden, lastReplyInInk;

    public Seance_Desk()
    {
        key = Obj(301, "Seance_Desk_Key_Pickup");
        key01Placed = Obj(302, "Seance_Desk_Key01_Placed");
        key02Placed = Obj(303, "Seance_Desk_Key02_Placed");
        key03Placed = Obj(304, "Seance_Desk_Key03_Placed");
        deskKey1Receiver = Obj(305, "DeskKey1Receiver");
        door01 = Obj(306, "Seance_Desk_Door01");
        sliderPuzzleLock = Obj(307, "SliderPuzzleLock");
        codeSliderPlaced = Obj(308, "Seance_Desk_Code_Slider_Placed");
        letterButtonReceiver = Obj(309, "LetterButtonReceiver");
        globeSpinner = Obj(310, "Seance_Desk_Globe_Base_Spinner");
        globeButton = Obj(311, "Seance_Desk_Globe_Base_Button");
        puzzle3 = Obj(312, "Seance_Desk_Puzzle3");
        codeSliderPickup = Obj(313, "Seance_Desk_Code_Slider_Pickup");
        codeSlider = Obj(314, "Seance_Desk_Code_Slider");
        spinBox01 = Obj(315, "Seance_Spin_Box01");
        spinBoxDrawer = Obj(316, "Seance_Spin_BoxDrawer");
        drawersNode = Obj(317, "Drawers_Node");
        drawer01 = Obj(318, "Seance_Desk_Drawer01");
        drawer02Front = Obj(319, "Seance_Desk_Drawer02 1");
        drawer03 = Obj(320, "Seance_Desk_Drawer03");
        bulb = Obj(321, "Seance_Camera_BulbPickup");
        bulbPickup = Obj(322, "Seance_Camera_BulbPickup");
        letterButtonPickup = Obj(323, "Type_LetterButton_Pickup");
        drawerHandle = Obj(324, "Seance_Desk_Drawer02_handle");
        photo = Obj(325, "AS_photo_Pickup");
        buttonA = Obj(326, "Seance_Desk_Drawer_ButtonA");
        panels = Obj(327, "Seance_Desk_Drawer_Panels");
        switchDrawer = Obj(328, "Seance_Desk_Drawer");
        for (var i = 0; i < switches.Length; i++) switches[i] = Obj(329 + i, $"Seance_Desk_Drawer_Switch0{i + 1}");
        dropped1 = Obj(337);
        dropped2 = Obj(338);
        dropped3 = Obj(339);
        droppedSymbol = Obj(340);
        droppedLetterButton = Obj(341);
        begin = Input(nameof(Begin));
        OpenTheDesk();
        TheGlobe();
        TheDrawerLock();
        TheSpinBoxLock();
        TheSliderPuzzleLock();
        TheSliderPuzzleAndItsSymbol();
        TheDrawerCombinationAndTheBulb();
        TheNumeralClues();
        TheSpinBox();
        TheTypewriterRepair();
        TheGhostReplies();
        ThePhotoDrawer();
        TheSwitchDrawer();
    }

    /// <summary>Raised once, when the repaired typewriter's checkpoint is saved.</summary>
    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private GraphNode<SetPuzzleStateAction> Hidden(int id, params Link[] targets) => State(id, States.Hidden, targets);

    private void OpenTheDesk() => Chain(begin,
        Unlock(41, "BooksFace", "CodePuzzleLockFace", "TypewriterFace", "DrawersLockFace", "SpinBoxLockFace", "TypewriterTextFace", "DrawersFace",
            "SpinBoxFace", "DeskLetterFace"),
        Active(42, sliderPuzzleLock, deskKey1Receiver, door01, "Seance_Desk_TypewriterLens_Placed", "SEA_OtherTextplaced_02"),
        Hint(43, true, globeSpinner),
        Checkpoint(44, "SEA_DeskUnlocked"));

    // The sound of the button is the spinner's.
    private void TheGlobe()
    {
        Chain(On<PuzzleItemSolvedEvent>(404, globeSpinner), Active(45, globeButton), Save(46));
        Chain(On<PuzzleItemSolvedEvent>(405, globeButton),
            Sound(21, globeSpinner), Lock(47, "GlobeFace"), Unlock(48, "GlobeKeyFace"),
            Focus(49, "GlobeKeyFace"), When(nameof(FocusOnFaceAction.Finished)),
            Animation(11, "Seance_DeskKeyReveal", "Seance_Desk_Globe_Panel", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(50, key), Checkpoint(51, "SEA_FindKey"));
    }

    /// <summary>
    /// The turned key goes back into the inventory, without its message, unless both other locks are open; the
    /// flags come from the save, so the choice holds across a reload between two locks.
    /// </summary>
    private GraphStep KeyBackUnlessBothOthersOpen(int first, Func<bool> one, int second, Func<bool> other, int giveBack, GraphStep next)
    {
        var back = Node(giveBack, new AddToInventoryAction(), (n, o) => n.In(o, true), key).Then(next);
        var otherOpen = Test(second, other).On(n => n.True, next).On(n => n.False, back);
        return Test(first, one).On(n => n.True, otherOpen).On(n => n.False, back);
    }

    /// <summary>The key dropped on a lock: placed when its shape fits, else refused with the wrong shape's message.</summary>
    private GraphNode<PlaceInventoryItemIfCorrectAction> KeyInLock(int id, int dropEvent, SceneVariable receiver, SceneVariable dropped,
        SceneVariable placed, string shape, int refusal)
    {
        var place = Place(id, dropped, key, placed, shape);
        Chain(Dropped(dropEvent, receiver, dropped), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectState)), Message(refusal, "WRONG_SHAPE_KEY_MESSAGE"));
        return place;
    }

    private void TheDrawerLock()
    {
        Chain(KeyInLock(52, 406, deskKey1Receiver, dropped1, key01Placed, "0", 57), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Sound(31, key01Placed), Focus(53, "DrawersLockFace"), When(nameof(FocusOnFaceAction.Finished)),
            Active(54, key01Placed), Hidden(55, deskKey1Receiver), Save(56));

        var open = Chain(Sound(32, deskKey1Receiver),
            Cutscene(58, "Cutscene_UnlockDeskDrawers", "DrawersFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Active(59, "Seance_Desk_Drawer02", drawer03, drawer01, drawersNode),
            Lock(60, "DrawersLockFace"), Unlock(61, "DrawersFace"),
            Hint(62, true, "BooksFace", "LegFace", codeSlider),
            Checkpoint(63, "SEA_UnlockDeskDrawers"));
        Chain(On<PuzzleItemSolvedEvent>(407, key01Placed),
            Hide(64, key01Placed), Node(65, new SetBool(), n => n.True(out DrawersUnlocked)),
            KeyBackUnlessBothOthersOpen(66, () => Spinbox_unlocked, 67, () => SliderPuzzleUnlocked, 68, open));

        Chain(On<PuzzleItemSolvedEvent>(408, key), Hint(69, true, deskKey1Receiver), Save(70));

        var unsolved = Test(71, () => combinationSolved).On(n => n.False, Message(72, "LOCKED_DRAWERS_MESSAGE"));
        var locked = Call<PuzzleItemCombo, bool>(drawersNode, c => c.IsSolved(), v => combinationSolved = v).Then(unsolved);
        foreach (var (id, drawer) in new[] { (409, drawer01), (410, drawer02Front), (411, drawer03) })
            Chain(On<LockedTouchEvent>(id, drawer), locked);
    }

    private void TheSpinBoxLock()
    {
        Chain(KeyInLock(73, 412, door01, dropped2, key02Placed, "1", 78), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Sound(24, key02Placed), Focus(74, "SpinBoxLockFace"), When(nameof(FocusOnFaceAction.Finished)),
            Active(75, key02Placed), Hidden(76, door01), Save(77));

        var open = Chain(Sound(25, door01),
            Cutscene(79, "Cutscene_UnlockSpinbox", "SpinBoxFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Lock(80, "SpinBoxLockFace"),
            SpinBoxReady);
        Chain(On<PuzzleItemSolvedEvent>(413, key02Placed),
            Hide(81, key02Placed), Node(82, new SetBool(), n => n.True(out Spinbox_unlocked)),
            KeyBackUnlessBothOthersOpen(83, () => DrawersUnlocked, 84, () => SliderPuzzleUnlocked, 85, open));
    }

    // The sound comes 3.25 s after the turn, whatever the cutscene is doing; input is held meanwhile.
    private void TheSliderPuzzleLock()
    {
        Chain(KeyInLock(86, 414, sliderPuzzleLock, dropped3, key03Placed, "2", 90), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Sound(22, key03Placed), Active(87, key03Placed), Hidden(88, sliderPuzzleLock), Save(89));

        var unlock = Delay(5, 3.25f, blockInput: true)
            .Immediate(Chain(Cutscene(91, "Cutscene_UnlockDeskSliderPuzzle", "CodePuzzleFace"), When(nameof(TriggerCutsceneAction.Finished)),
                Active(92, puzzle3), Checkpoint(93, "SEA_UnlockSliderPuzzle")))
            .AfterDelay(Sound(23, puzzle3));
        var open = Chain(Lock(94, "CodePuzzleLockFace"), Unlock(95, "CodePuzzleFace"), unlock);
        Chain(On<PuzzleItemSolvedEvent>(415, key03Placed),
            Hide(96, key03Placed), Node(97, new SetBool(), n => n.True(out SliderPuzzleUnlocked)),
            KeyBackUnlessBothOthersOpen(98, () => Spinbox_unlocked, 99, () => DrawersUnlocked, 100, open));
    }

    // Both hatches start in one frame, 0.5 s after the symbol is placed; the letter button waits for the top one.
    private void TheSliderPuzzleAndItsSymbol()
    {
        Chain(On<PuzzleItemSolvedEvent>(416, puzzle3), Active(101, codeSliderPickup), Checkpoint(102, "SEA_SolveSliderPuzzle"));
        Chain(On<PuzzleItemSolvedEvent>(417, codeSliderPickup),
            Hidden(103, codeSliderPickup), Active(104, codeSliderPlaced), Checkpoint(105, "SEA_PickupSymbolFromSliderPuzzle"));
        var place = Place(106, droppedSymbol, codeSliderPickup, codeSliderPlaced);
        Chain(Dropped(418, codeSliderPlaced, droppedSymbol), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Delay(2, 0.5f, blockInput: true),
            Animation(12, "Seance_LensRevealBottomHatch", "Seance_Desk_LensSlider01", record: true),
            Animation(13, "Seance_LensRevealTopHatch", "Seance_Desk_LensSlider02", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Hidden(107, codeSliderPlaced), Active(108, letterButtonPickup), Save(109));
    }

    // The drawers' sliders are off before the pause, the cutscene comes at its end, and the clue hints go after it.
    private void TheDrawerCombinationAndTheBulb()
    {
        Chain(On<PuzzleItemSolvedEvent>(419, drawersNode),
            Hidden(110, drawer01, drawer03, drawer02Front),
            Node(111, new ToggleComponent(), (n, o) => n.TurnOff(o, NotchedSlider), drawer03, drawer01, drawer02Front),
            Unlock(112, "BulbPickupFace"),
            Delay(4, 0.5f, blockInput: true).Immediate(Sound(29, drawersNode)),
            Cutscene(113, "Cutscene_DeskDrawers", "BulbPickupFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Lock(114, "DrawersFace"), Active(115, bulb),
            Hint(116, false, "BooksFace", "LegFace", codeSlider),
            Checkpoint(117, "SEA_DrawerPuzzleComplete"));
        Chain(On<PuzzleItemSolvedEvent>(420, bulb), Lock(118, "DeskFace"));
        Chain(On<InventoryItemPickup>(421, bulbPickup).Event(nameof(InventoryItemPickup.MessageDismissed)),
            Sound(30, bulb), Unlock(119, "DeskFace"), Lock(120, "BulbPickupFace"),
            Cutscene(121, "Cutscene_DeskDrawersPushBackIn", "SpinBoxFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Active(122, "Seance_Camera_BulbPlaced"), Hint(123, true, door01),
            Node(124, new SetBool(), n => n.True(out Spinbox_ball_released)),
            SpinBoxReady);
    }

    // Whichever of the two conditions comes second slides the box out.
    private GraphStep SpinBoxReady => spinBoxReady ??= Test(125, () => Spinbox_unlocked)
        .On(n => n.True, Test(126, () => Spinbox_ball_released)
            .On(n => n.True, Chain(Sound(26, spinBox01),
                Animation(14, "Seance_SpinBoxSlideOut", spinBox01, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
                Active(127, spinBox01, "Seance_Spin_Box02", "Seance_Spin_Box03"), Checkpoint(128, "SEA_SpinboxActivated")))
            .On(n => n.False, Checkpoint(129, "SEA_SpinboxUnlocked")))
        .On(n => n.False, Checkpoint(130, "SEA_SpinboxBallReleased"));

    private GraphStep? spinBoxReady;

    private void TheSpinBox()
    {
        Chain(On<PuzzleItemSolvedEvent>(422, spinBox01),
            Sound(27, spinBoxDrawer), Hidden(131, "Seance_Spin_Box02", "Seance_Spin_Box03"),
            Lock(132, "SpinBoxFace"), Unlock(133, "SpinBoxDrawFace"),
            Focus(134, "SpinBoxDrawFace"), When(nameof(FocusOnFaceAction.Finished)),
            Animation(15, "Seance_SpinBoxDrawOpen", spinBoxDrawer, record: false), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(135, spinBoxDrawer), Save(136));
        Chain(On<PuzzleItemSolvedEvent>(423, spinBoxDrawer),
            Hint(137, false, spinBoxDrawer), Sound(28, "Seance_Tarot_Stars_Pickup"), Active(138, "Seance_Tarot_Stars_Pickup"),
            Checkpoint(139, "SEA_SpinboxSolved"));
    }

    // Once all three numerals are seen the combination's hints turn to their second list, again at every later sight.
    private void TheNumeralClues()
    {
        var allSeen = Test(140, () => HasSeenRomanNumeral1).On(n => n.True, Test(141, () => HasSeenRomanNumeral2)
            .On(n => n.True, Test(142, () => HasSeenRomanNumeral3).On(n => n.True, HintSet(143, 1, drawersNode))));
        Chain(OnOwner<Face>(402, "BooksFace").Event(nameof(Face.OnFocussed)), Node(144, new SetBool(), n => n.True(out HasSeenRomanNumeral2)), allSeen);
        Chain(OnOwner<Face>(403, "LegFace").Event(nameof(Face.OnFocussed)), Node(145, new SetBool(), n => n.True(out HasSeenRomanNumeral1)), allSeen);
        Chain(On<PuzzleItemSolvedEvent>(424, codeSlider), Node(146, new SetBool(), n => n.True(out HasSeenRomanNumeral3)), allSeen);
    }

    // The table's hints come before the typewriter wakes; End after its checkpoint.
    private void TheTypewriterRepair()
    {
        Chain(On<PuzzleItemSolvedEvent>(425, letterButtonPickup),
            Hidden(147, letterButtonPickup), Hint(148, true, letterButtonReceiver), Checkpoint(149, "SEA_GetTypewriterButton"));
        var place = Place(150, droppedLetterButton, letterButtonPickup, "Type_LetterButton");
        Chain(Dropped(426, letterButtonReceiver, droppedLetterButton), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hint(151, true, "TarotCardPuzzleArea"), Hint(152, true, "Seance_GlassBox_Button"),
            Active(153, "Seance_Typewriter", "Type_LetterButton", "Type_enter", "Type_LetterArm"),
            Hidden(154, letterButtonReceiver), Checkpoint(155, "SEA_FixTypewriter"),
            Raise(() => End));
    }

    /// <summary>
    /// Each accepted word turns the table's hints on, then the camera goes to the ghost's face, the light starts
    /// flickering 0.2 s later and, once the camera is there, the typewriter types its reply; a word out of order
    /// only gets the reply. The finished reply stops the flicker and, a second later, shows the typed text.
    /// </summary>
    private void TheGhostReplies()
    {
        var typewriter = OnOwner<PuzzleItemTypewriter>(401, "Seance_Typewriter");
        var arrive = Focus(156, "TypewriterGhostTypingFace");
        arrive.Then(Delay(3, 0.2f, blockInput: true).AfterDelay(Flicker(16, "Seance_LightFlickerStart")));
        Chain(arrive, When(nameof(FocusOnFaceAction.Finished)),
            Call<PuzzleItemTypewriter>("Seance_Typewriter", t => t.AIType()), Checkpoint(157, "SEA_TypewriterPuzzleWordEntered"));
        var reply = Chain(Hint(158, false, "Seance_Typewriter"), arrive);
        Chain(typewriter.Event(nameof(PuzzleItemTypewriter.On1stCorrectWordEntered)),
            Hint(159, false, "Seance_Typewriter", "TableLetterFace"), Hint(160, true, door01), Hint(161, true, "TarotCardPuzzleArea"), reply);
        Chain(typewriter.Event(nameof(PuzzleItemTypewriter.On2ndCorrectWordEntered)),
            HintSet(162, 0, "TarotCardPuzzleArea"), Hint(163, true, "TarotCardPuzzleArea"), reply);
        var switchHints = Chain(Hint(166, true, switches[0]),
            Call<PuzzleItemSwitch, bool>(switches[0], s => s.IsHidden(), v => switchesHidden = v),
            Test(167, () => switchesHidden).On(n => n.False, Hint(168, true, "TypewriterTextFace")));
        switchHints.Then(Hint(169, true, buttonA));
        Chain(typewriter.Event(nameof(PuzzleItemTypewriter.On3rdCorrectWordEntered)),
            HintSet(164, 1, "TarotCardPuzzleArea"), Hint(165, true, "TarotCardPuzzleArea").Then(switchHints, reply));
        Chain(typewriter.Event(nameof(PuzzleItemTypewriter.On4thCorrectWordEntered)),
            HintSet(170, 2, "TarotCardPuzzleArea"), Hint(171, true, "TarotCardPuzzleArea"), reply);
        Chain(typewriter.Event(nameof(PuzzleItemTypewriter.OnCorrectWordEnteredOutOfSequence)), arrive);
        Chain(typewriter.Event(nameof(PuzzleItemTypewriter.OnAIFinishedWriting)),
            Delay(1, 1f, blockInput: true).Immediate(Flicker(17, "Seance_LightFlickerStop")),
            Focus(172, "TypewriterTextFace"), When(nameof(FocusOnFaceAction.Finished)),
            Save(173));
    }

    private GraphNode<PlaySavedAnimationAction> Flicker(int id, string clip) => Animation(id, clip, "LightController", record: false);

    private void ThePhotoDrawer()
    {
        Chain(On<PuzzleItemSolvedEvent>(427, drawerHandle),
            Active(174, photo, "SEALetter_InGameAS001"), Hint(175, false, drawerHandle), Checkpoint(176, "SEA_OpenPhotoDrawer"));
        Chain(On<PuzzleItemSolvedEvent>(428, photo), Hint(177, false, photo));
    }

    /// <summary>
    /// Every change of side of any switch, heard in the switch's physics step, compares all eight with the pattern
    /// from the first; the first match opens the drawer, once (<see cref="SolvedSwitches"/> is saved).
    /// </summary>
    private void TheSwitchDrawer()
    {
        Chain(On<PuzzleItemSolvedEvent>(429, buttonA), Hint(178, false, buttonA), Hint(179, true, panels));
        var revealed = Checkpoint(184, "SEA_RevealSwitches");
        Chain(On<PuzzleItemSolvedEvent>(430, panels),
            Animation(18, "Seance_DeskSwitchesFlipDown", "Seance_Desk_Drawer_FlipDown", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(180, switches.Select(s => (Link)s).ToArray()), Hidden(181, buttonA, "Seance_Desk_Drawer_ButtonB"),
            Call<PuzzleItemTypewriter, bool>("Seance_Typewriter", t => t.HasJustPrintedInvisibleInk(), v => lastReplyInInk = v),
            Test(182, () => lastReplyInInk).On(n => n.True, Hint(183, true, "TypewriterTextFace").Then(revealed)).On(n => n.False, revealed));

        GraphStep solved = Test(193, () => SolvedSwitches).On(n => n.False, Chain(
            Node(194, new SetBool(), n => n.True(out SolvedSwitches)),
            Sound(33, "Seance_Tarot_Death_Pickup"), Lock(195, "SwitchFace"), Unlock(196, "SwtichDrawerFace"),
            Focus(197, "SwtichDrawerFace"), When(nameof(FocusOnFaceAction.Finished)),
            Animation(19, "Seance_DeskSwitchDrawOpen", switchDrawer, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(198, switchDrawer), Hidden(199, switches.Select(s => (Link)s).ToArray()), Hint(200, false, "TypewriterTextFace"),
            Checkpoint(201, "SEA_SwitchesSolved")));
        bool[] pattern = [false, false, true, false, true, true, true, false];
        for (var i = pattern.Length - 1; i >= 0; i--)
        {
            var side = Node(185 + i, new CompareSwitchState(), (n, o) => n.In(o[0]), switches[i]);
            solved = pattern[i] ? side.On(n => n.On, solved) : side.On(n => n.Off, solved);
        }
        for (var i = 0; i < switches.Length; i++)
            Chain(On<PuzzleItemSwitch>(431 + i, switches[i]).Event(nameof(PuzzleItemSwitch.SwitchChangedList)), solved);

        Chain(On<PuzzleItemSolvedEvent>(439, switchDrawer), Active(202, "Seance_Tarot_Death_Pickup"), Sound(34, switchDrawer), Save(203));
    }
}

/// <summary>A desk section hosted by itself; in the seance level the root hosts it. It hands the physics step on.</summary>
public sealed partial class Seance_Desk_Component : GraphComponent<Seance_Desk>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
