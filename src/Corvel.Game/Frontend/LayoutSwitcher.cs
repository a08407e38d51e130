using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Applies one of two layouts, tablet or phone, to a widget: its scale, and its anchor's offset and side or its position, and a label's line width.</summary>
public class LayoutSwitcher : SceneComponent
{
    public enum LayoutType
    {
        Pad = 0,
        Phone = 1,
        Count = 2,
    }

    /// <summary>Designer-set: the two layouts, indexed by <see cref="LayoutType"/>.</summary>
    public LayoutInfo?[] LayoutData = new LayoutInfo?[(int)LayoutType.Count];

    protected override void OnEnable() => SetLayoutFromDevice();

    /// <summary>Every device takes the phone layout; the tablet layout is carried in the data only.</summary>
    public void SetLayoutFromDevice() => UpdateLayout(LayoutType.Phone);

    public void UpdateLayout(LayoutType layout)
    {
        var index = (int)layout;
        if (index < 0 || index >= LayoutData.Length || LayoutData[index] is not { } info) return;
        Transform.LocalScale = info.Scale;
        if (GetComponent<UiAnchor>() is { } anchor)
        {
            anchor.RelativeOffset = info.RelativeOffset;
            if (info.Side != -1) anchor.Side = (UiPivot)info.Side;
        }
        else
        {
            Transform.LocalPosition = info.Position;
        }
        if (info.TextMaxWidth > 0 && GetComponent<UiLabel>() is { } label) label.LineWidth = info.TextMaxWidth;
    }

    /// <summary>One layout of the widget.</summary>
    public class LayoutInfo
    {
        /// <summary>Designer-set: the local position, used when the widget has no anchor.</summary>
        public Vector3 Position;

        /// <summary>Designer-set: the local scale (a widget's size in pixels).</summary>
        public Vector3 Scale = Vector3.One;

        /// <summary>Designer-set: the anchor's offset in fractions of the screen.</summary>
        public Vector2 RelativeOffset;

        /// <summary>Designer-set: the anchor's side; -1 keeps it.</summary>
        public int Side = -1;

        /// <summary>Designer-set: the label's line width in pixels; -1 keeps it.</summary>
        public int TextMaxWidth = -1;
    }
}
