using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A window in the scenery onto another place built elsewhere in the level. After every per-frame update the
/// portal camera is placed relative to the destination as the main camera stands relative to the window, and its
/// projection is cut off-centre to the window's rectangle, so the window behaves like a hole into the other place.
/// The camera runs only while the window is shown, seen from its front and, unless told otherwise, through the
/// eyepiece; the window fades in over a second while its face is focused.
/// </summary>
public class PortalSurface : SceneComponent
{
    private const string FadeProperty = "_Fade";
    private const string MappingProperty = "_ModelToSurface";

    /// <summary>Designer-set: the window's frame on the viewer's side; the window lies in its plane z = 0, centred on its origin.</summary>
    public Transform? PortalSource;

    /// <summary>Designer-set: the other side.</summary>
    public PortalDestination? PortalDestination;

    /// <summary>Designer-set: half the window's width and height, in the source frame's units.</summary>
    public Vector2 Dimensions = new(1f, 1f);

    /// <summary>Designer-set: the animation played when the window is shown.</summary>
    public Animation? ObjectToAnimate;

    /// <summary>Designer-set: the clip of <see cref="ObjectToAnimate"/> to play.</summary>
    public string? AnimName;

    /// <summary>Designer-set: the renderer whose shared material receives the window's mapping matrix.</summary>
    public Renderer? RendererWithPortalMaterial;

    /// <summary>Designer-set: a point on the side the window is seen from.</summary>
    public Transform? PortalNormal;

    /// <summary>Designer-set: the portal camera runs only while the eyepiece is on.</summary>
    public bool OnlyVisibleWithGoggles = true;

    /// <summary>Designer-set: the face in which the window fades in.</summary>
    public Face? OnlyVisibleInFace;

    /// <summary>The window's last visibility, as its visibility saver announced it.</summary>
    public bool IsVisible = true;

    /// <summary>Whether <see cref="OnlyVisibleInFace"/> is focused; true when no face is given.</summary>
    public bool IsInCorrectFace = true;

    public Camera? PortalCamera;

    public float ClipPlaneLeft;
    public float ClipPlaneRight;
    public float ClipPlaneBottom;
    public float ClipPlaneTop;
    public float ClipPlaneNear;
    public float ClipPlaneFar;

    private Face? subscribedFace;

    /// <summary>The first camera under the destination, found on first use; none when it has none.</summary>
    public Camera? GetPortalCamera()
    {
        if (PortalCamera.IsAlive()) return PortalCamera;
        PortalCamera = null;
        if (PortalDestination.Live() is not { } destination) return null;
        foreach (var child in destination.Transform.Children)
        {
            PortalCamera = child.SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
            if (PortalCamera is not null) break;
        }
        return PortalCamera;
    }

    public float GetClipPlaneLeft() => ClipPlaneLeft;
    public float GetClipPlaneRight() => ClipPlaneRight;
    public float GetClipPlaneBottom() => ClipPlaneBottom;
    public float GetClipPlaneTop() => ClipPlaneTop;
    public float GetClipPlaneNear() => ClipPlaneNear;
    public float GetClipPlaneFar() => ClipPlaneFar;

    /// <summary>The off-centre perspective frustum through the rectangle (left, right, bottom, top) of the near plane.</summary>
    public static Matrix4x4 PerspectiveOffCenter(float left, float right, float bottom, float top, float near, float far) => new()
    {
        m00 = 2f * near / (right - left),
        m02 = (right + left) / (right - left),
        m11 = 2f * near / (top - bottom),
        m12 = (top + bottom) / (top - bottom),
        m22 = -(far + near) / (far - near),
        m23 = -2f * far * near / (far - near),
        m32 = -1f,
    };

    protected override void Start()
    {
        if (OnlyVisibleInFace.Live() is not { } face) return;
        subscribedFace = face;
        face.OnFocussed += OnFaceFocussed;
        face.OnUnfocussed += OnFaceUnfocussed;
        IsInCorrectFace = false;
    }

    protected override void OnDestroy()
    {
        if (subscribedFace is not { } face) return;
        face.OnFocussed -= OnFaceFocussed;
        face.OnUnfocussed -= OnFaceUnfocussed;
    }

    /// <summary>Sent by the window's visibility saver, which still switches the renderer itself.</summary>
    public void OnSetVisible(VisibilitySaver.SetVisibleParams args)
    {
        if (ObjectToAnimate.Live() is { } animation && !string.IsNullOrEmpty(AnimName))
        {
            if (args.Visible) animation.Play(AnimName);
            else animation.Stop();
        }
        IsVisible = args.Visible;
    }

    protected override void LateUpdate()
    {
        if (GetPortalCamera() is not { } portalCamera || World.Cameras.Main is not { } main || PortalSource.Live() is not { } source) return;
        var scale = MathF.Max(PortalDestination.Live()?.PortalScale ?? 1f, float.Epsilon);
        var viewer = main.Transform.Position;
        PlaceCamera(portalCamera, source.InverseTransformPoint(viewer), scale);
        SetMapping(source);
        UpdateActivity(portalCamera, viewer);
    }

    private void PlaceCamera(Camera portalCamera, Vector3 p, float scale)
    {
        portalCamera.Transform.SetLocalPositionAndRotation(p, Quaternion.Identity);
        ClipPlaneNear = -p.z;
        ClipPlaneLeft = -p.x - scale * Dimensions.x;
        ClipPlaneRight = scale * Dimensions.x - p.x;
        ClipPlaneBottom = -p.y - scale * Dimensions.y;
        ClipPlaneTop = scale * Dimensions.y - p.y;
        ClipPlaneFar = portalCamera.FarClipPlane;
        portalCamera.ProjectionMatrix = PerspectiveOffCenter(ClipPlaneLeft, ClipPlaneRight, ClipPlaneBottom, ClipPlaneTop, ClipPlaneNear, ClipPlaneFar);
    }

    /// <summary>The window's own vertices into window coordinates: ±1 across its width and height.</summary>
    private void SetMapping(Transform source)
    {
        if (RendererWithPortalMaterial.Live()?.SharedMaterial.Live() is not { } material) return;
        var m = source.WorldToLocalMatrix * Transform.LocalToWorldMatrix;
        m.m00 /= Dimensions.x;
        m.m01 /= Dimensions.x;
        m.m02 /= Dimensions.x;
        m.m10 /= Dimensions.y;
        m.m11 /= Dimensions.y;
        m.m12 /= Dimensions.y;
        material.SetMatrix(MappingProperty, m);
    }

    private void UpdateActivity(Camera portalCamera, Vector3 viewer)
    {
        var wanted = IsVisible;
        var window = Transform.Position;
        if (wanted && PortalNormal.Live() is { } normal) wanted = Vector3.Dot(normal.Position - window, viewer - window) >= 0f;
        if (wanted && OnlyVisibleWithGoggles) wanted = Goggles.Instance.Live()?.IsActive == true;

        var material = GetComponent<Renderer>()?.Material;
        if (wanted != portalCamera.Enabled)
        {
            if (wanted) material?.SetFloat(FadeProperty, 0f);
            portalCamera.Enabled = wanted;
            return;
        }
        if (!portalCamera.Enabled || material is null) return;
        var dt = World.Time.DeltaTime;
        var fade = material.GetFloat(FadeProperty) + (IsInCorrectFace ? dt : -dt);
        material.SetFloat(FadeProperty, FloatMath.Clamp01(fade));
    }

    private void OnFaceFocussed(object sender, EventArgs e) => IsInCorrectFace = true;

    private void OnFaceUnfocussed(object sender, EventArgs e) => IsInCorrectFace = false;
}
