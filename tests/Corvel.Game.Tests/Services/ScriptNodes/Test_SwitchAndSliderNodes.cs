using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Game.Tests.Services.ScriptNodes;

/// <summary>
/// A test graph over the bolt of a mechanism face. <see cref="Open"/> moves the bolt's solved point to the end of
/// its travel (1.5, clamped) and forces it there, skipping a target the scene lacks, then holds input for half a
/// second; the bolt's solved event sets <see cref="BoltOpened"/>.
/// </summary>
public sealed class Test_SwitchAndSliderNodes : LevelGraph<Test_SwitchAndSliderNodes>
{
    public bool BoltOpened;

    private readonly SceneVariable bolt;
    private readonly GraphInput open;

    public Test_SwitchAndSliderNodes()
    {
        bolt = Obj(1, "Bolt");
        open = Input(nameof(Open));
        ForceTheBoltOpen();
        HearTheBolt();
    }

    public void Open() => open.Run();

    private void ForceTheBoltOpen() => Chain(open,
        Node(2, new ChangeSliderSolvedPosition(), (n, o) => n.In(o, 1.5f), bolt),
        Node(3, new ForceSliderMoveAction(), (n, o) => n.In(o, 1f), "NoSuchBolt", bolt),
        Delay(4, 0.5f, blockInput: true));

    private void HearTheBolt() => Chain(On<PuzzleItemSolvedEvent>(5, bolt), Node(6, new SetBool(), n => n.True(out BoltOpened)));
}
