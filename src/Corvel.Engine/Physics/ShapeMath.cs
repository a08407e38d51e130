namespace Corvel.Engine;

/// <summary>Ray and overlap tests of the collider shapes. Ray directions are unit length unless a test says not.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// A ray against the box ±<paramref name="half"/> around the origin, in the box's own space; the direction need
    /// not be unit length, and t is in units of it. Gives the entry face as an axis and the sign of its normal. An
    /// origin inside the box is no hit.
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 half, float maxT, out float t, out int axis, out float sign)
    {
        t = 0f;
        axis = -1;
        sign = 0f;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var h = half[i];
            if (MathF.Abs(di) < 1e-20f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-h - oi) * inv;
            var t2 = (h - oi) * inv;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > near)
            {
                near = t1;
                axis = i;
                sign = s;
            }
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        if (axis < 0 || near < 0f || near > maxT) return false;
        t = near;
        return true;
    }

    /// <summary>A ray against a sphere; an origin inside the sphere is no hit.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, float maxT, out float t)
    {
        t = 0f;
        var m = o - center;
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c < 0f) return false;
        var b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return t <= maxT;
    }

    /// <summary>A ray against the capsule of radius r around the segment a–b; an origin inside it is no hit.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if ((o - ClosestPointOnSegment(o, a, b)).SqrMagnitude < r * r) return false;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        var found = false;
        var best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            // The side: the infinite cylinder, kept where the hit lies between the two end caps.
            var oa = o - a;
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = Vector3.Dot(oa, oa);
            var qa = baba - bard * bard;
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            if (qa > 1e-12f && h >= 0f)
            {
                var ts = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + ts * bard;
                if (ts >= 0f && y > 0f && y < baba)
                {
                    best = ts;
                    found = true;
                }
            }
        }
        if (!found)
        {
            foreach (var cap in (ReadOnlySpan<Vector3>)[a, b])
            {
                if (RaySphere(o, d, cap, r, best, out var tc) && tc < best)
                {
                    best = tc;
                    found = true;
                }
            }
        }
        if (!found || best > maxT) return false;
        t = best;
        var p = o + d * t;
        normal = (p - ClosestPointOnSegment(p, a, b)).Normalized;
        return true;
    }

    /// <summary>A ray against a triangle from either side; the direction need not be unit length.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, float maxT, out float t)
    {
        t = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (det == 0f || !float.IsFinite(det)) return false;
        var inv = 1f / det;
        var s = o - v0;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = Vector3.Dot(ab, ab);
        if (len <= 0f) return a;
        var s = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>The squared distance between the segments p1–q1 and p2–q2.</summary>
    public static float SegmentSegmentSqrDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return Vector3.Dot(r, r);
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return (c1 - c2).SqrMagnitude;
    }

    public static Vector3 ClosestPointOnBox(in ShapeProxy box, Vector3 p)
    {
        var d = p - box.Center;
        var q = box.Center;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var h = box.Half[i];
            q += axis * Math.Clamp(Vector3.Dot(d, axis), -h, h);
        }
        return q;
    }

    public static bool Overlap(in ShapeProxy a, in ShapeProxy b)
    {
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            var r = a.Radius + b.Radius;
            return SegmentSegmentSqrDistance(a.A, a.B, b.A, b.B) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        return a.Kind == ShapeKind.Box ? BoxCapsule(a, b) : BoxCapsule(b, a);
    }

    private static bool BoxCapsule(in ShapeProxy box, in ShapeProxy capsule)
    {
        var r2 = capsule.Radius * capsule.Radius;
        if (SqrDistanceToBox(box, capsule.A) <= r2 || SqrDistanceToBox(box, capsule.B) <= r2) return true;
        // The distance from the box to a point moving along the segment is convex, so a golden-section search finds its least value.
        const float inverseGolden = 0.618034f;
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            var m1 = hi - (hi - lo) * inverseGolden;
            var m2 = lo + (hi - lo) * inverseGolden;
            var f1 = SqrDistanceToBox(box, Vector3.LerpUnclamped(capsule.A, capsule.B, m1));
            var f2 = SqrDistanceToBox(box, Vector3.LerpUnclamped(capsule.A, capsule.B, m2));
            if (f1 <= r2 || f2 <= r2) return true;
            if (f1 < f2) hi = m2;
            else lo = m1;
        }
        return SqrDistanceToBox(box, Vector3.LerpUnclamped(capsule.A, capsule.B, (lo + hi) * 0.5f)) <= r2;
    }

    private static float SqrDistanceToBox(in ShapeProxy box, Vector3 p) => (ClosestPointOnBox(box, p) - p).SqrMagnitude;

    /// <summary>Separating-axis test of two oriented boxes: the three axes of each and their nine cross products.</summary>
    private static bool BoxBox(in ShapeProxy a, in ShapeProxy b)
    {
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separates(a, b, t, a.Axis(i)) || Separates(a, b, t, b.Axis(i))) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                if (axis.SqrMagnitude < 1e-10f) continue;
                if (Separates(a, b, t, axis)) return false;
            }
        }
        return true;
    }

    private static bool Separates(in ShapeProxy a, in ShapeProxy b, Vector3 t, Vector3 axis)
    {
        var ra = a.Half.x * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.y * MathF.Abs(Vector3.Dot(a.AxisY, axis))
            + a.Half.z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        var rb = b.Half.x * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.y * MathF.Abs(Vector3.Dot(b.AxisY, axis))
            + b.Half.z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
