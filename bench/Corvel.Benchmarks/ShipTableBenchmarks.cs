using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The ship level as a released game plays it, on the round table's first weight key: one frame of every graph
/// (the round table's with its thirty-two animation steps), the atmosphere and the table's devices, while a finger
/// swings the disk's spin lock to and fro about the fitting piece and the scales swing under an uneven load; and what
/// a frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ShipTableBenchmarks : WorldBenchmark
{
    private const string Key = "/RoundTable/WeightKeyAFace";

    private InputFeed feed = null!;
    private Game.Scales beam = null!;
    private Vector2 centre;
    private float radius;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenShippedLevel("Ship", 200);

        var spinLock = world.FindByPath(Key + "/Ship_Weight_Disk_01_SpinLock")!.GetComponent<PuzzleItemSpinLock>()!;
        spinLock.SetState(PuzzleItemBase.PuzzleStates.Active);
        beam = world.FindByPath("/RoundTable/WeightScalesFace/Ship_Scales_Beam")!.GetComponent<Game.Scales>()!;
        beam.AddWeightToLeftScale(8f);
        Game.Corvel.Instance!.FocusOnFaceInstant(world.FindByPath(Key));
        for (var i = 0; i < 10; i++) world.Step();

        var camera = world.Cameras.Main!;
        Vector2 Screen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.x, s.y);
        }
        var core = spinLock.Transform;
        centre = Screen(core.Position);
        radius = (Screen(core.TransformPoint(new Vector3(0.2f, 0f, 0f))) - centre).Magnitude;
        feed = world.Input.Feed;
        feed.TouchDown(0, Grip());
        var turned = 0f;
        for (var i = 0; i < 60; i++)
        {
            SwungFrame();
            turned = MathF.Max(turned, MathF.Abs(spinLock.TotalRotation < 180f ? spinLock.TotalRotation : spinLock.TotalRotation - 360f));
        }
        if (turned < 20f) throw new InvalidOperationException("The finger does not turn the spin lock's core; the benchmark would measure an idle frame.");
    }

    [Benchmark(Description = "frame: the ship on the round table's first weight key, a finger swinging its spin lock, the scales swinging")]
    public void SwungFrame()
    {
        angle += 0.08f;
        feed.TouchMove(0, Grip());
        // The beam is kept swinging between its pans' two settling points.
        if (MathF.Abs(beam.AngularVelocity) < 1f) beam.AngularVelocity = beam.CurrentAngleOffset < -1.2f ? 20f : -20f;
        world.Step();
    }

    // Sixty degrees either way of the fitting piece, never near the blocker's angle.
    private Vector2 Grip()
    {
        var a = 60f * MathF.Sin(angle) * FloatMath.Deg2Rad;
        return centre + new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
    }
}
