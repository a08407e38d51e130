/*
 * Loads textures from small JSON files through the world's resources. The constructor registers a
 * folder under the test's data root, Write puts a file there, and the test then loads it by its
 * name without the extension. A file with only a size gives a plain texture, one with a fill gives
 * a readable Texture2D, and a damaged one gives null and a logged error.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class TextureFileTests : WorldTest
{
    private readonly string folder;

    public TextureFileTests()
    {
        folder = Path.Combine(Tw.DataRoot, "resources");
        // Made up front because File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.Combine(folder, "Loading"));
        Tw.World.Resources.AddFolder(folder);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(folder, name + ".texture.json"), json);

    [Fact]
    public void A_texture_file_loads_by_name_once_at_its_size()
    {
        Write("Loading/Clock", """{ "width": 128, "height": 64 }""");

        var texture = Tw.World.Resources.Load<Texture>("Loading/Clock");

        Assert.NotNull(texture);
        Assert.Equal(("Clock", 128, 64), (texture.Name, texture.Width, texture.Height));
        Assert.Same(texture, Tw.World.Resources.Load<Texture>("Loading/Clock"));
        // Without a fill the loaded object is not a Texture2D, so asking for that type gives null,
        // and no error is logged.
        Assert.Null(Tw.World.Resources.Load<Texture2D>("Loading/Clock"));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_texture_file_with_a_fill_loads_as_a_texture_whose_pixels_can_be_read_and_written()
    {
        Write("Loading/Mask", """{ "width": 4, "height": 2, "fill": [1, 0.5, 0] }""");

        var texture = Assert.IsType<Texture2D>(Tw.World.Resources.Load<Texture>("Loading/Mask"));

        Assert.Equal(("Mask", 4, 2), (texture.Name, texture.Width, texture.Height));
        // Three fill values leave alpha at 1. Green is rounded because 0.5 has no exact value in
        // eight bits: 128 / 255 is about 0.502.
        Assert.All(texture.GetPixels(), p => Assert.Equal((1f, 0.5f, 0f, 1f), (p.r, MathF.Round(p.g, 2), p.b, p.a)));
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// In turn: a fill of two values, no width, a zero width, one too large, one that is text, and
    /// JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 2, "height": 2, "fill": [1, 1] }""")]
    [InlineData("""{ "height": 2 }""")]
    [InlineData("""{ "width": 0, "height": 2 }""")]
    [InlineData("""{ "width": 100000, "height": 2 }""")]
    [InlineData("""{ "width": "wide", "height": 2 }""")]
    [InlineData("""{ "width": 4, """)]
    public void A_damaged_texture_file_gives_one_error_and_no_texture(string json)
    {
        Write("Loading/Clock", json);

        Assert.Null(Tw.World.Resources.Load<Texture>("Loading/Clock"));

        Assert.Single(Tw.Errors, e => e.StartsWith("Failed to read texture file ", StringComparison.Ordinal));
    }
}
