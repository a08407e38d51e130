using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;
using Corvel.Levels.Lab;

namespace Corvel.Benchmarks;

/// <summary>
/// The shipped lab's busiest frame in the hub, as a released game plays it, and what it allocates: the lab with its
/// root and seven sections stepped with the whole scene, the fireflies emitting, while a finger circles the green
/// dial to and fro across its steps, so that every few frames a step change runs the hub's dial chain into the
/// doorway, which keeps cross-fading from door to door. The player came into the hub by the table's move and
/// touched the null base through the real routing.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LabHubBenchmarks : WorldBenchmark
{
    private const int FramesPerSwing = 60;
    private InputFeed feed = null!;
    private Vector2 centre;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        // The entry cutscene and the level-loaded hold run out first.
        OpenShippedLevel("Lab", 300);
        // The released game keeps no record of what it played.
        world.Audio.CaptureLog = false;
        var controller = Game.Corvel.Instance!;
        controller.FocusOnFaceInstant(world.Find("HUBCinemtaticFace")!);
        world.Find("Lab")!.GetComponent<Lab_Component>()!.ExposedVariables!.Hub._Start();
        for (var i = 0; i < 150; i++) world.Step();
        if (controller.CurrentFace?.Name != "HUBTableFace" || controller.IsInputBlocked()) throw new InvalidOperationException("The camera did not reach the hub table.");

        feed = world.Input.Feed;
        var camera = world.Cameras.Main!;
        Vector2 At(string name)
        {
            var p = camera.WorldToScreenPoint(world.Find(name)!.GetComponent<Collider>()!.Bounds.center);
            return new Vector2(p.x, p.y);
        }
        controller.FocusOnFaceInstant(world.Find("HubNullFace")!);
        for (var i = 0; i < 5; i++) world.Step();
        var nullBase = At("HUB_NullKeyBasePlaced");
        feed.TouchDown(0, nullBase);
        world.Step();
        feed.TouchUp(0, nullBase);
        for (var i = 0; i < 120; i++) world.Step();
        var green = world.Find("HUB_Dials_SwitchGreen_Interactive")!.GetComponent<PuzzleItemRotateBetweenPointsWithSegments>()!;
        if (!green.IsActive() || controller.IsInputBlocked()) throw new InvalidOperationException("The dials are not out.");

        centre = At("HUB_Dials_SwitchGreen_Interactive");
        feed.TouchDown(0, Finger(0f));
        for (var i = 0; i < 2 * FramesPerSwing; i++) Frame();
        if (green.TouchInt!.GetNumTouches() != 1) throw new InvalidOperationException("The finger does not hold the green dial.");
        if (world.Find("LABHUB_Doors")!.GetComponent<LabHubDoorManager>()!.DoorIndex0 == 0) throw new InvalidOperationException("The dial's steps do not reach the doorway.");
    }

    [Benchmark(Description = "frame: the shipped lab's hub with a finger turning the green dial to and fro and the doorway fading from door to door")]
    public void Frame()
    {
        frame++;
        // Between the dial's first and fifth steps, so that the doorway always has a door to fade to.
        var degrees = 15f + 30f * (0.5f - 0.5f * MathF.Cos(frame * MathF.PI * 2f / FramesPerSwing));
        feed.TouchMove(0, Finger(degrees));
        world.Step();
    }

    private Vector2 Finger(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * FloatMath.Deg2Rad);
        return centre + new Vector2(cos, sin) * 40f;
    }
}
