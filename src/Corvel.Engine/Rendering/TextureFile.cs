using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Textures as resource files: "Name.texture.json" in a resource folder loads as the texture "Name".
/// <code>{ "width": 256, "height": 64, "color": [1, 1, 1, 1] }</code>
/// Width and height (pixels) are required; every pixel takes the colour (opaque white when left out): headless,
/// a picture is its size.
/// </summary>
internal static class TextureFile
{
    public const string Ending = ".texture.json";

    private const int MaxSize = 8192;

    public static Texture2D? Load(string basePath, EngineLog log) => ClipFiles.Load(basePath + Ending, log, Read, "texture");

    private static Texture2D Read(string fileName, JsonElement root)
    {
        var width = root.GetProperty("width").GetInt32();
        var height = root.GetProperty("height").GetInt32();
        if (width is <= 0 or > MaxSize || height is <= 0 or > MaxSize)
            throw new FormatException($"a texture is 1 to {MaxSize} pixels on each side, not {width} by {height}");
        var colour = root.TryGetProperty("color", out var c) ? Colour(c) : Color.White;
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, mipChain: false) { Name = ClipFiles.AssetName(fileName, Ending) };
        var pixels = new Color[width * height];
        Array.Fill(pixels, colour);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static Color Colour(JsonElement e)
    {
        var n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n is not (3 or 4)) throw new FormatException("a colour is [r, g, b] or [r, g, b, a]");
        return new Color(ClipFiles.Float(e[0]), ClipFiles.Float(e[1]), ClipFiles.Float(e[2]), n == 4 ? ClipFiles.Float(e[3]) : 1f);
    }
}
