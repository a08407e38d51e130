using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Puts the camera on a face at once, without a transition or an input block.</summary>
[FriendlyName("Focus On Face Instant"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class FocusOnFaceInstantAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject? face)
    {
        if (IsMissing(face, nameof(face))) return;
        Corvel.Instance.Live()?.FocusOnFaceInstant(face);
    }
}
