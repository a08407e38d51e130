using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A spot that only tells the player something: a touch on it opens the HUD's message box at once, with no callback.</summary>
public class PuzzleItemNoInteractionMessage : PuzzleItemBase
{
    /// <summary>Designer-set: the localisation key of the message.</summary>
    [TextKey]
    public string Message = "";

    /// <summary>Designer-set: where on the screen the message box stands.</summary>
    public MessageBox.BoxPosition Position = MessageBox.BoxPosition.Bottom;

    public void TouchStart(ControlManagerBase.TouchInfo touch) => HudManager.Instance.Live()?.DoMessageBox(Message, null, 0f, Position);
}
