namespace Corvel.Engine;

/// <summary>A size rule for one layout control or group.</summary>
public readonly struct GuiLayoutOption
{
    private GuiLayoutOption(Kind kind, float value)
    {
        Rule = kind;
        Value = value;
    }

    internal enum Kind
    {
        Width,
        Height,
        MinWidth,
        ExpandWidth,
    }

    internal Kind Rule { get; }

    internal float Value { get; }

    public static GuiLayoutOption Width(float width) => new(Kind.Width, width);

    public static GuiLayoutOption Height(float height) => new(Kind.Height, height);

    public static GuiLayoutOption MinWidth(float width) => new(Kind.MinWidth, width);

    /// <summary>Whether the control takes the full width a vertical group or spare room a row offers (on by default).</summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => new(Kind.ExpandWidth, expand ? 1f : 0f);
}
