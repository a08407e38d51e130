using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;

namespace Corvel.Benchmarks;

/// <summary>
/// The shipped lab's busiest frame of the power station, as a released game plays it, and what it allocates: the
/// lab with its root and seven sections stepped with the whole scene, the bench's tentacles writhing, while a finger
/// winds the released crank at full speed, its charge held full, its sparks, glow, light, crackles and hum going and
/// its gauge trembling.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LabStationBenchmarks : WorldBenchmark
{
    private const float DegreesPerFrame = 48f;
    private InputFeed feed = null!;
    private PuzzleItemCrank crank = null!;
    private Vector2 centre;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        // The entry cutscene and the level-loaded hold run out first.
        OpenShippedLevel("Lab", 300);
        crank = world.Find("LAB_Power_Turner")!.GetComponent<PuzzleItemCrank>()!;
        crank.SetRestricted(false);
        Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("PowerUpperFace")!);
        for (var i = 0; i < 30; i++) world.Step();
        if (Game.Corvel.Instance.IsInputBlocked()) throw new InvalidOperationException("The lab still holds the input.");

        feed = world.Input.Feed;
        var p = world.Cameras.Main!.WorldToScreenPoint(crank.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed.TouchDown(0, Finger());
        for (var i = 0; i < 200; i++) Frame();
        if (crank.CurrentOutput < 1f || crank.TouchInt!.GetNumTouches() != 1) throw new InvalidOperationException("The crank is not being wound to full.");
    }

    [Benchmark(Description = "frame: the shipped lab with a finger winding the charged crank at full speed")]
    public void Frame()
    {
        angle += DegreesPerFrame;
        feed.TouchMove(0, Finger());
        world.Step();
    }

    private Vector2 Finger() => centre + new Vector2(MathF.Cos(angle * FloatMath.Deg2Rad), MathF.Sin(angle * FloatMath.Deg2Rad)) * 40f;
}
