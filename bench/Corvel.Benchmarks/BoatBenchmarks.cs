using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The boat level as a released game plays it (no assertions). Its busiest frame: on the winding face, a finger
/// circling the placed handle, which pulls the island, drives the rope, the water and the spool, while the
/// creature swims, the three wakes emit, the ripples step and draw, the lantern flickers and the planks bob; and
/// what that frame allocates. Its scene load, from the request to the end of the level's first frame: "cold" in a
/// fresh world (the document, its templates and resources read for the first time, the services made), "warm"
/// once more in a world that has loaded it before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoatBenchmarks() : ShippedLevelBenchmark("Boat")
{
    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle = 90f;

    [GlobalSetup(Target = nameof(BusiestFrame))]
    public void SetupBusiestFrame()
    {
        var world = OpenOnPhone(11);

        // The handle placed and never done, the creature swimming for good, every wake on.
        var handle = world.FindByPath("/BOAT_Boat_Handle_Placed")!.GetComponent<PuzzleItemBoatHandle>()!;
        handle.IslandSolveOffset = float.MinValue;
        handle.GetComponent<VisibilitySaver>()!.SetVisibility(true);
        handle.SetState(PuzzleItemBase.PuzzleStates.Active);
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(world.FindByPath("/HandleWindFace")!);
        var creature = world.FindByPath("/BOAT_Creature_Way/BOAT_Boat_Creature")!;
        creature.GetComponent<VisibilitySaver>()!.SetVisibility(true);
        var swim = creature.GetComponent<Corvel.Engine.Animation>()!;
        swim["BOAT_BoatCreature_SwimBy"]!.WrapMode = WrapMode.Loop;
        swim.Play("BOAT_BoatCreature_SwimBy");
        foreach (var wake in world.FindObjectsOfType<ParticleSystem>()) wake.Play();
        for (var i = 0; i < 5; i++) world.Step();

        var p = world.Cameras.Main!.WorldToScreenPoint(handle.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, Finger());
        // Long enough for the wakes to fill their particle buffers.
        for (var i = 0; i < 600; i++) BusiestFrame();
    }

    [Benchmark(Description = "frame: boat, winding with every effect running")]
    public void BusiestFrame()
    {
        angle -= 6f;
        feed.TouchMove(0, Finger());
        world!.Step();
    }

    private Vector2 Finger() => centre + new Vector2(MathF.Cos(angle * FloatMath.Deg2Rad), MathF.Sin(angle * FloatMath.Deg2Rad)) * 90f;
}
