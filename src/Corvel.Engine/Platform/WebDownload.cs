using System.Text;

namespace Corvel.Engine;

/// <summary>
/// One HTTP GET started through <see cref="WebSystem.Get"/>. It is done once the answer or a failure has arrived
/// (at the start of a frame, on the main thread); a failure leaves its text in <see cref="Error"/> and no bytes.
/// </summary>
public sealed class WebDownload : AsyncOperation
{
    private string? text;

    internal WebDownload(string url) => Url = url;

    public string Url { get; }

    /// <summary>Empty unless the download failed.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body of the answer; empty until done, and after a failure.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => text ??= Decode(Bytes);

    internal void Succeed(byte[] bytes)
    {
        Bytes = bytes;
        Finish();
    }

    internal void Fail(string error)
    {
        Error = error.Length > 0 ? error : "Download failed";
        Finish();
    }

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
