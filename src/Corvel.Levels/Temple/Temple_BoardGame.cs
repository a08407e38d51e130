using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The board game on the rotating wall and the chest key in the wall's drawer. The token taken wakes its receiver;
/// the token dropped there is placed on the board, which wakes. The game won plays its cutscene to the drawer's
/// view, which opens while the board's view closes; the drawer opened wakes the key, and the key taken raises
/// <see cref="End"/>. A touch on the receiver before the token is in hand says what it wants; the first look at the
/// wall in each loaded level offers the receiver's and the plaque's hints. <see cref="Begin"/> unlocks the board's view.
/// </summary>
public sealed class Temple_BoardGame : TempleGraph<Temple_BoardGame>
{
    public const string TouchMessage = "BOARD_GAME_TOUCH";
    public const string TokenCheckpoint = "TMP_PickUpToken";
    public const string PlaceCheckpoint = "TMP_PlaceToken";
    public const string KeyCheckpoint = "TMP_PickUpChestKey";

    private readonly SceneVariable rotWallFace, token, receiver, board, drawer, key, dropped;
    private readonly GraphInput begin;
    private bool lookedAtRotWall;

    public Temple_BoardGame()
    {
        rotWallFace = Obj(1, "RotWallFace");
        token = Obj(3, "TMPz_RotWall_Game_PlayerPiece_Hidden");
        receiver = Obj(5, "PlayerPieceInventoryReceiver");
        board = Obj(8, "BoardGame");
        drawer = Obj(10, "TMP_RotWall_Drawer");
        key = Obj(12, "TMP_Chest_Key_1_Hidden");
        dropped = Obj(14);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(20, "BoardGameFace"));
        PlaceTheToken();
        LookAtTheWall();
        WinTheGame();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void PlaceTheToken()
    {
        Chain(On<PuzzleItemSolvedEvent>(4, token), Active(21, receiver), Checkpoint(22, TokenCheckpoint));
        Chain(DroppedWhileActive(6, receiver, dropped),
            Place(23, dropped, token, "TMP_RotWall_Game_PlayerPiece_Placed"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Active(24, board),
            Hidden(25, receiver),
            Hint(26, true, board),
            Checkpoint(27, PlaceCheckpoint));
        Chain(On<LockedTouchEvent>(7, receiver), Message(28, TouchMessage));
    }

    // The flag is not saved: the first look after every load offers the hints again.
    private void LookAtTheWall()
    {
        var looked = Node(29, new CompareBool(), n => n.In(lookedAtRotWall));
        Chain(On<Face>(2, rotWallFace).Event(nameof(Face.OnFocussed)), looked);
        looked.On(n => n.False, Chain(Node(30, new SetBool(), n => n.True(out lookedAtRotWall)),
            Hint(31, true, receiver, "PlaqueComboPuzzle"),
            Save(32)));
    }

    private void WinTheGame()
    {
        Chain(On<PuzzleItemSolvedEvent>(9, board),
            Cutscene(33, "Cutscene_BoardGameComplete", "DrawFace", smoothInTime: 1f), When(nameof(TriggerCutsceneAction.Finished)),
            Unlock(34, "DrawFace"),
            Active(35, drawer),
            Lock(36, "BoardGameFace"),
            Save(37));
        Chain(On<PuzzleItemSolvedEvent>(11, drawer), Active(38, key), Save(39));
        Chain(On<PuzzleItemSolvedEvent>(13, key), Hint(40, true, "TMP_Chest_Key_1_Placed"), Checkpoint(41, KeyCheckpoint), Raise(() => End));
    }
}

public sealed partial class Temple_BoardGame_Component : GraphComponent<Temple_BoardGame>
{
}
