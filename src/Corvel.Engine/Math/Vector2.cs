/*
 * Supplies 2D vector arithmetic as a small mutable value type, with operators and static helpers
 * that return new values; only the indexer setter, Normalize and direct field writes change an
 * instance. Length-based helpers build on Magnitude or SqrMagnitude, and both angle methods feed
 * the private Cross and Dot into Atan2. Normalisation shares its cut-off with Vector3, so both
 * types agree on which vectors are too short to have a direction. Lerp clamps its factor and hands
 * over to LerpUnclamped, and the ToString overloads all end in the last one.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>A 2D vector or point. The public fields are the saved form.</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public float x;
    public float y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Left => new(-1f, 0f);
    public static Vector2 Right => new(1f, 0f);

    /// <summary>
    /// Index 0 is x and 1 is y; any other index throws on both read and write, and a failed write
    /// leaves the vector unchanged.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Vector2 index must be 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Vector2 index must be 0 or 1.");
            }
        }
    }

    public readonly float Magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt(x * x + y * y);
    }

    /// <summary>
    /// Skips the square root, so it suits comparisons against a squared length, as in
    /// ClampMagnitude.
    /// </summary>
    public readonly float SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y;
    }

    /// <summary>This vector scaled to length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vector2 Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var magnitude = Magnitude;
            // For example (3, 4) has magnitude 5 and gives (0.6, 0.8). The threshold test comes
            // first so that a zero vector never reaches the division.
            return magnitude < Vector3.NormalizeThreshold ? Zero : new Vector2(x / magnitude, y / magnitude);
        }
    }

    /// <summary>
    /// Overwrites this instance, whereas Normalized leaves it alone; a vector below the threshold
    /// is set to zero and its old components are lost.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Normalize() => this = Normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    /// <summary>Unsigned angle between the two vectors in degrees, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to) =>
        MathF.Atan2(MathF.Abs(Cross(from, to)), Dot(from, to)) * FloatMath.Rad2Deg;

    /// <summary>Angle in degrees, −180..180, positive when <paramref name="to"/> lies counter-clockwise of <paramref name="from"/>.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(Cross(from, to), Dot(from, to)) * FloatMath.Rad2Deg;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, FloatMath.Clamp01(t));

    /// <summary>
    /// With t = 1 the result can differ from b by rounding, because b is rebuilt as a + (b - a).
    /// Values of t outside 0..1 extrapolate along the line.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    /// <summary>
    /// Steps in a straight line without passing the target: from (0, 0) towards (3, 4) with a step
    /// of 2, the scale is 2 / 5 and the result (1.2, 1.6). A negative step moves away from the
    /// target, with no limit.
    /// </summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Magnitude;
        // The zero test matters when the step is negative: the first test then fails for
        // coincident points, and the division below would be by zero.
        if (distance <= maxDistanceDelta || distance == 0f)
            return target;
        return current + delta * (maxDistanceDelta / distance);
    }

    /// <summary>
    /// Shortens the vector but keeps its direction: (3, 4) limited to 2 compares 25 with 4, then
    /// scales by 2 / 5 to (1.2, 1.6). Vectors within the limit come back unchanged and cost no
    /// square root.
    /// </summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        var sqrMagnitude = vector.SqrMagnitude;
        if (sqrMagnitude <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(sqrMagnitude));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>
    /// The z component of the 3D cross product, positive when b lies counter-clockwise of a: (1, 0)
    /// and (0, 1) give 1. SignedAngle relies on that sign, while Angle discards it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);

    /// <summary>
    /// Multiplies component by component, the same as Scale; use Dot for the scalar product.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);

    /// <summary>
    /// Dividing by zero does not throw; the components become infinite or NaN under float rules.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;

    /// <summary>
    /// Defined as the negation of ==, so a vector holding NaN is unequal even to itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>Component-wise <see cref="float.Equals(float)"/>, so NaN equals NaN as hashing requires; <c>==</c> follows IEEE.</summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    /// <summary>
    /// Hashes the same fields that Equals compares. Changing x or y while the vector is a key in a
    /// hash-based collection makes the entry unfindable, and the value differs between processes,
    /// so it must not be stored.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format = string.IsNullOrEmpty(format) ? "F2" : format;
        // Without a provider the output does not depend on the machine's culture: (1.5, -2) prints
        // as "(1.50, -2.00)".
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)})";
    }
}
