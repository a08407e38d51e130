namespace Corvel.Engine;

/// <summary>The toolkit's input on a UI camera: while enabled, touches and clicks reach the widgets it sees.</summary>
public sealed class UiCamera : SceneComponent
{
    /// <summary>How far in pixels a press must move before it is a drag rather than a click.</summary>
    public float DragThreshold { get; set; } = 10f;

    protected override void OnEnable() => World.Ui.AddCamera(this);

    protected override void OnDisable() => World.Ui.RemoveCamera(this);
}
