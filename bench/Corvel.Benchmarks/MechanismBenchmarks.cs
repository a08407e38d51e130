/*
 * Measures the time and allocation of one frame in which fifty puzzle mechanisms step together
 * while a simulated finger drags a fifty-first. Setup builds the scene, puts the finger down once
 * and warms up by calling Frame, the same method that is timed, so feed, camera and dragged must
 * be set before that loop. The finger is not lifted, and phase runs on from the warm-up into the
 * measured frames. Setup throws if, after the warm-up, the drag has not taken hold or a mechanism
 * is disabled.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a face of 50 sliders and keypads, every one of them stepping, while a finger drags one more
/// slider back and forth along its track, and what the frame allocates. Ten each of the linear, notched, grouped
/// and box-spinner sliders (the box bars casting their obstacle rays) and of pattern keypads.
/// The finger went down on the dragged slider, so the touch manager gave it straight to that slider.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MechanismBenchmarks : WorldBenchmark
{
    private const int PerKind = 10;
    private InputFeed feed = null!;
    private Camera camera = null!;
    private PuzzleItemSlider dragged = null!;
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        var items = new List<PuzzleItemBase>();
        world.Scenes.Load("Bench", b =>
        {
            b.Add<Corvel.Game.Corvel>(b.Object("GameController"));
            camera = AddTouchCamera(b, new Vector3(0f, 0f, -12f), withReceiver: false);
            var face = b.Object("Face");
            var obstacle = b.Object("Obstacle", new Vector3(9f, 0f, 0f), face);
            // One gate serves all ten box bars: 20 units tall, it covers their rows from y = -4.5
            // to 4.5, and its near face at x = 8.9 lies well beyond their slide limit of 1.5 from
            // x = 0.
            var gate = b.Add<BoxCollider>(obstacle, c => c.Size = new Vector3(0.2f, 20f, 1f));
            var socket = b.Object("Socket", new Vector3(0f, 9f, 0f), face).Transform;

            for (var i = 0; i < PerKind; i++)
            {
                var y = -4.5f + i;
                items.Add(Slider<PuzzleItemSlider>(b, face, "Slider", -6f, y, s => (s.AlwaysMoveToLimit, s.SolvedPosition) = (true, 2f)));
                items.Add(Slider<PuzzleItemNotchedSlider>(b, face, "Notched", -4f, y, s => (s.SolvedNotch, s.NotchSpringStrength) = (20, 0.1f)));
                items.Add(Slider<PuzzleItemMultiSlider>(b, face, "Bar", -2f, y, s => (s.InitialPosition, s.SolvedPosition) = (0.5f, 2f)));
                items.Add(Slider<PuzzleItemBoxSpinnerSlider>(b, face, "BoxBar", 0f, y, s =>
                {
                    s.RayCastPoints = [s.Transform];
                    s.Colliders = [gate];
                    (s.SolvePoint, s.SolvePointAttachment) = (socket, s.Transform);
                }));
                items.Add(PatternPad(b, face, 3f, y));
            }
            dragged = Slider<PuzzleItemSlider>(b, face, "Dragged", -6f, -5.5f, s => (s.SolvedPosition, s.DisableWhenSolved) = (2f, false));
            // Replaces the 1.5 set by the helper, because the finger sweeps from x = -5.5 to -0.5,
            // which is 0.5 to 5.5 units from this slider's start at -6.
            dragged.SlideLimit = 10f;
        });
        world.Step();
        // Enabled by hand after the first step, since the check below rejects any item left
        // disabled.
        foreach (var bar in items.OfType<PuzzleItemMultiSlider>()) bar.Enabled = true;

        feed = world.Input.Feed;
        // No step runs between this and the first move, which takes the finger to about x = -2.88,
        // so the next world step meets both.
        feed.TouchDown(0, Pixel(dragged.Transform.Position));
        // At 0.05 a frame, 120 frames bring phase to 6.0, just short of one full sweep (2π, about
        // 126 frames).
        for (var i = 0; i < 120; i++) Frame();
        if (dragged.TouchInter!.GetNumTouches() != 1) throw new InvalidOperationException("The drag did not reach the slider.");
        // The dragged slider is not in items, so this covers just the fifty.
        var asleep = items.Where(item => !item.Enabled).Select(item => item.Name).ToList();
        if (asleep.Count > 0) throw new InvalidOperationException("Not every mechanism steps: " + string.Join(", ", asleep));
    }

    [Benchmark(Description = "frame of 50 sliders and keypads while one slider is dragged")]
    public void Frame()
    {
        phase += 0.05f;
        feed.TouchMove(0, Pixel(new Vector3(-3f + 2.5f * MathF.Sin(phase), -5.5f, 0f)));
        world.Step();
    }

    private Vector2 Pixel(Vector3 point) => camera.WorldToScreenPoint(point);

    private static T Slider<T>(SceneBuilder b, SceneObject face, string name, float x, float y, Action<T> configure) where T : PuzzleItemLinearSliderBase
    {
        var obj = b.Object(name, new Vector3(x, y, 0f), face);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));
        b.Add<TouchInterface>(obj);
        return b.Add<T>(obj, s =>
        {
            s.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
            (s.SlideAxis, s.SlideLimit) = (new Vector3(1f, 0f, 0f), 1.5f);
            // Runs last, so a caller's values win over the state, axis and limit set above.
            configure(s);
        });
    }

    /// <summary>A pattern keypad of four keys, stepping its display each frame.</summary>
    private static PuzzleItemPatternKeypad PatternPad(SceneBuilder b, SceneObject face, float x, float y)
    {
        var obj = b.Object("Pad", new Vector3(x, y, 0f), face);
        var pad = b.Add<PuzzleItemPatternKeypad>(obj, p => p.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
        for (var k = 0; k < 4; k++) pad.Buttons.Add(b.Object("Key" + k, new Vector3(0.3f * k, 0f, 0f), obj).Transform);
        pad.Solutions = [new PuzzleItemPatternKeypad.Solution()];
        return pad;
    }
}
