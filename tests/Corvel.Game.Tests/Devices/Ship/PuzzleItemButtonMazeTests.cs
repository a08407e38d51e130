/*
 * Plays the sea-map maze by tapping tiles and Enter, and checks the path, the tiles, the token,
 * the route clips and the saved state. Most tests call Load, which builds a board on Tw and hooks
 * the solved and unsolved counters; Press then extends the path and Play, or a tap on Enter, runs
 * it. The path already holds the start tile, so a fresh board's path reads A01 before any press.
 * SetNewSolution moves the maze on to another route and start tile. The save test builds its
 * boards in a SaveWorld and leaves the counters alone.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>The sea map of <see cref="SeaMapBoard"/>, played with mouse taps on its tiles and its enter button.</summary>
public sealed class PuzzleItemButtonMazeTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private readonly AudioClip flip = new("Flip", 0.05f);
    /// <summary>
    /// Each clip has its own name because Played reports names, which lets a test check which
    /// routes sounded and in what order.
    /// </summary>
    private readonly AudioClip[] routeClips = [new("RouteOne", 0.1f), new("RouteTwo", 0.1f), new("RouteThree", 0.1f)];

    private SeaMapBoard board = null!;
    /// <summary>
    /// Counts since Load. xUnit makes a new instance for each test case, so both counters start at
    /// zero.
    /// </summary>
    private int solved;
    private int unsolved;

    private void Load(Action<PuzzleItemButtonMaze>? configure = null)
    {
        board = SeaMapBoard.Load(Tw, flip, routeClips, configure: configure);
        board.Maze.SolvedEventHandler += (_, _) => solved++;
        board.Maze.UnSolvedEventHandler += (_, _) => unsolved++;
    }

    /// <summary>
    /// Keeps log order and drops other sounds, such as the tile flip, by comparing clip references.
    /// </summary>
    private string[] Played() => [.. Tw.World.Audio.Log.Where(e => e.Kind == AudioLogKind.Play && routeClips.Contains(e.Clip)).Select(e => e.Clip!.Name)];

    private Vector3 TokenAt => board.Token.Transform.Position;

    /// <summary>
    /// The solution runs A01, B01, C01, D01; D02 is a legal neighbour of D01 but lies beyond the
    /// end.
    /// </summary>
    [Fact]
    public void A_route_that_follows_the_solution_and_runs_past_it_solves_the_maze_once_and_the_extra_tiles_pop_out()
    {
        Load();
        var flipped = new List<string>();
        Tw.Step("enter A01 B01 C01 D01 and on to D02", () => board.Press("B01", "C01", "D01", "D02"));
        Assert.Equal(["A01", "B01", "C01", "D01", "D02"], board.PathNames);
        Assert.True(board["D02"].ButtonDepressed);

        Tw.Step("play it, watching the order the tiles turn over in", () =>
        {
            // Enter is tapped directly so that the test can step frame by frame and see the order
            // in which tiles turn.
            Tw.Tap(board.Level.Pixel(board.Enter), pointer: PointerKind.Mouse);
            for (var i = 0; i < 180; i++)
            {
                Tw.Step();
                foreach (var name in new[] { "B01", "C01", "D01", "D02" })
                {
                    // Records a tile the first time it is seen upside down, so the list gives the
                    // turning order without repeats. D02 is watched too, to prove that it stays
                    // unturned.
                    if (board[name].ButtonUpsideDown && !flipped.Contains(name)) flipped.Add(name);
                }
            }
        });
        Assert.Equal(["B01", "C01", "D01"], flipped);
        Assert.Equal(1, solved);
        // Solving empties the path altogether, start tile included; SetNewSolution is what seeds
        // it again.
        Assert.Empty(board.Maze.Path);
        Assert.False(board["D02"].ButtonDepressed);
        // Only x and z are compared, since the token may stand at a different height from the
        // tile.
        var onLast = TokenAt - board["D01"].Transform.Position;
        Assert.True(new Vector2(onLast.x, onLast.z).Magnitude < ButtonMazeToken.ReachedIndexDistance, "the token stands over the route's last tile");
        Assert.All(board.Tiles.Values, t => Assert.Equal(States.Hidden, t.PuzzleState));
        Assert.Equal(States.Hidden, board.Enter.PuzzleState);
        Assert.Equal(["RouteOne"], Played());
        board.Level.AssertQuiet();
    }

    /// <summary>
    /// B01 and C01 are both right, but the route stops one tile short of D01, so the token has to
    /// come back.
    /// </summary>
    [Fact]
    public void A_route_right_for_three_tiles_that_then_ends_sends_the_token_back_flips_the_tiles_back_in_reverse_and_takes_a_new_route()
    {
        Load();
        board.Press("B01", "C01");
        var events = new List<string>();
        Tw.Step("play the short route, noting each tile that turns back and each turn of the start tile", () =>
        {
            Tw.Tap(board.Level.Pixel(board.Enter), pointer: PointerKind.Mouse);
            // The baseline for the first comparison; after that each frame is compared with the
            // one before, so every change of side is noted once.
            var was = board.Tiles.ToDictionary(t => t.Key, t => t.Value.ButtonUpsideDown);
            for (var i = 0; i < 240; i++)
            {
                Tw.Step();
                foreach (var (name, tile) in board.Tiles)
                {
                    if (tile.ButtonUpsideDown != was[name]) events.Add(name + (tile.ButtonUpsideDown ? " over" : " back"));
                    was[name] = tile.ButtonUpsideDown;
                }
            }
        });
        // The tiles turn back from the far end towards the start. A01 turns back last and then
        // over again, ready as the start of the next try.
        Assert.Equal(["B01 over", "C01 over", "C01 back", "B01 back", "A01 back", "A01 over"], events);
        Assert.Equal(0, solved);
        Assert.Equal(["A01"], board.PathNames);
        Assert.All(board.Tiles.Values, t => Assert.Equal(States.Active, t.PuzzleState));
        Assert.False(board["B01"].ButtonUpsideDown || board["C01"].ButtonUpsideDown || board["B01"].ButtonDepressed || board["C01"].ButtonDepressed);
        Assert.True((TokenAt - board.Object("RouteA Reset").Transform.Position).Magnitude < 0.01f, "the token is back at the route's start");
        // The token hangs under the map at the end, not under one of the tiles it travelled over.
        Assert.Same(board.Object("Map").Transform, board.Token.Transform.Parent);

        Tw.Step("the whole route now", () =>
        {
            // A01 is already in the path again, so the full route needs only the three tiles after
            // it.
            board.Press("B01", "C01", "D01");
            board.Play();
        });
        Assert.Equal(1, solved);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void Presses_off_the_route_pop_back_out_and_enter_with_no_tile_after_the_start_does_nothing()
    {
        Load();
        Tw.Step("enter with only the start tile", () => board.Play(1f));
        Assert.All(board.Tiles.Values, t => Assert.Equal(States.Active, t.PuzzleState));
        // Neighbours are judged from the last tile in the path. C01 is refused because the path
        // still ends at A01; A02 is beside A01 but is refused because the path by then ends at
        // B01.
        Tw.Step("a tile not beside the start, B01, then a tile not beside B01", () => board.Press("C01", "B01", "A02"));
        Assert.Equal(["A01", "B01"], board.PathNames);
        Assert.False(board["C01"].ButtonDepressed || board["A02"].ButtonDepressed);
        Assert.True(board["B01"].ButtonDepressed);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void Three_routes_in_turn_each_from_its_own_start_play_the_three_clips_in_turn_and_a_solution_that_is_no_route_keeps_the_old_one()
    {
        Load();
        board.Press("B01", "C01", "D01");
        board.Play();
        // The second route starts on D01, where the first one ended. Setting it unsolves the maze
        // and brings the hidden tiles back into play.
        board.Maze.SetNewSolution(board.Object("RouteB"), board.Object("D01"));
        Assert.Equal(1, unsolved);
        Assert.False(board.Maze.IsSolved());
        Assert.True(board["D01"].StartFlipped && board.Maze.TutorialFlashRequired);
        Assert.Equal(["D01"], board.PathNames);
        Assert.Equal(States.Active, board["D02"].PuzzleState);
        board.Press("D02", "C02", "B02");
        board.Play();
        Assert.Equal(2, solved);

        // Makes sure the log holds no errors yet, so the two below must come from the next call.
        Tw.AssertNoErrors();
        // The arguments are the wrong way round: a tile where the solution belongs and a solution
        // where the start tile belongs. Both mistakes are reported and RouteB stays, yet the call
        // still unsolves the maze and puts D01 back in the path that solving had emptied.
        board.Maze.SetNewSolution(board.Object("B02"), board.Object("RouteC"));
        Assert.Contains("PuzzleItemButtonMaze - SetNowSolution: Ship_Chest_ShipMaze is not a ButtonMazeSolution", Tw.Errors);
        Assert.Contains("PuzzleItemButtonMaze - SetNewSolution: +Ship_Chest_ShipMaze is not a ButtonMazeButton", Tw.Errors);
        Assert.Equal("RouteB", board.Maze.Solution!.Name);
        Assert.Equal(["D01"], board.PathNames);
        Assert.Equal(2, unsolved);
        // Removes the two expected errors so that later checks do not trip over them.
        Tw.World.Log.Clear();

        board.Maze.SetNewSolution(board.Object("RouteC"), board.Object("B02"));
        board.Press("B03", "C03");
        board.Play();
        Assert.Equal(3, solved);
        Assert.Equal(["RouteOne", "RouteTwo", "RouteThree"], Played());
        board.Level.AssertQuiet();
    }

    [Fact]
    public void The_obstacles_turn_over_one_after_another_and_only_the_last_tells_the_level_and_an_empty_list_tells_nobody()
    {
        // An empty weather list lets the end of the test check that flipping no tiles raises no
        // event.
        Load(m => m.WeatherMazeButtonsToFlipOver = []);
        var revealed = new List<string>();
        board.Maze.TilesRevealedEventHandler += (sender, _) => revealed.Add(((PuzzleItemButtonMaze)sender).Name);
        board.Maze.RemoveTideObstacles();
        Assert.True(board["C02"].RevealingButton);
        Assert.False(board["A03"].RevealingButton);
        // A03 starts only after C02 has finished, and the event waits for the last tile, so the
        // list is still empty at this point.
        Tw.Until("C02 has turned and A03 turns", () => board["A03"].RevealingButton, 2f);
        Assert.False(board["C02"].RevealingButton);
        Assert.Empty(revealed);
        Tw.StepSeconds(1f);
        Assert.Equal(["Ship_Chest_ShipMaze"], revealed);

        board.Maze.RemoveWeatherObstacles();
        Tw.StepSeconds(1f);
        // Still the single entry from the tide obstacles: the empty weather list added none.
        Assert.Single(revealed);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void The_tutorial_flash_lights_the_start_tile_s_pressable_neighbours_until_the_first_of_them_is_pressed()
    {
        Load();
        // Takes B01 out of the flash although it is beside the start. B02 is dark for another
        // reason: it is only diagonal to A01.
        board["B01"].SetButtonAvailable(false);
        board.Maze.FlashTutorialPiecesIfRequired();
        Assert.True(board["A02"].DoEmissiveFlash);
        Assert.False(board["B01"].DoEmissiveFlash || board["B02"].DoEmissiveFlash);
        // Made available again so that, at the end, B01 can stay dark only because the first press
        // has used up the tutorial flash.
        board["B01"].SetButtonAvailable(true);
        board.Press("A02");
        Assert.False(board.Maze.TutorialFlashRequired);
        Assert.False(board["A02"].DoEmissiveFlash);
        board.Maze.FlashTutorialPiecesIfRequired();
        Assert.False(board["B01"].DoEmissiveFlash);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void The_maze_saved_in_its_second_route_finds_its_start_tile_and_solution_again_by_name_and_names_the_scene_lacks_are_reported()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        sw.EnterLevel("Boat");
        var first = SeaMapBoard.Load(sw.Tw, flip, routeClips, "Boat");
        first.Press("B01", "C01", "D01");
        first.Play();
        // Saved with the second route set but none of its tiles pressed, so the restored path
        // should hold D01 alone.
        first.Maze.SetNewSolution(first.Object("RouteB"), first.Object("D01"));
        sw.SaveAndWait(0);

        sw.EnterLevel("Boat", newGame: false);
        var fresh = SeaMapBoard.Load(sw.Tw, flip, routeClips, "Boat");
        Assert.Equal("RouteB", fresh.Maze.Solution!.Name);
        Assert.Same(fresh["D01"], fresh.Maze.StartButton);
        Assert.Equal(["D01"], fresh.PathNames);
        Assert.True(fresh.Maze.TutorialFlashRequired);
        Assert.False(fresh.Maze.IsSolved());
        fresh.Press("D02");
        Assert.Equal(["D01", "D02"], fresh.PathNames);
        fresh.Level.AssertQuiet();

        var record = (PuzzleItemButtonMaze.PuzzleItemButtonMazeSaveData)fresh.Maze.CreateSaveData();
        fresh.Maze.SaveData(record);
        (record.StartButtonName, record.SolutionName) = ("Z09", "RouteZ");
        fresh.Maze.LoadData(record, 0);
        Assert.Contains("PuzzleItemButtonMaze - Could not find start button of name Z09", sw.Tw.Errors);
        Assert.Contains("PuzzleItemButtonMaze - Could not find solution of name RouteZ", sw.Tw.Errors);
        // With no start tile found the path stays empty, so the next press has nothing to extend:
        // it reports an error and the tile pops out again.
        Assert.Empty(fresh.Maze.Path);
        sw.Tw.World.Log.Clear();
        fresh.Press("A02");
        Assert.Contains("PuzzleItemButtonMaze - Path empty on Ship_Chest_ShipMaze", sw.Tw.Errors);
        Assert.False(fresh["A02"].ButtonDepressed);
        // The refused press must not leave input blocked.
        Assert.Equal(0, fresh.Level.Controller.InputBlockCount);
    }
}
