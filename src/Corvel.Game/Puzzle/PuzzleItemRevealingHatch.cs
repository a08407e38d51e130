using Corvel.Engine;

namespace Corvel.Game;

/// <summary>An empty placeholder the levels place on hatches; it does nothing.</summary>
public class PuzzleItemRevealingHatch : SceneComponent
{
}
