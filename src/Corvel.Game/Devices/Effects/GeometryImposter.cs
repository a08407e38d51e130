using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// While the main camera is outside the sphere collider on this object, a flat pre-rendered picture stands in for
/// the object: of the candidate pictures, the one whose viewpoint lies most nearly in the camera's direction from
/// the sphere's centre. A chosen picture is rendered once, fades in, and then the object's layers leave the main
/// camera's culling mask; inside the sphere the layers return at once and the picture fades out over the object.
/// </summary>
public class GeometryImposter : SaveableComponent
{
    /// <summary>Designer-set: the layer mask of the real object.</summary>
    public int ObjectLayer;

    /// <summary>Designer-set: the camera whose position chooses the picture and whose culling mask is changed.</summary>
    public Camera? MainCamera;

    /// <summary>Designer-set: seconds for a picture to fade fully in or out.</summary>
    public float ImposterFadeTime = 0.3f;

    /// <summary>Designer-set: the candidate pictures.</summary>
    public ViewAngle[] ViewAngles = [];

    /// <summary>The picture shown or fading in; none while the real object is wanted.</summary>
    public ViewAngle? CurrentViewAngle;

    /// <summary>Whether the object's layers should be in the main camera's culling mask.</summary>
    public bool IsObjectInCullMask = true;

    /// <summary>While set, the pictures are chosen and faded but the culling mask is left alone.</summary>
    public bool TemporaryDisableCameraCullChanges;

    private SphereCollider? sphere;

    public void Enable() => Enabled = true;

    /// <summary>
    /// Switches the imposter off and gives the main camera the real object back, with every picture hidden. The
    /// current picture is forgotten too, so that switching back on renders and shows a picture afresh rather than
    /// fading in a hidden one and then culling the object behind it.
    /// </summary>
    public void Disable()
    {
        Enabled = false;
        IsObjectInCullMask = true;
        CurrentViewAngle = null;
        CullingLayers.Set(MainCamera, ObjectLayer, true);
        foreach (var view in ViewAngles)
        {
            view.ShowQuad(false);
            view.CurrentAlpha = 0f;
        }
    }

    public void DisableCameraCullChanges(bool disable) => TemporaryDisableCameraCullChanges = disable;

    protected override void Start()
    {
        sphere = GetComponent<SphereCollider>();
        KLDebug.Assert(sphere is not null, "No collision sphere found for imposter");
        var centre = sphere is null ? Transform.Position : SphereCentre(sphere);
        foreach (var view in ViewAngles)
        {
            KLDebug.Assert(view.ViewPos.IsAlive(), "NULL View position in imposter");
            KLDebug.Assert(view.RenderCam.IsAlive(), "NULL renderer in imposter");
            KLDebug.Assert(view.ImposterGeometry.IsAlive(), "Null imposter geometry");
            view.HideAtStart();
            if (view.ViewPos.Live() is { } viewPos) view.NormalisedDir = (viewPos.Position - centre).Normalized;
        }
    }

    protected override void Update()
    {
        if (sphere.Live() is not { } s || MainCamera.Live() is not { } camera) return;
        Choose(camera.Transform.Position - SphereCentre(s), s.Radius);

        var dt = World.Time.DeltaTime;
        if (CurrentViewAngle is { } current && current.FadeIn(dt, ImposterFadeTime)) IsObjectInCullMask = false;
        foreach (var view in ViewAngles)
        {
            if (view != CurrentViewAngle) view.FadeOut(dt, ImposterFadeTime);
        }
        if (!TemporaryDisableCameraCullChanges) CullingLayers.Set(camera, ObjectLayer, IsObjectInCullMask);
    }

    public override ComponentSaveBase CreateSaveData() => new GeometryImposterSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not GeometryImposterSaveData data) return;
        data.Enabled = Enabled;
        data.IsLayerInMask = MainCamera.Live() is { } camera && (camera.CullingMask & ObjectLayer) != 0;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not GeometryImposterSaveData data) return;
        if (data.Enabled) Enable();
        else Disable();
        CullingLayers.Set(MainCamera, ObjectLayer, data.IsLayerInMask);
    }

    /// <summary>The sphere's centre in the world; its radius is taken as set, unscaled.</summary>
    internal static Vector3 SphereCentre(SphereCollider sphere) => sphere.Transform.TransformPoint(sphere.Center);

    private void Choose(Vector3 fromCentre, float radius)
    {
        var dist = fromCentre.Magnitude;
        if (dist < radius)
        {
            if (CurrentViewAngle is not null) ShowObject();
            return;
        }
        var direction = fromCentre / dist;
        ViewAngle? best = null;
        var bestDot = float.NegativeInfinity;
        foreach (var view in ViewAngles)
        {
            var dot = Vector3.Dot(direction, view.NormalisedDir);
            if (dot > bestDot)
            {
                best = view;
                bestDot = dot;
            }
        }
        if (best != CurrentViewAngle) StartTransition(best);
    }

    private void StartTransition(ViewAngle? view)
    {
        if (view is null)
        {
            ShowObject();
            return;
        }
        view.RenderOnce();
        view.SetAlpha(0f);
        view.ShowQuad(true);
        CurrentViewAngle = view;
    }

    private void ShowObject()
    {
        IsObjectInCullMask = true;
        CurrentViewAngle = null;
    }

    /// <summary>A candidate picture and the viewpoint it was rendered from.</summary>
    public class ViewAngle : ImposterView
    {
        /// <summary>Designer-set: the viewpoint this picture shows the object from.</summary>
        public Transform? ViewPos;

        /// <summary>The unit direction from the sphere's centre to the viewpoint, worked out on start.</summary>
        public Vector3 NormalisedDir;
    }

    public class GeometryImposterSaveData : ComponentSaveBase
    {
        public bool Enabled;

        public bool IsLayerInMask;
    }
}
