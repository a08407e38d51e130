using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.TestLevel;

/// <summary>
/// One chain per error case of the script nodes in the test level: an input socket named for the case, the node
/// given a missing target (an object the graph did not find), a target without the component it needs ("PuzzleItems",
/// a bare holder) or a name that is nothing, and then a node that notes that the chain went on. Nodes with an event
/// note it too, when it comes.
/// </summary>
public sealed class NodeErrors : LevelGraph<NodeErrors>
{
    public const string WentOn = "went on";

    private const string Bare = "PuzzleItems";

    private readonly SceneVariable missing;
    private readonly ComponentVariable<Camera> camera;
    private readonly Dictionary<string, GraphInput> cases = new();

    public NodeErrors()
    {
        missing = Obj(1);
        camera = Component<Camera>(2, "Main Camera");
        PuzzleAndHintNodes();
        FaceCameraAndTouchNodes();
        AnimationVisibilityAndTransformNodes();
    }

    /// <summary>What the chains noted, in order.</summary>
    public List<string> Outcomes { get; } = new();

    public IEnumerable<string> Cases => cases.Keys;

    public void Run(string name) => cases[name].Run();

    private void PuzzleAndHintNodes()
    {
        Case(10, "SetPuzzleStateAction, a missing target", Node(10, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), missing));
        Case(12, "SetPuzzleStateAction, a target without a puzzle item", Node(12, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), Bare));
        Case(14, "SetItemUnsolved, a target without a puzzle item", Node(14, new SetItemUnsolved(), (n, o) => n.In(o), Bare));
        Case(16, "SetHintAvailableAction, a target without an item or a face", Node(16, new SetHintAvailableAction(), (n, o) => n.In(o, true), Bare));
        Case(18, "SetHintSetAction, a target without a puzzle item", Node(18, new SetHintSetAction(), (n, o) => n.In(o, 0), Bare));
    }

    private void FaceCameraAndTouchNodes()
    {
        var focusMissing = Node(20, new FocusOnFaceAction(), (n, o) => n.In(o[0]), missing);
        Case(20, "FocusOnFaceAction, a missing face", focusMissing, focusMissing.After(nameof(FocusOnFaceAction.Finished)));
        var focusBare = Node(22, new FocusOnFaceAction(), (n, o) => n.In(o[0]), Bare);
        Case(22, "FocusOnFaceAction, an object without a face", focusBare, focusBare.After(nameof(FocusOnFaceAction.Finished)));
        Case(24, "FocusOnFaceInstantAction, a missing face", Node(24, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), missing));
        Case(26, "LockFaceAction, a target without a face", Node(26, new LockFaceAction(), (n, o) => n.In(o), Bare));
        Case(28, "UnlockFaceAction, a target without a face", Node(28, new UnlockFaceAction(), (n, o) => n.In(o), Bare));
        Case(30, "ReassignTouchAction, a missing source", Node(30, new ReassignTouchAction(), (n, o) => n.In(o[0], o[1]), missing, "Main Camera"));
        Case(32, "SetCameraCullingMask, a missing camera", Node(32, new SetCameraCullingMask(), n => n.In(null, "MainObject", true)));
        Case(34, "SetCameraCullingMask, a name that is no layer", Node(34, new SetCameraCullingMask(), n => n.In(camera.Value, "NoSuchLayer", false)));
    }

    private void AnimationVisibilityAndTransformNodes()
    {
        var playMissing = Node(40, new PlaySavedAnimationAction(), (n, o) => n.In(o, "DoorOpen", 1f, WrapMode.Once, false, true, true), missing);
        Case(40, "PlaySavedAnimationAction, a missing target", playMissing, playMissing.After(nameof(PlaySavedAnimationAction.Finished)));
        var playUnknown = Node(42, new PlaySavedAnimationAction(), (n, o) => n.In(o, "NoSuchClip", 1f, WrapMode.Once, false, true, true), "Door");
        Case(42, "PlaySavedAnimationAction, a clip the target does not have", playUnknown, playUnknown.After(nameof(PlaySavedAnimationAction.Finished)));
        Case(44, "StopSavedAnimationAction, a clip never played", Node(44, new StopSavedAnimationAction(), (n, o) => n.In(o, "NoSuchClip"), "Door"));
        var hide = Node(46, new ToggleVisibility(), (n, o) => n.TurnOff(o), Bare);
        Case(46, "ToggleVisibility, a target without a visibility saver", hide, hide.After(nameof(ToggleVisibility.OffOut)));
        Case(48, "CopyTransformAction, a missing source", Node(48, new CopyTransformAction(), (n, o) => n.In(o[0], o[1], true), missing, "Door"));
        Case(50, "MoveHeirarchyToLayerAction, a target without a layer saver", Node(50, new MoveHeirarchyToLayerAction(), (n, o) => n.In(o, "InventoryHidden"), Bare));
    }

    /// <summary>Case <paramref name="name"/>: its socket runs the node, the node's main output notes <see cref="WentOn"/> (node id + 1).</summary>
    private void Case(int id, string name, GraphStep node, GraphListener? nodeEvent = null)
    {
        var input = Input(name);
        cases.Add(name, input);
        Chain(input, node, Node(id + 1, new Note(Outcomes, WentOn), n => n.In()));
        nodeEvent?.Then(Node(id + 100, new Note(Outcomes, nodeEvent.Name.Split('_')[1]), n => n.In()));
    }

    /// <summary>Notes its text each time its input runs.</summary>
    private sealed class Note(List<string> outcomes, string text) : LogicNode
    {
        public bool Out => true;

        public void In() => outcomes.Add(text);
    }
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class NodeErrors_Component : GraphComponent<NodeErrors>
{
}
