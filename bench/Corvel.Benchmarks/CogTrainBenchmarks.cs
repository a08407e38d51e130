using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a level with a cog train of 20 wheels turning under a finger and a light beam through 5 mirrors,
/// and what the frame allocates. The finger circles the train's handle, which it has owned since it went down;
/// the handle drives a chain of 20 wheels of alternating 12 and 24 teeth that ends in a rack far from its stops.
/// The light-beam puzzle recomputes its 6 segments every frame, all of them lit through mirrors resting at their
/// notches, with their visibility savers. Each frame has one or two physics steps.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CogTrainBenchmarks : WorldBenchmark
{
    private const int Wheels = 20;
    private const int Mirrors = 5;
    private readonly List<DrivenCog> wheels = new();
    private CogHandle handle = null!;
    private PuzzleItemLightBeam beam = null!;
    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        Build();
        feed.TouchDown(0, Point());
        for (var i = 0; i < 120; i++) Frame();
        if (handle.TouchInt!.GetNumTouches() != 1 || MathF.Abs(handle.AngularVelocity) < 1f) throw new InvalidOperationException("The finger does not turn the handle.");
        if (wheels[^1].TotalRotation == 0f) throw new InvalidOperationException("The last wheel does not turn.");
        if (!beam.IsSolved()) throw new InvalidOperationException("The beam does not reach its goal.");
    }

    [Benchmark(Description = "frame of a 20-wheel cog train under a finger and a beam through 5 mirrors")]
    public void Frame()
    {
        angle += 0.08f;
        feed.TouchMove(0, Point());
        world.Step();
    }

    private Vector2 Point() => centre + new Vector2(80f * MathF.Cos(angle), 80f * MathF.Sin(angle));

    private void Build()
    {
        OpenWorld();
        Camera camera = null!;
        world.Scenes.Load("Bench", b =>
        {
            camera = AddTouchCamera(b, new Vector3(0f, 0f, -8f));

            var face = b.Object("Face");
            var handleObject = b.Object("Handle", new Vector3(0f, 0f, -1f), face);
            handleObject.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(handleObject, c => c.Size = new Vector3(2f, 2f, 0.2f));
            handle = b.Add<CogHandle>(handleObject, h => (h.PuzzleState, h.MaxAngularVelocity) = (PuzzleItemBase.PuzzleStates.Active, 720f));

            List<ICogDriven?> driver = handle.DrivenObjects;
            for (var i = 0; i < Wheels; i++)
            {
                var teeth = i % 2 == 0 ? 12 : 24;
                var wheel = b.Add<DrivenCog>(b.Object("Wheel " + i, new Vector3(-3.6f + 0.4f * i, 2f, 0f), face), w => w.NumTeeth = teeth);
                driver.Add(wheel);
                driver = wheel.DrivenObjects;
                wheels.Add(wheel);
            }
            driver.Add(b.Add<CogSlider>(b.Object("Rack", new Vector3(0f, 3f, 0f), face), r => (r.NumTeeth, r.StartPosition) = (1000000, 0.5f)));

            beam = b.Add<PuzzleItemLightBeam>(b.Object("Beam"), p => p.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
            LightBeamPuzzle_Beam? previous = null;
            for (var i = 0; i <= Mirrors; i++)
            {
                var segment = b.Object("Segment " + i, new Vector3(-3f + i, -2f, 0f), face);
                b.Add<MeshFilter>(segment, f => f.SharedMesh = new Mesh());
                b.Add<MeshRenderer>(segment);
                b.Add<VisibilitySaver>(segment);
                LightBeamPuzzle_Mirror? mirror = null;
                if (i > 0)
                {
                    var mirrorObject = b.Object("Mirror " + i, new Vector3(-3f + i, -3f, 0f), face);
                    b.Add<TouchInterface>(mirrorObject);
                    mirror = b.Add<LightBeamPuzzle_Mirror>(mirrorObject, m => (m.SlideAxis, m.SlideLimit, m.NotchPositions) = (Vector3.Right, 1f, [0f, 0.5f, 1f]));
                    beam.Mirrors.Add(mirror);
                }
                var link = previous;
                var at = mirror;
                previous = b.Add<LightBeamPuzzle_Beam>(segment, s => (s.Precursor, s.ViaMirror, s.MirrorPosition) = (link, at, 0));
                beam.Beams.Add(previous);
            }
            beam.SolvedBeam = previous;
        });
        world.Step();
        feed = world.Input.Feed;
        var p = camera.WorldToScreenPoint(handle.Transform.Position);
        centre = new Vector2(p.x, p.y);
    }
}
