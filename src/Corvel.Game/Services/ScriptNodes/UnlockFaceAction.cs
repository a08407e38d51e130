using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Unlocks each target face, which offers its hints again when they are available.</summary>
[FriendlyName("Unlock Face"), NodeCategory(ScriptNodeCategory.Face)]
public sealed class UnlockFaceAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target)
    {
        foreach (var target in Target ?? [])
        {
            Faces.Of(target)?.Unlock();
        }
    }
}
