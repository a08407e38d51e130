using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Game.Tests.Services.ScriptNodes;

/// <summary>
/// A test graph over the bolt and the lever of a mechanism face. <see cref="Open"/> moves the bolt's solved point
/// to the end of its travel (1.5, clamped) and forces it there, skipping a target the scene lacks, then holds
/// input for half a second; the bolt's solved event sets <see cref="BoltOpened"/>. When the lever is solved, and
/// at <see cref="Check"/>, the graph reads the lever: switched, it opens the bolt; not, it sets <see cref="LeverWasOff"/>.
/// </summary>
public sealed class Test_SwitchAndSliderNodes : LevelGraph<Test_SwitchAndSliderNodes>
{
    public bool BoltOpened;
    public bool LeverWasOff;

    private readonly SceneVariable bolt;
    private readonly SceneVariable lever;
    private readonly GraphInput open;
    private readonly GraphInput check;

    public Test_SwitchAndSliderNodes()
    {
        bolt = Obj(1, "Bolt");
        lever = Obj(7, "Lever");
        open = Input(nameof(Open));
        check = Input(nameof(Check));
        ForceTheBoltOpen();
        HearTheBolt();
        ReadTheLever();
    }

    public void Open() => open.Run();

    public void Check() => check.Run();

    private void ForceTheBoltOpen() => Chain(open,
        Node(2, new ChangeSliderSolvedPosition(), (n, o) => n.In(o, 1.5f), bolt),
        Node(3, new ForceSliderMoveAction(), (n, o) => n.In(o, 1f), "NoSuchBolt", bolt),
        Delay(4, 0.5f, blockInput: true));

    private void HearTheBolt() => Chain(On<PuzzleItemSolvedEvent>(5, bolt), Node(6, new SetBool(), n => n.True(out BoltOpened)));

    private void ReadTheLever()
    {
        var read = Node(8, new CompareSwitchState(), (n, o) => n.In(o[0]), lever);
        read.On(n => n.On, Do(Open));
        read.On(n => n.Off, Node(10, new SetBool(), n => n.True(out LeverWasOff)));
        Chain(On<PuzzleItemSolvedEvent>(9, lever), read);
        Chain(check, read);
    }
}
