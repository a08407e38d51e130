using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Gives the player each target's item. Unless suppressed, each item not yet held shows its found-item dialog and
/// raises <see cref="OnDismissed"/> once the player has dismissed it.
/// </summary>
[FriendlyName("Add to inventory"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class AddToInventoryAction : ScriptNode
{
    private readonly FoundInventoryHud.DismissedDelegate dismissed;

    public AddToInventoryAction() => dismissed = Dismissed;

    public bool Out => true;

    public event GraphEventHandler? OnDismissed;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target, bool Suppress)
    {
        foreach (var target in Target ?? [])
        {
            InventoryItems.Of(target, nameof(AddToInventoryAction))?.AddToInventory(dismissed, Suppress);
        }
    }

    private void Dismissed() => OnDismissed?.Invoke(this, EventArgs.Empty);
}
