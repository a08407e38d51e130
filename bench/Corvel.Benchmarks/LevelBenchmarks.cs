using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Benchmarks;

/// <summary>
/// The shared test level as a released game plays it (no assertions, no debug menu): one frame with its HUD and
/// 100 more puzzle items in front of the overview while a finger turns the camera, or while a finger rests on
/// a locked item (the controller then tests the item again each frame), and what a frame allocates; and the whole
/// scene change into the level through "Empty", from the request to the level's first frame, without a loading screen.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LevelBenchmarks : WorldBenchmark
{
    private const int Items = 100;
    private InputFeed feed = null!;
    private float angle;
    private Vector2 lockedItem;

    [GlobalSetup(Target = nameof(CameraFrame))]
    public void SetupCameraFrame()
    {
        SetupItems();
        feed.TouchDown(0, Circle());
        for (var i = 0; i < 30; i++) CameraFrame();
    }

    [GlobalSetup(Target = nameof(LockedItemFrame))]
    public void SetupLockedItemFrame()
    {
        SetupItems();
        feed.TouchDown(0, lockedItem);
        for (var i = 0; i < 30; i++) LockedItemFrame();
    }

    private void SetupItems()
    {
        OpenLevel();
        var overview = world.FindByPath("/Overview")!.GetComponent<Face>()!;
        PuzzleItemButton last = null!;
        for (var i = 0; i < Items; i++)
        {
            var item = new SceneObject(world, "Item " + i);
            item.Layer = LayerTable.MainObject;
            item.Transform.Position = new Vector3(-3.6f + 0.8f * (i % 10), -2.5f + 0.5f * (i / 10), -1f);
            item.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            item.AddComponent<TouchInterface>();
            last = item.AddComponent<PuzzleItemButton>();
            last.PuzzleState = PuzzleItemBase.PuzzleStates.Inactive;
            overview.InteractiveObjects.Add(item.Transform);
        }
        world.Step();
        var centre = world.Cameras.Main!.WorldToScreenPoint(last.Transform.Position);
        lockedItem = new Vector2(centre.x, centre.y);
        feed = world.Input.Feed;
    }

    [Benchmark(Description = "frame: test level, HUD and 100 items, a finger turning the camera")]
    public void CameraFrame()
    {
        angle += 0.05f;
        feed.TouchMove(0, Circle());
        world.Step();
    }

    [Benchmark(Description = "frame: test level, HUD and 100 items, a finger resting on a locked item")]
    public void LockedItemFrame()
    {
        feed.TouchMove(0, lockedItem);
        world.Step();
    }

    [GlobalSetup(Target = nameof(Transition))]
    public void SetupTransition() => OpenLevel();

    [Benchmark(Description = "scene change into the test level through Empty, to its first frame")]
    public void Transition()
    {
        var flow = CorvelStateManager.Instance!;
        flow.LoadLevel(0);
        while (flow.IsInTransition() || Corvel.Game.Corvel.Instance is not { WaitingFirstUpdate: false }) world.Step();
    }

    /// <summary>The level opened directly; its controller makes the flow manager from the level's template.</summary>
    private void OpenLevel()
    {
        OpenWorld();
        UseShippedContent();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load("TestLevel");
        for (var i = 0; i < 10; i++) world.Step();
    }

    private Vector2 Circle() => new(512f + 150f * MathF.Cos(angle), 600f + 60f * MathF.Sin(angle));
}
