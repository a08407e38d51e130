/*
 * Loads the shipped temple scene into a test world and compares its authored data with what the
 * later sections rely on, without stepping a single frame. The first test covers the items from
 * the board game to the dagger, the second the fire run, the compass lock and the skull, and each
 * loads a world of its own, so nothing carries over between them. Both read through a local Get,
 * which throws when an object or component is missing, so that a lookup is itself a check.
 * Expected and actual lists are matched by position, so a name and its value have to be added,
 * moved or removed together.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Levels.Temple;
using Corvel.Levels.Tests.Content;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The temple's scene document as its later sections' graphs and devices need it, read before anything of it runs.</summary>
public sealed class TempleSceneTests
{
    /// <summary>
    /// The three constants let the expected states be written as bare words, in the same order as
    /// the object names they belong to.
    /// </summary>
    private const PuzzleItemBase.PuzzleStates Hidden = PuzzleItemBase.PuzzleStates.Hidden;
    private const PuzzleItemBase.PuzzleStates Inactive = PuzzleItemBase.PuzzleStates.Inactive;
    private const PuzzleItemBase.PuzzleStates Active = PuzzleItemBase.PuzzleStates.Active;

    [Fact]
    public void Its_items_start_as_the_sections_need_and_each_lies_in_view_of_the_face_that_makes_it_touchable()
    {
        using var tw = ShippedScenes.World();
        // No step follows the load, so the values read below are those the load itself leaves.
        // Stepping the world here could let the sections' graphs change them before they are
        // compared.
        Assert.NotNull(tw.World.Scenes.Load(TempleRun.SceneName));
        // A missing object and a missing component both end in the same exception, which names the
        // type and the object. Without it a renamed object would surface as a null reference
        // somewhere in the middle of a list.
        T Get<T>(string name) where T : class => tw.World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

        // Only the sections' steps wake these, in their turn; the receivers that take drops from the start are Active,
        // the token's receiver Inactive so that a touch on it is reported.
        Assert.Equal(
            [Inactive, Hidden, Hidden, Hidden, Active, Hidden, Hidden, Hidden, Hidden, Inactive, Hidden, Active, Hidden, Hidden, Hidden, Hidden, Active,
             Inactive, Hidden, Active, Hidden],
            new[]
            {
                "PlayerPieceInventoryReceiver", "BoardGame", "TMP_RotWall_Drawer", "TMP_Chest_Key_1_Hidden", "TMP_Chest_Key_1_Placed",
                "TMP_Chest_LockTurn_Left", "TMP_Chest_LockFixed_Lid", "TMP_Chest_Lid", "TMP_Chest_Hammer_hidden", "TMP_Chest_Hammer_Placed",
                "TMP_RotWall_Gear_Turner", "TMP_RotWall_Hammer_Lever", "TMP_RotWall_Mirror_BRK", "TMP_RotWall_Mirror_FXD", "TMP_NewBox_DoorSwitch",
                "TMP_NewBox_GOGDoorFrame_01", "TMP_NewBox_Pillar_Hidden", "TMP_NewBox_Pillar_Placed", "TMP_Dagger_Hidden", "TMP_Dagger_Placed",
                "TMP_Ground_Effigy_hidden",
            }.Select(n => Get<PuzzleItemBase>(n).PuzzleState));

        // The toggles only flip what the scene shows first.
        Assert.Equal(
            [("TMP_RotWall_Game_PlayerPiece_Placed", false), ("TMP_RotWall_Mirror_BRK", true), ("TMP_RotWall_Mirror_FXD", false),
             ("TMP_Plynth", true), ("TMP_Plynth_Cracked", false), ("TMP_NewBox_GOGDoorwall_01", true), ("TMP_NewBox_GOGFrag_01", false),
             ("TMP_NewBox_GOGDoorFrame_01", true), ("TMP_NewBox_GOGDoorwall_02", true), ("TMP_NewBox_GOGFrag_02", false),
             ("TMP_NewBox_GOGFrag_Dummy", false), ("TMP_NewBox_GOGDoorFrame_02", true), ("TMP_NewBox_GOG_Material", true),
             ("TMP_NewBox_GOGsolved", false), ("TMP_newbox_portal", false), ("TMP_Dagger_Placed", false)],
            new[]
            {
                "TMP_RotWall_Game_PlayerPiece_Placed", "TMP_RotWall_Mirror_BRK", "TMP_RotWall_Mirror_FXD", "TMP_Plynth", "TMP_Plynth_Cracked",
                "TMP_NewBox_GOGDoorwall_01", "TMP_NewBox_GOGFrag_01", "TMP_NewBox_GOGDoorFrame_01", "TMP_NewBox_GOGDoorwall_02", "TMP_NewBox_GOGFrag_02",
                "TMP_NewBox_GOGFrag_Dummy", "TMP_NewBox_GOGDoorFrame_02", "TMP_NewBox_GOG_Material", "TMP_NewBox_GOGsolved", "TMP_newbox_portal",
                "TMP_Dagger_Placed",
            }.Select(n => (n, Get<VisibilitySaver>(n).VisibleAtStart)));

        // The old box is drawn and the new one mirrored, and only the cameras' savers bring their layers back.
        var main = Get<Camera>("Main Camera");
        var mirror = Get<Camera>("FixedMirrorEnvironmentMapCamera");
        // Builds a mask with only the layer's own bit set and tests it against the camera's. For
        // layer 3 that bit is 8, so a mask of 12 (8 + 4) draws the layer and a mask of 4 does not.
        bool Draws(Camera c, int layer) => (c.CullingMask & (1 << layer)) != 0;
        // The pairs read main camera first, then mirror camera, each with Hologram0 before
        // Hologram1. The main camera must draw only the first of these two layers and the mirror's
        // camera only the second.
        Assert.Equal((true, false, false, true),
            (Draws(main, LayerTable.Hologram0), Draws(main, LayerTable.Hologram1), Draws(mirror, LayerTable.Hologram0), Draws(mirror, LayerTable.Hologram1)));
        // The result is dropped on purpose: Get throws if the saver is missing, so the call alone
        // is the check. The same goes for the other bare Get calls in these tests.
        Get<CameraCullingFlagsSaver>("Main Camera");
        Get<CameraCullingFlagsSaver>("FixedMirrorEnvironmentMapCamera");
        // The mirror has to use the very camera whose mask was checked above; with another one,
        // that check would say nothing about what the mirror shows.
        Assert.Same(mirror, Get<PlanarEnvironmentMap>("TMP_RotWall_Mirror_FXD").EnvironmentMapCamera);
        // Ties the layers to the boxes. Only together with the two masks does this mean that the
        // old box is seen directly and the new one in the mirror.
        Assert.Equal((LayerTable.Hologram0, LayerTable.Hologram1), (tw.World.Find("TMP_OldBox_Shell")!.Layer, tw.World.Find("TMP_NewBox_Shell")!.Layer));

        // The boxes swap only by the box cutscene's event, which calls the mirror's spinners by name.
        var swap = Assert.Single(Get<Cutscene>("Cutscene_SwitchBox").events)!;
        // The event holds its target function as text, so renaming SwapBox in code alone leaves
        // the scene data behind and fails here. The cast gives the expected tuple the element type
        // that the event's component is compared as.
        Assert.Equal((nameof(PuzzleItemSymbolSpinner.SwapBox), (SceneComponent?)Get<PuzzleItemSymbolSpinner>("TMP_RotWall_Mirror_FXD")),
            (swap.targetFunction, swap.component));

        // What the devices and the graphs' component calls rely on.
        Assert.Same(Get<BoardGameSlider>("TMP_RotWall_Game_PlayerPiece_Placed"), Get<PuzzleItemBoardGame>("BoardGame").Slider);
        var hammer = Get<PuzzleItemHammer>("TMP_RotWall_Gear_Turner");
        Assert.Equal(3, hammer.DamageStates.Count);
        // The reference must lead to the same lever that the state list above expects to be Active
        // from the start.
        Assert.Same(Get<PuzzleItemHammerLever>("TMP_RotWall_Hammer_Lever"), hammer.ReleaseLever);
        // The lists are compared in order, so the left lock has to come before the right one in
        // the scene data too.
        Assert.Equal([Get<PuzzleItemBase>("TMP_Chest_LockTurn_Left"), Get<PuzzleItemBase>("TMP_Chest_LockTurn_Right")],
            Get<PuzzleItemTwoPieceChestLock>("TMP_Chest_LockFixed_Lid").ExtraChildren);
        Assert.All(new[] { "TMP_NewBox_GOGDoorFrame_01", "TMP_NewBox_GOGDoorFrame_02" }, n =>
        {
            var frame = Get<PuzzleItemViewFromAngle>(n);
            Assert.True(frame.SetHiddenOnSolved, n + " hides itself once lined up");
            // Both frames are lined up from one and the same face, so the player can solve the
            // second without being sent to another view.
            Assert.Same(Get<Face>("GOGDoorFace"), frame.TargetFace);
        });
        // The clip is looked up by the constant that the dagger's section declares, so a clip
        // renamed on one side only comes back as null and fails.
        Assert.NotNull(Get<Engine.Animation>("TMP_Dagger_Placed")[Temple_Dagger.DaggerPlaced]);
        Get<AnimationSaver>("TMP_Dagger_Placed");
        Assert.NotNull(Get<Engine.Animation>("TMP_Animated_Chunks").Clip);
        Assert.All(new[] { "TMP_RotWall_Mirror", "TMP_RotWall_Mirror_FXD", "TMP_NewBox_DoorSwitch" }, n => Assert.NotNull(Get<AudioSource>(n).Clip));
        foreach (var cutscene in new[] { "Cutscene_BoardGameComplete", "Cutscene_ChestLidUnlock", "Cutscene_MirrorFixed", "Cutscene_SwitchBox",
                     "Cutscene_DoorSwitchComplete", "Cutscene_DoorwayLinedUp01", "Cutscene_DoorwayLinedUp02", "Cutscene_PillarPuzzleComplete", "Cutscene_DaggerPlaced" })
            Assert.InRange(Get<Cutscene>(cutscene).GetTotalTime(), 0.1f, 0.5f);

        // Each face's items are on the puzzle layer, with a collider in front of the face's camera and inside its picture.
        foreach (var face in tw.World.FindObjectsOfType<Face>().Where(f => f.InteractiveObjects.Count > 0))
        {
            // Each item is judged through its own face's limits camera, so an item that is visible
            // only from a neighbouring face still fails.
            var camera = face.GetCameraLimitsCamera()!;
            foreach (var item in face.InteractiveObjects.Select(t => t!.SceneObject))
            {
                Assert.Equal(LayerTable.MainObject, item.Layer);
                // Viewport coordinates run from 0 to 1 across the picture, with z as the distance
                // in front of the camera. The centre of the collider is projected rather than the
                // object's origin, because the collider is what a touch has to hit and the two can
                // lie apart.
                var seen = camera.WorldToViewportPoint(item.GetComponent<Collider>()!.Bounds.center);
                // The test of z is needed because a point behind the camera can still project to
                // an x and y inside the picture. The limits leave a margin of a twentieth at each
                // edge: a centre at (0.5, 0.97) is inside the picture but fails.
                Assert.True(seen.z > 0f && seen.x is > 0.05f and < 0.95f && seen.y is > 0.05f and < 0.95f, $"{item.Name} lies at {seen} of {face.Name}'s view");
            }
        }
        // Comes last so that it covers the load and all the reading above.
        tw.AssertNoErrors();
    }
    [Fact]
    public void The_fire_run_compass_and_skull_start_as_their_sections_need_and_their_devices_hold_what_they_rely_on()
    {
        using var tw = ShippedScenes.World();
        Assert.NotNull(tw.World.Scenes.Load(TempleRun.SceneName));
        T Get<T>(string name) where T : class => tw.World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

        // The receivers take their items when they arrive; the places touched before their time say so (Inactive);
        // everything else waits for its step.
        Assert.Equal(
            [Active, Active, Inactive, Inactive, Inactive, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden],
            new[]
            {
                "Gem Reciever", "FirelighterReciever", "TMP_Ground_Effigy_hidden001", "TMP_NewBox_Lock02", "TMP_Skull_Placed",
                "TMP_NewBox_FlintDoor_Gem_01_Hidden", "TMP_NewBox_FlintDoor_01", "TMP_Ground_FireLighter_hidden", "TMP_Groundm", "TMP_Chest_Opener_Hidden",
                "TMP_Chest_Opener_Placed", "TMP_Chest_Opener_Placed001", "TMP_Chest_Compartment_Socket_Hidden", "NewBoxLock", "TMP_NewBox_Lock_InnerRngTurnable",
                "TMP_Skull_Hidden", "Null_KeyBase_02", "TMP_Crystal",
            }.Select(n => Get<PuzzleItemBase>(n).PuzzleState));

        // The lighter catches only over the effigy's own saver, never solves by its slide and never unsolves.
        var lighter = Get<PuzzleItemFireLighter>("TMP_Groundm");
        // The saver sits on the same object that the list above expects as an Inactive puzzle
        // item, so that object needs both components.
        Assert.Same(Get<VisibilitySaver>("TMP_Ground_Effigy_hidden001"), lighter.EffigyVisibility);
        // A slide that stops at its limit cannot reach a solved position beyond it: with a limit
        // of 0.5 and a solved position of 0.6, no drag solves the lighter. Equal values would
        // fail, since the end of the slide would then count as solved.
        Assert.True(lighter.SolvedPosition > lighter.SlideLimit && !lighter.AllowUnsolve);
        var flint = Get<PuzzleItemFlint>("TMP_Ground_FireLighter_flint_Placed");
        // The cap on the spin must lie strictly above the speed a spark needs; a cap below it
        // would hold the flint too slow however hard it is spun.
        Assert.True(flint.MaxAngularVelocity > flint.MinVelocityForSpark, "the flint can spin fast enough to spark");
        Assert.All(Get<ButtonPuzzleItem>("TMP_NewBox_FlintDoor_01").ExtraChildren, g =>
        {
            // IsType accepts the exact type only, so a plain button or a class derived from
            // GemButton among the door's children fails, and it hands back the gem already cast.
            var gem = Assert.IsType<GemButton>(g);
            Assert.False(gem.SolveOnPress);
            // The range includes both ends, hence the minus one: a renderer with two materials
            // allows the indices 0 and 1, while 2 would point past the last.
            Assert.InRange(gem.MaterialIndexToOverride, 0, gem.GetComponent<Renderer>()!.MaterialCount - 1);
        });

        // The lock rotor's own solve, resting on its stop, is the unlock that lets the ring turn.
        var ring = Get<PuzzleItemCompassLock>("TMP_NewBox_Lock_InnerRngTurnable");
        var compassLock = Get<PuzzleItemFreeRotateBetweenPoints>("NewBoxLock");
        Assert.Same(compassLock, ring.Lock);
        // The angles are compared exactly. Were the unlock angle larger than the stop, the rotor
        // would come to rest before it could free the ring, and the section could not go on.
        Assert.Equal(ring.AngleToUnlock, compassLock.MaxAngle);
        var opener = Get<PuzzleItemChestOpener>("TMP_Chest_Compartment_Socket_Hidden");
        Assert.Same(Get<PuzzleItemFreeRotateBetweenPoints>("TMP_Chest_Lid"), opener.ChestLid);
        Assert.Same(Get<Face>("ChestOpenerPickupFace"), opener.PickupFace);
        // Exactly one extra hint set is expected on the lid; none fails as well as two.
        Assert.Single(Get<PuzzleItemBase>("TMP_Chest_Lid").ExtraHintSets);
        Assert.False(Get<BlockPuzzleCollision>("CompassPuzzleTouchBlocker").ShouldBlockPuzzleItems);
        // Strong enough to leave the solving band within the tenth of a second before it may solve again.
        Assert.True(Get<PuzzleItemSplitter>("TMP_RotWall_SkullSwitch").ReturnSpeed >= 400f);

        // What the graphs play, record and call.
        foreach (var (target, clip) in new[]
                 {
                     ("TMP_NewBox_FlintDoor_01", "TEMPLE_FlintRightDoorOpen"), ("TMP_NewBox_FlintDoor_02", "TEMPLE_FlintLeftDoorOpen"),
                     ("TMP_NewBox_Lock02", "Take 001"), ("TUT_Null", "TUT_NULL_Open"), ("TUT_Null", "TUT_NULL_Gem_Spin"), ("TMPHUB_Decoration", "Temple_HUBGears"),
                 })
        {
            // The pairs list TUT_Null twice because that one object has to carry two clips.
            Assert.NotNull(Get<Engine.Animation>(target)[clip]);
            // Each object in this list must have a saver beside its animation; the ring's latch
            // clip below is checked without one.
            Get<AnimationSaver>(target);
        }
        Assert.NotNull(Get<Engine.Animation>("TMP_NewBox_Lock_InnerRngTurnable")["TEMPLE_CompassPuzzleLatch"]);
        // The wrap mode is read from the clip itself. With a clip that plays once, the gears would
        // stop after a single turn of the animation.
        Assert.Equal(WrapMode.Loop, Get<Engine.Animation>("TMPHUB_Decoration")["Temple_HUBGears"]!.Clip.WrapMode);
        Assert.All(new[] { "TMP_NewBox_Lock_InnerRngTurnable", "TMP_RotWall_SkullSwitch", "TMP_RotWall_SkullSplitter_01" }, n => Assert.NotNull(Get<AudioSource>(n).Clip));
        var nullElement = Get<NullElement>("NullElement");
        Assert.NotEmpty(nullElement.HubworldTransitionAudio);
        Assert.True((nullElement.NullElementCullingMask & (1 << LayerTable.MainObject)) != 0, "the crystal is drawn in the hub world");
        // The names are compared in the order of the cutscene's event list, so an event moved
        // within the list fails as much as a missing one.
        Assert.Equal(
            [nameof(FireTrail.PlayEffigyFire), nameof(FireTrail.PlayTroughFire), nameof(FireTrail.StopEffigyFire)],
            Get<Cutscene>("Cutscene_FireRun").events.Select(e => e!.targetFunction));
        // A function called by name also needs the right target, so each event is checked to point
        // at the one fire trail.
        Assert.All(Get<Cutscene>("Cutscene_FireRun").events, e => Assert.Same(Get<FireTrail>("FireRunTrail"), e!.component));
        Get<RandomClipPlayer>("RandomAudio");
        tw.AssertNoErrors();
    }
}
