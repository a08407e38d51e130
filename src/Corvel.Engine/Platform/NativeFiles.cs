using System.Runtime.InteropServices;
using System.Text;

namespace Corvel.Engine;

/// <summary>
/// Two file-system calls .NET does not offer, made through the C library the process already links: flushing a
/// directory's entries (so that a rename into it is on the disk) and telling which file system holds a path.
/// </summary>
internal static unsafe class NativeFiles
{
    private const int ReadOnly = 0;
    private const int CurrentDirectory = -100;
    private const int StatxSize = 256;
    private const int StatxDeviceMajor = 136;
    private const int StatxDeviceMinor = 140;

    private static readonly Functions? Libc = Load();

    /// <summary>Flushes the directory's entries to the disk; false where that cannot be done.</summary>
    public static bool FlushDirectory(string directory)
    {
        // Windows keeps no separate directory flush: its file systems journal their entries.
        if (OperatingSystem.IsWindows()) return true;
        if (Libc is not { } c) return false;
        int fd;
        fixed (byte* path = CString(directory)) fd = c.Open(path, ReadOnly);
        if (fd < 0) return false;
        var flushed = c.Fsync(fd) == 0;
        c.Close(fd);
        return flushed;
    }

    /// <summary>Whether two existing paths lie on one file system; none where the system cannot tell.</summary>
    public static bool? SameFileSystem(string first, string second)
    {
        if (Libc is not { HasStatx: true } || DeviceOf(first) is not { } a || DeviceOf(second) is not { } b) return null;
        return a == b;
    }

    private static ulong? DeviceOf(string path)
    {
        var buffer = stackalloc byte[StatxSize];
        int result;
        fixed (byte* p = CString(path)) result = Libc!.Statx(CurrentDirectory, p, 0, 0, buffer);
        if (result != 0) return null;
        return ((ulong)*(uint*)(buffer + StatxDeviceMajor) << 32) | *(uint*)(buffer + StatxDeviceMinor);
    }

    private static byte[] CString(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static Functions? Load()
    {
        if (OperatingSystem.IsWindows()) return null;
        var process = NativeLibrary.GetMainProgramHandle();
        if (!NativeLibrary.TryGetExport(process, "open", out var open)
            || !NativeLibrary.TryGetExport(process, "fsync", out var fsync)
            || !NativeLibrary.TryGetExport(process, "close", out var close))
        {
            return null;
        }
        // Only Linux has statx; elsewhere the file system of a path is not asked.
        var statx = OperatingSystem.IsLinux() && NativeLibrary.TryGetExport(process, "statx", out var s) ? s : 0;
        return new Functions(
            (delegate* unmanaged<byte*, int, int>)open,
            (delegate* unmanaged<int, int>)fsync,
            (delegate* unmanaged<int, int>)close,
            (delegate* unmanaged<int, byte*, int, uint, byte*, int>)statx);
    }

    private sealed class Functions(
        delegate* unmanaged<byte*, int, int> open,
        delegate* unmanaged<int, int> fsync,
        delegate* unmanaged<int, int> close,
        delegate* unmanaged<int, byte*, int, uint, byte*, int> statx)
    {
        public bool HasStatx => statx != null;

        public int Open(byte* path, int flags) => open(path, flags);

        public int Fsync(int fd) => fsync(fd);

        public int Close(int fd) => close(fd);

        public int Statx(int directory, byte* path, int flags, uint mask, byte* buffer) => statx(directory, path, flags, mask, buffer);
    }
}
