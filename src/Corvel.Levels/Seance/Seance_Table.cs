using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Seance;

/// <summary>
/// The seance table and the level's end. <see cref="Begin"/> unlocks the table; <see cref="On_picture_taken"/> notes
/// the photograph, before which the glass box's button only answers with a message. After it, the button submits
/// the tarot cards laid on the table to the chalkboard: a wrong answer draws the card drawer in and out, each right
/// one plays its riddle (four, from one table), the third breaking the bell and the fourth smashing the cabinet.
/// The broken bell gives the clapper, whose two pull-outs make it a key for the table's lock and the cabinet's;
/// turned here, it comes back unless the cabinet's lock is already used, and the glass box's spinners and the
/// safe's spinner are revealed. The pocket watch, opened and looked at through the eyepiece, gives the portal key;
/// the watch key opens the null drawer, the null key shows the null element, and its key plays the outro: the
/// screen goes black 4.5 s after the turn, and the level is complete when the outro ends.
/// </summary>
public sealed class Seance_Table : SeanceGraph<Seance_Table>
{
    public bool Picture_taken;

    private static readonly string[] Bell = ["PuzzleItemBell"];
    private static readonly string[] NullEffect = ["CorruptedNullElementFX"];

    /// <summary>
    /// What differs between the chalkboard's riddles: their event, the sound before the plane step, the planes that
    /// step shows or swaps, and, for the first three, the cutscene, the typewriter's hint set and the checkpoint;
    /// then the ids of the riddle's own delays, animations and sounds and the first of its other nodes.
    /// </summary>
    private sealed record Riddle(string Solved, string SoundSource, bool Swap, string[] Planes, string? Cutscene, int HintSet, string Checkpoint,
        int FirstPause, int SecondPause, int DrawIn, int DrawOut, int DrawerSound, int PlaneSound, int FirstNode);

    private static readonly Riddle[] Riddles =
    [
        new(nameof(PuzzleItemChalkBoard.OnRiddle1Solved), "VoyagePlane", false, ["VoyagePlane"], "Cutscene_Voyage", 0, "SEA_TarotCardPuzzle1",
            1, 5, 14, 18, 33, 36, 60),
        new(nameof(PuzzleItemChalkBoard.OnRiddle2Solved), "EndlessPlane", true, ["VoyagePlane", "EndlessPlane"], "Cutscene_Endless", 1, "SEA_TarotCardPuzzle2",
            2, 6, 15, 19, 34, 37, 75),
        new(nameof(PuzzleItemChalkBoard.OnRiddle3Solved), "HopePlane", true, ["EndlessPlane", "HopePlane"], "Cutscene_BellBreaks", 2, "SEA_TarotCardPuzzle3",
            3, 7, 16, 20, 35, 38, 90),
        new(nameof(PuzzleItemChalkBoard.OnRiddle4Solved), "Seance_GlassBox_Chalkboard", true, ["HopePlane"], null, 0, "SEA_TarotCardPuzzle4",
            4, 8, 17, 0, 0, 39, 105),
    ];

    private readonly SceneVariable button, chalkboard, drawer, tarotReceiver, tarotArea, typewriter, brokenTop, bellBottom, clapper, pullOut01, pullOut02,
        clapperReceiver, clapperKey, cabinetLock, spinnerPickup, watchSwitch, watchLid, watchFace, watchKey, nullDrawer, nullKey, orrKey;
    private readonly SceneVariable clapperDropped, nullDropped;
    private readonly GraphInput begin, pictureTaken;
    private bool answer, cabinetLockHidden;

    public Seance_Table()
    {
        button = Obj(301, "Seance_GlassBox_Button");
        chalkboard = Obj(302, "Seance_GlassBox_Chalkboard");
        drawer = Obj(303, "Seance_GlassBox_Drawer");
        tarotReceiver = Obj(304, "TarotCardReceiver");
        tarotArea = Obj(305, "TarotCardPuzzleArea");
        typewriter = Obj(306, "Seance_Typewriter");
        brokenTop = Obj(307, "Seance_Bell_Top_broken01");
        bellBottom = Obj(308, "Seance_Bell_Bottom_Inventory");
        clapper = Obj(309, "Seance_Bell_Clapper_Inventory");
        pullOut01 = Obj(310, "Seance_Bell_Clapper01_Pullout");
        pullOut02 = Obj(311, "Seance_Bell_Clapper02_Pullout");
        clapperReceiver = Obj(312, "ClapperKeyReceiver");
        clapperKey = Obj(313, "Seance_Bell_Clapper_Key");
        cabinetLock = Obj(314, "CabinetLockReceiver");
        spinnerPickup = Obj(315, "Seance_Safe_Door_Spinner_Pickup");
        watchSwitch = Obj(316, "SEA_PocketWatch_Switch");
        watchLid = Obj(317, "SEA_PocketWatch_lid");
        watchFace = Obj(318, "SEA_PocketWatch_Face_goggles");
        watchKey = Obj(319, "SEA_PocketWatch_Key_Watch");
        nullDrawer = Obj(320, "Seance_Null_Drawer");
        nullKey = Obj(321, "Seance_Null_Key");
        orrKey = Obj(322, "Orr_Key_core001");
        clapperDropped = Obj(323);
        nullDropped = Obj(324);
        begin = Input(nameof(Begin));
        pictureTaken = Input(nameof(On_picture_taken));
        Chain(begin, Unlock(50, "TableFace"));
        Chain(pictureTaken, Node(51, new SetBool(), n => n.True(out Picture_taken)));
        ThePressOfTheButton();
        Chain(On<TarotCardPlacedEvent>(403, tarotReceiver), Checkpoint(58, "SEA_TarotCardPlaced"));
        var riddles = On<PuzzleItemChalkBoard>(402, chalkboard);
        for (var i = 0; i < 3; i++) TheFirstRiddles(riddles, Riddles[i], i == 0, i == 2);
        TheLastRiddle(riddles, Riddles[3]);
        TheBellAndItsClapper();
        TheClapperKeyAndTheSpinners();
        ThePocketWatch();
        TheNullElement();
        TheFinale();
    }

    public void Begin() => begin.Run();

    public void On_picture_taken() => pictureTaken.Run();

    private GraphNode<ToggleComponent> BellOff(int id) => Node(id, new ToggleComponent(), (n, o) => n.TurnOff(o, Bell), "Seance_Bell_Top");

    private GraphNode<ToggleComponent> BellOn(int id) => Node(id, new ToggleComponent(), (n, o) => n.TurnOn(o, Bell), "Seance_Bell_Top");

    private GraphNode<SetItemUnsolved> ResetTheButton(int id) => Node(id, new SetItemUnsolved(), (n, o) => n.In(o), button);

    /// <summary>Before the photograph only the message; after it the answer, and a wrong one draws the cards in and out unrecorded.</summary>
    private void ThePressOfTheButton()
    {
        var reset = Chain(ResetTheButton(56), Save(57));
        var wrong = Chain(Sound(32, drawer),
            Animation(12, "Seance_GlassBoxCardDrawIn", drawer, record: false), When(nameof(PlaySavedAnimationAction.Finished)),
            Animation(13, "Seance_GlassBoxCardDrawOut", drawer, record: false), When(nameof(PlaySavedAnimationAction.Finished)),
            reset);
        var submit = Chain(Hint(54, false, button),
            Call<PuzzleItemChalkBoard, bool>(chalkboard, c => c.AnswerSubmitted(), v => answer = v),
            Test(55, () => answer).On(n => n.False, wrong));
        Chain(On<PuzzleItemSolvedEvent>(401, button), Test(52, () => Picture_taken)
            .On(n => n.True, submit)
            .On(n => n.False, Chain(Message(53, "BUTTON_PRESS_NO_GLASS_BOX_MESSAGE"), reset)));
    }

    /// <summary>
    /// The opening every riddle shares: the camera to the drawer, a pause, the cards drawn in (recorded), the
    /// riddle's sound, a pause and its planes shown or swapped. Returns the focus node, whose arrival it follows.
    /// </summary>
    private GraphNode<FocusOnFaceAction> TheCardsDrawnIn(GraphEvent riddles, Riddle riddle, GraphStep next)
    {
        var focus = Focus(riddle.FirstNode, "GlassBoxDrawerFace");
        var drawIn = Animation(riddle.DrawIn, "Seance_GlassBoxCardDrawIn", drawer, record: true);
        Link[] planes = [.. riddle.Planes.Select(p => (Link)p)];
        var planeStep = riddle.Swap
            ? Node(riddle.FirstNode + 1, new ToggleVisibility(), (n, o) => n.Toggle(o), planes)
            : Node(riddle.FirstNode + 1, new ToggleVisibility(), (n, o) => n.TurnOn(o), planes);
        Chain(riddles.Event(riddle.Solved), focus);
        Chain(focus, When(nameof(FocusOnFaceAction.Finished)),
            Delay(riddle.FirstPause, 0.5f, blockInput: true), riddle.DrawerSound > 0 ? Chain(Sound(riddle.DrawerSound, drawer), drawIn) : drawIn);
        Chain(drawIn, When(nameof(PlaySavedAnimationAction.Finished)),
            Sound(riddle.PlaneSound, riddle.SoundSource), Delay(riddle.SecondPause, 0.8f, blockInput: true), planeStep, next);
        return focus;
    }

    /// <summary>
    /// Riddles 1 to 3: after the planes, the riddle's cutscene with the bell switched off, the typewriter's next
    /// hints, the cards back and drawn out (recorded); the first also raises the ambience; the third breaks the bell.
    /// </summary>
    private void TheFirstRiddles(GraphEvent riddles, Riddle riddle, bool first, bool last)
    {
        var id = riddle.FirstNode;
        var drawOut = Animation(riddle.DrawOut, "Seance_GlassBoxCardDrawOut", drawer, record: true);
        var cardsBack = Call<PuzzleItemTarotCardArea>(tarotArea, a => a.ResetCardPositions()).Then(drawOut);
        if (first)
        {
            cardsBack.Then(Call<RandomClipPlayer>("RandomAudio", r => r.SetClipLevel(1)),
                Node(id + 10, new SwitchAmbientMoodAction(), n => n.In("SeanceLevel3")));
        }
        var checkpoint = Checkpoint(id + 9, riddle.Checkpoint);
        GraphStep afterReset = last ? Chain(Active(id + 11, brokenTop), State(id + 12, States.Hidden, "Seance_Bell_Top"), checkpoint) : checkpoint;
        Chain(drawOut, When(nameof(PlaySavedAnimationAction.Finished)), ResetTheButton(id + 8), afterReset);
        TheCardsDrawnIn(riddles, riddle, Chain(Hint(id + 2, false, tarotArea), BellOff(id + 3),
            Cutscene(id + 4, riddle.Cutscene!, "ChalkboardFace"), When(nameof(TriggerCutsceneAction.Finished)),
            BellOn(id + 5), HintSet(id + 6, riddle.HintSet, typewriter), Hint(id + 7, true, typewriter), cardsBack));
    }

    /// <summary>
    /// Riddle 4: the last ambience as the camera sets off; after the planes the hints go, and the 10.35 s pause
    /// starts with the cabinet-smash cutscene; the pause's end sets off the glass smash, whatever the cutscene is
    /// doing. The cutscene's end locks the desk's and tarot faces and readies the photograph's frame. The drawer
    /// stays drawn in and the button stays pressed.
    /// </summary>
    private void TheLastRiddle(GraphEvent riddles, Riddle riddle)
    {
        var id = riddle.FirstNode;
        var smash = Delay(9, 10.35f, blockInput: true)
            .Immediate(Chain(BellOff(id + 3),
                Cutscene(id + 4, "Cutscene_CabinetSmashes", "CabinetAndSafeFace"), When(nameof(TriggerCutsceneAction.Finished)),
                BellOn(id + 5),
                Lock(id + 6, "DrawersFace", "SpinBoxFace", "CodePuzzleLockFace", "TypewriterFace", "BooksFace", "TarotCardsFace", "DeskLetterFace"),
                Active(id + 7, "AS_Photo_Placed"),
                Hint(id + 8, true, "Seance_Desk_Drawer02_handle"),
                Hide(id + 9, "Glass_cab_Helper"),
                Checkpoint(id + 10, riddle.Checkpoint)))
            .AfterDelay(Call<ParticleSystem>("Glass Smash", p => p.Play()));
        TheCardsDrawnIn(riddles, riddle, Chain(Hint(id + 2, false, tarotArea, typewriter), smash))
            .Then(Call<RandomClipPlayer>("RandomAudio", r => r.SetClipLevel(2)).Then(Node(id + 11, new SwitchAmbientMoodAction(), n => n.In("SeanceLevel4"))));
    }

    /// <summary>
    /// The broken top taken wakes the bell's bottom; opened, it pops the clapper out, which is found and shown in
    /// the item view; its two pull-outs make it the "Solved" key of both locks.
    /// </summary>
    private void TheBellAndItsClapper()
    {
        Chain(On<PuzzleItemSolvedEvent>(404, brokenTop), Active(120, bellBottom), Save(121));
        Chain(On<PuzzleItemSolvedEvent>(405, bellBottom),
            Sound(40, clapper),
            Animation(28, "Seance_BellClangerPopOut", "ClapperSlider", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Node(122, new AddToInventoryAction(), (n, o) => n.In(o, false), clapper), When(nameof(AddToInventoryAction.OnDismissed)),
            Node(123, new RemoveFromInventoryAction(), (n, o) => n.In(o), brokenTop),
            Call<InventoryManager>("InventoryManager", (m, o) => m.ViewInventoryItem(o[0]?.GetComponent<InventoryItem>()), clapper),
            Active(124, pullOut02),
            Checkpoint(125, "SEA_UnlockBellClapper"));
        Chain(On<PuzzleItemSolvedEvent>(406, pullOut02), Active(126, pullOut01), Sound(41, pullOut01));
        Chain(On<PuzzleItemSolvedEvent>(407, pullOut01),
            Sound(42, pullOut01),
            Active(127, clapperReceiver, "Seance_Bell_Clapper_cabinet_Key1"),
            Node(128, new SetInventoryItemStateAction(), (n, o) => n.In(o, "Solved"), clapper),
            Hint(129, true, cabinetLock),
            Hint(130, true, clapperReceiver),
            Checkpoint(131, "SEA_SolveBellClapper"));
    }

    /// <summary>
    /// The solved clapper fits the table's lock; turned, it goes back to the inventory without a dialog unless the
    /// cabinet's lock has already taken it, then the six spinners are revealed together and, after the sixth,
    /// the safe's spinner, which is taken for the safe.
    /// </summary>
    private void TheClapperKeyAndTheSpinners()
    {
        var place = Place(132, clapperDropped, clapper, clapperKey, "Solved");
        Chain(Dropped(408, clapperReceiver, clapperDropped), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)), Active(133, clapperKey), State(134, States.Hidden, clapperReceiver), Save(135));
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectState)), Message(136, "WRONG_SHAPE_MESSAGE"));

        var reveal = Chain(Sound(43, spinnerPickup), Delay(10, 0.5f, blockInput: true),
            Animation(21, "Seance_SafeSpinnerReveal_01", "Seance_GlassBox_Spinner01", record: true),
            Animation(22, "Seance_SafeSpinnerReveal_02", "Seance_GlassBox_Spinner02", record: true),
            Animation(23, "Seance_SafeSpinnerReveal_03", "Seance_GlassBox_Spinner03", record: true),
            Animation(24, "Seance_SafeSpinnerReveal_04", "Seance_GlassBox_Spinner04", record: true),
            Animation(25, "Seance_SafeSpinnerReveal_05", "Seance_GlassBox_Spinner05", record: true),
            Animation(26, "Seance_SafeSpinnerReveal_06", "Seance_GlassBox_Spinner06", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Animation(27, "Seance_SafeSpinnerReveal", spinnerPickup, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(140, spinnerPickup),
            Checkpoint(141, "SEA_UnlockSafeSpinner"));
        Chain(On<PuzzleItemSolvedEvent>(409, clapperKey),
            Hide(137, clapperKey),
            Call<PuzzleItemReceiveInventory, bool>(cabinetLock, r => r.IsHidden(), v => cabinetLockHidden = v),
            Test(138, () => cabinetLockHidden)
                .On(n => n.True, reveal)
                .On(n => n.False, Chain(Node(139, new AddToInventoryAction(), (n, o) => n.In(o, true), clapper), reveal)));
        Chain(On<PuzzleItemSolvedEvent>(410, spinnerPickup), Hint(142, true, "SafeSpinnerReceiver"), Checkpoint(143, "SEA_PickUpSafeSpinner"));
    }

    /// <summary>
    /// The switch springs the lid, which the player works; the watch face to be seen through the eyepiece shows;
    /// seen, the gears turn for good, and the portal key's cutscene plays with the eyepiece button away until its end.
    /// </summary>
    private void ThePocketWatch()
    {
        Chain(On<PuzzleItemSolvedEvent>(411, watchSwitch),
            Animation(29, "Seance_PocketWatchOpen", watchLid, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(144, watchLid), Save(145));
        Chain(On<PuzzleItemSolvedEvent>(412, watchLid),
            Active(146, watchFace), Show(147, watchFace),
            Hide(148, "SEA_PocketWatch_Spindle_GOG", "SEA_PocketWatch_Hand_Second_GOG", "SEA_PocketWatch_Hand_Hour_GOG", "SEA_PocketWatch_Hand_Minute_GOG"),
            Checkpoint(149, "SEA_OpenPocketWatch"));
        Chain(On<PuzzleItemSolvedEvent>(413, watchFace),
            Looping(30, "Seance_WatchGears", "Seance_Table_FBX"),
            Call<HudManager>("HUD UI Root (2D)", h => h.SetGogglesButtonEnabled(false)),
            Show(150, watchKey, "SEA_PocketWatch_Key_Portal"),
            Sound(44, watchKey),
            Cutscene(151, "Cutscene_PortalKey", "ASHandPickupKeyFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Lock(152, "ASHandFace"), Unlock(153, "ASHandPickupKeyFace"),
            Call<HudManager>("HUD UI Root (2D)", h => h.SetGogglesButtonEnabled(true)),
            Active(154, watchKey),
            Checkpoint(155, "SEA_LookAtWatchWithGoggles"));
    }

    /// <summary>A looping animation, recorded; it holds no input (the node drops the block it is asked for) and never ends.</summary>
    private GraphNode<PlaySavedAnimationAction> Looping(int id, string clip, Link target) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Loop, true, true, true), target);

    /// <summary>The watch key taken wakes the null drawer, which takes it in any state; the null key turned shows the null element.</summary>
    private void TheNullElement()
    {
        Chain(On<PuzzleItemSolvedEvent>(414, watchKey), Active(156, nullDrawer), Save(157));
        var place = Place(158, nullDropped, watchKey, nullKey);
        Chain(Dropped(415, nullDrawer, nullDropped), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Active(159, nullKey), Hint(160, false, nullDrawer),
            Focus(161, "GlassBoxLockFace"), When(nameof(FocusOnFaceAction.Finished)),
            Save(162));
        Chain(On<PuzzleItemSolvedEvent>(416, nullKey),
            Hide(163, nullKey),
            Looping(31, "Seance_NullRotate", "Seance_Null"),
            Sound(45, nullDrawer),
            Cutscene(164, "Cutscene_ShowNullElement", "NullFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Unlock(165, "NullFace"), Lock(166, "GlassBoxLockFace"), Active(167, orrKey),
            Checkpoint(168, "SEA_UnlockGlassBoxDrawer"));
    }

    /// <summary>
    /// The last key turned: the camera's corrupted view, the 4.5 s pause whose end fades to black whatever the outro
    /// is doing, and the outro, whose end saves "SEA_TakeNull" and then completes the level.
    /// </summary>
    private void TheFinale() => Chain(On<PuzzleItemSolvedEvent>(417, orrKey),
        Node(169, new ToggleComponent(), (n, o) => n.TurnOn(o, NullEffect), "Main Camera").Then(
            Delay(11, 4.5f, blockInput: true).AfterDelay(Node(170, new FadeScreenAction(), n => n.FadeOut(0.5f, Color.Black))),
            Chain(Sound(46, "Seance_Null"),
                Cutscene(171, "Cutscene_Outro", "NullFace"), When(nameof(TriggerCutsceneAction.Finished)),
                Checkpoint(172, "SEA_TakeNull"),
                Node(173, new LevelCompleteAction(), n => n.In()))));
}

/// <summary>A table section hosted by itself; in the seance level the root hosts it.</summary>
public sealed partial class Seance_Table_Component : GraphComponent<Seance_Table>;
