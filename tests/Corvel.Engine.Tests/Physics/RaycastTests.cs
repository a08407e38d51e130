/*
 * Checks ray casts against box, sphere, capsule and mesh colliders, both directly on a collider
 * and through the world's physics query. MakeShape builds the named shapes whose distances Shapes
 * lists, and NearBounds compares world bounds. Further tests move, switch, copy and destroy
 * colliders between casts, because a query has to follow such changes. The randomised test goes
 * furthest: it compares the world query with a plain loop over the colliders.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Physics;

public sealed class RaycastTests : WorldTest
{
    /// <summary>Each shape at the origin, worked by hand: the ray, then the expected distance and normal (no hit when the distance is negative).</summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shapes() => new()
    {
        { "box", new(0, 0, -5), Vector3.Forward, 4.5f, Vector3.Back },
        { "box", new(5, 0.2f, 0), Vector3.Left, 4.5f, Vector3.Right },
        { "box", new(0, 0, 0.2f), Vector3.Forward, -1f, default }, // from inside
        { "box", new(0, 2, -5), Vector3.Forward, -1f, default },
        { "box scaled and turned", new(0, 0, -5), Vector3.Forward, 3f, Vector3.Back },
        { "sphere scaled", new(0, 0, -5), Vector3.Forward, 4f, Vector3.Back }, // radius 0.5 at scale 2
        { "sphere scaled", new(3, 3, 3), new Vector3(-1, -1, -1), MathF.Sqrt(27f) - 1f, new Vector3(1, 1, 1).Normalized },
        { "sphere scaled", new(0, 0.5f, 0), Vector3.Up, -1f, default }, // from inside
        { "capsule", new(-5, 1, 0), Vector3.Right, 4.5f, Vector3.Left }, // side
        { "capsule", new(0, 5, 0), Vector3.Down, 3f, Vector3.Up }, // top cap
        { "capsule", new(0, -5, 0.3f), Vector3.Up, 5f - 1.5f - MathF.Sqrt(0.25f - 0.09f), default }, // bottom cap, off axis
        { "capsule", new(0, 1.8f, 0), Vector3.Up, -1f, default }, // from inside the cap
        { "mesh", new(0.2f, 0.3f, -4), Vector3.Forward, 5f, Vector3.Back },
        { "mesh", new(0.2f, 0.3f, 4), Vector3.Back, 3f, Vector3.Forward }, // the far side of the same triangles
        { "mesh", new(2f, 0.3f, -4), Vector3.Forward, -1f, default }, // beside the quad
    };

    /// <summary>
    /// Runs the same ray through the collider and through the world, which must agree on hit or
    /// miss and on the exact distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_meets_each_shape_where_worked_by_hand(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var collider = MakeShape(shape);
        var ray = new Ray(origin, direction);
        var hit = collider.Raycast(ray, out var h);
        var query = Tw.World.Physics.Raycast(ray, out var q);
        // A negative distance in the row means that no hit is expected.
        Assert.Equal(distance >= 0f, hit);
        Assert.Equal(hit, query);
        if (!hit) return;
        MathAssert.Near(distance, h.Distance, 1e-4f);
        MathAssert.Near(ray.GetPoint(distance), h.Point, 1e-4f);
        // A default normal means the row does not state one, as for the off-axis hit on the
        // capsule's bottom cap.
        if (normal != default) MathAssert.Near(normal, h.Normal, 1e-4f);
        Assert.Same(collider, h.Collider);
        Assert.Equal(h.Distance, q.Distance);
    }

    /// <summary>
    /// The box face lies at z = -0.5 and the ray starts at -5, so the hit is at 4.5. The limit is
    /// inclusive: 4.5 still hits and 4.49 does not. A negative length hits nothing.
    /// </summary>
    [Theory]
    [InlineData(4.49f, false)]
    [InlineData(4.5f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    public void A_length_limits_the_cast(float length, bool hits)
    {
        MakeShape("box");
        Assert.Equal(hits, Tw.World.Physics.Raycast(new Ray(new(0, 0, -5), Vector3.Forward), out _, length));
    }

    [Fact]
    public void A_cast_against_one_collider_ignores_the_others_and_honours_the_switch()
    {
        var far = MakeShape("box");
        // The box's face is now at z = 9.5, 14.5 from the ray's start, with the sphere at the
        // origin in front of it.
        far.Transform.Position = new Vector3(0, 0, 10);
        var near = Tw.Create("Near").AddComponent<SphereCollider>();
        var ray = new Ray(new(0, 0, -5), Vector3.Forward);

        Assert.True(far.Raycast(ray, out var hit));
        MathAssert.Near(14.5f, hit.Distance, 1e-4f);
        Assert.True(Tw.World.Physics.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);

        // Switching the box off affects the direct cast as well as the world query, which is left
        // with the sphere alone.
        far.Enabled = false;
        Assert.False(far.Raycast(ray, out _));
        Assert.Single(Tw.World.Physics.RaycastAll(ray));
    }

    [Fact]
    public void Moving_an_object_its_parent_or_its_shape_moves_what_a_cast_hits()
    {
        var parent = Tw.Create("Parent");
        var box = Tw.Create("Box", parent).AddComponent<BoxCollider>();
        var ray = new Ray(new(0, 0, -5), Vector3.Forward);
        // Casting once before the moves matters: a query that kept the old position would be
        // caught by the casts that follow.
        Assert.True(Tw.World.Physics.Raycast(ray, out _));

        parent.Transform.Position = new Vector3(3, 0, 0);
        Assert.False(Tw.World.Physics.Raycast(ray, out _));
        Assert.True(Tw.World.Physics.Raycast(new Ray(new(3, 0, -5), Vector3.Forward), out var hit));
        MathAssert.Near(4.5f, hit.Distance, 1e-5f);

        // The parent stands at x = 3, so a centre of -3 brings the box back to x = 0. At z = 2 its
        // face is at 1.5, hence 6.5.
        box.Center = new Vector3(-3, 0, 2);
        Assert.True(Tw.World.Physics.Raycast(ray, out hit));
        MathAssert.Near(6.5f, hit.Distance, 1e-5f);
        NearBounds(new Bounds(new Vector3(0, 0, 2), Vector3.One), box.Bounds);

        // A depth of 3 about z = 2 puts the face at 0.5, hence 5.5.
        box.Size = new Vector3(1, 1, 3);
        Assert.True(Tw.World.Physics.Raycast(ray, out hit));
        MathAssert.Near(5.5f, hit.Distance, 1e-5f);
    }

    [Fact]
    public void A_destroyed_collider_is_not_hit_and_a_copy_is_hit_where_it_stands()
    {
        var box = MakeShape("box");
        // The copy's face is at z = -2.5, in front of the original, so it is hit first at 2.5.
        var copy = Tw.World.Instantiate(box.SceneObject, new Vector3(0, 0, -2), Quaternion.Identity);
        var ray = new Ray(new(0, 0, -5), Vector3.Forward);
        Assert.True(Tw.World.Physics.Raycast(ray, out var hit));
        Assert.Same(copy, hit.SceneObject);
        MathAssert.Near(2.5f, hit.Distance, 1e-5f);

        Tw.World.Destroy(copy);
        // Destroy is given a frame to take effect before the next cast; the ray then reaches the
        // original box behind.
        Tw.Step();
        Assert.True(Tw.World.Physics.Raycast(ray, out hit));
        Assert.Same(box, hit.Collider);
    }

    /// <summary>
    /// Uses Collider.Raycast on each collider as the reference for the world query, over six rounds
    /// of 200 rays with changes after each round.
    /// </summary>
    [Fact]
    public void Casts_find_what_testing_every_collider_finds_as_colliders_move_switch_and_come_and_go()
    {
        // The fixed seed makes runs repeatable. Values are drawn in sequence, so an added or
        // removed Next call changes everything drawn after it.
        var random = new System.Random(3);
        // Gives a value from -half up to half: a draw of 0.75 with half = 20 gives 10.
        float Next(float half) => (float)(random.NextDouble() * 2 - 1) * half;
        var all = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var obj = Tw.Create("C" + i);
            obj.Transform.Position = new Vector3(Next(20), Next(20), Next(20));
            obj.Transform.Rotation = Quaternion.Euler(Next(180), Next(180), Next(180));
            // Layers cycle by three and shapes by four, so twelve objects cover each shape on each
            // of the three layers.
            obj.Layer = i % 3;
            all.Add((i % 4) switch
            {
                0 => obj.AddComponent<BoxCollider>(),
                1 => obj.AddComponent<SphereCollider>(),
                2 => obj.AddComponent<CapsuleCollider>(),
                _ => MeshQuad(obj),
            });
        }
        // Bits 0 and 2 give 5, which leaves layer 1 out of the query.
        var mask = (1 << 0) | (1 << 2);
        var hits = new List<RaycastHit>();
        for (var round = 0; round < 6; round++)
        {
            for (var r = 0; r < 200; r++)
            {
                var ray = new Ray(new Vector3(Next(30), Next(30), Next(30)), new Vector3(Next(1), Next(1), Next(1)));
                // Collider.Raycast takes no mask, so the layer is filtered by hand. Switched-off
                // colliders need no filter, since their own cast reports a miss.
                var expected = all.Where(c => (mask & (1 << c.SceneObject.Layer)) != 0)
                    .Select(c => c.Raycast(ray, out var h) ? h : (RaycastHit?)null)
                    .Where(h => h is not null).Select(h => h!.Value).OrderBy(h => h.Distance).ToList();
                Assert.Equal(expected.Count > 0, Tw.World.Physics.Raycast(ray, out var nearest, layerMask: mask));
                // Distances are compared exactly, so the query has to arrive at the same float as
                // the collider's own cast, without tolerance.
                if (expected.Count > 0) Assert.Equal(expected[0].Distance, nearest.Distance);
                Tw.World.Physics.RaycastAll(ray, hits, layerMask: mask);
                Assert.Equal(expected.Select(h => h.Distance), hits.Select(h => h.Distance));
            }
            // Move a third of them, switch some off and on, and add and remove a few.
            foreach (var c in all.Where((_, i) => (i + round) % 3 == 0)) c.Transform.Position += new Vector3(Next(8), Next(8), Next(8));
            // Adding the round shifts which indices are toggled, so different colliders change
            // from one round to the next.
            foreach (var c in all.Where((_, i) => (i + round) % 7 == 0)) c.Enabled = !c.Enabled;
            var extra = Tw.Create("Extra" + round).AddComponent<SphereCollider>();
            extra.Radius = 3f;
            all.Add(extra);
            // No frame is stepped in this loop, so the removal has to be immediate. The list entry
            // goes with it, or the reference would cast against a destroyed collider. One added
            // and one removed keeps the count at 300.
            Tw.World.DestroyImmediate(all[round].SceneObject);
            all.RemoveAt(round);
        }
    }

    [Fact]
    public void World_bounds_hold_each_shape_and_give_the_nearest_point()
    {
        var capsule = (CapsuleCollider)MakeShape("capsule");
        NearBounds(new Bounds(Vector3.Zero, new Vector3(1, 4, 1)), capsule.Bounds);
        capsule.Direction = 2;
        // The capsule now lies along z. Doubling x doubles its radius to 1, which widens both x
        // and y, while its length stays 4.
        capsule.Transform.LocalScale = new Vector3(2, 1, 1);
        NearBounds(new Bounds(Vector3.Zero, new Vector3(2, 2, 4)), capsule.Bounds);
        // The point is clamped to the bounds on each axis: x goes from 5 to 1, and y = 0.5 is
        // already inside.
        MathAssert.Near(new Vector3(1, 0.5f, 0), capsule.ClosestPointOnBounds(new Vector3(5, 0.5f, 0)));

        var turned = (BoxCollider)MakeShape("box scaled and turned");
        NearBounds(new Bounds(Vector3.Zero, new Vector3(1, 1, 4)), turned.Bounds);
    }

    [Fact]
    public void A_bad_triangle_list_is_refused_with_an_error_and_leaves_the_mesh_empty()
    {
        var mesh = Tw.Create("Mesh").AddComponent<MeshCollider>();
        // Three vertices allow indices 0 to 2, so index 3 makes the whole list invalid.
        mesh.SetTriangles([Vector3.Zero, Vector3.Up, Vector3.Right], [0, 1, 3]);
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Single(Tw.Errors);
        Assert.False(Tw.World.Physics.Raycast(new Ray(new(0.2f, 0.2f, -1), Vector3.Forward), out _));
    }

    [Fact]
    public void A_mesh_collider_takes_its_surface_from_a_mesh()
    {
        var quad = new Mesh
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Triangles = [0, 1, 2, 0, 3, 2],
        };
        var collider = Tw.Create("Panel").AddComponent<MeshCollider>();
        collider.SharedMesh = quad;
        Assert.Equal(2, collider.TriangleCount);
        // The point (0.5, 0.5) lies on the diagonal that the two triangles share, so a hit on the
        // common edge must not be lost.
        Assert.True(Tw.World.Physics.Raycast(new Ray(new(0.5f, 0.5f, -1), Vector3.Forward), out var hit));
        Assert.Equal(1f, hit.Distance, 4);
    }

    private static MeshCollider MeshQuad(SceneObject obj)
    {
        var m = obj.AddComponent<MeshCollider>();
        // The two triangles wind in opposite directions, so a cast that accepted only one winding
        // would miss half of the quad.
        m.SetTriangles([new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)], [0, 1, 2, 0, 3, 2]);
        return m;
    }

    private static void NearBounds(Bounds expected, Bounds actual)
    {
        // Bounds is built from centre and size but compared by extents, which are half the size.
        MathAssert.Near(expected.center, actual.center, 1e-5f);
        MathAssert.Near(expected.extents, actual.extents, 1e-5f);
    }

    private Collider MakeShape(string shape)
    {
        var obj = Tw.Create(shape);
        switch (shape)
        {
            case "box":
                return obj.AddComponent<BoxCollider>();
            case "box scaled and turned":
                obj.Transform.Rotation = Quaternion.Euler(0, 90, 0);
                obj.Transform.LocalScale = new Vector3(2, 1, 1);
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 1, 1); // 4 long along local x, which the turn lays along world z
                return box;
            case "sphere scaled":
                // The sphere takes its radius from the largest scale axis: 0.5 * 2 = 1, so a ray
                // from z = -5 travels 4.
                obj.Transform.LocalScale = new Vector3(2, 1, 0.5f);
                return obj.AddComponent<SphereCollider>();
            case "capsule":
                var c = obj.AddComponent<CapsuleCollider>();
                // The height includes both caps, so the top is at y = 2 and a ray from y = 5
                // travels 3.
                c.Height = 4f;
                return c;
            default:
                // Names not listed above, such as "mesh", end here. At z = 1 the quad is 5 from a
                // ray at -4 and 3 from one at 4.
                obj.Transform.Position = new Vector3(0, 0, 1);
                return MeshQuad(obj);
        }
    }
}
