using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the temple hammer while a finger works its crank back and forth across two ratchet teeth, and
/// what the frame allocates: the crank turns the hammer's pivot through its gear, each tooth passed upwards clicks
/// the ratchet (a pooled sound), the held crank keeps the release lever awake, and the lever, left pulled, works
/// out its latch from its own angle and the tooth each step. The finger went down on the crank on the level's
/// controller, which handed it to the crank, and wound it up to the teeth first.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class HammerBenchmarks : WorldBenchmark
{
    private const float Wound = 500f;
    private const float Radius = 60f;
    private InputFeed feed = null!;
    private Camera camera = null!;
    private PuzzleItemHammer hammer = null!;
    private float fingerAt;
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Audio.CaptureLog = false;
        PuzzleItemHammerLever lever = null!;
        world.Scenes.Load("Bench", b =>
        {
            (var controller, camera, _) = AddLevelBasics(b);
            var faceObject = b.Object("Face");
            var face = b.Add<Face>(faceObject, f => f.Locked = false);
            var cameraObject = b.Object("Face Camera", new Vector3(0f, 0f, -4f), faceObject);
            b.Add<Camera>(cameraObject, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(cameraObject);

            var pivot = b.Object("HammerPivot", new Vector3(0f, 1.4f, 0.5f), faceObject);
            var centreOfMass = b.Object("HammerCOM", new Vector3(-1f, 0f, 0f), pivot);
            // Left pulled past its latching range, the lever keeps the latch up, so the crank turns either way.
            lever = Rotor<PuzzleItemHammerLever>(b, face, "Lever", new Vector3(1.3f, -0.3f, 0f), new Vector3(1f, 1f, 0.02f));
            (lever.MinAngle, lever.LatchAngleLow, lever.LatchAngleHigh, lever.MaxLatchAngle) = (60f, 0f, 8f, 30f);
            lever.RatchetClicks.AddRange([new AudioClip("Click1", 0.05f), new AudioClip("Click2", 0.05f)]);
            lever.Latch = b.Object("Latch", new Vector3(0f, 0.6f, 0f), lever.SceneObject).Transform;

            hammer = Rotor<PuzzleItemHammer>(b, face, "TMP_RotWall_Gear_Turner", new Vector3(-1.2f, -0.3f, 0f), new Vector3(1.4f, 1.4f, 0.02f));
            (hammer.HammerCentreOfRotation, hammer.HammerCOM, hammer.ReleaseLever) = (pivot.Transform, centreOfMass.Transform, lever);
            (hammer.MaxAngle, hammer.MaxAngularVelocity, hammer.GravScale) = (900f, 720f, 20f);
            for (var i = 0; i < 3; i++)
            {
                var state = b.Object("Plinth_" + i, new Vector3(i, 2f, 0.5f), faceObject);
                b.Add<MeshRenderer>(state);
                hammer.DamageStates.Add(b.Add<VisibilitySaver>(state, v => v.VisibleAtStart = i == 0));
            }
            hammer.SetHammerHeadAttached();
            controller.InitialFace = face;
        });
        world.Step();

        feed = world.Input.Feed;
        feed.TouchDown(0, Point());
        world.Step(2);
        while (fingerAt < Wound)
        {
            fingerAt += 6f;
            feed.TouchMove(0, Point());
            world.Step();
        }
        var teeth = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            Frame();
            teeth.Add(hammer.LastToothIndex);
        }
        if (teeth.Count < 2) throw new InvalidOperationException("The crank does not cross a ratchet tooth.");
        if (hammer.TouchInt!.GetNumTouches() != 1) throw new InvalidOperationException("The drag did not reach the crank.");
        if (lever.LatchEngaged || !lever.Enabled) throw new InvalidOperationException("The lever is not awake with its latch up.");
        if (hammer.GetAbsoluteRotation() < 300f) throw new InvalidOperationException("The crank was not wound to the teeth.");
    }

    [Benchmark(Description = "frame of the hammer's crank worked back and forth across its ratchet teeth")]
    public void Frame()
    {
        phase += 0.08f;
        fingerAt = Wound + 150f * MathF.Sin(phase);
        feed.TouchMove(0, Point());
        world.Step();
    }

    private Vector2 Point()
    {
        var centre = camera.WorldToScreenPoint(hammer.Transform.Position);
        var (sin, cos) = MathF.SinCos(fingerAt * FloatMath.Deg2Rad);
        return new Vector2(centre.x + Radius * cos, centre.y + Radius * sin);
    }

    private static T Rotor<T>(SceneBuilder b, Face face, string name, Vector3 position, Vector3 size) where T : PuzzleItemBase
    {
        var obj = b.Object(name, position, face.SceneObject);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = size);
        b.Add<TouchInterface>(obj);
        face.InteractiveObjects.Add(obj.Transform);
        return b.Add<T>(obj, item => item.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
    }
}
