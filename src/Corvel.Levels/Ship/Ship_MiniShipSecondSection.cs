using Corvel.Engine;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The section of the second part of the miniature ship, standing in until its story is written: its sockets and saved variables as the root
/// knows them. <see cref="Begin"/> hands on to the next section at once, so the root's chain runs through it.
/// </summary>
public sealed class Ship_MiniShipSecondSection : LevelGraph<Ship_MiniShipSecondSection>
{
    private readonly GraphInput begin;

    public Ship_MiniShipSecondSection()
    {
        begin = Input(nameof(Begin));
        Chain(begin, Raise(() => End));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();
}

public sealed partial class Ship_MiniShipSecondSection_Component : GraphComponent<Ship_MiniShipSecondSection>
{
}
