/*
 * Checks the animators that carry a value, set by code or by an animation clip, into a material
 * property. Load builds two renderers that share a material, puts the animator under test on the
 * first and runs one frame, in which it takes its start value. Tests then change the value, run a
 * frame and compare the renderer's copies with the assets, using WriteCount to see whether a write
 * took place. The shared-material test builds its own scene because it needs to look inside the
 * very first frame.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>
/// Animators on "Lamp", whose renderer has three materials of one shader ("_Glow" 0.3, 0.6, 0.9, "_Tint" grey),
/// the first shared with "Twin".
/// </summary>
public sealed class MaterialPropertyAnimatorTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private Renderer lamp = null!, twin = null!;
    /// <summary>
    /// The materials as handed to the renderers; the animators that work on copies must leave their
    /// values alone.
    /// </summary>
    private Material[] assets = null!;

    private T Load<T>(Action<T> configure) where T : MaterialPropertyAnimator
    {
        T animator = null!;
        Tw.LoadScene(b =>
        {
            assets = [Mat(0.3f), Mat(0.6f), Mat(0.9f)];
            lamp = Renderer(b, "Lamp", assets);
            twin = Renderer(b, "Twin", [assets[0]]);
            // The configuration is in place before the first frame, since the property name and
            // index decide which start value is read.
            animator = b.Add(lamp.SceneObject, configure);
        });
        Tw.Step();
        return animator;
    }

    private static Material Mat(float glow)
    {
        var m = new Material(new Shader("Custom/Lamp", "_Glow", "_Tint"));
        m.SetFloat("_Glow", glow);
        m.SetColor("_Tint", Grey);
        return m;
    }

    private static Renderer Renderer(SceneBuilder b, string name, Material[] materials)
    {
        var obj = b.Object(name);
        b.Add<MeshFilter>(obj);
        return b.Add<MeshRenderer>(obj, r => r.SharedMaterials = materials);
    }

    /// <summary>
    /// The clip drives a member of the animator, not the material, so a value reaches the material
    /// only if the animator notices the change and passes it on.
    /// </summary>
    private static void Animate(SceneComponent animator, string property, AnimationCurve curve)
    {
        var clip = new AnimationClip("Fade");
        clip.SetCurve("", animator.GetType(), property, curve);
        var animation = animator.SceneObject.AddComponent<Animation>();
        animation.AddClip(clip, "Fade");
        animation.Play("Fade");
    }

    [Fact]
    public void An_animated_float_reaches_only_this_renderers_own_material_in_the_frame_it_changes_and_not_once_it_stops()
    {
        var animator = Load<AnimateMaterialProperty>(a => (a.PropertyName, a.MaterialIndex) = ("_Glow", 1));
        // Index 1 is the material with 0.6. The current and last values start out equal, so there
        // is no change to write and the count below stays put.
        Assert.Equal((0.6f, 0.6f), (animator.FloatValue, animator.LastFloatValue));
        var own = lamp.Materials[1]!;
        var writes = own.WriteCount;
        Tw.Step(2);
        Assert.Equal(writes, own.WriteCount);

        Animate(animator, "FloatValue", AnimationCurve.Linear(0f, 0.6f, 0.5f, 0.1f));
        Tw.Step();
        // Equality in the same frame shows that the animator writes after the clip has moved the
        // value, not one frame late.
        Assert.Equal(animator.FloatValue, own.GetFloat("_Glow"));
        Assert.True(own.GetFloat("_Glow") < 0.6f);
        // The curve ends after half a second, so by now it rests at 0.1 and further frames should
        // write nothing.
        Tw.StepSeconds(1f);
        Assert.Equal(0.1f, own.GetFloat("_Glow"), 5);
        writes = own.WriteCount;
        Tw.Step(5);
        Assert.Equal(writes, own.WriteCount);
        // The asset keeps its 0.6 and the neighbouring slot its 0.3. That slot's copy counts its
        // own writes from zero, although Mat wrote to the asset twice.
        Assert.Equal((0.6f, 0.3f, 0), (assets[1].GetFloat("_Glow"), lamp.Materials[0]!.GetFloat("_Glow"), lamp.Materials[0]!.WriteCount));

        animator.SetFloat(0.7f);
        Tw.Step();
        Assert.Equal(0.7f, own.GetFloat("_Glow"));
    }

    [Fact]
    public void Animating_all_materials_starts_from_the_first_and_writes_all_three_on_a_change()
    {
        var animator = Load<AnimateAllMaterialProperties>(a => a.PropertyName = "_Glow");
        Assert.Equal(0.3f, animator.FloatValue);
        var materials = lamp.Materials;
        // Taking 0.3 from the first material doesn't level the others; they keep their own values
        // until the animated one changes.
        Assert.Equal([0.3f, 0.6f, 0.9f], materials.Select(m => m!.GetFloat("_Glow")));

        animator.FloatValue = 0.2f;
        Tw.Step();
        Assert.Equal([0.2f, 0.2f, 0.2f], materials.Select(m => m!.GetFloat("_Glow")));
        Assert.Equal(0.3f, assets[0].GetFloat("_Glow"));
    }

    [Fact]
    public void A_shared_material_is_reset_to_the_initial_value_on_start_and_takes_a_differing_value_in_the_first_frame_for_every_user()
    {
        var rendered = new List<float>();
        Probe probe = null!;
        Tw.LoadScene(b =>
        {
            assets = [Mat(0.3f)];
            lamp = Renderer(b, "Lamp", assets);
            twin = Renderer(b, "Twin", assets);
            // The wanted value 1 differs from the material's 0.3, so the reset and the later write
            // can be told apart.
            b.Add<AnimateSharedMaterialProperty>(lamp.SceneObject, a => (a.PropertyName, a.FloatValue) = ("_Glow", 1f));
            probe = b.Add<Probe>(b.Object("Probe"), p => p.Material = assets[0]);
        });
        // Samples the material just before a camera renders, which is later in the frame than the
        // probe's update.
        Tw.World.Cameras.BeforeRender += _ => rendered.Add(assets[0].GetFloat("_Glow"));
        Tw.Create("Main Camera").AddComponent<Camera>();
        Tw.Step();
        // In one frame the material goes from 0.3 to 0 at the start, as the probe sees, and to 1
        // before rendering.
        Assert.Equal([0f], probe.Seen);
        Assert.Equal([1f], rendered);
        Assert.Same(assets[0], twin.SharedMaterial);
        Assert.Same(assets[0], lamp.SharedMaterial);
    }

    [Fact]
    public void A_colour_moves_by_less_than_a_hundred_thousandth_without_a_write_and_further_with_one()
    {
        var animator = Load<AnimateMaterialProperty>(a => (a.PropertyName, a.Type) = ("_Tint", MaterialPropertyAnimator.PropertyType.Color));
        var own = lamp.Materials[0]!;
        Assert.Equal(Grey, animator.ColorValue);
        var writes = own.WriteCount;

        // 0.000005 is below the limit of 0.00001, so the material keeps exact grey; the 0.00002
        // used next is above it.
        animator.SetColor(Grey + new Color(0.000005f, 0f, 0f, 0f));
        Tw.Step();
        Assert.Equal((writes, Grey), (own.WriteCount, own.GetColor("_Tint")));

        animator.SetColor(Grey + new Color(0.00002f, 0f, 0f, 0f));
        Tw.Step();
        Assert.Equal(writes + 1, own.WriteCount);
        Assert.Equal(animator.ColorValue, own.GetColor("_Tint"));
        // After a write the last value catches up, so the next difference is measured from here.
        Assert.Equal(animator.ColorValue, animator.LastColorValue);
    }

    [Fact]
    public void A_property_the_material_lacks_is_reported_and_then_written_all_the_same()
    {
        var animator = Load<AnimateMaterialProperty>(a => a.PropertyName = "_Missing");
        // The error comes from the start, before a value has been set, and doesn't stop the
        // animator from working.
        Assert.Equal(["Failed to find property name _Missing"], Tw.Errors);
        animator.SetFloat(2f);
        Tw.Step();
        Assert.Equal(2f, lamp.Materials[0]!.GetFloat("_Missing"));
    }

    /// <summary>Reads a material's "_Glow" in each per-frame update, between the starts and the late updates.</summary>
    private sealed class Probe : SceneComponent
    {
        public Material Material = null!;
        public List<float> Seen = new();

        /// <summary>
        /// One entry is added per frame, so a single expected value also shows that a single frame
        /// ran.
        /// </summary>
        protected override void Update() => Seen.Add(Material.GetFloat("_Glow"));
    }
}
