using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The rectangle a label prints in its parent's space (y up from its bottom edge), from its position, scale, printed size and pivot.</summary>
public static class LabelBounds
{
    public static Rect Of(UiLabel label)
    {
        var p = label.Transform.LocalPosition;
        var s = label.Transform.LocalScale;
        var r = label.RelativeSize;
        var o = label.PivotOffset;
        return new Rect(p.x + o.x * s.x * r.x, p.y + (o.y - 1f) * s.y * r.y, s.x * r.x, s.y * r.y);
    }
}
