namespace Corvel.Engine;

/// <summary>On a cell of a draggable panel: passes the cell's presses and drags to the panel, so that dragging a
/// cell scrolls the list while a tap stays the cell's click.</summary>
public sealed class UiDragPanelContents : SceneComponent
{
    /// <summary>The panel to drag; when not set, the nearest one above.</summary>
    public UiDraggablePanel? DraggablePanel { get; set; }

    private UiDraggablePanel? Panel => DraggablePanel.Live() ?? GetComponentInParent<UiDraggablePanel>();

    private void OnPress(bool pressed) => Panel?.Press(pressed);

    private void OnDragStart() => Panel?.BeginDrag();

    private void OnDrag() => Panel?.Drag();

    private void OnDragEnd() => Panel?.EndDrag();
}
