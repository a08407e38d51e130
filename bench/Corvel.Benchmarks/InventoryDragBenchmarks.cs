using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the shared test level while an item is dragged from a full inventory strip (eight items held, four
/// slots shown), and what the frame allocates. The mouse took the key's icon from the first slot; each frame it
/// moves on along a circle that passes over the receiver that takes the key and off it again, so the strip tests
/// the point under the icon every frame, changes the icon's opacity and plays its sound on each arrival.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class InventoryDragBenchmarks : WorldBenchmark
{
    private const int Held = 8;
    private InputFeed feed = null!;
    private Vector2 receiver;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        UseShippedContent();
        GameSetup.Register(world);
        world.Scenes.Load("TestLevel");
        for (var i = 0; i < 10; i++) world.Step();

        var key = world.FindByPath("/InventoryManager/Key")!.GetComponent<InventoryItem>()!;
        var coin = world.FindByPath("/InventoryManager/Coin")!.GetComponent<InventoryItem>()!;
        key.AddToInventory(null, SuppressMessage: true);
        coin.AddToInventory(null, SuppressMessage: true);
        for (var i = 2; i < Held; i++)
        {
            var extra = new SceneObject(world, "Token " + i).AddComponent<InventoryItem>();
            extra.Viewer = coin.Viewer;
            extra.AddToInventory(null, SuppressMessage: true);
        }
        var strip = HudManager.Instance!.InvPanel!;
        strip.DraggedItemValidClip = new AudioClip("DragValid", 0.2f);
        var camera = world.Cameras.Main!;
        var target = camera.WorldToScreenPoint(world.FindByPath("/PuzzleItems/Receiver")!.Transform.Position);
        receiver = new Vector2(target.x, target.y);
        var slot = HudManager.Instance.HudCam!.WorldToScreenPoint(strip.Slots[0]!.Transform.Position);

        feed = world.Input.Feed;
        feed.MousePosition = new Vector2(slot.x, slot.y);
        feed.MouseButtonDown(0);
        world.Step();
        var overReceiver = 0;
        for (var i = 0; i < 126; i++)
        {
            Frame();
            if (strip.DraggedItemWasValidLastFrame) overReceiver++;
        }
        if (strip.ItemBeingDragged?.name != "Key" || overReceiver is 0 or 126)
            throw new InvalidOperationException($"The key is not dragged on and off its receiver ({overReceiver} of 126 frames over it).");
    }

    [Benchmark(Description = "frame: test level, a key dragged from a strip of 8 items on and off its receiver")]
    public void Frame()
    {
        angle += 0.1f;
        feed.MousePosition = receiver + new Vector2(90f * MathF.Cos(angle), 30f * MathF.Sin(angle)) + new Vector2(80f, 0f);
        world.Step();
    }
}
