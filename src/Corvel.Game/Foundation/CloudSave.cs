using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The bridge to the platform's cloud-save plugin, which keeps the slot files in a cloud directory of its own,
/// fetches and uploads them, reports conflicting versions and shows two alerts. The cloud store counts as
/// available only while the plugin exists and the player is signed in to the games service; otherwise every
/// cloud operation does nothing and gives its fallback.
/// </summary>
public static class CloudSave
{
    /// <summary>The plugin's class in the platform runtime.</summary>
    public const string PluginClassName = "CloudSavePlugin";

    private static volatile IPlatformObject? plugin;

    static CloudSave() => EngineStatics.RegisterReset(() => plugin = null);

    /// <summary>One version of a slot file that exists in conflicting versions.</summary>
    public class ConflictedFileInfo
    {
        public string Device = "";
        public string Date = "";

        /// <summary>The version's local file, readable as a slot file.</summary>
        public string FilePath = "";

        /// <summary>The plugin's identifier of the version.</summary>
        public string ResolvedFileId = "";
    }

    /// <summary>Creates the plugin object, once; a platform without the plugin leaves the game saving locally.</summary>
    public static void Initialise() => plugin ??= PlatformRuntime.CreateObject(PluginClassName);

    public static string? GetCloudDirectory() => plugin is { } p ? Call(p, "GetCloudDirectory") as string : null;

    public static bool IsCloudPath(string? path)
    {
        if (path is null || GetCloudDirectory() is not { } directory) return false;
        return path.Contains(directory, StringComparison.Ordinal) || path.Contains("Ubiquity", StringComparison.Ordinal);
    }

    public static bool IsCloudAvailable() =>
        plugin is not null && SocialPlatformManager.Instance.Live() is { } social && social.IsUserAuthenticated();

    public static void UpdateFileFromCloud(int slot, string path) => CallIfAvailable("UpdateFileFromCloud", slot, path);

    public static bool IsFileDownloading(int slot, string path) => CallIfAvailable("IsFileDownloading", slot) is true;

    public static bool IsFileDownloaded(int slot, string path) => CallIfAvailable("IsFileDownloaded", slot) is true;

    public static bool HasFileBeenUpdated(int slot, string path) => CallIfAvailable("HasFileBeenUpdated", slot) is true;

    public static bool DoesFileHaveConflictingVersions(int slot, string path) =>
        CallIfAvailable("DoesFileHaveConflictingVersions", slot) is true;

    public static List<ConflictedFileInfo>? GetFileConflictingVersions(int slot, string path) =>
        IsCloudAvailable() ? ParseConflictingVersions(CallIfAvailable("GetFileConflictingVersions", slot) as string) : null;

    public static void SetFileResolved(int slot, ConflictedFileInfo info) =>
        CallIfAvailable("SetFileResolved", slot, info.ResolvedFileId, info.FilePath);

    public static void MoveFileToCloud(int slot, string path) => CallIfAvailable("MoveFileToCloud", slot, path);

    public static void DeleteFile(int slot, string path)
    {
        if (IsCloudPath(path)) CallIfAvailable("DeleteFile", slot, path);
    }

    public static string? PrepareFileForRead(string path) => IsCloudAvailable() ? path : null;

    /// <summary>Shows the save-changed alert with the texts of the three keys; true when it was asked to show.</summary>
    public static bool DisplaySaveChangedAlert(string titleKey, string messageKey, string buttonKey)
    {
        if (!IsCloudAvailable()) return false;
        CallIfAvailable("DisplaySaveChangedAlert", Text(titleKey), Text(messageKey), Text(buttonKey));
        return true;
    }

    /// <summary>True without the cloud store, so that an alert never blocks the game.</summary>
    public static bool SaveChangedAlertDismissed() =>
        !IsCloudAvailable() || CallIfAvailable("SaveChangedAlertDismissed") is true;

    /// <summary>The answer arrives later as "LocalToCloudAlertClosed" on the object named <paramref name="callbackObject"/>.</summary>
    public static void DisplayLocalToCloudAlert(string title, string message, string buttonYesText, string buttonNoText, string callbackObject) =>
        CallIfAvailable("DisplayLocalToCloudAlert", Text(title), Text(message), Text(buttonYesText), Text(buttonNoText), callbackObject);

    /// <summary>Deletes the device's copies in the cloud directory (after the player signs out).</summary>
    public static void DeleteLocalCloudSaves()
    {
        if (GetCloudDirectory() is not { } directory) return;
        var files = FileLayer.Current;
        if (!files.DirectoryExists(directory)) return;
        foreach (var file in files.GetFiles(directory, "*")) files.Delete(file);
    }

    public static int GetNumFilesUpdated() => 0;

    public static void InvalidateCache()
    {
    }

    public static void RetryFileDownload()
    {
    }

    /// <summary>
    /// Reads the plugin's list of versions: length-prefixed fields ("6|Tablet"), four to a version (device,
    /// date, file, identifier). A malformed field ends the list; the versions read before it are kept.
    /// </summary>
    public static List<ConflictedFileInfo> ParseConflictingVersions(string? text)
    {
        var versions = new List<ConflictedFileInfo>();
        if (string.IsNullOrEmpty(text)) return versions;
        var position = 0;
        var fields = new string[4];
        while (position < text.Length)
        {
            for (var i = 0; i < 4; i++)
            {
                var field = ReadField(text, ref position);
                if (field is null) return versions;
                fields[i] = field;
            }
            versions.Add(new ConflictedFileInfo { Device = fields[0], Date = fields[1], FilePath = fields[2], ResolvedFileId = fields[3] });
        }
        return versions;
    }

    private static string? ReadField(string text, ref int position)
    {
        var bar = text.IndexOf('|', position);
        if (bar < 0) return null;
        if (!int.TryParse(text.AsSpan(position, bar - position), NumberStyles.None, CultureInfo.InvariantCulture, out var length)) return null;
        if (length > text.Length - bar - 1) return null;
        position = bar + 1 + length;
        return text.Substring(bar + 1, length);
    }

    private static string Text(string key) => Localization.instance.Get(key, true);

    private static object? CallIfAvailable(string method, params object?[] arguments) =>
        IsCloudAvailable() && plugin is { } p ? Call(p, method, arguments) : null;

    // The plugin lies outside the game; a failing call is logged and reads as no answer.
    private static object? Call(IPlatformObject target, string method, params object?[] arguments)
    {
        try
        {
            return target.Call(method, arguments);
        }
        catch (Exception e)
        {
            World.CurrentOrNull?.Log.Error("CloudSave: " + method + " failed: " + e.Message);
            return null;
        }
    }
}
