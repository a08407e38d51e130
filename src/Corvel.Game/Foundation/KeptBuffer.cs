namespace Corvel.Game;

/// <summary>
/// A byte buffer kept from one slot-file write to the next and grown only when a write needs more. It lives on the
/// pinned object heap, so that a level-sized save allocates nothing on the large-object heap, whose collections
/// are full ones; the XML writer writes into it as a stream.
/// </summary>
internal sealed class KeptBuffer(int capacity) : Stream
{
    private byte[] bytes = GC.AllocateUninitializedArray<byte>(capacity, pinned: true);
    private int length;

    /// <summary>What has been written since the last <see cref="Truncate"/>.</summary>
    public Span<byte> Written => bytes.AsSpan(0, length);

    public int Count => length;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => length;

    public override long Position
    {
        get => length;
        set => throw new NotSupportedException();
    }

    /// <summary>Drops what was written after the first <paramref name="count"/> bytes.</summary>
    public void Truncate(int count) => length = count;

    /// <summary>Appends <paramref name="count"/> bytes to fill in later.</summary>
    public Span<byte> Append(int count)
    {
        EnsureCapacity(length + (long)count);
        var span = bytes.AsSpan(length, count);
        length += count;
        return span;
    }

    /// <summary>The whole buffer, at least <paramref name="count"/> bytes long, for a writer that reports its own length.</summary>
    public Span<byte> Space(int count)
    {
        EnsureCapacity(count);
        return bytes;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer) => buffer.CopyTo(Append(buffer.Length));

    public override void WriteByte(byte value) => Append(1)[0] = value;

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private void EnsureCapacity(long needed)
    {
        if (needed <= bytes.Length) return;
        if (needed > Array.MaxLength) throw new InvalidOperationException("The save file does not fit in memory");
        var grown = GC.AllocateUninitializedArray<byte>((int)Math.Min(Array.MaxLength, Math.Max(needed, 2L * bytes.Length)), pinned: true);
        bytes.AsSpan(0, length).CopyTo(grown);
        bytes = grown;
    }
}
