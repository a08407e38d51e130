using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>Starts the way a camera rig does: it applies the platform settings.</summary>
public sealed class TestCameraRig : SceneComponent
{
    protected override void Start() => PlatformSettings.ApplyRecommendedSettings();
}

/// <summary>Devices to pose as, platform-settings documents written by hand, and the rig's scene.</summary>
public static class PlatformFixtures
{
    public const string Namespaces =
        "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    public static void PoseAs(World world, string model, string chip, int width, int height, float dpi, string vendor = "Unknown", bool depthTextures = true)
    {
        world.App.DeviceModel = model;
        world.App.GraphicsDeviceName = chip;
        world.App.GraphicsDeviceVendor = vendor;
        world.App.SupportsDepthRenderTexture = depthTextures;
        world.Screen.Width = width;
        world.Screen.Height = height;
        world.Screen.Dpi = dpi;
    }

    /// <summary>A level whose camera rig starts on the first frame.</summary>
    public static void StartLevelWithRig(TestWorld tw, string name = "Level")
    {
        tw.LoadScene(b => b.Add<TestCameraRig>(b.Object("Main Camera")), name);
        tw.Step();
    }

    public static string Document(params string[] pairs) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<ArrayOfDeviceSettingsPair " + Namespaces + ">\n"
        + string.Concat(pairs) + "</ArrayOfDeviceSettingsPair>\n";

    /// <summary>One entry; <paramref name="overrides"/> names the flags set ("MaxShaderLod Resolution"), the rest are left out.</summary>
    public static string Pair(string model, string? chip = null, string? vendor = null, string overrides = "", string? settings = "<runAt60>false</runAt60>")
    {
        var flags = string.Concat(overrides.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => $"<override{f}>true</override{f}>"));
        return "  <DeviceSettingsPair>"
            + $"<DeviceModel>{model}</DeviceModel>"
            + (chip is null ? "" : $"<GraphicsDevice>{chip}</GraphicsDevice>")
            + (vendor is null ? "" : $"<GraphicsDeviceVendor>{vendor}</GraphicsDeviceVendor>")
            + flags
            + (settings is null ? "" : $"<Settings>{settings}</Settings>")
            + "</DeviceSettingsPair>\n";
    }

    /// <summary>Writes the document where the game keeps its stored copy.</summary>
    public static string Store(World world, string document)
    {
        var path = Path.Combine(world.App.PersistentDataPath, "PlatformSettings.xml");
        File.WriteAllText(path, document);
        return path;
    }

    /// <summary>The project's named-resources folder, as the player ships it.</summary>
    public static string ContentResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Corvel.slnx"))) return Path.Combine(dir.FullName, "content", "resources");
        }
        throw new DirectoryNotFoundException("The repository root (Corvel.slnx) is not above " + AppContext.BaseDirectory);
    }
}
