using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Hands every touch the source's receiver owns to the target's (a drag begun on one part goes on on another).</summary>
[FriendlyName("Reassign Touch"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class ReassignTouchAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject? TouchSource, SceneObject? TouchTarget)
    {
        if (IsMissing(TouchSource, nameof(TouchSource)) || IsMissing(TouchTarget, nameof(TouchTarget))) return;
        if (TouchSource!.GetComponent<TouchInterface>() is not { } source || TouchTarget!.GetComponent<TouchInterface>() is not { } target) return;
        source.ReassignAllTouches(target);
    }
}
