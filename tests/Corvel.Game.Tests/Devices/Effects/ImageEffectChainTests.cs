/*
 * Checks which material and pass each image copy of a frame uses, and in what order, for the
 * camera's chain of effects. Load builds the eyepiece level and adds a vignette to its camera rig,
 * then NextFrame runs one frame and turns the rendering log into short strings the tests compare
 * whole. The names come from the level's current materials and textures, so the level must be
 * loaded before NextFrame is called.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>The eyepiece level's main camera with its lens effect, its depth of field and a vignette last, in that component order.</summary>
public sealed class ImageEffectChainTests : WorldTest
{
    private EyepieceLevel e = null!;
    private Vignette vignette = null!;

    private void Load(bool vignetteShader = true) => e = EyepieceLevel.Load(Tw, x =>
    {
        vignette = x.Level.Rig.SceneObject.AddComponent<Vignette>();
        vignette.intensity = 0.6f;
        // Without a shader the vignette gets no material to draw with, which is the case the last
        // test needs.
        if (vignetteShader) vignette.vignetteShader = new Shader("Vignette");
    });

    /// <summary>The image copies of the next frame, each as "effect pass: from > to".</summary>
    private List<string> NextFrame()
    {
        // The log is filtered by the current frame number, so the frame has to run before it is
        // read; copies from earlier frames drop out.
        Tw.Step();
        // Only the two blur images are told apart. Any other texture is "image", so "image >
        // image" doesn't mean that source and destination are the same.
        string Name(Texture? t) => t is null ? "screen" : t == e.Dof.BlurredImage ? "blurV" : t == e.Dof.HorizontalBlurImage ? "blurH" : "image";
        // Null is tested first because an effect's material may itself be null, and a plain copy
        // would then be taken for that effect.
        string Who(Material? m) => m is null ? "copy" : m == e.Dof.DofMaterial ? "dof" : m == vignette.vignetteMaterial ? "vignette" : m == e.Goggles.DefaultMat ? "lens" : m.Name;
        return Tw.World.Rendering.BlitLog.Where(b => b.Frame == Tw.Time.FrameCount)
            .Select(b => $"{Who(b.Material)} {b.Pass}: {Name(b.Source)} > {Name(b.Destination)}").ToList();
    }

    [Fact]
    public void The_camera_chain_runs_depth_of_field_then_vignette_and_with_the_eyepiece_on_the_lens_pass_then_vignette()
    {
        Load();
        Tw.Step("without the eyepiece: blur across, blur down, compose, vignette to the screen", () => Assert.Equal(
            ["dof 2: image > blurH", "dof 3: blurH > blurV", "dof 0: image > image", "vignette -1: image > screen"], NextFrame()));
        Assert.Equal(0.6f, vignette.vignetteMaterial!.GetFloat("_Intensity"));

        Tw.Step("tap the eyepiece on", e.TapEyepieceButton);
        Tw.Step("the lens pass replaces the depth of field", () => Assert.Equal(["lens 0: image > image", "vignette -1: image > screen"], NextFrame()));
        Tw.Step("a noise run draws the lens's second pass", () =>
        {
            e.Goggles.TriggerGogglesNoise(2);
            Assert.Equal(["lens 1: image > image", "vignette -1: image > screen"], NextFrame());
            Assert.Same(e.Noise[3], e.Goggles.DefaultMat!.GetTexture("_Noise"));
        });
        var mat = e.Goggles.DefaultMat!;
        Assert.Equal(Tw.World.Screen.Aspect, mat.GetFloat("_Aspect"));
        Assert.Equal(Goggles.PadTextureAspect, mat.GetFloat("_BackgroundAspect"));
        Tw.Step("a lens fitted draws through its own material", () =>
        {
            e.Goggles.ChangeLens(1);
            mat = e.Goggles.Lenses[1].mat!;
            // A lens's own material matches none of the known ones, so Who falls back to its name,
            // and this is what puts "green" in the expected line.
            mat.Name = "green";
            Assert.Equal(["green 1: image > image", "vignette -1: image > screen"], NextFrame());
        });
        e.AssertQuiet();
    }

    [Fact]
    public void A_vignette_without_a_shader_passes_the_image_on()
    {
        Load(vignetteShader: false);
        // Only the last copy is checked, as the effects before the vignette still log theirs.
        Assert.Equal("copy -1: image > screen", NextFrame()[^1]);
    }
}
