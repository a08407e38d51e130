/*
 * Checks RandomSource for repeatable sequences, range limits and the shape of its distributions.
 * The statistical tests use fixed seeds, so their sampled means and counts are the same on each
 * run with the same generator, and the tolerances leave room for sampling noise. Each draw
 * advances the source, so two sources with one seed agree only while they are asked for the same
 * draws in the same order.
 */
namespace Corvel.Engine.Tests.Math;

public class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var c = new RandomSource(1235);
        var differs = false;
        for (var i = 0; i < 50; i++)
        {
            // The value is kept in a local because it is compared twice, and reading the property
            // again would draw a new number and put a and b out of step.
            var value = a.Value;
            Assert.Equal(value, b.Value);
            // One difference in 50 rounds is enough, since different seeds may still coincide on a
            // single draw.
            differs |= value != c.Value;
            Assert.Equal(a.Range(-3, 17), b.Range(-3, 17));
            Assert.Equal(a.Rotation, b.Rotation);
            Assert.Equal(a.InsideUnitSphere, b.InsideUnitSphere);
        }

        Assert.True(differs, "another seed gave the same values");
    }

    [Fact]
    public void Float_draws_stay_in_their_closed_ranges_and_spread_over_them()
    {
        var random = new RandomSource(7);
        // Summing in double keeps rounding from building up over 20000 additions.
        var sum = 0.0;
        var min = float.MaxValue;
        var max = float.MinValue;
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var value = random.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
            var ranged = random.Range(-2f, 5f);
            Assert.InRange(ranged, -2f, 5f);
            min = MathF.Min(min, ranged);
            max = MathF.Max(max, ranged);
        }

        MathAssert.Near(0.5f, (float)(sum / draws), 0.01f);
        // The range is 7 wide, so about 20000 * 0.01 / 7 = 29 draws are expected within 0.01 of
        // each end. Missing an end points to a range that is cut short.
        Assert.True(min < -1.99f && max > 4.99f, $"range drew only {min}..{max}");
        Assert.Equal(3f, random.Range(3f, 3f));
    }

    [Fact]
    public void Integer_draws_cover_the_half_open_range()
    {
        var random = new RandomSource(99);
        var seen = new int[4];
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(-1, 3);
            // The upper bound is exclusive for integers, unlike the float overload: 3 must not
            // appear. Adding 1 then maps -1..2 to the indexes 0..3.
            Assert.InRange(value, -1, 2);
            seen[value + 1]++;
        }

        // 2000 draws over four values average 500 each, with a standard deviation near 19, so 400
        // to 600 is a wide margin.
        Assert.All(seen, count => Assert.InRange(count, 400, 600));
    }

    /// <summary>
    /// An empty or reversed range returns min instead of throwing, which System.Random would do for
    /// the reversed bounds.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Integer_draw_from_an_empty_range_is_min(int min, int maxExclusive)
    {
        Assert.Equal(min, new RandomSource(1).Range(min, maxExclusive));
    }

    [Fact]
    public void Points_fall_on_or_inside_the_unit_shapes_and_fill_them()
    {
        var random = new RandomSource(42);
        var inner = 0;
        var sphereSum = Vector3.Zero;
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var surface = random.OnUnitSphere;
            MathAssert.Near(1f, surface.Magnitude, 1e-5f);
            sphereSum += surface;

            var ball = random.InsideUnitSphere;
            // The small allowance covers rounding in the length of points near the surface.
            Assert.True(ball.Magnitude <= 1f + 1e-6f);
            if (ball.Magnitude < 0.5f)
                inner++;

            Assert.True(random.InsideUnitCircle.Magnitude <= 1f + 1e-6f);
        }

        // Uniform in volume: an eighth of the points lie within half the radius.
        MathAssert.Near(0.125f, inner / (float)draws, 0.01f);
        // Evenly spread directions cancel out. The mean of 20000 unit vectors has a typical length
        // near 1 / sqrt(20000) = 0.007.
        Assert.True((sphereSum / draws).Magnitude < 0.02f, "surface points lean to one side");
    }

    [Fact]
    public void Disc_points_are_uniform_in_area()
    {
        var random = new RandomSource(5);
        var inner = 0;
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            if (random.InsideUnitCircle.Magnitude < 0.5f)
                inner++;
        }

        // Half the radius encloses 0.5 * 0.5 = a quarter of the area. Drawing the radius evenly
        // would put half of the points there and crowd the centre.
        MathAssert.Near(0.25f, inner / (float)draws, 0.01f);
    }

    [Fact]
    public void Rotations_are_unit_and_uniform()
    {
        var random = new RandomSource(3);
        var forwardSum = Vector3.Zero;
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var q = random.Rotation;
            // Dot(q, q) is the squared length, hence the root.
            MathAssert.Near(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 1e-5f);
            forwardSum += q * Vector3.Forward;
            var uniform = random.RotationUniform;
            MathAssert.Near(1f, MathF.Sqrt(Quaternion.Dot(uniform, uniform)), 1e-5f);
        }

        // Forward turned by evenly spread rotations should point everywhere alike, so the mean is
        // close to zero.
        Assert.True((forwardSum / draws).Magnitude < 0.02f, "rotated directions lean to one side");
    }

    [Fact]
    public void Sources_without_a_seed_are_independent()
    {
        var a = new RandomSource();
        var b = new RandomSource();
        var same = true;
        for (var i = 0; i < 10; i++)
            same &= a.Range(0, int.MaxValue) == b.Range(0, int.MaxValue);
        // Ten matching draws from a range this large would in practice mean a shared sequence.
        Assert.False(same);
    }
}
