namespace Corvel.Engine;

/// <summary>Moves <see cref="Target"/> with the finger that drags this widget (a drag image that follows it).</summary>
public sealed class UiDragObject : SceneComponent
{
    public Transform? Target { get; set; }

    private void OnDrag()
    {
        if (Target.Live() is { } target && World.Ui.CurrentPointer is { } pointer) target.Position += pointer.WorldDelta;
    }
}
