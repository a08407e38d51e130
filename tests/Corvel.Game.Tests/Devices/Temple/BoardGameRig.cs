using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Game.Tests.Puzzle.PathSliders;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The temple's board game on a mechanism face, its points in the face's plane (x right, y up):
/// <code>
///   P0 (-1.5, 1) ─ A (-0.5, 1) ─ B (0.5, 1) ─ G (1.5, 1)     G is the goal
///                  │             │             │
///                  C (-0.5, 0) ─ D (0.5, 0) ─ H (1.5, 0)
///                  │
///                  M (-0.5, -1)                              M rides on the bolt "Bolt" along the bottom
/// </code>
/// Links were made in the order A–P0, B–A, G–B, C–A, D–B, D–C, H–D, H–G, M–C, which is each point's order of
/// connections. The token "Token" (a board-game slider, with its visibility saver) and the ghost's piece "Ghost"
/// start where the test says; the ghost hand "Hand" has a one-second move, and while it plays the mirror's camera
/// "MirrorCamera" is rendered. All four sounds are set.
/// </summary>
public sealed class BoardGameRig
{
    private readonly Dictionary<string, PathSliderPoint> points = new();

    public MechanismLevel Level { get; private set; } = null!;
    public TestWorld Tw => Level.Tw;
    public PuzzleItemBoardGame Game { get; private set; } = null!;
    public BoardGameSlider Token { get; private set; } = null!;
    public SceneObject Ghost { get; private set; } = null!;
    public Animation Hand { get; private set; } = null!;
    public Camera MirrorCamera { get; private set; } = null!;
    public PathSliderMovablePoint Movable => (PathSliderMovablePoint)points["M"];
    public AudioClip MoveClip { get; } = new("GhostMoves", 1f);
    public AudioClip WinClip { get; } = new("PlayerWins", 1f);
    public AudioClip LoseClip { get; } = new("PlayerLoses", 1f);
    public AudioClip ResetClip { get; } = new("GameResetting", 1f);

    public PathSliderPoint this[string name] => points[name];

    public static BoardGameRig Load(TestWorld tw, string token = "P0", string ghost = "H", Action<PuzzleItemBoardGame>? configure = null,
        bool tokenPlaced = true, string sceneName = "Temple")
    {
        var rig = new BoardGameRig();
        rig.Level = MechanismLevel.Load(tw, (b, face) => rig.Build(b, face, token, ghost, tokenPlaced, configure), sceneName: sceneName);
        return rig;
    }

    private void Build(SceneBuilder b, Face face, string token, string ghost, bool tokenPlaced, Action<PuzzleItemBoardGame>? configure)
    {
        var board = new PathBoard<BoardGameSlider>.Builder(b, face, points);
        board.Point("P0", -1.5f, 1f);
        board.Point("A", -0.5f, 1f, "P0");
        board.Point("B", 0.5f, 1f, "A");
        board.Point("G", 1.5f, 1f, "B");
        board.Point("C", -0.5f, 0f, "A");
        board.Point("D", 0.5f, 0f, "B", "C");
        board.Point("H", 1.5f, 0f, "D", "G");
        var carrier = b.Object("Carrier", Vector3.Zero, face.SceneObject);
        var movable = board.Point<PathSliderMovablePoint>("M", -0.5f, -1f, carrier, false, "C");
        movable.PositionToMoveTo = b.Object("Far", new Vector3(0.5f, 0f, 0f), face.SceneObject).Transform;
        movable.SliderControl = MechanismLevel.Item<PuzzleItemSlider>(b, face, "Bolt", new Vector3(-2f, -1.6f, -0.5f),
            s => (s.SlideAxis, s.SlideLimit, s.DisableWhenSolved) = (Vector3.Right, 1f, false), new Vector3(0.3f, 0.2f, 0.2f));

        var tokenObject = b.Object("Token", Vector3.Zero, face.SceneObject);
        tokenObject.Transform.Position = points[token].Transform.Position;
        b.Add<BoxCollider>(tokenObject, c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
        b.Add<TouchInterface>(tokenObject);
        b.Add<VisibilitySaver>(tokenObject, v => v.VisibleAtStart = tokenPlaced);
        var start = points[token];
        Token = b.Add<BoardGameSlider>(tokenObject, s =>
            (s.InitialPoint1, s.InitialPoint2, s.MaxSliderVelocity, s.MaxSliderVelocityNoTouch) = (start, start.Connections[0], 3f, 3f));

        Ghost = b.Object("Ghost", Vector3.Zero, face.SceneObject);
        Ghost.Transform.Position = points[ghost].Transform.Position;
        var hand = b.Object("Hand", new Vector3(0f, 1.6f, -0.5f), face.SceneObject);
        var move = new AnimationClip("GhostHandMove") { Length = 1f };
        Hand = b.Add<Animation>(hand, a => (a.Clip, a.PlayAutomatically) = (move, false));
        Hand.AddClip(move, move.Name);
        var mirrorCamera = b.Object("MirrorCamera", new Vector3(0f, 0f, -3f), face.SceneObject);
        MirrorCamera = b.Add<Camera>(mirrorCamera, c => c.Enabled = false);
        var mirror = b.Add<PlanarEnvironmentMap>(b.Object("Mirror", new Vector3(0f, 3f, 0f), face.SceneObject), m => m.EnvironmentMapCamera = MirrorCamera);

        Game = MechanismLevel.Item<PuzzleItemBoardGame>(b, face, "BoardGame", new Vector3(0f, 0f, -0.3f), g =>
        {
            (g.Slider, g.Solution, g.PlayerPosition, g.AIPosition, g.AIPiece) = (Token, points["G"], start, points[ghost], Ghost);
            (g.GhostHandAnimation, g.MirrorEnvironmentMap, g.MovablePoint) = (Hand, mirror, movable);
            (g.AIMoveClip, g.PlayerWinsClip, g.PlayerLosesClip, g.GameResettingClip) = (MoveClip, WinClip, LoseClip, ResetClip);
            configure?.Invoke(g);
        }, new Vector3(3.8f, 2.8f, 0.02f));
    }

    /// <summary>Where a board point lies on the screen.</summary>
    public Vector2 Pixel(string point) => Level.Pixel(points[point].Transform.Position);

    /// <summary>Where a point of the face's plane of grooves lies on the screen.</summary>
    public Vector2 Pixel(float x, float y) => Level.Pixel(Level.Face.Transform.TransformPoint(new Vector3(x, y, PathBoard<BoardGameSlider>.Z)));

    /// <summary>Presses on the token, drags it through the screen points (ten frames to each), holds and lets go; it glides onto its point.</summary>
    public void Drag(params Vector2[] through)
    {
        var from = Level.Pixel(Token.Transform.Position);
        Tw.PointerDown(from, PointerKind.Touch);
        Tw.Step(2);
        foreach (var to in through)
        {
            Level.MoveFinger(from, to, 10);
            from = to;
        }
        Tw.Step(3);
        Level.Release(from);
        Tw.Step(5);
    }

    /// <summary>The point a piece stands on, by name, or "between" while it moves.</summary>
    public string On(SceneObject piece) =>
        points.FirstOrDefault(p => (p.Value.Transform.Position - piece.Transform.Position).Magnitude < 1e-3f).Key ?? "between";

    public int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    public bool Playing(AudioClip clip) => Game.GetComponents<AudioSource>().Any(s => s.Clip == clip && s.IsPlaying);
}
