using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Flies the camera to a face, holding the player's input until it arrives, then raises <see cref="Finished"/>.
/// On the face the camera is already on, it finishes inside the call, before <see cref="Out"/> is read. A move
/// that another camera move, jump or cutscene takes over gives its block back and raises nothing.
/// </summary>
[FriendlyName("Focus On Face"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class FocusOnFaceAction : ScriptNode
{
    public bool Out => true;

    public event GraphEventHandler? Finished;

    [FriendlyName("In")]
    public void In(SceneObject? face)
    {
        if (IsMissing(face, nameof(face))) return;
        if (face!.GetComponent<Face>() is null)
        {
            KLDebug.Assert(false, "Face object doesn't have a Face on FocusOnFaceAction", face);
            return;
        }
        if (Corvel.Instance.Live() is not { } controller)
        {
            KLDebug.Assert(false, "FocusOnFaceAction: the scene has no level controller to move the camera");
            return;
        }
        BlockPhysicalInput();
        var move = new Move(this);
        // Neither an arrival nor a transition: the face has no camera, or there is no rig to fly.
        if (!controller.FocusOnFace(face, move.Arrived, false, move.Superseded)) move.Refused();
    }

    /// <summary>One call's wait for the camera: it lets go of its block exactly once, however the wait ends.</summary>
    private sealed class Move(FocusOnFaceAction node)
    {
        private bool done;

        public void Arrived()
        {
            if (!Release()) return;
            node.Finished?.Invoke(node, EventArgs.Empty);
        }

        public void Superseded() => Release();

        public void Refused() => Release();

        private bool Release()
        {
            if (done) return false;
            done = true;
            RemovePhysicalInputBlock();
            return true;
        }
    }
}
