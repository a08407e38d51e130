using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>Stands in for the hub finale until it is built: its saved variable and its input, which notes its call in the log.</summary>
public sealed class LAB_Hub : LevelGraph<LAB_Hub>
{
    public bool HasMovedToHub;

    private readonly GraphInput start;

    public LAB_Hub()
    {
        start = Input(nameof(_Start));
        start.Then(Node(1, new LogMessage(), n => n.In("LAB_Hub (stand-in): _Start", [], "")));
    }

    public void _Start() => start.Run();
}
