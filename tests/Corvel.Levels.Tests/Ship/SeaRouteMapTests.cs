/*
 * Plays the map section inside the chest, mostly through the player's own actions, and compares
 * what each one causes with expected journal lines, flags, input holds, audio and saved values.
 * The long test brings a new game to the map and then runs as one continuous playthrough, so each
 * step starts from the state the step before it left. The other two start a new game and go
 * straight to the situation they check: the reveal of the tide obstacles, and a reload with the
 * portal face flag set. The lookup properties all read the shared run, so a test must assign it
 * before it asks for the maze, the ship or the audio.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;
using static Corvel.Levels.Tests.Ship.MiniShipFirstSectionTests;
using static Corvel.Levels.Tests.Ship.ShipChest;

namespace Corvel.Levels.Tests.Ship;

/// <summary>The sea-route map inside the chest, played by hand after the chest's lock on a new game.</summary>
public sealed class SeaRouteMapTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// The owner name under which the map's flags are filed in the save. It is compared exactly, so
    /// a renamed owner would leave the filter in the reload test with no entries and fail its
    /// comparison.
    /// </summary>
    private const string Owner = "logic_Ship_ChestWaterPuzzle_Ship_ChestWaterPuzzle_7";
    /// <summary>
    /// One button both ways: each click turns the eyepiece on if it was off, and off if it was on.
    /// Steps that click it therefore depend on how many clicks came before.
    /// </summary>
    private const string Eyepiece = "/HUD UI Root (2D)/GogglesButton";

    /// <summary>
    /// Null until a test assigns it, either through Start or directly. The tide chain test cannot
    /// use Start, because it alters the scene first and does not want the chest played.
    /// </summary>
    private ShipRun run = null!;
    private ShipPlay play = null!;

    /// <summary>
    /// Looked up again at each read, so it also serves after the game is continued from the slot
    /// file. A local such as map in the long test holds one object and is fetched anew there.
    /// </summary>
    private PuzzleItemButtonMaze TheMaze => run.Find<PuzzleItemButtonMaze>(Maze);

    private PortalShip TheShip => run.Find<PortalShip>(Portal + "Ship_GOG_Rig/Ship_GOG");

    /// <summary>
    /// True only when the ship asks for its audio and the source is really playing. The source is
    /// not touched while PlayAudio is false, so a ship without one yet does not throw in that case.
    /// </summary>
    private bool PortalAudio => TheShip.PlayAudio && TheShip.AmbienceSource!.IsPlaying;

    private void Start()
    {
        run = ShipRun.Start(Tw, newGame: true);
        play = new ShipPlay(run);
        PlayToTheMap(run, play);
        run.AssertQuiet();
    }

    /// <summary>Runs a chain that holds the input for an obstacle reveal, and gives the blocks held while the obstacle tiles turn over.</summary>
    private int HeldWhileRevealing(Action act)
    {
        // A set, so the same count seen on many polls is kept once. The closing Assert.Single then
        // fails both when the count changed during the reveal and when no tile was ever seen
        // revealing.
        var held = new HashSet<int>();
        act();
        // Both obstacle lists are watched, so one helper serves the tide chain and the weather
        // chain.
        var obstacles = TheMaze.TideMazeButtonsToFlipOver.Concat(TheMaze.WeatherMazeButtonsToFlipOver).ToArray();
        Tw.Until("the obstacles are revealed and the input given back", () =>
        {
            if (obstacles.Any(t => t!.RevealingButton)) held.Add(run.Controller.InputBlockCount);
            // A count of zero is not enough by itself, as it can be zero before the chain takes
            // its first hold. The route before hid the tiles, so waiting for the first one to be
            // Active shows that the maze has come back.
            return run.Controller.InputBlockCount == 0 && TheMaze.MazeButtons[0]!.PuzzleState == PuzzleItemBase.PuzzleStates.Active;
        }, 10f);
        return Assert.Single(held);
    }

    /// <summary>Every tile of the map in the scene's order, in the given state.</summary>
    private static IEnumerable<string> Board(string state) =>
        from column in "ABCDEFGH" from row in Enumerable.Range(1, 6) select $"Ship_Map_2Side_{column}0{row} {state}";

    /// <summary>
    /// The steps cannot be reordered: solving one route sets up what the next one needs. Where a
    /// step runs a chain, its action waits for that chain to settle before the journal is compared,
    /// or late lines would fall into the next step.
    /// </summary>
    [Fact]
    public void The_routes_follow_the_two_flags_each_obstacle_chain_holds_the_input_once_and_the_figurehead_closes_the_chest_before_the_mood_changes()
    {
        Start();
        var map = run.Root.ChestWaterPuzzle;

        Expect(run, play, "the first riddle face looked at: its flag, its hint off, the maze's on, a save",
            () => play.Look(W + "ChestMap_RiddleAFace"),
            "hint Ship_Chest_Cover_Combo", "hint Ship_Chest_ShipMaze", "save requested slot 0", "focus ChestMap_RiddleAFace");
        // The bottom face is looked at first so that the second look is a real change of focus.
        // Only the two focus lines are expected, which shows that the hint, the flag and the save
        // belong to the first look alone.
        Expect(run, play, "looked at again, it changes nothing", () =>
        {
            play.Look(W + "ChestOpenBottomFace");
            play.Look(W + "ChestMap_RiddleAFace");
        },
            "focus ChestOpenBottomFace", "focus ChestMap_RiddleAFace");
        // Steer skips the route's first tile, where the token already stands, so the 13 names of
        // route A make 12 taps. It returns once the maze is solved while the chain may still run,
        // hence the wait. Board stands for 48 lines, going down each column in turn: A01 to A06,
        // then B01 and on to H06.
        Expect(run, play, "route A steered with both flags false: the riddle turns, the riddle faces swap, the spinners and cover wake, the flag, a checkpoint",
            () =>
            {
                Steer(run, play, RouteA);
                play.WaitSettled();
            }, [
            "focus ChestMap_WaterFace", .. Board("Hidden"), "Ship_Chest_ShipMaze_Enter Hidden", "Ship_Chest_ShipMaze solved",
            "block 1", "focus ChestOpenBottomFace", "block 0", "block 1", "Ship_Chest_Riddle plays SHIP_CHEST_RIDDLE_ROTATEA",
            "Ship_Chest_Riddle still", "block 0", "ChestMap_RiddleAFace locked", "ChestMap_RiddleBFace unlocked",
            "hint ChestMap_RiddleBFace", "ChestRiddle_KeyTop Active", "ChestRiddle_LeftStone Active",
            "ChestRiddle_KeyBottom Active", "ChestRiddle_RightStone Active", "ChestRiddleSpinnerPuzzle Active",
            "Ship_Chest_Riddle_HoleCover Active", "checkpoint SHIP_CHEST_MAP_ROUTEA_SOLVED", "save requested slot 0"]);
        // The two flags pick what a solved route leads to: both false for route A, the second path
        // alone for route B, and both true for route C.
        Assert.True(map.ShipMazeDoSecondPath && !map.ShipMazeDoThirdPath);

        Expect(run, play, "the second riddle face looked at: its flag, its hint off, the spinners' on, a save",
            () => play.Look(W + "ChestMap_RiddleBFace"),
            "hint Ship_Chest_Cover_Combo", "hint ChestRiddleSpinnerPuzzle", "save requested slot 0", "focus ChestMap_RiddleBFace");
        Expect(run, play, "the key cover touched: its message", () =>
        {
            play.Tap(RiddleB + "Ship_Chest_Riddle_HoleCover");
            Assert.Equal("SHIP_CHEST_MAP_PUZZLE_RIDDLE_KEY_COVER_TOUCH", run.Find<MessageBox>("/HUD UI Root (2D)/MessageBox").Text);
            play.DismissMessage();
        },
            "Ship_Chest_Riddle_HoleCover solved", "AnimRoot plays MessageBoxAppear", "AnimRoot plays MessageBoxDisappear");
        // The list opens with the end of the message box's closing animation, which began in the
        // step before. KeyTop is turned first and reports before the spinner puzzle, but KeyBottom
        // completes the pair, and its own solved line comes last, after the whole chain up to the
        // save request.
        Expect(run, play, "the riddle rings solved: the cover slides aside and hides, the socket wakes, a checkpoint",
            () => SolveTheRiddle(play),
            "AnimRoot still", "ChestRiddle_KeyTop solved", "ChestRiddleSpinnerPuzzle solved", "block 1",
            "Ship_Chest_Riddle_HoleCover plays SHIP_Chest_Riddle_KeyCover_Slide", "ChestRiddle_KeyTop Hidden",
            "ChestRiddle_LeftStone Hidden", "ChestRiddle_KeyBottom Hidden", "ChestRiddle_RightStone Hidden",
            "Ship_Chest_Riddle_HoleCover still", "block 0", "Ship_TideHandle_Receiver Active", "hint Ship_TideHandle_Receiver",
            "Ship_Chest_Riddle_HoleCover Hidden", "checkpoint SHIP_CHEST_MAP_RIDDLE_B_KEYSPINNERS_SOLVED", "save requested slot 0",
            "ChestRiddle_KeyBottom solved");
        Expect(run, play, "the tide handle dropped on the socket: placed, woken, the hint off, the camera close to it, a save",
            () => play.DragFromStrip("Ship_TideHandle_Pickup", RiddleB + "Ship_TideHandle_Receiver"),
            "Ship_TideHandle_Placed shown", "Ship_TideHandle_Placed Active", "hint ChestRiddleSpinnerPuzzle", "block 1",
            "focus ChestMap_RiddleBKeyFace", "block 0", "save requested slot 0");
        // Marked by hand because HeldWhileRevealing has to poll while the chain runs. The mark
        // must come before the tap, or the handle's own solved and hidden lines would be missed.
        var mark = run.Journal.Mark();
        var tideHeld = HeldWhileRevealing(() => play.Tap(W + "ChestMap_RiddleBKeyFace/Ship_TideHandle_Placed"));
        // The helper returns as soon as the input is free, but the save request is journalled
        // after that last release, so the steps let it arrive before the comparison.
        Tw.Step(2);
        run.Journal.Expect(mark, [
            "Ship_TideHandle_Placed solved", "Ship_TideHandle_Placed hidden", "block 1", "focus ChestMap_WaterFace", "block 0", "block 1",
            .. Board("Active"), "Ship_Chest_ShipMaze_Enter Active", "Ship_Chest_ShipMaze unsolved",
            "hint Ship_Chest_ShipMaze", "block 0", "save requested slot 0"]);
        Assert.Equal(1, tideHeld);
        run.AssertQuiet();
        // Each route starts where the last one ended: route A ends on H06, where route B begins,
        // and route B ends on B02, where route C begins.
        Assert.Equal(("ShipMaze_SolutionB", "Ship_Map_2Side_H06"), (TheMaze.Solution!.Name, TheMaze.StartButton!.Name));

        // Reloading between two routes shows that the maze's solution and start tile are restored
        // along with the flags, and route B is then steered on the restored game.
        play.ContinueFromTheSlotFile();
        map = run.Root.ChestWaterPuzzle;
        Assert.Equal(("ShipMaze_SolutionB", "Ship_Map_2Side_H06"), (TheMaze.Solution!.Name, TheMaze.StartButton!.Name));
        Assert.True(map.ShipMazeDoSecondPath && !map.ShipMazeDoThirdPath && map.LookedAtDiary01 && map.LookedAtDiary02);

        Expect(run, play, "route B steered: the riddle turns again, the portal's face opens, the portal ship wakes, the flag, a checkpoint",
            () =>
            {
                Steer(run, play, RouteB);
                play.WaitSettled();
            }, [
            "focus ChestMap_WaterFace", .. Board("Hidden"), "Ship_Chest_ShipMaze_Enter Hidden", "Ship_Chest_ShipMaze solved",
            "block 1", "focus ChestOpenBottomFace", "block 0", "block 1", "Ship_Chest_Riddle plays SHIP_CHEST_RIDDLE_ROTATEB",
            "Ship_Chest_Riddle still", "block 0", "ChestMap_RiddleBFace locked", "ChestMap_RiddleCPortalFace unlocked",
            "hint ChestMap_RiddleCPortalFace", "Ship_GOG_Wheel Active", "Ship_GOG Active",
            "checkpoint SHIP_CHEST_MAP_ROUTEB_SOLVED", "save requested slot 0"]);
        Assert.True(map.ShipMazeDoSecondPath && map.ShipMazeDoThirdPath);

        // Portal ends in a slash so that object names can be added to it; cutting the last
        // character gives the path of the face itself. Being at the face is only half of what the
        // audio needs, so it stays silent here.
        Tw.Step("the portal's face with the eyepiece off is silent", () => play.Look(Portal[..^1]));
        Assert.False(PortalAudio);
        Expect(run, play, "the eyepiece on at the portal: the first opening swaps the hints and sounds the riddle, and the portal is heard",
            () => play.ClickHud(Eyepiece),
            "hint Ship_GOG");
        Assert.True(PortalAudio && map.PortalFaceActive && map.PortalFirstTimeAudioTriggered);
        // The audio needs both the portal's face and the eyepiece. This step changes the face
        // while the eyepiece stays on, and the next changes the eyepiece while the face stays, so
        // each condition is tested alone.
        Tw.Step("leaving the face stops it, coming back starts it", () =>
        {
            play.Look(W + "ChestOpenBottomFace");
            Assert.False(PortalAudio);
            play.Look(Portal[..^1]);
            Assert.True(PortalAudio);
        });
        Tw.Step("the eyepiece off stops it, on again starts it", () =>
        {
            play.ClickHud(Eyepiece);
            Assert.False(PortalAudio);
            play.ClickHud(Eyepiece);
            Assert.True(PortalAudio);
        });

        mark = run.Journal.Mark();
        // The journal shows the count rising to 2 and falling back to 1 before the tiles become
        // active. The result must still be 1, since counts are sampled only while a tile is
        // turning over.
        var weatherHeld = HeldWhileRevealing(() => play.SteerThePortalShip(Portal + "Ship_GOG_Wheel", TheShip));
        Tw.Step(2);
        run.Journal.Expect(mark, [
            "Ship_GOG solved", "block 1", "block 0", "block 1", "ship_GOGDummy_fog plays SHIP_GOGDummy_fog_FogRaise",
            "ship_GOGDummy_fog still", "block 0", "block 1", "focus ChestMap_WaterFace", "block 2", "block 1", .. Board("Active"),
            "Ship_Chest_ShipMaze_Enter Active", "Ship_Chest_ShipMaze unsolved", "hint Ship_Chest_ShipMaze", "block 0",
            "save requested slot 0"]);
        Assert.Equal(1, weatherHeld);
        // The eyepiece was on when the wheel was steered, so this checks that the chain took it
        // off as well as silencing the portal.
        Assert.False(Goggles.Instance!.Active || PortalAudio);
        Assert.Equal(("ShipMaze_SolutionC", "Ship_Map_2Side_B02"), (TheMaze.Solution!.Name, TheMaze.StartButton!.Name));
        run.AssertQuiet();

        // Unlike the lists for routes A and B, this one has no focus line for the water face at
        // its start: the weather chain left the camera there, so the look made by Steer changes
        // nothing.
        Expect(run, play, "route C steered: the lift rises, the figurehead wakes behind its face, the water face locked, a checkpoint",
            () =>
            {
                Steer(run, play, RouteC);
                play.WaitSettled();
            }, [
            .. Board("Hidden"), "Ship_Chest_ShipMaze_Enter Hidden", "Ship_Chest_ShipMaze solved", "block 1",
            "focus ChestOpenBottomFace", "block 0", "block 1", "Ship_Chest_Map_Lift plays SHIP_Chest_Map_Lift_Raise",
            "Ship_Chest_Map_Lift still", "block 0", "Ship_Figurehead_Hidden Active", "ChestMap_FigureheadPickupFace unlocked",
            "ChestMap_WaterFace locked", "hint Ship_GOG", "checkpoint SHIP_CHEST_MAP_ROUTEC_SOLVED", "save requested slot 0"]);

        MusicManager.CreateSceneObject(Tw.World.Scenes.LoadTemplate("Templates/MusicManager")!);
        var music = MusicManager.Instance!;
        // A list rather than a single value, so that End being raised twice would show as two
        // entries.
        var heardAtEnd = new List<string>();
        // The ambience is read at the moment End is raised. It must not be ShipLevel3 then, yet
        // must be afterwards, which proves that End comes before the change of mood. A negative
        // index means that no ambience is current, so entry 0 is named with a mark instead of
        // indexing below zero.
        map.End += (_, _) => heardAtEnd.Add(music.Ambiences[music.CurrentAmbient < 0 ? 0 : music.CurrentAmbient].Name + (music.CurrentAmbient < 0 ? " (none)" : ""));
        Expect(run, play, "the figurehead picked up and its message closed: the handles swap, its sound, the closing cutscene, the map and lock hidden, End, and the miniature ship's second part begun",
            () =>
            {
                play.Look(W + "ChestMap_FigureheadPickupFace");
                play.PickUp(Figurehead);
                play.WaitSettled();
            },
            "focus ChestMap_FigureheadPickupFace", "Ship_Figurehead_Hidden Hidden", "Ship_Figurehead_Hidden solved",
            "Ship_Figurehead_Hidden hidden", "Ship_Chest_HandleA1 shown", "Ship_Chest_HandleA2 hidden", "block 1", "block 0",
            "focus ChestFace", "Ship_Chest_MLock hidden", "Ship_Chest_Map hidden", "block 1", "block 0", "ChestOpenBottomFace locked",
            "Ship_Figurehead_Receiver Active", "hint Ship_Figurehead_Receiver", "checkpoint SHIP_CHEST_FIGUREHEAD_COLLECTED", "save requested slot 0");
        Assert.Single(heardAtEnd);
        Assert.DoesNotContain("ShipLevel3", heardAtEnd[0]);
        Assert.Equal("ShipLevel3", music.Ambiences[music.CurrentAmbient].Name);
        Assert.Equal(2, run.Find<RandomClipPlayer>("/RandomAudio").CurrentClipLevel);
        Assert.True(run.Find<GeometryLod>(W + "SHIP_chest_lod").Enabled);
        // The weather chain's cut to the water face took the focus off the portal's face.
        Assert.Equal([true, true, true, false, true, true],
            new[] { "LookedAtDiary01", "ShipMazeDoSecondPath", "ShipMazeDoThirdPath", "PortalFaceActive", "PortalFirstTimeAudioTriggered", "LookedAtDiary02" }
                .Select(n => run.SavedBool(Owner, n)));
        run.AssertQuiet();
    }

    /// <summary>
    /// Three forms of the tide list: as the scene has it, empty, and two null entries. All three
    /// must end on the same solution and start tile, so only the hold and the warning may differ.
    /// </summary>
    [Theory]
    [InlineData("tiles")]
    [InlineData("no tiles")]
    [InlineData("missing tiles")]
    public void The_tide_chain_holds_the_input_only_when_the_maze_has_tiles_to_reveal_and_otherwise_says_why_and_goes_on(string list)
    {
        var noTiles = list == "no tiles";
        if (list != "tiles")
        {
            // The scene has to be altered before the run starts, because the run loads it. The two
            // nulls are what the expected warning counts as 2 of the 2 entries.
            Tw.ExtendDocumentScene(ShipRun.SceneName, b =>
                TestWorld.ObjectAt(b, Maze).GetComponent<PuzzleItemButtonMaze>()!.TideMazeButtonsToFlipOver = noTiles ? [] : [null, null]);
        }
        run = ShipRun.Start(Tw, newGame: true);
        play = new ShipPlay(run);
        play.WaitSettled();
        // The section hears its objects from the level's first frame; the turned handle is the one report made here.
        var held = new List<int>();
        var water = run.Find<Face>(W + "ChestMap_WaterFace");
        new StoryDriver(Tw).Solve(W + "ChestMap_RiddleBKeyFace/Ship_TideHandle_Placed");
        Tw.Until("the chain has settled on the water face", () =>
        {
            // Holds for the camera's move are left out by sampling only once the water face has
            // finished taking the focus. The sample is taken before the exit test, so the final
            // poll can add its zero; with no sample at all, held.Max() would throw.
            if (run.Controller.CurrentFace == water && water.FocusHasFinished) held.Add(run.Controller.InputBlockCount);
            return run.Controller.CurrentFace?.Name == "ChestMap_WaterFace" && run.Controller.InputBlockCount == 0
                && TheMaze.MazeButtons[0]!.PuzzleState == PuzzleItemBase.PuzzleStates.Active;
        }, 5f);
        Tw.Step(10);
        Assert.Equal(("ShipMaze_SolutionB", "Ship_Map_2Side_H06"), (TheMaze.Solution!.Name, TheMaze.StartButton!.Name));
        var warned = list switch
        {
            "no tiles" => "Ship_ChestWaterPuzzle - no tide obstacles to reveal on Ship_Chest_ShipMaze; the input is not held for them",
            "missing tiles" => "PuzzleItemButtonMaze on Ship_Chest_ShipMaze: 2 of the 2 entries of TideMazeButtonsToFlipOver name no tile; the reveal passes over them",
            _ => null,
        };
        // Other warnings are left aside by keeping those that name the maze. The comparison is of
        // whole lists, so a repeated warning fails as well, and the case with its tiles expects
        // none.
        Assert.Equal(warned is null ? [] : [warned], Tw.Warnings.Where(w => w.Contains("Ship_Chest_ShipMaze", StringComparison.Ordinal)));
        // Once the camera is there, only the hold for the reveal keeps the input; a list of missing tiles is gone through at once.
        Assert.Equal(list == "tiles" ? 1 : 0, held.Max());
        run.AssertQuiet();
    }

    [Fact]
    public void A_reload_keeps_the_portal_face_flag_so_the_eyepiece_alone_starts_the_portal_audio_and_the_map_saves_its_flags_in_the_host_s_order()
    {
        run = ShipRun.Start(Tw, newGame: true);
        play = new ShipPlay(run);
        play.WaitSettled();
        // The look sets the portal face flag, and the save is asked for while that face still has
        // the focus. The slot file is read only after the save has completed, or it could still
        // hold the earlier state.
        Tw.Step("the portal's face looked at, and a save", () =>
        {
            play.Look(Portal[..^1]);
            run.Saves.RequestSave(0);
            Tw.Step();
            run.Saves.Saver.WaitForSaveComplete();
        });
        // Filtering keeps the order of the file, so comparing the six pairs as an array checks the
        // order in which the flags are saved as well as their values.
        var saved = run.SlotFile().Components.OfType<GraphStateSaver.GraphStateSaveData>().Single().BoolValues
            .Where(v => v.Owner == Owner).Select(v => (v.Name, v.Value)).ToArray();
        Assert.Equal([("LookedAtDiary01", false), ("ShipMazeDoSecondPath", false), ("ShipMazeDoThirdPath", false), ("PortalFaceActive", true),
            ("PortalFirstTimeAudioTriggered", false), ("LookedAtDiary02", false)], saved);

        play.ContinueFromTheSlotFile();
        Assert.True(run.Root.ChestWaterPuzzle.PortalFaceActive);
        // The restored game must not stand at the portal's face; otherwise the audio below could
        // come from the current focus and not from the restored flag.
        Assert.NotEqual("ChestMap_RiddleCPortalFace", run.Controller.CurrentFace!.Name);
        Assert.False(PortalAudio);
        Tw.Step("the eyepiece on, away from the portal: the restored flag lets it play", () => play.ClickHud(Eyepiece));
        Assert.True(PortalAudio);
        // The eyepiece stays on throughout, so the silence afterwards can only come from the flag
        // being cleared when the face is left.
        Tw.Step("the portal's face looked at and left: the flag follows the face again", () =>
        {
            play.Look(Portal[..^1]);
            play.Look(W + "ChestOpenBottomFace");
        });
        Assert.False(PortalAudio || run.Root.ChestWaterPuzzle.PortalFaceActive);
        play.ClickHud(Eyepiece);
        run.AssertQuiet();
    }
}
