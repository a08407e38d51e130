using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// Stands in for the bug cabinet until it is built: its saved variables, its sockets, and a start delay of no
/// length on <see cref="_Start"/> (holding nothing, leading nowhere). Each input notes its call in the log.
/// </summary>
public sealed class LAB_Cabinet : LevelGraph<LAB_Cabinet>
{
    public bool Bar1Unlocked;
    public bool Bar2Unlocked;
    public int CurrentDrawerPosition = 1;
    public bool GotGreenBug;
    public bool GotPinkBug;
    public bool GotSpotBug;
    public bool OpenedDrawer1;
    public bool OpenedDrawer2;
    public bool PlacedGreenBug;
    public bool PlacedPinkBug;
    public bool PlacedSpotBug;

    private readonly GraphInput start, laserAimedAtBeetle, laserBeamActive;

    public LAB_Cabinet()
    {
        start = Input(nameof(_Start));
        laserAimedAtBeetle = Input(nameof(LaserAimedAtBeetle));
        laserBeamActive = Input(nameof(LaserBeamActive));
        start.Then(Delay(1, 0f, blockInput: true), Note(2, nameof(_Start)));
        laserAimedAtBeetle.Then(Note(3, nameof(LaserAimedAtBeetle)));
        laserBeamActive.Then(Note(4, nameof(LaserBeamActive)));
    }

    // Raised by the cabinet's laser chain, which is not built yet.
#pragma warning disable CS0067
    public event GraphEventHandler? Cab_Beam_Solved;
#pragma warning restore CS0067

    public void _Start() => start.Run();

    public void LaserAimedAtBeetle() => laserAimedAtBeetle.Run();

    public void LaserBeamActive() => laserBeamActive.Run();

    private GraphStep Note(int id, string socket) => Node(id, new LogMessage(), n => n.In("LAB_Cabinet (stand-in): " + socket, [], ""));
}
