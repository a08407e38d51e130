namespace Corvel.Engine;

/// <summary>
/// What the game may ask of the application and the device. The host fills it in; tests can pose as a phone.
/// </summary>
public sealed class AppInfo
{
    private readonly List<string> openedUrls = new();

    internal AppInfo(string dataRoot)
    {
        DataRoot = dataRoot;
        (PersistentDataPath, TemporaryCachePath) = FoldersUnder(dataRoot);
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }

    /// <summary>
    /// Makes the folders a world keeps under <paramref name="dataRoot"/>, so that a host can turn down a root that
    /// cannot hold them before it makes the world; null, or why not in a few words.
    /// </summary>
    public static string? PrepareDataRoot(string dataRoot)
    {
        var full = Path.GetFullPath(dataRoot);
        // The system's own message for a file on the way only says that a part of the path was not found.
        for (var at = full; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at)) return at == full ? "it is a file" : $"'{at}' is a file";
        }
        try
        {
            var (data, cache) = FoldersUnder(full);
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(cache);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    // Both directories sit under one root so that a move from the cache onto a data file is a rename.
    private static (string Data, string Cache) FoldersUnder(string dataRoot) => (Path.Combine(dataRoot, "data"), Path.Combine(dataRoot, "cache"));

    public string DataRoot { get; }

    public string PersistentDataPath { get; }

    public string TemporaryCachePath { get; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public bool IsWindows => Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;

    public bool IsMac => Platform is RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor;

    /// <summary>True while the game runs (as opposed to being edited).</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>A development build keeps the game's assertions and developer menus; a released one drops them.</summary>
    public bool IsDevelopmentBuild { get; set; }

    public string Version { get; set; } = "1.0";

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>
    /// The device's local date and time of day, for what shows the player's own clock; the simulated clock is
    /// <see cref="GameTime"/>. A host or a test may give another source.
    /// </summary>
    public Func<DateTime> LocalClock { get; set; } = () => DateTime.Now;

    public string DeviceModel { get; set; } = "PC";

    public string DeviceName { get; set; } = "Headless";

    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public string GraphicsDeviceName { get; set; } = "Headless Renderer";

    public string GraphicsDeviceVendor { get; set; } = "Corvel";

    /// <summary>The graphics API and version text, e.g. "OpenGL ES 3.0" or "Metal".</summary>
    public string GraphicsDeviceVersion { get; set; } = "Headless 1.0";

    public bool SupportsDepthRenderTexture { get; set; } = true;

    public int SystemMemorySize { get; set; } = 4096;

    /// <summary>The highest shader level of detail any shader may use; the game lowers it on weak devices.</summary>
    public int GlobalMaximumShaderLod { get; set; } = int.MaxValue;

    /// <summary>Store and web addresses the game asked the platform to open.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => openedUrls.Add(url);

    public void Quit() => QuitRequested = true;
}
