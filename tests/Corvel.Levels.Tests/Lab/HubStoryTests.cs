using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The hub played in the lab from boot, with the mouse: the table's move to the hub (raised as the table does, through
/// the root's forward), the null base, the two dials turned by the finger circling them, the return with the lab's
/// scenery torn down, the end movie, the game-complete menu and the front end. The journal also follows what the hub
/// does beyond the kit's usual lines: the mood, the fireflies, the screen fade, the eyepiece and its button, the main
/// camera's two hub layers, the lab's scenery, the doorway's door, the movie player, the unloading, the flash
/// overlay and the game-complete screens.
/// </summary>
public sealed class HubStoryTests : IDisposable
{
    private const string Green = "HUB_Dials_SwitchGreen_Interactive", Red = "HUB_Dials_SwitchRed_Interactive", NullBase = "HUB_NullKeyBasePlaced";

    private readonly LabRun run = new();

    public HubStoryTests() => run.Journal.Watch(report => WatchTheHub(run.Tw.World, report));

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    private LAB_Hub Hub => run.Root.Hub;

    private static void WatchTheHub(World world, EffectsJournal.Report report)
    {
        if (MusicManager.Instance.Live() is { CurrentAmbient: >= 0 } music)
            report(music, "ambience", "ambience " + music.Ambiences[music.CurrentAmbient].Name);
        if (world.Find("Fire Flies")?.GetComponent<ParticleSystem>() is { } flies) report(flies, "emits", flies.IsPlaying ? "fireflies" : "no fireflies");
        if (FadeManager.Instance.Live() is { } fader) report(fader, "fade", "fade " + fader.State);
        if (Goggles.Instance.Live() is { } goggles) report(goggles, "on", goggles.IsActive ? "eyepiece on" : "eyepiece off");
        if (HudManager.Instance.Live()?.GogglesButton.Live() is { } button) report(button, "shown", button.ActiveSelf ? "eyepiece button" : "no eyepiece button");
        if (world.Find("Main Camera")?.GetComponent<Camera>() is { } main)
        {
            foreach (var layer in new[] { "Hologram_0", "MainObject" })
                report(main, layer, layer + ((main.CullingMask & (1 << world.Layers.NameToLayer(layer))) != 0 ? " drawn" : " culled"));
        }
        var gone = LAB_Hub.LabScenery.Where(n => world.Find(n) is null).ToArray();
        report(world, "scenery", gone.Length == 0 ? "lab scenery stands" : "gone " + string.Join(", ", gone));
        if (world.Find("LABHUB_Doors")?.GetComponent<LabHubDoorManager>() is { } doors)
            report(doors, "door", "door " + doors.Doors.IndexOf(doors.CurrentDoor));
        if (world.Find("VideoManager")?.GetComponent<iOSVideoManager>() is { } video) report(video, "state", "movie " + video.State);
        report(world.Movies, "played", world.Movies.Played.Count == 0 ? null : "plays " + world.Movies.Played[^1].Path);
        report(world.Scenes, "unloaded", "unloaded " + world.Scenes.UnloadUnusedAssetsCount);
        if (world.Find("ScreenFlash")?.GetComponent<FullScreenAlphaThreshold>() is { } flash) report(flash, "on", flash.Enabled ? "flash on" : "flash off");
        if (world.FindObjectOfType<GameCompleteMenu>(includeInactive: true) is { } menu)
            report(menu, "screen", menu.SceneObject.ActiveSelf ? "game complete " + menu.ScreenState : null);
    }

    /// <summary>
    /// Where the table's last chain leaves the player, as it ends: its cutscene over on "HUBCinemtaticFace" with the hub
    /// hologram drawn in place of the lab, the cabinet's imposter and the bench's level of detail off and their layers
    /// culled; then it raises its output socket, which the root forwards to the hub.
    /// </summary>
    private int MoveToTheHub()
    {
        new Game.Services.ScriptNodes.FocusOnFaceInstantAction().In(run.Object("HUBCinemtaticFace"));
        var main = run.Object("Main Camera").GetComponent<Camera>();
        new Game.Services.ScriptNodes.SetCameraCullingMask().In(main, "Hologram_0", true);
        new Game.Services.ScriptNodes.SetCameraCullingMask().In(main, "MainObject", false);
        run.Find<GeometryImposter>("LAB_Cab_Imposter").Disable();
        new Game.Services.ScriptNodes.SetCameraCullingMask().In(main, "Hologram_1", false);
        run.Find<GeometryLod>("LAB_Bench_lod").Disable();
        new Game.Services.ScriptNodes.SetCameraCullingMask().In(main, "Lab_Bench", false);
        Tw.Step();
        var mark = Journal.Mark();
        LabRun.RaiseSocket(run.Root.Table, nameof(LAB_Table.MovedToHub));
        return mark;
    }

    private PuzzleItemRotateBetweenPointsWithSegments Dial(string name) => run.Find<PuzzleItemRotateBetweenPointsWithSegments>(name);

    /// <summary>The mouse circles the dial from where it stands to <paramref name="step"/>, holds it there and lets go; the dial settles.</summary>
    private void TurnTo(string name, int step)
    {
        var dial = Dial(name);
        var from = dial.GetAbsoluteRotation();
        var by = step * dial.SegmentSize - from;
        Tw.Arc(Tw.ScreenPointOf(dial.SceneObject), 40f, from, by, frames: Math.Max(5, (int)MathF.Abs(by / 5f)), pointer: PointerKind.Mouse, stillFrames: 10);
        Tw.StepSeconds(0.5f);
    }

    /// <summary>The eyepiece put on with its HUD button, as a player in the lab may wear it into the hub.</summary>
    private void PutTheEyepieceOn()
    {
        Tw.TapObject(Tw.World.FindByPath("/HUD UI Root (2D)/GogglesButton")!, run.HudCamera, pointer: PointerKind.Mouse);
        Tw.Until("the eyepiece is on", () => Goggles.Instance!.IsActive && !run.Controller.IsInputBlocked(), 3f);
    }

    /// <summary>Into the hub with the eyepiece on; returns the journal's mark from the table's raise on.</summary>
    private int EnterTheHub()
    {
        PutTheEyepieceOn();
        var mark = MoveToTheHub();
        Tw.Until("the camera is on the hub table", () => Hub.HasMovedToHub && !run.Controller.IsInputBlocked(), 5f);
        run.Kit.AssertQuiet();
        return mark;
    }

    // The move into the hub: the mood, the delay and the fireflies at once; the null base woken a second later; the
    // eyepiece taken off behind the black and the fade back in begun before the camera leaves for the hub table.
    private static readonly string[] IntoTheHub =
    [
        "ambience LabLevel2", "block 1", "fireflies", "block 0", "HUB_NullKeyBasePlaced Active", "block 1", "fade FadingOut", "fade FadedOut",
        "eyepiece off", "block 2", "fade FadingIn", "block 1", "fade FadedIn", "block 2", "focus HUBTableFace", "block 1", "block 0",
        "checkpoint LAB_MovedToHub", "save requested slot 0",
    ];

    private void TouchTheNull()
    {
        run.GoTo("HubNullFace");
        run.Click(NullBase);
        Tw.Until("the dials are out", () => run.Find<PuzzleItemBase>("LABHUB_Dials").IsActive() && !run.Controller.IsInputBlocked(), 5f);
        run.Kit.AssertQuiet();
    }

    // The null base touched on its face: half a second held, its cutscene back to the hub table, the face locked
    // behind it, the dial switches swapped for the turning ones (each pair in one step), the dials woken with both
    // switches, the crystals shown, and saved.
    private static readonly string[] TheNull =
    [
        "focus HubNullFace", "HUB_NullKeyBasePlaced solved", "block 1", "block 0", "block 1", "block 0", "focus HUBTableFace", "HubNullFace locked",
        "HUB_Dials_SwitchGreen hidden", "HUB_Dials_SwitchRed hidden", "HUB_Dials_SwitchGreen_Interactive shown", "HUB_Dials_SwitchRed_Interactive shown",
        "LABHUB_Dials Active", "HUB_Dials_SwitchGreen_Interactive Active", "HUB_Dials_SwitchRed_Interactive Active", "LABHUB_CrystalsGreen shown",
        "LABHUB_CrystalsRed shown", "checkpoint LAB_TouchedNull", "save requested slot 0",
    ];

    // The dials solved: half a second held, a fade through black swapping the doorways and taking the eyepiece off,
    // the return cutscene started under the fade back in (its flash on the way), the lab's scenery gone at the end of
    // that frame, a frame's wait, the unloading asked for and the movie requested in one call (the unloading done at
    // the end of the frame, under the movie's fade), the movie, and its end, heard as the screen clears, switching the
    // flash off and completing the level: the game-complete screen fades in.
    private static readonly string[] ReturnAndEnd =
    [
        "LABHUB_Dials solved", "block 1", "block 0", "block 1", "fade FadingOut", "fade FadedOut", "HUB_Doorway_Black hidden", "HUB_Doorway_White shown",
        "eyepiece off", "block 2", "fade FadingIn", "block 3", "block 2", "flash on", "fade FadedIn", "block 1", "block 0", "focus HUBEndDoorFace",
        "block 1", "gone LAB_Clutter, LAB_Room, InventoryViewers, LAB_Bench, LAB_Table", "block 0", "fade FadingOut", "movie FadingOut", "unloaded 4",
        "fade FadedOut", "movie Playing", "plays 4-3/End_Sequence.mp4", "fade FadingIn", "movie FadingIn", "flash off", "no hint",
        "game complete FadingInGameComplete", "fade FadedIn", "game complete GameComplete",
    ];

    private GameCompleteMenu? Menu => Tw.World.FindObjectOfType<GameCompleteMenu>();

    /// <summary>The dials turned to the door that lets the player out, until the game-complete screen has faded in.</summary>
    private void OpenTheDoor()
    {
        TurnTo(Green, 3);
        TurnTo(Red, 2);
        Tw.Until("the game-complete screen shows", () => Menu is { ScreenState: GameCompleteMenu.eScreenState.GameComplete }, 10f);
        Achieved();
    }

    /// <summary>The menu, as it opened, reported the lab's and the game's achievements.</summary>
    private void Achieved()
    {
        Assert.Contains("UnlockAchievement Lab True", Tw.LogLines);
        Assert.Contains("UnlockAchievement GameComplete True", Tw.LogLines);
    }

    /// <summary>Continue on the game-complete screen and on the thank-you screen: the front end, in its game-complete mode.</summary>
    private void LeaveTheGame() => Tw.Step("continue twice: the thanks, then the front end", () =>
    {
        Assert.Equal(0, run.Controller.InputBlockCount);
        run.Kit.ClickButton<GameCompleteMenu>(nameof(GameCompleteMenu.ContinuePressed));
        Tw.Until("the thank-you screen shows", () => Menu is { ScreenState: GameCompleteMenu.eScreenState.ThanksForPlaying }, 5f);
        run.Kit.ClickButton<GameCompleteMenu>(nameof(GameCompleteMenu.ContinuePressed));
        run.Kit.UntilMenu(MainMenu.eScreen.SelectGame);
        Assert.Equal(CorvelStateManager.eFrontEndMode.GameComplete, CorvelStateManager.Instance!.FeMode);
        Assert.Equal((0, -1), (run.Slots.GetActiveSlotMaxLevelCompleted(), run.Slots.GetActiveSlotCurrentLevel()));
        run.Kit.AssertNoErrors();
    });

    [Fact]
    public void From_the_move_into_the_hub_the_null_and_the_dials_lead_back_through_the_torn_down_lab_and_the_end_movie_to_the_game_complete_menu_and_the_front_end()
    {
        run.Enter();
        Tw.Step("the table's move brings the player into the hub and saves", () => Journal.Expect(EnterTheHub(), IntoTheHub));
        var mark = Journal.Mark();
        Tw.Step("the null base touched on its face swaps the dial switches for the turning ones and saves", () =>
        {
            TouchTheNull();
            Journal.Expect(mark, TheNull);
        });
        mark = Journal.Mark();
        Tw.Step("each step of each dial goes to the doorway at once, which fades to door green + 7 x red", () =>
        {
            TurnTo(Green, 3);
            TurnTo(Red, 1);
            PutTheEyepieceOn();
            Journal.Expect(mark, "door 1", "door 2", "door 3", "HUB_Dials_SwitchGreen_Interactive solved", "door 10", "eyepiece on");
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the red dial on its step solves the dials: the return, the teardown, the movie and the level's completion", () =>
        {
            TurnTo(Red, 2);
            Tw.Until("the game-complete screen shows", () => Menu is { ScreenState: GameCompleteMenu.eScreenState.GameComplete }, 10f);
            Journal.Expect(mark, ["door 17", "HUB_Dials_SwitchRed_Interactive solved", .. ReturnAndEnd]);
            Achieved();
            Assert.True(run.Controller.ControlManager!.IsHijacked());
            Assert.All(LAB_Hub.LabScenery, name => Assert.Null(Tw.World.Find(name)));
        });
        Tw.Step("a tap on the level behind the menu reaches nothing", () =>
        {
            mark = Journal.Mark();
            Tw.Tap(Tw.ScreenPointOf(run.Object(Green)), pointer: PointerKind.Mouse);
            Tw.Step(5);
            Assert.Empty(Journal.Since(mark));
        });
        string[] checkpoints = ["LAB_MovedToHub", "LAB_TouchedNull"];
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
        LeaveTheGame();
    }

    [Theory]
    [InlineData("LAB_MovedToHub")]
    [InlineData("LAB_TouchedNull")]
    public void A_reload_at_a_hub_checkpoint_rebuilds_the_hub_view_without_raising_anything_again_and_finishes_the_game(string checkpoint)
    {
        run.Enter();
        EnterTheHub();
        if (checkpoint == "LAB_TouchedNull") TouchTheNull();
        run.Reload();
        var mark = Journal.Mark();
        Tw.Step("the load puts the player back on the hub table with the fireflies and the hologram drawn in place of the lab", () =>
        {
            Assert.True(Hub.HasMovedToHub);
            Assert.Equal("HUBTableFace", run.Controller.CurrentFace!.Name);
            Assert.True(run.Find<ParticleSystem>("Fire Flies").IsPlaying);
            var main = run.Object("Main Camera").GetComponent<Camera>()!;
            Assert.Equal((true, false), (Drawn(main, "Hologram_0"), Drawn(main, "MainObject")));
            // The whole mask as saved: the bench's level of detail, switched off as it loads, does not draw the bench again.
            Assert.False(Drawn(main, "Lab_Bench"));
            var saved = SaveManager.DeserialiseFromFile(Path.Combine(SaveManager.GetCloudOrLocalSaveBaseDirectory(), SaveManager.GetSlotFileName(0)))!.Components
                .OfType<CameraCullingFlagsSaver.CameraCullingFlagsSaveData>().Single(r => r.Key == "Main CameraCameraCullingFlagsSaver");
            Assert.Equal(saved.Mask, main.CullingMask);
            var touched = checkpoint == "LAB_TouchedNull";
            Assert.Equal(touched, run.Find<PuzzleItemBase>(NullBase).IsSolved());
            Assert.Equal(touched, run.Find<VisibilitySaver>(Green).Visible);
            Assert.Equal(touched ? PuzzleItemBase.PuzzleStates.Active : PuzzleItemBase.PuzzleStates.Inactive, Dial(Red).PuzzleState);
            Tw.StepSeconds(1f);
            Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("block 1", StringComparison.Ordinal));
            run.Kit.AssertQuiet();
        });
        if (checkpoint == "LAB_MovedToHub") TouchTheNull();
        Tw.Step("the dials open the door and the game ends", OpenTheDoor);
        string[] checkpoints = ["LAB_MovedToHub", "LAB_TouchedNull"];
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
        LeaveTheGame();
    }

    private static bool Drawn(Camera camera, string layer) => (camera.CullingMask & (1 << camera.World.Layers.NameToLayer(layer))) != 0;

    [Fact]
    public void A_save_before_the_camera_reached_the_hub_table_reloads_in_the_lab_without_the_hub_view()
    {
        run.Enter();
        MoveToTheHub();
        Tw.Step("saved while the hub's first second runs", () =>
        {
            Tw.StepSeconds(0.5f);
            new Game.Services.ScriptNodes.SaveProgressAction().In();
            Tw.Step();
        });
        run.Reload();
        Assert.False(Hub.HasMovedToHub);
        Assert.Equal("RoomFace", run.Controller.CurrentFace!.Name);
        Assert.False(run.Find<ParticleSystem>("Fire Flies").IsPlaying);
        Assert.Empty(run.Kit.SlotCheckpoints());
        run.Kit.AssertQuiet();
    }

    [Fact]
    public void A_movie_that_ends_before_the_end_movie_was_asked_for_leaves_the_hub_alone()
    {
        run.Enter();
        EnterTheHub();
        var mark = Journal.Mark();
        run.Find<iOSVideoManager>("VideoManager").PlayMovie("4-3/ArmTwitch.mp4", true, MovieScaling.AspectFit);
        Tw.Until("the movie is over and the touches are back", () => run.Find<iOSVideoManager>("VideoManager").State == iOSVideoManager.eVideoState.FadingIn
            && !run.Controller.ControlManager!.IsHijacked(), 5f);
        Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("game complete", StringComparison.Ordinal) || e == "flash off");
        Assert.Null(Menu);
        run.Kit.AssertQuiet();
    }

    /// <summary>
    /// Pause, quit and continue with the slot file damaged in between: the green dial's saved angle made no number and
    /// its saved step one it does not have.
    /// </summary>
    private void ReloadWithTheGreenDialDamaged() => Tw.Step("quit, the green dial's saved angle damaged, continue", () =>
    {
        run.Kit.SlotCheckpoints();
        run.Kit.ClickButton<HudManager>(nameof(HudManager.PauseButtonClicked));
        var pause = Tw.World.FindObjectOfType<PauseMenu>()!;
        Tw.Until("the pause menu takes input", () => pause.CurrentScreen == PauseMenu.eScreen.PauseMenu && pause.TransState == PauseMenu.eTransitionState.None, 5f);
        run.Kit.ClickButton<PauseMenu>(nameof(PauseMenu.QuitPressed));
        Tw.Until("the quit confirmation takes input", () => pause.CurrentScreen == PauseMenu.eScreen.QuitGame && pause.TransState == PauseMenu.eTransitionState.None, 5f);
        run.Kit.ClickButton<PauseMenu>(nameof(PauseMenu.QuitYesPressed));
        run.Kit.UntilMenu(MainMenu.eScreen.SelectGame);
        var path = SaveManager.GetLocalFilePathForSlot(0);
        SaveManager.DeserialisePlayerSlotFromFile(path, out var profile);
        var level = SaveManager.DeserialiseFromFile(path)!;
        var dial = level.Components.OfType<PuzzleItemRotateBase.PuzzleItemRotateSaveData>().Single(r => r.Key!.StartsWith(Green, StringComparison.Ordinal));
        dial.Rotation = float.NaN;
        dial.SaveableFields.Single(f => f.Name == nameof(PuzzleItemRotateBetweenPointsWithSegments.CurrentSegment)).Data = 99;
        SaveManager.SerialiseToFile(path, profile, level);
        run.Kit.ClickButton<MainMenu>(nameof(MainMenu.ContinueGamePressed));
        run.Kit.UntilLevel(LabRun.SceneName);
        run.Kit.UntilOpeningOver();
    });

    [Theory]
    [InlineData("the red dial turned to a step past the doors", "warning: Hub door manager LABHUB_Doors has no door 24 (it has 21); the doorway stays as it is")]
    [InlineData("a move of the finger to no number while it turns the green dial", "warning: Ignoring touch moves to a point that is not a finite number: (NaN, NaN)")]
    [InlineData("the movie player gone from \"VideoManager\"", "warning: LAB_Hub: no movie player on \"VideoManager\"; the end movie is skipped and the level completes")]
    [InlineData("the green dial's saved angle damaged", "error: NaN data.Rotation when Loading RotateItemBase")]
    [InlineData("the doorway \"LABHUB_Doors\" gone, whose calls the hub skips without a word", null)]
    public void Bad_data_in_the_hub_gives_one_clear_line_and_the_game_still_ends(string fault, string? line)
    {
        run.Enter();
        EnterTheHub();
        TouchTheNull();
        var mark = Journal.Mark();
        Tw.Step(fault, () =>
        {
            if (fault.StartsWith("the red dial", StringComparison.Ordinal))
            {
                TurnTo(Green, 3);
                TurnTo(Red, 3);
                Assert.Equal(3, Dial(Red).CurrentSegment);
            }
            else if (fault.StartsWith("a move", StringComparison.Ordinal))
            {
                var centre = Tw.ScreenPointOf(run.Object(Green));
                Tw.PointerDown(centre + new Vector2(40f, 0f), PointerKind.Mouse);
                Tw.Step(2);
                Tw.PointerMove(new Vector2(float.NaN, float.NaN), PointerKind.Mouse);
                Tw.Step(2);
                Tw.PointerUp(centre + new Vector2(40f, 0f), PointerKind.Mouse);
                Tw.StepSeconds(0.5f);
            }
            else if (fault.StartsWith("the movie player", StringComparison.Ordinal))
            {
                Tw.World.Destroy(run.Find<iOSVideoManager>("VideoManager"));
                Tw.Step();
            }
            else if (fault.StartsWith("the doorway", StringComparison.Ordinal))
            {
                Tw.World.Destroy(run.Object("LABHUB_Doors"));
                Tw.Step();
            }
            else
            {
                ReloadWithTheGreenDialDamaged();
                Assert.Equal(0, Dial(Green).GetAbsoluteRotation(), 3);
            }
            Assert.Equal(0, run.Controller.InputBlockCount);
        });
        Tw.Step("the dials open the door and the game ends", OpenTheDoor);
        if (line is not null) Assert.Equal(17, run.Find<LabHubDoorManager>("LABHUB_Doors").GetCurrentDoorIndex());
        Assert.Equal(line is null ? [] : [line], Journal.Since(mark).Where(e => e.StartsWith("warning", StringComparison.Ordinal) || e.StartsWith("error", StringComparison.Ordinal)));
        Tw.World.Log.Clear();
        LeaveTheGame();
    }

    [Fact]
    public void In_free_play_the_hub_records_its_checkpoints_saves_nothing_and_its_end_returns_to_the_level_selection()
    {
        var slotFile = Playthrough.SeedStorySlot(0, "Ada", 0);
        run.Kit.Boot();
        run.Kit.SelectSlot(0);
        Tw.Step("the lab chosen for free play", () =>
        {
            CorvelStateManager.Instance!.LoadLevel(0);
            run.Kit.UntilLevel(LabRun.SceneName);
            run.Kit.UntilOpeningOver();
        });
        var written = File.ReadAllBytes(slotFile);
        var mark = Journal.Mark();
        EnterTheHub();
        TouchTheNull();
        Tw.Step("the dials open the door: no game-complete screen, the front end at once", () =>
        {
            TurnTo(Green, 3);
            TurnTo(Red, 2);
            Tw.Until("the front end's level selection", () => run.Kit.MenuAt(MainMenu.eScreen.SelectLevel), 20f);
        });
        Assert.Contains("checkpoint LAB_MovedToHub", Journal.Since(mark));
        Assert.Contains("checkpoint LAB_TouchedNull", Journal.Since(mark));
        Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("save requested", StringComparison.Ordinal) || e.StartsWith("game complete", StringComparison.Ordinal));
        Assert.Equal(CorvelStateManager.eFrontEndMode.ExitedFreePlay, CorvelStateManager.Instance!.FeMode);
        Assert.Equal(written, File.ReadAllBytes(slotFile));
        run.Kit.AssertNoErrors();
    }
}
