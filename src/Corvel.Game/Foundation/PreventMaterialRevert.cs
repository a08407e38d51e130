using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A marker the designers place on objects whose material must not be reverted; it has no behaviour.</summary>
public class PreventMaterialRevert : SceneComponent
{
}
