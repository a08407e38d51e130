using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.TestLevel;

/// <summary>
/// The test level's door section: the button, once solved, makes the lever active and flies the camera to the
/// right face; on arrival the door swings open with input held, then the lamp goes out, <see cref="DoorOpened"/> is
/// set and the progress is saved with a checkpoint.
/// </summary>
public sealed class TestLevel_Door : LevelGraph<TestLevel_Door>
{
    public const string Checkpoint = "TestLevel_DoorOpen";
    public const string DoorClip = "DoorOpen";

    public bool DoorOpened;

    private readonly SceneVariable button;

    public TestLevel_Door()
    {
        button = Obj(1, "Button");
        OpenTheDoor();
    }

    private void OpenTheDoor() => Chain(On<PuzzleItemSolvedEvent>(10, button),
        Node(11, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), "Lever"),
        Node(12, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "RightFace"),
        When(nameof(FocusOnFaceAction.Finished)),
        Node(13, new PlaySavedAnimationAction(), (n, o) => n.In(o, DoorClip, 1f, WrapMode.Once, false, true, true), "Door"),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Node(14, new ToggleVisibility(), (n, o) => n.TurnOff(o), "Lamp"),
        Node(15, new SetBool(), n => n.True(out DoorOpened)),
        Node(16, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(Checkpoint)));
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class TestLevel_Door_Component : GraphComponent<TestLevel_Door>
{
}
