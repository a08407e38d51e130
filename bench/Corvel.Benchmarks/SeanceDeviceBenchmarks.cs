using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The busiest of the seance safe's and table's devices under a finger, in one frame, and what the frame allocates:
/// the safe door's letter knob swung back and forth by a finger, so that it clicks at each letter, carries the
/// current one of its four wheels and moves on to the next at each reversal, while the other wheels snap and every
/// wheel eases its shown letter.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SeanceDeviceBenchmarks : WorldBenchmark
{
    private const int WheelCount = 4;
    private readonly List<SafeCodeLetter> wheels = new();
    private PuzzleItemSafeDoorSpinner knob = null!;
    private InputFeed feed = null!;
    private Vector2 centre;
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        // The player keeps no log of its sounds; the clicks would grow it.
        world.Audio.CaptureLog = false;
        Face face = null!;
        world.Scenes.Load("Bench", b =>
        {
            var (controller, _, _) = AddLevelBasics(b, lerpFactor: 2f);
            var faceObject = b.Object("SafeFace", Vector3.Zero);
            face = b.Add<Face>(faceObject, f => f.Locked = false);
            var camera = b.Object("SafeFace Camera", new Vector3(0f, 0f, -3.5f), faceObject);
            b.Add<Camera>(camera, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(camera);
            for (var i = 0; i < WheelCount; i++)
            {
                var code = i + 1;
                wheels.Add(b.Add<SafeCodeLetter>(b.Object("Wheel" + i, new Vector3(-0.6f + 0.4f * i, 0.9f, 0f), faceObject), w => w.CorrectSegment = code));
            }
            var obj = b.Object("Seance_Safe_Door_Spinner_Placed", Vector3.Zero, faceObject);
            obj.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(obj, c => c.Size = new Vector3(1.2f, 1.2f, 0.2f));
            b.Add<TouchInterface>(obj);
            knob = b.Add<PuzzleItemSafeDoorSpinner>(obj, k =>
            {
                (k.PuzzleState, k.InteractMode) = (PuzzleItemBase.PuzzleStates.Active, PuzzleItemRotateBase.eInteractMode.SideOn);
                k.SafeCodeLetters.AddRange(wheels);
                k.SafeClicks.Add(new AudioClip("Click", 0.05f));
                (k.ChangeDirectionClip, k.ReturnClip) = (new AudioClip("Reverse", 0.1f), new AudioClip("Return", 0.5f));
            });
            face.InteractiveObjects.Add(obj.Transform);
            controller.InitialFace = face;
        });
        world.Step(2);

        feed = world.Input.Feed;
        var p = world.Cameras.Main!.WorldToScreenPoint(knob.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed.TouchDown(0, Finger());
        for (var i = 0; i < 600; i++) Frame();
        if (knob.TouchInt!.GetNumTouches() != 1) throw new InvalidOperationException("The finger does not hold the knob.");
        if (wheels.TrueForAll(w => w.Angle == wheels[0].Angle)) throw new InvalidOperationException("The knob turns no wheel.");
    }

    [Benchmark(Description = "frame: the safe door's knob swung back and forth by a finger, its four wheels following in turn")]
    public void Frame()
    {
        phase += 0.04f;
        feed.TouchMove(0, Finger());
        world.Step();
    }

    // Round the knob and back, 100 degrees either way: it reverses every 78 frames or so.
    private Vector2 Finger()
    {
        var angle = 100f * MathF.Sin(phase) * FloatMath.Deg2Rad;
        return centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 70f;
    }
}
