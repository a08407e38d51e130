/*
 * Fails a test when two values differ by more than a tolerance. Vectors are compared by the length
 * of their difference, not component by component.
 */
namespace Corvel.Engine.Tests;

/// <summary>Tolerant comparisons for float results, with messages that show both values.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        // Written as a negated <= because comparisons with NaN are false: a NaN result fails here,
        // while a plain > would let it pass. Two equal infinities fail too, since their difference
        // is NaN.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected:R} within {tolerance}, got {actual:R}.");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        if (!((expected - actual).Magnitude <= tolerance))
            Assert.Fail($"Expected {expected:F6} within {tolerance}, got {actual:F6}.");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        if (!((expected - actual).Magnitude <= tolerance))
            Assert.Fail($"Expected {expected:F6} within {tolerance}, got {actual:F6}.");
    }

    public static void Near(Vector4 expected, Vector4 actual, float tolerance = 1e-5f)
    {
        if (!((expected - actual).Magnitude <= tolerance))
            Assert.Fail($"Expected {expected:F6} within {tolerance}, got {actual:F6}.");
    }
}
