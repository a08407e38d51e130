using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Bitmap fonts as resource files: "Name.font.json" in a resource folder loads as the font "Name".
/// <code>{ "size": 32, "glyphs": [ { "from": 32, "to": 126, "advance": 16 }, { "chars": "éèà", "advance": 16 } ] }</code>
/// Headless, a font is its line height and the characters it can draw with their pen advance: a run of character
/// codes from "from" to "to" (inclusive) or the characters of "chars", each entry with one advance in pixels.
/// </summary>
internal static class UiFontFile
{
    public const string Ending = ".font.json";

    public static UiFont? Load(string basePath, EngineLog log) => ClipFiles.Load(basePath + Ending, log, Read, "font");

    private static UiFont Read(string fileName, JsonElement root)
    {
        if (!root.TryGetProperty("size", out var sizeValue) || !root.TryGetProperty("glyphs", out var glyphs))
            throw new FormatException("a font needs its \"size\" and its \"glyphs\"");
        var size = sizeValue.GetInt32();
        if (size is <= 0 or > 1024) throw new FormatException($"a font's size is 1 to 1024 pixels, not {size}");
        var font = new UiFont(ClipFiles.AssetName(fileName, Ending), size);
        foreach (var entry in glyphs.EnumerateArray())
        {
            var advance = ClipFiles.Int(entry, "advance", size / 2);
            if (advance < 0) throw new FormatException($"a glyph's advance is 0 or more, not {advance}");
            var glyph = new UiGlyph(advance);
            if (entry.TryGetProperty("chars", out var chars))
            {
                foreach (var ch in chars.GetString() ?? "") font.SetGlyph(ch, glyph);
                continue;
            }
            var from = entry.GetProperty("from").GetInt32();
            var to = entry.GetProperty("to").GetInt32();
            if (from < 0 || to < from || to > 0xFFFF) throw new FormatException($"a glyph run is of codes 0 to 65535, from low to high, not {from} to {to}");
            font.SetGlyphRun(from, to, glyph);
        }
        return font;
    }
}
