/*
 * Checks what the lens effect does to the scene: it shows lights and ambient light at a fifth of
 * their value while the eyepiece is on, and eases a distortion into the lens materials. The tests
 * compare ShownIntensity, which is what gets drawn, with the Intensity that a light's owners
 * write. That separation lets an owner change a lamp during dimming without the change being lost
 * or dimmed twice.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

public sealed class GogglesFXTests : WorldTest
{
    /// <summary>
    /// What the lamp's owners do between putting the eyepiece on and taking it off.
    /// </summary>
    public enum WhileOn
    {
        Nothing,
        FlickerStarts,
        FlickerChangesLevel,
        SetOutright,
    }

    /// <summary>
    /// The second number is the lamp's own value afterwards; while dimmed it shows a fifth of that,
    /// so 0.9 * 1.7 = 1.53 shows as 0.306. The outright 0.34 is chosen to equal the dimmed 1.7 *
    /// 0.2: it must still count as a new value and show as 0.068.
    /// </summary>
    [Theory]
    [InlineData(WhileOn.Nothing, 1.7f)]
    // A flicker that starts under the eyepiece reads the lamp's own 1.7, not the dimmed 0.34, and keeps it.
    [InlineData(WhileOn.FlickerStarts, 1.7f)]
    [InlineData(WhileOn.FlickerChangesLevel, 0.9f * 1.7f)]
    [InlineData(WhileOn.SetOutright, 0.34f)]
    public void Every_light_shows_its_owners_last_value_dimmed_while_the_eyepiece_is_on_and_undimmed_after(WhileOn whileOn, float owners)
    {
        MaterialLightController flicker = null!;
        var e = EyepieceLevel.Load(Tw, x =>
        {
            x.Lamp.Intensity = 1.7f;
            flicker = Tw.Create<MaterialLightController>("Flame");
            (flicker.OnlyUpdateWhenRendering, flicker.ColorChannelsToModify) = (false, new List<string>());
            flicker.RealLights.Add(x.Lamp);
            // Kept inactive here so that the flicker first reads the lamp when it is already
            // dimmed.
            if (whileOn == WhileOn.FlickerStarts) flicker.SceneObject.SetActive(false);
        });
        var ambient = Tw.World.Rendering.RenderSettings.AmbientLight;

        Tw.Step("put the eyepiece on", e.TapEyepieceButton);
        Assert.Equal(1.7f * 0.2f, e.Lamp.ShownIntensity, 5);
        Tw.Step("the lamp's owners write it while the eyepiece is on", () =>
        {
            switch (whileOn)
            {
                case WhileOn.FlickerStarts:
                    flicker.SceneObject.SetActive(true);
                    break;
                case WhileOn.FlickerChangesLevel:
                    flicker.LightIntensity = 0.9f;
                    break;
                case WhileOn.SetOutright:
                    // The flicker is stopped first, so that it cannot write its own level over the
                    // value set next.
                    flicker.Enabled = false;
                    e.Lamp.Intensity = 0.34f;
                    Tw.World.Rendering.RenderSettings.AmbientLight = ambient * 0.5f;
                    ambient *= 0.5f;
                    break;
            }
        });
        Tw.Step();
        Assert.Equal(owners * 0.2f, e.Lamp.ShownIntensity, 5);
        Assert.Equal((ambient * 0.2f).r, Tw.World.Rendering.RenderSettings.ShownAmbientLight.r, 5);

        Tw.Step("take the eyepiece off", e.TapEyepieceButton);
        Tw.Step(3);
        Assert.Equal(owners, e.Lamp.ShownIntensity, 5);
        Assert.Equal(ambient, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
        // A lamp nobody wrote comes back exactly, not by a division that rounds.
        if (whileOn == WhileOn.Nothing) Assert.Equal(1.7f, e.Lamp.ShownIntensity);
        e.AssertQuiet();
    }

    [Fact]
    public void The_distortion_closes_half_its_gap_each_frame_reaches_the_lens_materials_and_stays_when_the_eyepiece_goes_off()
    {
        var e = EyepieceLevel.Load(Tw);
        var fx = e.Lens;
        e.Goggles.Activate();
        Tw.Step();
        // The steps 0.2, 0.3 and 0.35 halve the gap to 0.4 each time: 0.2, 0.1, then 0.05 is left.
        Assert.Equal(0.2f, fx.Distortion, 6);
        Tw.Step();
        Assert.Equal(0.3f, fx.Distortion, 6);
        Assert.Equal(0.3f, e.Goggles.DefaultMat!.GetFloat("_Distortion"), 6);
        Assert.All(e.Goggles.Lenses, l => Assert.Equal(0.3f, l.mat!.GetFloat("_Distortion"), 6));

        e.Goggles.Deactivate();
        // Five frames with the eyepiece off leave the distortion at 0.3, so the next frame on
        // gives 0.35; a reset would give 0.2 again.
        Tw.Step(5);
        e.Goggles.Activate();
        Tw.Step();
        Assert.Equal(0.35f, fx.Distortion, 6);
    }

    [Fact]
    public void An_empty_entry_among_the_lights_is_warned_about_each_time_and_the_others_still_dim()
    {
        // The empty entry goes in front of the lamp, so a loop that stopped at it would leave the
        // lamp bright.
        var e = EyepieceLevel.Load(Tw, x => x.Lens.LightsToDim.Insert(0, null));
        e.Goggles.Activate();
        Assert.Equal(0.2f, e.Lamp.ShownIntensity, 6);
        e.Goggles.Deactivate();
        Assert.Equal(1f, e.Lamp.ShownIntensity);
        // One warning from dimming and one from undimming.
        Assert.Equal(2, Tw.Warnings.Count(w => w == "LightsToDim list contains a null element on object:Main Camera"));
    }
}
