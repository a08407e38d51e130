using System.Text.RegularExpressions;
using Corvel.Levels.Frame;
using Corvel.Levels.Seance;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The desk and plate-camera sections against the designer's lists: every scene name each binds, and the desk's
/// nodes by kind. A name missing here is an object the section would never find.
/// </summary>
public sealed class SeanceGraphShapeTests
{
    private static readonly string[] DeskNames =
    [
        "Seance_Typewriter", "Seance_Desk_Drawer_Switch01", "Drawers_Node", "BooksFace", "LegFace", "GameController", "CutsceneCamera",
        "Seance_Desk_Key_Pickup", "Seance_Desk_Key03_Placed", "Seance_Desk_Globe_Panel", "Seance_Spin_BoxDrawer", "Seance_Desk_Door01",
        "DeskKey1Receiver", "Seance_Spin_Box03", "Seance_Desk_Key01_Placed", "Seance_Desk_LensSlider02", "Seance_Desk_Drawer01",
        "Seance_Desk_Globe_Base_Spinner", "Seance_Desk_Key02_Placed", "Seance_Desk_Code_Slider_Pickup", "Seance_Desk_Globe_Base_Button",
        "Seance_Desk_LensSlider01", "Seance_Desk_Puzzle3", "SliderPuzzleLock", "Seance_Desk_Drawer03", "Seance_Spin_Box01",
        "Seance_Camera_BulbPickup", "TypewriterFace", "CodePuzzleLockFace", "CodePuzzleFace", "Seance_Desk_Drawer02", "Cutscene_DeskDrawers",
        "Seance_Tarot_Stars_Pickup", "Seance_Desk_Code_Slider_Placed", "GlobeKeyFace", "Seance_Spin_Box02", "Seance_Desk_TypewriterLens_Placed",
        "Type_enter", "Type_LetterButton", "Type_LetterArm", "BulbPickupFace", "DrawersFace", "Seance_Desk_Drawer_FlipDown",
        "Seance_Desk_Drawer_Switch05", "Seance_Desk_Drawer_Switch07", "Seance_Desk_Drawer_Switch03", "Seance_Desk_Drawer_Switch08",
        "Seance_Desk_Drawer_Switch06", "Seance_Desk_Drawer_Switch02", "Seance_Desk_Drawer_Switch04", "Seance_Desk_Drawer",
        "Seance_Tarot_Death_Pickup", "DrawersLockFace", "Cutscene_UnlockDeskDrawers", "Cutscene_UnlockSpinbox", "SpinBoxFace", "SpinBoxLockFace",
        "Cutscene_UnlockDeskSliderPuzzle", "TypewriterTextFace", "TypewriterGhostTypingFace", "Cutscene_DeskDrawersPushBackIn", "SwtichDrawerFace",
        "DeskFace", "Type_LetterButton_Pickup", "LetterButtonReceiver", "Seance_Desk_Drawer02 1", "Seance_Desk_Drawer_Panels", "AS_photo_Pickup",
        "Seance_Desk_Drawer02_handle", "Seance_Camera_BulbPlaced", "TarotCardPuzzleArea", "Seance_Desk_Drawer_ButtonA", "Seance_Desk_Drawer_ButtonB",
        "Seance_Desk_Code_Slider", "TableLetterFace", "Seance_GlassBox_Button", "SEA_OtherTextplaced_02", "DeskLetterFace", "SEALetter_InGameAS001",
        "SwitchFace", "SpinBoxDrawFace", "LightController", "GlobeFace",
    ];

    private static readonly string[] CameraNames =
    [
        "Seance_Camera_LensPickup", "Seance_Camera_LensPlaced", "Lens_Image_Poly", "Lens_Image_Poly_view", "Cutscene_PlaceCameraLens",
        "Cutscene_PlaceCameraLens(Mobile)", "CameraExtenderFace", "Seance_Camera_Handle_Pickup", "Seance_Camera_FrontBezel",
        "Seance_Camera_Handle_Placed", "Seance_Camera_FocusSlider", "DeskImposter", "Cutscene_FocusCamera", "DeskFace", "CameraView",
        "CameraLensFace", "CameraFace", "TableLetterFace", "Seance_Camera_BulbPickup", "Seance_Camera_BulbPlaced", "Seance_Camera_FlashButton",
        "TakePhotoCamera", "CameraPictureFace", "Seance_Camera_Plate", "Cutscene_TakePicture", "Seance_Camera_Body", "Cutscene_TakePicture_NoBulb",
        "CameraFlashButtonFace", "Seance_Camera_Photo", "Seance_Camera_PhotoEffect", "Seance_Camera_PhotoBox", "GogglesManager", "Main Camera",
        "BellFace", "GlassBoxSafeSpinnerFace", "ChalkboardFace", "GlassBoxLockFace", "GlassBoxCollisionBlocker", "Seance_Bell_Top",
        "TarotCardPuzzleArea", "SliderPuzzleLock", "Cutscene_ViewPictureWithGoggles", "TarotCardsFace", "GameController", "CutsceneCamera",
    ];

    private static HashSet<string> BoundNames(LevelGraph graph) =>
        graph.Outline.Where(e => e.BoundName is not null).Select(e => e.BoundName!).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void The_desk_binds_exactly_its_83_names_and_the_camera_its_45()
    {
        Assert.Equal(83, DeskNames.Distinct().Count());
        Assert.Equal(DeskNames.Order(StringComparer.Ordinal), BoundNames(new Seance_Desk()).Order(StringComparer.Ordinal));
        Assert.Equal(45, CameraNames.Distinct().Count());
        Assert.Equal(CameraNames.Order(StringComparer.Ordinal), BoundNames(new Seance_Camera()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_desk_holds_the_designers_nodes_kind_by_kind_and_39_event_nodes()
    {
        var desk = new Seance_Desk();
        var kinds = desk.Outline.Where(e => e.Kind == GraphElementKind.Node)
            .Select(e => Regex.Match(e.What, @"\((\w+)\)").Groups[1].Value is { Length: > 0 } kind ? kind : "DelayAction")
            .GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());
        var expected = new Dictionary<string, int>
        {
            ["SetPuzzleStateAction"] = 32, ["SetHintAvailableAction"] = 25, ["SaveProgressAndCheckpointAction"] = 17, ["CompareBool"] = 15,
            ["PlayAudioSource"] = 14, ["SaveProgressAction"] = 9, ["PlaySavedAnimationAction"] = 9, ["LockFaceAction"] = 9, ["SetBool"] = 8,
            ["UnlockFaceAction"] = 8, ["CompareSwitchState"] = 8, ["FocusOnFaceAction"] = 7, ["DelayAction"] = 5, ["TriggerCutsceneAction"] = 5,
            ["PlaceInventoryItemIfCorrectAction"] = 5, ["ShowMessageBoxAction"] = 4, ["SetHintSetAction"] = 4, ["ToggleVisibility"] = 3,
            ["AddToInventoryAction"] = 3, ["ToggleComponent"] = 1,
        };
        Assert.Equal(expected.OrderBy(p => p.Key), kinds.OrderBy(p => p.Key));
        Assert.Equal(191, kinds.Values.Sum());
        Assert.Equal(39, desk.Outline.Count(e => e.Kind == GraphElementKind.EventNode));
    }
}
