/*
 * Builds a small bench scene in code, puts a simulated finger on the spin lock's core and then
 * measures single frames of the drag. Setup makes the face, the four sliders and the lock, steps
 * the world, projects the lock to the screen and presses there. Its warm-up runs the same Frame
 * method that is measured, so both advance one shared phase, from which Grip derives the finger's
 * position. Setup ends by throwing if the drag has not taken hold, so a broken scene gives no
 * timing.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a weight-disk spin lock at the round table while a finger swings its core to and fro, and what the
/// frame allocates: the core is the rotor the finger holds, and its four sliders (blocker, fitting piece on both
/// tracks, non-fitting piece) step every frame beside it. The finger went down on the core through the level
/// controller's routing, as a player's does.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SpinLockBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private PuzzleItemSpinLock spinLock = null!;
    private readonly List<PuzzleItemSlider> sliders = new();
    private Vector2 centre;
    /// <summary>
    /// Radians of the swing's sine, never reset: measured frames carry on from where the warm-up
    /// stopped.
    /// </summary>
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        Camera camera = null!;
        world.Scenes.Load("Bench", b =>
        {
            (var controller, camera, _) = AddLevelBasics(b);
            var faceObject = b.Object("RoundTableFace");
            var face = b.Add<Face>(faceObject, f => f.Locked = false);
            var faceCamera = b.Object("RoundTableFace Camera", new Vector3(0f, 0f, -4f), faceObject);
            b.Add<Camera>(faceCamera, c => c.Enabled = false);
            b.Add<CameraLimitsPitch>(faceCamera, l => (l.MinAngle, l.MaxAngle) = (-10f, 10f));
            controller.InitialFace = face;

            // Makes a touchable item under the face and lists it among the face's interactive
            // objects. The state is set to Active before configure runs, so configure has the last
            // word.
            T Item<T>(string name, Vector3 at, float size, Action<T> configure) where T : PuzzleItemBase
            {
                var obj = b.Object(name, at, faceObject);
                obj.Layer = LayerTable.MainObject;
                b.Add<BoxCollider>(obj, c => c.Size = new Vector3(size, size, 0.1f));
                b.Add<TouchInterface>(obj);
                face.InteractiveObjects.Add(obj.Transform);
                return b.Add<T>(obj, i =>
                {
                    i.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                    configure(i);
                });
            }
            PuzzleItemSlider Slider(string name, Vector3 at, Vector3 axis)
            {
                // DisableWhenSolved is off so that a slider reaching its solution keeps stepping;
                // the check at the end of Setup throws if one is disabled.
                var slider = Item<PuzzleItemSlider>(name, at, 0.2f, s => (s.SlideAxis, s.SlideLimit, s.DisableWhenSolved) = (axis, 0.5f, false));
                b.Add<MeshRenderer>(slider.SceneObject);
                b.Add<VisibilitySaver>(slider.SceneObject);
                sliders.Add(slider);
                return slider;
            }

            var middle = Slider("FittingMiddle", new Vector3(0.9f, 0f, -0.5f), Vector3.Left);
            var exit = Slider("FittingExit", new Vector3(-0.4f, 0f, -0.5f), Vector3.Left);
            var blocker = Slider("Blocker", new Vector3(-0.65f, 0.25f, -0.5f), Vector3.Up);
            var nonFitting = Slider("NonFitting", new Vector3(0f, -0.9f, -0.5f), Vector3.Up);
            spinLock = Item<PuzzleItemSpinLock>("Ship_Weight_Disk_01_SpinLock", new Vector3(0f, 0f, -0.5f), 0.6f, l =>
            {
                (l.FittingSliderMiddle, l.FittingSliderAtExit, l.BlockerSlider, l.NonFittingSlider) = (middle, exit, blocker, nonFitting);
                (l.FittingSliderRotation, l.BlockerSliderRotation, l.NonFittingSliderRotation) = (0f, 180f, 270f);
            });
            // Added after the lock because it is parented to the lock's own object.
            var inCore = b.Object("FittingPieceInCore", new Vector3(0.2f, 0f, 0f), spinLock.SceneObject);
            b.Add<MeshRenderer>(inCore);
            spinLock.FittingSlider_Child = b.Add<VisibilitySaver>(inCore);
        });
        world.Step();
        world.Step();

        // Projected once, after the steps, so the finger's arc stays fixed on the screen during
        // the measurement.
        var p = camera.WorldToScreenPoint(spinLock.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, Grip());
        for (var i = 0; i < 120; i++) Frame();
        // After 120 frames phase is about 6.0, which leaves the finger some 19 degrees off its
        // starting angle, so a held core should show a rotation other than zero.
        if (spinLock.TouchInt!.GetNumTouches() != 1 || !spinLock.Enabled || spinLock.TotalRotation == 0f) throw new InvalidOperationException("The finger does not hold the core.");
        if (sliders.Exists(s => !s.Enabled)) throw new InvalidOperationException("A slider does not step.");
        if (spinLock.LockPosition != PuzzleItemSpinLock.eSpinLockPosition.None) throw new InvalidOperationException("A held core still faces a slider.");
    }

    [Benchmark(Description = "frame of a weight-disk spin lock whose core a finger swings to and fro")]
    public void Frame()
    {
        phase += 0.05f;
        feed.TouchMove(0, Grip());
        world.Step();
    }

    private Vector2 Grip()
    {
        // Swings 1.2 radians (about 69 degrees) either side of straight up, 30 pixels from the
        // centre. At phase 0 the finger is at centre + (0, 30); at 0.05 a frame, a full to and fro
        // takes about 126 frames.
        var a = MathF.PI / 2f + 1.2f * MathF.Sin(phase);
        return centre + new Vector2(30f * MathF.Cos(a), 30f * MathF.Sin(a));
    }
}
