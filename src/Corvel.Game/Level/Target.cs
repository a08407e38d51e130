using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A marker that cutscene paths aim at; it does nothing at run time.</summary>
public class Target : SceneComponent
{
}
