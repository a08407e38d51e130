/*
 * Draws one button in the page's column and, on a press, passes the callback's answer back to the
 * page, which navigates by it.
 */
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A button labelled with its name that runs its callback when pressed.</summary>
public class DebugMenuCallbackButton : DebugMenuWidget
{
    public delegate WidgetAction ButtonPressedDelegate(DebugMenuCallbackButton button);

    public DebugMenuCallbackButton(string name, ButtonPressedDelegate? onButtonPressed, object? userData = null)
        : base(name, userData) => OnButtonPressed = onButtonPressed;

    public ButtonPressedDelegate? OnButtonPressed { get; set; }

    public override WidgetAction Draw()
    {
        var pressed = World.Current.Gui.Layout.Button(Name);
        // No press or no callback gives None, which leaves the page's choice of next page
        // unchanged.
        return pressed && OnButtonPressed is { } pressedHandler ? pressedHandler(this) : WidgetAction.None;
    }
}
