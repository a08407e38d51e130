namespace Corvel.Engine;

/// <summary>How the host sets a world up.</summary>
public sealed class WorldOptions
{
    /// <summary>Root of the persistent-data and temporary-cache directories; null: the user's data directory.</summary>
    public string? DataRoot { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    /// <summary>Seed of the world's random source; null seeds it from the environment.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Folders searched for named resources.</summary>
    public List<string> ResourceFolders { get; } = new();

    /// <summary>Folders searched for scene documents.</summary>
    public List<string> SceneFolders { get; } = new();

    /// <summary>
    /// Takes every line the world logs from its very first, the ones written while the world is made (settings that
    /// cannot be read) among them, which a subscriber added once the world stands would miss.
    /// </summary>
    public Action<LogEntry>? LogSink { get; set; }

    public static string DefaultDataRoot()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Corvel");
    }
}
