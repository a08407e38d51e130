/*
 * Loads a JSON file through a caller-supplied reader and offers typed property getters for such
 * readers. The getters signal bad data by throwing, and Load turns the expected exception types
 * into one logged error and a null result.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvel.Engine;

/// <summary>Reads the small JSON documents that describe clips (and other headless assets) in the resource folders.</summary>
internal static class ClipFiles
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses <paramref name="path"/> with <paramref name="read"/>; a missing file gives null, a bad one a logged error and null.</summary>
    public static T? Load<T>(string path, EngineLog log, Func<string, JsonElement, T> read, string kind = "clip") where T : class
    {
        if (!File.Exists(path)) return null;
        try
        {
            // The document is disposed on return, so the reader must build its result completely
            // and keep no JsonElement from it.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), Options);
            return read(Path.GetFileName(path), document.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                      or InvalidOperationException or KeyNotFoundException)
        {
            log.Error($"Failed to read {kind} file {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The name a resource file gives its asset: the file name without the given ending.</summary>
    public static string AssetName(string fileName, string ending) =>
        fileName.EndsWith(ending, StringComparison.Ordinal) ? fileName[..^ending.Length] : fileName;

    /// <summary>
    /// A string is parsed with the invariant culture, so "0.5" reads the same on every machine, and
    /// "Infinity", which a JSON number can't express, is accepted.
    /// </summary>
    public static float Float(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetSingle(),
        JsonValueKind.String => float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException($"expected a number, found {e.ValueKind}"),
    };

    public static float Float(JsonElement obj, string property, float fallback) =>
        obj.TryGetProperty(property, out var e) ? Float(e) : fallback;

    /// <summary>
    /// The fallback covers only an absent property; a string or a fraction such as 1.5 throws.
    /// </summary>
    public static int Int(JsonElement obj, string property, int fallback) =>
        obj.TryGetProperty(property, out var e) ? e.GetInt32() : fallback;

    /// <summary>
    /// An explicit JSON null also gives the fallback here.
    /// </summary>
    public static string String(JsonElement obj, string property, string fallback) =>
        obj.TryGetProperty(property, out var e) ? e.GetString() ?? fallback : fallback;

    public static WrapMode Wrap(JsonElement obj, string property)
    {
        if (!obj.TryGetProperty(property, out var e)) return WrapMode.Default;
        // Names match in any case, and one that doesn't parse becomes -1 for the check below to
        // reject. That check also covers undefined numbers, including those written as strings,
        // which TryParse accepts.
        var mode = e.ValueKind == JsonValueKind.Number ? (WrapMode)e.GetInt32()
            : Enum.TryParse<WrapMode>(e.GetString(), ignoreCase: true, out var named) ? named
            : (WrapMode)(-1);
        return Enum.IsDefined(mode) ? mode : throw new FormatException($"unknown wrap mode {e.GetRawText()}");
    }
}
