using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A button labelled with its name beside a text field; the button hands the text to its callback.</summary>
public class DebugMenuTextEntry : DebugMenuWidget
{
    public delegate WidgetAction ButtonPressedDelegate(DebugMenuTextEntry entry);

    public DebugMenuTextEntry(string name, string defaultText, ButtonPressedDelegate? onButtonPressed, object? userData = null)
        : base(name, userData)
    {
        CurrentText = defaultText ?? "";
        OnButtonPressed = onButtonPressed;
    }

    public string CurrentText { get; set; }

    public ButtonPressedDelegate? OnButtonPressed { get; set; }

    public override WidgetAction Draw()
    {
        var layout = World.Current.Gui.Layout;
        layout.BeginHorizontal();
        var pressed = layout.Button(Name);
        var edited = layout.TextField(CurrentText);
        layout.EndHorizontal();
        // The callback sees the text as it stood before this drawing's edit.
        var action = pressed && OnButtonPressed is { } pressedHandler ? pressedHandler(this) : WidgetAction.None;
        CurrentText = edited;
        return action;
    }
}
