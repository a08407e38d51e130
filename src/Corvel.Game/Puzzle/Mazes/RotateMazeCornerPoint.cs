using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A corner of a rotating maze's grooves, on the turning plate or on the fixed frame. Straight grooves join it to
/// corners of its own part; where a corner of the other part comes to lie on it after a turn, the two are linked
/// and the ball can pass from one groove system to the other.
/// </summary>
public class RotateMazeCornerPoint : SceneComponent
{
    /// <summary>Closer than this squared distance (world units) two corners count as one.</summary>
    public const float MaxLinkDistSqr = 0.0001f;

    /// <summary>Designer-set: the corners of the same part joined to this one by a groove.</summary>
    public List<RotateMazeCornerPoint?> FixedConnections = new();

    /// <summary>Designer-set: the corners of the other part that may come to lie on this one.</summary>
    public List<RotateMazeCornerPoint?> PotentialConnections = new();

    /// <summary>Those potential connections that lie on this corner now.</summary>
    public List<RotateMazeCornerPoint> LinkedNodes = new();

    protected override void Start() => UpdateConnections();

    /// <summary>Links the corner to every potential connection that lies on it now, in list order.</summary>
    public void UpdateConnections()
    {
        LinkedNodes.Clear();
        var here = Transform.Position;
        for (var i = 0; i < PotentialConnections.Count; i++)
        {
            if (PotentialConnections[i].Live() is { } other && (other.Transform.Position - here).SqrMagnitude < MaxLinkDistSqr) LinkedNodes.Add(other);
        }
    }
}
