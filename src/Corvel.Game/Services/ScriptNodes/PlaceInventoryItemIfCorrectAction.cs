using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// The use-item step: judges an item dropped on a receiver against the one the receiver wants. A match (in the
/// wanted state, when one is given) is taken from the player when asked, reveals the placed object, plays the
/// item's success sound and raises <see cref="Correct"/>; another item raises <see cref="IncorrectObject"/>, the
/// right one in another state <see cref="IncorrectState"/>. The event's successors run before <see cref="Out"/>'s.
/// </summary>
[FriendlyName("Place Inventory Item If Correct"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class PlaceInventoryItemIfCorrectAction : ScriptNode
{
    public bool Out => true;

    public event GraphEventHandler? Correct;

    public event GraphEventHandler? IncorrectState;

    public event GraphEventHandler? IncorrectObject;

    [FriendlyName("In")]
    public void In(SceneObject? DroppedObject, SceneObject? CorrectObject, bool ShouldRemoveFromInventory, SceneObject? ObjectToMakeVisible, string CorrectState)
    {
        var dropped = DroppedObject.Live();
        var correct = CorrectObject.Live();
        KLDebug.Assert(dropped is not null, "Dropped object missing from PlaceInventoryItemIfCorrectAction");
        KLDebug.Assert(correct is not null, "Correct object missing from PlaceInventoryItemIfCorrectAction");
        if (!ReferenceEquals(dropped, correct))
        {
            IncorrectObject?.Invoke(this, EventArgs.Empty);
            return;
        }
        // Two missing objects are the same nothing: no item to judge, so no outcome.
        var item = dropped?.GetComponent<InventoryItem>();
        if (item is null)
        {
            KLDebug.Assert(false, "No InventoryItem on the object dropped in PlaceInventoryItemIfCorrectAction (" + (dropped?.Name ?? "none") + ")");
            return;
        }
        if (!string.IsNullOrEmpty(CorrectState) && CorrectState != item.CurrentState)
        {
            IncorrectState?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (ShouldRemoveFromInventory) item.RemoveFromInventory();
        if (ObjectToMakeVisible.Live() is { } reveal)
        {
            if (reveal.GetComponent<VisibilitySaver>() is { } saver) saver.SetVisibility(true);
            else Warn("Setting visiblity but no visibility saver attached: " + reveal.Name, reveal);
        }
        if (item.AppliedSuccessNoise is not null) Utils.PlayAudioClip2D(item.AppliedSuccessNoise, 1f);
        Correct?.Invoke(this, EventArgs.Empty);
    }
}
