namespace Corvel.Engine;

/// <summary>
/// Groups the widgets below it under one alpha and, optionally, a soft-edged clip window. A widget answers to its
/// nearest panel only; fading a screen with nested panels goes through <see cref="SetAlphaRecursive"/>.
/// </summary>
public sealed class UiPanel : SceneComponent
{
    private float alpha = 1f;

    /// <summary>0..1, multiplied into every widget of this panel.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = FloatMath.Clamp01(value);
    }

    public UiClipping Clipping { get; set; }

    /// <summary>The clip window in the panel's own units: centre x, centre y, width, height.</summary>
    public Vector4 ClipRange { get; set; }

    /// <summary>How far in from each edge (x for the sides, y for top and bottom) widgets fade out.</summary>
    public Vector2 ClipSoftness { get; set; }

    /// <summary>Sets the alpha of this panel and of every panel below it, inactive ones included.</summary>
    public void SetAlphaRecursive(float value) => SetAlphaRecursive(Transform, value);

    /// <summary>How much of a point shows through the clip window: 1 inside, falling to 0 across the soft edge.</summary>
    public float ClipAlpha(Vector3 worldPoint)
    {
        if (Clipping == UiClipping.None) return 1f;
        var p = Transform.InverseTransformPoint(worldPoint);
        var range = ClipRange;
        var soft = ClipSoftness;
        return EdgeFactor(MathF.Abs(p.x - range.x), range.z * 0.5f, soft.x) * EdgeFactor(MathF.Abs(p.y - range.y), range.w * 0.5f, soft.y);
    }

    /// <summary>Whether any of the widget's rectangle lies inside the clip window (always, without clipping).</summary>
    public bool IsInsideClip(UiWidget widget)
    {
        if (Clipping == UiClipping.None) return true;
        var r = widget.LocalRect;
        var parent = widget.Transform.Parent;
        var a = ToPanel(parent, new Vector3(r.XMin, r.YMin, 0f));
        var b = ToPanel(parent, new Vector3(r.XMax, r.YMax, 0f));
        var range = ClipRange;
        var clip = new Rect(range.x - range.z * 0.5f, range.y - range.w * 0.5f, range.z, range.w);
        return Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y)).Overlaps(clip);
    }

    private Vector3 ToPanel(Transform? space, Vector3 point) =>
        Transform.InverseTransformPoint(space is null ? point : space.TransformPoint(point));

    private static float EdgeFactor(float distance, float half, float softness) =>
        softness > 0f ? FloatMath.Clamp01((half - distance) / softness) : distance <= half ? 1f : 0f;

    private static void SetAlphaRecursive(Transform t, float value)
    {
        var panel = t.SceneObject.GetComponent<UiPanel>();
        if (panel is not null) panel.Alpha = value;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) SetAlphaRecursive(children[i], value);
    }
}
