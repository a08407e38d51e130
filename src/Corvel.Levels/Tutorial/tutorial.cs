#pragma warning disable CS8981
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Tutorial;

/// <summary>
/// The tutorial level's whole story in one graph, without sections or sockets. It is entered only through events:
/// the master object's start, the controller's level start (after the save has loaded, so <see cref="NeedsTutorial"/>
/// is as saved) and the events of the items, faces, pickups, receivers and eyepiece it hears. Its public flags are
/// the level's saved lessons and progress; the three clips come from the scene.
/// </summary>
public sealed class tutorial : LevelGraph<tutorial>
{
    public bool AnotherStoneMissingMessageShown;
    public bool BrokenGoggleTutorialDone;
    public bool CheckGogglesInInventoryTextShown;
    public bool EyeIncorrectMessageShown;
    public bool FirstStoneJustPickedUp;
    public bool FirstSymbolSolved;
    public bool GogglesHaveBeenUsed;
    public bool GogglesJustFixed;
    public AudioClip? goggles_reveal_room;
    public AudioClip? goggles_worn_first_time;
    public bool LampLitUpSoundTriggered;
    public bool LenseAddedToGoggles;
    public bool MoveLampFaceFocussed;
    public bool NeedsTutorial;
    public bool PanelHintShown;
    public bool PickupLensTextShown;
    public bool RoomMainFaceMessageShown;
    public bool RotateKeyholeTutorialDone;
    public bool SecondStonePickedUp;
    public bool SecondSymbolSolved;
    public bool SliderASolved;
    public bool SliderBSolved;
    public bool SpotlightEnabled;
    public bool TapOnBoxMessageShown;
    public bool TapToRemoveGogglesTextVisible;
    public bool ThirdSymbolSolved;
    public AudioClip? tutorial_intro_sting;
    public bool ZoomOutTextVisible;

    private static readonly string[] SpotlightLights = ["GogglesVisibilityLights"];

    // The objects whose events the graph hears, one variable each, in the order their listeners go on.
    private readonly SceneVariable controller, letter, button, lid, keyCover, maze, thumbprint, drawerHandle;
    private readonly SceneVariable openLetterFace, insertKeyFace, readLetterFace, roomMainFace, lens, goggleViewerFace;
    private readonly SceneVariable eyepieceForLessons, eyepieceForLamp, eyepieceOff, semicircles, stoneReceiverA, stoneReceiverB;
    private readonly SceneVariable eyeReceiver, stoneA, stoneB, eyelid, eyelidTouched, eyelidTouch, compass, compassSolved;
    private readonly SceneVariable openPanelFace, compassTableFace, lamp, moveLampFace, lanternTableFace, medallionCombo;
    private readonly SceneVariable crystal, nullKeyBase, medalReceiver, medal;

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
        lamp = Obj(731, "TUT_Lamp_Turner_Sphere");
        moveLampFace = Obj(732, "MoveLampFace");
        lanternTableFace = Obj(733, "OrbitLanternTableFace");
        medallionCombo = Obj(734, "MedallionCombo");
        crystal = Obj(735, "TUT_Crystal");
        nullKeyBase = Obj(736, "Null_KeyBase_02");
        medalReceiver = Obj(737, "MedalReceiver");
        medal = Obj(738, "TUT_medal_hidden");
        LaterSectionNames();
        Listeners();
        SpotlightAtStart();
        LevelStart();
        TheLetter();
        TheRoomAndTheTable();
        TheKeyCoverAndTheButton();
        TheLidAndTheMaze();
        TheDrawer();
        TheThumbprint();
    }

    // The scene objects the eyepiece, stone, compass, lamp and null-element chains name, found at start until
    // those chains name them on their nodes.
    private void LaterSectionNames()
    {
        string[] names =
        [
            "HUD UI Root (2D)", "ThumbprintFace", "TUT_Goggles", "Goggles", "test_lens", "test_lens001", "TUT_Tables_StoneA_Placed",
            "TUT_Tables_StoneB_Placed", "TUT_Tables_SliderA", "TUT_Tables_SliderB", "Stones_Combo", "StonePanelFace",
            "LetterHiddenSymbolFace", "TUT_Table", "TUT_Compass_Turner", "TUT_Compass_Eye", "TUT_Compass_Eye_Node", "Tut_Eye_Base",
            "CompassPuzzleFace", "PickupMedalFace", "RandomAudio", "MoveLampFaceCamera", "Lamp_Box_Face", "CutsceneLampTurnerFace",
            "Cutscene_LampRotate_AB", "Cutscene_LampRotate_BC", "Cutscene_LampRotate_CD", "TUT_SymbolPanel_Base", "TUT_Decal_01",
            "TUT_Decal_02", "TUT_Decal_03", "TUT_Decal_04", "TUT_Decal_05", "TUT_Decal_06", "TUT_Lamp_Glow", "TUT_Lamp_GlowSmall",
            "Null_KeyBase_01", "TUT_INV_Medallion_01", "TUT_medal_placed_01", "TUT_Medal_Placed_Lens", "OrbitLanternTableFaceNullElement",
            "TUT_FinalSymbol02", "NullElement", "NullElementFace", "Null_Glow_01", "Null_Glow_02", "Null_Glow_03", "TUT_Null",
            "Cutscene_NullPickedUp", "HUB_Doorway", "Cutscene_HUBSymbolsAligned", "LevelCompleteFace",
        ];
        for (var i = 0; i < names.Length; i++) Obj(801 + i, names[i]);
    }

    // Every event of these objects is heard, whether or not a chain follows it yet.
    private void Listeners()
    {
        On<Face>(198, goggleViewerFace);
        On<Goggles>(497, eyepieceForLessons);
        On<Goggles>(486, eyepieceForLamp);
        On<Goggles>(509, eyepieceOff);
        On<PuzzleItemSolvedEvent>(42, semicircles);
        On<InventoryDroppedOnReceiverEvent>(64, stoneReceiverA);
        On<InventoryDroppedOnReceiverEvent>(71, stoneReceiverB);
        On<InventoryDroppedOnReceiverEvent>(46, eyeReceiver);
        On<InventoryItemPickup>(260, stoneA);
        On<InventoryItemPickup>(259, stoneB);
        On<InventoryItemPickup>(167, eyelid);
        On<PuzzleItemSolvedEvent>(255, eyelidTouched);
        On<PuzzleItemTouch>(350, eyelidTouch);
        On<PuzzleItemEyeCompass>(299, compass);
        On<PuzzleItemSolvedEvent>(424, compassSolved);
        On<Face>(155, openPanelFace);
        On<Face>(139, compassTableFace);
        On<PuzzleItemSolvedEvent>(34, lamp);
        On<Face>(482, moveLampFace);
        On<PuzzleItemSolvedEvent>(24, medallionCombo);
        On<PuzzleItemSolvedEvent>(413, crystal);
        On<PuzzleItemSolvedEvent>(542, nullKeyBase);
        On<InventoryDroppedOnReceiverEvent>(29, medalReceiver);
        On<InventoryItemPickup>(168, medal);
        On<InventoryItemPickup>(169, lens);
    }

    private void SpotlightAtStart()
    {
        var look = Anim(623, "SpotlightGoggles", "TUT_SPOTLIGHT_HACK_LOOK_AT_NULL");
        Chain(MasterEvents(622).Start, look, When(nameof(PlaySavedAnimationAction.Finished)), Hide(620, "TUT_Angel_Statue"));
    }

    private void LevelStart()
    {
        var needsTutorial = Node(362, new CompareBool(), n => n.In(NeedsTutorial));
        var black = Node(526, new FadeScreenAction(), n => n.FadeOut(0f, Color.Black));
        var intro = Node(520, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f),
            "GameController", "Cutscene_Intro", "CutsceneCamera", "StartTutorialFace");
        var begin = Node(0, new WaitForTouchAction(), n => n.In());
        var spotlightEnabled = Node(670, new CompareBool(), n => n.In(SpotlightEnabled));
        Chain(On<GameController>(615, controller).Event(nameof(GameController.OnLevelStart)), needsTutorial);
        needsTutorial.On(n => n.True, Chain(
            Call<InventoryManager>("InventoryManager", c => c.SetBackEnabled(false)),
            Call<InventoryManager>("InventoryManager", c => c.SetInventoryShown(false)),
            black));
        needsTutorial.On(n => n.False, Chain(
            Node(617, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "RoomMainFace"),
            Hide(528, "HUB_RoomDoorDarknessIntro"),
            spotlightEnabled));
        spotlightEnabled.On(n => n.True, Node(668, new ToggleComponent(), (n, o) => n.TurnOn(o, SpotlightLights), "SpotlightGoggles"));
        Chain(black, When(nameof(FadeScreenAction.FadeOutFinished)),
            Node(525, new FadeScreenAction(), n => n.FadeIn(2f, Color.Black)),
            Node(599, new PlaySound(), (n, o) => n.Play(tutorial_intro_sting, o, 1f, false), "GameController"),
            intro, When(nameof(TriggerCutsceneAction.Finished)),
            Hide(527, "HUB_RoomDoorDarknessIntro"),
            Text(124, "TUT_TAP_TO_BEGIN"),
            begin);
        Chain(begin, When(nameof(WaitForTouchAction.OnTouch)),
            Clear(125),
            Focus(21, "OrbitCompassTableFace"),
            Delay(126, 1f, blockInput: true), Text(127, "TUT_SWIPE_TO_LOOK"),
            Delay(128, 5f), Text(129, "TUT_DOUBLE_TAP_NOTE"),
            Unlock(130, "OpenLetterFace"));
    }

    private void TheLetter()
    {
        Chain(On<Face>(133, openLetterFace).Event(nameof(Face.OnFocussed)),
            Delay(181, 1f, blockInput: true), Text(135, "TUT_SWIPE_TO_OPEN_NOTE"), Prompt("ArrowLetterOpen", true));
        On<PuzzleItemSolvedEvent>(1, letter).Then(
            Chain(Unlock(37, "ReadLetterFace"), Focus(229, "ReadLetterFace"), Clear(237)),
            Prompt("ArrowLetterOpen", false));

        var lessonDone = Node(207, new CompareBool(), n => n.In(BrokenGoggleTutorialDone));
        var zoomOutShown = Node(589, new CompareBool(), n => n.In(ZoomOutTextVisible));
        Chain(On<Face>(188, readLetterFace).Event(nameof(Face.OnFocussed)), lessonDone);
        lessonDone.On(n => n.False, Chain(Lock(170, "OrbitCompassTableFace"), Delay(138, 1f, blockInput: true),
            Text(136, "TUT_TAP_TO_CONTINUE"), Node(137, new WaitForTouchAction(), n => n.In())));
        lessonDone.On(n => n.True, zoomOutShown);
        zoomOutShown.On(n => n.False, Chain(Node(581, new SetBool(), n => n.True(out ZoomOutTextVisible)),
            Unlock(233, "OrbitCompassTableFace"), Unlock(230, "RoomMainFace"), Lock(231, "OpenLetterFace"), Text(235, "TUT_PINCH_TO_ZOOM_OUT")));
    }

    private void TheRoomAndTheTable()
    {
        var roomShown = Node(251, new CompareBool(), n => n.In(RoomMainFaceMessageShown));
        Chain(On<Face>(249, roomMainFace).Event(nameof(Face.OnFocussed)), roomShown);
        roomShown.On(n => n.False, Chain(Node(252, new SetBool(), n => n.True(out RoomMainFaceMessageShown)),
            Text(247, "TUT_DOUBLE_TAP_TABLE_TO_EXPLORE"), Unlock(162, "OrbitLanternTableFace")));

        var boxShown = Node(214, new CompareBool(), n => n.In(TapOnBoxMessageShown));
        var stonePickedUp = Node(341, new CompareBool(), n => n.In(FirstStoneJustPickedUp));
        On<Face>(212, lanternTableFace).Event(nameof(Face.OnFocussed)).Then(boxShown, stonePickedUp);
        boxShown.On(n => n.False, Chain(Node(215, new SetBool(), n => n.True(out TapOnBoxMessageShown)),
            Text(273, "TUT_DOUBLE_TAP_ON_THE_BOX"), Lock(287, "RoomMainFace")));
    }

    private void TheKeyCoverAndTheButton()
    {
        var keyholeDone = Node(591, new CompareBool(), n => n.In(RotateKeyholeTutorialDone));
        Chain(On<Face>(143, insertKeyFace).Event(nameof(Face.OnFocussed)), keyholeDone);
        keyholeDone.On(n => n.False, Chain(Node(592, new SetBool(), n => n.True(out RotateKeyholeTutorialDone)),
            Lock(290, "OrbitLanternTableFace"), Delay(182, 1f, blockInput: true),
            Text(145, "TUT_ROTATE_KEYHOLE_COVER"), Prompt("RotateKeyCoverArrow", true), Active(309, "TUT_MazeBox_Button")));

        Chain(On<PuzzleItemSolvedEvent>(10, keyCover), Prompt("RotateKeyCoverArrow", false), Text(146, "TUT_PUSH_BUTTON_TO_OPEN"));

        var latch = Anim(5, "TUT_MazeBox_Lid", "TUT_MazeBox_Lid_LatchOpen");
        Chain(On<PuzzleItemSolvedEvent>(4, button), latch, Prompt("RotateKeyCoverArrow", false));
        Chain(latch, When(nameof(PlaySavedAnimationAction.Finished)),
            Focus(22, "OpenLidFace"), Delay(147, 1f, blockInput: true),
            Text(148, "TUT_OPEN_LID"), Prompt("OpenLidArrow", true), Active(347, "TUT_MazeBox_Lid"));
    }

    private void TheLidAndTheMaze()
    {
        On<PuzzleItemSolvedEvent>(7, lid).Then(
            Chain(Clear(152), Focus(23, "DoMazePuzzleFace"), Active(16, "TUT_MazeBox_PuzA"), Delay(149, 1f, blockInput: true),
                Node(151, new ShowMessageBoxAction(), n => n.In("TUT_BOXPUZZLE_MESSAGE", 0f, MessageBox.BoxPosition.Bottom))),
            Prompt("OpenLidArrow", false));

        Chain(On<PuzzleItemSolvedEvent>(17, maze),
            Anim(479, "TUT_MazeBox_Puzzle_Dummy", "TUT_MazeBox_Puzzle_Dummy_Solve"), When(nameof(PlaySavedAnimationAction.Finished)),
            Focus(476, "LensDrawFace"), When(nameof(FocusOnFaceAction.Finished)),
            Anim(477, "TUT_MazeBox_Drawer", "TUT_MazeBox_Drawer_HandleDrop"), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(20, "TUT_MazeBox_DrawerH"), Text(150, "TUT_SLIDE_TO_OPEN_DRAW"));
    }

    private void TheDrawer()
    {
        var lensTextShown = Node(587, new CompareBool(), n => n.In(PickupLensTextShown));
        Chain(On<PuzzleItemSolvedEvent>(267, drawerHandle), Active(269, "TUT_Lens_gog_Old"), lensTextShown);
        lensTextShown.On(n => n.False, Chain(Node(588, new SetBool(), n => n.True(out PickupLensTextShown)), Text(271, "TUT_TAP_LENS_TO_PICK_UP")));
    }

    private void TheThumbprint() => Chain(On<PuzzleItemSolvedEvent>(241, thumbprint),
        Clear(295),
        Anim(243, "TUT_MazeBox_Lid", "TUT_MazeBox_Lid_ThumbprintPanelOpen"), When(nameof(PlaySavedAnimationAction.Finished)),
        Active(246, "TUT_Tables_StoneA"), Text(354, "TUT_PICK_UP_THE_STONE"));

    // ---- the node kinds the story uses, with the values every one of them takes ------------------------------------

    /// <summary>A help line that stays until the next one or a clear.</summary>
    private GraphNode<ShowTextAction> Text(int id, string key)
    {
        string[] text = [key];
        return Node(id, new ShowTextAction(), n => n.In(text, false, true, 0f, false));
    }

    private GraphNode<ShowTextAction> Clear(int id) => Node(id, new ShowTextAction(), n => n.In([], false, true, 0f, false));

    private GraphNode<FocusOnFaceAction> Focus(int id, string face) => Node(id, new FocusOnFaceAction(), (n, o) => n.In(o[0]), face);

    private GraphNode<UnlockFaceAction> Unlock(int id, string face) => Node(id, new UnlockFaceAction(), (n, o) => n.In(o), face);

    private GraphNode<LockFaceAction> Lock(int id, string face) => Node(id, new LockFaceAction(), (n, o) => n.In(o), face);

    private GraphNode<SetPuzzleStateAction> Active(int id, string item) =>
        Node(id, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), item);

    private GraphNode<ToggleVisibility> Hide(int id, string target) => Node(id, new ToggleVisibility(), (n, o) => n.TurnOff(o), target);

    /// <summary>A saved animation at speed 1 that stops the others and holds input while it plays.</summary>
    private GraphNode<PlaySavedAnimationAction> Anim(int id, string target, string clip) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, true, true), target);

    private ComponentCall<ItemPrompt> Prompt(string prompt, bool show) => Call<ItemPrompt>(prompt, c => c.ShowPrompt(show));
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class tutorial_Component : GraphComponent<tutorial>
{
}
