namespace Corvel.Game;

/// <summary>A spot solved by a tap: the touch that reaches it solves it when the finger lifts, wherever the finger is then.</summary>
public class PuzzleItemTouch : PuzzleItemBase
{
    public void TouchEnd(ControlManagerBase.TouchInfo touch) => ItemSolved();
}
