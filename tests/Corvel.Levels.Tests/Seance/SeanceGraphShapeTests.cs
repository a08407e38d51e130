/*
 * Creates the level's sections directly, with no world or scene, and compares their structure with
 * lists written out by hand. The names and the desk's node kinds are read from each graph's
 * Outline, while the table's event subscriptions are counted by reflection on its nodes. A
 * deliberate change to a section therefore has to be matched here, in the name list as well as in
 * the totals that the tests state.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using Corvel.Levels.Seance;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The desk, plate-camera and table sections against the designer's lists: every scene name each binds, the desk's
/// nodes by kind and the table's subscriptions. A name missing here is an object the section would never find.
/// </summary>
public sealed class SeanceGraphShapeTests
{
    /// <summary>
    /// The order of the names is free, because both sides are sorted before they are compared. The
    /// spelling is not: matching is ordinal, so names such as "SwtichDrawerFace" and
    /// "Seance_Desk_Drawer02 1" must stay exactly as the section binds them.
    /// </summary>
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

    /// <summary>
    /// Some objects are bound by more than one section, so "DeskFace" and "TableLetterFace" stand
    /// in the desk's list too; each list must be complete on its own. The lens cutscene and its
    /// "(Mobile)" variant are two separate names.
    /// </summary>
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

    /// <summary>
    /// Letter case counts here as well: "AS_Photo_Placed" has a capital P where the desk's
    /// "AS_photo_Pickup" has a small one, and an ordinal comparison treats the two spellings as
    /// different.
    /// </summary>
    private static readonly string[] TableNames =
    [
        "TableFace", "Seance_GlassBox_Button", "Seance_GlassBox_Chalkboard", "Seance_GlassBox_Drawer", "GlassBoxDrawerFace", "TarotCardReceiver",
        "TarotCardPuzzleArea", "VoyagePlane", "EndlessPlane", "HopePlane", "Cutscene_Voyage", "Cutscene_Endless", "Cutscene_BellBreaks", "ChalkboardFace",
        "Cutscene_CabinetSmashes", "CabinetAndSafeFace", "Seance_Typewriter", "RandomAudio", "Seance_Bell_Top", "Seance_Bell_Top_broken01", "DrawersFace",
        "SpinBoxFace", "CodePuzzleLockFace", "TypewriterFace", "BooksFace", "TarotCardsFace", "DeskLetterFace", "AS_Photo_Placed",
        "Seance_Desk_Drawer02_handle", "Glass_cab_Helper", "Glass Smash", "Seance_Bell_Bottom_Inventory", "ClapperSlider", "Seance_Bell_Clapper_Inventory",
        "InventoryManager", "Seance_Bell_Clapper01_Pullout", "Seance_Bell_Clapper02_Pullout", "ClapperKeyReceiver", "Seance_Bell_Clapper_cabinet_Key1",
        "CabinetLockReceiver", "Seance_Bell_Clapper_Key", "Seance_GlassBox_Spinner01", "Seance_GlassBox_Spinner02", "Seance_GlassBox_Spinner03",
        "Seance_GlassBox_Spinner04", "Seance_GlassBox_Spinner05", "Seance_GlassBox_Spinner06", "Seance_Safe_Door_Spinner_Pickup", "SafeSpinnerReceiver",
        "SEA_PocketWatch_Switch", "SEA_PocketWatch_lid", "SEA_PocketWatch_Face_goggles", "SEA_PocketWatch_Spindle_GOG", "SEA_PocketWatch_Hand_Second_GOG",
        "SEA_PocketWatch_Hand_Hour_GOG", "SEA_PocketWatch_Hand_Minute_GOG", "Seance_Table_FBX", "HUD UI Root (2D)", "SEA_PocketWatch_Key_Watch",
        "SEA_PocketWatch_Key_Portal", "Cutscene_PortalKey", "ASHandPickupKeyFace", "ASHandFace", "Seance_Null_Drawer", "Seance_Null_Key", "GlassBoxLockFace",
        "Seance_Null", "Cutscene_ShowNullElement", "NullFace", "Orr_Key_core001", "Main Camera", "Cutscene_Outro", "GameController", "CutsceneCamera",
    ];

    /// <summary>
    /// Outline entries without a bound name are passed over, and the set folds repeats, so an
    /// object bound by several entries of a section counts once. The totals are therefore numbers
    /// of different names, not of bindings.
    /// </summary>
    private static HashSet<string> BoundNames(LevelGraph graph) =>
        graph.Outline.Where(e => e.BoundName is not null).Select(e => e.BoundName!).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void The_desk_binds_exactly_its_83_names_the_camera_its_45_and_the_table_its_74()
    {
        // The distinct count guards the list itself. A name listed twice in place of another would
        // leave 73 here, and one listed twice on top of the rest would pass here but make the
        // sorted list longer than the set below.
        Assert.Equal(74, TableNames.Distinct().Count());
        Assert.Equal(TableNames.Order(StringComparer.Ordinal), BoundNames(new Seance_Table()).Order(StringComparer.Ordinal));
        Assert.Equal(83, DeskNames.Distinct().Count());
        Assert.Equal(DeskNames.Order(StringComparer.Ordinal), BoundNames(new Seance_Desk()).Order(StringComparer.Ordinal));
        Assert.Equal(45, CameraNames.Distinct().Count());
        Assert.Equal(CameraNames.Order(StringComparer.Ordinal), BoundNames(new Seance_Camera()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_desk_holds_the_designers_nodes_kind_by_kind_and_39_event_nodes()
    {
        var desk = new Seance_Desk();
        // The kind is the first single word in parentheses in a node's description: text ending in
        // "(CompareBool)" is counted as CompareBool. A description without one is counted as
        // DelayAction, so a new sort of node described without parentheses would show up as a
        // surplus of delays.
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
        // Both sides are sorted by kind, because a dictionary's own order says nothing; a kind
        // missing from either side fails as well as a wrong count.
        Assert.Equal(expected.OrderBy(p => p.Key), kinds.OrderBy(p => p.Key));
        // The twenty counts above add up to 191, so adding or removing a node means changing both
        // its entry and this total. Event nodes are a different element kind in the outline and
        // are counted separately below.
        Assert.Equal(191, kinds.Values.Sum());
        Assert.Equal(39, desk.Outline.Count(e => e.Kind == GraphElementKind.EventNode));
    }

    /// <summary>
    /// The table subscribes to the result events of its own nodes when created, 116 in all, and takes each off when
    /// destroyed; it listens on seventeen objects, and its per-frame nodes are its twenty animations and fifteen sounds.
    /// </summary>
    [Fact]
    public void The_table_subscribes_its_116_node_events_when_created_and_takes_them_off_when_destroyed()
    {
        var table = new Seance_Table();
        // Reads the graph's private list of nodes by reflection, taking the node from the second
        // item of each tuple. Renaming the field or reordering the tuple would still compile but
        // fail here at run time.
        var nodes = ((System.Collections.IEnumerable)typeof(LevelGraph).GetField("nodes", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(table)!)
            .Cast<object>().Select(e => (LogicNode)e.GetType().GetField("Item2")!.GetValue(e)!).ToList();
        // Finds the delegate behind each public event through the private field of the same name
        // and counts the handlers whose target is a GraphListener. An event with no handlers adds
        // 0, and one with two such handlers adds 2. A private field declared in a base class is
        // not found by this lookup, so an inherited event adds nothing.
        int Subscriptions() => nodes.Sum(node => node.GetType().GetEvents()
            .Select(e => node.GetType().GetField(e.Name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(node) as Delegate)
            .Sum(d => d?.GetInvocationList().Count(h => h.Target is GraphListener) ?? 0));
        table.HostCreated();
        // Counted between creation and destruction over the same node objects, so the later zero
        // means that the handlers counted here were really taken off, not that other nodes were
        // looked at.
        Assert.Equal(116, Subscriptions());
        table.HostDestroyed();
        Assert.Equal(0, Subscriptions());
        Assert.Equal(17, table.Outline.Count(e => e.Kind == GraphElementKind.EventNode));
        // Here the nodes are counted by their type and not by their description, so a class
        // derived from one of these would be included in its count.
        Assert.Equal((20, 15), (nodes.Count(n => n is PlaySavedAnimationAction), nodes.Count(n => n is Engine.Scripting.PlayAudioSource)));
        Assert.Equal(11, nodes.Count(n => n is DelayAction));
    }
}
