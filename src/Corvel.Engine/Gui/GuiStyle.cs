namespace Corvel.Engine;

/// <summary>How a control is sized: the font size of its text and the padding around it, in GUI pixels.</summary>
public sealed class GuiStyle
{
    /// <summary>The size used when a style leaves the font size at 0.</summary>
    public const int DefaultFontSize = 12;

    /// <summary>A style of the default font size and no padding; a scene document's skin sets its fields.</summary>
    public GuiStyle()
        : this("")
    {
    }

    public GuiStyle(string name = "", float padding = 0f)
    {
        Name = name;
        Padding = padding;
    }

    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        FontSize = other.FontSize;
        Padding = other.Padding;
    }

    public string Name { get; set; }

    /// <summary>0 means <see cref="DefaultFontSize"/>.</summary>
    public int FontSize { get; set; }

    public float Padding { get; set; }

    public int EffectiveFontSize => FontSize > 0 ? FontSize : DefaultFontSize;

    /// <summary>
    /// The size of <paramref name="text"/> with padding. There are no font files headless, so every character is
    /// half the font size wide and every line 1.2 font sizes high: a fixed measure that layouts and tests can rely on.
    /// </summary>
    public Vector2 CalcSize(string? text)
    {
        var size = EffectiveFontSize;
        var lines = 1;
        var longest = 0;
        var current = 0;
        if (text is not null)
        {
            foreach (var ch in text)
            {
                if (ch == '\n')
                {
                    lines++;
                    current = 0;
                    continue;
                }
                if (++current > longest) longest = current;
            }
        }
        return new Vector2(longest * size * 0.5f + 2f * Padding, MathF.Round(lines * size * 1.2f) + 2f * Padding);
    }

    public override string ToString() => Name;
}
