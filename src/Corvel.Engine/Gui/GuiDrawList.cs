namespace Corvel.Engine;

/// <summary>What the last repaint pass drew, in call order. Lower depth is in front, so it paints later.</summary>
public sealed class GuiDrawList
{
    // Room for a screen's overlays from the start, so that the first repaints make no garbage.
    private readonly List<GuiDrawCommand> commands = new(32);

    public IReadOnlyList<GuiDrawCommand> Commands => commands;

    public int Count => commands.Count;

    public GuiDrawCommand this[int index] => commands[index];

    /// <summary>Back to front: by depth from highest to lowest, ties in call order.</summary>
    public List<GuiDrawCommand> InPaintOrder()
    {
        var sorted = new List<GuiDrawCommand>(commands);
        sorted.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        return sorted;
    }

    internal void Clear() => commands.Clear();

    internal void Add(in GuiDrawCommand command) => commands.Add(command);
}
