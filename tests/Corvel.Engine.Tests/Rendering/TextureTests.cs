/*
 * Covers reading and writing texture pixels as colours, as blocks and as raw bytes. The same pixel
 * is often read by more than one route, so the layout, the rounding and the channel order of each
 * format have to agree. Bad blocks and formats without byte channels must log an error and not
 * throw. The last test checks the world's list of textures.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class TextureTests : WorldTest
{
    [Fact]
    public void A_block_of_pixels_round_trips_and_the_rest_stays_untouched()
    {
        var texture = new Texture2D(8, 4, TextureFormat.RGBA32, mipChain: false) { Name = "Mask" };
        // Reds of 0 to 5 over 255 are exact in eight bits, so the block can be compared without a
        // tolerance.
        var block = Enumerable.Range(0, 6).Select(i => new Color(i / 255f, 1f, 0f, 1f)).ToArray();
        texture.SetPixels(2, 1, 3, 2, block);
        texture.Apply();
        Assert.Equal(block, texture.GetPixels(2, 1, 3, 2));
        // Blocks run row by row. Entry 4 of a block three wide is its column 1, row 1, which from
        // the start (2, 1) is pixel (3, 2).
        Assert.Equal(block[4], texture.GetPixel(3, 2));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), texture.GetPixel(0, 0));
        Assert.Equal(1, texture.ApplyCount);
        Assert.Equal(1, texture.MipmapCount);
        var bytes = texture.GetPixels32();
        // The same pixel (3, 2) in the whole array: row 2 times width 8, plus column 3.
        Assert.Equal(new Color32(4, 255, 0, 255), bytes[2 * 8 + 3]);
        texture.SetPixels32(bytes);
        Assert.Equal(block, texture.GetPixels(2, 1, 3, 2));
        var copy = texture.Copy();
        Assert.Equal(texture.GetPixels(), copy.GetPixels());
        Assert.Equal("Mask(Clone)", copy.Name);
        // The copy must own its pixels, or this write would show in the source.
        copy.SetPixel(0, 0, Color.White);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), texture.GetPixel(0, 0));
    }

    /// <summary>
    /// 0.5 * 255 = 127.5 is stored as 128 and 0.5 * 15 = 7.5 as 8, while the float format keeps 0.5
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGBA32, 0.5f, 128f / 255f)]
    [InlineData(TextureFormat.RGBAFloat, 0.5f, 0.5f)]
    [InlineData(TextureFormat.RGBA4444, 0.5f, 8f / 15f)]
    public void Pixels_keep_the_precision_of_the_format(TextureFormat format, float written, float read)
    {
        var texture = new Texture2D(2, 2, format);
        texture.SetPixel(1, 1, new Color(written, written, written, written));
        MathAssert.Near(read, texture.GetPixel(1, 1).a, 1e-6f);
    }

    /// <summary>
    /// Column 5 of a row of four: repeat gives 5 - 4 = 1, clamp stops at 3, and mirror runs 0 1 2 3
    /// 3 2, giving 2. Repeat at -1 comes round to 3.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Repeat, 5, 1)]
    [InlineData(TextureWrapMode.Clamp, 5, 3)]
    [InlineData(TextureWrapMode.Mirror, 5, 2)]
    [InlineData(TextureWrapMode.Repeat, -1, 3)]
    public void Reads_outside_the_texture_follow_its_wrap_mode(TextureWrapMode wrap, int x, int expectedColumn)
    {
        var texture = new Texture2D(4, 1, TextureFormat.RGBAFloat) { WrapMode = wrap };
        // Red holds the column number, so a read tells which column it came from. Values above 1
        // need the float format.
        texture.SetPixels([new Color(0f, 0f, 0f, 0f), new Color(1f, 0f, 0f, 0f), new Color(2f, 0f, 0f, 0f), new Color(3f, 0f, 0f, 0f)]);
        Assert.Equal(expectedColumn, texture.GetPixel(x, 0).r);
    }

    [Fact]
    public void A_block_outside_the_texture_or_of_the_wrong_size_changes_nothing_and_is_reported()
    {
        var texture = new Texture2D(4, 4) { Name = "Sand" };
        // The block would reach column and row 4 of a 4 by 4 texture. The next has three colours
        // for four pixels, and the read after it starts at -1; each logs one error.
        texture.SetPixels(3, 3, 2, 2, new Color[4]);
        texture.SetPixels(0, 0, 2, 2, new Color[3]);
        Assert.Null(texture.GetPixels(-1, 0, 2, 2));
        Assert.Equal(3, Tw.Errors.Count);
        Assert.All(Tw.Errors, e => Assert.StartsWith("Texture 'Sand': ", e));
        // The longer side decides the count: 8, 4, 2, 1 makes four levels.
        Assert.Equal(4, new Texture2D(8, 5).MipmapCount);
    }

    // Pixel (1, 0) written as bytes 10, 20, 30, 40 (as many as the format has) reads back as this colour, in bytes.
    [Theory]
    [InlineData(TextureFormat.RGBA32, 10, 20, 30, 40)]
    [InlineData(TextureFormat.ARGB32, 20, 30, 40, 10)]
    [InlineData(TextureFormat.BGRA32, 30, 20, 10, 40)]
    [InlineData(TextureFormat.RGB24, 10, 20, 30, 255)]
    [InlineData(TextureFormat.Alpha8, 255, 255, 255, 10)]
    public void Pixels_written_as_the_formats_bytes_read_back_as_colours_and_colours_written_show_in_the_bytes(TextureFormat format, int r, int g, int b, int a)
    {
        var texture = new Texture2D(3, 2, format);
        // A marker in the last pixel, read again below to show that the byte writes stay within
        // their own pixel.
        texture.SetPixel(2, 1, new Color(1f, 0.5f, 0f, 1f));
        var kept = texture.GetPixel(2, 1);
        var data = texture.GetPixelData();
        // The texture has 3 * 2 = 6 pixels, so this is the number of bytes per pixel.
        var size = data.Length / 6;
        Assert.Equal(6 * size, data.Length);
        // Pixel (1, 0) is the second, so its bytes start at size. They are written straight into
        // the texture's data, with no set call afterwards.
        for (var i = 0; i < size; i++) data[size + i] = (byte)(10 * (i + 1));
        // ARGB32 takes the first byte, 10, as alpha. RGB24 has no alpha and reads 255; Alpha8 has
        // only alpha and reads its colours as 255.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), texture.GetPixels32()[1]);
        Assert.Equal((Color)new Color32((byte)r, (byte)g, (byte)b, (byte)a), texture.GetPixel(1, 0));
        Assert.Equal(kept, texture.GetPixel(2, 1));

        texture.SetPixels(0, 0, 1, 1, [new Color(1f, 1f, 1f, 1f)]);
        Assert.All(texture.GetPixelData()[..size].ToArray(), v => Assert.Equal(255, v));
        // The neighbour's first byte is still 10, so the one-pixel write did not run over.
        Assert.Equal(10, texture.GetPixelData()[size]);
        Assert.Empty(Tw.Errors);
    }

    [Fact]
    public void A_format_without_8_bit_channels_hands_out_no_bytes_and_says_so()
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBAHalf) { Name = "Heights" };
        Assert.True(texture.GetPixelData().IsEmpty);
        Assert.Equal(["Texture 'Heights': RGBAHalf has no bytes of 8-bit channels to hand out"], Tw.Errors);
    }

    [Fact]
    public void The_world_knows_its_textures_until_they_are_destroyed()
    {
        var kept = new Texture2D(2, 2);
        var dropped = new RenderTexture(4, 4, 16);
        Tw.World.Destroy(dropped);
        // Destroy takes effect at the end of a frame, so the list is read only after a step.
        Tw.Step();
        Assert.Equal([kept], Tw.World.Rendering.Textures);
    }
}
