/*
 * Fixes the edge rules of Rect, using one Area that spans x 10 to 40 and y 20 to 60. Containment
 * is half-open, so rectangles placed side by side do not both claim a point on their common edge.
 */
namespace Corvel.Engine.Tests.Math;

public class RectTests
{
    private static readonly Rect Area = new(10f, 20f, 30f, 40f);

    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(39.999f, 59.999f, true)]
    [InlineData(40f, 30f, false)]
    [InlineData(20f, 60f, false)]
    [InlineData(9.999f, 30f, false)]
    public void Contains_includes_min_edges_and_excludes_max_edges(float x, float y, bool expected)
    {
        Assert.Equal(expected, Area.Contains(new Vector2(x, y)));
    }

    /// <summary>
    /// Touching is not overlapping: the second row starts at x = 40 and the last ends at the corner
    /// (10, 20). The test runs both ways round because the answer must not depend on which
    /// rectangle is asked.
    /// </summary>
    [Theory]
    [InlineData(35f, 55f, 10f, 10f, true)]
    [InlineData(40f, 20f, 5f, 5f, false)]
    [InlineData(0f, 0f, 100f, 100f, true)]
    [InlineData(0f, 0f, 10f, 20f, false)]
    public void Overlaps_needs_shared_area(float x, float y, float width, float height, bool expected)
    {
        var other = new Rect(x, y, width, height);
        Assert.Equal(expected, Area.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(Area));
    }

    [Fact]
    public void Edges_centre_and_constructors_agree()
    {
        Assert.Equal(40f, Area.XMax);
        Assert.Equal(60f, Area.YMax);
        Assert.Equal(new Vector2(25f, 40f), Area.Center);
        Assert.Equal(new Vector2(30f, 40f), Area.Size);
        Assert.Equal(new Vector2(10f, 20f), Area.Position);
        // MinMaxRect takes two corners, not a size: the width is 40 - 10 = 30.
        Assert.Equal(Area, Rect.MinMaxRect(10f, 20f, 40f, 60f));
        Assert.Equal(Area, new Rect(new Vector2(10f, 20f), new Vector2(30f, 40f)));
        Assert.True(Rect.Zero != Area);
        Assert.Equal("(x:10.00, y:20.00, width:30.00, height:40.00)", Area.ToString());
    }
}
