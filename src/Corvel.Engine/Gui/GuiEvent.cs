namespace Corvel.Engine;

/// <summary>The event a GUI step is called for, with the pointer in GUI pixels (origin top left, y down).</summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; }

    public Vector2 MousePosition { get; internal set; }

    /// <summary>The typed character of a key event; '\b' deletes.</summary>
    public char Character { get; internal set; }

    /// <summary>Marks the event taken, so that controls behind the one that took it do not react too.</summary>
    public void Use()
    {
        if (Type is not GuiEventType.Layout and not GuiEventType.Repaint) Type = GuiEventType.Used;
    }

    internal void Set(GuiEventType type, Vector2 mousePosition, char character = '\0')
    {
        Type = type;
        MousePosition = mousePosition;
        Character = character;
    }
}
