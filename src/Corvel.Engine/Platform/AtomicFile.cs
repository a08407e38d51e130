using System.Text;

namespace Corvel.Engine;

/// <summary>
/// Replaces a file in one step: the new content is written to a temporary file, flushed to disk, renamed over the
/// file, and the folder's entries are flushed, so that the new file is on the disk once this returns and a crash at
/// any point leaves the old file or the new one, never part of one. Every step goes through <see cref="FileLayer"/>.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces the file, by way of a temporary file beside it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var files = FileLayer.Current;
        if (!files.DirectoryExists(directory)) files.CreateDirectory(directory);
        WriteAllBytes(path, content, Path.Combine(directory, "." + Path.GetFileName(path) + ".tmp"));
    }

    /// <summary>Replaces the file by way of <paramref name="temp"/>, which must lie on the file's file system.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, string temp)
    {
        var files = FileLayer.Current;
        files.WriteAllBytes(temp, content);
        files.Replace(temp, path);
        // The rename is on the disk only once the folder's entries are: an acknowledged write survives a power loss.
        files.FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public static void WriteAllText(string path, string content) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(content));
}
