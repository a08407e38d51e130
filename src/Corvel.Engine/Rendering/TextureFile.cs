using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Textures as resource files: "Name.texture.json" in a resource folder loads as the texture "Name".
/// <code>{ "width": 256, "height": 64 }</code>
/// Headless, a picture is its size (1 to 8192 pixels a side); the game only places and tints it.
/// </summary>
internal static class TextureFile
{
    public const string Ending = ".texture.json";

    private const int MaxSize = 8192;

    public static SizedTexture? Load(string basePath, EngineLog log) => ClipFiles.Load(basePath + Ending, log, Read, "texture");

    private static SizedTexture Read(string fileName, JsonElement root)
    {
        var width = root.GetProperty("width").GetInt32();
        var height = root.GetProperty("height").GetInt32();
        if (width is <= 0 or > MaxSize || height is <= 0 or > MaxSize)
            throw new FormatException($"a texture is 1 to {MaxSize} pixels on each side, not {width} by {height}");
        return new SizedTexture(width, height) { Name = ClipFiles.AssetName(fileName, Ending) };
    }
}
