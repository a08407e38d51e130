/*
 * Compares the engine's world boxes and view test with slow, direct calculations made here. The
 * first test changes one input at a time, from transform to parent, mesh and filter, and reads the
 * renderer's box after each change, so a box kept from an earlier read would show up. The second
 * sends random boxes through a camera's view volume and expects the same answer as
 * AllCornersBeyondOneSide, which projects the eight corners one by one.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class RendererBoundsTests : WorldTest
{
    /// <summary>
    /// Two opposite corners and no triangles are enough, since the bounds come from the vertices
    /// alone.
    /// </summary>
    private static Mesh Box(Vector3 min, Vector3 max)
    {
        var mesh = new Mesh { Vertices = [min, max] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The box around the eight corners of <paramref name="local"/> placed by <paramref name="t"/>.</summary>
    private static Bounds CornerBox(Transform t, Bounds local)
    {
        var m = t.LocalToWorldMatrix;
        var (min, max) = (local.Min, local.Max);
        // Starts as a point at corner 0, which is why the loop begins at 1. Starting from a
        // default box would pull the world origin in.
        var box = new Bounds(m.MultiplyPoint3x4(min), Vector3.Zero);
        // The bits of i choose the corner: bit 0 for x, bit 1 for y, bit 2 for z. So i = 5 gives
        // max x, min y, max z.
        for (var i = 1; i < 8; i++)
            box.Encapsulate(m.MultiplyPoint3x4(new Vector3((i & 1) != 0 ? max.x : min.x, (i & 2) != 0 ? max.y : min.y, (i & 4) != 0 ? max.z : min.z)));
        return box;
    }

    /// <summary>
    /// Allows a small tolerance because the two sides may round differently once rotation is
    /// involved.
    /// </summary>
    private static void Near(Bounds expected, Bounds actual)
    {
        MathAssert.Near(expected.center, actual.center, 1e-4f);
        MathAssert.Near(expected.extents, actual.extents, 1e-4f);
    }

    [Fact]
    public void A_renderers_box_follows_its_transform_its_parent_its_mesh_and_the_meshs_box()
    {
        var parent = Tw.Create("Lid");
        var obj = Tw.Create("Handle", parent);
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        var mesh = Box(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0.5f, 2f));
        filter.SharedMesh = mesh;
        Near(CornerBox(obj.Transform, mesh.Bounds), renderer.Bounds);

        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Near(CornerBox(obj.Transform, mesh.Bounds), renderer.Bounds);
        // The turn is made on the parent only, so the child's box has to notice a change above it.
        parent.Transform.Rotation = Quaternion.Euler(0f, 90f, 30f);
        Near(CornerBox(obj.Transform, mesh.Bounds), renderer.Bounds);
        parent.Transform.Position = new Vector3(0f, -4f, 0f);
        Near(CornerBox(obj.Transform, mesh.Bounds), renderer.Bounds);

        // The filter still holds the same mesh instance here; only the mesh's own box changes. The
        // next step swaps the instance instead.
        mesh.Vertices = [new Vector3(0f, 0f, 0f), new Vector3(3f, 3f, 3f)];
        mesh.RecalculateBounds();
        Near(CornerBox(obj.Transform, mesh.Bounds), renderer.Bounds);
        var other = Box(Vector3.Zero, Vector3.One);
        filter.SharedMesh = other;
        Near(CornerBox(obj.Transform, other.Bounds), renderer.Bounds);
        // A destroyed mesh counts as no mesh: the box shrinks to zero size at the object's
        // position.
        Tw.World.DestroyImmediate(other);
        Assert.Equal(new Bounds(obj.Transform.Position, Vector3.Zero), renderer.Bounds);

        filter.SharedMesh = mesh;
        Tw.World.DestroyImmediate(filter);
        // With the filter gone the empty box must still follow the object, hence two moves with a
        // read after each.
        obj.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Bounds(obj.Transform.Position, Vector3.Zero), renderer.Bounds);
        obj.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        Assert.Equal(new Bounds(obj.Transform.Position, Vector3.Zero), renderer.Bounds);
        // The renderer existed before this filter, so it has to pick up one added later.
        var added = obj.AddComponent<MeshFilter>();
        added.SharedMesh = mesh;
        Near(CornerBox(obj.Transform, mesh.Bounds), renderer.Bounds);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 35f, -120f)]
    [InlineData(true, 10f, 60f)]
    public void The_view_test_keeps_a_box_unless_all_its_corners_lie_beyond_one_side(bool orthographic, float pitch, float yaw)
    {
        var camera = Tw.Create<Camera>("Eye");
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 20f;
        camera.FarClipPlane = 60f;
        camera.Transform.SetPositionAndRotation(new Vector3(1f, 2f, -3f), Quaternion.Euler(pitch, yaw, 0f));
        var viewProjection = camera.ProjectionMatrix * camera.WorldToCameraMatrix;
        // The volume is in world space because the matrix applies the camera's view first and then
        // its projection.
        var view = new ViewVolume(viewProjection);
        // The fixed seed gives the same boxes on each run, so a failure can be repeated.
        var random = new RandomSource(7);
        var kept = 0;
        for (var i = 0; i < 2000; i++)
        {
            var box = new Bounds(
                new Vector3(random.Range(-60f, 60f), random.Range(-60f, 60f), random.Range(-60f, 60f)),
                new Vector3(random.Range(0f, 12f), random.Range(0f, 12f), random.Range(0f, 12f)));
            // A box may lie outside the view and still be kept, for instance near an edge where no
            // single side has all eight corners beyond it.
            var expected = !AllCornersBeyondOneSide(viewProjection, box);
            Assert.Equal(expected, view.Touches(box));
            if (expected) kept++;
        }
        // Without this check, a view test giving one constant answer could pass if the boxes all
        // fell on one side.
        Assert.InRange(kept, 50, 1950); // the boxes fall on both sides
    }

    private static bool AllCornersBeyondOneSide(Matrix4x4 viewProjection, Bounds box)
    {
        var (min, max) = (box.Min, box.Max);
        var beyond = new int[6];
        for (var i = 0; i < 8; i++)
        {
            var p = viewProjection * new Vector4((i & 1) != 0 ? max.x : min.x, (i & 2) != 0 ? max.y : min.y, (i & 4) != 0 ? max.z : min.z, 1f);
            // Compared with w instead of divided by it, because w can be negative behind a
            // perspective camera and dividing would swap the sides. One corner can count for
            // several sides: x = 0 with w = -2 is beyond both left and right.
            if (p.x < -p.w) beyond[0]++;
            if (p.x > p.w) beyond[1]++;
            if (p.y < -p.w) beyond[2]++;
            if (p.y > p.w) beyond[3]++;
            if (p.z < -p.w) beyond[4]++;
            if (p.z > p.w) beyond[5]++;
        }
        // A count of 8 means every corner is beyond the same side; corners spread over different
        // sides do not add up.
        return beyond.Contains(8);
    }
}
