/*
 * Checks the water surface through the heights of its cells and the exact bytes of its normal map.
 * Load builds the camera, the touch handling, the surface and the two probes, then runs one frame,
 * so every test starts with a surface that has already been updated. Within a frame the probes
 * fill beforeTouches and afterTouches, and the difference between them is what the touches of that
 * frame added. Other tests compare Fingerprint strings with recorded ones, which hold only while
 * the random seed, the number of frames and the order of objects stay as they are.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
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
    /// <summary>
    /// Indexed by cell x, then cell y. Both arrays are overwritten in every frame, so a test has to
    /// compare them before it steps again.
    /// </summary>
    private int[,] beforeTouches = new int[Size, Size];
    private int[,] afterTouches = new int[Size, Size];

    // Pinned here, as the recorded pixels below depend on where the random drops fall.
    public WaveSimulationTests() : base(o => o.RandomSeed = 12345)
    {
    }

    private void Load(RuntimePlatform platform = RuntimePlatform.Android, bool flat = false, int size = Size)
    {
        Tw.World.App.Platform = platform;
        // Order is set by component type and before the scene loads. Touch delivery has to fall
        // between -2000 and -500, and the surface's own update after -500, or the difference of
        // the snapshots would mix in the movement of the waves.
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
            // The filter is a bit mask, so the layer number is shifted into place: only bit 20 is
            // set.
            b.Add<ControlManagerIOS>(touches, m => m.SetTouchLayerFilter(1 << WaterLayer));
            wave = Surface("Water", flat, size);
            b.Add<BeforeTouches>(b.Object("Before")).Read = () => Snapshot(beforeTouches);
            b.Add<AfterTouches>(b.Object("After")).Read = () => Snapshot(afterTouches);
        });
        // Runs the first frame here, so that the surface has its texture and both snapshots are
        // filled before a test acts. Frame counts in the tests come on top of this one.
        Tw.Step();
    }

    /// <summary>
    /// Load uses this for the main surface, and tests call it again to add another one to a running
    /// scene.
    /// </summary>
    private WaveSimulation Surface(string name, bool flat = false, int size = Size)
    {
        var water = Tw.Create(name);
        water.Layer = WaterLayer;
        // A flat surface lies in the x-z plane with y = 0 throughout, so its mesh bounds have no
        // height. That is the case in which a touch cannot be mapped onto it.
        Vector3 Corner(float u, float v) => flat ? new Vector3(u, 0f, v) : new Vector3(u, v, 0f);
        var mesh = new Mesh { Vertices = [Corner(-2f, -2f), Corner(2f, -2f), Corner(2f, 2f), Corner(-2f, 2f)], Triangles = [0, 1, 2, 0, 2, 3] };
        mesh.RecalculateBounds();
        water.AddComponent<MeshFilter>().SharedMesh = mesh;
        water.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("Water", "_BumpMap"));
        // The collider is 0.01 thick across the surface, so a touch meets it practically at the
        // plane of the water.
        water.AddComponent<BoxCollider>().Size = flat ? new Vector3(4f, 0.01f, 4f) : new Vector3(4f, 4f, 0.01f);
        var surface = water.AddComponent<WaveSimulation>();
        surface.TextureSize = size;
        return surface;
    }

    private void Snapshot(int[,] into)
    {
        // Reads 16 by 16 cells whatever size was given to Load, so HeightAt is also asked for
        // cells past the edge of a 6- or 13-cell surface.
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++) into[x, y] = wave.HeightAt(x, y);
        }
    }

    private Vector2 Pixel(float x, float y, float z = 0f)
    {
        // Goes through the main camera, so it works only after Load, and gives the screen point at
        // which a finger covers this spot in the world.
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(new Vector3(x, y, z));
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// The implicit conversion rounds the colour to bytes, so pixels can be compared exactly.
    /// </summary>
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
        // Both kinds are counted, so the test cannot pass on a map that is all ripples or one on
        // which no drop has fallen.
        var (still, rippled) = (0, 0);
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                // The indices are swapped on purpose: a cell's x is the row of the texture and its
                // y the column.
                var pixel = Bytes(wave.TargetTexture!.GetPixel(y, x));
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
        // The inside of the border has 14 × 14 = 196 cells, so more than half of them must be
        // still.
        Assert.True(still > 100 && rippled > 0, $"{still} still and {rippled} rippled pixels");
        Assert.Same(wave.TargetTexture, wave.GetComponent<Renderer>()!.Material!.GetTexture("_BumpMap"));
        // One upload for the frame that Load ran and one for the frame run here.
        Assert.Equal(2, wave.TargetTexture!.ApplyCount);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_drop_is_a_ring_high_at_half_its_radius_and_nothing_at_its_centre()
    {
        Load();
        Tw.Step();
        // Random drops may already have raised these cells, so the test compares differences. No
        // frame runs between the two readings, so the waves cannot move in the meantime.
        var before = new int[3, 3];
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++) before[dx + 1, dy + 1] = wave.HeightAt(8 + dx, 8 + dy);
        }
        wave.DropWater(8, 8, 2, WaveSimulation.DropHeight);
        for (var dx = -1; dx <= 1; dx++)
        {
            // All eight neighbours get the same height, the diagonal ones too: their distance of
            // 1.41 is cut to 1, which is half the radius of 2.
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
        // A cell is 4 / 16 = 0.25 wide. The point (0.875, -0.875) lies 1.125 from the right edge
        // and 1.125 above the foot, which is 4.5 cells each way and so the middle of cell (4, 4).
        Tw.InputFeed.TouchDown(0, Pixel(x, y));
        Tw.Step();

        for (var cx = 0; cx < Size; cx++)
        {
            for (var cy = 0; cy < Size; cy++)
            {
                var added = afterTouches[cx, cy] - beforeTouches[cx, cy];
                var (dx, dy) = (cx - cellX, cy - cellY);
                // The distance is cut to a whole number as the drop does it: a cell 3 across and 1
                // up is 3.16 away and counts as 3.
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
        // Nothing may change between the snapshots, neither in the frame of the press nor in that
        // of the move, whereas the warning is expected once for the whole touch.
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
        // The second surface is added to a running scene and is smaller than the first, so both go
        // on updating for ten frames with a grid that was made for only one of their sizes.
        var second = Surface("Pond", size: 6);
        Tw.Step(10);
        Assert.Equal(["WaveSimulation on Pond replaces the ripple grid that Water was using; a scene holds one wave surface"], Tw.Warnings);
        Assert.False(wave.OwnsSharedGrid);
        Assert.True(second.OwnsSharedGrid);
        Tw.AssertNoErrors();
    }

    // The normal map's bytes (a hash, then three pixels) after 1, 60, 150 and 300 frames of random drops and a
    // finger drawn across the surface and off its edge, as they have always been.
    [Theory]
    [InlineData(RuntimePlatform.Android, 128,
        "F2D18289B50725BA (64,64)=127,127,127,127 (1,126)=127,127,127,127 (42,26)=127,127,127,127",
        "3F2818237377DA66 (64,64)=127,144,127,201 (1,126)=127,127,127,127 (42,26)=127,53,127,103",
        "609CE3E2E7F58132 (64,64)=127,215,127,147 (1,126)=127,145,127,91 (42,26)=127,171,127,123",
        "A03E58C80A3063CA (64,64)=127,91,127,211 (1,126)=127,129,127,123 (42,26)=127,186,127,49")]
    [InlineData(RuntimePlatform.IPhonePlayer, 128,
        "0D87CC1AED215C05 (64,64)=127,127,255,0 (1,126)=127,127,255,0 (42,26)=127,127,255,0",
        "0BECE6357AB567BE (64,64)=205,151,225,0 (1,126)=127,127,255,0 (42,26)=79,40,207,0",
        "5B607FC50BC18AB2 (64,64)=174,225,194,0 (1,126)=100,154,248,0 (42,26)=144,188,238,0",
        "C1021F4DAF6F8F40 (64,64)=196,72,219,0 (1,126)=124,130,254,0 (42,26)=79,214,207,0")]
    [InlineData(RuntimePlatform.Android, 13,
        "F8A9D30502ED4C84 (6,6)=127,127,127,127 (1,11)=127,127,127,127 (4,3)=127,234,127,73",
        "C158B42A6E1F016D (6,6)=127,53,127,36 (1,11)=127,70,127,241 (4,3)=127,4,127,102",
        "B53D634C5A311974 (6,6)=127,34,127,70 (1,11)=127,102,127,177 (4,3)=127,56,127,232",
        "A600E59032110568 (6,6)=127,107,127,252 (1,11)=127,72,127,238 (4,3)=127,26,127,204")]
    [InlineData(RuntimePlatform.IPhonePlayer, 6,
        "C7AD21F0B296B7B7 (3,3)=216,216,151,0 (1,4)=216,38,143,0 (2,2)=216,216,151,0",
        "D9BFBEE0186B919D (3,3)=205,27,138,0 (1,4)=29,208,135,0 (2,2)=188,239,132,0",
        "9C6713C38F640273 (3,3)=147,253,131,0 (1,4)=64,238,131,0 (2,2)=37,37,132,0",
        "3E931A1A532AF09B (3,3)=197,21,132,0 (1,4)=64,238,131,0 (2,2)=248,159,152,0")]
    public void The_normal_map_keeps_its_exact_bytes_frame_after_frame(RuntimePlatform platform, int size, string at1, string at60, string at150, string at300)
    {
        Load(platform, size: size);
        var marks = new List<string>();
        for (var frame = 1; frame <= 300; frame++)
        {
            // The finger starts at (0.5, 0.3) in frame 20 and moves left and up. By frame 37 it is
            // at x = -2.05, past the edge at -2, and it stays down off the surface until frame 45.
            var finger = Pixel(0.5f - (frame - 20) * 0.15f, 0.3f + (frame - 20) * 0.08f);
            if (frame == 20) Tw.InputFeed.TouchDown(0, finger);
            else if (frame > 20 && frame < 45) Tw.InputFeed.TouchMove(0, finger);
            else if (frame == 45) Tw.InputFeed.TouchUp(0, finger);
            Tw.Step();
            // The early mark catches a change in the encoding or the first drops; the late ones
            // catch small differences in the wave step, which add up over the frames.
            if (frame is 1 or 60 or 150 or 300) marks.Add(Fingerprint(wave.TargetTexture!));
        }
        Assert.Equal([at1, at60, at150, at300], marks);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Two_surfaces_of_different_sizes_on_the_shared_grid_keep_their_exact_bytes()
    {
        Load(size: 20);
        // Created after Load has run its frame, so the grid passes from the larger surface to this
        // one. Both maps are compared, because each surface still writes its own texture.
        var pond = Surface("Pond", size: 9);
        Tw.Step(120);
        Assert.Equal(
        [
            "F1C15A3E4A15835A (10,10)=127,127,127,127 (1,18)=127,127,127,127 (6,5)=127,45,127,40",
            "12D285043ADF3390 (4,4)=127,29,127,208 (1,7)=127,172,127,37 (3,2)=127,8,127,88",
        ], new[] { Fingerprint(wave.TargetTexture!), Fingerprint(pond.TargetTexture!) });
    }

    [Fact]
    public void A_normal_map_swapped_for_one_of_another_size_stills_the_water_with_one_error()
    {
        Load();
        // Swapped after Load, once the surface has made its own map. Three frames then show that
        // the error is not repeated.
        wave.TargetTexture = new Texture2D(8, 8, TextureFormat.RGBA32, mipChain: false);
        Tw.Step(3);
        Assert.Equal(["WaveSimulation on Water: its normal map is no longer an RGBA32 texture of 16 × 16, so the water stands still; leave TargetTexture and TextureSize as they were on start"], Tw.Errors);
        // No upload to the new texture means that the surface left it alone.
        Assert.Equal(0, wave.TargetTexture.ApplyCount);
    }

    /// <summary>The first 16 hex digits of the SHA-256 of the texture's RGBA bytes, and three of its pixels.</summary>
    private static string Fingerprint(Texture2D texture)
    {
        var pixels = texture.GetPixels32();
        // Sixteen hex digits are the first 8 bytes of the hash. The three pixels beside it give a
        // readable hint of what changed when the hash differs.
        var hash = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(pixels.AsSpan())))[..16];
        int w = texture.Width, h = texture.Height;
        // The pixels lie row after row, so row y starts at y * w.
        string At(int x, int y) => $"({x},{y})={pixels[y * w + x].r},{pixels[y * w + x].g},{pixels[y * w + x].b},{pixels[y * w + x].a}";
        // Integer division picks the points for any size: at 13 they are (6,6), (1,11) and (4,3).
        // The second one lies just inside the border.
        return $"{hash} {At(w / 2, h / 2)} {At(1, h - 2)} {At(w / 3, h / 5 + 1)}";
    }

    /// <summary>
    /// The probes are two separate types because the execution order is set per type.
    /// </summary>
    private sealed class BeforeTouches : SceneComponent
    {
        /// <summary>
        /// Assigned by Load just after the component is added; until then Update does nothing.
        /// </summary>
        public Action? Read;

        protected override void Update() => Read?.Invoke();
    }

    private sealed class AfterTouches : SceneComponent
    {
        public Action? Read;

        protected override void Update() => Read?.Invoke();
    }
}
