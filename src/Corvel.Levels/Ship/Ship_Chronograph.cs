using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The chronometer, the ship's last section, standing in until its story is written: its sockets and saved
/// variables as the root knows them. <see cref="Begin"/> records the weights-box checkpoint with a save and
/// raises <see cref="End"/> before it returns; the level's end will come from the section's own story.
/// </summary>
public sealed class Ship_Chronograph : LevelGraph<Ship_Chronograph>
{
    public bool ChronometerGogglePuzzleFound;
    public bool GotWinder;
    public bool UsedCoil;
    public bool UsedWinder;

    private readonly GraphInput begin;

    public Ship_Chronograph()
    {
        begin = Input(nameof(Begin));
        Chain(begin, Node(1, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint("SHIP_WEIGHTS_BOX_SOLVED")), Raise(() => End));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();
}

// The chronometer's host, like the root's, passes the physics step on.
public sealed partial class Ship_Chronograph_Component : GraphComponent<Ship_Chronograph>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
