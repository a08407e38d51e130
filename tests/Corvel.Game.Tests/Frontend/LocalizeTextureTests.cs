/*
 * Checks that LocalizeTexture loads the texture for the chosen language, puts it into its
 * renderer's materials and swaps it when the language changes. Register places textures where the
 * component looks for them, and Sign builds the object and steps a frame so that the component
 * starts. Textures and the stored language therefore have to be in place before Sign is called. A
 * language's suffix is added to the base name, while English, an unknown choice or none uses the
 * base name alone.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class LocalizeTextureTests : WorldTest
{
    /// <summary>
    /// Declares _MainTex, the property the component writes to; a shader without it takes the error
    /// path in the last test.
    /// </summary>
    private static readonly Shader Unlit = new("Unlit", "_MainTex", "_Color");

    public LocalizeTextureTests() : base(ShippedContent.Use)
    {
    }

    private Texture2D Register(string name)
    {
        var texture = new Texture2D(4, 4) { Name = name };
        Tw.World.Resources.Add("Localisation/" + name, texture);
        return texture;
    }

    /// <summary>
    /// The fields are set between AddComponent and the step, because the component reads them when
    /// it starts. The materials are fetched afterwards from renderer.Materials, so they are the
    /// renderer's own instances and not the shared ones assigned here.
    /// </summary>
    private (LocalizeTexture Localize, Material[] Materials) Sign(string baseName, string materialName = "", params string[] materials)
    {
        var obj = Tw.Create("Sign");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials.Select(m => new Material(Unlit) { Name = m }).ToArray<Material?>();
        var localize = obj.AddComponent<LocalizeTexture>();
        localize.BaseTextureName = baseName;
        localize.MaterialName = materialName;
        Tw.Step();
        return (localize, renderer.Materials.Select(m => m!).ToArray());
    }

    [Theory]
    [InlineData(null, "Sign")]
    [InlineData("English", "Sign")]
    [InlineData("French", "Sign_FR")]
    [InlineData("ChineseSimplified", "Sign_SC")]
    [InlineData("Klingon", "Sign")]
    public void The_language_choice_picks_the_suffixed_texture(string? choice, string expected)
    {
        if (choice is not null) Tw.World.Settings.SetString(Languages.LanguagePrefsKey, choice);
        // Only the expected name is registered, so a wrong suffix finds nothing and LoadedTex
        // stays null.
        var texture = Register(expected);
        var (localize, materials) = Sign("Sign", "", "Board");
        Assert.Same(texture, localize.LoadedTex);
        Assert.Same(texture, materials[0].GetTexture("_MainTex"));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Only_materials_of_the_named_material_change_and_a_language_change_swaps_the_texture()
    {
        ShippedContent.LoadStartUpScene(Tw);
        var english = Register("Sign");
        var japanese = Register("Sign_JP");
        // "Board" has to match a material whose instance is named "Board (Instance)", so the
        // comparison allows for that ending; Frame is skipped and logged.
        var (localize, materials) = Sign("Sign", "Board", "Board", "Frame");
        Assert.Same(english, materials[0].GetTexture("_MainTex"));
        Assert.Null(materials[1].GetTexture("_MainTex"));
        Assert.Contains("Skipping material due to mismatched mat names: Frame (Instance)", Tw.LogLines);

        Languages.SetLanguage("Japanese");
        Assert.Same(japanese, materials[0].GetTexture("_MainTex"));
        Assert.Null(Tw.World.Resources.Load<Texture>("Localisation/Sign")); // the English one was let go
        // Once destroyed, the component must no longer react to a language change, so the Japanese
        // texture stays through the switch back to English.
        Tw.World.Destroy(localize);
        Tw.Step();
        Languages.SetLanguage("English");
        Assert.Same(japanese, materials[0].GetTexture("_MainTex"));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void An_empty_base_name_changes_nothing_in_English_and_loads_the_bare_suffix_in_Japanese()
    {
        var (_, materials) = Sign("", "", "Board");
        Assert.Contains("No replacement texture found", Tw.LogLines);
        Assert.Null(materials[0].GetTexture("_MainTex"));

        Tw.World.Settings.SetString(Languages.LanguagePrefsKey, "Japanese");
        var suffixOnly = Register("_JP");
        // With the suffix added the name is "_JP", which is registered, so a texture is found
        // without a base name.
        var (localize, _) = Sign("", "", "Board");
        Assert.Same(suffixOnly, localize.LoadedTex);
    }

    [Fact]
    public void A_missing_texture_or_property_is_reported_and_nothing_else_changes()
    {
        var (localize, materials) = Sign("Absent", "", "Board");
        Assert.Null(localize.LoadedTex);
        Assert.Contains("Failed to find localised texture Absent", Tw.Errors);

        Register("Plain");
        var obj = Tw.Create("Untextured");
        // This shader has no _MainTex: the texture itself loads, but there is nowhere to put it,
        // and the error names the object.
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("Flat", "_Color"));
        obj.AddComponent<LocalizeTexture>().BaseTextureName = "Plain";
        Tw.Step();
        Assert.Contains("Failed to find material property _MainTex on object Untextured", Tw.Errors);
        // Registering another texture and running a second object leave the first sign's material
        // without a texture.
        Assert.Null(materials[0].GetTexture("_MainTex"));
    }
}
