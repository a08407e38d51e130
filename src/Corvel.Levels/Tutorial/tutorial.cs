/*
 * Builds the level's story as an event graph at construction: the constructor makes the scene
 * variables, then calls one wiring method per stretch of the story. Those methods play nothing
 * themselves; they link nodes into chains that run later, when a listened-to event fires. A step
 * placed after a fade, camera move, animation or cutscene runs once that has started, unless a
 * When step makes it wait for a named event. Public flags are written by SetBool nodes and read by
 * CompareBool nodes as these run, so separate chains steer one another through them. Two nodes are
 * handed from one wiring method to a later one, which fixes the order of those calls.
 */
#pragma warning disable CS8981
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase;
using Dropped = Corvel.Game.Services.ScriptNodes.InventoryDroppedOnReceiverEvent;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Tutorial;

/// <summary>
/// The tutorial level's whole story in one graph, without sections or sockets. It is entered only through events:
/// the master object's start, the controller's level start (after the save has loaded, so <see cref="NeedsTutorial"/>
/// is as saved) and the events of the items, faces, pickups, receivers and eyepiece it hears. Its public flags are
/// the level's saved lessons and progress; the three clips come from the scene. The story runs: the intro and the
/// letter, the eyepiece lesson, the first box, the lens repair and the first wearing, the stones and the eye
/// panel, the eye compass, the medallion, the lamp's three symbols, the null element, the hub and the level's end.
/// </summary>
public sealed class tutorial : LevelGraph<tutorial>
{
    /// <summary>
    /// Set just before the missing-stone message goes up, so the message appears once even though
    /// both sliders lead to its test.
    /// </summary>
    public bool AnotherStoneMissingMessageShown;
    /// <summary>
    /// Turns true when the broken eyepiece is first opened in the viewer. Three tests read it: the
    /// letter's face, the viewer's face and the compass table's face each behave differently before
    /// and after that moment.
    /// </summary>
    public bool BrokenGoggleTutorialDone;
    public bool CheckGogglesInInventoryTextShown;
    public bool EyeIncorrectMessageShown;
    /// <summary>
    /// A one-shot signal between two chains: the first stone's pickup sets it, and the next focus
    /// on the lantern table consumes it and ends the tutorial proper.
    /// </summary>
    public bool FirstStoneJustPickedUp;
    /// <summary>
    /// Works with the second and third symbol flags as a counter. The lamp raises the same solved
    /// event for each symbol, and the number of flags already true tells which symbol was just
    /// found.
    /// </summary>
    public bool FirstSymbolSolved;
    public bool GogglesHaveBeenUsed;
    public bool GogglesJustFixed;
    public AudioClip? goggles_reveal_room;
    public AudioClip? goggles_worn_first_time;
    public bool LampLitUpSoundTriggered;
    public bool LenseAddedToGoggles;
    /// <summary>
    /// Follows whether the camera is at the lamp's face: true from its focus event until its
    /// unfocus event. The eyepiece's chain reads it to tell a wearing at the lamp from one
    /// elsewhere.
    /// </summary>
    public bool MoveLampFaceFocussed;
    /// <summary>
    /// True makes the level start play the intro and take the inventory away; false jumps straight
    /// into the room. It is cleared just before the checkpoint that closes the tutorial proper, so
    /// that save already holds false.
    /// </summary>
    public bool NeedsTutorial;
    public bool PanelHintShown;
    public bool PickupLensTextShown;
    public bool RoomMainFaceMessageShown;
    public bool RotateKeyholeTutorialDone;
    /// <summary>
    /// Set by the pickup of "TUT_Tables_StoneB". While it is false, an opened slider brings up the
    /// message that a stone is still missing.
    /// </summary>
    public bool SecondStonePickedUp;
    public bool SecondSymbolSolved;
    /// <summary>
    /// Set when slider A's opening animation has finished, not when the stone is dropped. Slider
    /// B's chain reads it to decide whether the panel may open.
    /// </summary>
    public bool SliderASolved;
    public bool SliderBSolved;
    /// <summary>
    /// Remembers that the medallion has lit the spotlight, because the component switched on at
    /// that moment has to be switched on again by the level start of a later session.
    /// </summary>
    public bool SpotlightEnabled;
    public bool TapOnBoxMessageShown;
    /// <summary>
    /// Marks a pending request to take the eyepiece off. The first stone's message sets it and the
    /// next removal clears it, so removals at other times bring no exploring line.
    /// </summary>
    public bool TapToRemoveGogglesTextVisible;
    public bool ThirdSymbolSolved;
    public AudioClip? tutorial_intro_sting;
    /// <summary>
    /// True from the pinch-to-zoom line at the letter until the next focus on the compass table.
    /// While it is true, the letter's face does not repeat the line, and the table's face knows the
    /// player has just zoomed out.
    /// </summary>
    public bool ZoomOutTextVisible;

    private const string Lamp = "TUT_Lamp_Turner_Sphere", Hud = "HUD UI Root (2D)", Inventory = "InventoryManager";
    /// <summary>
    /// Shared by the level start and the lamp's lighting, so both switch on the same component of
    /// "SpotlightGoggles".
    /// </summary>
    private static readonly string[] SpotlightLights = ["GogglesVisibilityLights"];
    /// <summary>
    /// Used for both halves of the two flashes, after the third symbol and at the null element; a
    /// fade back in with another colour would jump at the moment of full cover.
    /// </summary>
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    // The objects whose events the graph hears, one variable each, in the order their listeners go on; then the
    // variables the four receivers' drops fill.
    private readonly SceneVariable controller, letter, button, lid, keyCover, maze, thumbprint, drawerHandle;
    private readonly SceneVariable openLetterFace, insertKeyFace, readLetterFace, roomMainFace, lens, goggleViewerFace;
    /// <summary>
    /// Three variables on the one object "GogglesManager", each carrying its own listener: the
    /// lessons and the lamp both hear it being put on, the third hears it being taken off.
    /// </summary>
    private readonly SceneVariable eyepieceForLessons, eyepieceForLamp, eyepieceOff, semicircles, stoneReceiverA, stoneReceiverB;
    /// <summary>
    /// Two objects appear twice here under different variables, since two separate listeners hear
    /// each: "TUT_Compass_Eyelid_Base_Touch" for solved and locked touch, "TUT_Compass_Base" for
    /// its dial events and solved.
    /// </summary>
    private readonly SceneVariable eyeReceiver, stoneA, stoneB, eyelid, eyelidTouched, eyelidTouch, compass, compassSolved;
    private readonly SceneVariable openPanelFace, compassTableFace, lamp, moveLampFace, lanternTableFace, medallionCombo;
    private readonly SceneVariable crystal, nullKeyBase, medalReceiver, medal;
    /// <summary>
    /// Filled from the drop event's arguments before the chain behind that event runs, so the
    /// placing nodes test the item of the current drop.
    /// </summary>
    private readonly SceneVariable droppedOnStoneA, droppedOnStoneB, droppedOnEye, droppedOnMedal;

    // The inventory items some nodes take, found by their objects' names.
    private readonly ComponentVariable<InventoryItem> brokenGogglesToFlash, brokenGogglesToView, mendedGoggles, mendedGogglesAgain, lensToFlash;

    // The lens names the eyepiece's events carry; nothing reads them.
    private string lensPutOn = "", lensAtTheLamp = "", lensTakenOff = "";

    /// <summary>
    /// The variables come first because the wiring methods pass these fields into their nodes. They
    /// take ids 701 to 742, above the highest node id in this graph, 676, so no number stands for
    /// both a variable and a node.
    /// </summary>
    public tutorial()
    {
        controller = Obj(701, "GameController");
        letter = Obj(702, "TUT_Letter_MoveableDummy");
        button = Obj(703, "TUT_MazeBox_Button");
        lid = Obj(704, "TUT_MazeBox_Lid");
        keyCover = Obj(705, "TUT_MazeBox_KeyCover");
        maze = Obj(706, "MazePuzzleCombo");
        thumbprint = Obj(707, "ThumbprintPuzzleItem");
        drawerHandle = Obj(708, "TUT_MazeBox_DrawerH");
        openLetterFace = Obj(709, "OpenLetterFace");
        insertKeyFace = Obj(710, "InsertKeyFace");
        readLetterFace = Obj(711, "ReadLetterFace");
        roomMainFace = Obj(712, "RoomMainFace");
        lens = Obj(713, "TUT_Lens_gog_Old");
        goggleViewerFace = Obj(714, "GogglesInventoryCamController");
        eyepieceForLessons = Obj(715, "GogglesManager");
        eyepieceForLamp = Obj(716, "GogglesManager");
        eyepieceOff = Obj(717, "GogglesManager");
        semicircles = Obj(718, "SemicirclesComboPuzzle");
        stoneReceiverA = Obj(719, "StoneA_InventoryReceiver");
        stoneReceiverB = Obj(720, "StoneB_InventoryReceiver");
        eyeReceiver = Obj(721, "EyeReceiver");
        stoneA = Obj(722, "TUT_Tables_StoneA");
        stoneB = Obj(723, "TUT_Tables_StoneB");
        eyelid = Obj(724, "TUT_Compass_Eyelid_Pickup");
        eyelidTouched = Obj(725, "TUT_Compass_Eyelid_Base_Touch");
        eyelidTouch = Obj(726, "TUT_Compass_Eyelid_Base_Touch");
        compass = Obj(727, "TUT_Compass_Base");
        compassSolved = Obj(728, "TUT_Compass_Base");
        openPanelFace = Obj(729, "OpenPanelFace");
        compassTableFace = Obj(730, "OrbitCompassTableFace");
        lamp = Obj(731, Lamp);
        moveLampFace = Obj(732, "MoveLampFace");
        lanternTableFace = Obj(733, "OrbitLanternTableFace");
        medallionCombo = Obj(734, "MedallionCombo");
        crystal = Obj(735, "TUT_Crystal");
        nullKeyBase = Obj(736, "Null_KeyBase_02");
        medalReceiver = Obj(737, "MedalReceiver");
        medal = Obj(738, "TUT_medal_hidden");
        // The four drop variables get no object name: there is nothing to look up in the scene,
        // and they hold no item until a receiver reports a drop.
        droppedOnStoneA = Obj(739);
        droppedOnStoneB = Obj(740);
        droppedOnEye = Obj(741);
        droppedOnMedal = Obj(742);
        brokenGogglesToFlash = Param<InventoryItem>("TUT_Goggles");
        brokenGogglesToView = Param<InventoryItem>("TUT_Goggles");
        mendedGoggles = Param<InventoryItem>("Goggles");
        mendedGogglesAgain = Param<InventoryItem>("Goggles");
        lensToFlash = Param<InventoryItem>("TUT_Lens_gog_Old");
        Listeners();
        SpotlightAtStart();
        LevelStart();
        // The returned node must be this same instance. The letter's chain starts it and the
        // eyepiece lesson listens to its touch event; a second wait node built over there would
        // not be started by anything.
        var touchAfterTheLetter = TheLetter();
        TheRoomAndTheTable();
        TheKeyCoverAndTheButton();
        TheLidAndTheMaze();
        TheDrawer();
        TheThumbprint();
        TheEyepieceItem(touchAfterTheLetter);
        TheLensRepair();
        WearingTheEyepiece();
        ZoomingOutFurther();
        TheFirstStone();
        TheSecondStone();
        TheStoneReceivers();
        TheEyePanel();
        TheEye();
        TheEyeCompass();
        TheMedallion();
        TheLampLightsUp();
        AtTheLamp();
        // Kept for the null element's wiring, which goes on from the end of this very cutscene
        // node.
        var lastTurn = TheSymbols();
        TheNullElement(lastTurn);
        TheHubAndTheEnd();
    }

    // The eyelid's own solved event is heard, though nothing follows it.
    private void Listeners() => On<PuzzleItemSolvedEvent>(255, eyelidTouched);

    /// <summary>
    /// Runs at the master object's start whatever NeedsTutorial says. The statue is hidden only
    /// once the look animation has finished; the chain behind the third symbol shows it again.
    /// </summary>
    private void SpotlightAtStart()
    {
        var look = Anim(623, "SpotlightGoggles", "TUT_SPOTLIGHT_HACK_LOOK_AT_NULL");
        Chain(MasterEvents(622).Start, look, When(nameof(PlaySavedAnimationAction.Finished)), Hide(620, "TUT_Angel_Statue"));
    }

    /// <summary>
    /// Splits the start into two ways in. With NeedsTutorial true the screen goes black and the
    /// intro plays; with it false the camera jumps to the room and the saved spotlight is restored.
    /// </summary>
    private void LevelStart()
    {
        var needsTutorial = Node(362, new CompareBool(), n => n.In(NeedsTutorial));
        // A fade of zero seconds gives black at once, so the scene is covered before the cutscene
        // is set going.
        var black = Node(526, new FadeScreenAction(), n => n.FadeOut(0f, Color.Black));
        var intro = Cutscene(520, "Cutscene_Intro", "CutsceneCamera", "StartTutorialFace", true);
        var begin = Node(0, new WaitForTouchAction(), n => n.In());
        var spotlightEnabled = Node(670, new CompareBool(), n => n.In(SpotlightEnabled));
        Chain(On<GameController>(615, controller).Event(nameof(GameController.OnLevelStart)), needsTutorial);
        // Both inventory controls are taken away here and come back separately: the strip at the
        // touch after the letter, the back button after the smashed-eyepiece message is dismissed.
        // Dropping either later step would leave a new player without that control.
        needsTutorial.On(n => n.True, Chain(
            Call<InventoryManager>(Inventory, c => c.SetBackEnabled(false)),
            Call<InventoryManager>(Inventory, c => c.SetInventoryShown(false)),
            black));
        // The door's darkness is normally hidden when the intro ends. This path plays no intro, so
        // it has to hide the darkness itself.
        needsTutorial.On(n => n.False, Chain(
            Node(617, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "RoomMainFace"),
            Hide(528, "HUB_RoomDoorDarknessIntro"),
            spotlightEnabled));
        // Needed for a save made after the lamp was lit: the lamp's own chain does not run again,
        // so the lights are switched on from the saved flag.
        spotlightEnabled.On(n => n.True, Node(668, new ToggleComponent(), (n, o) => n.TurnOn(o, SpotlightLights), "SpotlightGoggles"));
        // The two-second fade, the sting and the cutscene start together, as nothing waits between
        // them. The later steps wait for the cutscene to finish, so the begin prompt and its touch
        // cannot come up during the intro.
        Chain(black, When(nameof(FadeScreenAction.FadeOutFinished)),
            FadeIn(525, 2f),
            Sound(599, () => tutorial_intro_sting),
            intro, When(nameof(TriggerCutsceneAction.Finished)),
            Hide(527, "HUB_RoomDoorDarknessIntro"),
            Text(124, "TUT_TAP_TO_BEGIN"),
            begin);
        // The first delay counts from the start of the camera move, not its end. With 1 s and then
        // 5 s, the letter's face is unlocked six seconds after the touch; the first delay asks for
        // input to be blocked, the second does not.
        Chain(begin, When(nameof(WaitForTouchAction.OnTouch)),
            Clear(125),
            Focus(21, "OrbitCompassTableFace"),
            Delay(126, 1f, blockInput: true), Text(127, "TUT_SWIPE_TO_LOOK"),
            Delay(128, 5f), Text(129, "TUT_DOUBLE_TAP_NOTE"),
            Unlock(130, "OpenLetterFace"));
    }

    /// <summary>The letter's chains; returns the wait for the touch after it, which the eyepiece lesson goes on from.</summary>
    private GraphNode<WaitForTouchAction> TheLetter()
    {
        // No flag guards these steps, so the line and the arrow return at each focus on the closed
        // letter, one second after it.
        Chain(On<Face>(133, openLetterFace).Event(nameof(Face.OnFocussed)),
            Delay(181, 1f, blockInput: true), Text(135, "TUT_SWIPE_TO_OPEN_NOTE"), Prompt("ArrowLetterOpen", true));
        // Hiding the arrow is a branch of its own, apart from the unlocking and the camera move,
        // so it does not depend on how far those have come.
        On<PuzzleItemSolvedEvent>(1, letter).Then(
            Chain(Unlock(37, "ReadLetterFace"), Focus(229, "ReadLetterFace"), Clear(237)),
            Prompt("ArrowLetterOpen", false));

        // Tells two visits to the open letter apart. On the first the eyepiece has not been
        // viewed, so the player is asked to tap on; on a visit after the viewer was opened, the
        // way out to the room is shown instead.
        var lessonDone = Node(207, new CompareBool(), n => n.In(BrokenGoggleTutorialDone));
        var zoomOutShown = Node(589, new CompareBool(), n => n.In(ZoomOutTextVisible));
        var goOn = Node(137, new WaitForTouchAction(), n => n.In());
        Chain(On<Face>(188, readLetterFace).Event(nameof(Face.OnFocussed)), lessonDone);
        // The compass table is locked while the touch is awaited and is unlocked by the zoom-out
        // branch below, so the player goes through the eyepiece lesson before leaving the letter.
        lessonDone.On(n => n.False, Chain(Lock(170, "OrbitCompassTableFace"), Delay(138, 1f, blockInput: true),
            Text(136, "TUT_TAP_TO_CONTINUE"), goOn));
        lessonDone.On(n => n.True, zoomOutShown);
        // Sets the flag before showing the line. Example: the lesson is done and the flag is
        // false, so the faces are unlocked and the line shown; focusing the letter again with the
        // flag still true does nothing more.
        zoomOutShown.On(n => n.False, Chain(Node(581, new SetBool(), n => n.True(out ZoomOutTextVisible)),
            Unlock(233, "OrbitCompassTableFace"), Unlock(230, "RoomMainFace"), Lock(231, "OpenLetterFace"), Text(235, "TUT_PINCH_TO_ZOOM_OUT")));
        return goOn;
    }

    // The lantern table's focus runs two chains: the box's prompt, once, and the end of the tutorial proper, the
    // first time the table is seen after the first stone was picked up.
    private void TheRoomAndTheTable()
    {
        // The flag lets the line and the unlocking of the lantern table happen on the first focus
        // only; later visits to the room's face end at this test.
        var roomShown = Node(251, new CompareBool(), n => n.In(RoomMainFaceMessageShown));
        Chain(On<Face>(249, roomMainFace).Event(nameof(Face.OnFocussed)), roomShown);
        roomShown.On(n => n.False, Chain(Node(252, new SetBool(), n => n.True(out RoomMainFaceMessageShown)),
            Text(247, "TUT_DOUBLE_TAP_TABLE_TO_EXPLORE"), Unlock(162, "OrbitLanternTableFace")));

        var boxShown = Node(214, new CompareBool(), n => n.In(TapOnBoxMessageShown));
        var stonePickedUp = Node(341, new CompareBool(), n => n.In(FirstStoneJustPickedUp));
        // Two independent tests hang on one focus event, so the box prompt and the end of the
        // tutorial can each pass or fail without touching the other.
        On<Face>(212, lanternTableFace).Event(nameof(Face.OnFocussed)).Then(boxShown, stonePickedUp);
        // Locks the room's face so the player stays with the box; the first stone's pickup unlocks
        // it again.
        boxShown.On(n => n.False, Chain(Node(215, new SetBool(), n => n.True(out TapOnBoxMessageShown)),
            Text(273, "TUT_DOUBLE_TAP_ON_THE_BOX"), Lock(287, "RoomMainFace")));
        // Both flags are cleared before the checkpoint, and that order matters: saved the other
        // way round, NeedsTutorial would still be true in the save and the next level start would
        // replay the intro.
        stonePickedUp.On(n => n.True, Chain(Node(342, new SetBool(), n => n.False(out FirstStoneJustPickedUp)),
            Node(364, new SetBool(), n => n.False(out NeedsTutorial)), Checkpoint(356, "Tutorial_Tutorial_Section_Complete")));
    }

    private void TheKeyCoverAndTheButton()
    {
        // On the first focus alone the table is locked, the arrow shown and the box's button made
        // active. The table stays locked by this chain until the first stone's message is
        // dismissed.
        var keyholeDone = Node(591, new CompareBool(), n => n.In(RotateKeyholeTutorialDone));
        Chain(On<Face>(143, insertKeyFace).Event(nameof(Face.OnFocussed)), keyholeDone);
        keyholeDone.On(n => n.False, Chain(Node(592, new SetBool(), n => n.True(out RotateKeyholeTutorialDone)),
            Lock(290, "OrbitLanternTableFace"), Delay(182, 1f, blockInput: true),
            Text(145, "TUT_ROTATE_KEYHOLE_COVER"), Prompt("RotateKeyCoverArrow", true), State(309, PuzzleStates.Active, "TUT_MazeBox_Button")));

        // The arrow goes as soon as the cover reports solved, and the line moves the player on to
        // the button, which the focus on the key face has already made active.
        Chain(On<PuzzleItemSolvedEvent>(10, keyCover), Prompt("RotateKeyCoverArrow", false), Text(146, "TUT_PUSH_BUTTON_TO_OPEN"));

        var latch = Anim(5, "TUT_MazeBox_Lid", "TUT_MazeBox_Lid_LatchOpen");
        // The arrow is hidden as the latch starts to move, since no wait stands between the two.
        // What must follow the finished latch hangs on the separate chain below.
        Chain(On<PuzzleItemSolvedEvent>(4, button), latch, Prompt("RotateKeyCoverArrow", false));
        // The lid becomes active last, after the latch animation has ended and a further second
        // has passed, so it does not answer while its own latch animation is still running.
        Chain(latch, When(nameof(PlaySavedAnimationAction.Finished)),
            Focus(22, "OpenLidFace"), Delay(147, 1f, blockInput: true),
            Text(148, "TUT_OPEN_LID"), Prompt("OpenLidArrow", true), State(347, PuzzleStates.Active, "TUT_MazeBox_Lid"));
    }

    private void TheLidAndTheMaze()
    {
        // The maze piece is made active as the camera sets off, while the message waits one second
        // so that it does not cover the start of the move.
        On<PuzzleItemSolvedEvent>(7, lid).Then(
            Chain(Clear(152), Focus(23, "DoMazePuzzleFace"), State(16, PuzzleStates.Active, "TUT_MazeBox_PuzA"), Delay(149, 1f, blockInput: true),
                Message(151, "TUT_BOXPUZZLE_MESSAGE")),
            Prompt("OpenLidArrow", false));

        // Each When holds the next stage back: the solve animation, then the camera move to the
        // drawer, then the handle dropping. The handle is made active after all three, so the
        // player cannot pull it before it is in place.
        Chain(On<PuzzleItemSolvedEvent>(17, maze),
            Anim(479, "TUT_MazeBox_Puzzle_Dummy", "TUT_MazeBox_Puzzle_Dummy_Solve"), When(nameof(PlaySavedAnimationAction.Finished)),
            Focus(476, "LensDrawFace"), When(nameof(FocusOnFaceAction.Finished)),
            Anim(477, "TUT_MazeBox_Drawer", "TUT_MazeBox_Drawer_HandleDrop"), When(nameof(PlaySavedAnimationAction.Finished)),
            State(20, PuzzleStates.Active, "TUT_MazeBox_DrawerH"), Text(150, "TUT_SLIDE_TO_OPEN_DRAW"));
    }

    private void TheDrawer()
    {
        // The lens is made active whenever the handle reports solved; the flag limits the help
        // line alone, so a repeated report still leaves the lens ready to take.
        var lensTextShown = Node(587, new CompareBool(), n => n.In(PickupLensTextShown));
        Chain(On<PuzzleItemSolvedEvent>(267, drawerHandle), State(269, PuzzleStates.Active, "TUT_Lens_gog_Old"), lensTextShown);
        lensTextShown.On(n => n.False, Chain(Node(588, new SetBool(), n => n.True(out PickupLensTextShown)), Text(271, "TUT_TAP_LENS_TO_PICK_UP")));
    }

    /// <summary>
    /// The stone is made active after the panel's opening animation has finished, as it lies behind
    /// that step of the story; the line asking for it comes at the same time.
    /// </summary>
    private void TheThumbprint() => Chain(On<PuzzleItemSolvedEvent>(241, thumbprint),
        Clear(295),
        Anim(243, "TUT_MazeBox_Lid", "TUT_MazeBox_Lid_ThumbprintPanelOpen"), When(nameof(PlaySavedAnimationAction.Finished)),
        State(246, PuzzleStates.Active, "TUT_Tables_StoneA"), Text(354, "TUT_PICK_UP_THE_STONE"));

    // ---- the eyepiece ---------------------------------------------------------------------------------------------

    // After the letter the strip shows and points at the broken eyepiece; opening it the first time says it is
    // smashed and shows the way out of the viewer. A second lesson hangs off a later opening behind a test whose
    // input nothing feeds, so it never runs.
    private void TheEyepieceItem(GraphNode<WaitForTouchAction> touchAfterTheLetter)
    {
        // The strip is shown at each such touch, but the line and the flash come once. If the
        // player leaves the letter without opening the eyepiece and returns, the touch wait runs
        // again and stops at this test.
        var promptShown = Node(193, new CompareBool(), n => n.In(CheckGogglesInInventoryTextShown));
        Chain(touchAfterTheLetter.After(nameof(WaitForTouchAction.OnTouch)),
            Call<InventoryManager>(Inventory, c => c.SetInventoryShown(true)), Clear(206), promptShown);
        promptShown.On(n => n.False, Chain(Node(194, new SetBool(), n => n.True(out CheckGogglesInInventoryTextShown)),
            Text(192, "TUT_CHECK_GOGGLES_IN_INVENTORY"), Flash(603, () => brokenGogglesToFlash.Value)));

        // The flag is set before the message is shown, which also changes what the letter's and
        // the compass table's faces do from then on.
        var lessonDone = Node(199, new CompareBool(), n => n.In(BrokenGoggleTutorialDone));
        var smashed = Message(201, "TUT_GOGGLES_SMASHED_MESSAGE");
        Chain(On<Face>(198, goggleViewerFace).Event(nameof(Face.OnFocussed)), lessonDone);
        lessonDone.On(n => n.False, Chain(Node(202, new SetBool(), n => n.True(out BrokenGoggleTutorialDone)),
            ClearFlash(204), Clear(209), smashed));
        // The back button was switched off at the level start and is switched on here, after the
        // message is dismissed and half a second has passed, together with the line and the flash
        // that point at it.
        Chain(smashed, When(nameof(ShowMessageBoxAction.OnDismissed)),
            Delay(208, 0.5f, blockInput: true), Text(203, "TUT_TAP_TO_EXIT_INVENTORY"),
            Call<InventoryManager>(Inventory, c => c.SetBackEnabled(true)), Flash(205, back: true));

        var unfed = Node(671, new CompareBool(), n => n.In(false));
        var lensAdded = Node(672, new CompareBool(), n => n.In(LenseAddedToGoggles));
        lessonDone.On(n => n.True, unfed);
        unfed.On(n => n.True, lensAdded);
        lensAdded.On(n => n.False, Chain(Node(673, new SetBool(), n => n.True(out LenseAddedToGoggles)),
            ClearFlash(674), Flash(675, () => lensToFlash.Value), Text(676, "TUT_DRAG_LENS_ONTO_GOGGLES")));
    }

    // The lens picked up is fitted while the player watches: behind a fade the broken eyepiece opens in the viewer
    // (a frame after the fade's block is gone, as the viewer refuses to open while input is blocked), the lens goes
    // in, and behind a second fade the mended eyepiece is given and the camera goes to the thumbprint.
    private void TheLensRepair()
    {
        // One listener gives two moments: solved as the lens is taken, which clears the prompts
        // and locks the key face, and the pickup message being dismissed, which starts the repair.
        var lensPickup = On<InventoryItemPickup>(169, lens);
        Chain(lensPickup.Event(nameof(PuzzleItemBase.SolvedEventHandler)), ClearFlash(153), Clear(272), Lock(661, "InsertKeyFace"));

        var toBlack = FadeOut(631, 0.5f, Color.Black);
        Chain(lensPickup.Event(nameof(InventoryItemPickup.MessageDismissed)),
            Message(217, "TUT_LENS_WORK_WITH_GOGGLES_MESSAGE"), When(nameof(ShowMessageBoxAction.OnDismissed)), toBlack);
        var backIn = FadeIn(630, 0.5f);
        // Runs under full black. The back button is disabled first so the player cannot leave the
        // viewer during the repair; the lens leaves the inventory before the picture returns, so
        // its slot is not seen to vanish.
        Chain(toBlack, When(nameof(FadeScreenAction.FadeOutFinished)),
            Call<InventoryManager>(Inventory, c => c.SetBackEnabled(false)),
            Delay(651, 0f, singleFrame: true),
            Call<InventoryManager>(Inventory, c => c.ViewInventoryItem(brokenGogglesToView.Value)),
            Node(644, new RemoveFromInventoryAction(), (n, o) => n.In(o), "TUT_Lens_gog_Old"),
            backIn);
        var fitted = Anim(635, "TUT_Goggles", "TUT_Goggles_LensPlaced_copy");
        // The two lens objects swap visibility immediately before the fitting animation, after the
        // fade in has ended and half a second more has passed, so the player sees the whole of it.
        Chain(backIn, When(nameof(FadeScreenAction.FadeInFinished)),
            Delay(642, 0.5f, blockInput: true),
            Call<VisibilitySaver>("test_lens", v => v.SetVisibility(true)),
            Call<VisibilitySaver>("test_lens001", v => v.SetVisibility(false)),
            fitted);
        var toBlackAgain = FadeOut(639, 0.5f, Color.Black);
        Chain(fitted, When(nameof(PlaySavedAnimationAction.Finished)), Delay(645, 0.5f, blockInput: true), toBlackAgain);
        var backInAgain = FadeIn(638, 0.5f);
        // Also under black: the back button is enabled again, the broken eyepiece is removed, and
        // the graph sends the back click itself. Moved after the fade in, these changes would be
        // seen by the player.
        Chain(toBlackAgain, When(nameof(FadeScreenAction.FadeOutFinished)),
            Call<InventoryManager>(Inventory, c => c.SetBackEnabled(true)),
            Node(640, new RemoveFromInventoryAction(), (n, o) => n.In(o), "TUT_Goggles"),
            Node(647, new SetBool(), n => n.True(out GogglesJustFixed)),
            Call<InventoryManager>(Inventory, c => c.InventoryBackClicked()),
            backInAgain);
        var toThumbprint = Focus(471, "ThumbprintFace");
        // The mended eyepiece is added when the picture is fully back, and the three faces are
        // unlocked before the camera is sent to one of them.
        Chain(backInAgain, When(nameof(FadeScreenAction.FadeInFinished)),
            Node(38, new UnlockFaceAction(), (n, o) => n.In(o), "CompassPuzzleFace", "OpenPanelFace", "ThumbprintFace"),
            Node(226, new AddToGogglesAction(), n => n.In("")),
            toThumbprint);
        // Waits for the camera to arrive, so the line and the flashing button come up at the
        // thumbprint and not during the flight.
        Chain(toThumbprint, When(nameof(FocusOnFaceAction.Finished)),
            Text(227, "TUT_TAP_TO_WEAR_GOGGLES"), Flash(228, () => mendedGoggles.Value, goggles: true));
    }

    // The first wearing hides the eyepiece's button until the first stone asks for it to come off again, and
    // points at the thumbprint; every wearing stops the flashes and clears the line. Taking it off after that
    // request sends the player exploring with the stone.
    private void WearingTheEyepiece()
    {
        var firstTime = Node(275, new CompareBool(), n => n.In(GogglesHaveBeenUsed));
        var seeMore = Message(278, "TUT_GOGGLES_SOMETIMES_SEE_MORE", 0.5f);
        // Each wearing runs both branches: the test for the first time, then the clearing of flash
        // and line. The lens name is stored before either branch starts.
        On<Goggles>(497, eyepieceForLessons).Store<Goggles.GoggleEventArgs>(e => lensPutOn = e.LensName)
            .Event(nameof(Goggles.OnActivated)).Then(firstTime, Chain(ClearFlash(321), Clear(322)));
        // The button is disabled here and enabled again once the first stone's message is
        // dismissed; without that later step the player could not take the eyepiece off.
        firstTime.On(n => n.False, Chain(Node(276, new SetBool(), n => n.True(out GogglesHaveBeenUsed)),
            ClearFlash(314), Call<HudManager>(Hud, h => h.SetGogglesButtonEnabled(false)), Clear(313),
            seeMore, Sound(351, () => goggles_worn_first_time)));
        Chain(seeMore, When(nameof(ShowMessageBoxAction.OnDismissed)), Text(294, "TUT_TAP_ON_THE_FINGERPRINT"), Ambience(498, "TutorialLevel2"));

        // Taking the eyepiece off always clears the flash, but goes further only while the first
        // stone's request is pending.
        var removalAsked = Node(579, new CompareBool(), n => n.In(TapToRemoveGogglesTextVisible));
        Chain(On<Goggles>(509, eyepieceOff).Store<Goggles.GoggleEventArgs>(e => lensTakenOff = e.LensName).Event(nameof(Goggles.OnDeactivated)),
            ClearFlash(510), removalAsked);
        // The flag is cleared so that later removals are silent. The line is shown with false
        // where Text passes true, so unlike those lines it is not one that stays until the next
        // line or a clear.
        removalAsked.On(n => n.True, Chain(Node(577, new SetBool(), n => n.False(out TapToRemoveGogglesTextVisible)),
            TextLine(602, false, "TUT_EXPLORE_ROOM_WITH_STONE")));
    }

    private void ZoomingOutFurther()
    {
        // Passes only when the letter has just shown the pinch line. The flag is cleared before
        // the lesson test, so the same visit cannot be counted twice.
        var zoomOutShown = Node(583, new CompareBool(), n => n.In(ZoomOutTextVisible));
        var lessonDone = Node(196, new CompareBool(), n => n.In(BrokenGoggleTutorialDone));
        Chain(On<Face>(139, compassTableFace).Event(nameof(Face.OnFocussed)), zoomOutShown);
        zoomOutShown.On(n => n.True, Chain(Node(585, new SetBool(), n => n.False(out ZoomOutTextVisible)), lessonDone));
        // Locks the letter and the near view of the table so that zooming leads out to the room.
        // The first stone's pickup unlocks the table's face again.
        lessonDone.On(n => n.True, Chain(Lock(210, "ReadLetterFace"), Lock(305, "OrbitCompassTableFace"), Text(141, "TUT_ZOOM_OUT_FUTHER")));
    }

    // ---- the stones, the eye panel and the eye compass ---------------------------------------------------------

    private void TheFirstStone()
    {
        // The pickup is heard at two moments. What the game needs is done as the stone is taken;
        // the lesson about taking the eyepiece off waits until the pickup message is gone.
        var pickup = On<InventoryItemPickup>(260, stoneA);
        // Opens up the room in one step: five faces are unlocked, and both stone receivers, the
        // eye receiver and the second stone become active. The flag set here makes the next focus
        // on the lantern table end the tutorial.
        Chain(pickup.Event(nameof(PuzzleItemBase.SolvedEventHandler)),
            ClearFlash(264),
            Node(280, new UnlockFaceAction(), (n, o) => n.In(o), "StonePanelFace", "RoomMainFace", "OrbitCompassTableFace", "LetterHiddenSymbolFace", "Lamp_Box_Face"),
            State(371, PuzzleStates.Active, "StoneB_InventoryReceiver", "StoneA_InventoryReceiver", "EyeReceiver", "TUT_Tables_StoneB"),
            Node(340, new SetBool(), n => n.True(out FirstStoneJustPickedUp)), Clear(355), HintAvailable(604, true, "Stones_Combo"));
        // The eyepiece's button was disabled at the first wearing, so it is enabled before it is
        // flashed. The flag comes last and makes the next removal show the exploring line.
        Chain(pickup.Event(nameof(InventoryItemPickup.MessageDismissed)),
            Message(265, "TUT_STONE_PICKUP_MESSAGE"), When(nameof(ShowMessageBoxAction.OnDismissed)),
            Unlock(293, "OrbitLanternTableFace"), Call<HudManager>(Hud, h => h.SetGogglesButtonEnabled(true)),
            Flash(319, () => mendedGogglesAgain.Value, goggles: true), Text(320, "TUT_TAP_TO_REMOVE_GOGGLES"),
            Node(576, new SetBool(), n => n.True(out TapToRemoveGogglesTextVisible)));
    }

    /// <summary>
    /// The flag is set before the progress is saved, so a loaded game knows the stone was taken and
    /// the missing-stone message stays away.
    /// </summary>
    private void TheSecondStone() => Chain(On<InventoryItemPickup>(259, stoneB).Event(nameof(PuzzleItemBase.SolvedEventHandler)),
        ClearFlash(263), HintAvailable(374, true, "StoneA_InventoryReceiver"),
        Node(594, new SetBool(), n => n.True(out SecondStonePickedUp)), Node(357, new SaveProgressAction(), n => n.In()));

    // Either stone fits either receiver, and each receiver shows its own placed stone and opens its own slider;
    // with both sliders open the table's eye panel opens.
    private void TheStoneReceivers()
    {
        var sliderA = Anim(78, "TUT_Tables_SliderA", "TUT_Tables_SliderA_Open");
        var sliderB = Anim(79, "TUT_Tables_SliderB", "TUT_Tables_SliderB_Open");
        // One drop runs both tests, each against a different stone, so at most one succeeds.
        // Example: stone B dropped on receiver A fails node 65 and passes node 93, which shows
        // "TUT_Tables_StoneA_Placed" and opens slider A. A wrong-item message on either test would
        // come up even for a fitting stone, which is why neither has one.
        var dropA = On<Dropped>(64, stoneReceiverA).Store<Dropped.ItemDroppedEventArgs>(e => droppedOnStoneA.Set(e.Item));
        dropA.Event(nameof(Dropped.ItemDroppedEventList)).Then(
            Place(65, droppedOnStoneA, "TUT_Tables_StoneA", "TUT_Tables_StoneA_Placed", sliderA),
            Place(93, droppedOnStoneA, "TUT_Tables_StoneB", "TUT_Tables_StoneA_Placed", sliderA));
        // Mirrors the first receiver with slider B. Both of its tests lead to the same slider
        // node, so the stone used makes no difference to what opens.
        var dropB = On<Dropped>(71, stoneReceiverB).Store<Dropped.ItemDroppedEventArgs>(e => droppedOnStoneB.Set(e.Item));
        dropB.Event(nameof(Dropped.ItemDroppedEventList)).Then(
            Place(72, droppedOnStoneB, "TUT_Tables_StoneB", "TUT_Tables_StoneB_Placed", sliderB),
            Place(95, droppedOnStoneB, "TUT_Tables_StoneA", "TUT_Tables_StoneB_Placed", sliderB));

        var panel = Anim(101, "TUT_Table", "TUT_MazeBox_Table_PanelOpen");
        // Each slider's chain tests the other slider's flag. Example: A finishes first,
        // SliderBSolved is false and nothing follows; then B finishes, SliderASolved is true and
        // the panel opens. The order of the two does not matter.
        var otherA = Node(82, new CompareBool(), n => n.In(SliderBSolved)).On(n => n.True, panel);
        var otherB = Node(83, new CompareBool(), n => n.In(SliderASolved)).On(n => n.True, panel);
        var secondPickedUp = Node(596, new CompareBool(), n => n.In(SecondStonePickedUp));
        var missingShown = Node(282, new CompareBool(), n => n.In(AnotherStoneMissingMessageShown));
        // Shared by both sliders. It moves the stones' hint on and then asks whether the second
        // stone is in the player's hands; if it is, no message is due.
        var stillMissing = Chain(HintSet(607, 1, "Stones_Combo"), HintAvailable(611, false, "TUT_Tables_StoneB"),
            HintAvailable(609, true, "TUT_Tables_StoneB"), secondPickedUp);
        secondPickedUp.On(n => n.False, missingShown);
        missingShown.On(n => n.False, Chain(Node(285, new SetBool(), n => n.True(out AnotherStoneMissingMessageShown)),
            Message(284, "TUT_PANEL_STONE_STILL_MISSING", 1f)));
        // The slider's own flag is set before the other one is tested. The receiver is hidden
        // first, so a filled place takes no further stone.
        sliderA.After(nameof(PlaySavedAnimationAction.Finished)).Then(
            Chain(State(377, PuzzleStates.Hidden, "StoneA_InventoryReceiver"), Node(84, new SetBool(), n => n.True(out SliderASolved)), otherA),
            stillMissing);
        sliderB.After(nameof(PlaySavedAnimationAction.Finished)).Then(
            Chain(State(379, PuzzleStates.Hidden, "StoneB_InventoryReceiver"), Node(85, new SetBool(), n => n.True(out SliderBSolved)), otherB),
            stillMissing);
        // The semicircle puzzle becomes active after the panel has finished opening, and the
        // checkpoint comes last so that the save includes it.
        Chain(panel, When(nameof(PlaySavedAnimationAction.Finished)),
            HintAvailable(628, false, "Stones_Combo"), State(99, PuzzleStates.Active, "SemicirclesComboPuzzle"),
            Checkpoint(656, "TUT_STONES_PLACED_IN_EYE_PANEL"));
    }

    private void TheEyePanel()
    {
        // The message comes at the first focus on the panel only. The medallion's receiver is made
        // active when that message is dismissed, so this chain must have run before the medallion
        // can be placed.
        var hintShown = Node(164, new CompareBool(), n => n.In(PanelHintShown));
        var explore = Message(157, "TUT_PANEL_EXPLORE_MESSAGE", 1f);
        Chain(On<Face>(155, openPanelFace).Event(nameof(Face.OnFocussed)), hintShown);
        hintShown.On(n => n.False, Chain(Node(165, new SetBool(), n => n.True(out PanelHintShown)), explore));
        Chain(explore, When(nameof(ShowMessageBoxAction.OnDismissed)),
            State(562, PuzzleStates.Active, "MedalReceiver"), Checkpoint(654, "TUT_TUTORIAL_SECTION_DONE"));

        // The eye can be picked up only after the base has finished rising; the checkpoint follows
        // the state change so that the save holds the eye as active.
        Chain(On<PuzzleItemSolvedEvent>(42, semicircles),
            Anim(103, "Tut_Eye_Base", "TUT_Eye_Base_Raise"), When(nameof(PlaySavedAnimationAction.Finished)),
            State(44, PuzzleStates.Active, "TUT_Compass_Eyelid_Pickup"), Checkpoint(655, "TUT_EYE_PANEL_SEMICIRCLES_SOLVED"));
    }

    // The eye's pickup message and its checkpoint go together: the save does not wait for the message.
    private void TheEye()
    {
        Chain(On<InventoryItemPickup>(167, eyelid).Event(nameof(InventoryItemPickup.MessageDismissed)),
            Message(160, "TUT_EYE_PICKUP_MESSAGE", 0.5f), HintAvailable(600, true, "EyeReceiver"), Checkpoint(358, "TUT_EYE_PICKED_UP"));

        // The first name is the item the drop must match, the second the object that stands for it
        // once placed. No particular item state is asked for, unlike the medallion's test further
        // on.
        var place = Node(48, new PlaceInventoryItemIfCorrectAction(), (n, item, wanted) => n.In(item[0], wanted[0], true, wanted[1], ""),
            [droppedOnEye], ["TUT_Compass_Eyelid_Pickup", "TUT_Compass_Eye_Node"]);
        Chain(On<Dropped>(46, eyeReceiver).Store<Dropped.ItemDroppedEventArgs>(e => droppedOnEye.Set(e.Item)).Event(nameof(Dropped.ItemDroppedEventList)), place);
        var open = Anim(53, "TUT_Compass_Eye_Node", "TUT_Compass_Eye_Node_Open");
        // The receiver is hidden as the eye starts to open, without waiting for the end, so a
        // second drop is not taken meanwhile.
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)), open, State(59, PuzzleStates.Hidden, "EyeReceiver"));
        // The compass and its turner become active once the eye has finished opening. Activated
        // earlier, they could be turned during the animation.
        Chain(open, When(nameof(PlaySavedAnimationAction.Finished)),
            State(55, PuzzleStates.Active, "TUT_Compass_Base"), State(56, PuzzleStates.Active, "TUT_Compass_Turner"),
            Call<RandomClipPlayer>("RandomAudio", r => r.SetClipLevel(1)), Checkpoint(657, "TUT_EYE_PLACED_IN_COMPASS"));
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectObject)), Message(345, "TUT_INCORRECT_OBJECT_PLACED_MESSAGE"));

        // Answers a touch on the eye's base while it is still locked. No flag guards it, so the
        // message returns at each such touch.
        Chain(On<PuzzleItemTouch>(350, eyelidTouch).Event(nameof(PuzzleItemBase.LockedTouchEventHandler)), Message(257, "TUT_EYE_INVENTORY_EXPLORE"));
    }

    private void TheEyeCompass()
    {
        // One listener serves two events of the compass. The wrong-solution message is limited to
        // once by its flag, while moving the dial too early brings its message every time.
        var events = On<PuzzleItemEyeCompass>(299, compass);
        var incorrectShown = Node(302, new CompareBool(), n => n.In(EyeIncorrectMessageShown));
        Chain(events.Event(nameof(PuzzleItemEyeCompass.IncorrectSolutionEnteredEventHandler)), incorrectShown);
        incorrectShown.On(n => n.False, Chain(Node(303, new SetBool(), n => n.True(out EyeIncorrectMessageShown)),
            Message(304, "TUT_COMPASS_EYE_INCORRECT_SOLUTION_ENTERED")));
        Chain(events.Event(nameof(PuzzleItemEyeCompass.DialMovedButInactiveEventHandler)), Message(346, "TUT_COMPASS_DIAL_MOVED_WHEN_INACTIVE"));

        // The clasps open as the camera sets off for the medal.
        var clasps = Anim(429, "TUT_Compass_Eye", "TUT_Compass_Eye_ClaspsOpen");
        // The camera move waits for the roll-over to finish, and the face is unlocked before the
        // camera is sent to it.
        Chain(On<PuzzleItemSolvedEvent>(424, compassSolved),
            Anim(425, "TUT_Compass_Eye", "TUT_CompassEye_RollOver"), When(nameof(PlaySavedAnimationAction.Finished)),
            Unlock(475, "PickupMedalFace"), Focus(427, "PickupMedalFace"), clasps);
        // The medallion can be taken only after the clasps have opened fully; it is made active
        // before the checkpoint so that the save includes it.
        Chain(clasps, When(nameof(PlaySavedAnimationAction.Finished)),
            State(431, PuzzleStates.Active, "TUT_medal_hidden"), Checkpoint(433, "TUT_EYE_COMPASS_SOLVED"));
    }

    // ---- the medallion and the lamp --------------------------------------------------------------------------------

    private void TheMedallion()
    {
        // The medallion's own puzzle becomes active when the second message is dismissed, not at
        // the pickup, so the player reads about it before it can be worked.
        Chain(On<InventoryItemPickup>(168, medal).Event(nameof(InventoryItemPickup.MessageDismissed)),
            Message(161, "TUT_MEDALION_PICKUP_MESSAGE"), When(nameof(ShowMessageBoxAction.OnDismissed)),
            State(569, PuzzleStates.Active, "MedallionCombo"), Checkpoint(658, "TUT_MEDALLION_PICKED_UP"));

        // The medallion takes its new shape only once its animation has played; the save waits for the message.
        Chain(On<PuzzleItemSolvedEvent>(24, medallionCombo),
            Anim(25, "TUT_INV_Medallion_01", "TUT_Medallion_Solved"), When(nameof(PlaySavedAnimationAction.Finished)),
            Node(32, new SetInventoryItemStateAction(), (n, o) => n.In(o, "square"), "TUT_medal_hidden"),
            HintAvailable(612, true, "MedalReceiver"),
            Message(286, "TUT_MEDALION_SHAPE_CHANGED_MESSAGE"), When(nameof(ShowMessageBoxAction.OnDismissed)),
            Checkpoint(359, "TUT_MEDALLION_SOLVED_IN_INVENTORY"));
    }

    // The medallion placed in its new shape lights the lamp: both glows turn on, the camera jumps to the lamp,
    // the spotlight's lights come on for good and the symbol panel reveals the lamp turner.
    private void TheLampLightsUp()
    {
        // Asks for the item and for its state "square", the name the medallion gets when its
        // puzzle is solved; the two strings must stay equal. Example: dropped before that, the
        // medallion raises IncorrectState and brings the shape message, while another item raises
        // IncorrectObject and brings the other one.
        var place = Node(28, new PlaceInventoryItemIfCorrectAction(), (n, item, wanted) => n.In(item[0], wanted[0], true, wanted[1], "square"),
            [droppedOnMedal], ["TUT_medal_hidden", "TUT_medal_placed_01"]);
        Chain(On<Dropped>(29, medalReceiver).Store<Dropped.ItemDroppedEventArgs>(e => droppedOnMedal.Set(e.Item)).Event(nameof(Dropped.ItemDroppedEventList)), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectState)), Message(344, "TUT_MEDALLION_PLACED_INCORRECT_SHAPE_MESSAGE"));
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectObject)), Message(343, "TUT_INCORRECT_OBJECT_PLACED_MESSAGE"));

        var glow = Anim(325, "TUT_Lamp_Glow", "TUT_Light_Glow_TurnOn");
        var smallGlow = Anim(536, "TUT_Lamp_GlowSmall", "TUT_Light_Glow_TurnOn");
        // Both glows start together with the ramp on the placed lens, since no When stands between
        // them; each then goes on by its own finished event.
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Anim(324, "TUT_Medal_Placed_Lens", "TUT_Medal_Placed_Emissive_Ramp").Then(glow, smallGlow));
        // The flicker passes false for holding input, as it is background movement that must not
        // keep the player waiting.
        Chain(smallGlow, When(nameof(PlaySavedAnimationAction.Finished)), Anim(537, "TUT_Lamp_GlowSmall", "TUT_Lamp_GlowSmall_Flicker", blockInput: false));

        var spotlight = Node(447, new ToggleComponent(), (n, o) => n.TurnOn(o, SpotlightLights), "SpotlightGoggles");
        // The flag is set on the toggle's own output event. It is what lets a later level start
        // switch the lights on again.
        Chain(spotlight, When(nameof(ToggleComponent.OnOut)), Node(448, new SetBool(), n => n.True(out SpotlightEnabled)));
        var receiverHidden = State(382, PuzzleStates.Hidden, "MedalReceiver");
        var reveal = Anim(396, "TUT_SymbolPanel_Base", "TUT_SymbolPanel_Base_RevealLamp");
        // Runs after the large glow has finished. The receiver is hidden before the hint moves to
        // the lamp, and the panel's reveal comes last, with the chain below waiting for its end.
        Chain(glow, When(nameof(PlaySavedAnimationAction.Finished)),
            Anim(539, "TUT_Lamp_Glow", "TUT_Lamp_GlowSmall_Flicker", blockInput: false),
            Node(557, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "CutsceneLampTurnerFace"),
            receiverHidden, HintSet(386, -1, Lamp), HintAvailable(384, true, Lamp), spotlight, reveal);
        // A camera move to the lamp that would go on to the same steps; nothing starts it.
        Chain(Focus(472, "CutsceneLampTurnerFace"), When(nameof(FocusOnFaceAction.Finished)), receiverHidden);

        // The lamp's present rotation is recorded here as the one to return to; the symbols'
        // chains rely on it when they reset the lamp. The checkpoint is written at once, while the
        // camera goes back to the table half a second later.
        Chain(reveal, When(nameof(PlaySavedAnimationAction.Finished)),
            Unlock(398, "MoveLampFace"), Lock(473, "Lamp_Box_Face"),
            Call<PuzzleItemLampTurner>(Lamp, l => l.SetCurrentRotationAsResetTarget()),
            Call<RandomClipPlayer>("RandomAudio", r => r.SetClipLevel(2)),
            Delay(558, 0.5f, blockInput: true)
                .Immediate(Checkpoint(360, "TUT_LAMP_TURNER_REVEALED"))
                .AfterDelay(Focus(555, "OrbitLanternTableFace")));
    }

    // At the lamp the whispers are heard through the eyepiece; the first wearing there plays the room's reveal.
    private void AtTheLamp()
    {
        // One node with two inputs: focus runs its True input, unfocus its False input. Its
        // SetTrue and SetFalse outputs then drive the whispers, so flag and sound change together.
        var focussed = Node(484, new SetBool(), n => n.True(out MoveLampFaceFocussed));
        var faceEvents = On<Face>(482, moveLampFace);
        Chain(faceEvents.Event(nameof(Face.OnFocussed)), focussed);
        Chain(faceEvents.Event(nameof(Face.OnUnfocussed)), focussed.Input(n => n.False(out MoveLampFaceFocussed)));
        // The mood changes on arrival only; leaving the lamp stops the whispers and keeps the
        // mood.
        focussed.On(n => n.SetTrue, Chain(Ambience(500, "TutorialLevel3"), Call<PuzzleItemLampTurner>(Lamp, l => l.SetWhispersEnabled(true))));
        focussed.On(n => n.SetFalse, Call<PuzzleItemLampTurner>(Lamp, l => l.SetWhispersEnabled(false)));

        // The place is tested before the sound's flag, so wearing the eyepiece elsewhere does not
        // use up the sound. Example: worn at the table, the chain stops here; worn later at the
        // lamp, it sets the flag and plays the clip.
        var atTheLamp = Node(487, new CompareBool(), n => n.In(MoveLampFaceFocussed));
        var soundPlayed = Node(489, new CompareBool(), n => n.In(LampLitUpSoundTriggered));
        Chain(On<Goggles>(486, eyepieceForLamp).Store<Goggles.GoggleEventArgs>(e => lensAtTheLamp = e.LensName)
            .Event(nameof(Goggles.OnActivated)), atTheLamp);
        atTheLamp.On(n => n.True, soundPlayed);
        soundPlayed.On(n => n.False, Chain(Node(491, new SetBool(), n => n.True(out LampLitUpSoundTriggered)), Sound(494, () => goggles_reveal_room)));
    }

    // Each symbol found lights with its twin on the table; the lamp swings back and, after two seconds, a cutscene
    // turns it towards the next symbol, which counts from the cutscene's start. The third ends behind a white flash;
    // returns the last turn's cutscene, whose end leads to the null element.
    private GraphNode<TriggerCutsceneAction> TheSymbols()
    {
        // The tests are chained through their True outputs, so an event reaches the first flag
        // still false. With true, false, false the second symbol's steps run; with three trues
        // nothing follows.
        var first = Node(91, new CompareBool(), n => n.In(FirstSymbolSolved));
        var second = Node(114, new CompareBool(), n => n.In(SecondSymbolSolved));
        var third = Node(120, new CompareBool(), n => n.In(ThirdSymbolSolved));
        Chain(On<PuzzleItemSolvedEvent>(34, lamp), first);
        first.On(n => n.True, second);
        second.On(n => n.True, third);

        var firstRamp = Anim(327, "TUT_Decal_01", "TUT_Decal_Emissive_Ramp");
        // The flag is set first, so the next report of the lamp counts as the second symbol. The
        // whispers' index moves on and the table's decal starts while the first decal is still
        // ramping up.
        first.On(n => n.False, Chain(Node(92, new SetBool(), n => n.True(out FirstSymbolSolved)),
            Call<Face>("MoveLampFace", f => f.SetParentFace(null)),
            firstRamp, Call<PuzzleItemLampTurner>(Lamp, l => l.SetWhisperIndex(1)),
            Anim(512, "TUT_Decal_04", "Tut_TableSymbol_AlphaRamp")));
        var toSecond = LampCutscene(88, "Cutscene_LampRotate_AB");
        // The next solution is set before the lamp is made unsolved: the other way round, the lamp
        // would be open to solving with the old solution still in place. These steps run during
        // the cutscene, which gives the player no gap in between.
        Chain(firstRamp, When(nameof(PlaySavedAnimationAction.Finished)),
            Call<PuzzleItemLampTurner>(Lamp, l => l.ResetRotation()), Delay(531, 2f, blockInput: true), toSecond,
            Call<PuzzleItemLampTurner>(Lamp, l => l.SetSolutionIndex(1)), Call<PuzzleItemBase>(Lamp, l => l.ResetToUnsolved()),
            HintSet(388, 0, Lamp), HintAvailable(387, true, Lamp));
        // The checkpoint waits for the cutscene's end, by which time the new solution index and
        // the unsolved state have been set.
        Chain(toSecond, When(nameof(TriggerCutsceneAction.Finished)), Checkpoint(659, "TUT_LAMP_TURNER_FIRST_SYMBOL_FOUND"));

        var secondRamp = Anim(331, "TUT_Decal_02", "TUT_Decal_Emissive_Ramp");
        // Same steps as for the first symbol, with index 2 and the next pair of decals. The parent
        // face is not touched again.
        second.On(n => n.False, Chain(Node(113, new SetBool(), n => n.True(out SecondSymbolSolved)),
            secondRamp, Call<PuzzleItemLampTurner>(Lamp, l => l.SetWhisperIndex(2)),
            Anim(514, "TUT_Decal_05", "Tut_TableSymbol_AlphaRamp")));
        var toThird = LampCutscene(112, "Cutscene_LampRotate_BC");
        // Indices run from zero, so 2 is the third and last symbol. The hint set given to the lamp
        // goes from -1 at its reveal to 0 after the first symbol and 1 here.
        Chain(secondRamp, When(nameof(PlaySavedAnimationAction.Finished)),
            Call<PuzzleItemLampTurner>(Lamp, l => l.ResetRotation()), Delay(532, 2f, blockInput: true), toThird,
            Call<PuzzleItemLampTurner>(Lamp, l => l.SetSolutionIndex(2)), Call<PuzzleItemBase>(Lamp, l => l.ResetToUnsolved()),
            HintSet(390, 1, Lamp), HintAvailable(389, true, Lamp));
        Chain(toThird, When(nameof(TriggerCutsceneAction.Finished)), Checkpoint(660, "TUT_LAMP_TURNER_SECOND_SYMBOL_FOUND"));

        // The lamp is not made unsolved after the third: it reports no further symbol.
        var thirdRamp = Anim(335, "TUT_Decal_03", "TUT_Decal_Emissive_Ramp");
        // The last symbol withdraws the lamp's hint and silences the whispers, where the earlier
        // two moved both on.
        third.On(n => n.False, Chain(Node(121, new SetBool(), n => n.True(out ThirdSymbolSolved)),
            HintAvailable(393, false, Lamp), thirdRamp, Anim(516, "TUT_Decal_06", "Tut_TableSymbol_AlphaRamp"),
            Call<PuzzleItemLampTurner>(Lamp, l => l.SetWhispersEnabled(false))));
        var flash = FadeOut(436, 0.3f, White);
        Chain(thirdRamp, When(nameof(PlaySavedAnimationAction.Finished)), flash);
        var flashGone = FadeIn(437, 0.3f, White);
        // The eyepiece comes off under full white so that the change of view is not seen. The
        // override for the spotlight's lights is set as the picture starts to return.
        Chain(flash, When(nameof(FadeScreenAction.FadeOutFinished)),
            Call<Goggles>("GogglesManager", g => g.Deactivate()), flashGone,
            Call<GogglesVisibilityLights>("SpotlightGoggles", g => g.SetAlwaysVisibleOverrideEnabled(true)));
        var lastTurn = LampCutscene(119, "Cutscene_LampRotate_CD");
        // Waits until the flash has cleared. The lamp turns back two seconds after the cutscene
        // starts, during it if it runs longer, and the statue hidden at the level's start is shown
        // beside it.
        flashGone.After(nameof(FadeScreenAction.FadeInFinished)).Then(
            Chain(lastTurn, Delay(443, 2f, blockInput: true), Call<PuzzleItemLampTurner>(Lamp, l => l.ResetRotationSlow())),
            Show(446, "Null_KeyBase_01", "TUT_Angel_Statue"));
        return lastTurn;
    }

    // ---- the null element, the hub and the end --------------------------------------------------------------------

    private void TheNullElement(GraphNode<TriggerCutsceneAction> lastTurn)
    {
        // Starts when the last turn has ended. The key base is made active as the lamp is hidden,
        // so the player's work passes from one to the other in a single step.
        Chain(lastTurn.After(nameof(TriggerCutsceneAction.Finished)),
            Unlock(401, "NullElementFace"), State(403, PuzzleStates.Active, "Null_KeyBase_02"), State(418, PuzzleStates.Hidden, Lamp),
            Focus(435, "NullElementFace"));

        var opened = Anim(544, "TUT_Null", "TUT_NULL_Open");
        Chain(On<PuzzleItemSolvedEvent>(542, nullKeyBase), Show(548, "Null_Glow_01", "Null_Glow_02", "Null_Glow_03"), opened);
        var flash = FadeOut(457, 0.3f, White);
        // The gem's spin holds no input, but the two-second delay beside it does, so the player
        // waits until the flash. The mood changes at once, on its own branch.
        Chain(opened, When(nameof(PlaySavedAnimationAction.Finished)),
            Anim(547, "TUT_Null", "TUT_NULL_Gem_Spin", blockInput: false).Then(Chain(Delay(519, 2f, blockInput: true), flash), Ambience(499, "TutorialLevel4")));

        // The steps after the fade back in start with it, not when it ends: the crystal is touchable at once but
        // shows only a second and a half later, while the camera flies to the table.
        var pickedUp = Cutscene(450, "Cutscene_NullPickedUp", "CutsceneCamera", "OrbitLanternTableFaceNullElement", true);
        // The eyepiece, the null element and the hidden decals all change under full white. The
        // near view of the table is unlocked and the ordinary one locked, because the cutscene
        // ends on the near view.
        Chain(flash, When(nameof(FadeScreenAction.FadeOutFinished)),
            Call<Goggles>("GogglesManager", g => g.Activate()),
            Call<NullElement>("NullElement", e => e.EnableNULL(true)),
            Hide(463, "TUT_Decal_01", "TUT_Decal_02", "TUT_Decal_03"),
            FadeIn(458, 0.3f, White),
            Unlock(406, "OrbitLanternTableFaceNullElement"), Lock(407, "OrbitLanternTableFace"),
            State(411, PuzzleStates.Active, "TUT_Crystal").Then(
                Chain(Delay(552, 1.5f, blockInput: true), Show(410, "TUT_Crystal")),
                pickedUp));
        // The hub's flicker begins when the cutscene has ended and goes on until the crystal is
        // solved, where the next method turns it off.
        Chain(pickedUp, When(nameof(TriggerCutsceneAction.Finished)),
            Show(571, "TUT_FinalSymbol02"), Call<NullElement>("NullElement", e => e.EnableHUBWorldFlicker(true)));
        // A showing of the final symbol that would start the same cutscene; nothing starts it.
        Chain(Show(560, "TUT_FinalSymbol02"), pickedUp);
    }

    // The crystal aligns the hub's symbols and opens its doorway; fifteen seconds after that cutscene starts,
    // however long it runs, the screen fades to black over a second and the level is complete.
    private void TheHubAndTheEnd()
    {
        var toBlack = FadeOut(468, 1f, Color.Black);
        Chain(On<PuzzleItemSolvedEvent>(413, crystal),
            Call<NullElement>("NullElement", e => e.EnableHUBWorldFlicker(false)),
            Hide(414, "TUT_FinalSymbol02", "TUT_Crystal"), Show(574, "HUB_Doorway"),
            Cutscene(416, "Cutscene_HUBSymbolsAligned", "CutsceneCamera", "LevelCompleteFace", false),
            Delay(467, 15f, blockInput: true), toBlack);
        // Completing the level waits for full black, so whatever the completion does is not seen
        // over the scene.
        Chain(toBlack, When(nameof(FadeScreenAction.FadeOutFinished)), Node(469, new LevelCompleteAction(), n => n.In()));
    }

    // ---- the node kinds the story uses, with the values every one of them takes ------------------------------------

    /// <summary>A help line that stays until the next one or a clear.</summary>
    private GraphNode<ShowTextAction> Text(int id, string key) => TextLine(id, true, key);

    /// <summary>
    /// Passes no key: the same node that shows a line clears it when there is none to show.
    /// </summary>
    private GraphNode<ShowTextAction> Clear(int id) => TextLine(id, true);

    /// <summary>
    /// Starts the camera's move and does not wait for it. A chain that needs the camera to have
    /// arrived puts a When on Finished behind it.
    /// </summary>
    private GraphNode<FocusOnFaceAction> Focus(int id, string face) => Node(id, new FocusOnFaceAction(), (n, o) => n.In(o[0]), face);

    private GraphNode<UnlockFaceAction> Unlock(int id, string face) => Node(id, new UnlockFaceAction(), (n, o) => n.In(o), face);

    private GraphNode<LockFaceAction> Lock(int id, string face) => Node(id, new LockFaceAction(), (n, o) => n.In(o), face);

    /// <summary>
    /// Puts one or more items into the given state in one node, so they change in the same step.
    /// </summary>
    private GraphNode<SetPuzzleStateAction> State(int id, PuzzleStates state, params string[] items) =>
        Node(id, new SetPuzzleStateAction(), (n, o) => n.In(o, state), Links(items));

    private GraphNode<ToggleVisibility> Show(int id, params string[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOn(o), Links(targets));

    private GraphNode<ToggleVisibility> Hide(int id, params string[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOff(o), Links(targets));

    /// <summary>A saved animation at speed 1 that stops the others and, unless told otherwise, holds input while it plays.</summary>
    private GraphNode<PlaySavedAnimationAction> Anim(int id, string target, string clip, bool blockInput = true) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, blockInput, true), target);

    /// <summary>
    /// Full cover is reported by FadeOutFinished; steps meant to be hidden must stand behind a When
    /// on that event, not straight after the node.
    /// </summary>
    private GraphNode<FadeScreenAction> FadeOut(int id, float seconds, Color colour) => Node(id, new FadeScreenAction(), n => n.FadeOut(seconds, colour));

    /// <summary>
    /// Black is the colour for fades that follow a black fade out; after a white flash, use the
    /// overload that takes the colour.
    /// </summary>
    private GraphNode<FadeScreenAction> FadeIn(int id, float seconds) => FadeIn(id, seconds, Color.Black);

    private GraphNode<FadeScreenAction> FadeIn(int id, float seconds, Color colour) => Node(id, new FadeScreenAction(), n => n.FadeIn(seconds, colour));

    /// <summary>
    /// Cut true brings the cutscene's camera in at once. The hub's cutscene alone passes false; the
    /// others here pass true. Finished comes at the end, while steps placed straight behind the
    /// node run during the cutscene.
    /// </summary>
    private GraphNode<TriggerCutsceneAction> Cutscene(int id, string cutscene, string camera, string endFace, bool cut) =>
        Node(id, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], cut, 2f, 0.065f, 0.065f), "GameController", cutscene, camera, endFace);

    /// <summary>
    /// Ends on the lamp's own face, so the player is back at the lamp after each turn.
    /// </summary>
    private GraphNode<TriggerCutsceneAction> LampCutscene(int id, string cutscene) => Cutscene(id, cutscene, "MoveLampFaceCamera", "MoveLampFace", true);

    /// <summary>A clip played once on the controller's object at full volume; the clip is read when it plays.</summary>
    private GraphNode<PlaySound> Sound(int id, Func<AudioClip?> clip) => Node(id, new PlaySound(), (n, o) => n.Play(clip(), o, 1f, false), "GameController");

    /// <summary>
    /// Saves as it runs, so a flag or state that belongs in the save must be set by an earlier step
    /// of the chain.
    /// </summary>
    private GraphNode<SaveProgressAndCheckpointAction> Checkpoint(int id, string name) =>
        Node(id, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(name));

    private GraphNode<ClearFlashHUDAction> ClearFlash(int id) => Node(id, new ClearFlashHUDAction(), n => n.In());

    /// <summary>Flashes an item's strip slot, the viewer's back button or the eyepiece's button.</summary>
    private GraphNode<FlashHUDAction> Flash(int id, Func<InventoryItem?>? item = null, bool back = false, bool goggles = false) =>
        Node(id, new FlashHUDAction(), n => n.In(false, item?.Invoke(), back, goggles, ""));

    private GraphNode<SetHintAvailableAction> HintAvailable(int id, bool available, string target) =>
        Node(id, new SetHintAvailableAction(), (n, o) => n.In(o, available), target);

    private GraphNode<SetHintSetAction> HintSet(int id, int set, string target) => Node(id, new SetHintSetAction(), (n, o) => n.In(o, set), target);

    private GraphNode<SwitchAmbientMoodAction> Ambience(int id, string mood) => Node(id, new SwitchAmbientMoodAction(), n => n.In(mood));

    /// <summary>A receiver's check of the dropped item against one stone: the stone is taken from the inventory, the receiver's own placed stone shown, and its slider opened.</summary>
    private GraphNode<PlaceInventoryItemIfCorrectAction> Place(int id, SceneVariable dropped, string stone, string placed, GraphStep slider)
    {
        var place = Node(id, new PlaceInventoryItemIfCorrectAction(), (n, item, wanted) => n.In(item[0], wanted[0], true, wanted[1], ""),
            [dropped], [stone, placed]);
        // The slider hangs on the Correct event, so an item that does not match leaves it shut.
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)), slider);
        // Returns the test and not the slider, because the caller puts the test behind the drop
        // event as its entry point.
        return place;
    }

    /// <summary>
    /// A direct call on the prompt's component and no numbered node, which is why it takes no id.
    /// </summary>
    private ComponentCall<ItemPrompt> Prompt(string prompt, bool show) => Call<ItemPrompt>(prompt, c => c.ShowPrompt(show));

    /// <summary>
    /// A string converts to a Link, but C# has no such conversion from an array of strings to an
    /// array of links, so the names are converted one by one.
    /// </summary>
    private static Link[] Links(string[] names) => Array.ConvertAll(names, n => (Link)n);
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class tutorial_Component : GraphComponent<tutorial>
{
}
