/*
 * Checks the rope simulation against results that can be worked out by hand: the distance moved
 * per step, the joint that comes out exact, the way nodes turn, and the state of the node and
 * joint lists. Load fills the three fields and, unless told otherwise, chains the parts through
 * Link. A test then changes nodes, joints or rope settings and advances time with FixedStep before
 * it reads the nodes back. The list test starts unlinked instead, and drives the rope's own add
 * and remove methods.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>
/// Ropes built in code: nodes 1 apart along x at height 2, joined in order by joints 1 long, on the rope object
/// "Rope". Each world frame here is exactly one fixed step.
/// </summary>
public sealed class VerletTests : WorldTest
{
    private Verlet rope = null!;
    private VerletNode[] nodes = [];
    private VerletJoint[] joints = [];

    /// <summary>
    /// The fields are filled inside the scene callback, so they are usable once LoadScene returns.
    /// A count of 1 gives one node and no joints, and Math.Max keeps a count of 0 from asking for a
    /// negative range. The build callback runs after linking, so it sees a finished rope.
    /// </summary>
    private void Load(int count, Action<SceneBuilder>? build = null, bool linked = true)
    {
        Tw.LoadScene(b =>
        {
            rope = b.Add<Verlet>(b.Object("Rope"));
            nodes = [.. Enumerable.Range(0, count).Select(i => b.Add<VerletNode>(b.Object("Node" + i, new Vector3(i, 2f, 0f))))];
            joints = [.. Enumerable.Range(0, Math.Max(0, count - 1)).Select(i => b.Add<VerletJoint>(b.Object("Joint" + i), j =>
                (j.LeftNode, j.RightNode) = (nodes[i], nodes[i + 1])))];
            if (linked) Link();
            build?.Invoke(b);
        });
    }

    private void Link()
    {
        // FirstOrDefault leaves a root null when its array is empty, so a rope of one node has a
        // root node but no root joint.
        rope.RootNode = nodes.FirstOrDefault();
        rope.RootJoint = joints.FirstOrDefault();
        // Each assignment sets both directions of a link, so the chain reads the same from either
        // end. The outer ends keep the empty links that end it.
        for (var i = 0; i + 1 < nodes.Length; i++) (nodes[i].NextNode, nodes[i + 1].PreviousNode) = (nodes[i + 1], nodes[i]);
        for (var i = 0; i + 1 < joints.Length; i++) (joints[i].NextJoint, joints[i + 1].PreviousJoint) = (joints[i + 1], joints[i]);
    }

    private void FixedStep(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Tw.World.Step(Tw.Time.FixedDeltaTime);
    }

    /// <summary>
    /// The tolerance has to exceed the rounding of expected values written to four decimals, such
    /// as 0.4472.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-3f, $"expected {expected}, found {actual}");

    private static float Apart(VerletNode a, VerletNode b) => Vector3.Distance(a.GetCurrentPosition(), b.GetCurrentPosition());

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.9f, 1f, 0.9f)]
    [InlineData(1f, 0.9f, 0.9f)]
    public void A_free_node_keeps_its_step_scaled_only_by_the_dampings(float ropeDamping, float nodeDamping, float perStep)
    {
        Load(1);
        rope.Damping = ropeDamping;
        nodes[0].Damping = nodeDamping;
        FixedStep();
        // Moving the node without touching LastPosition gives it a step of 0.1 to carry on with.
        // The position is read only after this shift, so the shift is not counted as movement.
        nodes[0].Transform.Position += new Vector3(0.1f, 0f, 0f);

        var before = nodes[0].GetCurrentPosition().x;
        FixedStep();
        var first = nodes[0].GetCurrentPosition().x - before;
        FixedStep();
        var second = nodes[0].GetCurrentPosition().x - before - first;
        Assert.Equal(0.1f * perStep, first, 5);
        // Damping applies again on each step: with 0.9 the node moves 0.09 and then 0.081.
        Assert.Equal(0.1f * perStep * perStep, second, 5);
    }

    [Fact]
    public void Each_pass_leaves_the_joint_it_visits_last_exact_and_alternates_its_direction_from_step_to_step()
    {
        Load(3);
        rope.NumIterations = 1;
        // The nodes stand 1 apart, so a length of 2 makes both joints wrong. With a single pass,
        // correcting one joint moves the shared middle node and spoils the other, which shows the
        // order of the visits.
        foreach (var joint in joints) joint.Length = 2f;

        FixedStep();
        Assert.Equal(2f, Apart(nodes[0], nodes[1]), 5);
        Assert.NotEqual(2f, Apart(nodes[1], nodes[2]), 3);
        Assert.True(rope.forwards == false);

        FixedStep();
        Assert.Equal(2f, Apart(nodes[1], nodes[2]), 5);
        Assert.True(rope.forwards);
    }

    [Fact]
    public void Without_passes_the_joints_hold_nothing_and_the_nodes_only_fall()
    {
        Load(3);
        rope.NumIterations = 0;
        rope.GlobalForce = new Vector3(0f, -10f, 0f);
        FixedStep(20);
        // All nodes fall by the same amount, so their spacing of 1 survives although no joint is
        // enforced.
        Assert.All(nodes, n => Assert.Equal(n.GetCurrentPosition().y, nodes[0].GetCurrentPosition().y, 5));
        Assert.True(nodes[0].GetCurrentPosition().y < 2f);
        Assert.Equal(1f, Apart(nodes[0], nodes[1]), 5);
    }

    [Fact]
    public void A_pinned_rope_under_gravity_stays_on_its_pin_keeps_its_length_and_stays_calm_for_a_minute()
    {
        Load(10, b => b.Object("Pin", new Vector3(0f, 2f, 0f)));
        var pin = Tw.World.Find("Pin")!.Transform;
        nodes[0].Constraint = pin;
        rope.GlobalForce = new Vector3(0f, -9.81f, 0f);
        var last = Quaternion.Euler(10f, 20f, 30f);
        nodes[^1].SetRotation(last);
        // Holds the highest speed of any node over the whole run, so a brief burst fails the test
        // even if the rope has settled by the end.
        var fastest = 0f;

        for (var step = 0; step < 3000; step++)
        {
            // The pin swings between -1 and 1 along x, by at most about 0.01 a step.
            pin.Position = new Vector3(MathF.Sin(step * 0.01f), 2f, 0f);
            FixedStep();
            Assert.Equal(pin.Position, nodes[0].GetCurrentPosition());
            // With the last position on the pin as well, the pinned node carries no speed of its
            // own from step to step.
            Assert.Equal(pin.Position, nodes[0].LastPosition);
            foreach (var node in nodes)
                fastest = MathF.Max(fastest, (node.GetCurrentPosition() - node.LastPosition).Magnitude / Tw.Time.FixedDeltaTime);
        }

        Assert.InRange(fastest, 0f, 40f);
        for (var i = 0; i < joints.Length; i++) Assert.InRange(Apart(nodes[i], nodes[i + 1]), 0.95f, 1.05f);
        Assert.Equal(last, nodes[^1].GetRotation());
        // Nine joints 1 long would hang straight down to y = -7; below -6 means the rope hangs
        // nearly at full length.
        Assert.True(nodes[^1].GetCurrentPosition().y < 2f - 8f);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Each_node_but_the_last_faces_along_the_rope_and_one_above_another_keeps_its_turn()
    {
        Load(3);
        rope.NumIterations = 0;
        nodes[1].Transform.Position = new Vector3(0f, 3f, 0f);
        // Setting the last position too keeps the move from being taken for speed, so the node
        // stays directly above the first one during the step.
        nodes[1].LastPosition = nodes[1].Transform.Position;
        var upright = Quaternion.Euler(0f, 45f, 0f);
        nodes[0].SetRotation(upright);
        FixedStep();

        Assert.Equal(upright, nodes[0].GetRotation());
        // The segment to (2, 2, 0) runs right and down: forward lies level across it, up square to both.
        Near(new Vector3(0f, 0f, -1f), nodes[1].GetRotation() * Vector3.Forward);
        // The segment is (2, -1, 0), or (0.8944, -0.4472, 0) at length 1; this up vector is at
        // right angles to it.
        Near(new Vector3(0.4472f, 0.8944f, 0f), nodes[1].GetRotation() * Vector3.Up);
    }

    [Fact]
    public void The_lists_grow_at_the_head_lose_their_root_to_its_successor_and_refuse_what_would_tangle_them()
    {
        Load(3, linked: false);
        foreach (var node in nodes) rope.AddNode(node);
        rope.AddJoint(joints[0]);
        rope.AddJoint(joints[1]);
        Assert.Same(nodes[2], rope.GetHeadNode());
        Assert.Same(joints[1], rope.GetHeadJoint());
        Assert.Same(nodes[1], nodes[2].PreviousNode);

        // Three refusals follow in the order of the expected errors: a node already listed, a
        // joint already listed, and a joint whose right node was not added.
        rope.AddNode(nodes[1]);
        rope.AddJoint(joints[0]);
        var stranger = Tw.Create<VerletNode>("Stranger");
        var loose = Tw.Create<VerletJoint>("Loose");
        loose.CreateJoint(nodes[0], stranger);
        rope.AddJoint(loose);
        Assert.Equal(["Node has already been added to verlet system.", "Joint has already been added to verlet system.",
            "Can not find right node, have you added to verlet system?"], Tw.Errors);
        Assert.Null(joints[1].NextJoint);
        Assert.Null(nodes[2].NextNode);

        rope.RemoveNode(nodes[0]);
        Assert.Same(nodes[1], rope.GetTailNode());
        Assert.Null(nodes[1].PreviousNode);
        Assert.Null(nodes[0].NextNode);
        Assert.False(rope.IsNodeInList(nodes[0]));
        rope.RemoveNode(nodes[0]);
        rope.RemoveJoint(loose);
        // The first three errors were checked above, so only those of the two failed removals are
        // compared.
        Assert.Equal(["Can not find Node.", "Can not find Joint."], Tw.Errors.Skip(3));
        FixedStep();
    }

    [Fact]
    public void A_scene_chain_that_links_back_on_itself_is_reported_once_and_the_rope_stays_still()
    {
        Load(3);
        // Closes the chain into a ring, which a walk that waits for an empty link would never
        // leave.
        nodes[2].NextNode = nodes[0];
        rope.GlobalForce = new Vector3(0f, -10f, 0f);
        FixedStep(5);
        Assert.Equal(["Verlet on Rope: its chain of nodes or joints links back on itself, so the rope stays still; end the chain with an empty link"], Tw.Warnings);
        Assert.Equal(2f, nodes[0].GetCurrentPosition().y);
    }
}
