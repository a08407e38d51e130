using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The ship's section graphs: the common story steps (<see cref="StoryGraph{TSelf}"/>), with the constants the
/// ship's designer graphs give them.
/// </summary>
public abstract class ShipGraph<TSelf> : StoryGraph<TSelf> where TSelf : ShipGraph<TSelf>
{
    private protected ShipGraph()
    {
    }
}
