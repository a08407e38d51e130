using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>Stands in for the central table until it is built: its saved variables and its sockets. Each input notes its call in the log.</summary>
public sealed class LAB_Table : LevelGraph<LAB_Table>
{
    public bool IsPadlockSolved;
    public bool PlayNewGogglesNoise;

    private readonly GraphInput beam1Active, cabBeamSolved;

    public LAB_Table()
    {
        beam1Active = Input(nameof(Beam1Active));
        cabBeamSolved = Input(nameof(Cab_Beam_Solved));
        beam1Active.Then(Note(1, nameof(Beam1Active)));
        cabBeamSolved.Then(Note(2, nameof(Cab_Beam_Solved)));
    }

    // Declared in the order the root subscribes to them; the table's chains that raise them are not built yet.
#pragma warning disable CS0067
    public event GraphEventHandler? MovedToHub;

    public event GraphEventHandler? Beam_3_Active;
#pragma warning restore CS0067

    public void Beam1Active() => beam1Active.Run();

    public void Cab_Beam_Solved() => cabBeamSolved.Run();

    private GraphStep Note(int id, string socket) => Node(id, new LogMessage(), n => n.In("LAB_Table (stand-in): " + socket, [], ""));
}
