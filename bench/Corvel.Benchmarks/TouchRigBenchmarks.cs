using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a level's camera rig while a finger drags it round a face, in front of 200 touchable puzzle
/// items (collider, touch receiver, item), and what the frame allocates. The finger went down beside the items,
/// so the level controller gave it to the rig; each frame it moves on along a circle and the rig orbits the face.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class TouchRigBenchmarks : WorldBenchmark
{
    private const int Items = 200;
    private InputFeed feed = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        CameraController rig = null!;
        world.Scenes.Load("Bench", b =>
        {
            (var controller, _, rig) = AddLevelBasics(b, lerpFactor: 2f);

            var faceObject = b.Object("Face");
            var face = b.Add<Face>(faceObject, f => f.Locked = false);
            var cameraObject = b.Object("Face Camera", new Vector3(0f, 0f, -8f), faceObject);
            b.Add<Camera>(cameraObject, c => c.Enabled = false);
            b.Add<CameraLimitsPitch>(cameraObject, l => (l.MinAngle, l.MaxAngle) = (-30f, 30f));
            for (var i = 0; i < Items; i++)
            {
                var item = b.Object("Item " + i, new Vector3(-4.75f + 0.5f * (i % 20), -2.25f + 0.5f * (i / 20), 0f), faceObject);
                item.Layer = LayerTable.MainObject;
                b.Add<BoxCollider>(item, c => c.Size = new Vector3(0.4f, 0.4f, 0.4f));
                b.Add<TouchInterface>(item);
                b.Add<BenchItem>(item, d => d.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
                face.InteractiveObjects.Add(item.Transform);
            }
            controller.InitialFace = face;
        });
        world.Step();
        feed = world.Input.Feed;
        feed.TouchDown(0, Point());
        for (var i = 0; i < 120; i++) Frame();
        if (rig.TouchInter!.GetNumTouches() != 1) throw new InvalidOperationException("The drag did not reach the rig.");
    }

    [Benchmark(Description = "frame of a rig dragged round a face of 200 items")]
    public void Frame()
    {
        angle += 0.05f;
        feed.TouchMove(0, Point());
        world.Step();
    }

    private Vector2 Point() => new(100f + 60f * MathF.Cos(angle), 600f + 60f * MathF.Sin(angle));

    private sealed class BenchItem : PuzzleItemBase
    {
    }
}
