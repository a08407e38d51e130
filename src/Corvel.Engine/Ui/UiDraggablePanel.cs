namespace Corvel.Engine;

/// <summary>
/// A panel whose contents the player drags (a list of cells or a scroll view). A drag on the panel, or on a cell
/// that forwards its drags with <see cref="UiDragPanelContents"/>, moves the panel along the axes of
/// <see cref="Scale"/> while its clip window stays where it is on screen. On release it springs the nearest
/// cell to the window's centre. Taps on cells stay clicks of the cells.
/// </summary>
public sealed class UiDraggablePanel : SceneComponent
{
    private Vector3 springTarget;
    private bool springing;
    private float strength;

    /// <summary>Which of the parent's axes a drag moves the panel along.</summary>
    public Vector3 Scale { get; set; } = new(1f, 1f, 0f);

    public bool SnapToCellOnRelease { get; set; } = true;

    public float SpringStrength { get; set; } = 13f;

    /// <summary>The cell last jumped or sprung to, or null before the first.</summary>
    public Transform? LastSnappedCell { get; private set; }

    public bool IsDragging { get; private set; }

    public event Action<UiDraggablePanel>? DragStarted;

    public event Action<UiDraggablePanel>? DragEnded;

    /// <summary>Moves at once so that the cell sits at the window's centre.</summary>
    public void JumpTo(Transform cell)
    {
        springing = false;
        MoveBy(TargetFor(cell) - Transform.LocalPosition);
        LastSnappedCell = cell;
    }

    /// <summary>Moves over the next frames, in real time, until the cell sits at the window's centre.</summary>
    public void SpringTo(Transform cell) => SpringTo(cell, SpringStrength);

    public void SpringTo(Transform cell, float springStrength)
    {
        springTarget = TargetFor(cell);
        strength = springStrength;
        springing = true;
        LastSnappedCell = cell;
    }

    protected override void Update()
    {
        if (!springing) return;
        var position = Transform.LocalPosition;
        var t = 1f - MathF.Exp(-strength * World.Time.UnscaledDeltaTime);
        var next = Vector3.LerpUnclamped(position, springTarget, t);
        if ((springTarget - next).Magnitude < 0.01f)
        {
            next = springTarget;
            springing = false;
        }
        MoveBy(next - position);
    }

    internal void Press(bool pressed)
    {
        if (pressed) springing = false;
    }

    internal void BeginDrag()
    {
        springing = false;
        IsDragging = true;
        DragStarted?.Invoke(this);
    }

    internal void Drag()
    {
        if (!IsDragging || World.Ui.CurrentPointer is not { } pointer) return;
        var world = pointer.WorldDelta;
        var delta = Transform.Parent?.InverseTransformVector(world) ?? world;
        MoveBy(new Vector3(delta.x * Scale.x, delta.y * Scale.y, delta.z * Scale.z));
    }

    internal void EndDrag()
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (SnapToCellOnRelease && NearestCell() is { } cell) SpringTo(cell);
        DragEnded?.Invoke(this);
    }

    private void OnPress(bool pressed) => Press(pressed);

    private void OnDragStart() => BeginDrag();

    private void OnDrag() => Drag();

    private void OnDragEnd() => EndDrag();

    /// <summary>Moves the panel in its parent's space and its clip window the other way, so the window keeps still.</summary>
    private void MoveBy(Vector3 parentDelta)
    {
        if (parentDelta == Vector3.Zero) return;
        Transform.LocalPosition += parentDelta;
        if (GetComponent<UiPanel>() is not { Clipping: not UiClipping.None } panel) return;
        var world = Transform.Parent?.TransformVector(parentDelta) ?? parentDelta;
        var own = Transform.InverseTransformVector(world);
        var range = panel.ClipRange;
        panel.ClipRange = new Vector4(range.x - own.x, range.y - own.y, range.z, range.w);
    }

    /// <summary>The window's centre in the parent's space: the panel's position plus its clip centre.</summary>
    private Vector3 WindowCentre()
    {
        var clip = GetComponent<UiPanel>() is { Clipping: not UiClipping.None } panel ? panel.ClipRange : default;
        return ToParent(Transform.TransformPoint(new Vector3(clip.x, clip.y, 0f)));
    }

    private Vector3 TargetFor(Transform cell)
    {
        var offset = ToParent(cell.Position) - WindowCentre();
        return Transform.LocalPosition - new Vector3(offset.x * Axis(Scale.x), offset.y * Axis(Scale.y), offset.z * Axis(Scale.z));
    }

    private Transform? NearestCell()
    {
        var centre = WindowCentre();
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy) continue;
            var d = ToParent(child.Position) - centre;
            var distance = new Vector3(d.x * Axis(Scale.x), d.y * Axis(Scale.y), d.z * Axis(Scale.z)).SqrMagnitude;
            if (distance < best)
            {
                best = distance;
                nearest = child;
            }
        }
        return nearest;
    }

    private Vector3 ToParent(Vector3 world) => Transform.Parent?.InverseTransformPoint(world) ?? world;

    private static float Axis(float scale) => scale != 0f ? 1f : 0f;
}
