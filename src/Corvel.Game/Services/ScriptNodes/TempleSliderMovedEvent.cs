using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Tells the level graphs each time the temple symbol tile on its object is handed over to another rail.</summary>
[FriendlyName("Temple slider moved"), NodeCategory(ScriptNodeCategory.Events)]
public class TempleSliderMovedEvent : DeviceEventNode<PuzzleItemSymbol>
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    public event GraphEventHandler? MovedEvent;

    protected override void Listen(PuzzleItemSymbol tile) => tile.MovedEventHandler += OnMove;

    public void OnMove(object sender, EventArgs e) => MovedEvent?.Invoke(this, EventArgs.Empty);
}
