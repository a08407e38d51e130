/*
 * Checks how the level controller keeps the current face, the camera rig, the input blocks and the
 * menus in step with one another. Most tests get a running level from TestLevel.Open, act on its
 * Controller, step the world and compare the controller's state with that of the rig, the faces or
 * the touch manager. Many end with AssertQuiet, while tests that provoke an error compare
 * Tw.Errors instead. AddCutscene and AddViewer build the extra objects that the shared level
 * lacks.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// The level controller over the shared test level, opened directly. The mouse plays it in the editor on Windows,
/// where the right button zooms out and assertions with a context show; touches play it on a phone.
/// </summary>
public sealed class CorvelTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    /// <summary>
    /// The level is prepared and loaded by hand here so that the handler can be attached before the
    /// first step, in which the level may start.
    /// </summary>
    [Fact]
    public void A_level_opened_directly_makes_its_flow_manager_plays_free_and_raises_its_start_once_after_the_load()
    {
        TestLevel.Prepare(Tw);
        Tw.World.Scenes.Load(TestLevel.SceneName);
        var level = TestLevel.Current(Tw);
        var starts = new List<(int Savers, bool OverviewFinished)>();
        level.Controller.OnLevelStart += (sender, _) =>
        {
            Assert.Same(level.Controller, sender);
            // The saver count and the focus state are noted inside the handler, because reading
            // them after the steps could not show that they were ready before the start was
            // raised.
            starts.Add((SaveManager.Instance!.Savers.Count, level.Overview.FocusHasFinished));
        };

        Tw.Step(3);

        var flow = CorvelStateManager.Instance!;
        // The flow manager must sit in the kept scene, or the next scene change would destroy it
        // with the level.
        Assert.Same(Tw.World.Scenes.Kept, flow.SceneObject.Scene);
        Assert.True(level.Controller.DebugMode);
        Assert.Equal((CorvelStateManager.eGameMode.GameModeFreeplay, 0), (flow.GameMode, flow.LevelPlayed));
        Assert.Single(starts);
        Assert.True(starts[0].Savers > 0, "the savers are registered before the level starts");
        Assert.True(starts[0].OverviewFinished);
        Assert.Same(level.Overview, level.Controller.CurrentFace);
        Assert.True(level.Overview.Enabled, "the initial face runs its step although it was focused before its own start");
        Assert.Same(level.Overview.GetCameraLimitsCamera(), level.Rig.CurrentTarget);
        Assert.Equal(new Vector3(0f, 0f, -10f), level.Rig.Transform.Position);
        Assert.True(level.Rig.Enabled);
        Assert.True(level.LeftFace.GetComponent<Collider>()!.Enabled, "the faces the initial face lists can be picked");
        Assert.IsType<ControlManagerIOS>(level.Manager);
        Assert.Equal(0, level.Manager.TouchLayerFilter);
        Assert.Same(level.HudCamera.GetComponent<UiCamera>(), level.Manager.HudDisableComponent);
        Assert.NotNull(FadeManager.Instance);
        Assert.Equal(30, Tw.Time.TargetFrameRate);
        level.AssertQuiet();
    }

    /// <summary>
    /// Blocks are counted, not switched: after two blocks, one removal leaves 1 and input stays
    /// blocked, and the second frees it. A third removal reports an error and leaves the count at
    /// 0. At -1 the next block would only bring it to 0 and block nothing.
    /// </summary>
    [Fact]
    public void Blocks_come_off_in_pairs_a_removal_too_many_is_reported_and_the_delay_node_reaches_the_count()
    {
        var level = TestLevel.Open(Tw);
        var controller = level.Controller;
        controller.BlockPhysicalInput();
        controller.BlockPhysicalInput();
        controller.RemovePhysicalInputBlock();
        Assert.True(controller.IsInputBlocked());
        controller.RemovePhysicalInputBlock();
        Assert.False(controller.IsInputBlocked());
        controller.RemovePhysicalInputBlock();
        Assert.Equal(0, controller.InputBlockCount);
        Assert.Equal(["Input block count below zero"], Tw.Errors);

        var delay = new DelayAction();
        delay.In(0.5f, false, true);
        Assert.Equal(1, controller.InputBlockCount);
        // The node is polled once a step until it says that it is no longer delaying or marks the
        // delay as over. By then it must have given back the one block it took.
        Tw.RunUntil(() => !delay.DrivenDelay() || delay.AfterDelay, 1f);
        Assert.Equal(0, controller.InputBlockCount);
    }

    /// <summary>
    /// The result tells whether a camera move began. The face already in view gives false but still
    /// runs the callback, so a caller waiting for it is not left hanging, and the face is not
    /// unfocused. A null face gives false as well.
    /// </summary>
    [Fact]
    public void Focusing_the_face_the_camera_is_on_calls_back_at_once_and_another_face_calls_back_on_arrival()
    {
        var level = TestLevel.Open(Tw);
        var controller = level.Controller;
        var unfocused = 0;
        level.Overview.OnUnfocussed += (_, _) => unfocused++;
        var calls = 0;

        Assert.False(controller.FocusOnFace(level.Overview.SceneObject, () => calls++, fast: false));
        Assert.Equal((1, 0), (calls, unfocused));

        Assert.True(controller.FocusOnFace(level.LeftFace.SceneObject, () => calls++, fast: true));
        Assert.Same(level.LeftFace, controller.CurrentFace);
        // The switch of faces happens at once, so the old face is unfocused already, while the
        // callback count stays at 1 until the camera arrives.
        Assert.Equal((1, 1), (calls, unfocused));
        Assert.False(level.LeftFace.FocusHasFinished);
        Tw.Until("the camera arrives", () => calls == 2, 3f);
        Assert.True(level.LeftFace.FocusHasFinished);
        Assert.False(controller.FocusOnFace(null));
        level.AssertQuiet();
    }

    /// <summary>
    /// The first case has an open parent face and zooms. The second locks the parent and the third
    /// removes it; in both the current face stays and no sound is made.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Zooming_out_flies_back_to_the_parent_face_with_its_sound_unless_it_is_locked_or_missing(bool parentLocked, bool hasParent, bool zooms)
    {
        var level = TestLevel.Open(Tw, PointerKind.Mouse);
        var controller = level.Controller;
        controller.ZoomOutNoise = new AudioClip("ZoomOut", 0.5f);
        level.Overview.Locked = parentLocked;
        if (!hasParent) level.LeftFace.ParentFace = null;
        // The instant focus puts the level on the left face without a flight, so the zoom starts
        // from a settled camera.
        controller.FocusOnFaceInstant(level.LeftFace.SceneObject);
        Tw.Step();

        // The right mouse button zooms out on desktops.
        Tw.InputFeed.MouseButtonDown(1);
        Tw.Step();
        Tw.InputFeed.MouseButtonUp(1);
        Tw.Step();

        Assert.Same(zooms ? level.Overview : level.LeftFace, controller.CurrentFace);
        Assert.Equal(zooms ? 1 : 0, Utils.AudioSources.Count(s => s.Clip?.Name == "ZoomOut"));
        level.AssertQuiet();
    }

    [Fact]
    public void A_cutscene_blocks_input_until_the_rig_is_back_on_its_end_face_and_a_second_one_meanwhile_is_refused()
    {
        var level = TestLevel.Open(Tw, PointerKind.Mouse);
        var controller = level.Controller;
        var (cutscene, camera, curve) = AddCutscene("Intro");
        var ended = new List<Cutscene?>();

        // One block is taken for the whole cutscene and given back when the rig is on the end
        // face, so the player cannot act in between.
        controller.DoCutscene(cutscene, camera, level.LeftFace, c => ended.Add(c), true, 1f, 1f, 0f);
        Tw.Step();
        Assert.Equal((1, true, true), (controller.InputBlockCount, cutscene.playing, curve.Enabled));
        Assert.True(level.Rig.IsPlayingCutscene());

        var (other, otherCamera, _) = AddCutscene("Other");
        // The refusal must come before the second cutscene changes anything: the count stays at 1
        // instead of 2, it is not played, and its callback is not kept, which is why ended later
        // holds the first cutscene alone.
        controller.DoCutscene(other, otherCamera, level.RightFace, c => ended.Add(c), true, 1f, 1f, 0f);
        Assert.Equal((1, 0), (controller.InputBlockCount, other.totalPlays));
        Assert.Equal(["Trying to play cutscene when a cutscene ended callback is already registered"], Tw.Errors);

        // Clearing the flag stands for the cutscene reaching its end. The two steps give the
        // controller time to notice it and hand the camera back to the left face.
        cutscene.playing = false;
        Tw.Step(2);

        Assert.Equal([cutscene], ended);
        Assert.Equal(0, controller.InputBlockCount);
        Assert.Same(level.LeftFace, controller.CurrentFace);
        Assert.True(level.LeftFace.FocusHasFinished);
        Assert.False(curve.Enabled);
        Assert.Null(controller.CurrentCutscene);
        Assert.Same(level.LeftFace.GetCameraLimitsCamera(), level.Rig.CurrentTarget);
        Assert.False(level.Manager.IsHijacked());
    }

    /// <summary>
    /// The block, the current cutscene and the stored callback must be cleared even though the
    /// handler throws. A callback left behind would make the controller refuse the next cutscene as
    /// already registered.
    /// </summary>
    [Fact]
    public void An_ended_callback_that_throws_still_leaves_the_controller_free_for_the_next_cutscene()
    {
        var level = TestLevel.Open(Tw, PointerKind.Mouse);
        var controller = level.Controller;
        var (cutscene, camera, _) = AddCutscene("Intro");
        var (other, otherCamera, _) = AddCutscene("Other");
        controller.DoCutscene(cutscene, camera, level.LeftFace, _ => throw new InvalidOperationException("broken handler"), true, 1f, 1f, 0f);
        Tw.Step();
        cutscene.playing = false;
        Tw.Step(2);

        Assert.Equal((0, null, null), (controller.InputBlockCount, controller.CurrentCutscene, controller.OnCutsceneEndedAndEndFaceActive));
        Assert.Single(Tw.Errors, e => e.Contains("broken handler", StringComparison.Ordinal));
        controller.DoCutscene(other, otherCamera, level.RightFace, _ => { }, true, 1f, 1f, 0f);
        Assert.Equal((1, 1), (other.totalPlays, controller.InputBlockCount));
    }

    /// <summary>
    /// The block is given back when the end face is active again, so a cutscene that lacks a needed
    /// part would leave input blocked for good. The arguments must therefore be checked before the
    /// block is taken. The last case passes a face that exists but has no camera to return to.
    /// </summary>
    [Theory]
    [InlineData("no cutscene", "DoCutscene - null Cutscene")]
    [InlineData("no camera", "DoCutscene - null Cutscene Camera")]
    [InlineData("no end face", "DoCutscene - null End face")]
    [InlineData("an end face without a camera", "Failed to find camera in object Bare")]
    public void A_cutscene_that_could_never_hand_back_takes_no_block_and_does_not_play(string missing, string error)
    {
        var level = TestLevel.Open(Tw);
        var (cutscene, camera, _) = AddCutscene("Intro");
        var bare = Tw.Create<Face>("Bare");
        Tw.Step();

        // Just the part named by the case is replaced, and the others stay valid, so the error
        // belongs to that part.
        level.Controller.DoCutscene(missing == "no cutscene" ? null : cutscene, missing == "no camera" ? null : camera,
            missing switch { "no end face" => null, "an end face without a camera" => bare, _ => level.LeftFace }, _ => { }, true, 1f, 1f, 1f);
        Tw.Step();

        Assert.Equal(0, level.Controller.InputBlockCount);
        Assert.Null(level.Controller.CurrentCutscene);
        Assert.Null(level.Controller.OnCutsceneEndedAndEndFaceActive);
        Assert.Equal(0, cutscene.totalPlays);
        Assert.Contains(error, Tw.Errors);
    }

    /// <summary>
    /// Viewing an item swaps the camera control, the current face and the layer that puzzle touches
    /// look at, all at once and without a flight. Passing null undoes the three together.
    /// </summary>
    [Fact]
    public void Viewing_an_item_moves_to_its_viewer_with_its_sound_and_back_restores_the_face_the_main_camera_showed()
    {
        var level = TestLevel.Open(Tw);
        var controller = level.Controller;
        var loop = new AudioClip("KeyHum", 10f);
        var viewer = AddViewer();
        level.Key.Viewer = viewer;
        level.Key.ViewerAudioLoop = loop;
        Tw.Step();

        controller.ViewInventoryItem(level.Key);
        var viewerFace = viewer.Rig().GetComponent<Face>()!;
        Assert.True(controller.GetIsViewingInventoryItem());
        Assert.Same(viewer.CamController, controller.CurrentCamControl);
        Assert.Same(viewerFace, controller.CurrentFace);
        Assert.True(viewerFace.FocusHasFinished);
        Assert.False(level.Rig.Enabled);
        Assert.Equal(1 << LayerTable.Inventory, controller.GetActivePuzzleLayerMask());
        // The source is held in a local because it is checked again after the viewer is closed,
        // while its sound fades out.
        var sound = controller.InvViewerAudio!;
        Assert.Same(loop, sound.Clip);
        // The volume rises over about one second: near 0.5 after 0.5 s, and full after 1.1 s in
        // all. The way back gets 1.1 s too, after which the source must have stopped.
        Tw.StepSeconds(0.5f);
        Assert.InRange(sound.Volume, 0.4f, 0.6f);
        Tw.StepSeconds(0.6f);
        Assert.Equal(1f, sound.Volume);

        controller.ViewInventoryItem(null);
        Assert.False(controller.GetIsViewingInventoryItem());
        Assert.Same(level.Rig, controller.CurrentCamControl);
        Assert.Same(level.Overview, controller.CurrentFace);
        Assert.True(level.Overview.FocusHasFinished);
        Assert.True(level.Rig.Enabled);
        Assert.Equal(1 << LayerTable.MainObject, controller.GetActivePuzzleLayerMask());
        Tw.StepSeconds(1.1f);
        Assert.False(sound.IsPlaying);
        level.AssertQuiet();
    }

    [Fact]
    public void The_last_level_hands_over_to_the_game_complete_menu_without_a_fade()
    {
        var level = TestLevel.Open(Tw);
        var menu = Tw.Create<GameCompleteMenu>("GameComplete");
        menu.RateAppButton = Tw.Create("Rate", menu.SceneObject);
        // With no level-complete menu and a game-complete menu in its place, the controller treats
        // this as the last level.
        level.Controller.LevelComplete = null;
        level.Controller.GameComplete = menu;
        // A level opened directly plays in free play, so story mode is set by hand for the
        // game-complete menu to take over.
        CorvelStateManager.Instance!.GameMode = CorvelStateManager.eGameMode.GameModeStory;
        Tw.Step();

        level.Controller.MarkLevelComplete();
        Tw.Step();

        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.Equal(FadeManager.eState.FadedIn, FadeManager.Instance!.State);
        Assert.False(level.Controller.ContinuePressed);
    }

    /// <summary>
    /// Three steps with the key held give one press, because the key is compared with the button's
    /// last state. With the button disabled the key raises nothing and ControlButtonDown stays
    /// false. The HUD's calls skip both checks, so two presses in a row are heard as two, even in
    /// the disabled case.
    /// </summary>
    [Theory]
    [InlineData(true, "pressed, released")]
    [InlineData(false, "")]
    public void The_left_control_key_drives_the_control_button_on_changes_only_and_the_huds_button_on_every_call(bool enabled, string keyEvents)
    {
        var level = TestLevel.Open(Tw, PointerKind.Mouse);
        var controller = level.Controller;
        controller.SetControlButtonEnabled(enabled);
        var heard = new List<string>();
        controller.OnControlButtonPressed += (_, _) => heard.Add("pressed");
        controller.OnControlButtonReleased += (_, _) => heard.Add("released");

        Tw.InputFeed.KeyDown(KeyCode.LeftControl);
        Tw.Step(3);
        Assert.Equal(enabled, controller.ControlButtonDown);
        Tw.InputFeed.KeyUp(KeyCode.LeftControl);
        Tw.Step(3);
        Assert.Equal(keyEvents, string.Join(", ", heard));

        heard.Clear();
        level.Hud.ControlButtonPressed();
        level.Hud.ControlButtonPressed();
        level.Hud.ControlButtonReleased();
        Assert.Equal(["pressed", "pressed", "released"], heard);
    }

    /// <summary>
    /// The save closes with the file under its preset name, EnterName, and the menu is opened
    /// afresh to load it. The log line with the full path proves that this very file was read.
    /// </summary>
    [Fact]
    public void The_savegame_pages_write_and_list_developer_saves_and_go_with_the_level_while_shared_pages_stay()
    {
        var level = TestLevel.Open(Tw, PointerKind.Mouse);
        void Menu()
        {
            Tw.InputFeed.KeyDown(KeyCode.F1);
            Tw.Step();
            Tw.InputFeed.KeyUp(KeyCode.F1);
            Tw.Step();
        }
        void Click(string text)
        {
            // The step after a click lets the menu move to the next page before a button there is
            // looked for.
            Tw.ClickGui(text);
            Tw.Step();
        }

        Menu();
        Click("< Savegame >");
        Click("< Save >");
        Click("Save");
        var folder = Path.Combine(Tw.World.App.PersistentDataPath, "DevSaves", TestLevel.SceneName);
        Assert.True(File.Exists(Path.Combine(folder, "EnterName.save")));
        Menu();
        Click("< Savegame >");
        Click("< Load >");
        Click("EnterName.save");
        Assert.Contains(Tw.LogLines, l => l == "Loaded savegame: " + Path.Combine(folder, "EnterName.save"));

        var root = DebugMenuPage.RootPage!;
        Assert.NotNull(root.FindPage("Utils")!.FindWidget("Fake level complete"));
        // Leaving for another scene must remove the level's Savegame page and its widget on the
        // Utils page. The Utils page itself stays with its shared entries, so the removal has to
        // work on single widgets, not on whole pages.
        Tw.World.Scenes.Load("Elsewhere", b => b.Object("Nothing"));
        Assert.Null(root.FindPage("Savegame"));
        var utils = root.FindPage("Utils")!;
        Assert.Null(utils.FindWidget("Fake level complete"));
        Assert.NotNull(utils.FindWidget("Toggle alternating timestep"));
        Assert.NotNull(utils.FindPage("Language"));
        Assert.NotNull(root.FindPage("Inventory Items"));
        QuietPoint.Check(Tw);
    }

    /// <summary>A cutscene with a curve below it and a camera of its own, beside the level.</summary>
    private (Cutscene Cutscene, Camera Camera, Curve Curve) AddCutscene(string name)
    {
        // The curve sits below the cutscene so that playing and ending the cutscene can switch it
        // on and off. The camera starts disabled, so it does not compete with the rig's camera,
        // and its place differs from the rig's.
        var cutscene = Tw.Create<Cutscene>(name);
        var curve = Tw.Create<Curve>(name + " Path", cutscene.SceneObject);
        var camera = Tw.Create<Camera>(name + " Camera");
        camera.Enabled = false;
        camera.Transform.Position = new Vector3(0f, 3f, -8f);
        return (cutscene, camera, curve);
    }

    /// <summary>An item's examine view: a rig of its own with its own face, whose camera looks at the item.</summary>
    private InventoryViewer AddViewer() => ItemViewerSet.Add((n, p) => Tw.Create(n, p), "KeyViewer", new Vector3(0f, 50f, 0f));
}
