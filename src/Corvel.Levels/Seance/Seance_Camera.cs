using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Seance;

/// <summary>
/// The old plate camera. <see cref="Begin"/> unlocks its letter's face. The lens picked up and fitted (its cutscene),
/// the handle picked up and fitted to the bezel, the camera cranked out and its focus slider set: the focus cutscene
/// over the desk, the second ambience, "SEA_FocusCamera" and <see cref="End"/>. The camera's view is captured each
/// time the player arrives at the camera or its lens, or leaves the extender. With the desk's bulb fitted
/// (<see cref="IsBulbPlaced"/>) the flash takes the picture ("SEA_TakePicture", <see cref="Picture_taken"/>);
/// without it a short cutscene shows it fail. The plate pulled out gives the photograph, whose first look develops
/// it (<see cref="IsPictureDeveloped"/>): the view shakes, a flip-book plays over it, a white flash gives way to the
/// photo box, the hidden layer "Hologram_1" shows, the table's faces open and a cutscene reveals the glass box.
/// </summary>
public sealed class Seance_Camera : SeanceGraph<Seance_Camera>
{
    public bool IsBulbPlaced;
    public bool IsPictureDeveloped;

    private readonly SceneVariable lensPickup, lensReceiver, extenderFace, handlePickup, bezel, handlePlaced, focusSlider, lensFace, cameraFace,
        bulbReceiver, flashButton, plate, photo;
    private readonly ComponentVariable<Camera> mainCamera;
    private readonly SceneVariable lensDropped, handleDropped, bulbDropped;
    private readonly GraphInput begin;

    public Seance_Camera()
    {
        lensPickup = Obj(301, "Seance_Camera_LensPickup");
        lensReceiver = Obj(302, "Seance_Camera_LensPlaced");
        extenderFace = Obj(303, "CameraExtenderFace");
        handlePickup = Obj(304, "Seance_Camera_Handle_Pickup");
        bezel = Obj(305, "Seance_Camera_FrontBezel");
        handlePlaced = Obj(306, "Seance_Camera_Handle_Placed");
        focusSlider = Obj(307, "Seance_Camera_FocusSlider");
        lensFace = Obj(308, "CameraLensFace");
        cameraFace = Obj(309, "CameraFace");
        bulbReceiver = Obj(310, "Seance_Camera_BulbPlaced");
        flashButton = Obj(311, "Seance_Camera_FlashButton");
        plate = Obj(312, "Seance_Camera_Plate");
        photo = Obj(313, "Seance_Camera_Photo");
        mainCamera = Component<Camera>(314, "Main Camera");
        lensDropped = Obj(315);
        handleDropped = Obj(316);
        bulbDropped = Obj(317);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(41, "TableLetterFace"));
        FitTheLens();
        FitTheHandle();
        ExtendAndFocus();
        CaptureTheView();
        FitTheBulb();
        PressTheFlash();
        DevelopThePhotograph();
    }

    /// <summary>Raised once, after the focus cutscene's checkpoint.</summary>
    public event GraphEventHandler? End;

    /// <summary>Raised once, after the picture cutscene's checkpoint.</summary>
    public event GraphEventHandler? Picture_taken;

    public void Begin() => begin.Run();

    // No configuration has mobile cameras, so the lens cutscene is always the plain one; both go on the same way.
    private void FitTheLens()
    {
        Chain(On<PuzzleItemSolvedEvent>(401, lensPickup), Hint(42, true, lensReceiver), Checkpoint(43, "SEA_PickUpLens"));
        var place = Place(44, lensDropped, lensPickup, lensReceiver);
        var mobile = Node(45, new AreMobileCamerasEnabled(), n => n.In());
        Chain(Dropped(402, lensReceiver, lensDropped), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Show(46, "Lens_Image_Poly", "Lens_Image_Poly"), State(47, States.Hidden, lensReceiver), Sound(21, lensReceiver), mobile);
        var handleReady = Chain(Active(48, handlePickup), Checkpoint(49, "SEA_PlaceLens"));
        var mobileCutscene = Cutscene(50, "Cutscene_PlaceCameraLens(Mobile)", extenderFace);
        var plainCutscene = Cutscene(51, "Cutscene_PlaceCameraLens", extenderFace);
        Chain(mobile.After(nameof(AreMobileCamerasEnabled.MobileCamerasEnabled)), mobileCutscene, When(nameof(TriggerCutsceneAction.Finished)), handleReady);
        Chain(mobile.After(nameof(AreMobileCamerasEnabled.MobileCamerasDisabled)), plainCutscene, When(nameof(TriggerCutsceneAction.Finished)), handleReady);
    }

    private void FitTheHandle()
    {
        Chain(On<PuzzleItemSolvedEvent>(403, handlePickup), Active(52, bezel), Checkpoint(53, "SEA_PickUpHandle"));
        var place = Place(54, handleDropped, handlePickup, handlePlaced);
        Chain(Dropped(404, bezel, handleDropped), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Sound(22, bezel), Active(55, handlePlaced), State(56, States.Hidden, bezel), Checkpoint(57, "SEA_PlaceHandle"));
    }

    // The ambience changes as the focus cutscene starts; the checkpoint and End wait for its end.
    private void ExtendAndFocus()
    {
        Chain(On<PuzzleItemSolvedEvent>(405, handlePlaced),
            Active(58, focusSlider),
            Node(59, new ToggleVisibility(), (n, o) => n.Toggle(o), "Lens_Image_Poly", "Lens_Image_Poly_view"),
            Checkpoint(60, "SEA_ExtendCamera"));
        var focus = Cutscene(61, "Cutscene_FocusCamera", "DeskFace").Then(Node(62, new SwitchAmbientMoodAction(), n => n.In("SeanceLevel2")));
        Chain(On<PuzzleItemSolvedEvent>(406, focusSlider),
            Sound(23, focusSlider), Call<GeometryImposterByFace>("DeskImposter", i => i.ForceTransitionToObject()), focus);
        Chain(focus, When(nameof(TriggerCutsceneAction.Finished)), Checkpoint(63, "SEA_FocusCamera"), Raise(() => End));
    }

    private void CaptureTheView()
    {
        var capture = Call<BlurRenderTexture>("CameraView", b => b.Capture());
        Chain(On<Face>(407, extenderFace).Event(nameof(Face.OnUnfocussed)), capture);
        Chain(On<Face>(408, lensFace).Event(nameof(Face.OnFocussed)), capture);
        Chain(On<Face>(409, cameraFace).Event(nameof(Face.OnFocussed)), capture);
    }

    private void FitTheBulb()
    {
        var place = Place(64, bulbDropped, "Seance_Camera_BulbPickup", bulbReceiver);
        Chain(Dropped(410, bulbReceiver, bulbDropped), place);
        Chain(place, When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Node(65, new SetBool(), n => n.True(out IsBulbPlaced)), State(66, States.Hidden, bulbReceiver),
            Hint(67, true, flashButton), Checkpoint(68, "SEA_PlaceBulb"));
    }

    // Without the bulb the button keeps its state, so every press fails again; with it the picture is taken once.
    private void PressTheFlash()
    {
        var taken = Chain(Call<Camera>("TakePhotoCamera", c => c.Render()),
            State(70, States.Hidden, flashButton), Unlock(71, "CameraPictureFace"), Active(72, plate), Sound(25, flashButton),
            Cutscene(73, "Cutscene_TakePicture", "CameraPictureFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Checkpoint(74, "SEA_TakePicture"), Raise(() => Picture_taken));
        var failed = Chain(Sound(24, "Seance_Camera_Body"), Cutscene(75, "Cutscene_TakePicture_NoBulb", "CameraFlashButtonFace"));
        Chain(On<PuzzleItemButton>(411, flashButton).Event(nameof(PuzzleItemButton.ButtonPressedList)),
            Test(69, () => IsBulbPlaced).On(n => n.True, taken).On(n => n.False, failed));
        Chain(On<PuzzleItemSolvedEvent>(412, plate),
            State(76, States.Inactive, plate), Active(77, photo), Checkpoint(78, "SEA_PullOutPicturePlate"));
    }

    /// <summary>
    /// The first look at the photograph, once: the shake and the first, running flip-book at once; 2.5 s later the
    /// effect's new material and the flip-book that stops at its end; 0.8 s after that, in one frame, the flash,
    /// the photo box, the layer, the table's faces and items and the reveal cutscene, whose end is the checkpoint.
    /// </summary>
    private void DevelopThePhotograph()
    {
        var shake = Animation(11, "Seance_ViewCameraPhotoShake", "Main Camera", record: true);
        Chain(shake, When(nameof(PlaySavedAnimationAction.Finished)), Call<CameraController>("Main Camera", c => c.SetCameraShakeEnabled(false)));
        var revealed = Chain(Node(79, new ScreenFlashAction(), n => n.In(0.05f)),
            Hide(80, "Seance_Camera_PhotoEffect"), Show(81, "Seance_Camera_PhotoBox"),
            Call<Goggles>("GogglesManager", g => g.HideButton(false)),
            Unlock(82, cameraFace),
            Node(83, new SetCameraCullingMask(), n => n.In(mainCamera.Value, "Hologram_1", true)),
            Unlock(84, "BellFace", "GlassBoxSafeSpinnerFace", "ChalkboardFace", "GlassBoxLockFace"),
            Call<BlockPuzzleCollision>("GlassBoxCollisionBlocker", b => b.SetShouldBlockFaces(true)),
            Call<BlockPuzzleCollision>("GlassBoxCollisionBlocker", b => b.SetShouldBlockPuzzleItems(true)),
            Active(85, "Seance_Bell_Top", "TarotCardPuzzleArea"),
            Hint(86, true, "SliderPuzzleLock"),
            Cutscene(87, "Cutscene_ViewPictureWithGoggles", "TarotCardsFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Checkpoint(88, "SEA_GlassBoxRevealed"));
        Chain(On<PuzzleItemSolvedEvent>(413, photo), Test(89, () => IsPictureDeveloped).On(n => n.False, Chain(
            Node(90, new SetBool(), n => n.True(out IsPictureDeveloped)),
            Lock(91, cameraFace),
            Call<Goggles>("GogglesManager", g => g.HideButton(true)),
            Call<CameraController>("Main Camera", c => c.SetCameraShakeEnabled(true)),
            shake,
            Hide(92, photo), Show(93, "Seance_Camera_PhotoEffect"),
            Call<TextureAtlas>("Seance_Camera_PhotoEffect", a => a.PlayAnimation(false)),
            Delay(1, 2.5f, blockInput: true),
            Call<MaterialChanger>("Seance_Camera_PhotoEffect", m => m.ChangeObjectMaterial(0)),
            Call<TextureAtlas>("Seance_Camera_PhotoEffect", a => a.PlayAnimation(true)),
            Delay(2, 0.8f, blockInput: true),
            revealed)));
    }
}

/// <summary>A camera section hosted by itself, apart from the root's; it hands the physics step on.</summary>
public sealed partial class Seance_Camera_Component : GraphComponent<Seance_Camera>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
