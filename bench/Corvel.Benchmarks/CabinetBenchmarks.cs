using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;

namespace Corvel.Benchmarks;

/// <summary>
/// The seance level as a released game plays it, its intro over, on the cabinet's safe with its letter spinner
/// fitted: one frame with a finger circling the spinner's knob (the root and its sections with the cabinet's
/// bindings, the knob driving its wheel, the other wheels snapping, the handle held), and what a frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CabinetBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenShippedLevel("Seance", 150);
        var knob = world.Find("Seance_Safe_Door_Spinner_Placed")!;
        knob.GetComponent<PuzzleItemBase>()!.SetState(PuzzleItemBase.PuzzleStates.Active);
        world.Find("Seance_Safe_Door_Handle")!.GetComponent<PuzzleItemBase>()!.SetState(PuzzleItemBase.PuzzleStates.Active);
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("SafeFace")!);
        for (var i = 0; i < 30; i++) world.Step();
        var p = world.Cameras.Main!.WorldToScreenPoint(knob.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, Circle());
        for (var i = 0; i < 30; i++) KnobFrame();
        if (!knob.GetComponent<PuzzleItemRotateBase>()!.IsTouched()) throw new InvalidOperationException("The finger is not on the knob.");
    }

    [Benchmark(Description = "frame: the seance, on the safe, a finger turning the letter spinner")]
    public void KnobFrame()
    {
        angle += 0.05f;
        feed.TouchMove(0, Circle());
        world.Step();
    }

    private Vector2 Circle() => centre + new Vector2(70f * MathF.Cos(angle), 70f * MathF.Sin(angle));
}
