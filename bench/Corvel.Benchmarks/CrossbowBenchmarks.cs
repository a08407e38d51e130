using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the temple crossbow while a finger aims it, sweeping back and forth, and its bolt is in flight,
/// tumbling round a closed chamber of walls and inactive targets that its flight ray tests every frame, while the
/// string vibrates and rebuilds its blend-shape mesh; and what the frame allocates. The crossbow was fired
/// through its own string: latched at the catch, then let go as the trigger does. The finger went down on the
/// body on the level's controller, which handed it to the body.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CrossbowBenchmarks : WorldBenchmark
{
    private const int StringVertices = 64;
    private const int Targets = 24;
    private InputFeed feed = null!;
    private Camera camera = null!;
    private PuzzleItemCrossbow body = null!;
    private CrossbowBolt bolt = null!;
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        PuzzleItemCrossbowBoltAttachPoint drawString = null!;
        world.Scenes.Load("Bench", b =>
        {
            (var controller, camera, _) = AddLevelBasics(b);

            var faceObject = b.Object("Face");
            var face = b.Add<Face>(faceObject, f => f.Locked = false);
            var cameraObject = b.Object("Face Camera", new Vector3(0f, 0f, -8f), faceObject);
            b.Add<Camera>(cameraObject, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(cameraObject);

            body = Item<PuzzleItemCrossbow>(b, face, "Crossbow", new Vector3(0f, -3f, -1f), new Vector3(0.4f, 0.8f, 0.3f), faceObject);
            body.LocalYawRotateAxis = Vector3.Forward;
            drawString = Item<PuzzleItemCrossbowBoltAttachPoint>(b, face, "TMP_Crossbow_String_Hook", new Vector3(0f, -0.6f, 0f), new Vector3(0.5f, 0.1f, 0.3f), body.SceneObject);
            (drawString.SlideAxis, drawString.SlideLimit, drawString.StringStrength) = (Vector3.Down, 0.5f, 5f);
            (drawString.SolvedPosition, drawString.DisableWhenSolved) = (2f, false);
            drawString.String = StringMesh(b, drawString.SceneObject);

            var boltObject = b.Object("CrossbowBolt", new Vector3(0f, -3.6f, -1f));
            b.Add<VisibilitySaver>(boltObject);
            bolt = b.Add<CrossbowBolt>(boltObject, c =>
            {
                (c.AttachPoint, c.CrossbowBoltCollisionMask, c.CrossbowBoltWallRestitution) = (drawString, 1 << LayerTable.Collision, 1f);
                c.TimeToReset = float.MaxValue;
            });
            drawString.CrossbowBolt = bolt;

            Chamber(b, faceObject);
            controller.InitialFace = face;
        });
        world.Step();

        // Caught at the latch, then let go as the trigger does: the string springs forward and fires.
        drawString.IsLatchEngaged = true;
        world.Step(3);
        drawString.ReleaseBolt();
        world.Step(10);
        if (!bolt.IsInFlight) throw new InvalidOperationException("The crossbow did not fire.");

        feed = world.Input.Feed;
        feed.TouchDown(0, Point());
        for (var i = 0; i < 120; i++) Frame();
        if (body.GetComponent<TouchInterface>()!.GetNumTouches() != 1) throw new InvalidOperationException("The drag did not reach the crossbow.");
        if (!bolt.IsInFlight || !bolt.HasHitSomething) throw new InvalidOperationException("The bolt is not tumbling round the chamber.");
    }

    [Benchmark(Description = "frame of the crossbow aimed by a drag with its bolt in flight")]
    public void Frame()
    {
        phase += 0.05f;
        feed.TouchMove(0, Point());
        world.Step();
    }

    // Sideways across the body, so the crossbow sweeps between its turn limits.
    private Vector2 Point()
    {
        var centre = camera.WorldToScreenPoint(body.Transform.Position);
        return new Vector2(centre.x + 40f * MathF.Sin(phase), centre.y);
    }

    private static T Item<T>(SceneBuilder b, Face face, string name, Vector3 position, Vector3 size, SceneObject parent) where T : PuzzleItemBase
    {
        var obj = b.Object(name, position, parent);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = size);
        b.Add<TouchInterface>(obj);
        face.InteractiveObjects.Add(obj.Transform);
        return b.Add<T>(obj, item => item.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
    }

    /// <summary>A strip of vertices across the string and its drawn shape, pulled back in the middle.</summary>
    private static MorphTargets StringMesh(SceneBuilder b, SceneObject obj)
    {
        var rest = new Vector3[StringVertices];
        var drawn = new Vector3[StringVertices];
        var normals = new Vector3[StringVertices];
        for (var i = 0; i < StringVertices; i++)
        {
            var x = -0.25f + 0.5f * i / (StringVertices - 1);
            rest[i] = new Vector3(x, 0f, 0f);
            drawn[i] = new Vector3(x, -0.5f * (1f - MathF.Abs(x) * 4f), 0f);
            normals[i] = Vector3.Back;
        }
        b.Add<MeshFilter>(obj);
        return b.Add<MorphTargets>(obj, m =>
        {
            m.attributes = ["Drawn"];
            m.sourceMesh = new Mesh { Vertices = rest, Normals = normals };
            m.attributeMeshes = [new Mesh { Vertices = drawn, Normals = normals }];
            m.attributeProgress = [0f];
        });
    }

    /// <summary>Four walls round the crossbow and the space ahead of it and, within them, inactive targets the bolt glances off.</summary>
    private static void Chamber(SceneBuilder b, SceneObject face)
    {
        void Block(string name, Vector3 at, Vector3 size)
        {
            var obj = b.Object(name, at, face);
            obj.Layer = LayerTable.Collision;
            b.Add<BoxCollider>(obj, c => c.Size = size);
        }
        Block("WallTop", new Vector3(0f, 4f, -1f), new Vector3(10f, 0.2f, 2f));
        Block("WallBottom", new Vector3(0f, -4.5f, -1f), new Vector3(10f, 0.2f, 2f));
        Block("WallLeft", new Vector3(-4f, 0f, -1f), new Vector3(0.2f, 10f, 2f));
        Block("WallRight", new Vector3(4f, 0f, -1f), new Vector3(0.2f, 10f, 2f));
        for (var i = 0; i < Targets; i++)
        {
            var obj = b.Object("Target " + i, new Vector3(-3f + 6f * (i % 6) / 5f, -0.5f + i / 6, -1f), face);
            obj.Layer = LayerTable.Collision;
            b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));
            b.Add<PuzzleItemCrossbowTarget>(obj, t => t.PuzzleState = PuzzleItemBase.PuzzleStates.Inactive);
        }
    }
}
