/*
 * Compares three of the ship's section graphs with hand-written tables, without loading a scene.
 * Shapes pairs each graph type with the names it binds, its number of unnamed variables and its
 * node counts, and the theory builds the graph and reads all of these from its Outline. A second
 * test uses reflection to compare the public fields of a graph with the properties of its
 * component. A change to a section's names, drops or nodes has to be made in the graph and in its
 * table together, or the theory fails.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Corvel.Levels.Frame;
using Corvel.Levels.Ship;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The second miniature-ship section, the round table and the chronometer as their designer graphs have them: the names they bind,
/// the variables the drops fill, the nodes of each kind and the saved variables.
/// </summary>
public sealed partial class ShipSectionShapeTests
{
    /// <summary>
    /// Each name stands here once, however many times the graph binds it, and the order is free
    /// because the theory sorts both sides. A name may stand in more than one section's table, as
    /// RoundTableFace does here and in the round table's, since each graph is compared with its own
    /// table alone.
    /// </summary>
    private static readonly string[] SecondSectionNames =
    [
        "ChestOpenBottomFace", "ChestOpenTopFace", "HiddenLowerRoomFace", "HiddenLowerRoomGemPickupFace", "RudderButtonFace", "WheelMiddleFace",
        "RoundTableFace", "Ship_Figurehead_Receiver", "Ship_WheelExtend_Pickup", "Ship_Wheel_Placed02_Receiver", "Ship_Wheel_Placed02",
        "Ship_RudderButton", "Ship_WheelMount02", "Ship_Code_Combo", "Ship_Gem_Placed001", "Ship_Gem_Placed_Receiver",
        "Ship_Miniature_LightSlider02", "Cutscene_FigureheadPlaced", "Cutscene_RudderOpen", "Cutscene_SailsDrop", "Cutscene_SpinnersRevealed",
        "Cutscene_RightMedallionPlaced", "Ship_Figurehead_Hidden", "Ship_Figurehead_Placed", "Ship_LowerMast", "Ship_Wheel_Placed_Combo",
        "Ship_Wheel_Placed03", "Ship_MainSail_Code", "Ship_Miniature", "Ship_Gem_Placed", "Ship_MiniatureTable", "Ship_Medallion02_Placed_Receiver",
        "Ship_RoundTableParent", "Ship_Reflector_02_Start_Dummy", "Ship_Reflector_01_Start_Dummy", "Ship_Chrono_Screw01",
        "Ship_Chronometer_Starsocket", "Ship_Scales_Base", "Ship_Weight_Base", "Ship_Chronometer_FalseLid", "Lantern03", "Lantern03FlickerLight",
        "GameController", "CutsceneCamera",
    ];

    // The 23 faces, the weights and their viewer parts, the receivers with what they show, the disks, the box, the scales,
    // the table, the two letters and the fixed objects.
    private static readonly string[] RoundTableNames =
    [
        "RoundTableFace", "WeightScalesFace", "RoundTableLetterFace", "CubbyLetterFace", "WeightPickupFace", "OrbitWeightBoxFace",
        "7.5WeightPickupFace", "15WeightPickupFace", "PickupAWeightFace", "PickupBWeightFace", "PickupCWeightFace", "PickupDWeightFace",
        "WeightBoxOpenFace", "PickupFirstWeightKeyLockWhenOpeningLid", "WeightBoxLeftHiddenPanelFace", "PickupFirstWeightKeyLock",
        "WeightKeyAFace", "WeightKeyBFace", "WeightKeyCFace", "WeightKeyDFace", "WeightScalesCutsceneFaceLeft", "WeightScalesCutsceneFaceRight",
        "UnderBoxFace",
        "Ship_10_Pickup", "Ship_7.5_Pickup", "Ship_15_Pickup", "Ship_17.5_Pickup", "Ship_25_Pickup", "Ship_25_Top_Inventory", "Ship_15_Inventory",
        "Ship_15_Pickup_SpinTop_Inventory", "Ship_17.5_Pickup_Slider01_Inventory", "Ship_17.5_Pickup_Slider02_Inventory",
        "Ship_17.5_Pickup_Slider03_Inventory", "Ship_17.5_Pickup_Slider04_Inventory", "Ship_17.5_Inventory_Combo", "Ship_25_Inventory",
        "Ship_Weight_KeyPart04",
        "Ship_10_PlacedReceiver", "Ship_10_Placed", "Ship_7.5_PlacedReceiver", "Ship_7.5_Placed", "Ship_15_Placed_Receiver", "Ship_15_Placed",
        "Ship_17.5_Receiver", "Ship_17.5_Placed", "Ship_24_Placed_Receiver", "Ship_24_Placed", "Ship_1_Placed_Receiver", "Ship_1_Placed",
        "Ship_Weight_Disk_01_placed_receiver", "Ship_Weight_Disk_01_placed", "Ship_Weight_Disk_02_placed_receiver", "Ship_Weight_Disk_02_placed",
        "Ship_Weight_Disk_03_placed_receiver", "Ship_Weight_Disk_03_placed", "Ship_Weight_Disk_04_placed_receiver", "Ship_Weight_Disk_04_placed",
        "Ship_Weight_Disk_01_hidden", "Ship_Weight_Disk_02_hidden", "Ship_Weight_Disk_03_hidden", "Ship_Weight_Disk_04_hidden",
        "Ship_Weight_Disk_01_SpinLock", "Ship_Weight_Disk_02_SpinLock", "Ship_Weight_Disk_03_SpinLock", "Ship_Weight_Disk_04_SpinLock",
        "Ship_Weight_Base", "Ship_Weight_Base_Lid", "Ship_Weight_LidA", "Ship_Weight_LidA_PanelHandle", "Ship_Weight_LidB",
        "Ship_Weight_LidB_SquareSpinnersCombo", "Ship_Weight_Lid_OpenCombo", "WeightBoxLidOpenCombo", "Ship_Weight_Ring", "Ship_Weight_DiscPanel_01",
        "Ship_Weight_DiscPanel_02", "Ship_Weight_DiscPanel_03", "Ship_Weight_FalseLid",
        "Ship_Scales_Base", "Ship_Scales_Combo", "Ship_Scales_Touch", "Ship_Slide01", "Ship_Slide02", "Ship_Slide03",
        "Ship_RoundTableParent", "Ship_Chronometer", "Ship_Chronometer_FalseLid", "ShipLetter_InGameAS02", "Ship_Othertext_02placed",
        "Cutscene_FinalWeightPlaced", "RandomAudio",
    ];

    // The chronometer's 102 names: the 34 objects whose events it hears and the 68 it only passes to its nodes.
    private static readonly string[] ChronographNames =
    [
        "Chrono_Panel_Touch", "ChronometerClockTimeFace", "ChronometerClockTimeKeyButtonFace", "ChronometerKeyPickupFace",
        "ChronometerLampBezelFace", "ChronometerLidKeyholeFace", "ChronometerLidMirrorFace", "ChronometerOpenClockBackFace",
        "ChronometerOpenLidFace", "ChronometerSecondLidFace", "ChronometerSideHiddenCogPanelFace", "ChronometerSideHiddenCoilFace",
        "ChronometerSideHiddenScrewdriverFace", "ChronometerSideHiddenScrewdriverSliderFaceA", "ChronometerSideHiddenScrewdriverSliderFaceB",
        "ChronometerUnlockBackOfClockFace", "ChronometerUnlockLidFace", "ClockRearScrewsFace", "CutsceneCamera", "Cutscene_AnchorDrop",
        "Cutscene_ChronometerSolved", "Cutscene_HUBSymbolsAligned", "Cutscene_NullPickedUp", "GameController", "GogglesManager", "HUB_Doorway",
        "LevelCompleteFace", "NullCenterTableFace", "NullElement", "NullSymbolAlignFace", "Null_Glow_01", "Null_Glow_02", "Null_Glow_03",
        "Null_KeyBase_02", "OpposingSpinnersFace", "OrbitChronometerFace", "OrbitWeightBoxFace", "PickUpWeightFace", "PickupFirstWeightKeyLock",
        "SHIP_Crystal", "ShipHiddenStarFace", "Ship_Anchor_Pickup", "Ship_Anchor_Placed", "Ship_Anchor_Receiver", "Ship_Chrono_Body",
        "Ship_Chrono_Bolt", "Ship_Chrono_Clockface_ButtonCombo", "Ship_Chrono_Clockface_ButtonCover", "Ship_Chrono_Clockface_KeyLock01",
        "Ship_Chrono_Clockface_KeyLock02", "Ship_Chrono_Clockface_Spinner", "Ship_Chrono_CogA", "Ship_Chrono_CogTurner", "Ship_Chrono_Cog_Hidden",
        "Ship_Chrono_Cogs", "Ship_Chrono_Coil_Receiver", "Ship_Chrono_Lid01Key_Pickup", "Ship_Chrono_Lid01Key_Placed",
        "Ship_Chrono_Lid01Key_Receiver", "Ship_Chrono_MainRing", "Ship_Chrono_Panel", "Ship_Chrono_Screw01", "Ship_Chrono_Screwdrive_Placed01",
        "Ship_Chrono_Screwdriver_Pickup", "Ship_Chrono_Slider_Combo", "Ship_Chrono_Spring_Placed", "Ship_Chrono_Spring_hidden", "Ship_Chronometer",
        "Ship_ChronometerLid01", "Ship_ChronometerLid01_Combo", "Ship_ChronometerLid02", "Ship_Chronometer_Bezel", "Ship_Chronometer_Key_Pickup",
        "Ship_Chronometer_Key_Placed", "Ship_Chronometer_Key_Receiver", "Ship_Chronometer_SlideButton02", "Ship_Chronometer_Spinner",
        "Ship_Chronometer_Spinner_switch", "Ship_Chronometer_StarPickup", "Ship_Chronometer_StarPlaced", "Ship_Chronometer_StarReceiver",
        "Ship_Null", "Ship_Pyraid_NodeMain", "Ship_Pyramid_Cap", "Ship_Pyramid_Top_Receiver", "Ship_RoundTableParent", "Ship_RoundTable_NullHole",
        "Ship_Slide01", "Ship_Slide02", "Ship_Slide03", "Ship_Slide04", "Ship_SlideWhole", "TUT_FinalSymbol02", "UnderBoxFace", "WeightBoxLidAFace",
        "WeightBoxLidBFace", "WeightKeyBFace", "WeightKeyCFace", "WeightKeyDFace", "WeightKeyHiddenFace", "WeightPickupFace", "WeightScalesFace",
    ];

    /// <summary>
    /// Each row gives the graph type, its names, further names bound besides those, the number of
    /// variables bound to no name, and the node counts. The counts are one string of "Kind count"
    /// pairs parted by a comma and a space, so each joined piece except the last must end with that
    /// separator. In each row the number of drops equals the count of
    /// PlaceInventoryItemIfCorrectAction: 3, 10 and 7. A new receiver therefore changes both
    /// figures, and its object's name belongs in the name table as well.
    /// </summary>
    public static TheoryData<Type, string[], string[], int, string> Shapes => new()
    {
        {
            typeof(Ship_MiniShipSecondSection), SecondSectionNames, [],
            3,
            "SetPuzzleStateAction 11, SetHintAvailableAction 6, LockFaceAction 3, UnlockFaceAction 5, FocusOnFaceAction 1, "
            + "PlaceInventoryItemIfCorrectAction 3, TriggerCutsceneAction 5, PlaySavedAnimationAction 3, SaveProgressAndCheckpointAction 9, "
            + "SaveProgressAction 1, ToggleVisibility 2, FadeScreenAction 2, delay 1, ToggleComponent 1"
        },
        {
            typeof(Ship_RoundTableWeights), RoundTableNames, ["GameController", "CutsceneCamera", "Ship_Scales_Beam"],
            10,
            "SetPuzzleStateAction 27, SetHintAvailableAction 17, LockFaceAction 7, UnlockFaceAction 6, FocusOnFaceAction 17, "
            + "PlaceInventoryItemIfCorrectAction 10, SetInventoryItemStateAction 3, AddToInventoryAction 1, ToggleVisibility 3, "
            + "PlaySavedAnimationAction 32, TriggerCutsceneAction 1, delay 1, ShowMessageBoxAction 1, SwitchAmbientMoodAction 1, "
            + "SaveProgressAndCheckpointAction 18, SaveProgressAction 11, SetBool 4, CompareBool 3"
        },
        {
            typeof(Ship_Chronograph), ChronographNames, [],
            7,
            "SetPuzzleStateAction 30, SaveProgressAndCheckpointAction 21, PlaySavedAnimationAction 20, SetHintAvailableAction 19, "
            + "UnlockFaceAction 11, FocusOnFaceAction 11, ToggleVisibility 11, delay 9, PlaceInventoryItemIfCorrectAction 7, SaveProgressAction 6, "
            + "LockFaceAction 6, FadeScreenAction 5, CompareBool 5, SetBool 5, TriggerCutsceneAction 4, PlayAnimation 2, PlayAudioSource 1, "
            + "StopSavedAnimationAction 1, SwitchAmbientMoodAction 1, ShowMessageBoxAction 1, LevelCompleteAction 1"
        },
    };

    /// <summary>
    /// Runs once for each row of Shapes. The comparisons are exact in both directions: a name or
    /// node kind that the graph has and the table lacks fails just as one that the table has and
    /// the graph lacks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_section_binds_the_names_its_tables_give_keeps_a_variable_for_each_receiver_s_drop_and_has_their_nodes(Type graphType,
        string[] names, string[] fixedNames, int drops, string nodes)
    {
        // The graph is made with its parameterless constructor and never started, so the outline
        // has to be complete without a scene or a running level.
        var graph = (LevelGraph)Activator.CreateInstance(graphType)!;
        var outline = graph.Outline;

        // The outline's names are made distinct below and would hide nothing about the table, so a
        // name typed twice is caught here first, with a plain count to show for it.
        Assert.Equal(names.Length, names.Distinct().Count());
        // OfType drops the elements that bind no name, and Distinct folds repeated bindings of one
        // name into one. The table side is not made distinct, so a name given both in names and in
        // fixedNames would fail. Ordinal sorting keeps the order of names such as
        // "7.5WeightPickupFace" and "_"-joined ones the same under any culture.
        Assert.Equal(names.Concat(fixedNames).Order(StringComparer.Ordinal),
            outline.Select(e => e.BoundName).OfType<string>().Distinct().Order(StringComparer.Ordinal));
        // A variable without a bound name is taken for one that a drop fills; those with a name
        // were already compared above.
        Assert.Equal(drops, outline.Count(e => e.Kind == GraphElementKind.Variable && e.BoundName is null));

        var kinds = outline.Where(e => e.Kind == GraphElementKind.Node).Select(e => KindOf(e.What)).ToList();
        // "delay 9" becomes the key delay with the value 9. ToDictionary throws on a kind listed
        // twice, so the counts of one kind must be summed into a single pair.
        var expected = nodes.Split(", ").Select(k => k.Split(' ')).ToDictionary(k => k[0], k => int.Parse(k[1]));
        // Both sides are sorted by kind because grouping follows the outline's order and the table
        // its own. Pairs are then compared one by one, so the total is fixed too: the second
        // miniature-ship section's 14 kinds add up to 53 nodes.
        Assert.Equal(expected.OrderBy(k => k.Key), kinds.GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count()).OrderBy(k => k.Key));
    }

    /// <summary>
    /// Takes a graph's public instance fields for its saved variables and the public properties of
    /// its component for what the host shows, setting a section that has none beside the round
    /// table, which has three.
    /// </summary>
    [Fact]
    public void Only_the_round_table_has_saved_variables_and_its_host_shows_each_of_them()
    {
        // DeclaredOnly leaves out what the type inherits, so members of the base classes do not
        // count as a section's variables.
        string[] Publics(Type t) => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(f => f.Name).ToArray();
        Assert.Empty(Publics(typeof(Ship_MiniShipSecondSection)));
        Assert.Empty(typeof(Ship_MiniShipSecondSection_Component).GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly));
        Assert.Equal(["_4kgWeightPlaced", "_kgWeightPlaced", "DrawDiscPickedUp"], Publics(typeof(Ship_RoundTableWeights)));
        // Both sides are sorted because fields and properties may be declared in different orders;
        // just the names are compared, not the types.
        Assert.Equal(Publics(typeof(Ship_RoundTableWeights)).Order(),
            typeof(Ship_RoundTableWeights_Component).GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Select(p => p.Name).Order());
    }

    /// <summary>
    /// Gets a node's kind from its outline text: "node 12 (delay)" gives delay through the pattern,
    /// and other text gives its first word, so "SetBool x" gives SetBool. Text that begins with
    /// "node" but misses the pattern gives "node", which no table lists, so the count comparison
    /// fails instead of passing over it.
    /// </summary>
    private static string KindOf(string what) => NodeKind().Match(what) is { Success: true } m ? m.Groups[1].Value : what.Split(' ')[0];

    /// <summary>
    /// The anchors demand that the whole text has this form, and the one group holds the word
    /// between the brackets.
    /// </summary>
    [GeneratedRegex(@"^node \d+ \((\w+)\)$")]
    private static partial Regex NodeKind();
}
