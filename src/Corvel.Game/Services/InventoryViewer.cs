using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The root of one inventory item's examine set, away from the level's scenery: the item's model with its lights,
/// the camera rig through which the player turns it, and an icon camera that renders it into a texture for the
/// strip. The set stands on the visible inventory layer only while its item is examined or its icon is rendered,
/// and on the hidden one otherwise; each set's lights light only their own layer.
/// </summary>
public class InventoryViewer : SceneComponent
{
    public const int InventoryLayerIndex = LayerTable.Inventory;
    public const int InventoryRenderTextureSize = 128;

    private const float LightBoost = 1.75f;
    private const int IconDepthBuffer = 7;

    public static readonly string EnabledLayer = "Inventory";
    public static readonly string DisabledLayer = "InventoryHidden";

    /// <summary>Designer-set: the camera that renders the icon; kept switched off between renders. Required.</summary>
    public Camera? InventoryIconRenderCamera;

    /// <summary>Designer-set: objects switched on only while the icon renders (a backdrop, an outline).</summary>
    public List<SceneObject?> ObjectsToEnableForIcon = new();

    /// <summary>The strip's icon of the item, 128 pixels square.</summary>
    public RenderTexture? InventoryIconRenderTexture;

    /// <summary>The examine rig among the set's objects.</summary>
    public CameraController? CamController;

    // Lights of the set, gathered once; layer moves set their culling masks.
    private readonly List<Light> lights = new();
    private readonly List<InventoryViewer> wereVisible = new(4);
    private bool lightsFound;

    public RenderTexture? IconTexture => InventoryIconRenderTexture;

    public CameraController? GetCameraController() => CamController;

    protected override void OnCreate()
    {
        CamController ??= SceneObject.GetComponentInChildren<CameraController>(includeInactive: true);
        KLDebug.Assert(InventoryIconRenderCamera.IsAlive(), "InventoryViewer - InventoryIconRenderCamera missing on: " + Name, SceneObject);
        KLDebug.Assert(CamController is not null, "Inventory viewer does not have camera controller: " + Name, SceneObject);
        KLDebug.Assert(SceneObject.Layer == InventoryLayerIndex, "Inventory layer is incorrect. Please set to correct layer: " + Name, SceneObject);
        // Made here rather than on start, so that an inventory that starts first can already show the icon.
        InventoryIconRenderTexture = new RenderTexture(InventoryRenderTextureSize, InventoryRenderTextureSize, IconDepthBuffer);
    }

    protected override void Start()
    {
        var inventory = InventoryManager.Instance.Live();
        KLDebug.Assert(inventory is not null, "Can not find inventory manager, something has gone badly wrong!", SceneObject);
        inventory?.RegisterInventoryViewer(this);
        if (IconCamera() is { } camera) camera.Enabled = false;
        foreach (var light in Lights()) light.Intensity *= LightBoost;
    }

    protected override void OnDestroy() => InventoryManager.Instance.Live()?.UnregisterInventoryViewer(this);

    public void EnableViewer() => MoveToLayer(EnabledLayer);

    public void DisableViewer() => MoveToLayer(DisabledLayer);

    public bool IsViewerEnabled() => SceneObject.Layer == World.Layers.NameToLayer(EnabledLayer);

    /// <summary>Puts the whole set on the named layer and has its lights light only that layer; a name that is no layer changes nothing.</summary>
    public void MoveToLayer(string layer)
    {
        var index = World.Layers.NameToLayer(layer);
        if (index < 0)
        {
            KLDebug.Assert(false, "Failed to find layer " + layer);
            return;
        }
        SetLayer(SceneObject, index);
        foreach (var light in Lights())
        {
            if (light.IsAlive()) light.CullingMask = 1 << index;
        }
    }

    /// <summary>
    /// Renders the item alone into <paramref name="tex"/>: every other visible set steps aside for the render and
    /// comes back after it, this set included when it was visible (its item being examined).
    /// </summary>
    public void RenderToTexture(RenderTexture? tex)
    {
        if (IconCamera() is not { } camera) return;
        wereVisible.Clear();
        if (InventoryManager.Instance.Live() is { } inventory)
        {
            foreach (var viewer in inventory.GetViewers())
            {
                if (!viewer.IsAlive() || !viewer.IsViewerEnabled()) continue;
                wereVisible.Add(viewer);
                viewer.DisableViewer();
            }
        }
        EnableViewer();
        SetIconObjects(true);
        camera.Enabled = true;
        camera.TargetTexture = tex;
        camera.Render();
        camera.Enabled = false;
        SetIconObjects(false);
        DisableViewer();
        foreach (var viewer in wereVisible) viewer.EnableViewer();
        wereVisible.Clear();
    }

    public void UpdateInventoryIcon()
    {
        if (InventoryIconRenderTexture is null)
        {
            KLDebug.Assert(false, "InventoryViewer - InventoryIconRenderTexture missing on: " + Name, SceneObject);
            return;
        }
        RenderToTexture(InventoryIconRenderTexture);
    }

    private List<Light> Lights()
    {
        if (!lightsFound)
        {
            SceneObject.GetComponentsInChildren(lights, includeInactive: true);
            lightsFound = true;
        }
        return lights;
    }

    private Camera? IconCamera()
    {
        var camera = InventoryIconRenderCamera.Live();
        if (camera is null) KLDebug.Assert(false, "InventoryViewer - InventoryIconRenderCamera missing on: " + Name, SceneObject);
        return camera;
    }

    private void SetIconObjects(bool active)
    {
        foreach (var obj in ObjectsToEnableForIcon) obj.Live()?.SetActive(active);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.SceneObject, layer);
    }
}
