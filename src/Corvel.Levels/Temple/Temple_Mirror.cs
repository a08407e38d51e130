using Corvel.Engine;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The section of the mirror, as far as the root knows it: its saved variables and its sockets. Its story comes with
/// the temple's later sections; until then <see cref="Begin"/> does nothing and <see cref="End"/> is never raised.
/// </summary>
public sealed class Temple_Mirror : LevelGraph<Temple_Mirror>
{
    public bool Has_switched_box_before;

    public bool HasSeenNewBox;

    public bool Is_mirror_fixed;

    public bool Old_box_visible = true;

    private readonly GraphInput begin;

    public Temple_Mirror() => begin = Input(nameof(Begin));

#pragma warning disable CS0067 // raised by the section's story, which is still to come
    public event GraphEventHandler? End;
#pragma warning restore CS0067

    public void Begin() => begin.Run();
}

public sealed partial class Temple_Mirror_Component : GraphComponent<Temple_Mirror>
{
}
