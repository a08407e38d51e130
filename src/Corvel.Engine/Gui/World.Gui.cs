namespace Corvel.Engine;

public sealed partial class World
{
    private GuiSystem? gui;

    /// <summary>The immediate-mode GUI; made on first use, from when on it runs the GUI pass.</summary>
    public GuiSystem Gui => gui ??= AddSystem(new GuiSystem(this));
}
