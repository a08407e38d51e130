using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A marker the designers place on objects whose transform must not be reverted; it has no behaviour.</summary>
public class PreventTransformRevert : SceneComponent
{
}
