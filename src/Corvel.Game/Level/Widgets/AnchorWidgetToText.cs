using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Keeps its object beside a label's printed text, a gap away on the left or right, as the text changes.</summary>
public class AnchorWidgetToText : SceneComponent
{
    public enum AnchorSide
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>The label to stay beside; it shares this object's parent.</summary>
    public UiLabel? AnchorLabel;

    /// <summary>Which side of the text the object stays on.</summary>
    public AnchorSide Side;

    /// <summary>Room between the text and the object, in pixels.</summary>
    public float Gap = 10f;

    protected override void Update()
    {
        if (AnchorLabel.Live() is not { } label) return;
        var width = label.RelativeSize.x * label.Transform.LocalScale.x;
        var labelX = label.Transform.LocalPosition.x;
        var own = Transform.LocalPosition;
        var x = Side switch
        {
            AnchorSide.Right => labelX + width / 2f + Gap,
            AnchorSide.Left => labelX - width / 2f - Gap,
            _ => own.x,
        };
        // The label's position is its pivot; move from there to the text's centre.
        var offset = label.Pivot switch
        {
            UiPivot.TopLeft or UiPivot.Left or UiPivot.BottomLeft => width / 2f,
            UiPivot.TopRight or UiPivot.Right or UiPivot.BottomRight => -width / 2f,
            _ => 0f,
        };
        Transform.LocalPosition = new Vector3(x + offset, own.y, own.z);
    }
}
