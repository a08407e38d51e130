/*
 * Checks how materials hold property values and share them with shaders, copies and renderers. One
 * shader, new for each test, declares two properties and serves every material made here. The
 * tests follow a value from where it is set to where it may or may not show up: in a copy, in a
 * renderer's own instance or in the shared material. The last test reads the log of blits kept by
 * a world.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class MaterialTests : WorldTest
{
    private readonly Shader shader = new("Custom/Sand", "_MaskTex", "_Color");

    [Fact]
    public void A_material_keeps_its_values_and_a_copy_takes_them_all()
    {
        var texture = new Texture2D(2, 2);
        var material = new Material(shader) { Name = "Sand" };
        material.SetFloat("_Emmisive", 0.5f);
        material.SetColor("_Color", new Color(1f, 0.5f, 0.25f, 1f));
        material.SetVector("_Direction", new Vector4(0f, 1f, 0f, 0f));
        material.SetTexture("_MaskTex", texture);
        material.SetTextureOffset("_MaskTex", new Vector2(0.5f, -0.25f));
        material.SetMatrix("_Projection", Matrix4x4.Identity);
        var copy = new Material(material);
        // Changing the copy after it was made shows that the two do not share their values.
        copy.SetFloat("_Emmisive", 1f);
        Assert.Equal(0.5f, material.GetFloat("_Emmisive"));
        Assert.Equal(1f, copy.GetFloat("_Emmisive"));
        // Color reads the property named "_Color", which was set by name above.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), copy.Color);
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), copy.GetVector("_Direction"));
        Assert.Same(texture, copy.GetTexture("_MaskTex"));
        Assert.Equal(new Vector2(0.5f, -0.25f), copy.GetTextureOffset("_MaskTex"));
        // Only the offset was set, so the scale is still one on both axes.
        Assert.Equal(Vector2.One, copy.GetTextureScale("_MaskTex"));
        Assert.Equal(Matrix4x4.Identity, copy.GetMatrix("_Projection"));
        Assert.Equal(("Sand", "Custom/Sand"), (copy.Name, copy.Shader.Name));
    }

    [Fact]
    public void A_property_exists_when_the_shader_declares_it_or_the_material_set_it()
    {
        var material = new Material(shader);
        Assert.True(material.HasProperty("_MaskTex"));
        Assert.False(material.HasProperty("_Opacity"));
        // Reading a property that is neither declared nor set gives 0 and does not fail.
        Assert.Equal(0f, material.GetFloat("_Opacity"));
        material.SetFloat("_Opacity", 0.25f);
        Assert.True(material.HasProperty("_Opacity"));
    }

    [Fact]
    public void The_render_queue_is_the_shaders_until_the_material_sets_its_own()
    {
        var material = new Material(shader);
        Assert.Equal(2000, material.RenderQueue);
        // The material looks the queue up in its shader when asked, so a later change of the
        // shader shows through until the material has its own value.
        shader.RenderQueue = 3000;
        Assert.Equal(3000, material.RenderQueue);
        material.RenderQueue = 3001;
        Assert.Equal(3001, material.RenderQueue);
    }

    [Fact]
    public void A_renderers_own_materials_are_named_copies_and_its_shared_materials_are_never_copied()
    {
        var glass = new Material(shader) { Name = "Glass" };
        var brass = new Material(shader) { Name = "Brass" };
        var renderer = Tw.Create<MeshRenderer>("Lantern");
        renderer.SharedMaterials = [glass, brass];
        // Reading Materials gives the renderer its own copies, marked by the "(Instance)" suffix.
        var own = renderer.Materials;
        Assert.Equal(["Glass (Instance)", "Brass (Instance)"], own.Select(m => m!.Name));
        // Material is the first of the copies already made, not another copy.
        Assert.Same(own[0], renderer.Material);
        own[0]!.SetFloat("_Opacity", 0.5f);
        // The write went to the copy, so the original counts none.
        Assert.Equal(0, glass.WriteCount);
        // Assigning the shared materials again puts the originals back in place of the copies.
        renderer.SharedMaterials = [glass, brass];
        // SharedMaterial hands out the original itself, so this write changes glass for all its
        // users.
        renderer.SharedMaterial!.SetFloat("_Opacity", 0.75f);
        Assert.Equal(0.75f, glass.GetFloat("_Opacity"));
        Assert.Same(glass, renderer.SharedMaterial);
        var swapped = renderer.Materials;
        swapped[1] = glass;
        // An assigned material is used as it is: slot 1 then holds glass itself, not a copy of it.
        renderer.Materials = swapped;
        Assert.Same(glass, renderer.SharedMaterials[1]);
    }

    [Fact]
    public void Blits_are_logged_per_world_with_their_material_and_pass()
    {
        var source = new RenderTexture(64, 64, 0);
        var target = new RenderTexture(64, 64, 0);
        var material = new Material(shader);
        Tw.Step();
        Tw.World.Rendering.Blit(source, target, material, 2);
        Tw.World.Rendering.Blit(target, null);
        // The log keeps call order; a blit without a material is recorded with pass -1, and a null
        // target is allowed.
        Assert.Equal(
            [new BlitRecord(source, target, material, 2, 1), new BlitRecord(target, null, null, -1, 1)],
            Tw.World.Rendering.BlitLog);
        Assert.True(target.HasContent);
        // Blits already made in the first world must not appear in this one, which would happen
        // with a shared log.
        using var other = new TestWorld();
        Assert.Empty(other.World.Rendering.BlitLog);
    }
}
