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
    private readonly List<Move> moves = new(2);

    // Made with the graph, so that the node's first flight finds a wait ready.
    public FocusOnFaceAction() => moves.Add(new Move(this));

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
        var move = NextMove();
        // Neither an arrival nor a transition: the face has no camera, or there is no rig to fly.
        if (!controller.FocusOnFace(face, move.OnArrived, false, move.OnSuperseded)) move.Refused();
    }

    // A wait whose end has come serves the next call: a call's wait ends when the next flight takes over, so a
    // node that flies again and again keeps two, and makes no new one.
    private Move NextMove()
    {
        foreach (var spare in moves)
        {
            if (spare.Begin()) return spare;
        }
        var move = new Move(this);
        moves.Add(move);
        move.Begin();
        return move;
    }

    /// <summary>One call's wait for the camera: it lets go of its block exactly once, however the wait ends.</summary>
    private sealed class Move
    {
        private readonly FocusOnFaceAction node;
        // A wait is free until a call takes it.
        private bool done = true;

        public Move(FocusOnFaceAction node)
        {
            this.node = node;
            OnArrived = Arrived;
            OnSuperseded = Superseded;
        }

        public CameraController.TransitionFinishedDelegate OnArrived { get; }

        public CameraController.TransitionFinishedDelegate OnSuperseded { get; }

        /// <summary>Takes the wait for a new call, when the one it served is over.</summary>
        public bool Begin()
        {
            if (!done) return false;
            done = false;
            return true;
        }

        public void Refused() => Release();

        private void Arrived()
        {
            if (!Release()) return;
            node.Finished?.Invoke(node, EventArgs.Empty);
        }

        private void Superseded() => Release();

        private bool Release()
        {
            if (done) return false;
            done = true;
            RemovePhysicalInputBlock();
            return true;
        }
    }
}
