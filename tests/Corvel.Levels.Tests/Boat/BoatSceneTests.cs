/*
 * Loads the boat scene into a fresh world and checks start states, animation clips, device
 * references and cutscene lengths without stepping a frame. The values are therefore those that
 * loading leaves, before the start flow opens faces or wakes items. Lookups by path go through one
 * local function, and the checks shared with other scenes come last.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Levels.Tests.Content;

namespace Corvel.Levels.Tests.Boat;

/// <summary>The boat's scene document as its graph and devices need it, read before anything of it runs.</summary>
public sealed class BoatSceneTests
{
    [Fact]
    public void Its_items_start_as_the_story_needs_and_each_lies_in_view_of_the_face_that_makes_it_touchable()
    {
        using var tw = ShippedScenes.World();
        Assert.NotNull(tw.World.Scenes.Load(BoatRun.SceneName));
        // Throws for a missing object as well as a missing component, so a renamed end face fails
        // with "No Face at /EndFace" rather than a null reference.
        T At<T>(string path) where T : class => tw.World.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

        // The start flow opens the faces and wakes the plank and the pickup; the receiver waits for the pickup.
        Assert.All(new[] { "/HandlePickupFace", "/HandleWindFace" }, f => Assert.True(At<Face>(f).Locked));
        Assert.All(new[] { "/BOAT_Water_Plank", "/BOAT_Water_Handle_Hidden", "/BOAT_Boat_Handle_Placed" },
            i => Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, At<PuzzleItemBase>(i).PuzzleState));
        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, At<PuzzleItemBase>("/BOAT_Boat_Handle_Placed_Receiver").PuzzleState);
        // Both lists must keep the same order, since the pairs are compared position by position.
        Assert.Equal([("/BOAT_Water_Handle_Hidden", true), ("/BOAT_Boat_Handle_Placed", false), ("/BOAT_Creature_Way/BOAT_Boat_Creature", false),
            ("/BOAT_Island/BOAT_Island_Doorway", false), ("/BOAT_Island/BOAT_folly", true), ("/BOAT_Boat/BOAT_Boat_RopeBendy", true)],
            new[] { "/BOAT_Water_Handle_Hidden", "/BOAT_Boat_Handle_Placed", "/BOAT_Creature_Way/BOAT_Boat_Creature", "/BOAT_Island/BOAT_Island_Doorway",
                "/BOAT_Island/BOAT_folly", "/BOAT_Boat/BOAT_Boat_RopeBendy" }.Select(p => (p, At<VisibilitySaver>(p).VisibleAtStart)));

        // What the graph plays and the devices drive is there.
        Assert.NotNull(At<Engine.Animation>("/BOAT_Creature_Way/BOAT_Boat_Creature")["BOAT_BoatCreature_SwimBy"]);
        // The result is dropped because the lookup itself is the check: it throws when the saver
        // is missing.
        At<AnimationSaver>("/BOAT_Creature_Way/BOAT_Boat_Creature");
        var island = At<BoatIsland>("/BOAT_Island");
        // The clip is looked up by the island's own field, so renaming only one of the two fails
        // here.
        Assert.NotNull(island.GetComponent<Engine.Animation>()![island.AnimationName]);
        var handle = At<PuzzleItemBoatHandle>("/BOAT_Boat_Handle_Placed");
        Assert.True(handle.RopeTensionMinAudio > 0f);
        Assert.All(new object?[] { handle.Island, handle.BoatConstraint, handle.IslandConstraint, handle.RopeVerletController, handle.Water, handle.RopeSpool, handle.RopeStatic },
            Assert.NotNull);
        Assert.Single(tw.World.FindObjectsOfType<WaveSimulation>());
        // Both bounds are inclusive, in seconds.
        foreach (var cutscene in new[] { "Cutscene_IslandDoor", "Cutscene_IslandDoorC", "Cutscene_IslandDoorOpen" })
            Assert.InRange(At<Cutscene>("/" + cutscene).GetTotalTime(), 0.1f, 0.5f);
        Assert.NotNull(At<Face>("/EndFace").GetCameraLimitsCamera());

        // No face is excepted here, so each face with interactive objects is checked from its
        // camera as loaded.
        ShippedScenes.AssertItemsInViewOfTheirFaces(tw.World);
        tw.AssertNoErrors();
    }
}
