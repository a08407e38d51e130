/*
 * Setup builds a scene of one tagged camera and 1,000 items spaced one unit apart along x, and
 * Frame then advances that same world one step per measured call. Each item's three components
 * exercise the engine's Update, FixedUpdate and LateUpdate callbacks.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>One frame of a world of 1,000 objects with 3 components each, seen by a camera, and what it allocates.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks : WorldBenchmark
{

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.Scenes.Load("Bench", b =>
        {
            var camera = b.Object("Main Camera");
            camera.Tag = "MainCamera";
            b.Add<Camera>(camera);
            for (var i = 0; i < 1000; i++)
            {
                var obj = b.Object("Item " + i);
                obj.Transform.LocalPosition = new Vector3(i, 0, 0);
                b.Add<Spinner>(obj);
                b.Add<Counter>(obj);
                b.Add<Follower>(obj);
            }
        });
        // These ten steps run in setup, so the work of the items' first frames stays out of the
        // measured ones.
        for (var i = 0; i < 10; i++) world.Step();
    }

    [Benchmark]
    public void Frame() => world.Step();

    private sealed class Spinner : SceneComponent
    {
        protected override void Update() => Transform.Rotate(Vector3.Up, 90f * World.Time.DeltaTime);
    }

    private sealed class Counter : SceneComponent
    {
        public int Frames;

        protected override void Update() => Frames++;

        /// <summary>
        /// Cancels one Update per fixed step, so Frames holds updates minus fixed steps: 5 updates
        /// and 3 fixed steps leave 2.
        /// </summary>
        protected override void FixedUpdate() => Frames--;
    }

    private sealed class Follower : SceneComponent
    {
        public Vector3 Last;

        protected override void LateUpdate() => Last = Transform.Position;
    }
}
