using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Works out the graphics settings for this device once per run: the built-in device and graphics-chip rules,
/// then the device map's entry for this device, then the player's stored overrides. They are applied when the
/// first camera rig starts (<see cref="ApplyRecommendedSettings"/>); scene changes do not apply them again.
/// </summary>
public static partial class PlatformSettings
{
    /// <summary>Settings key of the player's override of <c>enableInventoryBackground</c>: -1 or absent none, 0 off, else on.</summary>
    public static readonly string InventoryBackgroundPref = "InventoryBackgroundEnabled";

    /// <summary>Settings key of the player's override of <c>clearShaders</c>.</summary>
    public static readonly string ClearShadersPref = "ClearShaderCache";

    public static RecommendedPlatformSettings? Recs;

    public static bool HasAppliedSettings;

    public static PlatformSettingsDeviceMap? DeviceMap;

    /// <summary>Screen height over width at the first settings build, so later resolution changes keep the start-up aspect.</summary>
    public static float InitialAspect = -1f;

    /// <summary>Screen width in pixels at the first settings build.</summary>
    public static int InitialWidth = -1;

    private const string AndroidBuild = "android.os.Build";

    static PlatformSettings() => EngineStatics.RegisterReset(() =>
    {
        Recs = null;
        HasAppliedSettings = false;
        DeviceMap = null;
        InitialAspect = -1f;
        InitialWidth = -1;
        DebugPage = null;
    });

    /// <summary>The current settings, built on first use. The camera rigs and faces read them.</summary>
    public static RecommendedPlatformSettings GetRecommendedSettings()
    {
        if (Recs is null) RefreshRecommendedSettings();
        return Recs!;
    }

    /// <summary>Builds the settings when absent, then lays the device map's and the player's overrides over them.</summary>
    public static void RefreshRecommendedSettings()
    {
        GenerateRecommendedSettings();
        LoadDeviceMap();
        UpdateSettingsFromDeviceMap();
        OverrideSettingsFromPlayerPrefs();
    }

    /// <summary>Builds <see cref="Recs"/> from the device rules when it is absent.</summary>
    public static void GenerateRecommendedSettings()
    {
        if (Recs is not null) return;
        var world = World.Current;
        var screen = world.Screen;
        world.Log.Info("Screen size: " + screen.Width + ", " + screen.Height);
        world.Log.Info("deviceModel " + world.App.DeviceModel);
        world.Log.Info("systemLanguage " + world.App.SystemLanguage);
        TakeInitialScreen(screen);
        Recs = PlatformDeviceRules.Recommend(world.App, screen, world.Log);
    }

    /// <summary>Loads the device map once: the stored document, else the built-in one.</summary>
    public static void LoadDeviceMap()
    {
        if (DeviceMap is not null) return;
        DeviceMap = new PlatformSettingsDeviceMap();
        if (!DeviceMap.LoadFromDataXml()) DeviceMap.LoadFromResourceXml();
    }

    public static void UpdateSettingsFromDeviceMap()
    {
        GenerateRecommendedSettings();
        DeviceMap?.UpdateSettings(Recs!);
    }

    public static void OverrideSettingsFromPlayerPrefs()
    {
        var prefs = World.Current.Settings;
        if (Override(prefs, InventoryBackgroundPref) is { } background) Recs!.enableInventoryBackground = background;
        if (Override(prefs, ClearShadersPref) is { } clear) Recs!.clearShaders = clear;
    }

    /// <summary>
    /// Applies the settings, once per run: shader level of detail, resolution (capped at the start-up width and
    /// kept at the start-up aspect) and frame rate. The camera rigs of the front end and of the levels call it
    /// when they start; every call after the first does nothing.
    /// </summary>
    public static void ApplyRecommendedSettings()
    {
        if (HasAppliedSettings) return;
        RefreshRecommendedSettings();
        var world = World.Current;
        var recs = Recs!;
        world.App.GlobalMaximumShaderLod = recs.maxShaderLod;
        float width = recs.width;
        if (world.App.DeviceName != "iPad6,7") width = MathF.Min(width, InitialWidth);
        var rate = recs.runAt60 ? 60 : 30;
        world.Time.VSyncCount = recs.runAt60 ? 1 : 2;
        world.Log.Info("Setting frame rate to " + rate);
        world.Screen.SetResolution((int)width, (int)(width * InitialAspect), true, rate);
        world.Time.TargetFrameRate = rate;
        HasAppliedSettings = true;
    }

    /// <summary>Refreshes the settings and applies them again.</summary>
    public static void PrepareForLevelStart()
    {
        RefreshRecommendedSettings();
        HasAppliedSettings = false;
        ApplyRecommendedSettings();
    }

    /// <summary>Forgets the player's overrides and rebuilds the settings; the loaded device map stays.</summary>
    public static void ResetSettings()
    {
        var prefs = World.Current.Settings;
        prefs.SetInt(InventoryBackgroundPref, -1);
        prefs.SetInt(ClearShadersPref, -1);
        prefs.DeleteKey(InventoryBackgroundPref);
        prefs.DeleteKey(ClearShadersPref);
        Recs = null;
        RefreshRecommendedSettings();
    }

    public static void SetInventoryBackgroundEnabled(bool enabled)
    {
        GetRecommendedSettings().enableInventoryBackground = enabled;
        World.Current.Settings.SetInt(InventoryBackgroundPref, enabled ? 1 : 0);
    }

    public static void SetClearShadersEnabled(bool enabled)
    {
        GetRecommendedSettings().clearShaders = enabled;
        World.Current.Settings.SetInt(ClearShadersPref, enabled ? 1 : 0);
    }

    public static string GetBuildManufacturer() => PlatformRuntime.GetStaticField(AndroidBuild, "MANUFACTURER") ?? "";

    public static string GetBuildModel() => PlatformRuntime.GetStaticField(AndroidBuild, "MODEL") ?? "";

    public static string GetBuildBrand() => PlatformRuntime.GetStaticField(AndroidBuild, "BRAND") ?? "";

    public static string GetBuildProduct() => PlatformRuntime.GetStaticField(AndroidBuild, "PRODUCT") ?? "";

    private static void TakeInitialScreen(ScreenInfo screen)
    {
        if (InitialAspect >= 0f) return;
        InitialAspect = (float)screen.Height / screen.Width;
        InitialWidth = screen.Width;
    }

    private static bool? Override(SettingsStore prefs, string key)
    {
        if (!prefs.HasKey(key)) return null;
        var value = prefs.GetInt(key, -1);
        return value == -1 ? null : value != 0;
    }
}
