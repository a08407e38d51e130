using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The temple's sand on a mechanism face: the item "SandRevealer" that fingers reach (2.4 units square), the sand
/// mesh "Sand" behind it (a 5 by 5 grid one unit apart across x and y at local z 2, its last vertex already at
/// the floor of 1.4, its own collider on the scenery layer) with its dust "Dust", and the rub-to-reveal surface
/// "Reveal" (a 16-pixel mask, also on the scenery layer). Drags go through the engine's input at the pixels the
/// main camera draws.
/// </summary>
public sealed class SandRevealTests : IDisposable
{
    private const float Floor = 1.4f;
    private readonly SaveWorld sw = new();
    private MechanismLevel level = null!;
    private PuzzleItemSandReveal item = null!;
    private TouchDeformer sand = null!;
    private PuzzleItemTextureReveal reveal = null!;
    private ParticleSystem dust = null!;
    private int solvedEvents;

    public SandRevealTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load(Action<TouchDeformer>? configure = null, bool withDeformer = true)
    {
        sw.EnterLevel("Temple");
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            item = MechanismLevel.Item<PuzzleItemSandReveal>(b, face, "SandRevealer", new Vector3(0f, 0f, -1.2f), size: new Vector3(2.4f, 2.4f, 0.1f));
            item.SolvedEventHandler += (_, _) => solvedEvents++;

            var mesh = b.Object("Sand", new Vector3(0f, 0f, -3f), face.SceneObject);
            b.Add<MeshFilter>(mesh, f => f.SharedMesh = Grid());
            b.Add<MeshRenderer>(mesh);
            b.Add<BoxCollider>(mesh, c => (c.Center, c.Size) = (new Vector3(0f, 0f, 2f), new Vector3(2.2f, 2.2f, 0.01f)));
            var dustObject = b.Object("Dust", face.SceneObject);
            dust = b.Add<ParticleSystem>(dustObject);
            sand = b.Add<TouchDeformer>(mesh, d =>
            {
                (d.LowerSpeed, d.TouchRadius, d.MinHeight, d.ParticlesObject, d.ParticleHeight) = (0.05f, 0.6f, Floor, dustObject, 0.25f);
                configure?.Invoke(d);
            });

            var surface = b.Object("Reveal", new Vector3(0f, 0f, -1.1f), face.SceneObject);
            b.Add<BoxCollider>(surface, c => c.Size = new Vector3(2f, 2f, 0.1f));
            var mask = new Texture2D(16, 16);
            mask.SetPixels(Enumerable.Repeat(new Color(1f, 1f, 1f, 1f), 256).ToArray());
            var material = new Material(new Shader("Reveal", PuzzleItemTextureReveal.MaskTextureProperty));
            material.SetTexture(PuzzleItemTextureReveal.MaskTextureProperty, mask);
            b.Add<MeshRenderer>(surface, r => r.SharedMaterial = material);
            reveal = b.Add<PuzzleItemTextureReveal>(surface, r =>
            {
                (r.PuzzleState, r.RevealTextureObject, r.RevealAmountToSolve) = (PuzzleItemBase.PuzzleStates.Inactive, surface, 1000f);
            });
            item.Deformer = withDeformer ? sand : null;
            item.TextureRevealer = reveal;
        }, sceneName: "Temple");
        sw.Saves.RegisterSavers();
    }

    private static Mesh Grid()
    {
        var vertices = new List<Vector3>();
        for (var y = -2; y <= 2; y++)
        {
            for (var x = -2; x <= 2; x++) vertices.Add(new Vector3(x * 0.5f, y * 0.5f, 2f));
        }
        vertices[^1] = new Vector3(1f, 1f, Floor);
        var triangles = new List<int>();
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                var i = y * 5 + x;
                triangles.AddRange([i, i + 5, i + 1, i + 1, i + 5, i + 6]);
            }
        }
        return new Mesh { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
    }

    private Vector3[] Vertices => sand.MeshFilter!.Mesh!.Vertices;

    /// <summary>The pixel over the sand item's front at face-space (x, y).</summary>
    private Vector2 Pixel(float x, float y) => level.Pixel(level.Face.Transform.TransformPoint(new Vector3(x, y, -1.25f)));

    /// <summary>A drag along y = 0 across the sand from x = -0.9 to 0.9 over <paramref name="frames"/> frames, then a lift.</summary>
    private void RubAcross(int frames)
    {
        level.PressAndMove(Pixel(-0.9f, 0f), Pixel(0.9f, 0f), frames);
        level.Release(Pixel(0.9f, 0f));
    }

    [Fact]
    public void A_fast_rub_sinks_the_sand_near_the_finger_moves_the_dust_there_and_rubs_the_surface_below()
    {
        Load();
        var emitting = new List<bool>();
        Tw.Step("rub across the middle row", () =>
        {
            level.PressAndMove(Pixel(-0.9f, 0f), Pixel(0.9f, 0f), 10);
            emitting.Add(dust.EmissionEnabled);
            level.Release(Pixel(0.9f, 0f));
            Tw.Step();
            emitting.Add(dust.EmissionEnabled);
        });

        var v = Vertices;
        // Rows 1 to 3 (indices 5 to 19) come within reach of the path; the middle row is rubbed longest. Rows 0 and 4 never do.
        Assert.All(Enumerable.Range(5, 15), i => Assert.True(v[i].z < 2f, $"vertex {i} sank"));
        Assert.All(Enumerable.Range(10, 5), i => Assert.True(v[i].z < v[i - 5].z, $"vertex {i} sank furthest"));
        Assert.All(Enumerable.Range(0, 5).Concat(Enumerable.Range(20, 4)), i => Assert.Equal(2f, v[i].z));
        Assert.Equal(Floor, v[24].z);
        Assert.Equal(25, sand.MeshFilter!.Mesh!.Normals.Length);
        Assert.Equal([true, false], emitting);
        Assert.Contains(Enumerable.Range(5, 15), i =>
            (sand.Transform.TransformPoint(v[i]) + new Vector3(0f, 0.25f, 0f) - dust.Transform.Position).Magnitude < 0.001f);
        Assert.True(reveal.SolvedAmount > 0f, "the surface below was rubbed by the same touches");
        Assert.Equal(0, solvedEvents);
        level.AssertQuiet();
    }

    [Theory]
    [InlineData("a slow drag over the sand", 300, 0f)]
    [InlineData("a fast drag over the item along its edge, off the sand's own collider", 10, 1.15f)]
    public void A_touch_that_does_not_rub_changes_no_vertex_and_no_rub_timer(string what, int frames, float y)
    {
        Load(d => d.RubDelay = 10f);
        RubAcross(10);
        var timers = (float[])sand.RubTime.Clone();
        Assert.Contains(timers, t => t > 0f);

        level.PressAndMove(Pixel(-0.9f, y), Pixel(0.9f, y), frames);
        level.Release(Pixel(0.9f, y));
        Assert.True(timers.SequenceEqual(sand.RubTime), what);
        Assert.All(Vertices.Take(24), p => Assert.Equal(2f, p.z));
        level.AssertQuiet();
    }

    [Fact]
    public void A_vertex_sinks_only_once_rubbed_longer_than_the_delay_and_one_at_the_floor_is_left_with_its_timer_cleared()
    {
        // A radius that takes in the whole patch, so every vertex is rubbed by every fast move.
        Load(d => (d.TouchRadius, d.RubDelay, d.LowerSpeed) = (10f, 0.12f, 0.5f));
        level.PressAndMove(Pixel(-0.9f, 0f), Pixel(-0.3f, 0f), 3);
        Assert.All(Vertices.Take(24), p => Assert.Equal(2f, p.z));
        Assert.All(sand.RubTime.Take(24), t => Assert.Equal(0.1f, t, 3));

        // The fourth move sinks every vertex, by more than it has above the floor: none goes below it.
        level.MoveFinger(Pixel(-0.3f, 0f), Pixel(-0.1f, 0f), 1);
        Assert.All(Vertices, p => Assert.Equal(Floor, p.z));
        Assert.Equal(0f, sand.RubTime[24]);
        level.Release(Pixel(-0.1f, 0f));
        level.AssertQuiet();
    }

    [Fact]
    public void The_sand_saves_only_its_item_state_and_comes_back_from_the_slot_file_untouched()
    {
        Load();
        RubAcross(10);
        item.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, item.PuzzleState);
        Assert.All(Vertices.Take(24), p => Assert.Equal(2f, p.z));
        Assert.IsType<PuzzleItemBase.PuzzleItemSaveData>(item.CreateSaveData());
        Assert.Equal(0, solvedEvents);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Sand_without_its_deformer_says_so_at_start_and_a_rub_still_reaches_the_surface()
    {
        Load(withDeformer: false);
        Assert.Equal(["Deformer not set"], Tw.Errors);
        RubAcross(10);
        Assert.True(reveal.SolvedAmount > 0f);
        Assert.All(Vertices.Take(24), p => Assert.Equal(2f, p.z));
        Assert.Equal(["Deformer not set"], Tw.Errors);
    }
}
