using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Textures as resource files: "Name.texture.json" in a resource folder loads as the texture "Name".
/// <code>{ "width": 256, "height": 64 }</code>
/// Headless, a picture is its size (1 to 8192 pixels a side); the game only places and tints it. A texture whose
/// pixels the game reads and writes (a mask it rubs clean) gives the colour of every pixel:
/// <code>{ "width": 64, "height": 64, "fill": [1, 1, 1, 1] }</code>
/// </summary>
internal static class TextureFile
{
    public const string Ending = ".texture.json";

    private const int MaxSize = 8192;

    public static Texture? Load(string basePath, EngineLog log) => ClipFiles.Load(basePath + Ending, log, Read, "texture");

    private static Texture Read(string fileName, JsonElement root)
    {
        var width = root.GetProperty("width").GetInt32();
        var height = root.GetProperty("height").GetInt32();
        if (width is <= 0 or > MaxSize || height is <= 0 or > MaxSize)
            throw new FormatException($"a texture is 1 to {MaxSize} pixels on each side, not {width} by {height}");
        var name = ClipFiles.AssetName(fileName, Ending);
        if (!root.TryGetProperty("fill", out var fill)) return new SizedTexture(width, height) { Name = name };
        var rgba = fill.EnumerateArray().Select(ClipFiles.Float).ToArray();
        if (rgba.Length is not (3 or 4)) throw new FormatException($"a fill is [r, g, b] or [r, g, b, a], not {rgba.Length} numbers");
        var texture = new Texture2D(width, height) { Name = name };
        texture.SetPixels(Enumerable.Repeat(new Color(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1f), width * height).ToArray());
        return texture;
    }
}
