namespace Corvel.Engine;

/// <summary>
/// Base of everything the toolkit draws. Positions are in pixels of the UI root, and a widget's size in pixels is
/// its transform's local scale (x width, y height): labels measure their text in units of that scale, so a
/// label's scale is its line height. What shows is the widget's colour with its alpha times its panel's alpha.
/// </summary>
public abstract class UiWidget : SceneComponent
{
    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>Higher depth is drawn over lower depth and is hit first.</summary>
    public int Depth { get; set; }

    public UiPivot Pivot { get; set; } = UiPivot.Center;

    /// <summary>Where the rectangle starts from the local position, in sizes: x 0, -0.5, -1 from left to right
    /// pivots; y 0, 0.5, 1 from top to bottom pivots.</summary>
    public Vector2 PivotOffset => new(-0.5f * ((int)Pivot % 3), 0.5f * ((int)Pivot / 3));

    /// <summary>The widget's scale in pixels; see the class summary.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.x, s.y);
        }
        set => Transform.LocalScale = new Vector3(value.x, value.y, Transform.LocalScale.z);
    }

    /// <summary>The drawn size in units of <see cref="Size"/>; 1 by 1 except for text.</summary>
    public virtual Vector2 RelativeSize => Vector2.One;

    /// <summary>The drawn size in pixels.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            var size = Size;
            var rel = RelativeSize;
            return new Vector2(size.x * rel.x, size.y * rel.y);
        }
    }

    /// <summary>The drawn rectangle in the parent's space (y up, so <c>y</c> is the bottom edge).</summary>
    public Rect LocalRect
    {
        get
        {
            var p = Transform.LocalPosition;
            var printed = PrintedSize;
            var o = PivotOffset;
            return new Rect(p.x + o.x * printed.x, p.y + (o.y - 1f) * printed.y, printed.x, printed.y);
        }
    }

    /// <summary>The nearest panel on this object or above it, inactive ones included.</summary>
    public UiPanel? Panel => GetComponentInParent<UiPanel>(includeInactive: true);

    /// <summary>The alpha the widget shows with: its own times its panel's.</summary>
    public float FinalAlpha => color.a * (Panel?.Alpha ?? 1f);

    /// <summary>Whether anything of the widget shows: it runs, is not fully faded and lies inside its panel's clip window.</summary>
    public bool IsVisible => IsActiveAndEnabled && FinalAlpha > 0.001f && Panel?.IsInsideClip(this) != false;

    /// <summary>Fits a box collider (the object's own, or a new one) over the drawn rectangle, so that input
    /// cameras hit the widget where it shows.</summary>
    public BoxCollider FitCollider()
    {
        var box = GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        var rel = RelativeSize;
        var o = PivotOffset;
        // In the object's own units, where the scale is the size, the rectangle spans the relative size.
        box.Center = new Vector3((o.x + 0.5f) * rel.x, (o.y - 0.5f) * rel.y, 0f);
        box.Size = new Vector3(rel.x, rel.y, 1f);
        return box;
    }

    /// <summary>Sizes the widget to its image or font and puts it on whole pixels.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.x), MathF.Round(p.y), p.z);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Round(s.x), MathF.Round(s.y), s.z);
    }

    /// <summary>Sets the size to a native one in pixels (depth scale 1) and rounds the position.</summary>
    protected void SetNativeSize(float width, float height)
    {
        Transform.LocalScale = new Vector3(MathF.Round(width), MathF.Round(height), 1f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.x), MathF.Round(p.y), p.z);
    }
}
