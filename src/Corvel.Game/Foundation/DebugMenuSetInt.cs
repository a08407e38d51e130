using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>An integer stepper: its name, "-", the value in a text field that can be typed over, and "+".</summary>
public class DebugMenuSetInt : DebugMenuWidget
{
    public delegate WidgetAction IntChangedDelegate(DebugMenuSetInt widget);

    // The value's text is made again only when the value changes, so an open menu draws without allocating.
    private string shownText = "";
    private int shownValue;
    private bool shown;

    public DebugMenuSetInt(string name, IntChangedDelegate? onIntChanged, int value, int step, object? userData = null)
        : base(name, userData)
    {
        OnIntChanged = onIntChanged;
        Value = value;
        Step = step;
    }

    public IntChangedDelegate? OnIntChanged { get; set; }

    public int Value { get; set; }

    public int Step { get; set; }

    public override WidgetAction Draw()
    {
        var layout = World.Current.Gui.Layout;
        var before = Value;
        layout.BeginHorizontal();
        layout.Box(Name);
        if (layout.Button("-")) Value -= Step;
        var typed = layout.TextField(ValueText());
        if (!ReferenceEquals(typed, shownText) && int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) Value = parsed;
        if (layout.Button("+")) Value += Step;
        layout.EndHorizontal();
        return Value != before && OnIntChanged is { } changed ? changed(this) : WidgetAction.None;
    }

    private string ValueText()
    {
        if (!shown || shownValue != Value)
        {
            shownText = Value.ToString(CultureInfo.InvariantCulture);
            shownValue = Value;
            shown = true;
        }
        return shownText;
    }
}
