using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>How the face nodes find the face on a target.</summary>
internal static class Faces
{
    /// <summary>The target's face; none, silently, for a missing target, and reported for one without a face.</summary>
    public static Face? Of(SceneObject? target)
    {
        if (target.Live() is not { } obj) return null;
        var face = obj.GetComponent<Face>();
        // Both face nodes have always shared this text.
        if (face is null) KLDebug.Assert(false, "No FaceComponent in target of UnlockFaceAction (" + obj.Name + ")", obj);
        return face;
    }
}
