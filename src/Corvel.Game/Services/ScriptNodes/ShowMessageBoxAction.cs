using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Opens the HUD's message box with a text key after a delay; <see cref="OnDismissed"/> follows when the player closes it.</summary>
[FriendlyName("Show Message Box"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class ShowMessageBoxAction : ScriptNode
{
    private readonly MessageBox.OnDismissed dismissed;

    public ShowMessageBoxAction() => dismissed = Dismissed;

    public bool Out => true;

    public event GraphEventHandler? OnDismissed;

    [FriendlyName("In")]
    public void In(string Text, float Delay, MessageBox.BoxPosition Position) =>
        HudManager.Instance.Live()?.DoMessageBox(Text, dismissed, Delay, Position);

    private void Dismissed() => OnDismissed?.Invoke(this, EventArgs.Empty);
}
