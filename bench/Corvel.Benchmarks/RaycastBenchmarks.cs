/*
 * Setup fills one scene and prepares 256 screen pixels with their matching rays, which the
 * benchmarks then share. Each benchmark loops over the whole set and returns its number of hits,
 * so the casts have a used result. They differ in one respect at a time: the layer mask, the
 * pixel-to-ray conversion, collecting every hit, or moving a collider before the cast.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>
/// Ray casts through a camera into a scene of 2,000 colliders, half boxes and half 32-triangle meshes, spread
/// over layers, and what each cast allocates. Each operation is one cast; a run cycles through 256 rays.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks : WorldBenchmark
{
    private const int Rays = 256;
    private readonly Ray[] rays = new Ray[Rays];
    private readonly Vector3[] pixels = new Vector3[Rays];
    /// <summary>
    /// Kept between casts so that its storage is reused and the allocation figure does not include
    /// a new list per ray.
    /// </summary>
    private readonly List<RaycastHit> hits = new();
    private Camera camera = null!;
    private Transform mover = null!;
    private int mask;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.Screen.SetResolution(1280, 720, true);
        // The fixed seed gives every run the same scene and rays. Colliders and pixels draw from
        // this one sequence, so an added or removed draw shifts all that follow.
        var random = new System.Random(7);
        var (vertices, triangles) = Grid(4);
        int[] layers = [LayerTable.Default, LayerTable.MainObject, LayerTable.Collision, LayerTable.Inventory];
        world.Scenes.Load("Bench", b =>
        {
            var cam = b.Object("Main Camera", new Vector3(0, 15, -70));
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LookAt(new Vector3(0, 0, 0));
            camera = b.Add<Camera>(cam);
            for (var i = 0; i < 2000; i++)
            {
                var obj = b.Object("Item " + i, new Vector3(Next(random, 60), Next(random, 15), Next(random, 60)));
                obj.Transform.Rotation = Quaternion.Euler(Next(random, 180), Next(random, 180), Next(random, 180));
                // Layers repeat every 4 items and shapes every 2, so Default and Collision hold
                // only boxes, MainObject and Inventory only meshes. The mask below therefore
                // covers 500 of each.
                obj.Layer = layers[i % layers.Length];
                if (i % 2 == 0) b.Add<BoxCollider>(obj, c => c.Size = new Vector3(1 + Next(random, 1), 1 + Next(random, 1), 1 + Next(random, 1)));
                else b.Add<MeshCollider>(obj).SetTriangles(vertices, triangles);
            }
        });
        world.Step();
        mover = world.Find("Item 0")!.Transform;
        mask = world.Layers.GetMask("MainObject", "Collision");
        for (var i = 0; i < Rays; i++)
        {
            pixels[i] = new Vector3(random.Next(1280), random.Next(720), 0);
            // Converted here so that only ScreenPointMasked pays for the conversion while being
            // timed.
            rays[i] = camera.ScreenPointToRay(pixels[i]);
        }
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "nearest hit, mask of 2 layers")]
    public int NearestMasked()
    {
        var found = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (world.Physics.Raycast(rays[i], out _, float.PositiveInfinity, mask)) found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "nearest hit, all layers")]
    public int NearestAllLayers()
    {
        var found = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (world.Physics.Raycast(rays[i], out _)) found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "pixel to ray, nearest hit, mask")]
    public int ScreenPointMasked()
    {
        var found = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (world.Physics.Raycast(camera.ScreenPointToRay(pixels[i]), out _, float.PositiveInfinity, mask)) found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "all hits sorted, mask, reused list")]
    public int AllHitsMasked()
    {
        var found = 0;
        for (var i = 0; i < Rays; i++) found += world.Physics.RaycastAll(rays[i], hits, float.PositiveInfinity, mask);
        return found;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "move one collider, then nearest hit, mask")]
    public int MoveThenNearestMasked()
    {
        var found = 0;
        for (var i = 0; i < Rays; i++)
        {
            // The x offset runs 0 to 6 and repeats, so each write differs from the one before,
            // even across invocations: the last, 255 % 7, is 3 and the next is 0.
            mover.LocalPosition = new Vector3(i % 7, 0, 0);
            if (world.Physics.Raycast(rays[i], out _, float.PositiveInfinity, mask)) found++;
        }
        return found;
    }

    /// <summary>
    /// Maps the random range 0 to 1 onto -half up to, but not including, half: with half = 60, a
    /// draw of 0.75 gives 30.
    /// </summary>
    private static float Next(System.Random random, float half) => (float)(random.NextDouble() * 2 - 1) * half;

    /// <summary>A flat n × n grid of quads, 1 unit square: 2n² triangles.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Grid(int n)
    {
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        {
            // Heights alternate between 0 and 0.1 like a chessboard, so the two triangles of a
            // quad are not coplanar.
            for (var x = 0; x <= n; x++) vertices[z * (n + 1) + x] = new Vector3((float)x / n - 0.5f, 0.1f * ((x + z) % 2), (float)z / n - 0.5f);
        }
        var triangles = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Index of the quad's first corner; a row holds n + 1 vertices. With n = 4, x = 1,
                // z = 2 it is 11, giving triangles 11, 16, 12 and 12, 16, 17.
                var a = z * (n + 1) + x;
                triangles.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        }
        return (vertices, triangles.ToArray());
    }
}
