using Corvel.Engine;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The section of the chest's mechanical lock, standing in until its story is written: its sockets and saved variables as the root
/// knows them. <see cref="Begin"/> hands on to the next section at once, so the root's chain runs through it.
/// </summary>
public sealed class Ship_ChestVirelle : LevelGraph<Ship_ChestVirelle>
{
    public bool VirelleLeftCenterSoved;
    public bool VirelleLidBottomLeftSoved;
    public bool VirelleRightBottomSolved;
    public bool VirelleRightTopSolved;
    public bool Puz05ASolved;
    public bool Puz05BSolved;

    private readonly GraphInput begin;

    public Ship_ChestVirelle()
    {
        begin = Input(nameof(Begin));
        Chain(begin, Raise(() => End));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();
}

public sealed partial class Ship_ChestVirelle_Component : GraphComponent<Ship_ChestVirelle>
{
}
