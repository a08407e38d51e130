using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a level with 50 awake rotors while a finger turns one of them, and what the frame allocates:
/// 49 free rotors swing under simulated gravity without damping (so none sleeps), and the finger circles the
/// 50th, a dial in front of them, which it has owned since it went down. Each frame has one or two physics steps.
/// The second benchmark is the same level with every rotor asleep and no finger: what idle rotors cost. The third
/// turns the dial 40 degrees away from square on to the camera and whirls the finger round it faster than the
/// dial may turn, so that the dial lags its finger by more than half a turn and the drag counts whole turns on.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RotorBenchmarks : WorldBenchmark
{
    private const int Swinging = 49;
    private readonly List<PuzzleItemFreeRotate> pendulums = new();
    private PuzzleItemFreeRotate dial = null!;
    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle;
    private float step = 0.08f;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupDragged()
    {
        Build();
        foreach (var pendulum in pendulums) pendulum.WakeUp();
        feed.TouchDown(0, Point());
        for (var i = 0; i < 120; i++) Frame();
        if (dial.TouchInt!.GetNumTouches() != 1 || MathF.Abs(dial.AngularVelocity) < 1f) throw new InvalidOperationException("The finger does not turn the dial.");
        if (pendulums.Exists(p => !p.Enabled)) throw new InvalidOperationException("A pendulum went to sleep.");
    }

    [GlobalSetup(Target = nameof(FlickedFrame))]
    public void SetupFlicked()
    {
        Build(tilt: 40f);
        foreach (var pendulum in pendulums) pendulum.WakeUp();
        step = 0.5f;
        feed.TouchDown(0, Point());
        for (var i = 0; i < 120; i++) Frame();
        if (dial.TouchInt!.GetNumTouches() != 1 || MathF.Abs(dial.AngularVelocity) < dial.MaxAngularVelocity) throw new InvalidOperationException("The finger does not outrun the dial.");
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        Build();
        for (var i = 0; i < 60; i++) IdleFrame();
        if (pendulums.Exists(p => p.Enabled) || dial.Enabled) throw new InvalidOperationException("A rotor is awake.");
    }

    [Benchmark(Description = "frame of 50 awake rotors, one turned by a finger")]
    public void Frame()
    {
        angle += step;
        feed.TouchMove(0, Point());
        world.Step();
    }

    [Benchmark(Description = "frame of 50 awake rotors, one seen off its axis whirled round faster than it turns")]
    public void FlickedFrame() => Frame();

    [Benchmark(Description = "frame of 50 sleeping rotors")]
    public void IdleFrame() => world.Step();

    private Vector2 Point() => centre + new Vector2(80f * MathF.Cos(angle), 80f * MathF.Sin(angle));

    private void Build(float tilt = 0f)
    {
        OpenWorld();
        Camera camera = null!;
        world.Scenes.Load("Bench", b =>
        {
            camera = AddTouchCamera(b, new Vector3(0f, 0f, -8f));

            var face = b.Object("Face");
            for (var i = 0; i < Swinging; i++)
            {
                var obj = b.Object("Pendulum " + i, new Vector3(-3.6f + 1.2f * (i % 7), -3.6f + 1.2f * (i / 7), 0f), face);
                obj.Layer = LayerTable.MainObject;
                b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.5f, 0.5f, 0.1f));
                var weight = b.Object("Weight", new Vector3(0.4f, 0f, 0f), obj);
                pendulums.Add(b.Add<PuzzleItemFreeRotate>(obj, p =>
                {
                    (p.PuzzleState, p.Gravity, p.Com, p.Damping, p.GravScale) = (PuzzleItemBase.PuzzleStates.Active, true, weight.Transform, 0f, 0.2f);
                }));
            }

            var dialObject = b.Object("Dial", new Vector3(0f, 0f, -1f), face);
            dialObject.Transform.LocalRotation = Quaternion.AngleAxis(tilt, Vector3.Up);
            dialObject.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(dialObject, c => c.Size = new Vector3(2f, 2f, 0.2f));
            dial = b.Add<PuzzleItemFreeRotate>(dialObject, d => d.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
        });
        world.Step();
        feed = world.Input.Feed;
        var p = camera.WorldToScreenPoint(dial.Transform.Position);
        centre = new Vector2(p.x, p.y);
    }
}
