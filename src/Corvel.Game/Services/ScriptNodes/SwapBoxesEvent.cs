using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Tells the level graphs when the symbol spinner set on its object asks for the two boxes' views to be swapped.</summary>
[FriendlyName("Swap boxes"), NodeCategory(ScriptNodeCategory.Events)]
public class SwapBoxesEvent : DeviceEventNode<PuzzleItemSymbolSpinner>
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    public event GraphEventHandler? SwapBoxesEventHandler;

    protected override void Listen(PuzzleItemSymbolSpinner spinners) => spinners.SwapBoxEventHandler += SwapBoxes;

    public void SwapBoxes(object sender, EventArgs e) => SwapBoxesEventHandler?.Invoke(this, EventArgs.Empty);
}
