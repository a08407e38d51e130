using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A flat pre-rendered picture stands in for the object while the camera rig is on one of the faces its picture
/// lists. A newly chosen picture is rendered once, drawn above the others and fades in; the one it replaces stays
/// opaque until then. Once the current picture is opaque the object's layers leave the main camera's culling mask.
/// </summary>
public class GeometryImposterByFace : SceneComponent
{
    private const int FrontQueue = 3500;
    private const int BackQueue = 3000;

    /// <summary>Designer-set: the layer mask of the real object.</summary>
    public int ObjectLayer;

    /// <summary>Designer-set: the camera whose culling mask is changed.</summary>
    public Camera? MainCamera;

    /// <summary>Designer-set: seconds for a picture to fade fully in or out.</summary>
    public float ImposterFadeTime = 0.3f;

    /// <summary>Designer-set: seconds during which the current picture is rendered again every frame.</summary>
    public float InitialRenderTimeHACK;

    /// <summary>Designer-set: the candidate pictures and the faces each is used from.</summary>
    public ViewAngle[] ViewAngles = [];

    /// <summary>The picture shown or fading in; none while the real object is wanted.</summary>
    public ViewAngle? CurrentViewAngle;

    /// <summary>Whether the object's layers should be in the main camera's culling mask.</summary>
    public bool IsObjectInCullMask = true;

    public bool CamerasAndViewAnglesHaveBeenDisabledAtStart;

    private Corvel? controller;
    private SaveManager? saves;

    /// <summary>Drops the current picture so that the real object returns and the picture fades out.</summary>
    public void ForceTransitionToObject() => ShowObject();

    protected override void OnCreate() => Subscribe();

    // The controller or the save manager may come to life after this object in the same load.
    protected override void Start()
    {
        Subscribe();
        ResetViewsOnce();
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (InitialRenderTimeHACK > 0f && CurrentViewAngle?.RenderCam.Live() is { } cam)
        {
            cam.Render();
            InitialRenderTimeHACK -= dt;
        }
        var current = CurrentViewAngle;
        if (current is not null && current.FadeIn(dt, ImposterFadeTime)) IsObjectInCullMask = false;
        if (current is null || current.CurrentAlpha == 1f)
        {
            foreach (var view in ViewAngles)
            {
                if (view != current) view.FadeOut(dt, ImposterFadeTime);
            }
        }
        CullingLayers.Set(MainCamera, ObjectLayer, IsObjectInCullMask);
    }

    protected override void OnDestroy()
    {
        if (controller.Live() is { } c) c.OnCurrentFaceChanged -= OnCurrentFaceChanged;
        if (saves.Live() is { } s) s.GameLoaded -= OnGameLoaded;
        controller = null;
        saves = null;
    }

    private void Subscribe()
    {
        if (controller is null && Corvel.Instance.Live() is { } c)
        {
            controller = c;
            c.OnCurrentFaceChanged += OnCurrentFaceChanged;
        }
        if (saves is null && SaveManager.Instance.Live() is { } s)
        {
            saves = s;
            s.GameLoaded += OnGameLoaded;
        }
    }

    private void ResetViewsOnce()
    {
        if (CamerasAndViewAnglesHaveBeenDisabledAtStart) return;
        CamerasAndViewAnglesHaveBeenDisabledAtStart = true;
        foreach (var view in ViewAngles)
        {
            KLDebug.Assert(view.RenderCam.IsAlive(), "NULL renderer in imposter");
            KLDebug.Assert(view.ImposterGeometry.IsAlive(), "Null imposter geometry");
            view.HideAtStart();
        }
    }

    private void OnCurrentFaceChanged(Face? face)
    {
        if (face.Live() is null) return;
        ResetViewsOnce();
        foreach (var view in ViewAngles)
        {
            if (view.ViewFaces is null || !view.ViewFaces.Contains(face)) continue;
            if (view != CurrentViewAngle) StartTransition(view);
            return;
        }
        if (CurrentViewAngle is not null) ShowObject();
    }

    private void OnGameLoaded() => CurrentViewAngle?.RenderOnce();

    private void StartTransition(ViewAngle view)
    {
        view.RenderOnce();
        view.ShowQuad(true);
        foreach (var other in ViewAngles)
        {
            if (other.ImposterGeometry.Live()?.Material is { } material) material.RenderQueue = other == view ? FrontQueue : BackQueue;
        }
        CurrentViewAngle = view;
    }

    private void ShowObject()
    {
        IsObjectInCullMask = true;
        CurrentViewAngle = null;
    }

    /// <summary>A candidate picture and the faces from which it stands in for the object.</summary>
    public class ViewAngle : ImposterView
    {
        /// <summary>Designer-set: the faces from which this picture replaces the object.</summary>
        public List<Face?>? ViewFaces;
    }
}
