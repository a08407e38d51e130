using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The ship level as a released game plays it, on the sea-route map's riddle face: one frame of every graph, the
/// atmosphere, the map's devices and the riddle rings, while a finger swings the top key piece across both its
/// limits, so that the rings work out their pieces' limits again at each arrival; and what a frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ShipMapBenchmarks : WorldBenchmark
{
    private const string Riddle = "/ChestWaterPuzzle/ChestMap_RiddleBFace/";

    private InputFeed feed = null!;
    private Vector2 centre;
    private float radius;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenShippedLevel("Ship", 200);

        world.FindByPath(Riddle + "ChestRiddleSpinnerPuzzle")!.GetComponent<PuzzleItemBase>()!.SetState(PuzzleItemBase.PuzzleStates.Active);
        Game.Corvel.Instance!.FocusOnFaceInstant(world.FindByPath(Riddle[..^1]));
        for (var i = 0; i < 10; i++) world.Step();

        var camera = world.Cameras.Main!;
        Vector2 Screen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.x, s.y);
        }
        centre = Screen(world.FindByPath(Riddle + "ChestRiddle_LeftRing")!.Transform.Position);
        radius = (Screen(world.FindByPath(Riddle + "ChestRiddle_LeftRing/ChestRiddle_KeyTop")!.Transform.Position) - centre).Magnitude;
        feed = world.Input.Feed;
        feed.TouchDown(0, Grip());
        var piece = world.FindByPath(Riddle + "ChestRiddle_LeftRing/ChestRiddle_KeyTop")!.GetComponent<RiddleSpinner>()!;
        var turned = 0f;
        for (var i = 0; i < 60; i++)
        {
            SwungFrame();
            turned = MathF.Max(turned, MathF.Abs(piece.GetAbsoluteRotation()));
        }
        if (turned < 30f) throw new InvalidOperationException("The finger does not turn the riddle's key piece; the benchmark would measure an idle frame.");
    }

    [Benchmark(Description = "frame: the ship on the sea map's riddle, a finger swinging a key piece across both its limits")]
    public void SwungFrame()
    {
        angle += 0.08f;
        feed.TouchMove(0, Grip());
        world.Step();
    }

    // From 70 degrees below the piece's start to 70 above, past the limits a segment either way.
    private Vector2 Grip()
    {
        var a = 70f * MathF.Sin(angle) * FloatMath.Deg2Rad;
        return centre + new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
    }
}
