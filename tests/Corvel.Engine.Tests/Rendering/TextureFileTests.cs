using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class TextureFileTests : WorldTest
{
    private readonly string folder;

    public TextureFileTests()
    {
        folder = Path.Combine(Tw.DataRoot, "resources");
        Directory.CreateDirectory(Path.Combine(folder, "Loading"));
        Tw.World.Resources.AddFolder(folder);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(folder, name + ".texture.json"), json);

    [Theory]
    [InlineData("""{ "width": 4, "height": 2 }""", 1f, 1f, 1f, 1f)]
    [InlineData("""{ "width": 4, "height": 2, "color": [0.5, 0, 1] }""", 0.5f, 0f, 1f, 1f)]
    [InlineData("""{ "width": 4, "height": 2, "color": [0, 0, 0, 0.25] }""", 0f, 0f, 0f, 0.25f)]
    public void A_texture_file_loads_by_name_at_its_size_in_its_colour(string json, float r, float g, float b, float a)
    {
        Write("Loading/Clock", json);

        var texture = Tw.World.Resources.Load<Texture>("Loading/Clock") as Texture2D;

        Assert.NotNull(texture);
        Assert.Equal(("Clock", 4, 2), (texture.Name, texture.Width, texture.Height));
        var expected = new Color(r, g, b, a);
        // RGBA32 keeps 8 bits a channel.
        Assert.All(texture.GetPixels(), p => Assert.True(
            MathF.Abs(p.r - expected.r) + MathF.Abs(p.g - expected.g) + MathF.Abs(p.b - expected.b) + MathF.Abs(p.a - expected.a) < 0.01f, p.ToString()));
        Assert.Same(texture, Tw.World.Resources.Load<Texture>("Loading/Clock"));
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData("""{ "height": 2 }""")]
    [InlineData("""{ "width": 0, "height": 2 }""")]
    [InlineData("""{ "width": 100000, "height": 2 }""")]
    [InlineData("""{ "width": 4, "height": 2, "color": [1, 1] }""")]
    [InlineData("""{ "width": 4, """)]
    public void A_damaged_texture_file_gives_one_error_and_no_texture(string json)
    {
        Write("Loading/Clock", json);

        Assert.Null(Tw.World.Resources.Load<Texture>("Loading/Clock"));

        Assert.Single(Tw.Errors, e => e.StartsWith("Failed to read texture file ", StringComparison.Ordinal));
    }
}
