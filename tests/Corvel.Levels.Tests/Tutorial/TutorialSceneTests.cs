using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Levels.Tests.Content;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>The tutorial's scene document as its graph and devices need it, read before anything of it runs.</summary>
public sealed class TutorialSceneTests
{
    [Fact]
    public void Its_items_and_faces_start_as_the_story_needs_and_each_item_lies_in_view_of_the_face_that_makes_it_touchable()
    {
        using var tw = ShippedScenes.World();
        Assert.NotNull(tw.World.Scenes.Load(TutorialRun.SceneName));
        T Named<T>(string name) where T : class => tw.World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

        // The story unlocks these faces and wakes these items; the lamp and the compass's dial take touches from the start.
        Assert.All(["ThumbprintFace", "StonePanelFace", "OpenPanelFace", "CompassPuzzleFace", "LetterHiddenSymbolFace", "PickupMedalFace", "Lamp_Box_Face",
            "MoveLampFace", "NullElementFace", "OrbitLanternTableFaceNullElement"], f => Assert.True(Named<Face>(f).Locked, f));
        Assert.Equal(
            [("StoneA_InventoryReceiver", "Inactive"), ("StoneB_InventoryReceiver", "Inactive"), ("EyeReceiver", "Inactive"), ("MedalReceiver", "Inactive"),
                ("TUT_Compass_Base", "Inactive"), ("TUT_Compass_Eyelid_Base_Touch", "Inactive"), ("TUT_Tables_StoneB", "Hidden"), ("TUT_Compass_Eyelid_Pickup", "Hidden"),
                ("TUT_medal_hidden", "Hidden"), ("SemicirclesComboPuzzle", "Hidden"), ("MedallionCombo", "Hidden"), ("Null_KeyBase_02", "Hidden"),
                ("TUT_Crystal", "Hidden"), ("TUT_Compass_Turner", "Active"), ("TUT_Lamp_Turner_Sphere", "Active")],
            new[] { "StoneA_InventoryReceiver", "StoneB_InventoryReceiver", "EyeReceiver", "MedalReceiver", "TUT_Compass_Base", "TUT_Compass_Eyelid_Base_Touch",
                "TUT_Tables_StoneB", "TUT_Compass_Eyelid_Pickup", "TUT_medal_hidden", "SemicirclesComboPuzzle", "MedallionCombo", "Null_KeyBase_02", "TUT_Crystal",
                "TUT_Compass_Turner", "TUT_Lamp_Turner_Sphere" }.Select(i => (i, Named<PuzzleItemBase>(i).PuzzleState.ToString())));
        Assert.All(["test_lens", "TUT_Tables_StoneA_Placed", "TUT_Tables_StoneB_Placed", "TUT_Compass_Eye_Node", "TUT_medal_placed_01", "Null_KeyBase_01",
            "Null_Glow_01", "Null_Glow_02", "Null_Glow_03", "TUT_FinalSymbol02", "TUT_Crystal", "HUB_Doorway"], o => Assert.False(Named<VisibilitySaver>(o).VisibleAtStart, o));
        Assert.Equal(["TUT_Goggles"], Named<InventoryManager>("InventoryManager").Items.Select(i => i!.Name));

        // The devices have what their parts need: three symbols for the lamp, a letter wheel per letter of the compass's solution.
        Assert.Equal(3, Named<PuzzleItemLampTurner>("TUT_Lamp_Turner_Sphere").SolutionTransforms.Count);
        var compass = Named<PuzzleItemEyeCompass>("TUT_Compass_Base");
        Assert.Equal(compass.Solution.Length, compass.LetterSpinners.Count);
        Assert.All(["Stones_Combo", "TUT_Lamp_Turner_Sphere"], i => Assert.Equal(2, Named<PuzzleItemBase>(i).ExtraHintSets.Count));
        foreach (var cutscene in new[] { "Cutscene_LampRotate_AB", "Cutscene_LampRotate_BC", "Cutscene_LampRotate_CD", "Cutscene_NullPickedUp", "Cutscene_HUBSymbolsAligned" })
            Assert.InRange(Named<Cutscene>(cutscene).GetTotalTime(), 0.1f, 0.5f);
        Assert.All(["MoveLampFace", "OrbitLanternTableFaceNullElement", "LevelCompleteFace"], f => Assert.NotNull(Named<Face>(f).GetCameraLimitsCamera()));

        // The thumbprint's face looks at the box's lid as it stands open.
        ShippedScenes.AssertItemsInViewOfTheirFaces(tw.World, "ThumbprintFace");
        tw.AssertNoErrors();
    }
}
