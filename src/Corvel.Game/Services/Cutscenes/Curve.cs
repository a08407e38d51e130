using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// A smooth path (a uniform Catmull-Rom spline) through the child objects of its object, in child order: parameter
/// 0 is the first child, 1 the last. Positions are read from the point objects at every evaluation. The point list
/// is rebuilt from the children each frame while the curve is switched on (during its cutscene); while off, the
/// curve keeps the list it last had.
/// </summary>
public class Curve : SceneComponent
{
    private static string[] pointNames = [];

    /// <summary>The first child, every child in order, then the last child: the ends count twice as outer control points.</summary>
    public Transform?[] points = [];

    /// <summary>Rebuilds <see cref="points"/> from the children, making a first point "Point0" when there is none.</summary>
    public void UpdatePoints()
    {
        var children = Transform.Children;
        if (children.Count == 0)
        {
            var point = new SceneObject(World, "Point0", SceneObject.Scene);
            point.AddComponent<CurvePoint>();
            point.Transform.SetParent(Transform, false);
            point.Transform.LocalPosition = Vector3.Zero;
            children = Transform.Children;
        }
        var n = children.Count + 2;
        if (points is null || points.Length != n) points = new Transform?[n];
        points[0] = children[0];
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            points[i + 1] = child;
            var name = PointName(i + 1);
            if (child.SceneObject.Name != name) child.SceneObject.Name = name;
        }
        points[n - 1] = children[^1];
    }

    public Vector3 GetPosition(float pos) => GetPosition(pos, true);

    /// <summary>The world position at the path parameter; the zero vector when a point is gone or the parameter is off the path.</summary>
    public Vector3 GetPosition(float pos, bool clamp)
    {
        var list = Points();
        if (clamp) pos = FloatMath.Clamp01(pos);
        var n = list.Length;
        if (n == 0) return Vector3.Zero;
        if (n < 4) return list[0].Live()?.Position ?? Vector3.Zero;
        return Interpolate(list, pos);
    }

    /// <summary>The length of the straight lines through the path points (not the spline's arc length); 0 when a point is gone.</summary>
    public float GetLength()
    {
        var list = Points();
        var n = list.Length;
        if (n <= 3) return 0f;
        var length = 0f;
        for (var i = 1; i < n - 2; i++)
        {
            if (list[i].Live() is not { } a || list[i + 1].Live() is not { } b) return 0f;
            length += Vector3.Distance(a.Position, b.Position);
        }
        return length;
    }

    /// <summary>The unit direction of the path at <paramref name="p"/>, from samples <paramref name="sampleDist"/> world units either side.</summary>
    public Vector3 GetForwardNormal(float p, float sampleDist)
    {
        var length = GetLength();
        // A path of one point has no direction.
        if (!(length > 0f)) return Vector3.Zero;
        var step = sampleDist / length;
        var a = GetPosition(p);
        var f = (GetPosition(p + step) - a).Normalized;
        var g = (GetPosition(p - step) - a).Normalized;
        return Vector3.Slerp(f, -g, 0.5f).Normalized;
    }

    /// <summary>The spline through <paramref name="positions"/> at <paramref name="pos"/>, not clamped; the zero vector for fewer than 4.</summary>
    public static Vector3 Interpolate(Vector3[] positions, float pos)
    {
        var n = positions.Length;
        if (n < 4) return Vector3.Zero;
        var k = Segment(pos, n, out var u);
        if (k < 0 || k + 3 >= n) return Vector3.Zero;
        return Spline(positions[k], positions[k + 1], positions[k + 2], positions[k + 3], u);
    }

    protected override void Update() => UpdatePoints();

    private static Vector3 Interpolate(Transform?[] list, float pos)
    {
        var k = Segment(pos, list.Length, out var u);
        if (k < 0 || k + 3 >= list.Length) return Vector3.Zero;
        if (list[k].Live() is not { } p0 || list[k + 1].Live() is not { } p1 || list[k + 2].Live() is not { } p2
            || list[k + 3].Live() is not { } p3) return Vector3.Zero;
        return Spline(p0.Position, p1.Position, p2.Position, p3.Position, u);
    }

    private static int Segment(float pos, int n, out float u)
    {
        var t = pos * (n - 3);
        var k = (int)MathF.Min(MathF.Floor(t), n - 4);
        u = t - k;
        return k;
    }

    private static Vector3 Spline(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u) =>
        0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (u * u) + (-p0 + 3f * p1 - 3f * p2 + p3) * (u * u * u));

    // A curve whose stored list is empty has never been built: it builds it once on first use.
    private Transform?[] Points()
    {
        if (points is null || points.Length == 0) UpdatePoints();
        return points!;
    }

    private static string PointName(int index)
    {
        var names = pointNames;
        if (index >= names.Length)
        {
            var grown = new string[Math.Max(index + 1, names.Length * 2)];
            for (var i = 0; i < grown.Length; i++) grown[i] = i < names.Length ? names[i] : "Point" + i;
            pointNames = names = grown;
        }
        return names[index];
    }
}
