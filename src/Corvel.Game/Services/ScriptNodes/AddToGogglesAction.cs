using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Gives the player the eyepiece (no lens name) or a lens, fitted at once. <see cref="OnDismissed"/> is the
/// eyepiece's to call; it shows no dialog and never does.
/// </summary>
[FriendlyName("Add to Goggles"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class AddToGogglesAction : ScriptNode
{
    private readonly FoundInventoryHud.DismissedDelegate dismissed;

    public AddToGogglesAction() => dismissed = Dismissed;

    public bool Out => true;

    public event GraphEventHandler? OnDismissed;

    [FriendlyName("In")]
    public void In(string LensName)
    {
        if (Goggles.Instance.Live() is not { } goggles)
        {
            KLDebug.Assert(false, "No Goggles in scene for AddToGogglesAction");
            return;
        }
        if (string.IsNullOrEmpty(LensName)) goggles.GiveGoggles(dismissed);
        else goggles.GiveLens(LensName, dismissed);
    }

    private void Dismissed() => OnDismissed?.Invoke(this, EventArgs.Empty);
}
