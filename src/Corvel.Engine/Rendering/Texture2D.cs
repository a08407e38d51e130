namespace Corvel.Engine;

/// <summary>
/// A texture with real pixels on the CPU. Pixels are addressed from the bottom-left corner, row by row; reads
/// outside the texture follow its wrap mode. Writes are kept at once at the format's precision, and
/// <see cref="Apply"/> marks them as sent to the GPU.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] pixels;

    // The format's own bytes, made when first asked for; whichever side was written last is brought to the other
    // only when that other is next used, so a texture written whole in bytes every frame converts nothing.
    private byte[]? bytes;
    private bool bytesAhead;
    private bool coloursAhead;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Format = format;
        MipmapCount = mipChain ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height))) : 1;
        pixels = new Color[width * height];
        var blank = Quantize(new Color(0f, 0f, 0f, 0f));
        if (blank != default) Array.Fill(pixels, blank);
    }

    public override int Width { get; }

    public override int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>Mip levels, the full-size image included.</summary>
    public int MipmapCount { get; }

    /// <summary>Times the pixels were applied.</summary>
    public int ApplyCount { get; private set; }

    /// <summary>A new texture with the same size, format, settings and pixels, named with "(Clone)".</summary>
    public Texture2D Copy()
    {
        var copy = new Texture2D(Width, Height, Format, MipmapCount > 1)
        {
            Name = Name + "(Clone)",
            WrapMode = WrapMode,
            FilterMode = FilterMode,
        };
        Array.Copy(Colours, copy.pixels, pixels.Length);
        return copy;
    }

    public Color GetPixel(int x, int y) => Colours[Wrap(y, Height) * Width + Wrap(x, Width)];

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        ColoursToWrite[y * Width + x] = Quantize(color);
    }

    public Color[] GetPixels() => (Color[])Colours.Clone();

    /// <summary>The block of <paramref name="blockWidth"/> × <paramref name="blockHeight"/> pixels at (x, y), row by row; null when it leaves the texture.</summary>
    public Color[]? GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (!BlockFits(x, y, blockWidth, blockHeight)) return null;
        var block = new Color[blockWidth * blockHeight];
        var colours = Colours;
        for (var row = 0; row < blockHeight; row++) Array.Copy(colours, (y + row) * Width + x, block, row * blockWidth, blockWidth);
        return block;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>Writes a block row by row; a block that leaves the texture or a wrong number of colours changes nothing.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (!BlockFits(x, y, blockWidth, blockHeight)) return;
        if (colors.Length != blockWidth * blockHeight)
        {
            Fail($"{colors.Length} colours for a block of {blockWidth} × {blockHeight}");
            return;
        }
        var colours = ColoursToWrite;
        for (var row = 0; row < blockHeight; row++)
        {
            var to = (y + row) * Width + x;
            var from = row * blockWidth;
            for (var i = 0; i < blockWidth; i++) colours[to + i] = Quantize(colors[from + i]);
        }
    }

    public Color32[] GetPixels32()
    {
        var colours = Colours;
        var result = new Color32[colours.Length];
        for (var i = 0; i < colours.Length; i++) result[i] = colours[i];
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length)
        {
            Fail($"{colors.Length} colours for {pixels.Length} pixels");
            return;
        }
        var into = ColoursToWrite;
        for (var i = 0; i < into.Length; i++) into[i] = Quantize(colors[i]);
    }

    /// <summary>
    /// The pixels as the format's own bytes, row by row from the bottom-left, to read or write in place: for
    /// RGBA32 r, g, b, a; ARGB32 a, r, g, b; BGRA32 b, g, r, a; RGB24 r, g, b; Alpha8 a. What is written shows in
    /// every later read of the texture; <see cref="Apply"/> sends it. The span is good until the texture's pixels
    /// are next used another way. Other formats have no such bytes: empty, and reported.
    /// </summary>
    public Span<byte> GetPixelData()
    {
        if (ChannelOffsets(Format) is not { } layout)
        {
            Fail($"{Format} has no bytes of 8-bit channels to hand out");
            return default;
        }
        if (bytes is null)
        {
            bytes = new byte[pixels.Length * layout.Size];
            coloursAhead = true;
        }
        if (coloursAhead) ColoursToBytes(layout);
        coloursAhead = false;
        bytesAhead = true;
        return bytes;
    }

    /// <summary>The colours, with what was last written as bytes brought over first.</summary>
    private Color[] Colours
    {
        get
        {
            if (bytesAhead)
            {
                BytesToColours(ChannelOffsets(Format)!.Value);
                bytesAhead = false;
            }
            return pixels;
        }
    }

    /// <summary>The colours, to be written: the bytes, if any, are behind them afterwards.</summary>
    private Color[] ColoursToWrite
    {
        get
        {
            var colours = Colours;
            coloursAhead = bytes is not null;
            return colours;
        }
    }

    /// <summary>Where r, g, b and a sit in a pixel's bytes (−1: not stored, read as 1), and the bytes a pixel takes.</summary>
    private static (int R, int G, int B, int A, int Size)? ChannelOffsets(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 => (0, 1, 2, 3, 4),
        TextureFormat.ARGB32 => (1, 2, 3, 0, 4),
        TextureFormat.BGRA32 => (2, 1, 0, 3, 4),
        TextureFormat.RGB24 => (0, 1, 2, -1, 3),
        TextureFormat.Alpha8 => (-1, -1, -1, 0, 1),
        _ => null,
    };

    private void ColoursToBytes((int R, int G, int B, int A, int Size) layout)
    {
        var into = bytes!;
        for (var i = 0; i < pixels.Length; i++)
        {
            Color32 c = pixels[i];
            var at = i * layout.Size;
            if (layout.R >= 0) into[at + layout.R] = c.r;
            if (layout.G >= 0) into[at + layout.G] = c.g;
            if (layout.B >= 0) into[at + layout.B] = c.b;
            if (layout.A >= 0) into[at + layout.A] = c.a;
        }
    }

    private void BytesToColours((int R, int G, int B, int A, int Size) layout)
    {
        var from = bytes!;
        for (var i = 0; i < pixels.Length; i++)
        {
            var at = i * layout.Size;
            float Channel(int offset) => offset < 0 ? 1f : from[at + offset] / 255f;
            pixels[i] = new Color(Channel(layout.R), Channel(layout.G), Channel(layout.B), Channel(layout.A));
        }
    }

    /// <summary>Sends the pixels to the GPU; headless it only counts.</summary>
    public void Apply(bool updateMipmaps = true) => ApplyCount++;

    private bool BlockFits(int x, int y, int blockWidth, int blockHeight)
    {
        if (x >= 0 && y >= 0 && blockWidth >= 0 && blockHeight >= 0 && x + blockWidth <= Width && y + blockHeight <= Height) return true;
        Fail($"the block at ({x}, {y}) of {blockWidth} × {blockHeight} leaves the {Width} × {Height} texture");
        return false;
    }

    private void Fail(string what) => World.CurrentOrNull?.Log.Error($"Texture '{Name}': {what}", this);

    private int Wrap(int i, int size) => WrapMode switch
    {
        TextureWrapMode.Repeat => ((i % size) + size) % size,
        TextureWrapMode.Mirror => MirrorIndex(i, size),
        _ => Math.Clamp(i, 0, size - 1),
    };

    private static int MirrorIndex(int i, int size)
    {
        var period = size * 2;
        var m = ((i % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    private Color Quantize(Color c) => Format switch
    {
        TextureFormat.RGBAFloat => c,
        TextureFormat.RGBAHalf => new Color((float)(Half)c.r, (float)(Half)c.g, (float)(Half)c.b, (float)(Half)c.a),
        TextureFormat.Alpha8 => new Color(1f, 1f, 1f, Steps(c.a, 255)),
        TextureFormat.RGB24 => new Color(Steps(c.r, 255), Steps(c.g, 255), Steps(c.b, 255), 1f),
        TextureFormat.RGB565 => new Color(Steps(c.r, 31), Steps(c.g, 63), Steps(c.b, 31), 1f),
        TextureFormat.ARGB4444 or TextureFormat.RGBA4444 => new Color(Steps(c.r, 15), Steps(c.g, 15), Steps(c.b, 15), Steps(c.a, 15)),
        _ => new Color(Steps(c.r, 255), Steps(c.g, 255), Steps(c.b, 255), Steps(c.a, 255)),
    };

    private static float Steps(float v, int levels) => MathF.Round(FloatMath.Clamp01(v) * levels) / levels;
}
