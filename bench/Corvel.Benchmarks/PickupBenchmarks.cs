using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the shared test level while 20 inventory pickups wait on their pickup clips (looping here, so
/// that every measured frame is one of the wait), and what the frame allocates: each pickup looks at its object's
/// animation every frame until the clip has stopped.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PickupBenchmarks : WorldBenchmark
{
    public const int Pickups = 20;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        UseShippedContent();
        GameSetup.Register(world);
        world.Scenes.Load("TestLevel");
        for (var i = 0; i < 10; i++) world.Step();

        var viewer = world.FindByPath("/InventoryManager/Coin")!.GetComponent<InventoryItem>()!.Viewer;
        var lift = new AnimationClip("Lift") { WrapMode = WrapMode.Loop };
        lift.SetCurve("", "Transform", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 0.2f));
        var waiting = new List<InventoryItemPickup>();
        for (var i = 0; i < Pickups; i++)
        {
            var obj = new SceneObject(world, "Shell " + i);
            obj.AddComponent<VisibilitySaver>();
            obj.AddComponent<InventoryItem>().Viewer = viewer;
            var animation = obj.AddComponent<Animation>();
            animation.AddClip(lift, lift.Name);
            var pickup = obj.AddComponent<InventoryItemPickup>();
            pickup.PickupAnimation = lift;
            waiting.Add(pickup);
        }
        world.Step();
        // A release on a pickup with a clip starts the clip and the wait.
        foreach (var pickup in waiting) pickup.TouchEnd(null!);
        for (var i = 0; i < 60; i++) Frame();
        if (waiting.Any(p => !p.AddToInventoryAfterAnimation) || InventoryManager.Instance!.Items.Count != 0)
            throw new InvalidOperationException("The pickups do not wait on their clips.");
    }

    [Benchmark(Description = "frame: test level, 20 pickups waiting on their pickup clips")]
    public void Frame() => world.Step();
}
