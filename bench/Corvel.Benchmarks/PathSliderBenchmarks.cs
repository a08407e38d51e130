using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// Frames of a level's path sliders, and what they allocate. The first: a network of 30 points (a 6 by 5 grid of
/// grooves) carrying 5 path-slider items, while a finger that went down on one slider drags it round and round,
/// so that it turns at the junctions and reports each point it reaches; the other four stand idle. The second: a
/// gravity maze tilted by the player: a finger circles a turning block whose square loop of grooves carries a
/// spin-box ball that rolls and bounces as the block turns, beside a rack of three spin-lock bars resting on each
/// other under gravity. The fingers reach the sliders and the block through the level controller's routing.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PathSliderBenchmarks : WorldBenchmark
{
    private const int Columns = 6;
    private const int Rows = 5;
    private const int Items = 5;
    private InputFeed feed = null!;
    private Camera camera = null!;
    private Vector3 circleCentre;
    private float circleRadius;
    private float angle;
    private PathSliderSlider dragged = null!;
    private SpinBoxSlider ball = null!;
    private PuzzleItemRotateSegments block = null!;

    [GlobalSetup(Target = nameof(NetworkFrame))]
    public void SetupNetwork()
    {
        Open((b, face, controller) =>
        {
            var points = new PathSliderPoint[Columns * Rows];
            for (var c = 0; c < Columns; c++)
            {
                for (var r = 0; r < Rows; r++)
                {
                    var point = b.Add<PathSliderPoint>(b.Object("Point " + c + "," + r, new Vector3(c - 2.5f, r - 2f, 0f), face.SceneObject));
                    points[c * Rows + r] = point;
                    if (c > 0) Link(point, points[(c - 1) * Rows + r]);
                    if (r > 0) Link(point, points[c * Rows + r - 1]);
                }
            }
            for (var i = 0; i < Items; i++)
            {
                var from = points[i * Rows + i % Rows];
                var to = points[(i + 1) * Rows + i % Rows];
                var sliderObject = b.Object("Slider " + i, Vector3.Lerp(from.Transform.Position, to.Transform.Position, 0.5f), face.SceneObject);
                b.Add<BoxCollider>(sliderObject, c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));
                var slider = b.Add<PathSliderSlider>(sliderObject, s => (s.InitialPoint1, s.InitialPoint2, s.MaxSliderVelocity) = (from, to, 4f));
                var board = b.Object("Board " + i, new Vector3(0f, 0f, 0.3f), face.SceneObject);
                board.Layer = LayerTable.MainObject;
                b.Add<BoxCollider>(board, c => c.Size = new Vector3(7f, 6f, 0.05f));
                b.Add<TouchInterface>(board);
                b.Add<PuzzleItemPathSlider>(board, p => (p.Slider, p.PuzzleState) = (slider, PuzzleItemBase.PuzzleStates.Active));
                face.InteractiveObjects.Add(board.Transform);
                if (i == 0) dragged = slider;
            }
        });
        (circleCentre, circleRadius) = (new Vector3(-0.5f, 0f, 0f), 1.8f);
        // The finger rests where it went down until the controller has handed the touch on.
        feed.TouchDown(0, camera.WorldToScreenPoint(dragged.Transform.Position));
        world.Step(3);
        for (var i = 0; i < 200; i++) NetworkFrame();
        if (dragged.TouchInt!.GetNumTouches() != 1) throw new InvalidOperationException("The drag did not reach the slider.");
        var reached = 0;
        dragged.SliderHitSlidePointList += _ => reached++;
        for (var i = 0; i < 100; i++) NetworkFrame();
        if (reached == 0) throw new InvalidOperationException("The dragged slider reaches no point.");
    }

    [GlobalSetup(Target = nameof(GravityMazeFrame))]
    public void SetupGravityMaze()
    {
        Open((b, face, controller) =>
        {
            var blockObject = b.Object("Block", new Vector3(-1f, 0f, 0f), face.SceneObject);
            blockObject.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(blockObject, c => c.Size = new Vector3(3f, 3f, 0.1f));
            block = b.Add<PuzzleItemRotateSegments>(blockObject, d => (d.NumSegments, d.PuzzleState) = (4, PuzzleItemBase.PuzzleStates.Active));
            face.InteractiveObjects.Add(blockObject.Transform);

            // A square loop of grooves round the block's centre, a point at each corner and the middle of each side.
            var loop = new SpinBoxPathSliderPoint[8];
            for (var i = 0; i < loop.Length; i++)
            {
                var a = i * MathF.PI / 4f;
                var corner = i % 2 == 1 ? MathF.Sqrt(2f) : 1f;
                var at = new Vector3(MathF.Cos(a) * corner, MathF.Sin(a) * corner, -0.1f);
                loop[i] = b.Add<SpinBoxPathSliderPoint>(b.Object("Loop " + i, at, blockObject));
                if (i > 0) Link(loop[i], loop[i - 1]);
            }
            Link(loop[0], loop[^1]);
            var ballObject = b.Object("Ball", new Vector3(-0.5f, 1f, -0.1f), face.SceneObject);
            ball = b.Add<SpinBoxSlider>(ballObject, s => (s.InitialPoint1, s.InitialPoint2, s.GravityScale, s.Restitution, s.Damping) =
                (loop[2], loop[3], -9.81f, 0.3f, 0.05f));

            // The rack: a vertical track beside the block with three bars resting on each other at its foot.
            var top = b.Add<PathSliderPoint>(b.Object("Rack top", new Vector3(2.5f, 2f, 0f), face.SceneObject));
            var foot = b.Add<PathSliderPoint>(b.Object("Rack foot", new Vector3(2.5f, -2f, 0f), face.SceneObject));
            Link(top, foot);
            var bars = new List<ShipChestSpinLockSlider?>();
            for (var i = 0; i < 3; i++)
            {
                var bar = b.Add<ShipChestSpinLockSlider>(b.Object("Bar " + i, new Vector3(2.5f, -1.5f + 1.2f * i, 0f), face.SceneObject),
                    s => (s.InitialPoint1, s.InitialPoint2, s.GravityScale, s.Length) = (top, foot, -10f, 0.3f));
                bars.Add(bar);
            }
            foreach (var bar in bars) bar!.OtherSliders.AddRange(bars.Where(other => other != bar));
        });
        (circleCentre, circleRadius) = (block.Transform.Position + new Vector3(0f, 0f, -0.05f), 1.2f);
        feed.TouchDown(0, Point());
        world.Step(3);
        for (var i = 0; i < 200; i++) GravityMazeFrame();
        if (block.TouchInt!.GetNumTouches() != 1 || MathF.Abs(block.AngularVelocity) < 1f) throw new InvalidOperationException("The finger does not turn the block.");
        if (ball.Transform.Parent != block.Transform) throw new InvalidOperationException("The ball is not in the block.");
        var rolled = 0f;
        for (var i = 0; i < 60; i++)
        {
            var before = ball.Transform.InverseTransformPoint(block.Transform.Position);
            GravityMazeFrame();
            rolled += (ball.Transform.InverseTransformPoint(block.Transform.Position) - before).Magnitude;
        }
        if (rolled < 0.1f) throw new InvalidOperationException("The ball does not roll in the block.");
    }

    [Benchmark(Description = "frame of a 30-point path network with 5 sliders, one dragged")]
    public void NetworkFrame()
    {
        angle += 0.05f;
        feed.TouchMove(0, Point());
        world.Step();
    }

    [Benchmark(Description = "frame of a gravity maze tilted by a finger, with a rack of bars")]
    public void GravityMazeFrame()
    {
        angle += 0.08f;
        feed.TouchMove(0, Point());
        world.Step();
    }

    private Vector2 Point() => camera.WorldToScreenPoint(circleCentre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * circleRadius);

    private static void Link(PathSliderPoint a, PathSliderPoint b)
    {
        a.Connections.Add(b);
        b.Connections.Add(a);
    }

    /// <summary>A level on a phone: its controller, camera rig, inventory and eyepiece, and one face 8 units in front of the rig.</summary>
    private void Open(Action<SceneBuilder, Face, Corvel.Game.Corvel> build)
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load("Bench", b =>
        {
            (var controller, camera, _) = AddLevelBasics(b, lerpFactor: 2f);

            var faceObject = b.Object("Face");
            var face = b.Add<Face>(faceObject, f => f.Locked = false);
            var cameraObject = b.Object("Face Camera", new Vector3(0f, 0f, -8f), faceObject);
            b.Add<Camera>(cameraObject, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(cameraObject);
            build(b, face, controller);
            controller.InitialFace = face;
        });
        world.Step(2);
        feed = world.Input.Feed;
    }
}
