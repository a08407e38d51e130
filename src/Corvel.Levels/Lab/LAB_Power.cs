using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// Stands in for the power station until it is built: its saved variables and its input <see cref="_Start"/>,
/// which runs a start delay of no length (holding nothing, leading nowhere) and notes the call in the log.
/// </summary>
public sealed class LAB_Power : LevelGraph<LAB_Power>
{
    public bool FirstBattery = true;
    public bool FixedFuse;

    private readonly GraphInput start;

    public LAB_Power()
    {
        start = Input(nameof(_Start));
        start.Then(Delay(1, 0f, blockInput: true), Node(2, new LogMessage(), n => n.In("LAB_Power (stand-in): _Start", [], "")));
    }

    public void _Start() => start.Run();
}

public sealed partial class LAB_Power_Component : GraphComponent<LAB_Power>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
