using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The plaque on the old box, worked in three stages. Each stage solved is hidden and the next shown in its place,
/// the first two handing the player's live touches on and releasing a pin; after the third the plaque shows in its
/// final place and the hatch switch wakes. The switch turns the camera to the board-game token, reveals it, makes
/// it takeable, records the checkpoint and raises <see cref="End"/>. <see cref="Begin"/> only unlocks the face.
/// </summary>
public sealed class Temple_PlaquePuzzle : TempleGraph<Temple_PlaquePuzzle>
{
    public const string SolvedCheckpoint = "TMP_PlaquePuzzleSolved";
    public const string UpperPinRelease = "TEMPLE_Plaque_UpperPin_Release";
    public const string LowerPinRelease = "TEMPLE_Plaque_LowerPin_Release";
    public const string PlayerPieceReveal = "TEMPLE_PlayerPieceReveal";

    private readonly SceneVariable first, second, third, hatchSwitch;
    private readonly GraphInput begin;

    public Temple_PlaquePuzzle()
    {
        first = Obj(1, "TMP_OldBox_Plaque");
        second = Obj(3, "TMP_OldBox_Plaque_02");
        third = Obj(5, "TMP_OldBox_Plaque_03");
        hatchSwitch = Obj(7, "TMP_OldBox_Plaque_Hatch_Switch");
        begin = Input(nameof(Begin));
        Chain(begin, Node(10, new UnlockFaceAction(), (n, o) => n.In(o), "PlaqueFace"));
        FirstStage();
        SecondStage();
        ThirdStage();
        RevealTheToken();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void FirstStage() => Chain(On<PuzzleItemSolvedEvent>(2, first),
        Hidden(11, first),
        Node(12, new ToggleVisibility(), (n, o) => n.TurnOff(o), first),
        Node(13, new ReassignTouchAction(), (n, o) => n.In(o[0], o[1]), first, second),
        Active(14, second),
        Node(15, new ToggleVisibility(), (n, o) => n.TurnOn(o), second),
        PlayPinRelease(23, UpperPinRelease, "TMP_OldBox_Plaque_UpperPin"));

    // Here the next stage is shown before it is made usable.
    private void SecondStage() => Chain(On<PuzzleItemSolvedEvent>(4, second),
        Hidden(16, second),
        Node(17, new ToggleVisibility(), (n, o) => n.TurnOff(o), second),
        Node(18, new ReassignTouchAction(), (n, o) => n.In(o[0], o[1]), second, third),
        Node(19, new ToggleVisibility(), (n, o) => n.TurnOn(o), third),
        Active(20, third),
        PlayPinRelease(21, LowerPinRelease, "TMP_OldBox_Plaque_LowerPin"));

    // The final plaque is shown and left untouchable; no touch is handed on.
    private void ThirdStage() => Chain(On<PuzzleItemSolvedEvent>(6, third),
        Hidden(24, third),
        Node(25, new ToggleVisibility(), (n, o) => n.TurnOff(o), third),
        Active(26, "TMP_OldBox_Plaque_04"),
        Node(27, new ToggleVisibility(), (n, o) => n.TurnOn(o), "TMP_OldBox_Plaque_04"),
        Active(28, hatchSwitch),
        Hidden(29, "TMP_OldBox_Plaque_04"));

    private void RevealTheToken() => Chain(On<PuzzleItemSolvedEvent>(8, hatchSwitch),
        Node(30, new UnlockFaceAction(), (n, o) => n.In(o), "PlayerPieceFace"),
        Node(31, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "PlayerPieceFace"),
        When(nameof(FocusOnFaceAction.Finished)),
        Node(32, new PlaySavedAnimationAction(), (n, o) => n.In(o, PlayerPieceReveal, 1f, WrapMode.Default, true, true, true), "TMP_OldBox_Plaque_Hatch"),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Active(33, "TMPz_RotWall_Game_PlayerPiece_Hidden"),
        Checkpoint(34, SolvedCheckpoint),
        Raise(() => End));

    // The pins' ends lead nowhere; their ids put their per-frame steps before the reveal's, the lower pin's first.
    private GraphNode<PlaySavedAnimationAction> PlayPinRelease(int id, string clip, string pin) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true, true, true), pin);
}

public sealed partial class Temple_PlaquePuzzle_Component : GraphComponent<Temple_PlaquePuzzle>
{
}
