using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The ship's section graphs: the common story steps (<see cref="StoryGraph{TSelf}"/>), with the constants the
/// ship's designer graphs give them, and the instant face change the ship's sections use.
/// </summary>
public abstract class ShipGraph<TSelf> : StoryGraph<TSelf> where TSelf : ShipGraph<TSelf>
{
    private protected ShipGraph()
    {
    }

    protected GraphNode<FocusOnFaceInstantAction> FocusInstant(int id, Link face) =>
        Node(id, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), face);
}
