namespace Corvel.Engine;

/// <summary>
/// The toolkit's input on a UI camera: while enabled, touches and clicks reach the widgets whose colliders lie on
/// the camera's layers (see <see cref="UiSystem"/>). The game switches it off to take the UI's input away.
/// </summary>
public sealed class UiCamera : SceneComponent
{
    /// <summary>The camera on the same object.</summary>
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>How far in pixels a press must move before it is a drag rather than a click.</summary>
    public float DragThreshold { get; set; } = 10f;

    protected override void OnEnable() => World.Ui.AddCamera(this);

    protected override void OnDisable() => World.Ui.RemoveCamera(this);
}
