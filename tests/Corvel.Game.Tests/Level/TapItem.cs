namespace Corvel.Game.Tests.Level;

/// <summary>A puzzle item solved when a touch on it ends, as an inventory pickup is; it counts what it hears.</summary>
public sealed class TapItem : PuzzleItemBase
{
    public int Starts;
    public int Ends;
    public int StateChanges;
    public int FocusChanges;

    public void TouchStart(ControlManagerBase.TouchInfo touch) => Starts++;

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        Ends++;
        ItemSolved();
    }

    protected override void OnSetState(PuzzleStates state) => StateChanges++;

    public override void SetFaceHasFocus(bool hasFocus) => FocusChanges++;
}
