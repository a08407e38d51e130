namespace Corvel.Game.Tests.Foundation;

/// <summary>An LZF encoder and decoder written from the format alone, to check the library's streams both ways.</summary>
public static class LzfFormat
{
    /// <summary>Literal runs only: a control byte below 32 copies the next control + 1 bytes.</summary>
    public static byte[] EncodeLiterals(ReadOnlySpan<byte> data)
    {
        var output = new List<byte>(data.Length + data.Length / 32 + 1);
        for (var i = 0; i < data.Length; i += 32)
        {
            var run = Math.Min(32, data.Length - i);
            output.Add((byte)(run - 1));
            for (var j = 0; j < run; j++) output.Add(data[i + j]);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Literal runs as above; otherwise the top three bits of the control byte are a length (7: add the next
    /// byte), the low five and the next byte an offset back, and length + 2 bytes are copied from there.
    /// </summary>
    public static byte[] Decode(ReadOnlySpan<byte> stream)
    {
        var output = new List<byte>();
        var i = 0;
        while (i < stream.Length)
        {
            int control = stream[i++];
            if (control < 32)
            {
                for (var j = 0; j <= control; j++) output.Add(stream[i++]);
                continue;
            }
            var length = control >> 5;
            if (length == 7) length += stream[i++];
            var from = output.Count - ((control & 0x1f) << 8) - stream[i++] - 1;
            if (from < 0) throw new InvalidDataException("back reference before the start");
            for (var j = 0; j < length + 2; j++) output.Add(output[from + j]);
        }
        return output.ToArray();
    }
}
