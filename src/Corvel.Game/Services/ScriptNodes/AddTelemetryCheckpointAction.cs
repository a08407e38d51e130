using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Records a checkpoint in the active slot's profile without asking for a save.</summary>
[FriendlyName("Add Telemetry Checkpoint"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class AddTelemetryCheckpointAction : ScriptNode
{
    public bool Out => true;

    /// <summary>A missing or empty name records nothing.</summary>
    [FriendlyName("In")]
    public void In(string? CheckpointName)
    {
        if (string.IsNullOrEmpty(CheckpointName)) return;
        SaveProgressAction.Slots()?.ActiveSlotReachedCheckpoint(CheckpointName);
    }
}
