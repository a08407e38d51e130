using Corvel.Game;
using Corvel.Testing;
using static Corvel.Levels.Tests.Ship.ShipChest;

namespace Corvel.Levels.Tests.Ship;

/// <summary>What the map's and the chronometer's graphs take for granted of the ship's scene.</summary>
public sealed class ShipSceneDataTests() : WorldTest(ShipRun.Options)
{
    [Fact]
    public void The_maze_has_tiles_in_both_obstacle_lists_and_each_route_is_a_chain_of_neighbours_from_the_start_its_chain_gives_it()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        var maze = run.Find<PuzzleItemButtonMaze>(Maze);
        // The obstacle chains hold the input until a reveal ends, and only a list with tiles ever ends one.
        Assert.NotEmpty(maze.TideMazeButtonsToFlipOver);
        Assert.NotEmpty(maze.WeatherMazeButtonsToFlipOver);
        Assert.All(maze.TideMazeButtonsToFlipOver.Concat(maze.WeatherMazeButtonsToFlipOver), t => Assert.Contains(t, maze.MazeButtons));
        foreach (var (solution, start) in new[] { ("ShipMaze_SolutionA", "Ship_Map_2Side_A01"), ("ShipMaze_SolutionB", "Ship_Map_2Side_H06"),
                     ("ShipMaze_SolutionC", "Ship_Map_2Side_B02") })
        {
            var path = run.Find<ButtonMazeSolution>(Map + solution).Path;
            Assert.Equal(start, path[0]!.Name);
            Assert.All(path.Zip(path.Skip(1)), p => Assert.True(p.First!.IsConnectedTo(p.Second), $"{solution}: {p.First!.Name} does not lead to {p.Second!.Name}"));
        }
        Assert.Same(maze.StartButton, run.Find<ButtonMazeSolution>(Map + "ShipMaze_SolutionA").Path[0]);
        new ShipPlay(run).WaitSettled();
        run.AssertQuiet();
    }

    [Fact]
    public void The_null_element_has_its_flicker_and_sounds_the_eyepiece_its_noise_and_the_music_the_chronometer_s_last_mood()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        var nullElement = run.Find<NullElement>(ShipChronometer.R + "NullElement");
        // Its flicker is what it plays when switched on, and each jump between the worlds sounds one of these.
        Assert.NotNull(nullElement.HubworldFlickerAnimation?.Clip);
        Assert.NotEmpty(nullElement.HubworldTransitionAudio);
        // Each jump is covered by the eyepiece's noise frames, three of them.
        Assert.True(Goggles.Instance!.NoiseTextures.Length >= 3);
        var music = Tw.World.Scenes.LoadTemplate("Templates/MusicManager")!.GetComponent<MusicManager>()!;
        Assert.Contains(music.Ambiences, a => a.Name == "ShipLevel4");
        new ShipPlay(run).WaitSettled();
        run.AssertQuiet();
    }
}
