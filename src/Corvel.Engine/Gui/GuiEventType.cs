namespace Corvel.Engine;

/// <summary>What one call of a component's GUI step is for.</summary>
public enum GuiEventType
{
    /// <summary>Controls report their sizes so that layout groups can place them.</summary>
    Layout,

    /// <summary>Controls draw; the only event in which the draw list grows.</summary>
    Repaint,

    MouseDown,
    MouseUp,
    MouseDrag,

    /// <summary>A typed character for the focused text field.</summary>
    KeyDown,

    /// <summary>A control has taken the event; the rest of the pass ignores it.</summary>
    Used,
}
