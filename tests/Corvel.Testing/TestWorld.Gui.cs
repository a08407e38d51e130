using Corvel.Engine;

namespace Corvel.Testing;

public sealed partial class TestWorld
{
    /// <summary>The control of that kind the last repaint drew with exactly this text; fails when there is none.</summary>
    public GuiDrawCommand GuiControl(string text, GuiDrawKind kind = GuiDrawKind.Button)
    {
        foreach (var command in World.Gui.DrawList.Commands)
        {
            if (command.Kind == kind && command.Text == text) return command;
        }
        throw new InvalidOperationException($"No {kind} \"{text}\" was drawn; drawn: "
            + string.Join(", ", World.Gui.DrawList.Commands.Select(c => $"{c.Kind} \"{c.Text}\"")));
    }

    /// <summary>Whether the last repaint drew a control of that kind with exactly this text.</summary>
    public bool GuiShows(string text, GuiDrawKind kind = GuiDrawKind.Button) =>
        World.Gui.DrawList.Commands.Any(c => c.Kind == kind && c.Text == text);

    /// <summary>Where a GUI control's centre is in input pixels (the GUI counts y down from the top, input up from the bottom).</summary>
    public Vector2 ScreenPointOf(GuiDrawCommand control)
    {
        var centre = control.ScreenRect.Center;
        return new Vector2(centre.x, World.Screen.Height - centre.y);
    }

    /// <summary>Clicks the middle of the GUI control drawn with this text, with the mouse or a finger.</summary>
    public void ClickGui(string text, GuiDrawKind kind = GuiDrawKind.Button, PointerKind pointer = PointerKind.Mouse) =>
        Tap(ScreenPointOf(GuiControl(text, kind)), pointer: pointer);
}
