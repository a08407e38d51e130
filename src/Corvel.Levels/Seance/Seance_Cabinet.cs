using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Seance;

/// <summary>
/// The cabinet and its safe. The bell's clapper, once it is a key, opens the cabinet's lock and comes back to the
/// inventory unless the table's lock has used it up; the door gives the latched book, the bookshelf and the plate.
/// The latch, hinge and lid of the book yield the plate's second disc, the solved plate shows the safe's code, and
/// the pulled book reveals the safe, after which every cabinet view zooms out to the view of cabinet and safe. The
/// letter spinner from the table fitted and the handle turned open the safe, whose inner door gives the null card.
/// Last, once the table has readied the frame, the photograph placed there comes alive: its cutscene and a timed
/// flash run side by side, and the main camera starts to draw the first hologram layer. The section saves nothing
/// of its own: what the player sees after a reload comes back through the savers of the objects it changed.
/// </summary>
public sealed class Seance_Cabinet : SeanceGraph<Seance_Cabinet>
{
    private const string Finished = nameof(PlaySavedAnimationAction.Finished);
    private const string Correct = nameof(PlaceInventoryItemIfCorrectAction.Correct);

    private readonly SceneVariable lockReceiver, key, door, latch, hinge, lid, discPickup, plateReceiver, plate, handle, book, spinnerReceiver,
        safeDoor, nullCard, photoFrame, photo, droppedKey, droppedDisc, droppedSpinner, droppedPhoto;
    private readonly ComponentVariable<Camera> mainCamera;
    private readonly ComponentVariable<Face> safeView;
    private readonly GraphInput begin;
    private bool clapperKeyReceiverHidden;
    private bool Showing_photo_message;

    public Seance_Cabinet()
    {
        lockReceiver = Obj(101, "CabinetLockReceiver");
        key = Obj(102, "Seance_Bell_Clapper_cabinet_Key1");
        door = Obj(103, "Seance_Cabinet_Door");
        latch = Obj(104, "Seance_Cabinet_Book_Lid_SlideButton");
        hinge = Obj(105, "Seance_Cabinet_Book_Lid_Hinge");
        lid = Obj(106, "Seance_Cabinet_Book_Lid");
        discPickup = Obj(107, "Seance_Cabinet_Plate_Disc02_Pickup");
        plateReceiver = Obj(108, "PlateReceiver");
        plate = Obj(109, "Seance_Cabinet_Plate");
        handle = Obj(110, "Seance_Safe_Door_Handle");
        book = Obj(111, "Seance_Cabinet_Book");
        safeView = Component<Face>(112, "CabinetAndSafeFace");
        spinnerReceiver = Obj(113, "SafeSpinnerReceiver");
        safeDoor = Obj(114, "Seance_Safe_Door");
        nullCard = Obj(115, "Seance_Tarot_Null_Pickup");
        photoFrame = Obj(116, "AS_Photo_Placed");
        photo = Obj(117, "Seance_Cabinet_Photo");
        mainCamera = Component<Camera>(118, "Main Camera");
        droppedKey = Obj(119);
        droppedDisc = Obj(120);
        droppedSpinner = Obj(121);
        droppedPhoto = Obj(122);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(15, "CabinetFace"));
        TheKeyInTheLock();
        TheKeyTurned();
        TheDoor();
        TheBook();
        ThePlate();
        TheSafeRevealed();
        TheSafe();
        TheNullCard();
        ThePhotograph();
    }

    /// <summary>The opening step: the cabinet's view opens. The root runs it at every level start.</summary>
    public void Begin() => begin.Run();

    private GraphNode<SetPuzzleStateAction> Hidden(int id, params Link[] targets) => State(id, States.Hidden, targets);

    private GraphNode<ToggleVisibility> Toggle(int id, params Link[] targets) => Node(id, new ToggleVisibility(), (n, o) => n.Toggle(o), targets);

    private ComponentCall<HudManager> EyepieceButton(bool shown) => Call<HudManager>("HUD UI Root (2D)", h => h.SetGogglesButtonEnabled(shown));

    private void TheKeyInTheLock()
    {
        var place = Place(16, droppedKey, "Seance_Bell_Clapper_Inventory", key, "Solved");
        Chain(Dropped(201, lockReceiver, droppedKey), place);
        Chain(place, When(Correct),
            Hidden(17, lockReceiver), Focus(18, "CabinetLockFace"), When(Finished), Active(19, key), Checkpoint(20, "SEA_PlaceCabinetKey"));
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.IncorrectState)), Message(21, "WRONG_SHAPE_MESSAGE"));
    }

    /// <summary>The clapper goes back to the inventory, without its dialog, while the table's lock still waits for it.</summary>
    private void TheKeyTurned()
    {
        var doorOpens = Chain(Focus(25, "CabinetFace"), When(Finished),
            Lock(26, "CabinetLockFace"), Sound(5, door),
            Animation(2, "Seance_CabinetDoorOpen", door, record: false), When(Finished),
            Active(27, door), Checkpoint(28, "SEA_TurnCabinetKey"));
        var giveBack = Node(24, new AddToInventoryAction(), (n, o) => n.In(o, true), "Seance_Bell_Clapper_Inventory").Then(doorOpens);
        Chain(On<PuzzleItemSolvedEvent>(202, key), Hide(22, key),
            Call<PuzzleItemReceiveInventory, bool>("ClapperKeyReceiver", r => r.IsHidden(), v => clapperKeyReceiverHidden = v)
                .Then(Test(23, () => clapperKeyReceiverHidden).On(n => n.True, doorOpens).On(n => n.False, giveBack)));
    }

    private void TheDoor() => Chain(On<PuzzleItemSolvedEvent>(203, door),
        Unlock(29, "LatchBookFace", "PlateFace", "BookShelfFace"),
        Active(30, latch, plate, book, "Seance_Cabinet_Plate_Disc01"),
        Hint(31, false, door), Save(32));

    // Latch, hinge and lid in turn; the lid frees the disc.
    private void TheBook()
    {
        Chain(On<PuzzleItemSolvedEvent>(204, latch),
            Sound(6, hinge), Animation(4, "Seance_BookLatchOpen", hinge, record: true), When(Finished), Active(33, hinge), Save(34));
        Chain(On<PuzzleItemSolvedEvent>(205, hinge), Active(35, lid), Save(36));
        Chain(On<PuzzleItemSolvedEvent>(206, lid), Active(37, discPickup), Save(38));
        Chain(On<PuzzleItemSolvedEvent>(207, discPickup), Active(39, plateReceiver), Checkpoint(40, "SEA_PickupPlate"));
    }

    /// <summary>The second disc on the plate; the solved plate shows the safe's code, its two discs out of play before and after.</summary>
    private void ThePlate()
    {
        var place = Place(41, droppedDisc, discPickup, "Seance_Cabinet_Plate_Disc02_Placed");
        Chain(Dropped(208, plateReceiver, droppedDisc), place);
        Chain(place, When(Correct),
            Active(42, "Seance_Cabinet_Plate_Disc02_Placed", "Seance_Cabinet_Plate_Disc01"), Hidden(43, plateReceiver), Checkpoint(44, "SEA_PlacePlate"));
        Chain(On<PuzzleItemSolvedEvent>(209, plate),
            Hidden(45, "Seance_Cabinet_Plate_Disc01", "Seance_Cabinet_Plate_Disc02_Placed"), Sound(7, "Seance_Cabinet_Plate_Disc01"),
            Delay(11, 0.3f, blockInput: true),
            Lock(46, "PlateFace"), Unlock(47, "SafeCodeFace"), Focus(48, "SafeCodeFace"), When(Finished),
            Delay(12, 0.2f, blockInput: true),
            Animation(3, "Seance_RevealSafeCode", "Object011", record: true), When(Finished),
            Hint(49, true, handle), Hidden(50, "Seance_Cabinet_Plate_Disc02_Placed", "Seance_Cabinet_Plate_Disc01"), Checkpoint(51, "SEA_SolvePlate"));
    }

    /// <summary>
    /// The pulled book reveals the safe. From then on the combined view is where every cabinet view zooms out to,
    /// the plain cabinet view among them, locked in the same beat.
    /// </summary>
    private void TheSafeRevealed()
    {
        GraphStep ZoomsOutToTheSafe(string face) => Call<Face>(face, f => f.SetParentFace(safeView.Value));
        Chain(On<PuzzleItemSolvedEvent>(210, book),
            Hidden(52, door), Sound(8, book),
            Cutscene(53, "Cutscene_RevealSafe", "CabinetAndSafeFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Unlock(54, "SafeFace", "CabinetAndSafeFace"), Lock(55, "CabinetFace"),
            ZoomsOutToTheSafe("PlateFace"), ZoomsOutToTheSafe("BookShelfFace"), ZoomsOutToTheSafe("CabinetFace"),
            ZoomsOutToTheSafe("CabinetPhotoFace"), ZoomsOutToTheSafe("LatchBookFace"), ZoomsOutToTheSafe("SafeCodeFace"),
            Active(56, spinnerReceiver), Hint(57, true, "ClapperKeyReceiver"), Checkpoint(58, "SEA_RevealSafe"));
    }

    /// <summary>The letter spinner fitted; the handle, which checks the code itself, opens the door.</summary>
    private void TheSafe()
    {
        var place = Place(59, droppedSpinner, "Seance_Safe_Door_Spinner_Pickup", "Seance_Safe_Door_Spinner_Placed");
        Chain(Dropped(211, spinnerReceiver, droppedSpinner), place);
        Chain(place, When(Correct),
            Active(60, "Seance_Safe_Door_Spinner_Placed", handle), Hidden(61, spinnerReceiver), Hint(62, true, latch),
            Checkpoint(63, "SEA_PlaceSafeSpinner"));
        Chain(On<PuzzleItemSolvedEvent>(212, handle),
            Sound(10, safeDoor), Lock(64, "SafeFace"), Unlock(65, "SafeOpenFace"), Focus(66, "SafeOpenFace"), When(Finished),
            Animation(1, "Seance_SafeOpen", safeDoor, record: true), When(Finished),
            Active(67, safeDoor), Hint(68, true, "ClapperKeyReceiver"), Checkpoint(69, "SEA_UnlockSafe"));
    }

    private void TheNullCard()
    {
        Chain(On<PuzzleItemSolvedEvent>(213, safeDoor),
            Hint(70, false, safeDoor, hinge, lid, latch, discPickup, "Seance_Cabinet_Plate_Disc02_Placed"), Active(71, nullCard), Save(72));
        Chain(On<PuzzleItemSolvedEvent>(214, nullCard), Checkpoint(73, "SEA_PickUpNullCard"));
    }

    /// <summary>
    /// The frame takes the photograph only once the table has readied it; before that a drop or a touch shows why,
    /// a touch only while no such message is up. The solved photograph's cutscene and its timed flash run side by
    /// side: the flash, the swap to the emptied photograph and the hologram layer come 3 s after the cutscene's
    /// start, whether it has ended or was never played; its end brings the eyepiece button back and the checkpoint.
    /// </summary>
    private void ThePhotograph()
    {
        var drops = On<InventoryDroppedOnReceiverEvent>(215, photoFrame)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedPhoto.Set(e.Item));
        var place = Place(74, droppedPhoto, "AS_photo_Pickup", photoFrame);
        Chain(drops.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), place);
        Chain(place, When(Correct),
            Hidden(75, photoFrame), Active(76, photo), Toggle(77, "AS_Photo_Alive_Shimmer", "AS_Photo_Alive"), Checkpoint(78, "SEA_PlaceASPhoto"));
        Chain(drops.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedInactiveEventList)), Message(79, "PHOTO_TOUCH_MESSAGE"));

        var touchMessage = Message(82, "PHOTO_TOUCH_MESSAGE");
        Chain(On<LockedTouchEvent>(216, photoFrame),
            Test(80, () => Showing_photo_message).On(n => n.False, Chain(Node(81, new SetBool(), n => n.True(out Showing_photo_message)), touchMessage)));
        Chain(touchMessage, When(nameof(ShowMessageBoxAction.OnDismissed)), Node(83, new SetBool(), n => n.False(out Showing_photo_message)));

        var appears = Cutscene(87, "Cutscene_AS Appears", "ASRevealedFace");
        Chain(On<PuzzleItemSolvedEvent>(217, photo),
            Unlock(84, "ASHandFace", "ASFace"), Active(85, "SEA_PocketWatch_Switch", "SEALetter_InGameAS002"), Hidden(86, photoFrame),
            EyepieceButton(false), Sound(9, photo), appears,
            Delay(13, 3f, blockInput: true),
            Node(88, new ScreenFlashAction(), n => n.In(0.2f)), Delay(14, 0.1f, blockInput: true),
            Toggle(89, photoFrame, "AS_Photo_Alive_Shimmer", "AS_Photo_Dead"),
            Node(90, new SetCameraCullingMask(), n => n.In(mainCamera.Value, "Hologram_0", true)));
        Chain(appears, When(nameof(TriggerCutsceneAction.Finished)), EyepieceButton(true), Checkpoint(91, "SEA_RevealAS"));
    }
}
