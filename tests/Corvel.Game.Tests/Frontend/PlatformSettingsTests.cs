/*
 * Checks the recommendations worked out from the device itself (model, chip, screen, dpi and depth
 * texture support) and how they reach the engine. A test poses the world as a device and either
 * asks for the recommendation directly or starts a level with a rig, which applies LOD, resolution
 * and frame rate. The result is kept in PlatformSettings.Recs, so a test that changes an input
 * afterwards has to clear or refresh it. The last two tests lay the player's stored switches over
 * the device's values.
 */
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class PlatformSettingsTests : WorldTest
{
    /// <summary>
    /// Where the width is reduced, the height follows the screen's shape with the fraction dropped:
    /// Xoom gets 940 * 800 / 1280 = 587.5, so 587. A screen already narrower than the limit keeps
    /// its size, as Galaxy Y does at 800. The two samsung GT-P1000 rows differ only in the chip's
    /// suffix, which moves the width from 700 to 880. iPhone6,1 reports 0 dpi, which gives no
    /// usable diagonal, yet gets mobile cameras. The last row repeats the first without depth
    /// textures and loses only depth of field.
    /// </summary>
    [Theory]
    //          model               chip                       W     H     dpi   depth   lod  dof    width height mobile
    [InlineData("PC", "Headless Renderer", 1024, 768, 132f, true, 600, true, 1024, 768, false)]
    [InlineData("HTC Desire S", "Adreno 205", 960, 540, 252f, true, 200, false, 880, 495, true)]
    [InlineData("HTC Sensation", "Adreno 220", 1280, 720, 300f, true, 400, false, 880, 495, true)]
    [InlineData("Nexus 5", "Adreno 330", 1920, 1080, 441f, true, 600, true, 1920, 1080, true)]
    [InlineData("Xoom", "NVIDIA Tegra", 1280, 800, 149f, true, 200, false, 940, 587, false)]
    [InlineData("Nexus 7", "NVIDIA Tegra 3", 1280, 800, 216f, true, 600, true, 1280, 800, true)]
    [InlineData("samsung GT-P1000", "PowerVR SGX 540", 1024, 600, 170f, true, 400, true, 700, 410, true)]
    [InlineData("samsung GT-P1000", "PowerVR SGX 540 rev 2", 1024, 600, 170f, true, 400, true, 880, 515, true)]
    [InlineData("Galaxy Nexus", "PowerVR SGX 540", 1280, 720, 316f, true, 400, true, 880, 495, true)]
    [InlineData("samsung GT-I9100", "Mali-400 MP", 1280, 800, 149f, true, 600, false, 880, 550, false)]
    [InlineData("Galaxy Y", "Mali-300", 800, 480, 233f, true, 200, false, 800, 480, true)]
    [InlineData("Nexus 10", "Mali-T604", 2560, 1600, 300f, true, 600, true, 2560, 1600, false)]
    [InlineData("Droid", "PowerVR SGX 531", 854, 480, 240f, true, 200, false, 854, 480, true)]
    [InlineData("Xperia", "PowerVR SGX 544MP", 1280, 800, 149f, true, 400, false, 880, 550, false)]
    [InlineData("Tablet", "PowerVR SGX Immersion.16", 1280, 800, 149f, true, 400, false, 880, 550, false)]
    [InlineData("Amazon KFTT", "PowerVR SGX 540", 1280, 800, 216f, true, 400, false, 1024, 640, true)]
    [InlineData("Amazon KFJWI", "PowerVR SGX 544MP", 1920, 1200, 254f, true, 600, true, 1440, 900, false)]
    [InlineData("iPhone6,1", "Apple A7 GPU", 1136, 640, 0f, true, 600, true, 1136, 640, true)]
    [InlineData("PC", "Headless Renderer", 1024, 768, 132f, false, 600, false, 1024, 768, false)]
    public void The_device_rules_choose_detail_depth_of_field_and_resolution_when_the_rig_starts(
        string model, string chip, int screenWidth, int screenHeight, float dpi, bool depthTextures,
        int lod, bool dof, int width, int height, bool mobile)
    {
        PlatformFixtures.PoseAs(Tw.World, model, chip, screenWidth, screenHeight, dpi, depthTextures: depthTextures);

        PlatformFixtures.StartLevelWithRig(Tw);

        var recs = PlatformSettings.GetRecommendedSettings();
        Assert.Equal((lod, dof, width, height, mobile), (recs.maxShaderLod, recs.enableDepthOfField, recs.width, recs.height, recs.useMobileCameras));
        // From here on the engine's own state is read, which shows that starting the rig applied
        // the values and did not just compute them.
        Assert.Equal(lod, Tw.World.App.GlobalMaximumShaderLod);
        Assert.Equal((width, height), (Tw.World.Screen.Width, Tw.World.Screen.Height));
        Assert.Equal((30, 2), (Tw.Time.TargetFrameRate, Tw.Time.VSyncCount));
        Assert.Contains("Setting resolution to " + width + " x " + height, Tw.LogLines);
        Assert.Contains("Setting frame rate to 30", Tw.LogLines);
    }

    /// <summary>
    /// The diagonal of 1280 by 800 is about 1509.437 pixels. Divided by 215.633865 it is 7.000
    /// inches, and by 215.603058 it is 7.001. The limit itself is therefore outside: a screen of
    /// 7.001 inches does not get mobile cameras.
    /// </summary>
    [Theory]
    [InlineData(215.633865f, true)]
    [InlineData(215.603058f, false)]
    public void A_screen_under_seven_point_zero_zero_one_inches_uses_mobile_cameras(float dpi, bool mobile)
    {
        PlatformFixtures.PoseAs(Tw.World, "Tablet", "Tablet GPU", 1280, 800, dpi);

        Assert.Equal(mobile, PlatformSettings.GetRecommendedSettings().useMobileCameras);
        var sizeLines = Tw.LogLines.Where(l => l.StartsWith("Screen is ", StringComparison.Ordinal));
        // The size is logged only when it leads to mobile cameras, so the second row expects no
        // such line.
        Assert.Equal(mobile ? ["Screen is 7 inches, using mobile cameras."] : [], sizeLines);
    }

    [Fact]
    public void The_settings_are_applied_once_at_the_first_rig_and_not_at_later_ones()
    {
        PlatformFixtures.PoseAs(Tw.World, "HTC Desire S", "Adreno 205", 960, 540, 252f);
        PlatformFixtures.StartLevelWithRig(Tw, "MainMenu");
        Assert.Equal((880, 495, 200), (Tw.World.Screen.Width, Tw.World.Screen.Height, Tw.World.App.GlobalMaximumShaderLod));

        // This value serves as a marker. The device's own LOD is 200, so if the second rig applied
        // the settings again, the 600 would be gone.
        Tw.World.App.GlobalMaximumShaderLod = 600;
        // This document asks for 60 frames but arrives after the map was loaded. The frame rate of
        // 30 in both later checks shows that it is not picked up, even by the refresh.
        PlatformFixtures.Store(Tw.World, PlatformFixtures.Document(
            PlatformFixtures.Pair("HTC Desire S", settings: "<runAt60>true</runAt60>")));
        PlatformFixtures.StartLevelWithRig(Tw, "Tutorial");

        Assert.Equal((600, 30), (Tw.World.App.GlobalMaximumShaderLod, Tw.Time.TargetFrameRate));
        Assert.Single(Tw.LogLines, l => l.StartsWith("Setting frame rate to", StringComparison.Ordinal));

        // Only a deliberate refresh applies them again; the device map was loaded once and stays.
        PlatformSettings.PrepareForLevelStart();
        Assert.Equal((200, 30), (Tw.World.App.GlobalMaximumShaderLod, Tw.Time.TargetFrameRate));
    }

    /// <summary>
    /// A missing key and a stored -1 both mean "no choice made", so the device's value stands: true
    /// for PC, false for Sony LT30p. Any other number shown is a choice, with 0 as off and 1 or 7
    /// as on, and it wins over the device in either direction.
    /// </summary>
    [Theory]
    [InlineData("PC", "InventoryBackgroundEnabled", null, true)]
    [InlineData("PC", "InventoryBackgroundEnabled", -1, true)]
    [InlineData("PC", "InventoryBackgroundEnabled", 0, false)]
    [InlineData("Sony LT30p", "InventoryBackgroundEnabled", -1, false)]
    [InlineData("Sony LT30p", "InventoryBackgroundEnabled", 7, true)]
    [InlineData("PC", "ClearShaderCache", null, false)]
    [InlineData("PC", "ClearShaderCache", 1, true)]
    public void The_players_stored_overrides_lay_over_the_device_value(string model, string key, int? stored, bool expected)
    {
        PlatformFixtures.PoseAs(Tw.World, model, "Headless Renderer", 1024, 768, 132f);
        if (stored is { } value) Tw.World.Settings.SetInt(key, value);

        var recs = PlatformSettings.GetRecommendedSettings();

        // A row sets one key, so the key decides which of the two settings is compared.
        Assert.Equal(expected, key == PlatformSettings.InventoryBackgroundPref ? recs.enableInventoryBackground : recs.clearShaders);
    }

    [Fact]
    public void The_players_switches_are_stored_until_a_reset_forgets_them()
    {
        PlatformSettings.SetInventoryBackgroundEnabled(false);
        PlatformSettings.SetClearShadersEnabled(true);
        Assert.Equal((0, 1), (Tw.World.Settings.GetInt("InventoryBackgroundEnabled"), Tw.World.Settings.GetInt("ClearShaderCache")));
        // Dropping the kept result forces a new calculation, so the false below comes from the
        // stored switch.
        PlatformSettings.Recs = null;
        Assert.False(PlatformSettings.GetRecommendedSettings().enableInventoryBackground);

        PlatformSettings.ResetSettings();

        // The keys have to be gone, not set to a default, because a stored 0 would still count as
        // the player's choice. Recs is not cleared by hand this time, so the true that follows
        // also shows that the reset does away with the earlier result.
        Assert.False(Tw.World.Settings.HasKey("InventoryBackgroundEnabled") || Tw.World.Settings.HasKey("ClearShaderCache"));
        Assert.True(PlatformSettings.GetRecommendedSettings().enableInventoryBackground);
        Assert.False(PlatformSettings.GetRecommendedSettings().clearShaders);
    }
}
