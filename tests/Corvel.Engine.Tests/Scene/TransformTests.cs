/*
 * Checks the arithmetic and the hierarchy rules of object transforms. Tests build small parent and
 * child trees, change position, rotation, scale, parent or active state, and compare the world
 * values read back. Near does most vector comparisons with a tolerance, since rotations bring
 * rounding errors. The expected numbers rest on x as right, y as up and z as forward, with a
 * positive turn about up taking forward to right.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class TransformTests : WorldTest
{
    /// <summary>
    /// Passes when the distance between the two points is strictly below the tolerance, and prints
    /// both vectors on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain_and_convert_both_ways()
    {
        var parent = Tw.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.AngleAxis(90, Vector3.Up);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Tw.Create("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // 90 degrees about up turns forward towards right; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.Right, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // Three different components, one of them negative, make a swapped axis or a lost sign
        // show up in the round trip.
        var p = new Vector3(0.5f, -1, 3);
        Near(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));
        // Directions ignore scale: with the parent scaled by 2 the result still has length 1.
        Near(Vector3.Right, parent.Transform.TransformDirection(Vector3.Forward));
        Near(Vector3.Forward, parent.Transform.InverseTransformDirection(Vector3.Right));

        // The child's offset of (2, 0, 0) is unchanged, so moving the parent to (0, 5, 0) puts it
        // at (2, 5, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var a = Tw.Create("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Quaternion.Euler(0, 45, 0);
        var b = Tw.Create("B");
        b.Transform.Position = new Vector3(-4, 0, 0);
        b.Transform.Rotation = Quaternion.Euler(30, 0, 10);

        a.Transform.SetParent(b.Transform);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        // Compares the angle between the rotations, as a quaternion and its negation describe the
        // same one.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 45, 0), a.Transform.Rotation) < 0.01f);
        Assert.Same(b.Transform, a.Transform.Parent);
        Assert.Equal("/B/A", a.FullPath);

        // Here the local values are kept and the world pose may jump; without a parent, local and
        // world positions are equal.
        a.Transform.SetParent(null, worldPositionStays: false);
        Near(a.Transform.LocalPosition, a.Transform.Position);
        Assert.Contains(a, a.Scene.RootObjects);
        var c = Tw.Create("C", b);
        // C is already below B, so this would close a loop in the hierarchy and must be refused.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Rotate_around_a_point_moves_and_turns_the_object()
    {
        var t = Tw.Create("Door").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.Up, 90);
        // Positive about up turns right (x) towards cross(up, right) = back (-z).
        Near(new Vector3(0, 0, -1), t.Position);
        Near(Vector3.Right, t.Forward);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_and_look_at()
    {
        var t = Tw.Create("Item").Transform;
        t.Rotation = Quaternion.AngleAxis(90, Vector3.Up);
        // About its own right axis the turned item pitches its nose down. About the world's right
        // axis, further on, forward already lies along the axis and doesn't move.
        t.Rotate(Vector3.Right, 90, Space.Self);
        Near(Vector3.Down, t.Forward);
        t.Rotation = Quaternion.AngleAxis(90, Vector3.Up);
        t.Rotate(Vector3.Right, 90, Space.World);
        Near(Vector3.Right, t.Forward);

        t.Position = new Vector3(0, 0, -5);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Forward, t.Forward);
        // The turns before left the item's up along forward, so this shows that LookAt rebuilds up
        // instead of keeping the old roll.
        Near(Vector3.Up, t.Up);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_tree_and_detaching_children_keeps_them()
    {
        var root = Tw.Create("Root");
        var child = Tw.Create("Child", root);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        root.Transform.Position = new Vector3(3, 0, 0);
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        root.Transform.DetachChildren();
        // The child's own active flag was never cleared; it was off through its parent alone, so
        // detaching brings it back.
        Assert.True(child.ActiveInHierarchy);
        Near(new Vector3(3, 1, 0), child.Transform.Position);
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
