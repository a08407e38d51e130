using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A distance constraint of a Verlet rope: it holds its two nodes <see cref="Length"/> apart.</summary>
public class VerletJoint : SceneComponent
{
    /// <summary>The next joint of the chain, towards the head.</summary>
    public VerletJoint? NextJoint;

    /// <summary>The previous joint of the chain, towards the root.</summary>
    public VerletJoint? PreviousJoint;

    /// <summary>Designer-set: the node at the joint's left end.</summary>
    public VerletNode? LeftNode;

    /// <summary>Designer-set: the node at the joint's right end.</summary>
    public VerletNode? RightNode;

    /// <summary>Designer-set: the distance, in world units, the joint holds its nodes at.</summary>
    public float Length = 1f;

    /// <summary>Designer-set: the scene editor takes the nodes' current distance as the length; play ignores it.</summary>
    public bool UseCurrentLength;

    /// <summary>Designer-set: kept and reported; the simulation does not consult it.</summary>
    public bool Collapsible;

    /// <summary>Joins two nodes, outside any chain.</summary>
    public void CreateJoint(VerletNode? left, VerletNode? right)
    {
        LeftNode = left;
        RightNode = right;
        NextJoint = null;
        PreviousJoint = null;
        Collapsible = false;
    }

    public VerletNode? GetLeftNode() => LeftNode;

    public void SetLeftNode(VerletNode? node) => LeftNode = node;

    public VerletNode? GetRightNode() => RightNode;

    public void SetRightNode(VerletNode? node) => RightNode = node;

    public float GetLength() => Length;

    public void SetLength(float length) => Length = length;

    public float GetDesiredLength() => Length;

    public void SetLengthAsCurrent() => Length = GetCurrentLength();

    /// <summary>The distance between the two nodes now; 0 while either is missing.</summary>
    public float GetCurrentLength() =>
        LeftNode.Live() is { } left && RightNode.Live() is { } right ? Vector3.Distance(left.GetCurrentPosition(), right.GetCurrentPosition()) : 0f;

    public bool IsCollapsible() => Collapsible;

    public void SetCollapsible(bool collapsible) => Collapsible = collapsible;

    /// <summary>The midpoint of the two nodes; the joint's own position while either is missing.</summary>
    public Vector3 GetJointCenter() =>
        LeftNode.Live() is { } left && RightNode.Live() is { } right
            ? (left.GetCurrentPosition() + right.GetCurrentPosition()) * 0.5f
            : Transform.Position;
}
