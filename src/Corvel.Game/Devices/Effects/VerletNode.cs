using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One point mass of a Verlet rope: its object's world position is the point, its last position gives the
/// velocity. A node with a constraint is pinned to that transform. The rope (<see cref="Verlet"/>) links and moves it.
/// </summary>
public class VerletNode : SceneComponent
{
    /// <summary>The next node of the chain, towards the head.</summary>
    public VerletNode? NextNode;

    /// <summary>The previous node of the chain, towards the root.</summary>
    public VerletNode? PreviousNode;

    /// <summary>Designer-set: multiplies the forces on the node (not divides them).</summary>
    public float Mass = 1f;

    /// <summary>Designer-set: multiplier on the node's motion each step; 1 is undamped.</summary>
    public float Damping = 1f;

    /// <summary>Designer-set: when set, the node is pinned to this transform's position.</summary>
    public Transform? Constraint;

    /// <summary>The node's position at the previous step.</summary>
    public Vector3 LastPosition;

    /// <summary>Designer-set: the node's own force, added to the rope's global force.</summary>
    public Vector3 Force;

    /// <summary>Every node starts at rest where the scene put it.</summary>
    protected override void Start() => LastPosition = Transform.Position;

    public Vector3 GetCurrentPosition() => Transform.Position;

    public void SetCurrentPosition(Vector3 position) => Transform.Position = position;

    public Vector3 GetLastPosition() => LastPosition;

    public void SetLastPosition(Vector3 position) => LastPosition = position;

    public Quaternion GetRotation() => Transform.Rotation;

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public Vector3 GetForce() => Force;

    public void SetForce(Vector3 force) => Force = force;

    public float GetMass() => Mass;

    public void SetMass(float mass) => Mass = mass;

    public float GetDamping() => Damping;

    public void SetDamping(float damping) => Damping = damping;

    public bool HasConstraint() => Constraint.IsAlive();

    public Vector3 GetConstraintPosition() => Constraint.Live()?.Position ?? Transform.Position;
}
