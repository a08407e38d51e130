using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Records a checkpoint in the active slot's profile (in every mode) and asks for a save of the slot (in story
/// mode). Several in one frame give one save, of the state at the end of that frame.
/// </summary>
[FriendlyName("Save Progress and Checkpoint"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SaveProgressAndCheckpointAction : ScriptNode
{
    public bool Out => true;

    /// <summary>An empty name saves without recording a checkpoint.</summary>
    [FriendlyName("With Checkpoint")]
    public void SaveWithCheckpoint(string? Checkpoint)
    {
        if (SaveProgressAction.Slots() is not { } slots) return;
        if (!string.IsNullOrEmpty(Checkpoint)) slots.ActiveSlotReachedCheckpoint(Checkpoint);
        slots.SaveActiveSlot();
    }
}
