/*
 * Tests the cutscene curve: how it lists its child points, and what position, length and direction
 * it gives along the path. Path builds a curve with a child object for each given point, in order.
 * A read such as GetPosition works without a call before it, while a test that looks into the
 * points array first calls UpdatePoints or steps a frame. Switching the curve off freezes that
 * array, which two tests use to set up their cases.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.Cutscenes;

public sealed class CurveTests : WorldTest
{
    /// <summary>
    /// The points are children of the curve, and their creation order gives the order along the
    /// path. The names P0, P1 and so on are replaced when the curve updates its list.
    /// </summary>
    private Curve Path(params Vector3[] points)
    {
        var curve = Tw.Create<Curve>("Path");
        foreach (var (p, i) in points.Select((p, i) => (p, i))) Tw.Create("P" + i, curve.SceneObject).Transform.Position = p;
        return curve;
    }

    [Fact]
    public void The_path_runs_through_every_point_in_child_order_from_the_first_at_0_to_the_last_at_1()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(2f, 1f, 0f);
        var c = new Vector3(4f, 0f, 3f);
        var d = new Vector3(6f, 2f, 3f);
        var curve = Path(a, b, c, d);
        curve.UpdatePoints();

        // The end points are entered twice, so n points give n + 2 entries, here 4 and 6. The
        // first real point is therefore at index 1.
        Assert.Equal(["Point1", "Point1", "Point2", "Point3", "Point4", "Point4"], curve.points.Select(p => p!.Name));
        Assert.Equal(a, curve.GetPosition(0f));
        // Each of the three segments takes a third of the range, whatever its length. Measured by
        // length, b would come at about 2.24 / 8.81 = 0.25 instead.
        Assert.Equal(b, curve.GetPosition(1f / 3f));
        Assert.Equal(d, curve.GetPosition(1f));
        Assert.Equal(d, curve.GetPosition(7f));
        Assert.Equal(a, curve.GetPosition(-2f));
        Assert.Equal(Vector3.Zero, curve.GetPosition(-0.5f, clamp: false));
        // The length is the sum of the straight distances between neighbouring points, about 2.24
        // + 3.74 + 2.83 = 8.81, not that of the curved line.
        Assert.Equal(Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, d), curve.GetLength(), 4);
    }

    [Fact]
    public void Two_points_blend_with_eased_ends_and_one_point_is_the_whole_path()
    {
        var two = Path(Vector3.Zero, new Vector3(4f, 0f, 0f));
        Assert.Equal(new Vector3(2f, 0f, 0f), two.GetPosition(0.5f));
        // A plain linear blend would be at 0.4 here, so the eased start must be at or behind that.
        Assert.InRange(two.GetPosition(0.1f).x, 0f, 0.4f);
        Assert.Equal(4f, two.GetLength());
        Assert.Equal(Vector3.Right, two.GetForwardNormal(0.5f, 0.01f));

        var one = Path(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), one.GetPosition(0.7f));
        Assert.Equal(0f, one.GetLength());
        // A single point has no direction, so the result is the zero vector and not a unit one.
        Assert.Equal(Vector3.Zero, one.GetForwardNormal(0.5f, 0.01f));
    }

    [Fact]
    public void A_curve_switched_off_keeps_its_point_list_but_reads_where_the_points_are_now_and_one_with_no_point_makes_one()
    {
        var curve = Path(Vector3.Zero, new Vector3(4f, 0f, 0f));
        Tw.Step();
        curve.Enabled = false;
        // Index 1 is the first point itself, and index 0 repeats it, so moving this object moves
        // the start of the path.
        var moved = curve.points[1]!;
        moved.Position = new Vector3(0f, 6f, 0f);
        Tw.Create("Late", curve.SceneObject);
        Tw.Step();
        // Two points give four entries, and the late third one is not taken in while the curve is
        // off. Positions are still read from the live transforms, as the next check shows.
        Assert.Equal(4, curve.points.Length);
        Assert.Equal(new Vector3(0f, 6f, 0f), curve.GetPosition(0f));

        curve.Enabled = true;
        Tw.Step();
        Assert.Equal(5, curve.points.Length);

        var empty = Tw.Create<Curve>("Empty");
        empty.Transform.Position = new Vector3(1f, 1f, 1f);
        // Reading a position from a curve without children creates a CurvePoint child at the
        // curve's own place, so the answer is that place.
        Assert.Equal(new Vector3(1f, 1f, 1f), empty.GetPosition(0.5f));
        Assert.NotNull(empty.Transform.Children[0].SceneObject.GetComponent<CurvePoint>());
        Assert.Equal(["Point1"], empty.points.Skip(1).Take(1).Select(p => p!.Name));
    }

    [Fact]
    public void A_destroyed_point_makes_the_position_and_the_length_zero_and_a_short_array_interpolates_to_zero()
    {
        var curve = Path(Vector3.One, new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f));
        curve.UpdatePoints();
        // With three points the list has five entries, and index 2 is the middle point.
        Tw.World.Destroy(curve.points[2]!.SceneObject);
        Tw.Step();
        // Switched off, the curve keeps its list as it is, so the destroyed point's entry is still
        // there when the position and length are read.
        curve.Enabled = false;
        Assert.Equal(Vector3.Zero, curve.GetPosition(0.25f));
        Assert.Equal(0f, curve.GetLength());
        // Three equal points would give that same point under a blend of them, so zero shows that
        // the array was turned down as too short.
        Assert.Equal(Vector3.Zero, Curve.Interpolate([Vector3.One, Vector3.One, Vector3.One], 0.5f));
    }
}
