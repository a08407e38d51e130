/*
 * Loads a level on a simulated device and checks which detail level, depth of field, resolution
 * and frame rate end up in the world. The device pose and any stored document have to be in place
 * before LoadLevel, since the settings are applied while the level's rig is switched on. The
 * second test loads two levels in one world to show that they are applied once.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Frontend;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>The platform settings as a level's real camera rig applies them when the controller first switches it on.</summary>
public sealed class CameraRigSettingsTests : WorldTest
{
    public CameraRigSettingsTests() : base(ShippedContent.Use)
    {
    }

    private LevelBasics.Parts LoadLevel(string name)
    {
        LevelBasics.Parts parts = null!;
        Tw.LoadScene(b =>
        {
            parts = LevelBasics.Add(b, name);
            // The level's basic parts get this component added by hand, so there is something on
            // the rig to receive the depth of field setting.
            b.Add<SimpleDofCircle>(parts.Rig.SceneObject);
        }, name);
        Tw.Step(2);
        return parts;
    }

    [Theory]
    //          model                chip                vendor     W     H     dpi   stored document     lod  dof    width height fps
    [InlineData("PC", "Headless Renderer", "Unknown", 1024, 768, 132f, false, 600, true, 1024, 768, 30)]
    [InlineData("HTC Desire S", "Adreno 205", "Qualcomm", 960, 540, 252f, false, 200, false, 880, 495, 30)]
    // The built-in document lowers this one's detail and resolution.
    [InlineData("samsung GT-I9100", "Mali-400 MP", "ARM", 1280, 800, 149f, false, 200, false, 640, 400, 30)]
    // The built-in document asks 60 frames a second of this one.
    [InlineData("iPad6,8", "Apple A9X GPU", "Apple", 2732, 2048, 264f, false, 600, true, 2732, 2048, 60)]
    // The player's stored document takes the place of the built-in one.
    [InlineData("PC", "Headless Renderer", "Unknown", 1024, 768, 132f, true, 400, false, 1024, 768, 60)]
    public void The_device_rules_the_settings_document_and_its_overrides_are_applied_when_the_first_rig_starts(
        string model, string chip, string vendor, int screenWidth, int screenHeight, float dpi, bool stored,
        int lod, bool dof, int width, int height, int fps)
    {
        PlatformFixtures.PoseAs(Tw.World, model, chip, screenWidth, screenHeight, dpi, vendor);
        if (stored)
        {
            // The two overrides replace the detail level and depth of field chosen for the device.
            // The document's runAt60 also takes effect, although the override list does not name
            // it: this case expects 60 where the plain PC gets 30.
            PlatformFixtures.Store(Tw.World, PlatformFixtures.Document(PlatformFixtures.Pair(model, overrides: "MaxShaderLod EnableDepthOfField",
                settings: "<maxShaderLod>400</maxShaderLod><enableDepthOfField>false</enableDepthOfField><runAt60>true</runAt60>")));
        }

        var parts = LoadLevel("Boat");

        Assert.True(parts.Rig.IsActiveAndEnabled);
        Assert.Equal(lod, Tw.World.App.GlobalMaximumShaderLod);
        Assert.Equal(dof, parts.Rig.GetComponent<SimpleDofCircle>()!.EnabledByPerformanceSettings);
        Assert.Equal((width, height), (Tw.World.Screen.Width, Tw.World.Screen.Height));
        // The two values go together: waiting for two screen refreshes per frame halves 60 to 30.
        Assert.Equal((fps, fps == 60 ? 1 : 2), (Tw.Time.TargetFrameRate, Tw.Time.VSyncCount));
        Assert.Single(Tw.LogLines, l => l == "Setting frame rate to " + fps);
        Assert.Equal(0, parts.Controller.InputBlockCount);
    }

    [Fact]
    public void A_later_levels_rig_applies_nothing_again()
    {
        PlatformFixtures.PoseAs(Tw.World, "HTC Desire S", "Adreno 205", 960, 540, 252f);
        LoadLevel("Tutorial");
        // The first rig has set 200 and 880 x 495 for this device. Overwriting both makes a second
        // application visible, because it would bring the old values back.
        Tw.World.App.GlobalMaximumShaderLod = 600;
        Tw.World.Screen.SetResolution(960, 540, true, 30);

        var parts = LoadLevel("Boat");

        Assert.True(parts.Rig.IsActiveAndEnabled);
        Assert.Equal((600, 960, 540), (Tw.World.App.GlobalMaximumShaderLod, Tw.World.Screen.Width, Tw.World.Screen.Height));
        // Counted over both level loads, so the line must come from the first one.
        Assert.Single(Tw.LogLines, l => l.StartsWith("Setting frame rate to", StringComparison.Ordinal));
        Assert.Equal(0, parts.Controller.InputBlockCount);
    }
}
