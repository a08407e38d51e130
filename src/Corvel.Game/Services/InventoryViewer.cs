using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Stand-in for an inventory item's examine view until the inventory is built: its camera rig.</summary>
public class InventoryViewer : SceneComponent
{
    /// <summary>Designer-set: the viewer's camera rig; its object also carries the viewer's face.</summary>
    public CameraController? CamController;
}
