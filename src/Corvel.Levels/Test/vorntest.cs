#pragma warning disable CS8981
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Test;

/// <summary>
/// The puzzle-item-to-camera test graph: each time the item on "Cube" reports solved, the face
/// "TypewriterDetailFace" is unlocked and the camera flies to it. Input is not held and nothing waits for the
/// flight. Nodes 6 and 7 repeat the chain with nothing leading to them.
/// </summary>
public sealed class vorntest : LevelGraph<vorntest>
{
    private readonly SceneVariable detailFace;
    private readonly SceneVariable controller;
    private bool focused3;
    private bool focused7;

    public vorntest()
    {
        detailFace = Obj(2, "TypewriterDetailFace");
        controller = Obj(4, "GameController");
        UnlockAndLook();
        UnlockAndLookUnlinked();
    }

    /// <summary>The last results of the two focus calls; the graph uses neither.</summary>
    public (bool Node3, bool Node7) FocusResults => (focused3, focused7);

    // Event node 8: "Cube" is found by the frame's per-frame pass, its solved-event component added when missing.
    private void UnlockAndLook() => Chain(OnOwner<PuzzleItemSolvedEvent>(8, "Cube"),
        Node(1, new UnlockFaceAction(), (n, o) => n.In(o), detailFace),
        Call<GameController>(controller, (c, o) => focused3 = c.FocusOnFace(o[0]), detailFace));

    private void UnlockAndLookUnlinked() => Chain(
        Node(6, new UnlockFaceAction(), (n, o) => n.In(o), detailFace),
        Call<GameController>(controller, (c, o) => focused7 = c.FocusOnFace(o[0]), detailFace));
}

public sealed partial class vorntest_Component : GraphComponent<vorntest>
{
}
