/*
 * Runs the chains of a NodeErrors graph one at a time in the loaded test level and compares what
 * each leaves behind with its table row. Open puts the graph's host into the scene, loads it and
 * fetches the graph, so it comes first in both tests. The row's name picks the chain; the log, the
 * graph's Outcomes, the input blocks and the main camera's mask are read after it. A second test
 * holds table and graph to the same names, so a new chain needs a new row.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.TestLevel;

/// <summary>
/// Every family of script nodes meets a missing target, a target without its component or a name that is nothing
/// in a chain of the test level: one line in the log, no exception, no input block left, and the chain goes on
/// from the node's main output (a node with an event also raises it when its Part says so, else never).
/// </summary>
// In the editor, where assertions naming a context object are shown too.
public sealed class NodeErrorTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    /// <summary>
    /// Marks a row that expects nothing but Info lines; the theory then expects an empty list and
    /// leaves the row's level unread.
    /// </summary>
    private const string None = "";

    private NodeErrors graph = null!;

    private void Open()
    {
        GameContent.Register(Tw.World);
        // The host must be in the document before the load, because the scene is built from it.
        Tw.ExtendDocumentScene(TestLevelRun.SceneName, b => b.Add<NodeErrors_Component>(TestWorld.ObjectAt(b, "/TestGraph")));
        Tw.World.Scenes.Load(TestLevelRun.SceneName);
        Tw.Step(2);
        graph = Tw.World.Find("TestGraph")!.GetComponent<NodeErrors_Component>()!.ExposedVariables!;
    }

    /// <summary>
    /// A line is compared whole, so even the double space in the missing animation target's message
    /// counts. Outcomes stand in the order noted: ToggleVisibility raises OffOut before its main
    /// output. For the nodes whose Finished is listened to as well, a lone WentOn says that the
    /// event did not come.
    /// </summary>
    public static TheoryData<string, LogLevel, string, string[]> Cases => new()
    {
        { "SetPuzzleStateAction, a missing target", LogLevel.Info, None, [NodeErrors.WentOn] },
        { "SetPuzzleStateAction, a target without a puzzle item", LogLevel.Error, "No PuzzleItem in target of UnlockPuzzleAction (PuzzleItems)", [NodeErrors.WentOn] },
        { "SetItemUnsolved, a target without a puzzle item", LogLevel.Error, "No PuzzleItem in target of UnlockPuzzleAction (PuzzleItems)", [NodeErrors.WentOn] },
        { "SetHintAvailableAction, a target without an item or a face", LogLevel.Error, "Failed to find PuzzleItem or Face for object PuzzleItems in SetHintAvailable", [NodeErrors.WentOn] },
        { "SetHintSetAction, a target without a puzzle item", LogLevel.Error, "Failed to find PuzzleItem for object PuzzleItems in SetHintSetAction", [NodeErrors.WentOn] },
        { "FocusOnFaceAction, a missing face", LogLevel.Warning, "FocusOnFaceAction: no face given, so nothing was done", [NodeErrors.WentOn] },
        { "FocusOnFaceAction, an object without a face", LogLevel.Error, "Face object doesn't have a Face on FocusOnFaceAction", [NodeErrors.WentOn] },
        { "FocusOnFaceInstantAction, a missing face", LogLevel.Warning, "FocusOnFaceInstantAction: no face given, so nothing was done", [NodeErrors.WentOn] },
        { "LockFaceAction, a target without a face", LogLevel.Error, "No FaceComponent in target of UnlockFaceAction (PuzzleItems)", [NodeErrors.WentOn] },
        { "UnlockFaceAction, a target without a face", LogLevel.Error, "No FaceComponent in target of UnlockFaceAction (PuzzleItems)", [NodeErrors.WentOn] },
        { "ReassignTouchAction, a missing source", LogLevel.Warning, "ReassignTouchAction: no TouchSource given, so nothing was done", [NodeErrors.WentOn] },
        { "SetCameraCullingMask, a missing camera", LogLevel.Warning, "SetCameraCullingMask: no camera given, so nothing was done", [NodeErrors.WentOn] },
        { "SetCameraCullingMask, a name that is no layer", LogLevel.Error, "SetCameraCullingMask: NoSuchLayer is no layer; the culling mask of Main Camera is unchanged", [NodeErrors.WentOn] },
        { "PlaySavedAnimationAction, a missing target", LogLevel.Warning, "The specified Target  doesn't contain animation DoorOpen", [NodeErrors.WentOn] },
        { "PlaySavedAnimationAction, a clip the target does not have", LogLevel.Info, None, [NodeErrors.WentOn] },
        { "StopSavedAnimationAction, a clip never played", LogLevel.Warning, "Failed to find animation NoSuchClip in saved anim list for Door", [NodeErrors.WentOn] },
        { "ToggleVisibility, a target without a visibility saver", LogLevel.Warning, "Setting visiblity but no visibility saver attached: PuzzleItems", ["OffOut", NodeErrors.WentOn] },
        { "CopyTransformAction, a missing source", LogLevel.Warning, "CopyTransformAction: no Source given, so nothing was done", [NodeErrors.WentOn] },
        { "MoveHeirarchyToLayerAction, a target without a layer saver", LogLevel.Error, "Failed to find layersaver on PuzzleItems", [NodeErrors.WentOn] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_node_given_nothing_usable_logs_one_line_and_its_chain_goes_on(string name, LogLevel level, string line, string[] outcomes)
    {
        Open();
        // Read before the chain runs, to show afterwards that a missing camera or an unknown layer
        // left the mask alone.
        var mask = Tw.World.Cameras.Main!.CullingMask;
        // Taken after Open, so that lines logged while loading are not counted against the node.
        var logged = Tw.Log.Count;

        graph.Run(name);
        // Gives late effects time to show: a Finished raised within these 1.5 seconds would add a
        // second outcome and fail the row.
        Tw.StepSeconds(1.5f);

        var lines = Tw.Log.Skip(logged).Where(e => e.Level != LogLevel.Info).Select(e => (e.Level, e.Message)).ToList();
        Assert.Equal(line == None ? [] : [(level, line)], lines);
        Assert.Equal(outcomes, graph.Outcomes);
        Assert.Equal(0, Corvel.Game.Corvel.Instance!.InputBlockCount);
        Assert.Equal(mask, Tw.World.Cameras.Main.CullingMask);
    }

    [Fact]
    public void The_table_covers_every_chain_of_the_graph()
    {
        Open();
        // Both sides are sorted, so order does not matter, but a chain without a row, a row
        // without a chain or a repeated row fails.
        Assert.Equal(graph.Cases.Order(), Cases.Select(row => (string)row[0]).Order());
    }
}
