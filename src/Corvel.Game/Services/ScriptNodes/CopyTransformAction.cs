using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Puts one object where another is, locally or in the world, turned as it is; the scale stays.</summary>
[FriendlyName("Copy Transform"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class CopyTransformAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject? Source, SceneObject? Dest, bool LocalSpace)
    {
        if (IsMissing(Source, nameof(Source)) || IsMissing(Dest, nameof(Dest))) return;
        var from = Source!.Transform;
        var to = Dest!.Transform;
        if (LocalSpace)
        {
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
        }
        else
        {
            to.SetPositionAndRotation(from.Position, from.Rotation);
        }
    }
}
