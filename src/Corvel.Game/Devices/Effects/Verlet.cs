using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A position-based rope or chain: each fixed step it integrates its nodes from their last positions, relaxes its
/// joints to their lengths in passes of alternating direction, re-pins the nodes fixed to a transform, and turns
/// every node but the last to face along the rope, so that the segment meshes on the nodes follow it. The chain is
/// scene data (nodes linked by <see cref="VerletNode.NextNode"/>, joints by <see cref="VerletJoint.NextJoint"/>);
/// the list operations are for code and tools that build or edit one. Nothing is saved: after a load the rope
/// settles from its scene positions.
/// </summary>
public class Verlet : SceneComponent
{
    /// <summary>Designer-set: relaxation passes per step.</summary>
    public int NumIterations = 3;

    /// <summary>Designer-set: a force added to every node's own force.</summary>
    public Vector3 GlobalForce;

    /// <summary>Designer-set: multiplier on every node's motion each step; 1 is undamped.</summary>
    public float Damping = 1f;

    /// <summary>Designer-set: the first node of the chain.</summary>
    public VerletNode? RootNode;

    /// <summary>Designer-set: the first joint of the chain.</summary>
    public VerletJoint? RootJoint;

    /// <summary>The direction of the next relaxation pass: true walks the joints from the head back. Flips every pass.</summary>
    public bool forwards = true;

    // A chain linked in a loop would walk for ever; the rope checks its links once and stays still instead.
    private const int MaxChainLength = 100000;

    /// <summary>A chain whose links loop back on themselves is reported and left still, rather than walked for ever.</summary>
    protected override void Start()
    {
        if (!ChainLoopsBack()) return;
        World.Log.Warning("Verlet on " + Name + ": its chain of nodes or joints links back on itself, so the rope stays still; end the chain with an empty link");
        Enabled = false;
    }

    /// <summary>Whether the chain of nodes or of joints links back on itself, so that a walk along it would never end.</summary>
    public bool ChainLoopsBack() => LoopsBack(RootNode, static n => n.NextNode) || LoopsBack(RootJoint, static j => j.NextJoint);

    public void SetNumIterations(int iterations) => NumIterations = iterations;

    public void SetGlobalForce(Vector3 force) => GlobalForce = force;

    public void SetGlobalDamping(float damping) => Damping = damping;

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        Integrate(dt * dt);
        for (var i = 0; i < NumIterations; i++)
        {
            Relax();
            Pin();
        }
        Orient();
    }

    private void Integrate(float dtSquared)
    {
        for (var node = RootNode.Live(); node is not null; node = node.NextNode.Live())
        {
            var p = node.GetCurrentPosition();
            var q = node.LastPosition;
            // The force is multiplied by the mass, as the ropes were tuned.
            var force = (GlobalForce + node.Force) * (node.Mass * dtSquared);
            node.SetCurrentPosition(p + (p - q + force) * (Damping * node.Damping));
            node.LastPosition = p;
            if (node.Constraint.Live() is { } pin) PinTo(node, pin);
        }
    }

    private void Relax()
    {
        var fromHead = forwards;
        forwards = !forwards;
        if (fromHead)
        {
            for (var joint = GetHeadJointQuiet(); joint is not null; joint = joint.PreviousJoint.Live()) RelaxJoint(joint);
        }
        else
        {
            for (var joint = RootJoint.Live(); joint is not null; joint = joint.NextJoint.Live()) RelaxJoint(joint);
        }
    }

    /// <summary>Both ends move the same, whatever their masses and pins; the pins are put back after the pass.</summary>
    private static void RelaxJoint(VerletJoint joint)
    {
        if (joint.LeftNode.Live() is not { } left || joint.RightNode.Live() is not { } right) return;
        var a = left.GetCurrentPosition();
        var b = right.GetCurrentPosition();
        var u = (b - a).Normalized;
        var centre = a + (b - a) * 0.5f;
        var half = u * (joint.Length * 0.5f);
        left.SetCurrentPosition(centre - half);
        right.SetCurrentPosition(centre + half);
    }

    private void Pin()
    {
        for (var node = RootNode.Live(); node is not null; node = node.NextNode.Live())
        {
            if (node.Constraint.Live() is { } pin) PinTo(node, pin);
        }
    }

    private static void PinTo(VerletNode node, Transform pin)
    {
        var at = pin.Position;
        node.SetCurrentPosition(at);
        node.LastPosition = at;
    }

    /// <summary>
    /// Each node but the last faces along its segment, its up axis square to it and to the level. A segment that
    /// runs straight up or down has no such facing, and its node keeps the rotation it has.
    /// </summary>
    private void Orient()
    {
        for (var node = RootNode.Live(); node is not null; node = node.NextNode.Live())
        {
            if (node.NextNode.Live() is not { } next) break;
            var d = next.GetCurrentPosition() - node.GetCurrentPosition();
            var forward = Vector3.Cross(Vector3.Up, d);
            if (forward.SqrMagnitude < 1e-12f) continue;
            node.SetRotation(Quaternion.LookRotation(forward, Vector3.Cross(d, forward)));
        }
    }

    // ---- the lists -----------------------------------------------------------------------------------------------

    /// <summary>Appends a node after the head, or makes it the root of an empty list; a node already in the list is refused.</summary>
    public void AddNode(VerletNode? newNode)
    {
        if (newNode is null) return;
        var inList = IsNodeInList(newNode);
        KLDebug.Assert(!inList, "Node has already been added to verlet system.");
        if (inList) return;
        if (RootNode.Live() is null)
        {
            RootNode = newNode;
            return;
        }
        var head = GetHeadNode();
        KLDebug.Assert(head is not null, "Verlet NULL node");
        if (head is null) return;
        head.NextNode = newNode;
        newNode.PreviousNode = head;
    }

    /// <summary>
    /// Appends a joint after the head joint, or makes it the root of an empty list (also when its nodes are not in
    /// the rope). A joint whose nodes are not in the rope, or that is in the list already, is refused: appended a
    /// second time it would link the chain back on itself.
    /// </summary>
    public void AddJoint(VerletJoint? newJoint)
    {
        if (newJoint is null) return;
        var left = IsNodeInList(newJoint.LeftNode);
        var right = IsNodeInList(newJoint.RightNode);
        KLDebug.Assert(left, "Can not find left node, have you added to verlet system?");
        KLDebug.Assert(right, "Can not find right node, have you added to verlet system?");
        if (RootJoint.Live() is null)
        {
            RootJoint = newJoint;
            return;
        }
        if (!left || !right) return;
        var inList = IsJointInList(newJoint);
        KLDebug.Assert(!inList, "Joint has already been added to verlet system.");
        if (inList) return;
        var head = GetHeadJoint();
        KLDebug.Assert(head is not null, "Verlet NULL joint");
        if (head is null) return;
        head.NextJoint = newJoint;
        newJoint.PreviousJoint = head;
    }

    /// <summary>Unlinks a node: its neighbours are joined, its own links cleared; the root's successor becomes the root.</summary>
    public void RemoveNode(VerletNode? node)
    {
        var found = node is not null && IsNodeInList(node);
        KLDebug.Assert(found, "Can not find Node.");
        if (!found) return;
        var previous = node!.PreviousNode.Live();
        var next = node.NextNode.Live();
        if (previous is not null) previous.NextNode = next;
        if (next is not null) next.PreviousNode = previous;
        if (ReferenceEquals(RootNode.Live(), node)) RootNode = next;
        node.NextNode = null;
        node.PreviousNode = null;
    }

    /// <summary>Unlinks a joint: its neighbours are joined, its own links cleared; the root's successor becomes the root.</summary>
    public void RemoveJoint(VerletJoint? joint)
    {
        var found = joint is not null && IsJointInList(joint);
        KLDebug.Assert(found, "Can not find Joint.");
        if (!found) return;
        var previous = joint!.PreviousJoint.Live();
        var next = joint.NextJoint.Live();
        if (previous is not null) previous.NextJoint = next;
        if (next is not null) next.PreviousJoint = previous;
        if (ReferenceEquals(RootJoint.Live(), joint)) RootJoint = next;
        joint.NextJoint = null;
        joint.PreviousJoint = null;
    }

    public bool IsNodeInList(VerletNode? node)
    {
        if (node.Live() is null) return false;
        for (var n = RootNode.Live(); n is not null; n = n.NextNode.Live())
        {
            if (ReferenceEquals(n, node)) return true;
        }
        return false;
    }

    public bool IsJointInList(VerletJoint? joint)
    {
        if (joint.Live() is null) return false;
        for (var j = RootJoint.Live(); j is not null; j = j.NextJoint.Live())
        {
            if (ReferenceEquals(j, joint)) return true;
        }
        return false;
    }

    public VerletNode? GetTailNode()
    {
        var root = RootNode.Live();
        KLDebug.Assert(root is not null, "Verlet NULL node,");
        return root;
    }

    public VerletJoint? GetTailJoint()
    {
        var root = RootJoint.Live();
        KLDebug.Assert(root is not null, "Verlet NULL node,");
        return root;
    }

    public VerletNode? GetHeadNode()
    {
        var node = RootNode.Live();
        KLDebug.Assert(node is not null, "Verlet NULL node,");
        while (node?.NextNode.Live() is { } next) node = next;
        return node;
    }

    public VerletJoint? GetHeadJoint()
    {
        var head = GetHeadJointQuiet();
        KLDebug.Assert(head is not null, "Verlet NULL node,");
        return head;
    }

    private VerletJoint? GetHeadJointQuiet()
    {
        var joint = RootJoint.Live();
        while (joint?.NextJoint.Live() is { } next) joint = next;
        return joint;
    }

    private static bool LoopsBack<T>(T? root, Func<T, T?> next) where T : SceneComponent
    {
        // Two walkers: a loop brings the fast one round onto the slow one.
        var slow = root.Live();
        var fast = root.Live();
        for (var steps = 0; fast is not null && steps < MaxChainLength; steps++)
        {
            fast = next(fast).Live();
            if (fast is null) return false;
            fast = next(fast).Live();
            slow = next(slow!).Live();
            if (fast is not null && ReferenceEquals(fast, slow)) return true;
        }
        return fast is not null;
    }
}
