namespace Corvel.Engine;

/// <summary>
/// A camera component. It looks along its object's forward axis (+z) with its up axis up; in its view space
/// that is −z, as the projection matrices expect. Screen points are pixels from the bottom-left corner of the
/// screen (or of the target texture when one is set); viewport points run 0 to 1 across the same area; the z of
/// both is the distance in front of the camera in world units. Enabled cameras render every frame in depth
/// order; <see cref="Render"/> renders one at once, enabled or not.
/// </summary>
public sealed class Camera : SceneComponent
{
    public const string MainCameraTag = "MainCamera";

    private float? aspect;
    private Matrix4x4? customProjection;

    /// <summary>The scene's first enabled camera tagged "MainCamera" in the running world, or null.</summary>
    public static Camera? Main => World.CurrentOrNull?.Cameras.Main;

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The layers this camera draws.</summary>
    public int CullingMask { get; set; } = LayerTable.AllLayers;

    /// <summary>Cameras render in ascending depth; equal depths in the order they were switched on.</summary>
    public float Depth { get; set; }

    public CameraDepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>How many times the camera has rendered.</summary>
    public int RenderCount { get; internal set; }

    public int PixelWidth => TargetTexture.Live()?.Width ?? Math.Max(1, World.Screen.Width);

    public int PixelHeight => TargetTexture.Live()?.Height ?? Math.Max(1, World.Screen.Height);

    /// <summary>Width over height; follows the pixel area until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => aspect ?? (float)PixelWidth / PixelHeight;
        set => aspect = value;
    }

    /// <summary>The projection from this camera's view space; a set matrix stays until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (customProjection is { } custom) return custom;
            if (!Orthographic) return Matrix4x4.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);
            var halfWidth = OrthographicSize * Aspect;
            return Matrix4x4.Ortho(-halfWidth, halfWidth, -OrthographicSize, OrthographicSize, NearClipPlane, FarClipPlane);
        }
        set => customProjection = value;
    }

    /// <summary>From world space into view space, where the camera looks down −z; the object's scale plays no part.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.Rotate(Quaternion.Inverse(Transform.Rotation)) * Matrix4x4.Translate(-Transform.Position);

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.TRS(Transform.Position, Transform.Rotation, Vector3.One) * Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    public void ResetAspect() => aspect = null;

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>Renders this camera now, with its image effects, into its target texture or the screen.</summary>
    public void Render() => World.Cameras.RenderNow(this);

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var view = WorldToCameraMatrix.MultiplyPoint3x4(worldPoint);
        var clip = ProjectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        var invW = 1f / clip.w;
        return new Vector3((clip.x * invW + 1f) * 0.5f, (clip.y * invW + 1f) * 0.5f, -view.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    /// <summary>The world point at viewport (x, y) and <paramref name="viewportPoint"/>.z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        ViewLine(viewportPoint, out var near, out var far);
        var span = far.z - near.z;
        var s = span == 0f ? 0f : (-viewportPoint.z - near.z) / span;
        return CameraToWorldMatrix.MultiplyPoint3x4(near + (far - near) * s);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint) =>
        new(screenPoint.x / PixelWidth, screenPoint.y / PixelHeight, screenPoint.z);

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.x * PixelWidth, viewportPoint.y * PixelHeight, viewportPoint.z);

    /// <summary>The ray from the near plane through the viewport point (z is ignored), along what the camera sees there.</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        ViewLine(viewportPoint, out var near, out var far);
        var toWorld = CameraToWorldMatrix;
        var origin = toWorld.MultiplyPoint3x4(near);
        return new Ray(origin, toWorld.MultiplyPoint3x4(far) - origin);
    }

    /// <summary>The ray from the near plane through a screen pixel (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    protected override void OnEnable() => World.Cameras.Register(this);

    protected override void OnDisable() => World.Cameras.Unregister(this);

    /// <summary>The view-space points where the line of sight through a viewport point meets the near and far planes.</summary>
    private void ViewLine(Vector3 viewportPoint, out Vector3 near, out Vector3 far)
    {
        var inverse = ProjectionMatrix.Inverse;
        var x = viewportPoint.x * 2f - 1f;
        var y = viewportPoint.y * 2f - 1f;
        near = Unproject(inverse, x, y, -1f);
        far = Unproject(inverse, x, y, 1f);
    }

    private static Vector3 Unproject(in Matrix4x4 inverseProjection, float x, float y, float z)
    {
        var v = inverseProjection * new Vector4(x, y, z, 1f);
        var invW = 1f / v.w;
        return new Vector3(v.x * invW, v.y * invW, v.z * invW);
    }
}
