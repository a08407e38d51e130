using Corvel.Engine;

namespace Corvel.Engine.Tests.Gui;

/// <summary>A page drawn the way the game's debug menu draws one: a column of a title, a link, a stepper row and a close button.</summary>
public sealed class DebugPage : SceneComponent
{
    public int TextSize = 30;
    public int Value = 30;
    public int Pressed;
    public bool Closed;

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.Depth = -100;
        var style = new GuiStyle { FontSize = TextSize };
        var skin = gui.Skin;
        skin.Button.FontSize = skin.Box.FontSize = skin.Label.FontSize = skin.TextArea.FontSize = skin.TextField.FontSize = TextSize;
        var layout = gui.Layout;
        layout.BeginVertical(style, GuiLayoutOption.MinWidth(200));
        layout.Box("Root");
        if (layout.Button("< Utils >")) Pressed++;
        layout.BeginHorizontal();
        layout.Box("Menu Size");
        if (layout.Button("-")) Value--;
        var typed = layout.TextField(Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (int.TryParse(typed, out var parsed)) Value = parsed;
        if (layout.Button("+")) Value++;
        layout.EndHorizontal();
        if (layout.Button("Close")) Closed = true;
        layout.EndVertical();
    }
}
