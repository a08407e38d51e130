using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Stand-in for a cutscene path until the cutscene library is built: the level controller only switches it on and off.</summary>
public class Curve : SceneComponent
{
}
