using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The examine view of one inventory item, as far as the level controller switches to it: its camera rig.</summary>
public class InventoryViewer : SceneComponent
{
    /// <summary>Designer-set: the viewer's camera rig; its object also carries the viewer's face.</summary>
    public CameraController? CamController;
}
