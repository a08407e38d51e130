using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The shared numeric helpers: tolerant comparisons, angle wrapping, smoothing, easing and small geometry.</summary>
public static class KLMath
{
    public const float DefaultIsEqualTolerance = 0.0001f;

    public static bool IsEqual(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    public static bool IsEqual(float a, float b) => IsEqual(a, b, DefaultIsEqualTolerance);

    public static bool IsEqual(Vector3 a, Vector3 b, float tolerance) =>
        IsEqual(a.x, b.x, tolerance) && IsEqual(a.y, b.y, tolerance) && IsEqual(a.z, b.z, tolerance);

    public static bool IsEqual(Vector3 a, Vector3 b) => IsEqual(a, b, DefaultIsEqualTolerance);

    /// <summary>A rotation and its negation are the same rotation, so either match counts.</summary>
    public static bool IsEqual(Quaternion a, Quaternion b, float tolerance)
    {
        var same = IsEqual(a.x, b.x, tolerance) && IsEqual(a.y, b.y, tolerance)
            && IsEqual(a.z, b.z, tolerance) && IsEqual(a.w, b.w, tolerance);
        var negated = MathF.Abs(a.x + b.x) <= tolerance && MathF.Abs(a.y + b.y) <= tolerance
            && MathF.Abs(a.z + b.z) <= tolerance && MathF.Abs(a.w + b.w) <= tolerance;
        return same || negated;
    }

    public static bool IsEqual(Quaternion a, Quaternion b) => IsEqual(a, b, DefaultIsEqualTolerance);

    public static float WrapAngle0To360(float angle)
    {
        // Far out of range (a damaged save, a runaway spin) the loops below would never end: an infinity never
        // changes, and past about 1e9 subtracting 360 is lost to rounding.
        if (float.IsInfinity(angle)) return 0f;
        if (MathF.Abs(angle) > 720f) angle %= 360f;
        while (angle >= 360f) angle -= 360f;
        while (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>The signed angle, in degrees, by which the rotation turns a direction about the (unit) axis.</summary>
    public static float GetRotationAroundAxis(Quaternion rotation, Vector3 axis)
    {
        var reference = MathF.Abs(axis.y) > 0.7f ? Vector3.Right : Vector3.Up;
        var perp = Vector3.Cross(axis, reference).Normalized;
        var turned = rotation * perp;
        var projected = (turned - axis * Vector3.Dot(axis, turned)).Normalized;
        var angle = Vector3.Angle(perp, projected);
        return Vector3.Dot(projected, Vector3.Cross(axis, perp)) < 0f ? -angle : angle;
    }

    /// <summary>Turns a per-frame blend factor tuned at 30 frames a second into this frame's factor.</summary>
    public static float LerpParam30hz(float p) =>
        1f - MathF.Pow(FloatMath.Clamp01(1f - p), 30f * World.Current.Time.DeltaTime);

    public static float ACosSafe(float v) => MathF.Acos(FloatMath.Clamp(v, -1f, 1f));

    public static float SmoothInAndOut(float t) => (1f - MathF.Cos(MathF.PI * t)) / 2f;

    public static float EaseInEaseOutPowerCurve(float x, int power)
    {
        if (power < 1)
        {
            KLDebug.Assert(false, "EaseInOutPowerCurve does not support powers of zero or lower\n.");
            return 0f;
        }
        var y = 2f * x;
        if (y < 1f) return MathF.Pow(y, power) / 2f;
        var s = power % 2 == 1 ? 1f : -1f;
        return s * 0.5f * (MathF.Pow(y - 2f, power) + 2f * s);
    }

    public static Vector2 ClosestPointOnLine(Vector2 start, Vector2 end, Vector2 point)
    {
        var d = end - start;
        var t = FloatMath.Clamp01(Vector2.Dot(d, point - start) / Vector2.Dot(d, d));
        return start + d * t;
    }

    /// <summary>The points where the segment meets the sphere, the far crossing first.</summary>
    public static List<Vector3> IntersectLineSphere(Vector3 start, Vector3 end, Vector3 centre, float radius)
    {
        var points = new List<Vector3>();
        var d = end - start;
        var f = start - centre;
        var a = Vector3.Dot(d, d);
        var b = 2f * Vector3.Dot(d, f);
        var c = Vector3.Dot(f, f) - radius * radius;
        var discriminant = b * b - 4f * a * c;
        if (discriminant < 0f) return points;
        if (discriminant < FloatMath.Epsilon)
        {
            points.Add(start + d * (-b / (2f * a)));
            return points;
        }
        var root = MathF.Sqrt(discriminant);
        var t1 = (-b + root) / (2f * a);
        var t2 = (-b - root) / (2f * a);
        if (t1 is >= 0f and <= 1f) points.Add(start + d * t1);
        if (t2 is >= 0f and <= 1f) points.Add(start + d * t2);
        return points;
    }

    /// <summary>True when the world point lies strictly inside the box (a point on a face is outside).</summary>
    public static bool ContainsPoint(BoxCollider box, Vector3 worldPoint)
    {
        var local = box.Transform.InverseTransformPoint(worldPoint) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(local.x) < half.x && MathF.Abs(local.y) < half.y && MathF.Abs(local.z) < half.z;
    }

    public static float RandomNormalDistribution(float mean, float standardDeviation)
    {
        var random = World.Current.Random;
        var u1 = random.Value;
        var u2 = random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Sin(2f * MathF.PI * u2) * standardDeviation + mean;
    }

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    public static Vector2 Vector3ToVector2(Vector3 v) => new(v.x, v.y);
}
