using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A node of a path-slider network: the end of one or more straight grooves. A slider always lies on the segment
/// between two points and at each point it reaches takes one of the point's links.
/// </summary>
public class PathSliderPoint : SceneComponent
{
    /// <summary>Designer-set: the points joined to this one; a link listed on one point only can be taken only from that point.</summary>
    public List<PathSliderPoint?> Connections = new();

    /// <summary>Designer-set: whether a slider may take a segment towards this point.</summary>
    public bool Useable = true;

    public void SetUseable(bool useable) => Useable = useable;

    /// <summary>Adds a link to <paramref name="other"/> unless there is one already.</summary>
    internal void Link(PathSliderPoint other)
    {
        if (!Connections.Contains(other)) Connections.Add(other);
    }

    /// <summary>Drops every link to <paramref name="other"/>.</summary>
    internal void Unlink(PathSliderPoint other)
    {
        for (var i = Connections.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(Connections[i], other)) Connections.RemoveAt(i);
        }
    }
}
