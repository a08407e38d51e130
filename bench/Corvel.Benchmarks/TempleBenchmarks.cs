using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;

namespace Corvel.Benchmarks;

/// <summary>
/// Frames of the temple as a released game plays it (no assertions, no debug menu), and what each allocates: the
/// shipped temple standing, its root and twelve sections stepped each frame with the whole scene; the same with the
/// eyepiece on and the new box's first door frame checking its view each frame; the board game
/// in the ghost's turn, its piece gliding and its target chosen anew each frame while the hand moves and the
/// mirror's camera renders; and a finger rubbing the sand, each message sinking a 20 by 20 grid and rubbing the
/// surface below.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class TempleBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private Camera camera = null!;
    private float phase;

    [GlobalSetup(Target = nameof(TempleFrame))]
    public void SetupTemple()
    {
        OpenWorld();
        UseShippedContent();
        GameContent.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load("Temple");
        for (var i = 0; i < 30; i++) world.Step();
    }

    [Benchmark(Description = "frame: the shipped temple with its root and twelve sections")]
    public void TempleFrame() => world.Step();

    [GlobalSetup(Target = nameof(DoorFrameWatchFrame))]
    public void SetupDoorFrameWatch()
    {
        SetupTemple();
        // The first door frame woken and its view held through the eyepiece, for longer than the measurement lasts.
        var frame = world.Find("TMP_NewBox_GOGDoorFrame_01")!.GetComponent<PuzzleItemViewFromAngle>()!;
        frame.SolvedTime = float.MaxValue;
        frame.SetState(PuzzleItemBase.PuzzleStates.Active);
        Goggles.Instance!.Activate();
        Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("GOGDoorFace"));
        for (var i = 0; i < 30; i++) world.Step();
    }

    [Benchmark(Description = "frame: the shipped temple with the eyepiece on and a door frame watching its view")]
    public void DoorFrameWatchFrame() => world.Step();

    [GlobalSetup(Target = nameof(GhostTurnFrame))]
    public void SetupBoard()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        PuzzleItemBoardGame game = null!;
        world.Scenes.Load("Bench", b =>
        {
            var (controller, _, _) = AddLevelBasics(b);
            var face = b.Add<Face>(b.Object("Face"), f => f.Locked = false);
            var faceCamera = b.Object("Face Camera", new Vector3(0f, 0f, -8f), face.SceneObject);
            b.Add<Camera>(faceCamera, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(faceCamera);
            controller.InitialFace = face;

            // A 6 by 6 grid of points; the ghost starts in the far corner with every neighbour linked.
            var points = new PathSliderPoint[6, 6];
            for (var y = 0; y < 6; y++)
            {
                for (var x = 0; x < 6; x++)
                {
                    var p = b.Add<PathSliderPoint>(b.Object($"P{x}{y}", new Vector3(x - 2.5f, y - 2.5f, 0f)));
                    points[x, y] = p;
                    if (x > 0) Link(p, points[x - 1, y]);
                    if (y > 0) Link(p, points[x, y - 1]);
                    if (x > 0 && y > 0) Link(p, points[x - 1, y - 1]);
                }
            }
            var token = b.Object("Token", points[0, 0].Transform.Position);
            b.Add<BoxCollider>(token, c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
            b.Add<TouchInterface>(token);
            var slider = b.Add<BoardGameSlider>(token, s => (s.InitialPoint1, s.InitialPoint2) = (points[0, 0], points[1, 0]));
            var carrier = b.Object("Carrier");
            var movable = b.Add<PathSliderMovablePoint>(b.Object("Movable", new Vector3(4f, 0f, 0f), carrier));
            movable.SliderControl = b.Add<PuzzleItemSlider>(b.Object("Bolt", new Vector3(4f, -2f, 0f)), s => (s.SlideAxis, s.SlideLimit) = (Vector3.Right, 1f));
            var ghost = b.Object("Ghost", points[5, 5].Transform.Position);
            var hand = b.Add<Animation>(b.Object("Hand"), a => a.AddClip(new AnimationClip("Move") { Length = 1e6f, WrapMode = WrapMode.Loop }, "Move"));
            hand.Clip = hand.GetClip("Move");
            var mirrorCamera = b.Add<Camera>(b.Object("MirrorCamera"), c => c.Enabled = false);
            var mirror = b.Add<PlanarEnvironmentMap>(b.Object("Mirror"), m => m.EnvironmentMapCamera = mirrorCamera);
            var board = b.Object("BoardGame");
            b.Add<BoxCollider>(board, c => c.Size = new Vector3(7f, 7f, 0.1f));
            game = b.Add<PuzzleItemBoardGame>(board, g =>
            {
                (g.Slider, g.Solution, g.PlayerPosition, g.AIPosition, g.AIPiece) = (slider, points[5, 0], points[0, 0], points[5, 5], ghost);
                // So slow that the ghost is still on its way when the measurement ends.
                (g.GhostHandAnimation, g.MirrorEnvironmentMap, g.MovablePoint, g.AIMoveSpeed) = (hand, mirror, movable, 1e-6f);
                g.AIMoveClip = new AudioClip("GhostMoves", 1f);
                g.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
            });
        });
        for (var i = 0; i < 5; i++) world.Step();
        // The token's arrival at a new point ends the player's turn, as the player's drag would.
        game.OnSliderHitSlidePoint(game.PlayerPosition!.Connections[0]!);
        for (var i = 0; i < 30; i++) world.Step();
    }

    private static void Link(PathSliderPoint a, PathSliderPoint b)
    {
        a.Connections.Add(b);
        b.Connections.Add(a);
    }

    [Benchmark(Description = "frame: the board game in the ghost's turn, the hand moving and the mirror rendering")]
    public void GhostTurnFrame() => world.Step();

    [GlobalSetup(Target = nameof(SandRubFrame))]
    public void SetupSand()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load("Bench", b =>
        {
            var (controller, cam, _) = AddLevelBasics(b);
            camera = cam;
            var face = b.Add<Face>(b.Object("Face"), f => f.Locked = false);
            var faceCamera = b.Object("Face Camera", new Vector3(0f, 0f, -4f), face.SceneObject);
            b.Add<Camera>(faceCamera, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(faceCamera);
            controller.InitialFace = face;

            var item = b.Object("SandRevealer", new Vector3(0f, 0f, -1f));
            item.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(item, c => c.Size = new Vector3(3f, 3f, 0.05f));
            b.Add<TouchInterface>(item);
            face.InteractiveObjects.Add(item.Transform);

            var vertices = new Vector3[400];
            for (var i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(i % 20 * 0.15f - 1.4f, i / 20 * 0.15f - 1.4f, 2f);
            var triangles = new List<int>();
            for (var y = 0; y < 19; y++)
            {
                for (var x = 0; x < 19; x++)
                {
                    var i = y * 20 + x;
                    triangles.AddRange([i, i + 20, i + 1, i + 1, i + 20, i + 21]);
                }
            }
            var sand = b.Object("Sand", new Vector3(0f, 0f, -2.9f));
            b.Add<MeshFilter>(sand, f => f.SharedMesh = new Mesh { Vertices = vertices, Triangles = triangles.ToArray() });
            b.Add<BoxCollider>(sand, c => (c.Center, c.Size) = (new Vector3(0f, 0f, 2f), new Vector3(3f, 3f, 0.01f)));
            var dust = b.Object("Dust");
            b.Add<ParticleSystem>(dust);
            // The sand never bottoms out, so every message sinks vertices.
            var deformer = b.Add<TouchDeformer>(sand, d => (d.LowerSpeed, d.MinHeight, d.ParticlesObject) = (1e-6f, -1000f, dust));

            var surface = b.Object("Surface", new Vector3(0f, 0f, -0.95f));
            b.Add<BoxCollider>(surface, c => c.Size = new Vector3(3f, 3f, 0.02f));
            var mask = new Texture2D(128, 128);
            var material = new Material(new Shader("Reveal", PuzzleItemTextureReveal.MaskTextureProperty));
            material.SetTexture(PuzzleItemTextureReveal.MaskTextureProperty, mask);
            b.Add<MeshRenderer>(surface, r => r.SharedMaterial = material);
            var reveal = b.Add<PuzzleItemTextureReveal>(surface, r => (r.PuzzleState, r.RevealTextureObject, r.RevealAmountToSolve) =
                (PuzzleItemBase.PuzzleStates.Inactive, surface, float.MaxValue));
            b.Add<PuzzleItemSandReveal>(item, s => (s.PuzzleState, s.Deformer, s.TextureRevealer) = (PuzzleItemBase.PuzzleStates.Active, deformer, reveal));
        });
        for (var i = 0; i < 5; i++) world.Step();
        feed = world.Input.Feed;
        feed.TouchDown(0, Rub());
        for (var i = 0; i < 30; i++) SandRubFrame();
    }

    [Benchmark(Description = "frame: a finger rubbing the sand, a 400-vertex mesh and the surface below")]
    public void SandRubFrame()
    {
        phase += 0.3f;
        feed.TouchMove(0, Rub());
        world.Step();
    }

    private Vector2 Rub() => new(512f + 120f * MathF.Sin(phase), 384f + 40f * MathF.Cos(phase * 0.5f));
}
