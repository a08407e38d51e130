using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

public sealed class GogglesFXTests : WorldTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dimmed_light_gets_its_own_intensity_back_unless_its_flicker_set_it_while_the_eyepiece_was_on(bool flickerWhileOn)
    {
        MaterialLightController flicker = null!;
        var e = EyepieceLevel.Load(Tw, x =>
        {
            x.Lamp.Intensity = 0.33f;
            flicker = Tw.Create<MaterialLightController>("Flame");
            (flicker.OnlyUpdateWhenRendering, flicker.ColorChannelsToModify) = (false, new List<string>());
            flicker.RealLights.Add(x.Lamp);
        });

        e.TapEyepieceButton();
        Assert.Equal(0.33f * 0.2f, e.Lamp.Intensity);
        if (flickerWhileOn)
        {
            flicker.LightIntensity = 0.9f;
            Tw.Step();
            Assert.Equal(0.9f * 0.33f, e.Lamp.Intensity);
        }
        e.TapEyepieceButton();

        // Dividing by the ratio would give 0.33000004 for the first, and for the second 1.485, five times the flicker's level for good.
        Assert.Equal(flickerWhileOn ? 0.9f * 0.33f : 0.33f, e.Lamp.Intensity);
        Tw.Step(3);
        Assert.Equal(flickerWhileOn ? 0.9f * 0.33f : 0.33f, e.Lamp.Intensity);
        e.AssertQuiet();
    }

    [Fact]
    public void The_distortion_closes_half_its_gap_each_frame_reaches_the_lens_materials_and_stays_when_the_eyepiece_goes_off()
    {
        var e = EyepieceLevel.Load(Tw);
        var fx = e.Lens;
        e.Goggles.Activate();
        Tw.Step();
        Assert.Equal(0.2f, fx.Distortion, 6);
        Tw.Step();
        Assert.Equal(0.3f, fx.Distortion, 6);
        Assert.Equal(0.3f, e.Goggles.DefaultMat!.GetFloat("_Distortion"), 6);
        Assert.All(e.Goggles.Lenses, l => Assert.Equal(0.3f, l.mat!.GetFloat("_Distortion"), 6));

        e.Goggles.Deactivate();
        Tw.Step(5);
        e.Goggles.Activate();
        Tw.Step();
        Assert.Equal(0.35f, fx.Distortion, 6);
    }

    [Fact]
    public void An_empty_entry_among_the_lights_is_warned_about_each_time_and_the_others_still_dim()
    {
        var e = EyepieceLevel.Load(Tw, x => x.Lens.LightsToDim.Insert(0, null));
        e.Goggles.Activate();
        Assert.Equal(0.2f, e.Lamp.Intensity, 6);
        e.Goggles.Deactivate();
        Assert.Equal(1f, e.Lamp.Intensity);
        Assert.Equal(2, Tw.Warnings.Count(w => w == "LightsToDim list contains a null element on object:Main Camera"));
    }
}
