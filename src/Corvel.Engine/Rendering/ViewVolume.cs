namespace Corvel.Engine;

/// <summary>
/// A camera's view volume as its six side planes, taken from its view-projection matrix once per render: each
/// plane (a, b, c, d) is positive inside, for the points where clip x, y or z lies within ±w.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public ViewVolume(in Matrix4x4 m)
    {
        var x = m.GetRow(0);
        var y = m.GetRow(1);
        var z = m.GetRow(2);
        var w = m.GetRow(3);
        left = w + x;
        right = w - x;
        bottom = w + y;
        top = w - y;
        near = w + z;
        far = w - z;
    }

    /// <summary>False only when the whole box lies beyond one side: its corner nearest inside is still outside.</summary>
    public bool Touches(in Bounds box) =>
        !Beyond(left, box) && !Beyond(right, box) && !Beyond(bottom, box) && !Beyond(top, box) && !Beyond(near, box) && !Beyond(far, box);

    private static bool Beyond(in Vector4 p, in Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        var distance = p.x * c.x + p.y * c.y + p.z * c.z + p.w;
        var reach = MathF.Abs(p.x) * e.x + MathF.Abs(p.y) * e.y + MathF.Abs(p.z) * e.z;
        return distance + reach < 0f;
    }
}
