/*
 * Works the developer page of the platform settings with simulated keys and clicks, and reads the
 * result from the drawn labels, the world's settings and the log. Most tests pose as a device,
 * open the shared level and call OpenPage; Press then clicks a button and steps a frame so that
 * Labels sees the page redrawn. The menu's root page and the settings page are reached through
 * static properties, so the tests also check what happens to them when a level loads again or the
 * menu is off.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>
/// The developer page "Performance" in a development build, opened with F1 in the editor and worked with the mouse,
/// over the shared test level, whose controller builds the page when it starts.
/// </summary>
public sealed class PlatformSettingsDebugPageTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    /// <summary>
    /// Compared with the page's widgets by order and exact text, and also used for clicking, so the
    /// spelling has to match the page letter for letter.
    /// </summary>
    private static readonly string[] Buttons =
    [
        "Low Detail", "Medium Detail", "High Detail", "Toggle Dof", "Increase resolution", "Descrease resolution",
        "UnloadUnusedAssets", "Unlock Framerate", "Toggle mobile cameras (Requires scene reload)", "Report texture usage",
    ];

    /// <summary>
    /// Single throws unless exactly one menu exists, so a second menu left by a reload would fail
    /// here.
    /// </summary>
    private DebugMenuManager Menu => Tw.World.FindObjectsOfType<DebugMenuManager>().Single();

    /// <summary>
    /// Null until a menu has been made, so it is only for tests that have one.
    /// </summary>
    private static DebugMenuPage Root => DebugMenuPage.RootPage!;

    private void PressF1() => Tw.PressKey(KeyCode.F1);

    /// <summary>
    /// The step after the click lets the page be drawn once, so Labels can be read straight after
    /// this.
    /// </summary>
    private void OpenPage()
    {
        PressF1();
        Tw.ClickGui("< Performance >");
        Tw.Step();
        Assert.Same(PlatformSettings.DebugPage, Menu.CurrentPage);
    }

    /// <summary>Clicks a button of the page; the page stays open after each.</summary>
    private void Press(string button)
    {
        Tw.ClickGui(button);
        Tw.Step();
        Assert.Same(PlatformSettings.DebugPage, Menu.CurrentPage);
    }

    /// <summary>
    /// Reads the draw list of the latest frame in drawing order. Tests pick labels by index: 0 is
    /// the resolution, 3 the normal maps and 4 the depth of field, when that label is present.
    /// </summary>
    private string[] Labels() =>
        Tw.World.Gui.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text ?? "").ToArray();

    /// <summary>
    /// The pose comes before the level opens, because the start of the level reads the device and
    /// builds the page from it.
    /// </summary>
    private TestLevel OpenLevelAs(string model, string chip, int width, int height)
    {
        PlatformFixtures.PoseAs(Tw.World, model, chip, width, height, dpi: 100f);
        return TestLevel.Open(Tw, PointerKind.Mouse);
    }

    [Fact]
    public void The_page_lists_its_buttons_under_the_root_and_its_labels_follow_the_detail_and_dof_buttons()
    {
        OpenLevelAs("Pixel 7", "Mali-G710", 1280, 720);
        // The depth of field label and button act on this component of the main camera, so it is
        // added by hand before the page is opened.
        var dof = Camera.Main!.SceneObject.AddComponent<SimpleDofCircle>();
        Tw.Step();
        Assert.Same(PlatformSettings.DebugPage, Root.FindPage("Performance"));
        Assert.Equal(Buttons, PlatformSettings.DebugPage!.Widgets.Select(w => w.Name));

        Tw.Step("open the page", OpenPage);
        Assert.Equal(["Resolution: 1280 x 720", "Device Model: Pixel 7", "Gfx Device: Mali-G710", "Normal maps: On", "DOF: On"], Labels());

        Tw.Step("low detail", () => Press("Low Detail"));
        // Normal maps are shown as on only at the highest of the three shader limits: 200 and 400
        // give off, 600 gives on.
        Assert.Equal((200, "Normal maps: Off"), (Tw.World.App.GlobalMaximumShaderLod, Labels()[3]));
        Tw.Step("medium detail", () => Press("Medium Detail"));
        Assert.Equal((400, "Normal maps: Off"), (Tw.World.App.GlobalMaximumShaderLod, Labels()[3]));
        Tw.Step("high detail", () => Press("High Detail"));
        Assert.Equal((600, "Normal maps: On"), (Tw.World.App.GlobalMaximumShaderLod, Labels()[3]));

        Tw.Step("depth of field off", () => Press("Toggle Dof"));
        Assert.Equal((false, false, "DOF: Off"), (dof.EnabledByPerformanceSettings, dof.Enabled, Labels()[4]));
        Tw.Step("and on again", () => Press("Toggle Dof"));
        Assert.Equal((true, true, "DOF: On"), (dof.EnabledByPerformanceSettings, dof.Enabled, Labels()[4]));

        Tw.Step("without the effect on the main camera", () =>
        {
            // With the component gone the label disappears, and pressing the button must do
            // nothing and log no error.
            Tw.World.Destroy(dof);
            Tw.Step();
            Press("Toggle Dof");
        });
        Assert.Equal(["Resolution: 1280 x 720", "Device Model: Pixel 7", "Gfx Device: Mali-G710", "Normal maps: On"], Labels());
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The width moves by 40 and the height follows the 4:3 shape of the start-up size: 360 x 270,
    /// then 320 x 240. A third press down stays at 320, and a third press up stays at the start-up
    /// width of 400.
    /// </summary>
    [Fact]
    public void Resolution_steps_by_40_at_the_start_up_aspect_within_its_bounds_and_the_frame_rate_and_camera_switches_flip()
    {
        OpenLevelAs("Tablet", "Vivante GC1000", 400, 300);
        var recs = PlatformSettings.GetRecommendedSettings();
        // The starting value depends on the posed device, so the test remembers it and checks only
        // that the switch flips and flips back.
        var mobile = recs.useMobileCameras;
        Tw.Step("open the page", OpenPage);
        Assert.Equal("Resolution: 400 x 300", Labels()[0]);

        var sizes = new List<string>();
        foreach (var button in (string[])["Descrease resolution", "Descrease resolution", "Descrease resolution",
            "Increase resolution", "Increase resolution", "Increase resolution"])
        {
            Tw.Step(button, () => Press(button));
            sizes.Add(Labels()[0]);
            Assert.True(Tw.World.Screen.FullScreen);
        }
        Assert.Equal(["Resolution: 360 x 270", "Resolution: 320 x 240", "Resolution: 320 x 240",
            "Resolution: 360 x 270", "Resolution: 400 x 300", "Resolution: 400 x 300"], sizes);

        var time = Tw.Time;
        Assert.Equal(30, time.TargetFrameRate);
        Tw.Step("unlock the frame rate", () => Press("Unlock Framerate"));
        // Unlocking changes three values together: no frame rate target, a wait of one screen
        // refresh in place of two, and a physics step of 1/60 s in place of 1/30 s.
        Assert.Equal((-1, 1, 1f / 60f), (time.TargetFrameRate, time.VSyncCount, time.FixedDeltaTime));
        Tw.Step("and lock it again", () => Press("Unlock Framerate"));
        Assert.Equal((30, 2, 1f / 30f), (time.TargetFrameRate, time.VSyncCount, time.FixedDeltaTime));

        Tw.Step("mobile cameras", () => Press("Toggle mobile cameras (Requires scene reload)"));
        Assert.Equal(!mobile, recs.useMobileCameras);
        Tw.Step("and back", () => Press("Toggle mobile cameras (Requires scene reload)"));
        Assert.Equal(mobile, recs.useMobileCameras);

        // The counter may already have moved while the level loaded, so only the increase of one
        // is checked.
        var unloads = Tw.World.Scenes.UnloadUnusedAssetsCount;
        Tw.Step("unload unused assets", () => Press("UnloadUnusedAssets"));
        Assert.Equal(unloads + 1, Tw.World.Scenes.UnloadUnusedAssetsCount);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The page is held statically and outlives the level, while the controller that fills it
    /// starts again with each load. Filling it twice would double the buttons and draw every label
    /// twice.
    /// </summary>
    [Fact]
    public void A_level_started_again_adds_no_second_page_buttons_or_labels()
    {
        TestLevel.Open(Tw, PointerKind.Mouse);
        var page = PlatformSettings.DebugPage;
        Tw.Step("the level again", () =>
        {
            Tw.World.Scenes.Load(TestLevel.SceneName);
            Tw.Step(2);
        });
        Assert.Same(page, PlatformSettings.DebugPage);
        Assert.Single(Root.SubPages, p => p.Title == "Performance");
        Assert.Equal(Buttons.Length, page!.Widgets.Count);
        OpenPage();
        // Counts one label that is drawn once per pass, so a label callback registered twice would
        // show up as two.
        Assert.Single(Labels(), l => l.StartsWith("Resolution: ", StringComparison.Ordinal));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void With_the_menu_off_no_page_is_made_and_nothing_is_logged()
    {
        Tw.Step("a released build", () =>
        {
            // Set before the level opens, since the menu is decided on when the level starts.
            Tw.World.App.IsDevelopmentBuild = false;
            TestLevel.Open(Tw, PointerKind.Mouse);
        });
        Assert.Null(DebugMenuPage.RootPage);
        Assert.Null(PlatformSettings.DebugPage);

        Tw.Step("a menu switched off after it was made", () =>
        {
            // Here a root page exists when the level loads, so an empty list of sub-pages shows
            // that the switch itself is respected, and not merely the lack of a root.
            DebugMenuManager.SetEnabled(true);
            DebugMenuManager.Create(Tw.Create("Keeper"));
            DebugMenuManager.SetEnabled(false);
            Tw.World.Scenes.Load(TestLevel.SceneName);
            Tw.Step(2);
        });
        Assert.Empty(Root.SubPages);
        Assert.Null(PlatformSettings.DebugPage);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_texture_report_logs_each_named_2D_texture_with_alpha_and_its_mips_and_the_total()
    {
        // The menu and page are made by hand without a level, so that the report holds only the
        // textures created below.
        DebugMenuManager.Create(Tw.Create("StateManager"));
        PlatformSettings.PopulateDebugMenu();
        Tw.Step();
        // Top level bytes, then a quarter of the level above for each further mip, rounded down.
        _ = new Texture2D(8, 8, TextureFormat.RGBA32) { Name = "Icon" };            // 4 levels: 256 + 64 + 16 + 4
        _ = new Texture2D(16, 4, TextureFormat.ARGB4444) { Name = "Mask" };         // 5 levels: 128 + 32 + 8 + 2 + 0
        _ = new Texture2D(10, 10, TextureFormat.BGRA32, mipChain: false) { Name = "Plain" }; // 400
        _ = new Texture2D(4, 4, TextureFormat.RGBA4444) { Name = "Glyphs" };        // 3 levels: 32 + 8 + 2
        _ = new Texture2D(2, 2, TextureFormat.ARGB32) { Name = "Dot" };             // 2 levels: 16 + 4
        // None of the textures from here on may be reported: Opaque has no alpha channel, Wide has
        // one but in a format the report leaves out, and the next has no name. Target and Artwork
        // are not plain 2D textures, and Gone is destroyed before the report runs.
        _ = new Texture2D(8, 8, TextureFormat.RGB24) { Name = "Opaque" };
        _ = new Texture2D(8, 8, TextureFormat.RGBAHalf) { Name = "Wide" };
        _ = new Texture2D(8, 8, TextureFormat.ARGB32);
        _ = new RenderTexture(8, 8, 0) { Name = "Target" };
        _ = new SizedTexture(8, 8) { Name = "Artwork" };
        Tw.World.DestroyImmediate(new Texture2D(8, 8) { Name = "Gone" });
        Tw.Step();

        Tw.Step("report", () =>
        {
            OpenPage();
            Press("Report texture usage");
        });
        // The phrase occurs in the line of a texture and in the total, so one filter keeps both.
        // The lines come in the order of creation, and 340 + 170 + 400 + 42 + 20 gives 972.
        var report = Tw.LogLines.Where(l => l.Contains("with alpha channel", StringComparison.Ordinal));
        Assert.Equal([
            "Texture with alpha channel: Icon size: 340",
            "Texture with alpha channel: Mask size: 170",
            "Texture with alpha channel: Plain size: 400",
            "Texture with alpha channel: Glyphs size: 42",
            "Texture with alpha channel: Dot size: 20",
            "Total size of textures with alpha channel: 972",
        ], report);
    }
}
