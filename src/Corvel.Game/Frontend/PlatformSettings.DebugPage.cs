using Corvel.Engine;

namespace Corvel.Game;

// The developer page "Performance": the settings as they stand on this device, and buttons that change the
// applied ones at run time to try another level of detail, resolution or frame rate.
public static partial class PlatformSettings
{
    public const string DebugPageTitle = "Performance";

    private const int ResolutionStep = 40;

    // "Descrease resolution" stops here, so the screen keeps a width a developer can still read the menu on.
    private const int MinDebugWidth = 320;

    private const int FullShaderLod = 600;

    private static readonly (string Name, DebugMenuCallbackButton.ButtonPressedDelegate Action)[] DebugButtons =
    [
        ("Low Detail", _ => SetShaderLod(200)),
        ("Medium Detail", _ => SetShaderLod(400)),
        ("High Detail", _ => SetShaderLod(FullShaderLod)),
        ("Toggle Dof", _ => ToggleDof()),
        ("Increase resolution", _ => StepResolution(ResolutionStep)),
        ("Descrease resolution", _ => StepResolution(-ResolutionStep)),
        ("UnloadUnusedAssets", _ => UnloadUnusedAssets()),
        ("Unlock Framerate", _ => ToggleFramerateLock()),
        ("Toggle mobile cameras (Requires scene reload)", _ => ToggleMobileCameras()),
        ("Report texture usage", _ => ReportTextureUsage()),
    ];

    // The page is drawn every frame while it shows; its labels are made again only when what they show changes.
    private static int labelledWidth = -1;
    private static int labelledHeight = -1;
    private static string resolutionLabel = "";
    private static string? labelledModel;
    private static string deviceModelLabel = "";
    private static string? labelledGfx;
    private static string gfxDeviceLabel = "";

    /// <summary>The developer page, once built.</summary>
    public static DebugMenuPage? DebugPage;

    /// <summary>
    /// Builds the developer page under the debug menu's root, once: the level controller calls it each time a level
    /// starts, and the page stays for the levels after.
    /// </summary>
    public static void PopulateDebugMenu()
    {
        if (!DebugMenuManager.IsMenuEnabled() || DebugMenuPage.RootPage is not { } root || root.FindPage(DebugPageTitle) is not null) return;
        TakeInitialScreen(World.Current.Screen);
        DebugPage = root.AddPage(DebugPageTitle);
        DebugPage.OnPageDrawn += OnDebugDrawn;
        foreach (var (name, action) in DebugButtons) DebugPage.AddWidget(new DebugMenuCallbackButton(name, action));
    }

    /// <summary>Labels under the page's buttons: the screen, the device and what the settings switched on.</summary>
    public static void OnDebugDrawn(DebugMenuPage page)
    {
        var world = World.Current;
        var layout = world.Gui.Layout;
        var screen = world.Screen;
        if (screen.Width != labelledWidth || screen.Height != labelledHeight)
        {
            labelledWidth = screen.Width;
            labelledHeight = screen.Height;
            resolutionLabel = "Resolution: " + labelledWidth + " x " + labelledHeight;
        }
        if (world.App.DeviceModel != labelledModel)
        {
            labelledModel = world.App.DeviceModel;
            deviceModelLabel = "Device Model: " + labelledModel;
        }
        if (world.App.GraphicsDeviceName != labelledGfx)
        {
            labelledGfx = world.App.GraphicsDeviceName;
            gfxDeviceLabel = "Gfx Device: " + labelledGfx;
        }
        layout.Label(resolutionLabel);
        layout.Label(deviceModelLabel);
        layout.Label(gfxDeviceLabel);
        layout.Label(world.App.GlobalMaximumShaderLod == FullShaderLod ? "Normal maps: On" : "Normal maps: Off");
        if (MainCameraDof() is { } dof) layout.Label(dof.IsEnabledByPerformanceSettings() ? "DOF: On" : "DOF: Off");
    }

    private static SimpleDofCircle? MainCameraDof() => Camera.Main.Live()?.GetComponent<SimpleDofCircle>().Live();

    private static DebugMenuWidget.WidgetAction SetShaderLod(int lod)
    {
        World.Current.App.GlobalMaximumShaderLod = lod;
        return DebugMenuWidget.WidgetAction.None;
    }

    private static DebugMenuWidget.WidgetAction ToggleDof()
    {
        if (MainCameraDof() is { } dof) dof.SetEnabledByPerformanceSettings(!dof.IsEnabledByPerformanceSettings());
        return DebugMenuWidget.WidgetAction.None;
    }

    /// <summary>Steps the width, never above the start-up width, and keeps the start-up aspect.</summary>
    private static DebugMenuWidget.WidgetAction StepResolution(int step)
    {
        var screen = World.Current.Screen;
        var width = step > 0
            ? Math.Min(screen.Width + step, InitialWidth)
            : Math.Max(screen.Width + step, Math.Min(MinDebugWidth, screen.Width));
        screen.SetResolution(width, (int)(width * InitialAspect), true);
        return DebugMenuWidget.WidgetAction.None;
    }

    private static DebugMenuWidget.WidgetAction UnloadUnusedAssets()
    {
        World.Current.Scenes.UnloadUnusedAssets();
        return DebugMenuWidget.WidgetAction.None;
    }

    /// <summary>Unlimited frames with the physics at 60 steps a second, or back to the game's locked 30.</summary>
    private static DebugMenuWidget.WidgetAction ToggleFramerateLock()
    {
        var time = World.Current.Time;
        var unlocked = time.TargetFrameRate == -1;
        time.TargetFrameRate = unlocked ? 30 : -1;
        time.VSyncCount = unlocked ? 2 : 1;
        time.FixedDeltaTime = unlocked ? 1f / 30f : 1f / 60f;
        return DebugMenuWidget.WidgetAction.None;
    }

    private static DebugMenuWidget.WidgetAction ToggleMobileCameras()
    {
        var recs = GetRecommendedSettings();
        recs.useMobileCameras = !recs.useMobileCameras;
        return DebugMenuWidget.WidgetAction.None;
    }

    /// <summary>
    /// Logs the memory of every named 2D texture in an uncompressed format with alpha, and their total: the top
    /// level's bytes, plus a quarter of that for each further mip level.
    /// </summary>
    private static DebugMenuWidget.WidgetAction ReportTextureUsage()
    {
        var world = World.Current;
        long total = 0;
        foreach (var texture in world.Rendering.Textures)
        {
            if (texture is not Texture2D texture2D || texture2D.Name.Length == 0) continue;
            var size = AlphaTextureBytes(texture2D);
            if (size < 0) continue;
            world.Log.Info("Texture with alpha channel: " + texture2D.Name + " size: " + size);
            total += size;
        }
        world.Log.Info("Total size of textures with alpha channel: " + total);
        return DebugMenuWidget.WidgetAction.None;
    }

    /// <summary>The bytes of the texture and its mip levels; -1 for a format the report leaves out.</summary>
    private static long AlphaTextureBytes(Texture2D texture)
    {
        long bytesPerPixel = texture.Format switch
        {
            TextureFormat.ARGB4444 or TextureFormat.RGBA4444 => 2,
            TextureFormat.ARGB32 or TextureFormat.RGBA32 or TextureFormat.BGRA32 => 4,
            _ => -1,
        };
        if (bytesPerPixel < 0) return -1;
        var level = texture.Width * (long)texture.Height * bytesPerPixel;
        long size = 0;
        for (var i = 0; i < texture.MipmapCount; i++)
        {
            size += level;
            level /= 4;
        }
        return size;
    }
}
