namespace Corvel.Engine;

/// <summary>
/// Keeps its object at one of the screen's nine points, moved by <see cref="RelativeOffset"/> in fractions of the
/// screen, as its camera sees it: every frame while enabled, and once on <see cref="Place"/>.
/// </summary>
public sealed class UiAnchor : SceneComponent
{
    /// <summary>The camera to place by; when not set, that of the first enabled input camera that draws the object's layer.</summary>
    public Camera? Camera { get; set; }

    public UiPivot Side { get; set; } = UiPivot.Center;

    public Vector2 RelativeOffset { get; set; }

    protected override void Update() => Place();

    public void Place()
    {
        if (FindCamera() is not { } camera) return;
        var column = (int)Side % 3;
        var row = (int)Side / 3;
        var viewport = new Vector2(0.5f * column + RelativeOffset.x, 1f - 0.5f * row + RelativeOffset.y);
        var depth = camera.WorldToViewportPoint(Transform.Position).z;
        Transform.Position = camera.ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, depth));
    }

    private Camera? FindCamera()
    {
        if (Camera.Live() is { } own) return own;
        var layerBit = 1 << SceneObject.Layer;
        foreach (var input in World.Ui.Cameras)
        {
            if (input.Camera is { IsActiveAndEnabled: true } camera && (camera.CullingMask & layerBit) != 0) return camera;
        }
        return null;
    }
}
