namespace Corvel.Engine;

/// <summary>A bitmap font: a line height in pixels and the glyphs it can draw, by character code.</summary>
public sealed class UiFont : EngineObject
{
    private readonly Dictionary<int, UiGlyph> glyphs = new();
    private string name;

    public UiFont(string name, int size)
    {
        this.name = name ?? "";
        Size = size;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>The line height in pixels; a pixel-perfect label's scale.</summary>
    public int Size { get; set; }

    public int GlyphCount => glyphs.Count;

    public void SetGlyph(int code, UiGlyph glyph) => glyphs[code] = glyph;

    public bool HasGlyph(int code) => glyphs.ContainsKey(code);

    public bool TryGetGlyph(int code, out UiGlyph glyph) => glyphs.TryGetValue(code, out glyph);

    /// <summary>The pen advance of a run of text in pixels; characters the font lacks take no room.</summary>
    public int MeasureWidth(ReadOnlySpan<char> text)
    {
        var width = 0;
        foreach (var ch in text)
        {
            if (glyphs.TryGetValue(ch, out var g)) width += g.Advance;
        }
        return width;
    }
}
