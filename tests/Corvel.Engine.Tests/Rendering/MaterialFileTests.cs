/*
 * Loads materials from JSON files through the resource system and checks what they become. The
 * constructor registers a folder holding one texture file, each test writes material files beside
 * it, and Load is then asked for them by resource name. Good files must give a material without
 * errors, damaged ones no material and one logged error.
 */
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

    /// <summary>
    /// The name may contain a folder, so "Temple/Sand" becomes Sand.material.json in Temple; that
    /// folder must exist already.
    /// </summary>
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
        // The material is named after the last part of its resource name, the shader after the
        // full text in the file.
        Assert.Equal(("Sand", "Temple/Reveal"), (sand.Name, sand.Shader.Name));
        // Both files name the same shader and get one object, so a change to it would reach both
        // materials.
        Assert.Same(sand.Shader, dune.Shader);
        Assert.Same(Tw.World.Resources.Load<Texture>("Temple/Mask"), Assert.IsType<Texture2D>(sand.GetTexture("_MaskTex")));
        // Loading again returns the first material instead of reading a new one.
        Assert.Same(sand, Tw.World.Resources.Load<Material>("Temple/Sand"));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_material_file_gives_its_floats_and_colours_their_starting_values_which_the_material_then_has()
    {
        Write("Temple/Lamp", """{ "shader": "Temple/Glass", "floats": { "_Emmisive": 0.25 }, "colors": { "_MainColor": [0.5, 0.5, 0.5], "_Rim": [1, 0, 0, 0.5] } }""");

        var lamp = Tw.World.Resources.Load<Material>("Temple/Lamp")!;

        Assert.True(lamp.HasProperty("_Emmisive") && lamp.HasProperty("_MainColor"));
        Assert.Equal(0.25f, lamp.GetFloat("_Emmisive"));
        // The main colour has three numbers, so its alpha becomes 1; the rim gives its own alpha
        // of 0.5.
        Assert.Equal((new Color(0.5f, 0.5f, 0.5f, 1f), new Color(1f, 0f, 0f, 0.5f)), (lamp.GetColor("_MainColor"), lamp.GetColor("_Rim")));
        // The values belong to the material alone and add no property to its shader.
        Assert.False(lamp.Shader.HasProperty("_Emmisive"));
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The cases are a text where a number belongs, a colour with too few parts, two files without
    /// a usable shader name and a texture that does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "Temple/Reveal", "floats": { "_Glow": "bright" } }""")]
    [InlineData("""{ "shader": "Temple/Reveal", "colors": { "_Tint": [1, 0] } }""")]
    [InlineData("""{ "textures": {} }""")]
    [InlineData("""{ "shader": "" }""")]
    [InlineData("""{ "shader": "Temple/Reveal", "textures": { "_MaskTex": "Temple/NoSuchMask" } }""")]
    public void A_damaged_material_file_gives_one_error_and_no_material(string json)
    {
        Write("Temple/Sand", json);

        Assert.Null(Tw.World.Resources.Load<Material>("Temple/Sand"));

        // The filter counts only errors with this beginning.
        Assert.Single(Tw.Errors, e => e.StartsWith("Failed to read material file ", StringComparison.Ordinal));
    }
}
