/*
 * Pins the sign conventions of Plane. A point p has signed height dot(normal, p) + distance, so a
 * floor at y = 2 that faces up stores a distance of -2. The tests build planes through the three
 * constructors, then check raycasts and side queries against that formula, mostly on the shared
 * Floor.
 */
namespace Corvel.Engine.Tests.Math;

public class PlaneTests
{
    // The floor y = 2, facing up.
    private static readonly Plane Floor = new(Vector3.Up * 5f, new Vector3(7f, 2f, -3f));

    [Fact]
    public void Constructors_give_a_unit_normal_and_the_offset()
    {
        Assert.Equal(Vector3.Up, Floor.normal);
        Assert.Equal(-2f, Floor.distance);

        // Winding order sets the facing: (b - a) x (c - a) = (0, 0, 1) x (1, 0, 0) = Up. Swapping
        // two of the points would turn the normal down.
        var throughPoints = new Plane(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 1f), new Vector3(1f, 2f, 0f));
        MathAssert.Near(Vector3.Up, throughPoints.normal);
        MathAssert.Near(-2f, throughPoints.distance);

        // The normal is scaled to unit length, but the offset is kept as given: 3 stays 3 though
        // the normal had length 2.
        var fromOffset = new Plane(new Vector3(0f, 0f, 2f), 3f);
        Assert.Equal(Vector3.Forward, fromOffset.normal);
        Assert.Equal(3f, fromOffset.distance);
    }

    /// <summary>
    /// Distances run along the unit ray direction, so falling 3 units along (1, -1, 0) gives 3 *
    /// sqrt(2) = 4.2426. A plane behind the ray gives false with a negative distance; a parallel
    /// ray, or a start on the plane, gives false with 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 3f)]
    [InlineData(0f, 5f, 0f, 1f, -1f, 0f, true, 4.2426405f)]
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f, true, 3f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -3f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 2f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 2f, 0f, 0f, -1f, 0f, false, 0f)]
    public void Raycast_reports_hits_ahead_and_the_signed_distance(
        float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float expectedEnter)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, Floor.Raycast(ray, out var enter));
        MathAssert.Near(expectedEnter, enter, 1e-5f);
    }

    [Fact]
    public void Raycast_hit_point_lies_on_the_plane()
    {
        var plane = new Plane(new Vector3(1f, 2f, -1f), new Vector3(3f, 0f, 1f));
        var ray = new Ray(new Vector3(-4f, 6f, 2f), new Vector3(1f, -1f, 0.3f));
        Assert.True(plane.Raycast(ray, out var enter));
        MathAssert.Near(0f, plane.GetDistanceToPoint(ray.GetPoint(enter)), 1e-4f);
    }

    [Fact]
    public void Sides_distances_and_closest_points()
    {
        Assert.Equal(3f, Floor.GetDistanceToPoint(new Vector3(1f, 5f, 1f)));
        Assert.Equal(-1f, Floor.GetDistanceToPoint(new Vector3(1f, 1f, 1f)));
        Assert.True(Floor.GetSide(new Vector3(0f, 2.1f, 0f)));
        Assert.False(Floor.GetSide(new Vector3(0f, 2f, 0f)));
        Assert.True(Floor.SameSide(new Vector3(0f, 3f, 0f), new Vector3(9f, 9f, 9f)));
        // A point on the plane counts as the negative side, which is why it pairs with y = -9
        // here.
        Assert.True(Floor.SameSide(new Vector3(0f, 2f, 0f), new Vector3(0f, -9f, 0f)));
        Assert.False(Floor.SameSide(new Vector3(0f, 3f, 0f), new Vector3(0f, 1f, 0f)));
        Assert.Equal(new Vector3(4f, 2f, -6f), Floor.ClosestPointOnPlane(new Vector3(4f, 10f, -6f)));

        var flipped = Floor.Flipped;
        Assert.Equal(Vector3.Down, flipped.normal);
        Assert.Equal(-3f, flipped.GetDistanceToPoint(new Vector3(1f, 5f, 1f)));
    }
}
