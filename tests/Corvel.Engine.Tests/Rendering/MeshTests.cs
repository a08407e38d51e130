/*
 * Pins down how a mesh takes in its arrays and derives bounds and normals from them. Writes of
 * colours, vertices and triangles are checked against each other, and a refused write leaves the
 * old data in place and logs one error. The tests start from Quad, whose name 'Bar' appears in the
 * expected error texts. The last test takes the mesh through a filter and a renderer, where the
 * bounds move into world space.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class MeshTests : WorldTest
{
    /// <summary>
    /// A 2 by 1 rectangle at z = 0. The corner order 0, 2, 1 gives the edge product (2, 1, 0) x (2,
    /// 0, 0) = (0, 0, -2), so both triangles face -z.
    /// </summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh { Name = "Bar" };
        mesh.Vertices = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 1f, 0f), new(0f, 1f, 0f)];
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        return mesh;
    }

    [Fact]
    public void Vertex_colours_and_bounds_follow_the_writes()
    {
        var mesh = Quad();
        Assert.Equal(default, mesh.Bounds);
        mesh.RecalculateBounds();
        // Bounds takes a centre and a full size, not two corners: 0..2 by 0..1 gives centre (1,
        // 0.5) and size (2, 1).
        Assert.Equal(new Bounds(new Vector3(1f, 0.5f, 0f), new Vector3(2f, 1f, 0f)), mesh.Bounds);
        var colours = new[] { Color.White, Color.Red, Color.White, Color.Red };
        mesh.Colors = colours;
        // Fails if the mesh keeps the caller's array instead of a copy.
        colours[0] = Color.Blue;
        Assert.Equal([Color.White, Color.Red, Color.White, Color.Red], mesh.Colors);
        mesh.Colors = [Color.Red];
        Assert.Equal(Color.White, mesh.Colors[0]);
        Assert.Equal(["Mesh 'Bar': Colors has 1 entries for 4 vertices"], Tw.Errors);
        var moved = mesh.Vertices;
        // Max z stays 0 because the other three corners still lie there; only min z follows this
        // corner to -1.
        moved[2] = new Vector3(2f, 3f, -1f);
        mesh.Vertices = moved;
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(2f, 3f, 0f), mesh.Bounds.Max);
        Assert.Equal(new Vector3(0f, 0f, -1f), mesh.Bounds.Min);
    }

    [Fact]
    public void Normals_are_recalculated_from_the_triangles_and_clear_empties_the_mesh()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => MathAssert.Near(new Vector3(0f, 0f, -1f), n));
        // Again after the quad is tilted: the new faces' normals, nothing of the old ones left in the sums.
        var tilted = mesh.Vertices;
        // With the top edge at z = 1 the product becomes (2, 1, 1) x (2, 0, 0) = (0, 2, -2), which
        // points along (0, 1, -1).
        tilted[2].z = tilted[3].z = 1f;
        mesh.Vertices = tilted;
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => MathAssert.Near(new Vector3(0f, 1f, -1f).Normalized, n));
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
        Assert.Empty(mesh.Colors);
    }

    /// <summary>
    /// In turn: one past the last index 3, a negative index, the lowest int, and a count that is no
    /// multiple of three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    [InlineData(new[] { int.MinValue, 1, 2 })]
    [InlineData(new[] { 0, 1 })]
    public void Triangles_that_are_not_whole_or_leave_the_vertices_are_refused(int[] triangles)
    {
        var mesh = Quad();
        mesh.Triangles = triangles;
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.Triangles);
        Assert.Equal(["Mesh 'Bar': triangles must be whole and index its 4 vertices"], Tw.Errors);
    }

    [Fact]
    public void Fewer_vertices_drop_the_triangles_that_no_longer_fit_and_keep_those_that_do()
    {
        var mesh = Quad();
        // Index 3 is now out of range. The whole list goes, although 0, 2, 1 alone would still
        // fit.
        mesh.Vertices = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 1f, 0f)];
        Assert.Empty(mesh.Triangles);
        mesh.Triangles = [0, 2, 1];
        mesh.Vertices = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 1f, 0f), new(0f, 1f, 0f), new(0f, 2f, 0f)];
        Assert.Equal([0, 2, 1], mesh.Triangles);
        mesh.Vertices = [];
        Assert.Empty(mesh.Triangles);
        // Without vertices even index 0 is out of range. This is the only error, so the shrinking
        // writes above must stay silent.
        mesh.Triangles = [0, 0, 0];
        Assert.Single(Tw.Errors);
    }

    [Fact]
    public void A_mesh_filters_own_mesh_is_a_copy_and_the_renderers_bounds_are_in_the_world()
    {
        var shared = Quad();
        shared.RecalculateBounds();
        var obj = Tw.Create("Bar");
        obj.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        filter.SharedMesh = shared;
        // The scale comes before the offset: centre 1 * 2 + 10 = 12, and the size doubles to (4,
        // 2, 0).
        Assert.Equal(new Bounds(new Vector3(12f, 1f, 0f), new Vector3(4f, 2f, 0f)), renderer.Bounds);
        // Reading Mesh makes the copy and puts it in SharedMesh too, so later reads of both give
        // this same instance.
        var own = filter.Mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
        Assert.Equal("Bar (Instance)", own.Name);
        own.Colors = [Color.Red, Color.Red, Color.Red, Color.Red];
        Assert.Empty(shared.Colors);
    }
}
