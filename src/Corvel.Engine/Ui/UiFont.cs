namespace Corvel.Engine;

/// <summary>A bitmap font: a line height in pixels and the glyphs it can draw, by character code.</summary>
public sealed class UiFont : EngineObject
{
    private readonly Dictionary<int, UiGlyph> glyphs = new();
    // Whole blocks of a script (kana, hangul, CJK ideographs) are runs, not tens of thousands of entries.
    private readonly List<(int From, int To, UiGlyph Glyph)> runs = new();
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

    /// <summary>The glyphs set one by one, and those of every run (a code in both counts twice).</summary>
    public int GlyphCount
    {
        get
        {
            var count = glyphs.Count;
            foreach (var run in runs) count += run.To - run.From + 1;
            return count;
        }
    }

    public void SetGlyph(int code, UiGlyph glyph) => glyphs[code] = glyph;

    /// <summary>Every code from <paramref name="from"/> to <paramref name="to"/> draws with the glyph; a glyph set one by one wins.</summary>
    public void SetGlyphRun(int from, int to, UiGlyph glyph)
    {
        if (to >= from) runs.Add((from, to, glyph));
    }

    public bool HasGlyph(int code) => TryGetGlyph(code, out _);

    public bool TryGetGlyph(int code, out UiGlyph glyph)
    {
        if (glyphs.TryGetValue(code, out glyph)) return true;
        foreach (var run in runs)
        {
            if (code < run.From || code > run.To) continue;
            glyph = run.Glyph;
            return true;
        }
        glyph = default;
        return false;
    }

    /// <summary>The pen advance of a run of text in pixels; characters the font lacks take no room.</summary>
    public int MeasureWidth(ReadOnlySpan<char> text)
    {
        var width = 0;
        foreach (var ch in text)
        {
            if (TryGetGlyph(ch, out var g)) width += g.Advance;
        }
        return width;
    }
}
