using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The far side of a portal: its object is the destination's frame and holds the portal camera among its children.</summary>
public class PortalDestination : SceneComponent
{
    /// <summary>Designer-set: the destination window's size relative to the source window's.</summary>
    public float PortalScale = 1f;

    /// <summary>Designer-set: the window that looks here; not read by the portal.</summary>
    public PortalSurface? Source;
}
