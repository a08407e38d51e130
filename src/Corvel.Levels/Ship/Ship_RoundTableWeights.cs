using Corvel.Engine;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The section of the round table with its weights and scales, standing in until its story is written: its sockets and saved variables as the root
/// knows them. <see cref="Begin"/> hands on to the next section at once, so the root's chain runs through it.
/// </summary>
public sealed class Ship_RoundTableWeights : LevelGraph<Ship_RoundTableWeights>
{
    public bool _4kgWeightPlaced;
    public bool _kgWeightPlaced;
    public bool DrawDiscPickedUp;

    private readonly GraphInput begin;

    public Ship_RoundTableWeights()
    {
        begin = Input(nameof(Begin));
        Chain(begin, Raise(() => End));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();
}

public sealed partial class Ship_RoundTableWeights_Component : GraphComponent<Ship_RoundTableWeights>
{
}
