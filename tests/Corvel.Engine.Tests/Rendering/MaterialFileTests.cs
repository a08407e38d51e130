using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class MaterialFileTests : WorldTest
{
    private readonly string folder;

    public MaterialFileTests()
    {
        folder = Path.Combine(Tw.DataRoot, "resources");
        Directory.CreateDirectory(Path.Combine(folder, "Temple"));
        Tw.World.Resources.AddFolder(folder);
        File.WriteAllText(Path.Combine(folder, "Temple", "Mask.texture.json"), """{ "width": 8, "height": 8, "fill": [1, 1, 1, 1] }""");
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(folder, name + ".material.json"), json);

    [Fact]
    public void A_material_file_loads_with_its_shader_shared_by_name_and_its_textures_by_resource_name()
    {
        Write("Temple/Sand", """{ "shader": "Temple/Reveal", "textures": { "_MaskTex": "Temple/Mask" } }""");
        Write("Temple/Dune", """{ "shader": "Temple/Reveal" }""");

        var sand = Tw.World.Resources.Load<Material>("Temple/Sand");
        var dune = Tw.World.Resources.Load<Material>("Temple/Dune");

        Assert.NotNull(sand);
        Assert.NotNull(dune);
        Assert.Equal(("Sand", "Temple/Reveal"), (sand.Name, sand.Shader.Name));
        Assert.Same(sand.Shader, dune.Shader);
        Assert.Same(Tw.World.Resources.Load<Texture>("Temple/Mask"), Assert.IsType<Texture2D>(sand.GetTexture("_MaskTex")));
        Assert.Same(sand, Tw.World.Resources.Load<Material>("Temple/Sand"));
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData("""{ "textures": {} }""")]
    [InlineData("""{ "shader": "" }""")]
    [InlineData("""{ "shader": "Temple/Reveal", "textures": { "_MaskTex": "Temple/NoSuchMask" } }""")]
    public void A_damaged_material_file_gives_one_error_and_no_material(string json)
    {
        Write("Temple/Sand", json);

        Assert.Null(Tw.World.Resources.Load<Material>("Temple/Sand"));

        Assert.Single(Tw.Errors, e => e.StartsWith("Failed to read material file ", StringComparison.Ordinal));
    }
}
