using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>
/// A 16-cell water surface: an upright square 4 across at the origin, facing the main camera 5 units in front of
/// it, on a layer of its own that the touch manager hands new touches to. Two probes read the heights in every
/// frame: one before the touches are delivered, one after them and before the surface steps its field.
/// </summary>
public sealed class WaveSimulationTests : WorldTest
{
    private const int Size = 16;
    private const int WaterLayer = 20;

    private WaveSimulation wave = null!;
    private int[,] beforeTouches = new int[Size, Size];
    private int[,] afterTouches = new int[Size, Size];

    private void Load(RuntimePlatform platform = RuntimePlatform.Android, bool flat = false)
    {
        Tw.World.App.Platform = platform;
        Tw.World.SetExecutionOrder(typeof(BeforeTouches), -2000);
        Tw.World.SetExecutionOrder(typeof(AfterTouches), -500);
        Tw.LoadScene(b =>
        {
            // A level surface is seen from above.
            var cameraObject = b.Object("Main Camera", flat ? new Vector3(0f, 5f, 0f) : new Vector3(0f, 0f, -5f));
            if (flat) cameraObject.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
            cameraObject.Tag = Camera.MainCameraTag;
            b.Add<Camera>(cameraObject);
            var touches = b.Object("Touches");
            b.Add<TouchInterface>(touches);
            b.Add<ControlManagerIOS>(touches, m => m.SetTouchLayerFilter(1 << WaterLayer));
            wave = Surface("Water", flat);
            b.Add<BeforeTouches>(b.Object("Before")).Read = () => Snapshot(beforeTouches);
            b.Add<AfterTouches>(b.Object("After")).Read = () => Snapshot(afterTouches);
        });
        Tw.Step();
    }

    private WaveSimulation Surface(string name, bool flat = false, int size = Size)
    {
        var water = Tw.Create(name);
        water.Layer = WaterLayer;
        Vector3 Corner(float u, float v) => flat ? new Vector3(u, 0f, v) : new Vector3(u, v, 0f);
        var mesh = new Mesh { Vertices = [Corner(-2f, -2f), Corner(2f, -2f), Corner(2f, 2f), Corner(-2f, 2f)], Triangles = [0, 1, 2, 0, 2, 3] };
        mesh.RecalculateBounds();
        water.AddComponent<MeshFilter>().SharedMesh = mesh;
        water.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("Water", "_BumpMap"));
        water.AddComponent<BoxCollider>().Size = flat ? new Vector3(4f, 0.01f, 4f) : new Vector3(4f, 4f, 0.01f);
        var surface = water.AddComponent<WaveSimulation>();
        surface.TextureSize = size;
        return surface;
    }

    private void Snapshot(int[,] into)
    {
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++) into[x, y] = wave.HeightAt(x, y);
        }
    }

    private Vector2 Pixel(float x, float y, float z = 0f)
    {
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(new Vector3(x, y, z));
        return new Vector2(p.x, p.y);
    }

    private static Color32 Bytes(Color c) => c;

    [Theory]
    [InlineData(RuntimePlatform.Android, 127, 127, 127, 127)]
    [InlineData(RuntimePlatform.LinuxPlayer, 127, 127, 127, 127)]
    [InlineData(RuntimePlatform.IPhonePlayer, 127, 127, 255, 0)]
    public void Still_water_encodes_level_normals_for_the_platform_and_the_border_stays_blank(RuntimePlatform platform, int r, int g, int b, int a)
    {
        Load(platform);
        Tw.Step();
        var flatColour = new Color32((byte)r, (byte)g, (byte)b, (byte)a);
        var (still, rippled) = (0, 0);
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                var pixel = Bytes(wave.ColorBuffer![x * Size + y]);
                if (x == 0 || y == 0 || x == Size - 1 || y == Size - 1)
                {
                    Assert.Equal(new Color32(0, 0, 0, 0), pixel);
                    continue;
                }
                // The normal reads the cells right of, below and left of its own, as they stood before the step.
                var level = afterTouches[x + 1, y] == 0 && afterTouches[x, y - 1] == 0 && afterTouches[x - 1, y] == 0;
                if (level)
                {
                    Assert.Equal(flatColour, pixel);
                    still++;
                }
                else if (!pixel.Equals(flatColour))
                {
                    rippled++;
                }
            }
        }
        Assert.True(still > 100 && rippled > 0, $"{still} still and {rippled} rippled pixels");
        Assert.Same(wave.TargetTexture, wave.GetComponent<Renderer>()!.Material!.GetTexture("_BumpMap"));
        Assert.Equal(2, wave.TargetTexture!.ApplyCount);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_drop_is_a_ring_high_at_half_its_radius_and_nothing_at_its_centre()
    {
        Load();
        Tw.Step();
        var before = new int[3, 3];
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++) before[dx + 1, dy + 1] = wave.HeightAt(8 + dx, 8 + dy);
        }
        wave.DropWater(8, 8, 2, WaveSimulation.DropHeight);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
                Assert.Equal(dx == 0 && dy == 0 ? 0 : 300, wave.HeightAt(8 + dx, 8 + dy) - before[dx + 1, dy + 1]);
        }
    }

    // The surface's cells run across it from its right edge (as the camera sees it) and up it from its foot; the
    // points are the middles of their cells.
    [Theory]
    [InlineData(0.875f, -0.875f, 4, 4)]
    [InlineData(-0.625f, 0.625f, 10, 10)]
    [InlineData(-1.875f, 1.875f, 15, 15)]
    public void A_touch_drops_a_ring_of_the_touch_radius_at_its_cell_cut_at_the_border(float x, float y, int cellX, int cellY)
    {
        Load();
        Tw.InputFeed.TouchDown(0, Pixel(x, y));
        Tw.Step();

        for (var cx = 0; cx < Size; cx++)
        {
            for (var cy = 0; cy < Size; cy++)
            {
                var added = afterTouches[cx, cy] - beforeTouches[cx, cy];
                var (dx, dy) = (cx - cellX, cy - cellY);
                var distance = (int)MathF.Sqrt(dx * dx + dy * dy);
                // Nothing at the centre, and nothing on the rim (a truncated distance of the radius).
                if (distance >= wave.TouchRadius || (dx == 0 && dy == 0)) Assert.True(added == 0, $"cell ({cx}, {cy}) got {added}");
                // The touch's start and that frame's move each drop a ring.
                else if (distance == 3) Assert.True(added == 2 * 300, $"cell ({cx}, {cy}) got {added}");
                else Assert.True(added > 0, $"cell ({cx}, {cy}) got {added}: " + string.Join(" ", Enumerable.Range(0, Size).Select(i => afterTouches[i, cellY] - beforeTouches[i, cellY])));
            }
        }
        Tw.InputFeed.TouchUp(0, Pixel(x, y));
        Tw.Step();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_surface_without_height_drops_no_water_for_a_touch_and_says_so_once()
    {
        Load(flat: true);
        Tw.InputFeed.TouchDown(0, Pixel(0.3f, 0f, 0.2f));
        Tw.Step();
        Assert.Equal(beforeTouches, afterTouches);
        Tw.InputFeed.TouchMove(0, Pixel(0.6f, 0f, 0.2f));
        Tw.Step();
        Assert.Equal(beforeTouches, afterTouches);
        Tw.InputFeed.TouchUp(0, Pixel(0.6f, 0f, 0.2f));
        Tw.Step();
        Assert.Equal(["WaveSimulation on Water has no height or width to map a touch onto; touches on it drop no water"], Tw.Warnings);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_second_surface_takes_the_shared_grid_over_with_a_warning_and_neither_fails_whatever_its_size()
    {
        Load();
        var second = Surface("Pond", size: 6);
        Tw.Step(10);
        Assert.Equal(["WaveSimulation on Pond replaces the ripple grid that Water was using; a scene holds one wave surface"], Tw.Warnings);
        Assert.False(wave.OwnsSharedGrid);
        Assert.True(second.OwnsSharedGrid);
        Tw.AssertNoErrors();
    }

    private sealed class BeforeTouches : SceneComponent
    {
        public Action? Read;

        protected override void Update() => Read?.Invoke();
    }

    private sealed class AfterTouches : SceneComponent
    {
        public Action? Read;

        protected override void Update() => Read?.Invoke();
    }
}
