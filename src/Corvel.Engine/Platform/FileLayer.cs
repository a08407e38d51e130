namespace Corvel.Engine;

/// <summary>
/// The file operations that saves go through. The default works on the real file system; tests put in a layer
/// that fails or holds a step to show what a crash at that point leaves behind.
/// </summary>
public class FileLayer
{
    private static FileLayer current;

    static FileLayer()
    {
        Default = new FileLayer();
        current = Default;
        EngineStatics.RegisterReset(() => Current = Default);
    }

    public static FileLayer Default { get; }

    /// <summary>The layer in use; read on the save thread too.</summary>
    public static FileLayer Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? Default);
    }

    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual bool DirectoryExists(string path) => Directory.Exists(path);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Writes the whole file and flushes it to the disk before returning.</summary>
    public virtual void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        // Unbuffered: the content is written in one call, and no buffer is made for it.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Moves a file onto another in one step, replacing it (a rename when both lie on one volume).</summary>
    public virtual void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    /// <summary>
    /// Flushes a directory's entries to the disk, so that a file just renamed into it survives a power loss, as a
    /// journaling database does after a rename. False where that cannot be done; the rename itself stands.
    /// </summary>
    public virtual bool FlushDirectory(string directory) => NativeFiles.FlushDirectory(directory);

    /// <summary>
    /// True when two existing directories lie on one file system, so that a move between them is a rename and
    /// not a copy. Where the system cannot tell, directories under one root count as one file system.
    /// </summary>
    public virtual bool IsOnSameFileSystem(string first, string second) =>
        NativeFiles.SameFileSystem(first, second)
        ?? string.Equals(Path.GetPathRoot(Path.GetFullPath(first)), Path.GetPathRoot(Path.GetFullPath(second)), StringComparison.OrdinalIgnoreCase);

    public virtual void Copy(string source, string target, bool overwrite) => File.Copy(source, target, overwrite);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>The files of a directory whose names match the pattern, with their full paths.</summary>
    public virtual string[] GetFiles(string directory, string searchPattern) => Directory.GetFiles(directory, searchPattern);
}
