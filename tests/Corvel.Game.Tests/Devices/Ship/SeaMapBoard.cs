using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// A sea map on the mechanism face: tiles in four columns A to D and three rows 01 to 03 (A01 bottom left), 0.6
/// apart on a map tilted back 60 degrees, each connected to the tiles beside, above and below it; an enter button below the board; the token
/// beside A01. The maze starts from A01 with route "RouteA" (A01 B01 C01 D01); "RouteB" (D01 D02 C02 B02) starts
/// from D01 and "RouteC" (B02 B03 C03) from B02. Tide obstacles C02 then A03, weather obstacles D03.
/// </summary>
public sealed class SeaMapBoard
{
    private SeaMapBoard(MechanismLevel level, PuzzleItemButtonMaze maze, Dictionary<string, ButtonMazeButton> tiles, ButtonMazeEnterButton enter,
        ButtonMazeToken token)
    {
        Level = level;
        Maze = maze;
        Tiles = tiles;
        Enter = enter;
        Token = token;
    }

    public MechanismLevel Level { get; }

    public PuzzleItemButtonMaze Maze { get; }

    public Dictionary<string, ButtonMazeButton> Tiles { get; }

    public ButtonMazeButton this[string name] => Tiles[name];

    public ButtonMazeEnterButton Enter { get; }

    public ButtonMazeToken Token { get; }

    public TestWorld Tw => Level.Tw;

    public static SeaMapBoard Load(TestWorld tw, AudioClip flip, AudioClip[] routeClips, string sceneName = "Test",
        Action<PuzzleItemButtonMaze>? configure = null)
    {
        PuzzleItemButtonMaze maze = null!;
        ButtonMazeEnterButton enter = null!;
        ButtonMazeToken token = null!;
        var tiles = new Dictionary<string, ButtonMazeButton>();
        var level = MechanismLevel.Load(tw, (b, face) =>
        {
            // The token travels over the map in the horizontal plane, so the map lies tilted back, its rows going away.
            var map = b.Object("Map", new Vector3(0f, 0f, -0.5f), face.SceneObject);
            map.Transform.LocalRotation = Quaternion.Euler(60f, 0f, 0f);
            for (var c = 0; c < 4; c++)
            {
                for (var r = 0; r < 3; r++)
                {
                    var name = $"{(char)('A' + c)}0{r + 1}";
                    var tile = tiles[name] = MechanismLevel.Item<ButtonMazeButton>(b, face, name, Vector3.Zero,
                        t => (t.PushAxis, t.PushDistance, t.FlipClips) = (new Vector3(0f, 0f, 1f), 0.05f, [flip]), new Vector3(0.5f, 0.5f, 0.1f));
                    tile.Transform.SetParent(map.Transform, false);
                    tile.Transform.LocalPosition = new Vector3(-0.9f + 0.6f * c, -0.4f + 0.6f * r, 0f);
                }
            }
            foreach (var (name, tile) in tiles)
            {
                tile.ConnectedButtons = [.. tiles.Where(o => Neighbours(name, o.Key)).Select(o => o.Value)];
            }
            tiles["A01"].StartFlipped = true;
            ButtonMazeSolution Route(string name, params string[] path)
            {
                var obj = b.Object(name, Vector3.Zero, face.SceneObject);
                var reset = b.Object(name + " Reset", new Vector3(-1.5f, -0.4f, -0.1f), map);
                return b.Add<ButtonMazeSolution>(obj, s => (s.Path, s.TokenResetTransform) = ([.. path.Select(p => tiles[p])], reset.Transform));
            }
            var routeA = Route("RouteA", "A01", "B01", "C01", "D01");
            Route("RouteB", "D01", "D02", "C02", "B02");
            Route("RouteC", "B02", "B03", "C03");
            enter = MechanismLevel.Item<ButtonMazeEnterButton>(b, face, "Enter", new Vector3(0f, -0.9f, -0.5f),
                e => (e.PushDirection, e.PushDistance) = (new Vector3(0f, 0f, 1f), 0.05f), new Vector3(0.6f, 0.3f, 0.1f));
            var tokenObject = b.Object("Token", new Vector3(-1.5f, -0.4f, -0.1f), map);
            token = b.Add<ButtonMazeToken>(tokenObject, k => k.TokenSpeed = 1f);
            maze = b.Add<PuzzleItemButtonMaze>(b.Object("Ship_Chest_ShipMaze", Vector3.Zero, face.SceneObject), m =>
            {
                (m.MazeButtons, m.StartButton, m.EnterButton, m.Solution, m.Token) = ([.. tiles.Values], tiles["A01"], enter, routeA, token);
                (m.TideMazeButtonsToFlipOver, m.WeatherMazeButtonsToFlipOver, m.CorrectRouteClips) = ([tiles["C02"], tiles["A03"]], [tiles["D03"]], routeClips);
                m.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                configure?.Invoke(m);
            });
        }, PointerKind.Mouse, sceneName);
        return new SeaMapBoard(level, maze, tiles, enter, token);
    }

    private static bool Neighbours(string a, string b) => Math.Abs(a[0] - b[0]) + Math.Abs(a[2] - b[2]) == 1;

    /// <summary>Taps each tile in turn, as the player enters a route.</summary>
    public void Press(params string[] names)
    {
        foreach (var name in names)
        {
            Tw.Tap(Level.Pixel(Tiles[name]), pointer: PointerKind.Mouse);
            Tw.Step();
        }
    }

    /// <summary>Taps the enter button and lets the route play out.</summary>
    public void Play(float seconds = 6f)
    {
        Tw.Tap(Level.Pixel(Enter), pointer: PointerKind.Mouse);
        Tw.StepSeconds(seconds);
    }

    public string[] PathNames => [.. Maze.Path.Select(t => t.Name)];

    public SceneObject Object(string name) => Tw.World.Find(name)!;
}
