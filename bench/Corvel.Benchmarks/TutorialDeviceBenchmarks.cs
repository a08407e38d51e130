using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of each of the tutorial's two devices at work, and what the frame allocates: the lamp turner swung
/// back and forth by a finger with the eyepiece on, its whispers playing and its beam tested against its symbol
/// every frame; and the eye compass's dial turned round and round by a finger, passing cardinal points (whose
/// letters spin the wheels until all five are full), the eye following the finger. The finger went down on the
/// level's controller, which handed it to the item.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class TutorialDeviceBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private Camera camera = null!;
    private PuzzleItemLampTurner lamp = null!;
    private PuzzleItemCompassDial dial = null!;
    private PuzzleItemEyeCompass compass = null!;
    private float phase;
    private bool onLamp;

    [Params("lamp", "compass")]
    public string Device { get; set; } = "lamp";

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load("Bench", b =>
        {
            (var controller, camera, _) = AddLevelBasics(b);
            var faceObject = b.Object("Face");
            var face = b.Add<Face>(faceObject, f => f.Locked = false);
            var cameraObject = b.Object("Face Camera", new Vector3(0f, 0f, -6f), faceObject);
            b.Add<Camera>(cameraObject, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(cameraObject);
            controller.InitialFace = face;

            lamp = Item<PuzzleItemLampTurner>(b, face, "Lamp", new Vector3(-2f, 0f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
            b.Add<Light>(b.Object("Spotlight", lamp.SceneObject), l => l.Type = LightType.Spot);
            // Off to the side, where the swinging beam never rests: the lamp is tested every frame and stays unsolved.
            lamp.SolutionTransforms.Add(b.Object("Symbol", new Vector3(0f, 0f, 3f), faceObject).Transform);
            (lamp.Level1Whisper, lamp.Level2Whisper, lamp.Level3Whisper) = (new AudioClip("W1", 5f), new AudioClip("W2", 5f), new AudioClip("W3", 5f));

            dial = Item<PuzzleItemCompassDial>(b, face, "Dial", new Vector3(1.5f, 0f, 0f), new Vector3(2f, 2f, 0.2f));
            compass = b.Add<PuzzleItemEyeCompass>(b.Object("Compass", faceObject), c =>
            {
                (c.PuzzleState, c.CompassDial, c.ParentFace) = (PuzzleItemBase.PuzzleStates.Active, dial, face);
                c.SegmentToCharacterMap.AddRange(["N", "E", "S", "W"]);
                c.CompassEye = b.Add<Eye>(b.Object("Eye", new Vector3(1.5f, 1.5f, 0f), faceObject));
                for (var i = 0; i < 5; i++) c.LetterSpinners.Add(b.Add<LetterSpinner>(b.Object("Wheel" + i, new Vector3(0.5f + 0.5f * i, -1.5f, 0f), faceObject)));
            });
        });
        world.Step(2);
        Goggles.Instance!.Activate();
        lamp.SetWhispersEnabled(true);

        feed = world.Input.Feed;
        onLamp = Device == "lamp";
        feed.TouchDown(0, Point());
        for (var i = 0; i < 240; i++) Frame();
        if ((onLamp ? lamp.TouchInt! : dial.TouchInt!).GetNumTouches() != 1) throw new InvalidOperationException("The finger did not reach the " + Device + ".");
        if (!onLamp && compass.CurrentInput.Length != 5) throw new InvalidOperationException("The dial entered no letters.");
    }

    [Benchmark(Description = "frame of a tutorial device at work")]
    public void Frame()
    {
        phase += 0.05f;
        feed.TouchMove(0, Point());
        world.Step();
    }

    private Vector2 Point() => onLamp ? LampPoint() : DialPoint();

    private Vector2 LampPoint() => Screen(lamp) + new Vector2(60f * MathF.Sin(phase), 0f);

    // Round the dial's centre, a full turn every 120 frames.
    private Vector2 DialPoint() => Screen(dial) + new Vector2(MathF.Cos(phase * 1.05f), MathF.Sin(phase * 1.05f)) * 80f;

    private Vector2 Screen(SceneComponent c)
    {
        var p = camera.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.x, p.y);
    }

    private static T Item<T>(SceneBuilder b, Face face, string name, Vector3 position, Vector3 size) where T : PuzzleItemBase
    {
        var obj = b.Object(name, position, face.SceneObject);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = size);
        b.Add<TouchInterface>(obj);
        face.InteractiveObjects.Add(obj.Transform);
        return b.Add<T>(obj, item => item.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
    }
}
