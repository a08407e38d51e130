using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

/// <summary>
/// A rotate maze on the mechanism face. The plate (a dial of four detents, 1.6 across) carries the groove A (-0.5, 0)
/// to B (0.5, 0) through its centre; the fixed frame has the groove G (0, 0.5) to H (0, 1), H being the solution.
/// A quarter turn anticlockwise brings B onto G. The ball starts on A - B a quarter of the way from A.
/// </summary>
public sealed class RotateMazeBox
{
    public const float Z = -0.5f;

    private RotateMazeBox(MechanismLevel level) => Level = level;

    public MechanismLevel Level { get; private set; }

    public TestWorld Tw => Level.Tw;

    public PuzzleItemRotateMaze Maze { get; private set; } = null!;

    public RotateMazePlate Plate { get; private set; } = null!;

    public RotateMazeSlider Ball { get; private set; } = null!;

    public Dictionary<string, RotateMazeCornerPoint> Corners { get; } = new();

    public RotateMazeCornerPoint this[string name] => Corners[name];

    public static RotateMazeBox Load(TestWorld tw, Action<RotateMazeBox>? configure = null, string sceneName = "Test",
        PointerKind pointer = PointerKind.Touch, string cornerPrefix = "")
    {
        var box = new RotateMazeBox(null!);
        box.Level = MechanismLevel.Load(tw, (b, face) =>
        {
            box.Maze = MechanismLevel.Item<PuzzleItemRotateMaze>(b, face, "Maze", new Vector3(0f, 0f, Z), size: new Vector3(2.6f, 2.6f, 0.02f));
            var plateObject = b.Object("Plate", Vector3.Zero, box.Maze.SceneObject);
            b.Add<BoxCollider>(plateObject, c => c.Size = new Vector3(1.6f, 1.6f, 0.05f));
            box.Plate = b.Add<RotateMazePlate>(plateObject, p => (p.NumSegments, p.PuzzleState) = (4, PuzzleItemBase.PuzzleStates.Active));

            var a = box.Corner(b, cornerPrefix + "A", -0.5f, 0f, plateObject);
            var bCorner = box.Corner(b, cornerPrefix + "B", 0.5f, 0f, plateObject);
            var g = box.Corner(b, cornerPrefix + "G", 0f, 0.5f, box.Maze.SceneObject);
            var h = box.Corner(b, cornerPrefix + "H", 0f, 1f, box.Maze.SceneObject);
            Join(a, bCorner);
            Join(g, h);
            foreach (var onPlate in new[] { a, bCorner })
            {
                onPlate.PotentialConnections.Add(g);
                g.PotentialConnections.Add(onPlate);
            }
            box.Maze.Solution = h;

            var ballObject = b.Object("Ball", new Vector3(-0.25f, 0f, 0f), box.Maze.SceneObject);
            b.Add<SphereCollider>(ballObject, c => c.Radius = 0.08f);
            b.Add<TouchInterface>(ballObject);
            box.Ball = b.Add<RotateMazeSlider>(ballObject, s => (s.CurrentPoint1, s.CurrentPoint2, s.MaxVel) = (a, bCorner, 3f));
            configure?.Invoke(box);
        }, pointer, sceneName);
        return box;
    }

    private RotateMazeCornerPoint Corner(SceneBuilder b, string name, float x, float y, SceneObject parent)
    {
        var obj = b.Object(name, new Vector3(x, y, 0f), parent);
        return Corners[name] = b.Add<RotateMazeCornerPoint>(obj);
    }

    private static void Join(RotateMazeCornerPoint p, RotateMazeCornerPoint q)
    {
        p.FixedConnections.Add(q);
        q.FixedConnections.Add(p);
    }

    /// <summary>Where a point of the maze's plane (face coordinates) lies on the screen.</summary>
    public Vector2 Pixel(float x, float y) => Level.Pixel(Level.Face.Transform.TransformPoint(new Vector3(x, y, Z)));

    public Vector2 BallPixel => Level.Pixel(Ball.Transform.Position);

    /// <summary>The ball's place in face coordinates.</summary>
    public Vector2 At => Level.Face.Transform.InverseTransformPoint(Ball.Transform.Position);

    public void AssertBallAt(float x, float y, float tolerance = 1e-3f)
    {
        var at = At;
        Assert.True(MathF.Abs(at.x - x) <= tolerance && MathF.Abs(at.y - y) <= tolerance, $"the ball is at {at}, not ({x}, {y})");
    }

    /// <summary>A finger on the plate at 60 degrees from its centre circles it a quarter turn anticlockwise, holds and lifts.</summary>
    public void TurnPlateQuarter(PointerKind pointer = PointerKind.Touch)
    {
        var centre = Level.Pixel(Plate);
        Vector2 At(float degrees) => centre + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * 90f;
        Tw.PointerDown(At(60f), pointer);
        Tw.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            Tw.PointerMove(At(60f + 90f * i / 20f), pointer);
            Tw.Step();
        }
        Tw.Step(10);
        Tw.PointerUp(At(150f), pointer);
        Tw.Step();
    }

    /// <summary>Presses on the ball and moves the finger through the face points, <paramref name="frames"/> frames to each, keeping it down.</summary>
    public void PressBallAndDrag(int frames, PointerKind pointer, params Vector2[] through)
    {
        var from = BallPixel;
        Tw.PointerDown(from, pointer);
        Tw.Step(2);
        foreach (var to in through)
        {
            Level.MoveFinger(from, to, frames, pointer);
            from = to;
        }
    }

    public bool Asleep => !Maze.Enabled && !Ball.Enabled && !((SceneComponent)Plate).Enabled;
}
