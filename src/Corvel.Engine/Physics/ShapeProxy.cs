namespace Corvel.Engine;

internal enum ShapeKind
{
    /// <summary>Points within <see cref="ShapeProxy.Radius"/> of the segment A–B (a sphere when A = B).</summary>
    Capsule,

    /// <summary>An oriented box: centre, three unit axes and the half-size along each.</summary>
    Box,
}

/// <summary>A collider's shape in world space, reduced to what the overlap tests need.</summary>
internal struct ShapeProxy
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    public static ShapeProxy Capsule(Vector3 a, Vector3 b, float radius) => new() { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius };

    /// <summary>The box <paramref name="localCenter"/> ± <paramref name="localHalf"/> of an object, in world space.</summary>
    public static ShapeProxy Box(in Matrix4x4 localToWorld, Vector3 localCenter, Vector3 localHalf)
    {
        var x = new Vector3(localToWorld.m00, localToWorld.m10, localToWorld.m20);
        var y = new Vector3(localToWorld.m01, localToWorld.m11, localToWorld.m21);
        var z = new Vector3(localToWorld.m02, localToWorld.m12, localToWorld.m22);
        var sx = x.Magnitude;
        var sy = y.Magnitude;
        var sz = z.Magnitude;
        return new ShapeProxy
        {
            Kind = ShapeKind.Box,
            Center = localToWorld.MultiplyPoint3x4(localCenter),
            AxisX = sx > 0f ? x / sx : Vector3.Right,
            AxisY = sy > 0f ? y / sy : Vector3.Up,
            AxisZ = sz > 0f ? z / sz : Vector3.Forward,
            Half = new Vector3(MathF.Abs(localHalf.x) * sx, MathF.Abs(localHalf.y) * sy, MathF.Abs(localHalf.z) * sz),
        };
    }

    public readonly Vector3 Axis(int i) => i switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };
}
