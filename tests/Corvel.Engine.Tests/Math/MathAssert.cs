namespace Corvel.Engine.Tests;

/// <summary>Tolerant comparisons for float results, with messages that show both values.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected:R} within {tolerance}, got {actual:R}.");
    }
}
