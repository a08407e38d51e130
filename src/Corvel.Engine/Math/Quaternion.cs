using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>
/// A rotation as a unit quaternion. A positive angle about an axis a turns a vector u towards cross(a, u).
/// The public fields are the saved form.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    // Past this dot product two unit quaternions are so close that slerp's sine ratio loses precision.
    private const float SlerpLinearThreshold = 0.9995f;

    public float x;
    public float y;
    public float z;
    public float w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>The same rotation with length 1; Identity when this quaternion is too short to have one.</summary>
    public readonly Quaternion Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Normalize(this);
    }

    /// <summary>
    /// The Euler angles in degrees, each in 0..360, such that <see cref="Euler(Vector3)"/> gives this rotation back.
    /// At the poles (x = 90 or 270) z reads as 0 and y carries the whole turn about the vertical.
    /// </summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            var n = x * x + y * y + z * z + w * w;
            if (n == 0f)
                return Vector3.Zero;

            var s = 2f / n;
            var m00 = 1f - s * (y * y + z * z);
            var m01 = s * (x * y - w * z);
            var m02 = s * (x * z + w * y);
            var m12 = s * (y * z - w * x);
            var m20 = s * (x * z - w * y);
            var m21 = s * (y * z + w * x);
            var m22 = 1f - s * (x * x + y * y);

            // The matrix is Ry·Rx·Rz: row 1 gives x, column 2 gives y, and z comes from Ry⁻¹·R = Rx·Rz, whose
            // first row is (cos z, −sin z, 0) for any x. Solving z from what y left over keeps the read-back
            // consistent even where y itself is poorly determined near the poles.
            var sinX = FloatMath.Clamp(-m12, -1f, 1f);
            var cosX = MathF.Sqrt(m02 * m02 + m22 * m22);
            var angleX = MathF.Atan2(sinX, cosX);
            float angleY, angleZ;
            if (cosX > 1e-5f)
            {
                angleY = MathF.Atan2(m02, m22);
                var (sinY, cosY) = MathF.SinCos(angleY);
                angleZ = MathF.Atan2(sinY * m21 - cosY * m01, cosY * m00 - sinY * m20);
            }
            else
            {
                // Gimbal pole: y and z turn about the same world axis, so give it all to y.
                angleZ = 0f;
                angleY = MathF.Atan2(-m20, m00);
            }

            return new Vector3(WrapDegrees(angleX), WrapDegrees(angleY), WrapDegrees(angleZ));
        }
    }

    /// <summary>Composition: (a * b) * v == a * (b * v), so b applies first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a vector; the quaternion is taken to be of unit length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + w·t + q×t with t = 2·(q×v): the sandwich product q·v·q* without building quaternions.
        var tx = 2f * (q.y * v.z - q.z * v.y);
        var ty = 2f * (q.z * v.x - q.x * v.z);
        var tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vector3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>The inverse rotation (for any non-zero quaternion, not only unit ones); Identity for zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Inverse(Quaternion q)
    {
        var n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (n == 0f)
            return Identity;
        var inv = 1f / n;
        return new Quaternion(-q.x * inv, -q.y * inv, -q.z * inv, q.w * inv);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The angle in degrees, 0..180, of the smallest rotation that takes a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The half-angle from both parts of the relative rotation a⁻¹·b, via atan2: accurate near 0 where acos(dot)
        // is not. The vector part, a.w·b − b.w·a − a×b, is grouped in pairs that cancel exactly when b = ±a.
        var rx = (a.w * b.x - b.w * a.x) - (a.y * b.z - a.z * b.y);
        var ry = (a.w * b.y - b.w * a.y) - (a.z * b.x - a.x * b.z);
        var rz = (a.w * b.z - b.w * a.z) - (a.x * b.y - a.y * b.x);
        var sinHalf = MathF.Sqrt(rx * rx + ry * ry + rz * rz);
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(Dot(a, b))) * FloatMath.Rad2Deg;
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (normalised here); Identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Magnitude;
        if (length < Vector3.NormalizeThreshold)
            return Identity;
        var (sin, cos) = MathF.SinCos(degrees * (0.5f * FloatMath.Deg2Rad));
        var scale = sin / length;
        return new Quaternion(axis.x * scale, axis.y * scale, axis.z * scale, cos);
    }

    /// <summary>Reads the rotation back as an angle in degrees, 0..360, about a unit axis; (1, 0, 0) and 0 for no rotation.</summary>
    public readonly void ToAngleAxis(out float degrees, out Vector3 axis)
    {
        var q = Normalize(this);
        var sinHalf = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z);
        if (sinHalf < 1e-7f)
        {
            degrees = 0f;
            axis = Vector3.Right;
            return;
        }

        degrees = 2f * MathF.Atan2(sinHalf, q.w) * FloatMath.Rad2Deg;
        axis = new Vector3(q.x / sinHalf, q.y / sinHalf, q.z / sinHalf);
    }

    /// <summary>Turns about z by <paramref name="z"/> first, then about x, then about y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var (sx, cx) = MathF.SinCos(x * (0.5f * FloatMath.Deg2Rad));
        var (sy, cy) = MathF.SinCos(y * (0.5f * FloatMath.Deg2Rad));
        var (sz, cz) = MathF.SinCos(z * (0.5f * FloatMath.Deg2Rad));

        // Expanded AngleAxis(y, Up) * AngleAxis(x, Right) * AngleAxis(z, Forward).
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>Turns about z by <c>euler.z</c> first, then about x, then about y (degrees).</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>The rotation that looks along <paramref name="forward"/> with world up as the up hint.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>
    /// The rotation that maps (0, 0, 1) to <paramref name="forward"/> and (0, 1, 0) as close to <paramref name="up"/>
    /// as it can. Identity for a zero forward; when up is zero or along forward, the shortest turn from (0, 0, 1).
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized;
        if (f.x == 0f && f.y == 0f && f.z == 0f)
            return Identity;

        var right = Vector3.Cross(up.Normalized, f);
        var rightLength = right.Magnitude;
        if (rightLength < 1e-6f)
            return FromToRotation(Vector3.Forward, f);

        right /= rightLength;
        var trueUp = Vector3.Cross(f, right);
        return FromRotationMatrix(
            right.x, trueUp.x, f.x,
            right.y, trueUp.y, f.y,
            right.z, trueUp.z, f.z);
    }

    /// <summary>The shortest rotation that turns the direction of <paramref name="from"/> onto that of <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized;
        var b = to.Normalized;
        if ((a.x == 0f && a.y == 0f && a.z == 0f) || (b.x == 0f && b.y == 0f && b.z == 0f))
            return Identity;

        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: a half turn about any perpendicular axis.
            var axis = Vector3.AnyPerpendicular(a);
            return new Quaternion(axis.x, axis.y, axis.z, 0f);
        }

        // The half-way quaternion: axis a×b scaled by sin θ, w = 1 + cos θ, normalised to halve the angle.
        var cross = Vector3.Cross(a, b);
        return Normalize(new Quaternion(cross.x, cross.y, cross.z, 1f + dot));
    }

    /// <summary>
    /// Turns from towards to by at most <paramref name="maxDegreesDelta"/>. A negative step turns away,
    /// stopping at the rotation opposite to.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return to;
        var t = FloatMath.Clamp(maxDegreesDelta / angle, 1f - 180f / angle, 1f);
        return SlerpUnclamped(from, to, t);
    }

    /// <summary>Spherical interpolation the short way round; t is clamped.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, FloatMath.Clamp01(t));

    /// <summary>Spherical interpolation the short way round; t outside 0..1 extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Dot(a, b);
        if (dot < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            dot = -dot;
        }

        float weightA, weightB;
        if (dot > SlerpLinearThreshold)
        {
            weightA = 1f - t;
            weightB = t;
        }
        else
        {
            var theta = MathF.Acos(dot);
            var invSin = 1f / MathF.Sin(theta);
            weightA = MathF.Sin((1f - t) * theta) * invSin;
            weightB = MathF.Sin(t * theta) * invSin;
        }

        return Normalize(new Quaternion(
            a.x * weightA + b.x * weightB,
            a.y * weightA + b.y * weightB,
            a.z * weightA + b.z * weightB,
            a.w * weightA + b.w * weightB));
    }

    /// <summary>Normalised linear interpolation the short way round; t is clamped. Cheaper than slerp, not constant speed.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, FloatMath.Clamp01(t));

    /// <summary>Normalised linear interpolation the short way round; t outside 0..1 extrapolates.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var weightB = Dot(a, b) < 0f ? -t : t;
        var weightA = 1f - t;
        return Normalize(new Quaternion(
            a.x * weightA + b.x * weightB,
            a.y * weightA + b.y * weightB,
            a.z * weightA + b.z * weightB,
            a.w * weightA + b.w * weightB));
    }

    /// <summary>The same rotation with length 1; Identity when q is too short to have one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Normalize(Quaternion q)
    {
        var length = MathF.Sqrt(Dot(q, q));
        if (length < Vector3.NormalizeThreshold)
            return Identity;
        return new Quaternion(q.x / length, q.y / length, q.z / length, q.w / length);
    }

    /// <summary>The rotation of an orthonormal, right-handed 3×3 matrix given by rows.</summary>
    internal static Quaternion FromRotationMatrix(
        float m00, float m01, float m02,
        float m10, float m11, float m12,
        float m20, float m21, float m22)
    {
        // Solve for the largest component first so the divisor is never small.
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = 2f * MathF.Sqrt(trace + 1f);
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = 2f * MathF.Sqrt(1f + m00 - m11 - m22);
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = 2f * MathF.Sqrt(1f + m11 - m00 - m22);
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = 2f * MathF.Sqrt(1f + m22 - m00 - m11);
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Normalize(q);
    }

    private static float WrapDegrees(float radians)
    {
        var degrees = radians * FloatMath.Rad2Deg;
        if (degrees < 0f)
            degrees += 360f;
        if (degrees >= 360f)
            degrees -= 360f;
        // Keeps −0 from reading back as "-0.00".
        return degrees == 0f ? 0f : degrees;
    }

    /// <summary>Component-wise <see cref="float.Equals(float)"/>, so NaN equals NaN as hashing requires; <c>==</c> follows IEEE.</summary>
    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format = string.IsNullOrEmpty(format) ? "F2" : format;
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
