using System.Runtime.InteropServices;

namespace Corvel.Engine;

/// <summary>
/// Raw LZF streams through the system's liblzf (Debian's liblzf1). The library ships without headers or an
/// unversioned link, so it is opened by its versioned file name and its two functions are looked up by hand.
/// </summary>
public static unsafe class Lzf
{
    public const string DefaultLibraryName = "liblzf.so.1";

    /// <summary>The Debian package that installs the library.</summary>
    public const string PackageName = "liblzf1";

    /// <summary>A damaged stream may claim any length; decompression gives up beyond this.</summary>
    public const int MaxDecompressedLength = 64 * 1024 * 1024;

    private const int E2BIG = 7;

    private static readonly object Gate = new();
    private static string libraryName = DefaultLibraryName;
    private static Functions? functions;
    private static bool loadTried;

    static Lzf() => EngineStatics.RegisterReset(() => LibraryName = DefaultLibraryName);

    /// <summary>The file name the library is opened by; a host may point it elsewhere.</summary>
    public static string LibraryName
    {
        get
        {
            lock (Gate) return libraryName;
        }
        set
        {
            lock (Gate)
            {
                if (libraryName == value) return;
                libraryName = value;
                functions = null;
                loadTried = false;
            }
        }
    }

    /// <summary>The one line a player sees when the library is missing.</summary>
    public static string MissingLibraryMessage =>
        $"{LibraryName} could not be loaded: install Debian's package {PackageName} (apt-get install {PackageName})";

    public static bool IsAvailable => Load() is not null;

    /// <summary>Compresses into a new array, growing the output buffer until the stream fits.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty) return [];
        long size = Math.Max(64, input.Length);
        while (true)
        {
            var output = new byte[size];
            var written = Compress(input, output);
            if (written > 0) return output.AsSpan(0, written).ToArray();
            if (size >= Array.MaxLength) throw new InvalidOperationException("LZF output does not fit in an array");
            size = Math.Min(size * 2, Array.MaxLength);
        }
    }

    /// <summary>
    /// Compresses into <paramref name="output"/> and gives the stream's length, or 0 when it does not fit there.
    /// The stream does not depend on the output's size: <see cref="MaxCompressedLength"/> always fits.
    /// </summary>
    public static int Compress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        var f = Load() ?? throw new DllNotFoundException(MissingLibraryMessage);
        if (input.IsEmpty) return 0;
        fixed (byte* src = input)
        fixed (byte* dst = output)
        {
            return (int)f.Compress(src, (uint)input.Length, dst, (uint)output.Length);
        }
    }

    /// <summary>The longest stream <paramref name="inputLength"/> bytes can compress to: a literal run marker per 32 bytes.</summary>
    public static long MaxCompressedLength(int inputLength) => inputLength + inputLength / 32L + 16;

    /// <summary>
    /// Decompresses into a new array of exactly the decompressed length. The output buffer starts at twice the
    /// input's size and doubles while the stream does not fit, up to <paramref name="maxLength"/>; a stream that
    /// is damaged or does not fit throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] Decompress(ReadOnlySpan<byte> input, int maxLength = MaxDecompressedLength)
    {
        var f = Load() ?? throw new DllNotFoundException(MissingLibraryMessage);
        if (input.IsEmpty) throw new InvalidDataException("The LZF stream is empty");
        var size = (int)Math.Min(Math.Max(2L * input.Length, 16), maxLength);
        while (true)
        {
            var output = new byte[size];
            uint written;
            int error;
            fixed (byte* src = input)
            fixed (byte* dst = output)
            {
                Marshal.SetLastSystemError(0);
                written = f.Decompress(src, (uint)input.Length, dst, (uint)output.Length);
                error = Marshal.GetLastSystemError();
            }
            if (written > 0) return output.AsSpan(0, (int)written).ToArray();
            if (error != E2BIG) throw new InvalidDataException("The LZF stream is damaged");
            if (size >= maxLength) throw new InvalidDataException($"The LZF stream decompresses to more than {maxLength} bytes");
            size = (int)Math.Min(2L * size, maxLength);
        }
    }

    private static Functions? Load()
    {
        lock (Gate)
        {
            if (loadTried) return functions;
            loadTried = true;
            if (NativeLibrary.TryLoad(libraryName, out var handle)
                && NativeLibrary.TryGetExport(handle, "lzf_compress", out var compress)
                && NativeLibrary.TryGetExport(handle, "lzf_decompress", out var decompress))
            {
                functions = new Functions(
                    (delegate* unmanaged<byte*, uint, byte*, uint, uint>)compress,
                    (delegate* unmanaged<byte*, uint, byte*, uint, uint>)decompress);
            }
            return functions;
        }
    }

    private sealed class Functions(
        delegate* unmanaged<byte*, uint, byte*, uint, uint> compress,
        delegate* unmanaged<byte*, uint, byte*, uint, uint> decompress)
    {
        public uint Compress(byte* input, uint inputLength, byte* output, uint outputLength) =>
            compress(input, inputLength, output, outputLength);

        public uint Decompress(byte* input, uint inputLength, byte* output, uint outputLength) =>
            decompress(input, inputLength, output, outputLength);
    }
}
