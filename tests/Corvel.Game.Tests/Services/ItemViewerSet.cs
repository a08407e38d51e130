using Corvel.Engine;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// An item's examine set as a level holds one, on the inventory layer far from the scenery: the viewer root (the
/// focus), the item's model with a collider, a light, the examine rig "… Rig" three units in front (a camera
/// tagged MainCamera, switched off until the rig is used, with its touch receiver, face and pitch limits), the icon
/// camera and a backdrop shown only for icons. Made the same way in a scene being built and in a running one: the
/// root stays inactive until every field is set, so that nothing is created half made.
/// </summary>
public static class ItemViewerSet
{
    public const float RigDistance = 3f;

    public static InventoryViewer Add(Func<string, SceneObject?, SceneObject> newObject, string name, Vector3 position, bool cameraSaver = false)
    {
        var root = newObject(name, null);
        root.SetActive(false);
        root.Transform.LocalPosition = position;

        var model = newObject(name + " Model", root);
        model.AddComponent<MeshRenderer>();
        model.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        newObject(name + " Light", root).AddComponent<Light>().Intensity = 2f;

        var rig = newObject(name + " Rig", root);
        rig.Transform.LocalPosition = new Vector3(0f, 0f, -RigDistance);
        rig.Tag = Camera.MainCameraTag;
        rig.AddComponent<Camera>().Enabled = false;
        rig.AddComponent<TouchInterface>();
        rig.AddComponent<CameraController>();
        rig.AddComponent<Face>().Locked = false;
        var limits = rig.AddComponent<CameraLimitsPitch>();
        limits.MinAngle = -80f;
        limits.MaxAngle = 80f;

        var icon = newObject(name + " IconCamera", root);
        icon.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        var iconCamera = icon.AddComponent<Camera>();
        var backdrop = newObject(name + " Backdrop", root);
        backdrop.AddComponent<MeshRenderer>();
        backdrop.SetActive(false);

        var viewer = root.AddComponent<InventoryViewer>();
        viewer.InventoryIconRenderCamera = iconCamera;
        viewer.ObjectsToEnableForIcon.Add(backdrop);
        if (cameraSaver) root.AddComponent<InventoryCameraSaver>();
        SetLayer(root, LayerTable.Inventory);
        root.SetActive(true);
        return viewer;
    }

    /// <summary>The set's examine rig.</summary>
    public static CameraController Rig(this InventoryViewer viewer) => viewer.CamController!;

    /// <summary>The set's backdrop for icons.</summary>
    public static SceneObject Backdrop(this InventoryViewer viewer) => viewer.ObjectsToEnableForIcon[0]!;

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.SceneObject, layer);
    }
}
