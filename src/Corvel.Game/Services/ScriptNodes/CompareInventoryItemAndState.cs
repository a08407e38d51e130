using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Compares an item with the one wanted and, when a state is given, its state; a full match plays the item's success sound.</summary>
[FriendlyName("Compare Inventory Item"), NodeCategory(ScriptNodeCategory.Conditions)]
public sealed class CompareInventoryItemAndState : ScriptNode
{
    /// <summary>Whether the last item compared was the one wanted.</summary>
    public bool CorrectItem { get; private set; }

    /// <summary>Whether the last item compared was in the wanted state (any state when none was given).</summary>
    public bool CorrectState { get; private set; }

    public bool AllOK => CorrectItem && CorrectState;

    public bool WrongState => CorrectItem && !CorrectState;

    public bool WrongObject => !CorrectItem;

    [FriendlyName("In")]
    public void In(SceneObject? InvObject, SceneObject? CorrectObject, string State)
    {
        if (InvObject.Live()?.GetComponent<InventoryItem>() is not { } item)
        {
            CorrectItem = false;
            CorrectState = false;
            return;
        }
        CorrectItem = ReferenceEquals(CorrectObject.Live(), item.SceneObject);
        CorrectState = string.IsNullOrEmpty(State) || State == item.CurrentState;
        if (AllOK && item.AppliedSuccessNoise is not null) Utils.PlayAudioClip2D(item.AppliedSuccessNoise, 1f);
    }
}
