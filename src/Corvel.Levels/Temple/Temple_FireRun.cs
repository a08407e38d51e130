using Corvel.Engine;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The section of the fire run, as far as the root knows it: its saved variables and its sockets. Its story comes with
/// the temple's later sections; until then <see cref="Begin"/> does nothing and <see cref="End"/> is never raised.
/// </summary>
public sealed class Temple_FireRun : LevelGraph<Temple_FireRun>
{
    private readonly GraphInput begin;

    public Temple_FireRun() => begin = Input(nameof(Begin));

#pragma warning disable CS0067 // raised by the section's story, which is still to come
    public event GraphEventHandler? End;
#pragma warning restore CS0067

    public void Begin() => begin.Run();
}

public sealed partial class Temple_FireRun_Component : GraphComponent<Temple_FireRun>
{
}
