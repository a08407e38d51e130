using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Stops a named clip on each target and drops it from their animation savers, so a reload leaves it unplayed.</summary>
[FriendlyName("Stop Saved Animation"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class StopSavedAnimationAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target, string Animation)
    {
        foreach (var entry in Target ?? [])
        {
            if (entry.Live() is not { } target)
            {
                Warn("The specified Target " + (entry?.Name ?? "") + " doesn't contain animation " + Animation);
                continue;
            }
            target.GetComponent<AnimationSaver>()?.SetStoppedAnim(Animation);
            target.GetComponent<Animation>()?.Stop(Animation);
        }
    }
}
