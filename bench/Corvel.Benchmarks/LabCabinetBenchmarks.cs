using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;

namespace Corvel.Benchmarks;

/// <summary>
/// The shipped lab's busiest frame at the bug cabinet, the lab's largest graph, as a released game plays it, and
/// what it allocates: the lab with its root and seven sections stepped with the whole scene, the cabinet's gear train
/// turning, while a finger on the drawer's handle draws the drawer out past its solved slide and pushes it back in,
/// over and over, so that the cabinet's graph hears the drawer solved and unsolved and runs its opening chain.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LabCabinetBenchmarks : WorldBenchmark
{
    private const int FramesPerSwing = 40;
    private InputFeed feed = null!;
    private Camera camera = null!;
    private Vector3 grab;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        // The entry cutscene and the level-loaded hold run out first.
        OpenShippedLevel("Lab", 300);
        // The released game keeps no record of what it played.
        world.Audio.CaptureLog = false;
        var gears = world.Find("LAB_Cab_Cogs_group")!.GetComponent<LabCabinetGears>()!;
        gears.AnimDuration = float.MaxValue;
        gears.Animate(true);
        Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("CabinetDrawerFace")!);
        for (var i = 0; i < 30; i++) world.Step();
        if (Game.Corvel.Instance.IsInputBlocked()) throw new InvalidOperationException("The lab still holds the input.");

        var handle = world.Find("LAB_Cab_DrawerHandle")!.GetComponent<PuzzleItemHingedDrawerHandle>()!;
        camera = world.Cameras.Main!;
        var start = Pixel(handle.GetComponent<Collider>()!.Bounds.center);
        if (!handle.GetComponent<Collider>()!.Raycast(camera.ScreenPointToRay(start), out var hit)) throw new InvalidOperationException("The handle is not under its own centre.");
        grab = hit.Point;
        feed = world.Input.Feed;
        feed.TouchDown(0, start);
        for (var i = 0; i < 4 * FramesPerSwing; i++) Frame();
        if (handle.TouchInt!.GetNumTouches() != 1 || !handle.Enabled) throw new InvalidOperationException("The finger does not hold the drawer's handle.");
    }

    [Benchmark(Description = "frame: the shipped lab with the cabinet's gears turning and a finger drawing the drawer in and out past its solved slide")]
    public void Frame()
    {
        frame++;
        var swing = 0.5f - 0.5f * MathF.Cos(frame * MathF.PI * 2f / FramesPerSwing);
        feed.TouchMove(0, Pixel(grab + new Vector3(0f, 0f, -0.95f * swing)));
        world.Step();
    }

    private Vector2 Pixel(Vector3 point)
    {
        var p = camera.WorldToScreenPoint(point);
        return new Vector2(p.x, p.y);
    }
}
