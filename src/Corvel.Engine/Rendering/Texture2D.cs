namespace Corvel.Engine;

/// <summary>
/// A texture with real pixels on the CPU. Pixels are addressed from the bottom-left corner, row by row; reads
/// outside the texture follow its wrap mode. Writes are kept at once at the format's precision, and
/// <see cref="Apply"/> marks them as sent to the GPU.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] pixels;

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
        Array.Copy(pixels, copy.pixels, pixels.Length);
        return copy;
    }

    public Color GetPixel(int x, int y) => pixels[Wrap(y, Height) * Width + Wrap(x, Width)];

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = Quantize(color);
    }

    public Color[] GetPixels() => (Color[])pixels.Clone();

    /// <summary>The block of <paramref name="blockWidth"/> × <paramref name="blockHeight"/> pixels at (x, y), row by row; null when it leaves the texture.</summary>
    public Color[]? GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (!BlockFits(x, y, blockWidth, blockHeight)) return null;
        var block = new Color[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++) Array.Copy(pixels, (y + row) * Width + x, block, row * blockWidth, blockWidth);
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
        for (var row = 0; row < blockHeight; row++)
        {
            var to = (y + row) * Width + x;
            var from = row * blockWidth;
            for (var i = 0; i < blockWidth; i++) pixels[to + i] = Quantize(colors[from + i]);
        }
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[pixels.Length];
        for (var i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length)
        {
            Fail($"{colors.Length} colours for {pixels.Length} pixels");
            return;
        }
        for (var i = 0; i < pixels.Length; i++) pixels[i] = Quantize(colors[i]);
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
