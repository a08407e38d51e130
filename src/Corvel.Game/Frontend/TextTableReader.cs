using System.Buffers;
using System.Text;
using System.Text.Unicode;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Reads a text table: one "key = text" pair per line, read byte by byte. Control bytes before a line are
/// skipped (so blank lines vanish), a line ends at a carriage return or line feed, "//" at its very start makes it
/// a comment, and "\n" in a text is a line break. A byte-order mark stays part of the first line, which is why a
/// table starts with a comment. A line that gives no pair, a repeated key or bytes that are not UTF-8 are read as
/// far as they go and reported with one warning naming the table and the line, whatever else is wrong with it.
/// </summary>
public static class TextTableReader
{
    private const char ByteOrderMark = '\uFEFF';

    public static Dictionary<string, string> Read(ReadOnlySpan<byte> bytes, string tableName, EngineLog? log)
    {
        var table = new Dictionary<string, string>(bytes.Count((byte)0x0A) + 1, StringComparer.Ordinal);
        Dictionary<string, int>? lineOfKey = log is null ? null : new(StringComparer.Ordinal);
        char[]? buffer = null;
        var lineNumber = 1;
        var i = 0;
        try
        {
            while (true)
            {
                for (; i < bytes.Length && bytes[i] < 0x20; i++)
                {
                    // Line numbers as an editor shows them: CR LF, LF and a lone CR each end one line.
                    if (bytes[i] == 0x0A || bytes[i] == 0x0D && (i + 1 == bytes.Length || bytes[i + 1] != 0x0A)) lineNumber++;
                }
                if (i == bytes.Length) break;
                var start = i;
                while (i < bytes.Length && bytes[i] != 0x0D && bytes[i] != 0x0A) i++;
                var lineBytes = bytes[start..i];
                // Invalid sequences decode as U+FFFD, so the rest of the line still reads.
                var needed = Encoding.UTF8.GetMaxCharCount(lineBytes.Length);
                if (buffer is null || buffer.Length < needed)
                {
                    if (buffer is not null) ArrayPool<char>.Shared.Return(buffer);
                    buffer = ArrayPool<char>.Shared.Rent(Math.Max(needed, 256));
                }
                var line = buffer.AsSpan(0, Encoding.UTF8.GetChars(lineBytes, buffer));
                string? problems = null;
                if (log is not null && !Utf8.IsValid(lineBytes)) problems = "the bytes are not valid UTF-8; they read as \uFFFD";
                ReadLine(line, lineNumber, table, lineOfKey, ref problems);
                // One warning per line, whatever is wrong with it.
                if (problems is not null) log!.Warning("Text table " + LogText.OneLine(tableName) + ", line " + lineNumber + ": " + problems);
            }
        }
        finally
        {
            if (buffer is not null) ArrayPool<char>.Shared.Return(buffer);
        }
        return table;
    }

    /// <summary>Stores the line's pair; with <paramref name="lineOfKey"/> (a log to tell), adds what is wrong with it to <paramref name="problems"/>.</summary>
    private static void ReadLine(ReadOnlySpan<char> line, int lineNumber, Dictionary<string, string> table,
        Dictionary<string, int>? lineOfKey, ref string? problems)
    {
        if (line.StartsWith("//", StringComparison.Ordinal)) return;
        // The format keeps a byte-order mark; a comment behind it is the expected way to start a table.
        var markedComment = line.Length > 0 && line[0] == ByteOrderMark && line[1..].StartsWith("//", StringComparison.Ordinal);

        var keyStart = 0;
        while (keyStart < line.Length && line[keyStart] == '=') keyStart++;
        var keyLength = line[keyStart..].IndexOf('=');
        var textStart = keyStart + keyLength;
        while (keyLength >= 0 && textStart < line.Length && line[textStart] == '=') textStart++;
        if (keyLength < 0 || textStart >= line.Length)
        {
            if (lineOfKey is not null && !markedComment)
                Add(ref problems, keyLength < 0 ? "no \"=\"; the line is skipped" : "nothing after \"=\"; the line is skipped");
            return;
        }

        var key = new string(line.Slice(keyStart, keyLength).Trim());
        var textSpan = line[textStart..].Trim();
        var text = textSpan.Contains(@"\n", StringComparison.Ordinal)
            ? textSpan.ToString().Replace(@"\n", "\n", StringComparison.Ordinal)
            : new string(textSpan);
        if (lineOfKey is not null)
        {
            if (key.Length > 0 && key[0] == ByteOrderMark && !markedComment)
                Add(ref problems, "a byte-order mark is part of the key \"" + LogText.OneLine(key[1..]) + "\"; start the table with a comment line");
            if (lineOfKey.TryGetValue(key, out var earlier))
                Add(ref problems, "the key \"" + LogText.OneLine(key) + "\" is already on line " + earlier + "; this text replaces it");
            lineOfKey[key] = lineNumber;
        }
        table[key] = text;
    }

    private static void Add(ref string? problems, string problem) => problems = problems is null ? problem : problems + "; and " + problem;
}
