using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Seance;

/// <summary>
/// A short plate-camera focus sequence that stands alone: lens placed (lens view, the extender face, the lever
/// panel revealed, the handle pickup usable), handle placed and solved (the focus slider usable), slider solved
/// (the chair falls, the desk shutter opens and goes, <see cref="End"/>). Apart from it, a bulb placed arms the
/// flash button (<see cref="IsBulbPlaced"/>), whose press takes the photo: a white flash, one render of
/// "TakePhotoCamera", the picture face unlocked and shown, the plate revealed, the main camera's "Hologram_1" layer
/// on and the glass-box face unlocked. Each time the extender face loses the focus, "CameraView" renders once.
/// </summary>
public sealed class Seance_FocusCamera : SeanceGraph<Seance_FocusCamera>
{
    public bool IsBulbPlaced;

    private readonly SceneVariable handlePlaced, lensReceiver, handleReceiver, extenderFace, focusSlider, bulbReceiver, flashButton;
    private readonly SceneVariable lensDropped, handleDropped, bulbDropped;
    private readonly ComponentVariable<Camera> mainCamera;
    private readonly GraphInput begin;

    public Seance_FocusCamera()
    {
        handlePlaced = Obj(24, "Seance_Camera_Handle_Placed");
        lensReceiver = Obj(25, "Seance_Camera_LensPlaced");
        handleReceiver = Obj(26, "Seance_Camera_FrontBezel");
        extenderFace = Obj(27, "CameraExtenderFace");
        focusSlider = Obj(28, "Seance_Camera_FocusSlider");
        bulbReceiver = Obj(29, "Seance_Camera_BulbPlaced");
        flashButton = Obj(30, "Seance_Camera_FlashButton");
        mainCamera = Component<Camera>(31, "Main Camera");
        lensDropped = Obj(32);
        handleDropped = Obj(33);
        bulbDropped = Obj(34);
        begin = Input(nameof(Begin));
        Chain(begin, Node(8, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), "Seance_Camera_LensPickup"));
        PlaceTheLens();
        PlaceTheHandle();
        FocusTheCamera();
        PlaceTheBulb();
        TakeThePhoto();
        Chain(On<Face>(35, extenderFace).Event(nameof(Face.OnUnfocussed)), Call<Camera>("CameraView", c => c.Render()));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void PlaceTheLens() => Chain(Dropped(36, lensReceiver, lensDropped),
        Place(3, lensDropped, "Seance_Camera_LensPickup", "Seance_Camera_LensPlaced"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Node(12, new ToggleVisibility(), (n, o) => n.TurnOn(o), "Seance_Camera_Lens_View"),
        Node(4, new FocusOnFaceAction(), (n, o) => n.In(o[0]), extenderFace), When(nameof(FocusOnFaceAction.Finished)),
        Animation(1, "Seance_CameraFocusLeverReveal", "Seance_Camera_Focus_Panel", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Active(2, "Seance_Camera_Handle_Pickup"));

    private void PlaceTheHandle() => Chain(Dropped(37, handleReceiver, handleDropped),
        Place(6, handleDropped, "Seance_Camera_Handle_Pickup", "Seance_Camera_Handle_Placed"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Active(5, handlePlaced));

    private void FocusTheCamera()
    {
        Chain(On<PuzzleItemSolvedEvent>(38, handlePlaced), Active(9, focusSlider));
        Chain(On<PuzzleItemSolvedEvent>(39, focusSlider),
            Animation(11, "Seance_ChairFallsOver", "Seance_Chair", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Animation(7, "Seance_DeskShutterOpen", "Seance_Desk_Shutter", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Node(10, new ToggleVisibility(), (n, o) => n.TurnOff(o), "Seance_Desk_Shutter"),
            Raise(() => End));
    }

    private void PlaceTheBulb() => Chain(Dropped(40, bulbReceiver, bulbDropped),
        Place(13, bulbDropped, "Seance_Camera_BulbPickup", "Seance_Camera_BulbPlaced"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Node(14, new SetBool(), n => n.True(out IsBulbPlaced)));

    // Input stays blocked from the press to the plate's end: each block is taken in the call that gives the last back.
    private void TakeThePhoto()
    {
        var armed = Node(15, new CompareBool(), n => n.In(IsBulbPlaced));
        Chain(On<PuzzleItemButton>(41, flashButton).Event(nameof(PuzzleItemButton.ButtonPressedList)), armed);
        armed.On(n => n.True, Chain(Delay(21, 0.5f, blockInput: true),
            Node(16, new ScreenFlashAction(), n => n.In(0.1f)),
            Call<Camera>("TakePhotoCamera", c => c.Render()),
            Delay(20, 1f, blockInput: true),
            Node(17, new UnlockFaceAction(), (n, o) => n.In(o), "CameraPictureFace"),
            Node(18, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "CameraPictureFace"), When(nameof(FocusOnFaceAction.Finished)),
            Animation(19, "Seance_CameraPictureReveal", "Seance_Camera_Plate", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Node(22, new SetCameraCullingMask(), n => n.In(mainCamera.Value, "Hologram_1", true)),
            Node(23, new UnlockFaceAction(), (n, o) => n.In(o), "GlassBoxFace")));
    }
}

/// <summary>The focus-camera graph's host; it has no physics step.</summary>
public sealed partial class Seance_FocusCamera_Component : GraphComponent<Seance_FocusCamera>
{
}
