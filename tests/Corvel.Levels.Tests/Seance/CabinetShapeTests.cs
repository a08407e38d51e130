/*
 * Guards what the other cabinet tests take for granted. The first test builds the section without
 * a scene and reads its Outline, comparing the bound names and counting the nodes by kind, then
 * uses reflection to work out how many node results there are to hear. The second loads the
 * shipped scene and checks the lengths, cameras, clips and savers that the section depends on.
 */
using System.Text.RegularExpressions;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Levels.Frame;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The cabinet section against the designer's lists: every scene name it binds and its nodes by kind, which give
/// the 41 node results it hears; and the scene data the section's story relies on.
/// </summary>
public sealed class CabinetShapeTests() : WorldTest(SeanceRun.Options)
{
    /// <summary>
    /// A name added to or removed from the section's bindings has to be changed here too, along
    /// with the count of 48 in the test.
    /// </summary>
    private static readonly string[] Names =
    [
        "CabinetFace", "CabinetLockReceiver", "Seance_Bell_Clapper_Inventory", "Seance_Bell_Clapper_cabinet_Key1", "CabinetLockFace",
        "ClapperKeyReceiver", "Seance_Cabinet_Door", "LatchBookFace", "PlateFace", "BookShelfFace", "Seance_Cabinet_Book_Lid_SlideButton",
        "Seance_Cabinet_Book_Lid_Hinge", "Seance_Cabinet_Book_Lid", "Seance_Cabinet_Plate_Disc02_Pickup", "PlateReceiver",
        "Seance_Cabinet_Plate_Disc02_Placed", "Seance_Cabinet_Plate_Disc01", "Seance_Cabinet_Plate", "SafeCodeFace", "Object011",
        "Seance_Safe_Door_Handle", "Seance_Cabinet_Book", "Cutscene_RevealSafe", "CabinetAndSafeFace", "CabinetPhotoFace", "SafeFace",
        "SafeSpinnerReceiver", "Seance_Safe_Door_Spinner_Pickup", "Seance_Safe_Door_Spinner_Placed", "SafeOpenFace", "Seance_Safe_Door",
        "Seance_Tarot_Null_Pickup", "AS_Photo_Placed", "AS_photo_Pickup", "Seance_Cabinet_Photo", "AS_Photo_Alive_Shimmer", "AS_Photo_Alive",
        "AS_Photo_Dead", "ASHandFace", "ASFace", "SEA_PocketWatch_Switch", "SEALetter_InGameAS002", "HUD UI Root (2D)", "Cutscene_AS Appears",
        "ASRevealedFace", "Main Camera", "GameController", "CutsceneCamera",
    ];

    [Fact]
    public void The_cabinet_binds_exactly_its_48_names_and_hears_41_results_of_its_nodes()
    {
        var cabinet = new Seance_Cabinet();
        // Checked first, so a name entered twice here is reported as a wrong count and not as a
        // confusing mismatch of the lists. Both sides are then sorted ordinally, so the order
        // above is free.
        Assert.Equal(48, Names.Distinct().Count());
        Assert.Equal(Names.Order(StringComparer.Ordinal),
            cabinet.Outline.Where(e => e.BoundName is not null).Select(e => e.BoundName!).Distinct().Order(StringComparer.Ordinal));

        // Node types may live in the section's own assembly or in one it references, so both are
        // searched. Grouping by name and taking the first avoids the exception ToDictionary throws
        // on a repeated key.
        var nodeTypes = typeof(Seance_Cabinet).Assembly.GetReferencedAssemblies().Select(System.Reflection.Assembly.Load)
            .Append(typeof(Seance_Cabinet).Assembly).SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(LogicNode)))
            .GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.First());
        // The kind is the first single word in parentheses in the element's text: "x
        // (ToggleVisibility)" gives ToggleVisibility. A text without one gives an empty group and
        // is counted as a DelayAction.
        var kinds = cabinet.Outline.Where(e => e.Kind == GraphElementKind.Node)
            .Select(e => Regex.Match(e.What, @"\((\w+)\)").Groups[1].Value is { Length: > 0 } kind ? kind : nameof(Game.Services.ScriptNodes.DelayAction))
            .GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());
        var heard = new Dictionary<string, int>
        {
            ["PlaySavedAnimationAction"] = 4, ["TriggerCutsceneAction"] = 2, ["FocusOnFaceAction"] = 4, ["PlayAudioSource"] = 6,
            ["PlaceInventoryItemIfCorrectAction"] = 4, ["ShowMessageBoxAction"] = 3, ["AddToInventoryAction"] = 1, ["ToggleVisibility"] = 3,
        };
        // A kind that is absent counts as 0, so it fails as a wrong number and not as a missing
        // key.
        Assert.All(heard, p => Assert.Equal(p.Value, kinds.GetValueOrDefault(p.Key)));
        Assert.Equal(4, kinds["DelayAction"]);
        // Each kind adds its node count times its number of event hooks, so 4 nodes with 2 hooks
        // would add 8. A changed total can come from the section or from a node type that gained
        // or lost an event.
        Assert.Equal(41, kinds.Sum(k => k.Value * EventHook.OfNode(nodeTypes[k.Key]).Length));
        Assert.Equal(17, cabinet.Outline.Count(e => e.Kind == GraphElementKind.EventNode));
        // The reflection call also returns inherited fields, so neither the section nor its base
        // types may expose a public instance field.
        Assert.Empty(typeof(Seance_Cabinet).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public));
    }

    [Fact]
    public void The_scene_gives_the_photographs_cutscene_time_for_its_flash_and_the_cabinets_cameras_and_savers()
    {
        // The swap comes 3.1 s after the photograph is solved, so a shorter cutscene would end
        // first and let the closing branch's checkpoint overtake it.
        var run = SeanceRun.Start(Tw);
        Tw.Step("the living photograph's cutscene outlasts its 3.1 s flash and swap", () =>
            Assert.True(run.Find<Cutscene>("Cutscene_AS Appears").GetTotalTime() >= 3.1f));
        Tw.Step("the main camera's layers are saved, and both cutscenes end on a view with a camera", () =>
        {
            // Without this saver the hologram layer, switched on by the photograph, would not
            // return with the camera's mask after a reload.
            Assert.NotNull(run.Object("Main Camera").GetComponent<CameraCullingFlagsSaver>());
            Assert.All(["CabinetAndSafeFace", "ASRevealedFace"], f => Assert.NotNull(run.Find<Face>(f).GetCameraLimitsCamera()));
        });
        Tw.Step("each animation the section plays, recorded or not, is on its object with a saver where it is recorded", () =>
        {
            foreach (var (obj, clip, saved) in new[] { ("Seance_Safe_Door", "Seance_SafeOpen", true), ("Seance_Cabinet_Door", "Seance_CabinetDoorOpen", false),
                ("Object011", "Seance_RevealSafeCode", true), ("Seance_Cabinet_Book_Lid_Hinge", "Seance_BookLatchOpen", true) })
            {
                // The indexer gives null for a clip the object does not have. The cabinet door is
                // marked false, so only its clip is required and no saver is asked for.
                Assert.NotNull(run.Find<Corvel.Engine.Animation>(obj)[clip]);
                if (saved) Assert.NotNull(run.Object(obj).GetComponent<AnimationSaver>());
            }
        });
        run.AfterIntro();
        run.AssertQuiet();
    }
}
