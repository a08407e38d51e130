/*
 * Checks Bounds against one shared box whose faces lie at whole numbers, so expected values can be
 * worked out by hand. It covers ray entry, building from corners, growing, overlap and distance to
 * a point. Faces count as part of the box throughout.
 */
namespace Corvel.Engine.Tests.Math;

public class BoundsTests
{
    // The box from (0, 0, 0) to (2, 4, 6).
    private static readonly Bounds Box = new(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

    /// <summary>
    /// Distance is in world units even for a direction that is not unit length: from (-1, -1, -1)
    /// along (1, 1, 1) the corner is √3 away. A start inside gives a hit at 0, and a miss also
    /// gives 0, so only the result tells them apart. The last row slides along the face x = 0 and
    /// still hits.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, 1f, 1f, 0f, 0f, true, 5f)]
    [InlineData(1f, 10f, 1f, 0f, -1f, 0f, true, 6f)]
    [InlineData(-1f, -1f, -1f, 1f, 1f, 1f, true, 1.7320508f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f, true, 0f)]
    [InlineData(1f, 1f, 1f, -1f, 0f, 0f, true, 0f)]
    [InlineData(-5f, 1f, 1f, -1f, 0f, 0f, false, 0f)]
    [InlineData(-5f, 5f, 1f, 1f, 0f, 0f, false, 0f)]
    [InlineData(-5f, 1f, 1f, 1f, 1f, 0f, false, 0f)]
    [InlineData(0f, 1f, -3f, 0f, 0f, 1f, true, 3f)]
    public void IntersectRay_gives_the_entry_distance(
        float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float expected)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, Box.IntersectRay(ray, out var distance));
        MathAssert.Near(expected, distance, 1e-5f);
    }

    [Fact]
    public void Min_max_size_and_SetMinMax()
    {
        Assert.Equal(Vector3.Zero, Box.Min);
        Assert.Equal(new Vector3(2f, 4f, 6f), Box.Max);
        Assert.Equal(new Vector3(2f, 4f, 6f), Box.Size);
        // Extents are half the size, and a box with no depth is allowed: z from 2 to 2 gives
        // extent 0.
        var b = default(Bounds);
        b.SetMinMax(new Vector3(-1f, 0f, 2f), new Vector3(3f, 2f, 2f));
        Assert.Equal(new Vector3(1f, 1f, 2f), b.center);
        Assert.Equal(new Vector3(2f, 1f, 0f), b.extents);
    }

    [Fact]
    public void Encapsulate_and_Expand_grow_the_box()
    {
        // Bounds is a struct, so this is a copy and the shared Box stays as it was.
        var b = Box;
        b.Encapsulate(new Vector3(-1f, 2f, 10f));
        Assert.Equal(new Vector3(-1f, 0f, 0f), b.Min);
        Assert.Equal(new Vector3(2f, 4f, 10f), b.Max);

        // This box spans 4.5 to 5.5, so x and y grow while z keeps its larger maximum of 10.
        b.Encapsulate(new Bounds(new Vector3(5f, 5f, 5f), Vector3.One));
        Assert.Equal(new Vector3(-1f, 0f, 0f), b.Min);
        Assert.Equal(new Vector3(5.5f, 5.5f, 10f), b.Max);

        var c = Box;
        // The amount is added to the whole size, so each face moves out by 1.
        c.Expand(2f);
        Assert.Equal(new Vector3(-1f, -1f, -1f), c.Min);
        Assert.Equal(new Vector3(4f, 6f, 8f), c.Size);
    }

    [Fact]
    public void Contains_and_Intersects_include_the_faces()
    {
        Assert.True(Box.Contains(new Vector3(2f, 4f, 6f)));
        Assert.True(Box.Contains(Vector3.Zero));
        Assert.False(Box.Contains(new Vector3(2.001f, 1f, 1f)));
        // Spans x from 2 to 4 and so only touches the face x = 2, which counts. The next one
        // starts at 2.1.
        Assert.True(Box.Intersects(new Bounds(new Vector3(3f, 2f, 3f), new Vector3(2f, 1f, 1f))));
        Assert.False(Box.Intersects(new Bounds(new Vector3(3.1f, 2f, 3f), new Vector3(2f, 1f, 1f))));
        Assert.False(Box.Intersects(new Bounds(new Vector3(1f, 2f, -3f), new Vector3(1f, 1f, 1f))));
    }

    [Fact]
    public void ClosestPoint_and_SqrDistance()
    {
        Assert.Equal(new Vector3(2f, 1f, 0f), Box.ClosestPoint(new Vector3(5f, 1f, -4f)));
        Assert.Equal(new Vector3(1f, 1f, 1f), Box.ClosestPoint(new Vector3(1f, 1f, 1f)));
        // The offset from the closest point is (3, 0, -4), and 9 + 16 = 25.
        Assert.Equal(25f, Box.SqrDistance(new Vector3(5f, 1f, -4f)));
        Assert.Equal(0f, Box.SqrDistance(new Vector3(1f, 1f, 1f)));
    }
}
