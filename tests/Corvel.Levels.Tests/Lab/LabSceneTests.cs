/*
 * Loads the lab scene and compares what stands in it with what the level's scripts rely on:
 * components, starting states, clips, layers, wiring and timings. Each test builds its own world,
 * loads the scene into it and disposes the world at the end, so the tests share no state and can
 * run in any order. No puzzle is played here; objects are looked up by name or path and their
 * values read at most one step after loading. A renamed object, a re-layered item or a changed
 * dial therefore fails here by name, before a playthrough would stall on it.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Tests.Content;

namespace Corvel.Levels.Tests.Lab;

/// <summary>What the lab's scene must hold for its scripts, beyond the names the graph lint checks.</summary>
public sealed class LabSceneTests
{
    /// <summary>
    /// Covers what the level as a whole leans on rather than a single puzzle. The null-conditional
    /// chains make a missing object and a missing component fail alike, as a null in the assertion.
    /// </summary>
    [Fact]
    public void The_lab_holds_its_movie_player_the_mask_saver_an_end_face_with_a_camera_and_a_list_naming_itself()
    {
        using var tw = ShippedScenes.World();
        tw.World.Scenes.Load(LabRun.SceneName);
        // One step runs before the checks, so they see the level after its first frame and not
        // just the loaded objects.
        tw.Step();

        Assert.NotNull(tw.World.Find("VideoManager")?.GetComponent<iOSVideoManager>());
        Assert.NotNull(tw.World.Cameras.Main?.GetComponent<CameraCullingFlagsSaver>());
        Assert.NotNull(tw.World.Find("RoomFace")?.GetComponent<Face>()?.GetCameraLimitsCamera());
        Assert.NotNull(tw.World.Find("Cutscene_EnterLab")?.GetComponent<Game.Services.Cutscenes.Cutscene>());
        // The template is inactive, hence the search that takes in inactive objects and the filter
        // on ActiveSelf. Single throws when none or more than one matches, so a second inactive
        // StateManager in the scene fails the test too.
        var template = tw.World.FindObjectsOfTypeAll<CorvelStateManager>().Single(m => m.SceneObject.Name == "StateManager" && !m.SceneObject.ActiveSelf);
        Assert.Contains(template.LevelList, e => e.Filename == LabRun.SceneName);
        Assert.Equal(LabRun.SceneName, Game.Corvel.Instance!.SceneName);
        Assert.NotNull(Game.Corvel.Instance.GameComplete);
    }

    /// <summary>
    /// No step follows the load in this test, so states, layers and bounds are read as the scene
    /// sets them up, before the test has advanced a frame.
    /// </summary>
    [Fact]
    public void The_bench_kinetoscope_and_power_station_start_as_their_stories_need_with_each_item_in_view_of_the_face_that_makes_it_touchable()
    {
        using var tw = ShippedScenes.World();
        Assert.NotNull(tw.World.Scenes.Load(LabRun.SceneName));
        // Throws with the type and name when the object or the component is absent, so every call
        // is an existence check as well as a lookup.
        T At<T>(string name) where T : class => tw.World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

        // The receivers the stories open later, the faces they unlock, the items they wake, and the batteries the charger takes.
        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, At<PuzzleItemBase>("LAB_Battery_Receiver_Kinet").PuzzleState);
        // These begin Hidden, not Inactive like the kinetoscope's battery receiver above; the two
        // states are told apart here, so swapping one for the other in the scene fails.
        Assert.All(new[] { "PowerScrewdriverReceiver", "LAB_fuse_Placed", "LAB_Power_BigSwitch", "LAB_Power_Battery_Placed", "LAB_Battery_Placed_Laser",
                "LAB_Battery_Placed_Kinet", "LAB_Screwdriver_placed", "LAB_Screwdriver_placed_01", "LAB_Screwdriver_placed_002", "Lab_KinetReel_Pickup",
                "LAB_Battery_02_Hidden", "LAB_fuse_fixed", "LAB_BatteryCase_Hidden", "LAB_BatteryCase_right", "LAB_Battery_Inv" },
            n => Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, At<PuzzleItemBase>(n).PuzzleState));
        Assert.True(At<Face>("KinetViewerFace").Locked && At<Face>("PowerFuseFace").Locked);
        Assert.All(new[] { "LAB_Battery_Inv", "LAB_Battery_02_Hidden" }, n => Assert.Equal("NOT_CHARGED", At<InventoryItem>(n).CurrentState));
        Assert.True(At<PuzzleItemCrank>("LAB_Power_Turner").Restricted);
        // The crank's top speed must lie strictly above the speed that gives the full charge; with
        // the two equal or reversed, a player could not turn past that speed.
        Assert.True(At<PuzzleItemCrank>("LAB_Power_Turner").MaxAngularVelocity > At<PuzzleItemCrank>("LAB_Power_Turner").SpeedForMaxCharge);
        // Expected values pair with the names by position, so a name added to one list needs its
        // value at the same place in the other.
        Assert.Equal([false, false, false, false, false, false], new[] { "Lab_KinetReel_Placed", "Lab_KinetReel_Bug", "LAB_Kinet_Symbols",
            "LAB_Cab_Kinet_Bug_Hidden", "LAB_Power_Battery_Placed", "LAB_fuse_Placed" }.Select(n => At<VisibilitySaver>(n).VisibleAtStart));

        // What the graphs play, switch and aim is there: every saved clip on its object, the lamps' glow, both mirrors' beams and targets.
        foreach (var (obj, clip) in new[]
        {
            ("LAB_Bench_Containment_Hatch", "LAB_ContainerFlap"), ("LAB_Bench_Containment_Tray", "LAB_BatteryCase_SlideOut"),
            ("LAB_Battery_Case", "LAB_BatteryCase_Open"), ("LAB_Bench_BatCover", "LAB_Bench_BatCover_Raise"), ("LAB_Bench_Switch_Lock", "LAB_BenchSwitchLock"),
            ("LAB_Kinet_Door", "LAB_Kinet_Door_Open"), ("LAB_Kinet_Rot", "LAB_Kinet_Reel_Insert"), ("LAB_Kinet_Base", "Lab_Kinet_Screen_Flicker"),
            ("LAB_Power_BigSwitchLock_01", "LAB_SwitchLockLeft"), ("LAB_Power_BigSwitchLock_02", "LAB_SwitchLockRight"), ("LAB_Power_BatCover", "LAB_BatteryLock"),
            ("LAB_Power_Turner_LOCK", "LAB_PowerTurnerLock_Retract"), ("LAB_Power_Vent", "LAB_Power_Vent_Blow"), ("LAB_Power_FuseCover_02", "LAB_Power_Fusecover_Open"),
        })
        {
            // The animation is indexed by clip name, and a null means the object carries no clip
            // of that name.
            Assert.NotNull(At<Engine.Animation>(obj)[clip]);
            // The result is dropped on purpose: the lookup itself throws if the object has no
            // AnimationSaver.
            At<AnimationSaver>(obj);
        }
        Assert.All(tw.World.FindObjectsOfType<LabBatteryLED>(), l => Assert.True(l.GetComponent<Renderer>()!.SharedMaterials[l.MaterialIndex]!.HasProperty(l.EmmisiveProperty)));
        foreach (var (mirror, targets) in new[] { ("LAB_Bench_LaserMirror_frame", 1), ("LAB_Kinet_LaserMirror_frame", 2) })
        {
            var m = At<PuzzleItemLaserMirror>(mirror);
            // Only live targets on the collision layer are counted, so a target moved to another
            // layer lowers the count and fails just as a missing one does.
            Assert.Equal(targets, m.BeamTargets.Count(t => t.Live()?.SceneObject.Layer == LayerTable.Collision));
            Assert.All(new object?[] { m.ParentTransform, m.MirrorCenter, m.NormalDir, m.BeamSource, m.BeamExit, m.AimCamera, m.LaserGlow }, Assert.NotNull);
        }
        Assert.InRange(At<Game.Services.Cutscenes.Cutscene>("Cutscene_InsertBattery").GetTotalTime(), 0.1f, 0.5f);

        // Each face's touchable items are on their layer, with a collider in front of the face's camera and inside its picture (the
        // ferrofluid is listed on its face only to hear the focus, and takes no touch; the drawer's back compartment stays on its
        // hidden layer until the drawer swaps it to the front).
        foreach (var face in tw.World.FindObjectsOfType<Face>().Where(f => f.InteractiveObjects.Count > 0))
        {
            var camera = face.GetCameraLimitsCamera()!;
            foreach (var item in face.InteractiveObjects.Select(t => t!.SceneObject)
                         .Where(o => o.GetComponent<TouchInterface>() is not null && o.Layer != LayerTable.LabHidden))
            {
                // Items of a face on the inventory layer must share that layer; those of any other
                // face belong on the main object layer.
                Assert.Equal(face.SceneObject.Layer == LayerTable.Inventory ? LayerTable.Inventory : LayerTable.MainObject, item.Layer);
                // Viewport coordinates run from 0 to 1 across the picture, with z the distance in
                // front of the camera. Only the collider's centre is tested, with a margin of a
                // twentieth at each edge: a centre at x 0.97 is still on screen but fails.
                var seen = camera.WorldToViewportPoint(item.GetComponent<Collider>()!.Bounds.center);
                Assert.True(seen.z > 0f && seen.x is > 0.05f and < 0.95f && seen.y is > 0.05f and < 0.95f, $"{item.Name} lies at {seen} of {face.Name}'s view");
            }
        }
        tw.AssertNoErrors();
    }

    [Fact]
    public void The_hub_starts_dark_and_shut_with_its_doors_for_every_dial_setting_and_the_scenery_it_tears_down_holds_nothing_the_end_needs()
    {
        using var tw = ShippedScenes.World();
        Assert.NotNull(tw.World.Scenes.Load(LabRun.SceneName));
        // The step lets the first frame run, so the particle and flash checks below show that
        // nothing has set them going by then.
        tw.Step();
        T At<T>(string name) where T : class => tw.World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

        Assert.All(new[] { "HUB_NullKeyBasePlaced", "LABHUB_Dials", "HUB_Dials_SwitchGreen_Interactive", "HUB_Dials_SwitchRed_Interactive" },
            n => Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, At<PuzzleItemBase>(n).PuzzleState));
        // Paired by position: the plain switches and the black doorway show first, while the
        // interactive switches, the white doorway and both crystal sets wait unseen.
        Assert.Equal([true, true, true, false, false, false, false, false], new[] { "HUB_Dials_SwitchGreen", "HUB_Dials_SwitchRed", "HUB_Doorway_Black",
            "HUB_Doorway_White", "HUB_Dials_SwitchGreen_Interactive", "HUB_Dials_SwitchRed_Interactive", "LABHUB_CrystalsGreen", "LABHUB_CrystalsRed" }
            .Select(n => At<VisibilitySaver>(n).VisibleAtStart));
        Assert.False(At<ParticleSystem>("Fire Flies").IsPlaying);
        Assert.False(At<FullScreenAlphaThreshold>("ScreenFlash").Enabled);
        Assert.NotNull(tw.World.Find("SceneControl"));
        Assert.False(At<Face>("HubNullFace").Locked);
        Assert.All(new[] { "Cutscene_CollectNull", "Cutscene_ReturnToRoom" },
            n => Assert.InRange(At<Game.Services.Cutscenes.Cutscene>(n).GetTotalTime(), 0.1f, 0.5f));

        // The two dials are the combination's parts; every setting they can reach but the red dial's last has a door.
        var green = At<PuzzleItemRotateBetweenPointsWithSegments>("HUB_Dials_SwitchGreen_Interactive");
        var red = At<PuzzleItemRotateBetweenPointsWithSegments>("HUB_Dials_SwitchRed_Interactive");
        // Order counts as well as membership: green comes first, then red.
        Assert.Equal(new PuzzleItemBase[] { green, red }, At<PuzzleItemCombo>("LABHUB_Dials").ChildPuzzles);
        var doors = At<LabHubDoorManager>("LABHUB_Doors");
        // A setting is numbered green plus seven times red, from zero. The highest one with a door
        // has green at NumSegments and red at NumSegments - 1, and the added one turns that index
        // into a count.
        Assert.Equal(green.NumSegments + 1 + 7 * (red.NumSegments - 1), doors.Doors.Count);
        // The solved setting in the same numbering; green 3 with red 2, for instance, gives 3 + 14
        // = 17. Changing either dial's solved segment alone breaks the sum.
        Assert.Equal(17, green.SolvedSegment + 7 * red.SolvedSegment);
        Assert.All(doors.Doors, d => Assert.True(d!.SharedMaterial!.HasProperty("_Color")));

        // The hub's view draws the hologram layer and not the touchable one, so what a finger touches there shows on the hologram.
        foreach (var name in new[] { "HUB_NullKeyBasePlaced", "HUB_Dials_SwitchGreen_Interactive", "HUB_Dials_SwitchRed_Interactive" })
        {
            var item = tw.World.Find(name)!;
            Assert.Equal(LayerTable.MainObject, item.Layer);
            // One renderer on the hologram layer, on the item or below it, is enough; the item's
            // own object stays on the touchable layer.
            Assert.Contains(item.GetComponentsInChildren<Renderer>(), r => r.SceneObject.Layer == LayerTable.Hologram0);
        }

        // The scenery roots stand apart from the controller, the cameras, the HUD, the movie player, the menus, the graphs' host and the hub.
        var kept = new[] { "/GameController", "/Main Camera", "/CutsceneCamera", "/HUD UI Root (2D)", "/VideoManager", "/Lab",
            "/Sections/Hub", "/GogglesManager" }.Select(p => (tw.World.FindByPath(p) ?? throw new InvalidOperationException("No " + p)).Transform)
            .Append(tw.World.FindObjectOfType<GameCompleteMenu>(includeInactive: true)!.Transform).ToArray();
        // The names come from the hub's own list, so a root added there is checked here without
        // touching the test.
        foreach (var root in Levels.Lab.LAB_Hub.LabScenery.Select(n => tw.World.Find(n) ?? throw new InvalidOperationException("No scenery root " + n)))
        {
            // A scenery root must be at the top of the hierarchy, and nothing the ending still
            // uses may hang beneath it, since it would go down with the root.
            Assert.Null(root.Transform.Parent);
            Assert.All(kept, k => Assert.False(k.IsChildOf(root.Transform), $"{k.Name} lies under {root.Name}"));
        }
    }
}
