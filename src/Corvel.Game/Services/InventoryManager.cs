using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stand-in for the level's inventory until the inventory itself is built: the singleton the level controller
/// keeps on start. Pickups, the strip, the viewer and dragging onto receivers come with the real one.
/// </summary>
public class InventoryManager : SceneComponent
{
    public static InventoryManager? Instance;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);
}
