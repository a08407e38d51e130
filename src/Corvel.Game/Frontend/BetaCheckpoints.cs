using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Where checkpoint names would go to an outside beta-testing service; this build sends none.</summary>
public static class BetaCheckpoints
{
    public static void PassCheckpoint(string checkpointName) =>
        World.Current.Log.Warning("Checkpoint logging is disabled: " + checkpointName);
}
