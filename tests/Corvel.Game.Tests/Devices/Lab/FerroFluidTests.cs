/*
 * Checks how a fluid surface answers its map and its two ring settings: the height shown, solving,
 * sound, focus and saving. Load builds a fresh level and fills the shared level, fluid and events
 * fields, so a test calls it before anything else. Set then moves both rings and runs one frame,
 * and Shows reads the probe vertex back as a pattern number. The exact-shape test uses the
 * life-sized load instead and compares Fingerprint strings of the whole mesh.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// The fluid "Fluid" on the mechanism face, a flat 3 × 3 grid at rest height 0 with no ripple and a surface that
/// reaches its target in one frame. Its map's texture is 2 × 2, one texel per quadrant, and pattern n reads n / 16
/// in its channel, so a vertex's height × 16 names what it shows. Map 0 swaps (3, 7) for 9, lets 11 and then 8
/// override, and doubles pattern 2; map 1 has no texture. The solution is 6, held for more than 1 s.
/// </summary>
public sealed class FerroFluidTests : IDisposable
{
    /// <summary>
    /// Centre vertex of Grid: k = 4 is column 1, row 1, so it lies at (0, 0) with uv (0.45, 0.45),
    /// away from the edges of the pattern.
    /// </summary>
    private const int Probe = 4;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so saves, events and the world
    /// do not carry over between cases.
    /// </summary>
    private readonly SaveWorld sw = new();
    private readonly List<string> events = new();
    private MechanismLevel level = null!;
    private PuzzleItemFerroFluid fluid = null!;

    public FerroFluidTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// The clip is longer than the second a change may sound, so a source that falls silent earlier
    /// was stopped and did not just run out.
    /// </summary>
    private AudioClip Shape { get; } = new("FerroShape", 3f);

    /// <summary>
    /// The fixture above; life-sized, the fluid keeps its default ripple and speed on a 48 × 48 surface, and its
    /// map's texture is 32 × 32 texels of scattered values in <paramref name="format"/>.
    /// </summary>
    private void Load(bool lifeSized = false, TextureFormat format = TextureFormat.RGBA32)
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            fluid = MechanismLevel.Item<PuzzleItemFerroFluid>(b, face, "Fluid", new Vector3(0f, 0f, -0.5f), f =>
            {
                // With no ripple and a very high lerp speed one frame reaches the target, which
                // lets Shows be compared with whole numbers. The life-sized fluid must keep its
                // own values, since its fingerprints depend on the motion.
                if (!lifeSized) (f.XFlickerStrength, f.YFlickerStrength, f.MaxDisplacement, f.LerpSpeed) = (0f, 0f, 1f, 1000f);
                (f.SolutionIndex, f.SolutionTime, f.ChangeShapeClip) = (6, 1f, Shape);
                f.Maps =
                [
                    new PuzzleItemFerroFluid.FerroMap
                    {
                        BaseMap = lifeSized ? Scattered(format) : Patterns(),
                        AltCombos = [new PuzzleItemFerroFluid.FerroMap.AltCombo { Index1 = 3, Index2 = 7, AltIndex = 9 }],
                        Overrides = [11, 8],
                        PatternHeightMultipliers = [0f, 1f, 2f],
                    },
                    new PuzzleItemFerroFluid.FerroMap(),
                ];
            }, new Vector3(1f, 1f, 0.1f));
            b.Add<MeshFilter>(fluid.SceneObject, m => m.SharedMesh = lifeSized ? Surface(48) : Grid());
        }, sceneName: "Lab");
        sw.Saves.RegisterSavers();
        // Emptied before the handlers go onto the new fluid, so a test that loads twice sees only
        // what the second fluid raises.
        events.Clear();
        fluid.SolvedEventHandler += (_, _) => events.Add("solved");
        fluid.UnSolvedEventHandler += (_, _) => events.Add("unsolved");
    }

    private static Texture2D Patterns()
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBAFloat);
        // Quadrants 0 to 3 lie at the texels (0, 1), (1, 1), (0, 0) and (1, 0).
        (int X, int Y)[] at = [(0, 1), (1, 1), (0, 0), (1, 0)];
        for (var q = 0; q < 4; q++)
        {
            // Pattern n sits in channel (n - 1) / 4 of quadrant (n - 1) % 4. Pattern 6, for
            // example, is channel 1 of quadrant 1: (1 * 4 + 1 + 1) / 16 = 6 / 16, in the green of
            // texel (1, 1). Pattern 16 reads exactly 1.
            float N(int channel) => (channel * 4 + q + 1) / 16f;
            texture.SetPixel(at[q].X, at[q].Y, new Color(N(0), N(1), N(2), N(3)));
        }
        return texture;
    }

    /// <summary>
    /// Fills the texture from a fixed seed, so each run and each format is given the same values.
    /// The fingerprints depend on the order of the draws: row by row, and red, green, blue, alpha
    /// within a texel.
    /// </summary>
    private static Texture2D Scattered(TextureFormat format)
    {
        var texture = new Texture2D(32, 32, format);
        var state = 12345u;
        // The uint product wraps around, which the generator relies on. Dropping the low 8 bits
        // leaves 24, which a float holds exactly, so the result lies from 0 up to but not
        // including 1.
        float Next() => ((state = state * 1664525u + 1013904223u) >> 8) / (float)(1 << 24);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++) texture.SetPixel(x, y, new Color(Next(), Next(), Next(), Next()));
        }
        return texture;
    }

    /// <summary>A flat square of side × side vertices, a little under 1 across, row by row, two triangles a cell.</summary>
    private static Mesh Surface(int side)
    {
        var vertices = new Vector3[side * side];
        var uvs = new Vector2[side * side];
        for (var k = 0; k < vertices.Length; k++)
        {
            // The first division of k / side is a whole-number one and gives the row; only the
            // second is a float division. For side 48, k = 1200 is column 0, row 25, so u = 0 and
            // v = 25 / 47.
            var (u, v) = (k % side / (side - 1f), k / side / (side - 1f));
            vertices[k] = new Vector3(u * 0.9f - 0.45f, v * 0.9f - 0.45f, 0.01f);
            uvs[k] = new Vector2(u, v);
        }
        var triangles = new List<int>();
        for (var y = 0; y < side - 1; y++)
        {
            for (var x = 0; x < side - 1; x++)
            {
                var k = y * side + x;
                // Both triangles of a cell wind the same way, as they do in Grid; mixed winding
                // would turn some face normals round and change the normals' hash.
                triangles.AddRange([k, k + side, k + 1, k + 1, k + side, k + side + 1]);
            }
        }
        return new Mesh { Name = "Dish", Vertices = vertices, Uv = uvs, Triangles = triangles.ToArray() };
    }

    private static Mesh Grid()
    {
        var vertices = new Vector3[9];
        var uvs = new Vector2[9];
        for (var k = 0; k < 9; k++)
        {
            // Columns and rows lie at -0.4, 0 and 0.4, and the uvs at 0, 0.45 and 0.9, so no uv
            // reaches 1, the border of the pattern.
            vertices[k] = new Vector3(k % 3 * 0.4f - 0.4f, k / 3 * 0.4f - 0.4f, 0f);
            uvs[k] = new Vector2(k % 3 * 0.45f, k / 3 * 0.45f);
        }
        return new Mesh { Name = "Dish", Vertices = vertices, Uv = uvs, Triangles = [0, 3, 1, 1, 3, 4, 1, 4, 2, 2, 4, 5, 3, 6, 4, 4, 6, 7, 4, 7, 5, 5, 7, 8] };
    }

    /// <summary>What the surface shows at the probe vertex, in sixteenths: the pattern number times its factor.</summary>
    private float Shows() => MathF.Round(fluid.GetComponent<MeshFilter>()!.Mesh!.Vertices[Probe].z * 16f, 3);

    /// <summary>
    /// Both rings are set before the frame runs, so the fluid never shows a frame with only one of
    /// them moved.
    /// </summary>
    private void Set(int inner, int outer)
    {
        fluid.SetInnerSliderValue(inner);
        fluid.SetOuterSliderValue(outer);
        Tw.Step();
    }

    private int ShapePlays() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == Shape);

    /// <summary>
    /// A 0 adds nothing and two different patterns add up: (1, 2) gives 1 + 2 * 2 = 5, as pattern 2
    /// counts double. Equal settings press the pattern down, so (3, 3) gives -3. The pair 3 and 7
    /// becomes 9 in either order. An override shows alone, and 11 beats 8 because it is listed
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 5, 5f)]
    [InlineData(10, 0, 10f)]
    [InlineData(0, 2, 4f)]
    [InlineData(3, 3, -3f)]
    [InlineData(3, 7, 9f)]
    [InlineData(7, 3, 9f)]
    [InlineData(8, 4, 8f)]
    [InlineData(8, 11, 11f)]
    [InlineData(1, 2, 5f)]
    [InlineData(16, 13, 29f)]
    public void The_two_settings_raise_a_pattern_press_it_down_swap_it_override_it_or_blend_two(int inner, int outer, float shown)
    {
        Load();
        Set(inner, outer);
        Assert.Equal(shown, Shows());
        Assert.Empty(events);
        level.AssertQuiet();
    }

    [Fact]
    public void A_map_without_a_texture_and_a_map_past_the_list_show_only_the_rest_height()
    {
        Load();
        Set(4, 0);
        // The rings still ask for pattern 4, so a height of 0 can only come from the map.
        fluid.SetCurrentMap(1);
        Tw.Step();
        Assert.Equal(0f, Shows());
        fluid.SetCurrentMap(5);
        Tw.Step();
        Assert.Equal(0f, Shows());
        Assert.Equal(["Fluid has no ferro map 5 (it has 2); it shows no pattern"], Tw.Warnings);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The solution counts both raised (6 with 0) and pressed down (6 with 6).
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 6)]
    public void Holding_the_solution_longer_than_its_time_solves_once_and_the_surface_then_rests_until_the_rings_move(int inner, int outer)
    {
        Load();
        Tw.Step("a blend between resets the hold", () =>
        {
            // Half a second is held, then one frame of the blend (6, 1) breaks it. If the hold
            // were not reset, the next full second would pass the limit and raise the event too
            // early.
            Set(inner, outer);
            Tw.World.Step(0.5f);
            Set(6, 1);
            fluid.SetOuterSliderValue(outer);
        });
        Tw.Step("held for exactly its time", () =>
        {
            // Quarters add up to exactly 1 in floating point, so this tests the limit itself: the
            // hold must be longer than 1 s, not equal to it.
            for (var k = 0; k < 4; k++) Tw.World.Step(0.25f);
            Assert.Empty(events);
        });
        Tw.Step("one frame more", () => Tw.World.Step(0.25f));
        Assert.Equal(["solved"], events);
        // The solving frame still shows the pattern; the surface drops to rest on the frame after
        // it.
        Assert.Equal(inner == outer ? -6f : 6f, Shows());

        Tw.Step();
        Assert.Equal(0f, Shows());
        Set(5, 0);
        Assert.Equal(5f, Shows());
        // Back on the solution after solving, the fluid rests at 0 and does not raise the event
        // again, even after twice the hold time.
        Set(inner, outer);
        Tw.StepSeconds(2f);
        Assert.Equal(["solved"], events);
        Assert.Equal(0f, Shows());
        level.AssertQuiet();
    }

    [Fact]
    public void The_surface_moves_only_while_its_face_has_focus_and_each_change_sounds_for_a_second()
    {
        Load();
        Set(5, 0);
        Assert.Equal(1, ShapePlays());
        var source = fluid.ChangeShapeSource!;
        Tw.StepSeconds(0.5f);
        // A change while the sound is still going keeps it going at volume and does not start a
        // second play.
        Set(5, 2);
        Assert.Equal(1, ShapePlays());
        Assert.True(source.Volume > 0.9f);
        Tw.StepSeconds(1.1f);
        Assert.False(source.IsPlaying);

        // The surface reaches 6 in this one focused frame. The 3 s that follow without focus would
        // be long enough to solve it, so the unchanged height and the empty list show that the
        // hold stands still too.
        Set(6, 0);
        level.Controller.FocusOnFaceInstant(level.Level.FaceA.SceneObject);
        Tw.Step();
        Assert.False(source.IsPlaying);
        Tw.StepSeconds(3f);
        Assert.Equal(6f, Shows());
        Assert.Empty(events);
        level.AssertQuiet();
    }

    // The surface's vertices and normals (hashes of their bits, then one vertex), and the ripple clock, after 30,
    // 110, 200 and 300 frames of rest, one pattern, a blend, a pattern pressed down, a swapped pair, an override,
    // the solution held until solved, and a blend again, as they have always been.
    [Theory]
    [InlineData(TextureFormat.RGBA32,
        "B28A7894C550FE46 C9484CBDF5BF0DAA z=0.9664101 n=0.045750808,-0.57859045,-0.8143341 t=2381.5242",
        "C06A72D1C2160266 3FAA712274338917 z=1.5716193 n=0.002089839,0.81618965,-0.5777803 t=8514.039",
        "B6D955C8B8A49F25 27BDDE3A5B5D40FB z=0.9889447 n=0.14865537,-0.465764,-0.8723334 t=15399.039",
        "8A0068AA2DE72623 6DFFB3167B348B78 z=1.5223153 n=-0.12960386,-0.8996632,-0.41690397 t=23049.04")]
    [InlineData(TextureFormat.RGBAFloat,
        "B28A7894C550FE46 C9484CBDF5BF0DAA z=0.9664101 n=0.045750808,-0.57859045,-0.8143341 t=2381.5242",
        "36CE8FE6BACF44FB 2512A62B69698EB5 z=1.5716861 n=0.0020873912,0.81619006,-0.5777798 t=8514.039",
        "08B66D74727912A4 4B1C44EAE5284455 z=0.98922974 n=0.14865905,-0.46576232,-0.87233365 t=15399.039",
        "FA350A364676D446 F345B93B0EA8E4CB z=1.5223861 n=-0.12960525,-0.8996635,-0.41690287 t=23049.04")]
    public void The_surface_keeps_its_exact_shape_frame_after_frame(TextureFormat format, string at30, string at110, string at200, string at300)
    {
        // Each row holds up to and including its Until frame, so the marks fall on the last frame
        // of a setting. The solution runs from frame 201 to 260, long enough to solve once.
        Load(lifeSized: true, format);
        (int Until, int Inner, int Outer)[] settings = [(30, 0, 0), (70, 0, 5), (110, 2, 14), (140, 4, 4), (170, 7, 3), (200, 8, 13), (260, 6, 0), (300, 2, 14)];
        var marks = new List<string>();
        // Taken once and read throughout, so the fluid has to write into this same mesh; a
        // replacement would leave the fingerprints stale.
        var mesh = fluid.GetComponent<MeshFilter>()!.Mesh!;
        for (var frame = 1; frame <= 300; frame++)
        {
            var (_, inner, outer) = settings.First(s => frame <= s.Until);
            fluid.SetInnerSliderValue(inner);
            fluid.SetOuterSliderValue(outer);
            Tw.Step();
            if (frame is 30 or 110 or 200 or 300) marks.Add(Fingerprint(mesh));
        }
        Assert.Equal([at30, at110, at200, at300], marks);
        Assert.Equal(["solved"], events);
        level.AssertQuiet();
    }

    private string Fingerprint(Mesh mesh)
    {
        // Hashes the raw bytes and keeps 16 hex digits, so a change in the last bit of any one
        // float shows. The plain numbers after the hashes hint at how far off a failing result is.
        static string Hash<T>(T[] values) where T : struct => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(values.AsSpan())))[..16];
        var (vertices, normals) = (mesh.Vertices, mesh.Normals);
        return $"{Hash(vertices)} {Hash(normals)} z={vertices[1200].z:R} n={normals[1200].x:R},{normals[1200].y:R},{normals[1200].z:R} t={fluid.CurrentFlickerTime:R}";
    }

    [Fact]
    public void A_saved_fluid_comes_back_with_its_map_and_settings_and_raises_nothing()
    {
        Load();
        fluid.SetCurrentMap(1);
        // The hold counts on the map without a texture as well: solving depends on the settings,
        // not on a visible pattern.
        Set(6, 0);
        Tw.StepSeconds(1.5f);
        Set(4, 2);
        Assert.Equal(["solved"], events);
        sw.SaveAndWait(0);

        // A second Load gives a new, unsolved fluid and registers its savers, which must happen
        // before the save is read back.
        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.Equal((1, 4, 2), (fluid.CurrentMap, fluid.InnerSliderSetting, fluid.OuterSliderSetting));
        Assert.True(fluid.IsSolved());
        Assert.Empty(events);
        Assert.Equal(0f, Shows());

        fluid.SetCurrentMap(0);
        Tw.Step();
        // The restored settings 4 and 2 blend on map 0 to 4 + 2 * 2 = 8, so a solved fluid still
        // moves when the rings are off the solution.
        Assert.Equal(8f, Shows());
        level.AssertQuiet();
    }
}
