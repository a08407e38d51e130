using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// While the main camera is outside the sphere collider on this object, a low-detail renderer is shown and the
/// real geometry's layers leave the camera's culling mask; inside (or on) the sphere the real geometry returns.
/// Only one of the two is ever drawn, also straight after a load.
/// </summary>
public class GeometryLod : SaveableComponent
{
    /// <summary>Designer-set: whether the switch is on when the level starts.</summary>
    public bool StartEnabled;

    /// <summary>Designer-set: the layer mask of the real geometry.</summary>
    public int GeometryLayer;

    /// <summary>Designer-set: the renderer of the low-detail geometry.</summary>
    public Renderer? LodGeometry;

    /// <summary>Designer-set: the camera whose position is tested and whose culling mask is changed.</summary>
    public Camera? MainCamera;

    /// <summary>The sphere collider on this object, found on creation.</summary>
    public SphereCollider? Sphere;

    /// <summary>The low-detail geometry is shown in place of the real one.</summary>
    public bool IsUsingLod;

    private SaveManager? saves;

    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    protected override void OnCreate()
    {
        Enabled = StartEnabled;
        ShowLod(false);
        Sphere = GetComponent<SphereCollider>();
        KLDebug.Assert(Sphere is not null, "Failed to find sphere collider for lod", this);
        saves = SaveManager.Instance.Live();
        if (saves is not null) saves.GameLoaded += OnGameLoaded;
    }

    protected override void Update()
    {
        if (Sphere.Live() is not { } sphere || MainCamera.Live() is not { } camera) return;
        var outside = (camera.Transform.Position - GeometryImposter.SphereCentre(sphere)).Magnitude > sphere.Radius;
        if (outside != IsUsingLod) UseLod(outside);
    }

    protected override void OnDisable()
    {
        ShowLod(false);
        CullingLayers.Set(MainCamera, GeometryLayer, true);
        IsUsingLod = false;
    }

    protected override void OnDestroy()
    {
        if (saves.Live() is { } s) s.GameLoaded -= OnGameLoaded;
        saves = null;
    }

    public override ComponentSaveBase CreateSaveData() => new GeometryLodSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is GeometryLodSaveData data) data.Enabled = Enabled;
    }

    /// <summary>The low-detail renderer goes with the flag, so the two geometries never show together after a load.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not GeometryLodSaveData data) return;
        Enabled = data.Enabled;
        IsUsingLod = false;
        ShowLod(false);
    }

    private void OnGameLoaded()
    {
        if (Enabled) CullingLayers.Set(MainCamera, GeometryLayer, !IsUsingLod);
    }

    private void UseLod(bool lod)
    {
        ShowLod(lod);
        CullingLayers.Set(MainCamera, GeometryLayer, !lod);
        IsUsingLod = lod;
    }

    private void ShowLod(bool shown)
    {
        if (LodGeometry.Live() is { } r) r.Enabled = shown;
    }

    public class GeometryLodSaveData : ComponentSaveBase
    {
        public bool Enabled;
    }
}
