/*
 * Compares floats, vectors, matrices and rotations within a tolerance and fails the running test
 * with both values in the message. The checks have the form "not (difference <= tolerance)", so a
 * NaN, for which the comparison is false, fails instead of slipping through. Rewriting them as
 * "difference > tolerance" would lose that.
 */
namespace Corvel.Engine.Tests;

/// <summary>Tolerant comparisons for float results, with messages that show both values.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected:R} within {tolerance}, got {actual:R}.");
    }

    /// <summary>
    /// The tolerance bounds the length of the difference, not each component: two components off by
    /// 0.8e-5 give about 1.13e-5 and fail the default.
    /// </summary>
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

    /// <summary>Same rotation: q and −q both count, and the result must be of unit length.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-2f)
    {
        // The dot product of a quaternion with itself is its squared length. This check has its
        // own fixed limit, which toleranceDegrees does not loosen.
        var length = MathF.Sqrt(Quaternion.Dot(actual, actual));
        if (!(MathF.Abs(length - 1f) <= 1e-4f))
            Assert.Fail($"Expected a unit quaternion, got {actual:F6} of length {length}.");
        var angle = Quaternion.Angle(expected, actual);
        if (!(angle <= toleranceDegrees))
            Assert.Fail($"Expected rotation {expected:F6}, got {actual:F6}, {angle} degrees apart.");
    }

    /// <summary>
    /// Compares element by element, so the tolerance applies to each one separately, and the first
    /// mismatch in row order ends the check.
    /// </summary>
    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-5f)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (!(MathF.Abs(expected[row, column] - actual[row, column]) <= tolerance))
                    Assert.Fail($"Element [{row}, {column}]: expected\n{expected:F5}\ngot\n{actual:F5}");
            }
        }
    }
}
