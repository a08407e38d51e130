using System.Text;

namespace Corvel.Engine;

/// <summary>
/// A line or block of text in a bitmap font. Its scale is the line height in pixels; <see cref="RelativeSize"/> is
/// the printed text in units of that scale (width of the longest line, number of lines), after wrapping at
/// <see cref="LineWidth"/> pixels.
/// </summary>
public sealed class UiLabel : UiWidget
{
    private string text = "";
    // Text shown from a caller's buffer, made into a string only when read.
    private char[]? shownChars;
    private int shownCount;
    private bool shownChanged;
    private string processed = "";
    private Vector2 relativeSize;
    private bool measured;
    private string? measuredText;
    private UiFont? measuredFont;
    private int measuredLineWidth;
    private float measuredScale;

    public string Text
    {
        get
        {
            if (shownChanged)
            {
                text = new string(shownChars!, 0, shownCount);
                shownChanged = false;
            }
            return text;
        }
        set
        {
            shownChars = null;
            shownChanged = false;
            text = value ?? "";
        }
    }

    /// <summary>
    /// Shows the first <paramref name="count"/> characters of <paramref name="buffer"/>, which the caller keeps and
    /// changes only to call this again: text that grows a character at a time makes no string until it is read.
    /// </summary>
    public void SetText(char[] buffer, int count)
    {
        shownChars = buffer;
        shownCount = Math.Clamp(count, 0, buffer.Length);
        shownChanged = true;
    }

    public UiFont? Font { get; set; }

    /// <summary>The widest a line may print, in pixels; 0 never wraps.</summary>
    public int LineWidth { get; set; }

    public override Vector2 RelativeSize
    {
        get
        {
            Measure();
            return relativeSize;
        }
    }

    /// <summary>The text as printed, with the line breaks of wrapping.</summary>
    public string ProcessedText
    {
        get
        {
            Measure();
            return processed;
        }
    }

    public override void MakePixelPerfect()
    {
        if (Font is { } font) SetNativeSize(font.Size, font.Size);
        else base.MakePixelPerfect();
    }

    private void Measure()
    {
        var scale = Transform.LocalScale.x;
        var text = Text;
        if (measured && ReferenceEquals(measuredText, text) && ReferenceEquals(measuredFont, Font)
            && measuredLineWidth == LineWidth && measuredScale == scale) return;
        measured = true;
        measuredText = text;
        measuredFont = Font;
        measuredLineWidth = LineWidth;
        measuredScale = scale;
        var font = Font;
        if (font is null || font.Size <= 0)
        {
            processed = text;
            relativeSize = new Vector2(0f, CountLines(text));
            return;
        }
        var maxWidth = LineWidth > 0 && scale > 0f ? LineWidth / scale * font.Size : float.PositiveInfinity;
        processed = float.IsPositiveInfinity(maxWidth) ? text : Wrap(text, font, maxWidth);
        var widest = 0;
        var lines = 0;
        foreach (var line in processed.AsSpan().EnumerateLines())
        {
            lines++;
            widest = Math.Max(widest, font.MeasureWidth(line));
        }
        relativeSize = new Vector2((float)widest / font.Size, Math.Max(lines, 1));
    }

    private static int CountLines(string s)
    {
        var lines = 1;
        foreach (var ch in s)
        {
            if (ch == '\n') lines++;
        }
        return lines;
    }

    /// <summary>Breaks at spaces so that no line is wider than <paramref name="maxWidth"/> font pixels; a word
    /// wider than that keeps a line of its own.</summary>
    private static string Wrap(string s, UiFont font, float maxWidth)
    {
        var sb = new StringBuilder(s.Length + 8);
        var space = font.MeasureWidth(" ");
        var first = true;
        foreach (var paragraph in s.AsSpan().EnumerateLines())
        {
            if (!first) sb.Append('\n');
            first = false;
            var lineWidth = 0;
            var lineStart = true;
            var rest = paragraph;
            while (!rest.IsEmpty)
            {
                var cut = rest.IndexOf(' ');
                var word = cut < 0 ? rest : rest[..cut];
                rest = cut < 0 ? default : rest[(cut + 1)..];
                var w = font.MeasureWidth(word);
                if (!lineStart && lineWidth + space + w > maxWidth)
                {
                    sb.Append('\n');
                    lineStart = true;
                    lineWidth = 0;
                }
                if (!lineStart)
                {
                    sb.Append(' ');
                    lineWidth += space;
                }
                sb.Append(word);
                lineWidth += w;
                lineStart = false;
            }
        }
        return sb.ToString();
    }
}
