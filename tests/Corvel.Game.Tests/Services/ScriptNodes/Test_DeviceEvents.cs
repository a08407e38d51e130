using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Game.Tests.Services.ScriptNodes;

/// <summary>
/// A test graph over the temple and seance devices, through their device event nodes: each crossbow shot on
/// "TMP_Crossbow_String_Hook" keeps the target aimed at in <see cref="ShotAt"/> and counts in <see cref="Shots"/>;
/// the swap asked by "Spinners", the moves of the tile "Tile" and the cards placed on "CardReceiver" are counted.
/// <see cref="Submit"/> has "Chalkboard" check the table and keeps the answer in <see cref="AnswerRight"/>.
/// </summary>
public sealed class Test_DeviceEvents : LevelGraph<Test_DeviceEvents>
{
    public int Shots;
    public SceneObject? ShotAt;
    public int Swaps;
    public int Moves;
    public int CardsPlaced;
    public bool AnswerRight;

    private readonly SceneVariable crossbow;
    private readonly SceneVariable spinners;
    private readonly SceneVariable tile;
    private readonly SceneVariable cardReceiver;
    private readonly SceneVariable chalkboard;
    private readonly SceneVariable target;
    private readonly GraphInput submit;

    public Test_DeviceEvents()
    {
        crossbow = Obj(1, "TMP_Crossbow_String_Hook");
        spinners = Obj(2, "Spinners");
        tile = Obj(3, "Tile");
        cardReceiver = Obj(4, "CardReceiver");
        chalkboard = Obj(5, "Chalkboard");
        target = Obj(6);
        submit = Input(nameof(Submit));
        HearTheCrossbow();
        Chain(On<SwapBoxesEvent>(8, spinners), Node(9, new SetInt(), n => n.In(Swaps + 1, out Swaps)));
        Chain(On<TempleSliderMovedEvent>(10, tile), Node(11, new SetInt(), n => n.In(Moves + 1, out Moves)));
        Chain(On<TarotCardPlacedEvent>(12, cardReceiver), Node(13, new SetInt(), n => n.In(CardsPlaced + 1, out CardsPlaced)));
        Chain(submit, Call<PuzzleItemChalkBoard, bool>(chalkboard, c => c.AnswerSubmitted(), right => AnswerRight = right));
    }

    public void Submit() => submit.Run();

    private void HearTheCrossbow() => Chain(
        On<TempleCrossbowFiredEvent>(7, crossbow).Store<TempleCrossbowFiredEvent.CrossbowFiredEventArgs>(e => target.Set(e.Target)),
        Node(14, new SetInt(), n => n.In(Shots + 1, out Shots)),
        Do(() => ShotAt = target.Value));

    /// <summary>The graph's host, on an object of the test scene.</summary>
    public sealed class Host : GraphComponent<Test_DeviceEvents>
    {
    }
}
