/*
 * Checks how a MaterialLightController spreads one light level, with or without noise, over
 * material colours and real lights. Load builds the scene, lets each test configure the flicker
 * last and runs one frame, so the start values have been taken before a test looks. The tests then
 * compare the renderer's own material copies with the shared assets, and use write counts to tell
 * a repeated write from a single one.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>
/// A flicker on "Lantern" (in front of the main camera) lighting the "_Color" and "_Glow" of two materials of
/// "Shade" and the real light "Flame" of intensity 2. The "Wax" material has a colour of its own; "Paper" has none.
/// </summary>
public sealed class MaterialLightControllerTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private static readonly Color Wax = new(0.8f, 0.6f, 0.4f, 1f);

    private MaterialLightController flicker = null!;
    private Renderer shade = null!;
    private Light flame = null!;
    /// <summary>
    /// The shared materials, kept so that a test can show they stay untouched while the renderer's
    /// copies change.
    /// </summary>
    private Material[] assets = null!;

    private void Load(Action<SceneBuilder, MaterialLightController> configure)
    {
        Tw.LoadScene(b =>
        {
            b.Add<Camera>(b.Object("Main Camera"));
            var shadeObject = b.Object("Shade");
            b.Add<MeshFilter>(shadeObject);
            shade = b.Add<MeshRenderer>(shadeObject, r =>
            {
                var wax = new Material(new Shader("Custom/Lit")) { Name = "Wax" };
                wax.SetColor("_Color", Wax);
                assets = [wax, new Material(new Shader("Custom/Lit")) { Name = "Paper" }];
                r.SharedMaterials = assets;
            });
            flame = b.Add<Light>(b.Object("Flame"), l => l.Intensity = 2f);
            var lantern = b.Object("Lantern", new Vector3(0f, 0f, 5f));
            b.Add<MeshFilter>(lantern);
            b.Add<MeshRenderer>(lantern);
            flicker = b.Add<MaterialLightController>(lantern, c =>
            {
                // The null entry makes each test run with a gap in the list.
                c.ObjectsToLight = [shadeObject, null];
                c.ColorChannelsToModify = ["_Color", "_Glow"];
                c.RealLights = [flame];
                configure(b, c);
            });
        });
        Tw.Step();
    }

    /// <summary>
    /// Reads the renderer's own copy, which is where the flicker writes; assets[0] keeps the start
    /// colour.
    /// </summary>
    private Material Waxed => shade.Materials[0]!;

    private Material Paper => shade.Materials[1]!;

    /// <summary>
    /// The factors fit 1 - multiplier * (1 - level), held to at most 1. The third row gives 1 - 0.5
    /// * 0.5 = 0.75, and the last would give 1.5 but is cut to 1, while its light still goes up to
    /// 1.5 * 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 1f)]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.75f)]
    [InlineData(1f, 1.5f, 1f)]
    public void The_level_darkens_the_start_colours_by_the_clamped_factor_and_scales_the_lights_by_itself(float multiplier, float level, float factor)
    {
        Load((_, c) => (c.MaterialMultiplier, c.LightIntensity, c.OnlyUpdateWhenRendering) = (multiplier, level, false));

        Assert.Equal(Wax * factor, Waxed.GetColor("_Color"));
        // "Wax" was given no "_Glow", so the start value for that channel is white.
        Assert.Equal(Color.White * factor, Waxed.GetColor("_Glow"));
        Assert.Equal(Color.White * factor, Paper.GetColor("_Color"));
        Assert.Equal(level * 2f, flame.Intensity, 5);
        // The single write on "Wax" is the SetColor in Load, so the flicker has added none to
        // either asset.
        Assert.Equal((1, 0, Wax), (assets[0].WriteCount, assets[1].WriteCount, assets[0].GetColor("_Color")));
    }

    [Fact]
    public void An_unchanged_level_writes_nothing_and_a_changed_one_is_written_once_from_the_start_values()
    {
        Load((_, c) => c.OnlyUpdateWhenRendering = false);
        var writes = Waxed.WriteCount;
        Tw.Step(3);
        Assert.Equal(writes, Waxed.WriteCount);

        flicker.LightIntensity = 0.5f;
        Tw.Step(3);
        // Two writes are one for "_Color" and one for "_Glow"; the second and third frames add
        // nothing.
        Assert.Equal(writes + 2, Waxed.WriteCount);
        // Half of the start colour, not of the colour last written, so changes of level don't pile
        // up.
        Assert.Equal(Wax * 0.5f, Waxed.GetColor("_Color"));
        Assert.Equal(1f, flame.Intensity);
    }

    [Fact]
    public void Rendering_on_two_cameras_advances_the_noise_twice_a_frame_however_many_renderers_the_object_has()
    {
        Load((b, c) => (c.NoiseScale, c.NoiseFrequency) = (0.5f, 2f));
        var start = flicker.NoiseTimeParam;
        Tw.Create("Second Camera").AddComponent<Camera>();
        // A second renderer on the lantern, in view of the same cameras, must not advance the
        // noise a further time.
        flicker.SceneObject.AddComponent<LineRenderer>().SetPositions([new Vector3(0f, 0f, 5f)]);
        var behind = Tw.Create("Rear Camera").AddComponent<Camera>();
        // Turned away from the lantern at z = 5, this camera doesn't render it and so isn't
        // counted.
        behind.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        Tw.Step(3);

        // Three frames, two cameras that see the lantern, and a frequency of 2 as the last factor.
        Assert.Equal(start + 3 * 2 * Tw.Time.DeltaTime * 2f, flicker.NoiseTimeParam, 5);
        Assert.Equal(flicker.LightIntensityWithNoise * 2f, flame.Intensity, 5);
        Assert.NotEqual(1f, flicker.LightIntensityWithNoise);
    }

    [Fact]
    public void Switching_the_flicker_off_puts_every_colour_and_intensity_back_and_switching_it_on_again_resumes()
    {
        Load((_, c) => (c.LightIntensity, c.NoiseScale, c.NoiseFrequency) = (0.4f, 0.3f, 5f));
        Tw.Step(10);
        Assert.NotEqual(2f, flame.Intensity);

        flicker.Enabled = false;
        // No frame runs between switching off and this check, so the values are put back at once
        // and not in the next update.
        Assert.Equal(2f, flame.Intensity);
        Assert.Equal((Wax, Color.White), (Waxed.GetColor("_Color"), Paper.GetColor("_Glow")));
        Tw.Step(3);
        Assert.Equal(2f, flame.Intensity);

        // Without noise the level is exactly 0.4, which makes the light 0.4 * 2 = 0.8 and the
        // result predictable.
        flicker.NoiseScale = 0f;
        flicker.Enabled = true;
        Tw.Step();
        Assert.Equal(0.8f, flame.Intensity, 5);
        Assert.True(((Vector4)(Wax * 0.4f - Waxed.GetColor("_Color"))).Magnitude < 1e-6f);
    }

    [Fact]
    public void A_flicker_that_waits_for_a_render_on_an_object_that_has_none_is_reported()
    {
        Load((b, c) => c.ObjectsToLight = []);
        Tw.Step();
        var bare = Tw.Create("Bare").AddComponent<MaterialLightController>();
        Tw.Step();
        // The flicker on "Lantern" has a renderer but nothing to light, and it adds no error; only
        // the bare object is reported.
        Assert.Equal(["MaterialLightController - Trying to only update on rendering with object that has no renderer on Bare"], Tw.Errors);
        Assert.Equal(1f, bare.LightIntensityWithNoise);
    }
}
