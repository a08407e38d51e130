/*
 * Checks a component that shows one picture of a texture atlas by setting a material's texture
 * offset and scale, and that can play the pictures in order. Load builds the object, applies the
 * test's settings and steps once, so the chosen frame is already on the material when it returns.
 * Tests then step on and read the result through Uv, or count the writes to the material.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>A flip-book on "Photo", whose renderer's shared material carries the atlas; frames of 1/30 s.</summary>
public sealed class TextureAtlasTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private Material material = null!;

    private TextureAtlas Load(int width, int height, Action<TextureAtlas>? configure = null)
    {
        TextureAtlas atlas = null!;
        Tw.LoadScene(b =>
        {
            var obj = b.Object("Photo");
            material = new Material(new Shader("Custom/Atlas", "_MainTex")) { Name = "Atlas" };
            b.Add<MeshRenderer>(obj, r => r.SharedMaterial = material);
            atlas = b.Add<TextureAtlas>(obj, a =>
            {
                (a.Width, a.Height) = (width, height);
                configure?.Invoke(a);
            });
        });
        Tw.Step();
        return atlas;
    }

    private (Vector2 Offset, Vector2 Scale) Uv => (material.GetTextureOffset("_MainTex"), material.GetTextureScale("_MainTex"));

    /// <summary>
    /// Column is frame % width and row is frame / width; the offset is (column / width, -(row + 1)
    /// / height). Frame 5 of 4 by 2 is column 1, row 1, which gives (0.25, -1). The negative y
    /// counts rows from the top, as texture coordinates start at the bottom.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 5, 0.25f, -1f, 0.25f, 0.5f)]
    [InlineData(1, 1, 0, 0f, -1f, 1f, 1f)]
    [InlineData(2, 2, 1, 0.5f, -0.5f, 0.5f, 0.5f)]
    // Past the last row the offset runs on below the texture, which repeats: frame 4 of 2 by 2 shows frame 0's picture.
    [InlineData(2, 2, 4, 0f, -1.5f, 0.5f, 0.5f)]
    public void A_set_frame_shows_its_picture_from_the_first_update(int width, int height, int frame, float x, float y, float sx, float sy)
    {
        var atlas = Load(width, height, a => a.Frame = frame);
        Assert.Equal((new Vector2(x, y), new Vector2(sx, sy)), Uv);
        Assert.Equal(frame, atlas.FrameUVsSetFrom);
    }

    [Fact]
    public void Clamped_at_ten_pictures_a_second_the_flip_book_shows_each_picture_once_in_order_stays_on_the_last_and_writes_only_on_a_change()
    {
        var atlas = Load(2, 2, a => a.AnimationSpeed = 10f);
        atlas.PlayAnimation(true);
        var shown = new List<int>();
        // Taken after the load step, so the writes for the frame set there are not counted.
        var writes = material.WriteCount;
        // Thirty frames last one second, time for ten pictures where there are four, so the
        // flip-book has to hold the last one for a good while.
        for (var i = 0; i < 30; i++)
        {
            Tw.Step();
            // Only changes are noted, so a jump back to an earlier picture would show up as an
            // extra entry.
            if (shown.Count == 0 || shown[^1] != atlas.Frame) shown.Add(atlas.Frame);
        }
        Assert.Equal([0, 1, 2, 3], shown);
        Assert.Equal(3f, atlas.AnimationProgress);
        // Frame 0 was already shown before the start; each later picture is one offset and one scale.
        Assert.Equal(3 * 2, material.WriteCount - writes);
        Assert.Equal(new Vector2(0.5f, -1f), Uv.Offset);
    }

    [Fact]
    public void Unclamped_the_frame_count_runs_on_and_stop_then_play_starts_again_from_the_first_picture()
    {
        var atlas = Load(2, 2, a => a.AnimationSpeed = 30f);
        atlas.PlayAnimation(false);
        Tw.Step(7);
        // At 30 pictures a second each step is one picture, and the first step shows frame 0, so
        // seven steps end at 6. That is column 0, row 3 of a two-row atlas: y = -(3 + 1) / 2 = -2.
        Assert.Equal(6, atlas.Frame);
        Assert.Equal(new Vector2(0f, -2f), Uv.Offset);

        atlas.StopAnimation();
        // Stopping leaves the current picture in place; only the next PlayAnimation goes back to
        // frame 0.
        Tw.Step(3);
        Assert.Equal(6, atlas.Frame);
        atlas.PlayAnimation(false);
        Tw.Step();
        Assert.Equal((0, 0), (atlas.Frame, atlas.FrameUVsSetFrom));
        Assert.Equal(new Vector2(0f, -0.5f), Uv.Offset);
    }

    [Fact]
    public void With_a_material_of_its_own_it_leaves_the_renderers_alone_and_with_neither_it_does_nothing()
    {
        var own = new Material(new Shader("Custom/Atlas", "_MainTex"));
        TextureAtlas bare = null!;
        Load(2, 1, a => (a.Material, a.Frame) = (own, 1));
        // Has neither a renderer nor a material, so there is nothing to write to: FrameUVsSetFrom
        // stays at -1, meaning no frame was applied, and no error is raised.
        Tw.LoadScene(b => bare = b.Add<TextureAtlas>(b.Object("Bare"), a => (a.Width, a.Frame) = (2, 1)), "Bare");
        Tw.Step(2);
        Assert.Equal(new Vector2(0.5f, -1f), own.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.Zero, Uv.Offset);
        Assert.Equal(-1, bare.FrameUVsSetFrom);
        Tw.AssertNoErrors();
    }
}
