using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The surface of a portal, as far as the portal camera switches it off during a fly-through; its look comes with the portal.</summary>
public class PortalSurface : SceneComponent
{
    public bool IsVisible = true;
}
