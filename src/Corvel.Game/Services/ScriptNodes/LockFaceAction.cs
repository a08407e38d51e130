using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Locks each target face: it can no longer be chosen or zoomed out to, and its hints are withdrawn.</summary>
[FriendlyName("Lock Face"), NodeCategory(ScriptNodeCategory.Face)]
public sealed class LockFaceAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target)
    {
        foreach (var target in Target ?? [])
        {
            Faces.Of(target)?.Lock();
        }
    }
}
