namespace Corvel.Engine;

/// <summary>The styles the controls use when none is given.</summary>
public sealed class GuiSkin
{
    public GuiStyle Box { get; set; } = new("box", 4f);

    public GuiStyle Button { get; set; } = new("button", 4f);

    public GuiStyle Label { get; set; } = new("label", 2f);

    public GuiStyle TextField { get; set; } = new("textfield", 3f);

    public GuiStyle TextArea { get; set; } = new("textarea", 3f);
}
